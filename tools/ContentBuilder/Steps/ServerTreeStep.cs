using System.Globalization;

namespace ContentBuilder.Steps;

/// <summary>
/// The server tree, for both platform folders and both build folders: below
/// "platform/build/version/", each app's file list, package, package meta file and single files,
/// with the files the servers hold newer than the package laid over them.
/// </summary>
internal sealed class ServerTreeStep : IBuildStep
{
    public static readonly string[] PlatformFolders = ["android/", "ios/"];
    public static readonly string[] BuildFolders = ["test/", "production/"];

    public string Name => "server tree";

    public void Run(BuildContext context)
    {
        foreach (var app in context.Apps)
        {
            var files = ServerUpdate.FilesOf(context, app);
            var list = files.Count == app.Files.Count && files.All(f => app.Files[f.Key] == f.Value) ? context.FileLists[app.Name] : FileListStep.ListOf(files);
            var package = PackageZip.Pack(files.Select(f => (f.Key, f.Value)));
            var meta = PackageZip.Meta(package);
            foreach (var platform in PlatformFolders)
            {
                foreach (var build in BuildFolders)
                {
                    var root = platform + build + app.Version.ToString(CultureInfo.InvariantCulture) + "/";
                    context.Server.WriteText(root + app.Name + ".txt", list);
                    context.Server.Write(root + app.Name + ".zip", package);
                    context.Server.WriteText(root + app.Name + ".zip.txt", meta);
                    foreach (var (path, file) in files) context.Server.Copy(root + path, file);
                }
            }
        }
    }
}
