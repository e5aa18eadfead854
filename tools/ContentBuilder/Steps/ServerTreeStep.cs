using System.Globalization;

namespace ContentBuilder.Steps;

/// <summary>
/// The server tree, for both platform folders and both build folders: below
/// "platform/build/version/", each app's file list, package, package meta file and single files.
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
            var package = PackageZip.Pack(app.Files.Select(f => (f.Key, f.Value)));
            var meta = PackageZip.Meta(package);
            foreach (var platform in PlatformFolders)
            {
                foreach (var build in BuildFolders)
                {
                    var root = platform + build + app.Version.ToString(CultureInfo.InvariantCulture) + "/";
                    context.Server.WriteText(root + app.Name + ".txt", context.FileLists[app.Name]);
                    context.Server.Write(root + app.Name + ".zip", package);
                    context.Server.WriteText(root + app.Name + ".zip.txt", meta);
                    foreach (var (path, file) in app.Files) context.Server.Copy(root + path, file);
                }
            }
        }
    }
}
