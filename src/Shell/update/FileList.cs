using Engine.App;
using Engine.Web;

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

    /// <summary>
    /// False for a body that holds lines but not one valid "path|digest" line (an error page served
    /// with status 200): taken as a file list it would claim that nothing needs fetching.
    /// </summary>
    public static bool IsUsable(string body)
    {
        var anyLine = false;
        foreach (var line in SplitLines(body))
        {
            if (line.Trim().Length < MinimumLineLength) continue;
            anyLine = true;
            var fields = line.Split('|');
            if (fields.Length >= 2 && ContentPaths.IsSafeRelative(fields[0].Trim()) && IsDigest(fields[1].Trim())) return true;
        }
        return !anyLine;
    }

    /// <summary>The body of a version file request, or null (with an error log) when it failed or is not a file list.</summary>
    public static string? BodyOf(WebRequest request, string logPrefix)
    {
        if (request.Result != WebResult.Success || request.StatusCode != 200) return null;
        var body = request.Text ?? "";
        if (IsUsable(body)) return body;
        Log.Error(logPrefix + "not a file list: " + request.Url);
        return null;
    }

    // An empty digest is allowed: such a line is fetched every time.
    static bool IsDigest(string text) => text.Length == 0 || (text.Length == 32 && text.All(char.IsAsciiHexDigit));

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
