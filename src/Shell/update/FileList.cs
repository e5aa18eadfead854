using Engine.App;

namespace Shell.Update;

/// <summary>One line of an app's file list: a path below the data directory and the md5 of its bytes.</summary>
internal readonly record struct FileListEntry(string Path, string Digest);

/// <summary>
/// The file list (version file) of an app: "path|md5" per line, LF separated. Lines shorter than
/// 3 characters are blank; further "|" fields are ignored.
/// </summary>
internal static class FileList
{
    public const int MinimumLineLength = 3;

    /// <summary>The body split at LF, as received (a CR before the LF stays on its line).</summary>
    public static string[] SplitLines(string text) => text.Split('\n');

    /// <summary>
    /// Reads one line. Blank lines give false quietly; a line without "|" or whose path would
    /// leave the data directory gives false with an error log, so it is never fetched or installed.
    /// </summary>
    public static bool TryParse(string line, string logPrefix, out FileListEntry entry)
    {
        entry = default;
        if (line.Length < MinimumLineLength) return false;
        var fields = line.Split('|');
        if (fields.Length < 2)
        {
            Log.Error(logPrefix + "file list line without \"|\": " + line);
            return false;
        }
        if (!ContentPaths.IsSafeRelative(fields[0].Trim()))
        {
            Log.Error(logPrefix + "file list path leaves the data directory: " + fields[0]);
            return false;
        }
        entry = new FileListEntry(fields[0], fields[1].Trim());
        return true;
    }

    /// <summary>
    /// The installed version file as path → digest (a later line wins); empty when there is none.
    /// Only the presence of a path is used by the update.
    /// </summary>
    public static Dictionary<string, string> ReadInstalled(string versionFile, string logPrefix)
    {
        var installed = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(versionFile)) return installed;
        foreach (var line in File.ReadAllLines(versionFile))
        {
            if (TryParse(line, logPrefix, out var entry)) installed[entry.Path] = entry.Digest;
        }
        return installed;
    }
}
