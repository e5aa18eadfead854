using Engine.App;

namespace ContentBuilder;

/// <summary>
/// An output folder that is written only where bytes change, so a rebuild of unchanged sources
/// touches nothing; files the build no longer makes are removed at the end. Steps running side by
/// side write into it at once. A file whose bytes another output file already holds is a hard link
/// to it, so the build's files are only ever replaced by name, never written in place.
/// </summary>
internal sealed class OutputFolder(string root)
{
    readonly HashSet<string> _made = new(StringComparer.Ordinal);
    readonly List<string> _written = [];
    int _changed;

    public string Root { get; } = Path.GetFullPath(root);

    /// <summary>Number of files written (new or changed) by this build.</summary>
    public int Changed => _changed;

    /// <summary>The files this build wrote, not yet flushed to the disk.</summary>
    public IReadOnlyList<string> Written
    {
        get { lock (_made) return [.. _written]; }
    }

    public string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Writes the bytes under the relative path unless the file already holds exactly them.</summary>
    public void Write(string relative, ReadOnlySpan<byte> bytes)
    {
        var path = Made(relative);
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        // One flush of the whole output before the build's stamp (see Written) instead of one per file.
        var copy = bytes.ToArray();
        AtomicFile.Write(path, stream => stream.Write(copy), flush: false);
        Wrote(path);
    }

    public void WriteText(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Copies a file unless the target already holds the same bytes.</summary>
    public void Copy(string relative, string sourceFile) => Write(relative, File.ReadAllBytes(sourceFile));

    /// <summary>
    /// Puts the bytes of <paramref name="outputFile"/>, a file this build made, under the relative
    /// path as a hard link to it (a copy where the file system has none), unless the target already
    /// holds the same bytes.
    /// </summary>
    public void Link(string relative, string outputFile)
    {
        var path = Made(relative);
        if (File.Exists(path) && SameBytes(path, outputFile)) return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + AtomicFile.TemporaryEnding;
        File.Delete(temporary);
        if (HardLink.TryCreate(outputFile, temporary)) File.Move(temporary, path, overwrite: true);
        else AtomicFile.WriteBytes(path, File.ReadAllBytes(outputFile), flush: false);
        Wrote(path);
    }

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

    string Made(string relative)
    {
        var path = PathOf(relative);
        lock (_made)
        {
            if (!_made.Add(path)) throw new InvalidOperationException("the build makes " + path + " twice");
        }
        return path;
    }

    void Wrote(string path)
    {
        lock (_made) _written.Add(path);
        Interlocked.Increment(ref _changed);
    }

    static bool SameBytes(string a, string b)
    {
        if (new FileInfo(a).Length != new FileInfo(b).Length) return false;
        const int Block = 1 << 16;
        using var first = new FileStream(a, FileMode.Open, FileAccess.Read, FileShare.Read, Block);
        using var second = new FileStream(b, FileMode.Open, FileAccess.Read, FileShare.Read, Block);
        var x = new byte[Block];
        var y = new byte[Block];
        while (true)
        {
            var read = first.ReadAtLeast(x, Block, throwOnEndOfStream: false);
            if (second.ReadAtLeast(y, Block, throwOnEndOfStream: false) != read || !x.AsSpan(0, read).SequenceEqual(y.AsSpan(0, read))) return false;
            if (read < Block) return true;
        }
    }
}
