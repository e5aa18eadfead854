namespace ContentBuilder.Steps;

/// <summary>Each app's file list: "path|md5" for every staged file, sorted by path, one per line.</summary>
internal sealed class FileListStep : IBuildStep
{
    public string Name => "file lists";

    public IReadOnlyList<Type> After => [typeof(BundleStep), typeof(GameModuleStep)];

    public void Run(BuildContext context)
    {
        foreach (var app in context.Apps) context.FileLists[app.Name] = ListOf(app.Files);
    }

    /// <summary>The list text of files given by path, in path order.</summary>
    public static string ListOf(SortedDictionary<string, string> files)
    {
        // The digests are taken side by side; the lines keep the path order.
        return string.Concat(files.AsParallel().AsOrdered().Select(f => f.Key + "|" + Digest.Md5HexOfFile(f.Value) + "\n"));
    }
}
