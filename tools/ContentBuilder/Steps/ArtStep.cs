namespace ContentBuilder.Steps;

/// <summary>
/// Draws the content's pictures and sounds with the art kit into "art/" of the output, laid out like
/// the sources; the bundle and server-file steps take them beside the source files, which win.
/// </summary>
internal sealed class ArtStep : IBuildStep
{
    public string Name => "art";

    public void Run(BuildContext context)
    {
        // Drawn afresh each build from code; the same code draws the same bytes.
        if (Directory.Exists(context.GeneratedRoot)) Directory.Delete(context.GeneratedRoot, recursive: true);
        ArtKit.ContentArt.Write(context.GeneratedRoot);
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
