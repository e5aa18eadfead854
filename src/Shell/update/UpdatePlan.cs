using Engine.App;

namespace Shell.Update;

/// <summary>
/// The comparison of a server file list with the device: which files to fetch to their staged
/// copy (path + "_"), and which full paths to install from their staged copy once the group is done.
/// </summary>
internal sealed class UpdatePlan
{
    public const string StagedSuffix = "_";

    /// <summary>Lines to download, in list order, with the full path of the installed file.</summary>
    public List<(FileListEntry Entry, string Local)> Fetch { get; } = [];

    /// <summary>Full paths whose staged copy replaces the installed file at the end (fetched or accepted).</summary>
    public List<string> Install { get; } = [];

    /// <summary>
    /// Installed files that the list turns into folders (a line lies below them): no copy of such a
    /// line can be staged beside its installed file, so the list cannot be installed file by file.
    /// </summary>
    public List<string> FilesBecomingFolders { get; } = [];

    /// <summary>
    /// Decides every line in one pass, hashing each listed file at most once. NOTE: a staged copy is
    /// tested first, whatever the state of the installed file, so that a torn or stale staged copy
    /// is never taken for a fresh download of a new or missing file.
    /// </summary>
    public static UpdatePlan Compare(IEnumerable<string> lines, IReadOnlyDictionary<string, string> installed,
        string dataPath, Func<string, string> md5file, string logPrefix)
    {
        var plan = new UpdatePlan();
        foreach (var line in lines)
        {
            if (!FileList.TryParse(line, logPrefix, out var entry)) continue;
            var local = (dataPath + "/" + entry.Path).Trim();
            if (FileInTheWay(local, dataPath) is { } file && !plan.FilesBecomingFolders.Contains(file)) plan.FilesBecomingFolders.Add(file);
            switch (Decide(entry, local, installed, md5file))
            {
                case Decision.Current:
                    continue;
                case Decision.Fetch:
                    plan.Fetch.Add((entry, local));
                    break;
            }
            plan.Install.Add(local);
        }
        return plan;
    }

    // The installed file, if any, that stands where a folder of this path must be.
    static string? FileInTheWay(string local, string dataPath)
    {
        var root = Path.GetFullPath(dataPath).TrimEnd('/');
        for (var folder = Path.GetDirectoryName(Path.GetFullPath(local)); folder is not null && folder.Length > root.Length; folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder)) return folder;
        }
        return null;
    }

    enum Decision { Current, Fetch, AcceptStaged }

    static Decision Decide(FileListEntry entry, string local, IReadOnlyDictionary<string, string> installed, Func<string, string> md5file)
    {
        var staged = local + StagedSuffix;
        if (File.Exists(staged))
        {
            if (Matches(md5file(staged), entry.Digest)) return Decision.AcceptStaged;
            FileOperations.Delete(staged);
            Log.Info("\u5982\u679C\u4E0D\u76F8\u7B49\u90A3\u4E48\u5C31\u5220\u9664\u8FD9\u4E2A\u6587\u4EF6..." + local);
            return Decision.Fetch;
        }
        if (!File.Exists(local))
        {
            Log.Info("\u5982\u679C\u672C\u5730\u6CA1\u6709\uFF0C\u5219\u8868\u793A\u9700\u8981\u66F4\u65B0..." + local);
            return Decision.Fetch;
        }
        if (!installed.ContainsKey(entry.Path))
        {
            Log.Info("\u5982\u679C\u8001\u7684md5\u6CA1\u6709\uFF0C\u4E5F\u8868\u793A\u9700\u8981\u66F4\u65B0...");
            return Decision.Fetch;
        }
        var localDigest = md5file(local);
        if (Matches(localDigest, entry.Digest)) return Decision.Current;
        Log.Info(entry.Path);
        Log.Info("\u5982\u679C\u65B0\u7684md5\u548C\u8001\u7684md5\u4E0D\u7B49\uFF0C\u5219\u8868\u793A\u9700\u8981\u66F4\u65B0..." + localDigest + "..." + entry.Digest);
        return Decision.Fetch;
    }

    // A file that could not be read hashes to "", which must never pass for a digest.
    internal static bool Matches(string fileDigest, string listed) => fileDigest.Length > 0 && fileDigest == listed;
}
