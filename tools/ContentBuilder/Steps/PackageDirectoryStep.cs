using Shell.Store;

namespace ContentBuilder.Steps;

/// <summary>
/// The package directories that ship with the app: config.json, deployment.json, the main app and
/// the built-in sub-apps. Android and desktop builds carry archives ("mainapp.zip", "mainappraw.zip",
/// "bytes.zip", S + ".zip", S + "raw.zip"); iOS builds carry the same content as unpacked folders,
/// because the device copies that package folder as a tree (its files are links to the staged ones).
/// The archives are packed side by side.
/// </summary>
internal sealed class PackageDirectoryStep : IBuildStep
{
    public const string DeploymentSource = "deployment.json";

    public string Name => "package directories";

    public IReadOnlyList<Type> After => [typeof(FileListStep), typeof(GameModuleStep)];

    public void Run(BuildContext context)
    {
        var deploymentFile = Path.Combine(context.SourceRoot, DeploymentSource);
        var deployment = File.Exists(deploymentFile) ? File.ReadAllText(deploymentFile) : new DeploymentSettings().ToJson();
        if (context.ModulePublicKey is { } key) deployment = (DeploymentSettings.Parse(deployment) with { ModulePublicKey = key }).ToJson();
        var builtIn = context.BuiltInSubApps;
        foreach (var name in builtIn)
        {
            if (!context.Apps.Any(a => a.Name == name)) throw new BuildException("built-in sub-app '" + name + "' has no folder in apps/");
        }

        foreach (var folder in new[] { context.Package, context.PackageIos })
        {
            folder.WriteText("config.json", context.ConfigText);
            folder.WriteText(DeploymentSettings.FileName, deployment);
        }
        var shipped = context.Apps.Where(a => a.Name == BuildContext.MainApp || builtIn.Contains(a.Name)).ToList();
        var archives =
            from app in shipped
            from folder in app.Name == BuildContext.MainApp ? new[] { "bytes", app.Name, app.Name + "raw" } : [app.Name, app.Name + "raw"]
            let files = app.Below(folder).ToList()
            where files.Count > 0
            select (Name: folder == "bytes" ? "bytes.zip" : folder + ".zip", Files: files);
        Parallel.ForEach(archives.ToList(), archive =>
        {
            context.Package.Write(archive.Name, context.Zips.Pack(archive.Files));
            foreach (var (path, file) in archive.Files) context.PackageIos.Link(path, file);
        });
        foreach (var app in shipped)
        {
            context.Package.WriteText(app.Name + ".txt", context.FileLists[app.Name]);
            context.PackageIos.WriteText(app.Name + ".txt", context.FileLists[app.Name]);
        }
    }
}
