using Shell.Store;

namespace ContentBuilder.Steps;

/// <summary>
/// The package directories that ship with the app: config.json, deployment.json, the main app and
/// the built-in sub-apps. Android and desktop builds carry archives ("mainapp.zip", "mainappraw.zip",
/// "bytes.zip", S + ".zip", S + "raw.zip"); iOS builds carry the same content as unpacked folders,
/// because the device copies that package folder as a tree.
/// </summary>
internal sealed class PackageDirectoryStep : IBuildStep
{
    public const string DeploymentSource = "deployment.json";

    public string Name => "package directories";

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
        foreach (var app in context.Apps.Where(a => a.Name == BuildContext.MainApp || builtIn.Contains(a.Name)))
        {
            var folders = app.Name == BuildContext.MainApp ? new[] { "bytes", app.Name, app.Name + "raw" } : [app.Name, app.Name + "raw"];
            foreach (var folder in folders)
            {
                var files = app.Below(folder).ToList();
                if (files.Count == 0) continue;
                var archiveName = folder == "bytes" ? "bytes.zip" : folder + ".zip";
                context.Package.Write(archiveName, PackageZip.Pack(files));
                foreach (var (path, file) in files) context.PackageIos.Copy(path, file);
            }
            context.Package.WriteText(app.Name + ".txt", context.FileLists[app.Name]);
            context.PackageIos.WriteText(app.Name + ".txt", context.FileLists[app.Name]);
        }
    }
}
