namespace ContentBuilder.Steps;

/// <summary>
/// Files that the servers hold newer than the package: "updates/APP/files/" and "updates/APP/raw/"
/// of the sources replace or add plain files of APP in the server tree only, so a device that
/// starts from the package fetches them in its first online update.
/// </summary>
internal static class ServerUpdate
{
    public const string Folder = "updates";

    /// <summary>The app's files as the servers publish them: the staged files with the update laid over them.</summary>
    public static SortedDictionary<string, string> FilesOf(BuildContext context, StagedApp app)
    {
        var files = new SortedDictionary<string, string>(app.Files, StringComparer.Ordinal);
        var source = Path.Combine(context.SourceRoot, Folder, app.Name);
        if (!Directory.Exists(source)) return files;
        foreach (var sub in Directory.GetDirectories(source).Select(Path.GetFileName))
        {
            if (sub is not (StageAppsStep.FilesFolder or StageAppsStep.RawFolder))
                throw new BuildException("unknown folder " + Folder + "/" + app.Name + "/" + sub + " (files or raw)");
        }
        Lay(files, Path.Combine(source, StageAppsStep.FilesFolder), app.Name);
        Lay(files, Path.Combine(source, StageAppsStep.RawFolder), app.Name + "raw");
        return files;
    }

    static void Lay(SortedDictionary<string, string> files, string folder, string target)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var relative = target + "/" + Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.Contains('|') || relative.Contains('\n')) throw new BuildException("a content path may hold neither \"|\" nor a line break: " + relative);
            files[relative] = file;
        }
    }
}
