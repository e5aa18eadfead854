namespace ContentBuilder.Steps;

/// <summary>
/// Draws the content's pictures and sounds with the art kit into "art/" of the output, laid out like
/// the sources; the bundle step takes them beside the source files, which win.
/// </summary>
internal sealed class ArtStep : IBuildStep
{
    public string Name => "art";

    public IReadOnlyList<Type> After => [];

    public void Run(BuildContext context)
    {
        // Drawn afresh each build; only what came out different is written, so a rebuild touches nothing.
        var drawn = Path.Combine(context.OutputRoot, "art.drawing");
        if (Directory.Exists(drawn)) Directory.Delete(drawn, recursive: true);
        ArtKit.ContentArt.Write(drawn);
        var kept = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(drawn, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(context.GeneratedRoot, Path.GetRelativePath(drawn, file));
            kept.Add(target);
            if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(File.ReadAllBytes(file))) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(file, target, overwrite: true);
        }
        foreach (var stale in Directory.EnumerateFiles(context.GeneratedRoot, "*", SearchOption.AllDirectories).Where(f => !kept.Contains(f)).ToList())
            File.Delete(stale);
        Directory.Delete(drawn, recursive: true);
    }

    /// <summary>
    /// The files below <paramref name="relative"/> of the generated art and of the sources, by path
    /// below it ("/" separators); a source file replaces a drawn one of the same path.
    /// </summary>
    public static SortedDictionary<string, string> FilesBelow(BuildContext context, string relative)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var root in new[] { context.GeneratedRoot, context.SourceRoot })
        {
            var folder = Path.Combine(root, relative);
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                files[Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/')] = file;
        }
        return files;
    }

    /// <summary>The folder names directly below <paramref name="relative"/> in the generated art or the sources.</summary>
    public static IEnumerable<string> FoldersBelow(BuildContext context, string relative) =>
        new[] { context.GeneratedRoot, context.SourceRoot }
            .Select(root => Path.Combine(root, relative)).Where(Directory.Exists)
            .SelectMany(Directory.GetDirectories).Select(Path.GetFileName).OfType<string>()
            .Distinct().Order(StringComparer.Ordinal);
}
