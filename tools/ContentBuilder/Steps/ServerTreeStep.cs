using System.Globalization;

namespace ContentBuilder.Steps;

/// <summary>
/// The server tree, for both platform folders and both build folders: below
/// "platform/build/version/", each app's file list, package, package meta file and single files,
/// with the files the servers hold newer than the package laid over them. The apps are packed side
/// by side; each file is written once and linked into the other three roots.
/// </summary>
internal sealed class ServerTreeStep : IBuildStep
{
    public static readonly string[] PlatformFolders = ["android/", "ios/"];
    public static readonly string[] BuildFolders = ["test/", "production/"];

    public string Name => "server tree";

    public IReadOnlyList<Type> After => [typeof(FileListStep)];

    public void Run(BuildContext context)
    {
        Parallel.ForEach(context.Apps, app => Publish(context, app));
    }

    static void Publish(BuildContext context, StagedApp app)
    {
        var files = ServerUpdate.FilesOf(context, app);
        var list = files.Count == app.Files.Count && files.All(f => app.Files[f.Key] == f.Value) ? context.FileLists[app.Name] : FileListStep.ListOf(files);
        var package = context.Zips.Pack(files.Select(f => (f.Key, f.Value)));
        var roots = (from platform in PlatformFolders from build in BuildFolders select platform + build + app.Version.ToString(CultureInfo.InvariantCulture) + "/").ToList();
        var first = roots[0];
        context.Server.WriteText(first + app.Name + ".txt", list);
        context.Server.Write(first + app.Name + ".zip", package);
        context.Server.WriteText(first + app.Name + ".zip.txt", PackageZip.Meta(package));
        foreach (var (path, file) in files)
        {
            if (file.StartsWith(context.Stage.Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) context.Server.Link(first + path, file);
            else context.Server.Copy(first + path, file);
        }
        foreach (var root in roots.Skip(1))
        {
            foreach (var name in new[] { app.Name + ".txt", app.Name + ".zip", app.Name + ".zip.txt" }.Concat(files.Keys))
                context.Server.Link(root + name, context.Server.PathOf(first + name));
        }
    }
}
