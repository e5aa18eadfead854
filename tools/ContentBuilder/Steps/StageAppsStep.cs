namespace ContentBuilder.Steps;

/// <summary>
/// Finds the apps of the source tree (one folder each below "apps/") and stages their plain files,
/// drawn by the art step or in the sources: "files/" lands in the app's folder, "raw/" in the app's
/// raw folder ("mainappraw/").
/// Bundles are the bundle step's work.
/// </summary>
internal sealed class StageAppsStep : IBuildStep
{
    public const string BundlesFolder = "bundles";
    public const string FilesFolder = "files";
    public const string RawFolder = "raw";

    public string Name => "stage apps";

    public IReadOnlyList<Type> After => [typeof(ArtStep)];

    public void Run(BuildContext context)
    {
        if (!Directory.Exists(context.AppsFolder)) throw new BuildException("no apps/ folder in " + context.SourceRoot);
        var names = Directory.GetDirectories(context.AppsFolder).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList();
        if (!names.Contains(BuildContext.MainApp)) throw new BuildException("the source tree has no apps/mainapp folder");
        foreach (var name in names)
        {
            if (name != name.ToLowerInvariant()) throw new BuildException("app folder names are lower case: " + name);
            var app = new StagedApp(name, context.VersionOf(name));
            var source = Path.Combine(context.AppsFolder, name);
            foreach (var folder in Directory.GetDirectories(source).Select(Path.GetFileName))
            {
                if (folder is not (BundlesFolder or FilesFolder or RawFolder))
                    throw new BuildException("unknown folder " + name + "/" + folder + " (bundles, files or raw)");
            }
            StageDrawnAndSource(context, app, Path.Combine("apps", name, FilesFolder), name);
            StageDrawnAndSource(context, app, Path.Combine("apps", name, RawFolder), name + "raw");
            context.Apps.Add(app);
        }
    }

    /// <summary>Stages the drawn art and the source files below <paramref name="relative"/> (a source file wins over a drawn one).</summary>
    static void StageDrawnAndSource(BuildContext context, StagedApp app, string relative, string targetFolder)
    {
        foreach (var (path, file) in ArtStep.FilesBelow(context, relative))
            StageBytes(context, app, targetFolder + "/" + path, File.ReadAllBytes(file));
    }

    /// <summary>Stages one file of an app under its data-directory path.</summary>
    public static void StageBytes(BuildContext context, StagedApp app, string relative, byte[] bytes)
    {
        if (relative.Contains('|') || relative.Contains('\n')) throw new BuildException("a content path may hold neither \"|\" nor a line break: " + relative);
        context.Stage.Write(relative, bytes);
        lock (app.Files) app.Files[relative] = context.Stage.PathOf(relative);
    }
}
