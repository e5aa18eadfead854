using Engine.App;

namespace ContentBuilder;

/// <summary>
/// An output folder that is written only where bytes change, so a rebuild of unchanged sources
/// touches nothing; files the build no longer makes are removed at the end.
/// </summary>
internal sealed class OutputFolder(string root)
{
    readonly HashSet<string> _made = new(StringComparer.Ordinal);

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>Number of files written (new or changed) by this build.</summary>
    public int Changed { get; private set; }

    public string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Writes the bytes under the relative path unless the file already holds exactly them.</summary>
    public void Write(string relative, ReadOnlySpan<byte> bytes)
    {
        var path = PathOf(relative);
        _made.Add(path);
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        AtomicFile.WriteBytes(path, bytes.ToArray());
        Changed++;
    }

    public void WriteText(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Copies a file unless the target already holds the same bytes.</summary>
    public void Copy(string relative, string sourceFile) => Write(relative, File.ReadAllBytes(sourceFile));

    /// <summary>Removes every file this build did not make, then empty folders.</summary>
    public int RemoveLeftovers()
    {
        if (!Directory.Exists(Root)) return 0;
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
        {
            if (_made.Contains(file)) continue;
            File.Delete(file);
            removed++;
        }
        foreach (var dir in Directory.EnumerateDirectories(Root, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
        {
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
        }
        return removed;
    }
}
