using System.Globalization;
using Engine.App;
using Shell.Store;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Update;

/// <summary>
/// Composes every content address: root paths by platform, build and version, and the request forms
/// for probes, file lists, content files, packages and their meta files below one server.
/// </summary>
internal static class ContentAddress
{
    static readonly CultureInfo Numbers = CultureInfo.InvariantCulture;

    /// <summary>Platform folder + build folder + version + "/".</summary>
    public static string RootPath(int version) =>
        (AppInfo.Platform == RuntimePlatform.Android ? "android/" : "ios/")
        + (AppConst.DebugMode ? "test/" : "production/")
        + version.ToString(Numbers) + "/";

    /// <summary>
    /// The path part as the server expects it: "//" collapsed, then every "/" replaced by the
    /// server's separator. An empty separator means no replacement.
    /// </summary>
    public static string Encode(string path, string? slash)
    {
        path = path.Replace("//", "/");
        return string.IsNullOrEmpty(slash) || slash == "/" ? path : path.Replace("/", slash);
    }

    /// <summary>The probe request: an app's file below the root, with "?" + suffix when there is one.</summary>
    public static string Probe(ConfigUrls server, string root, string fileName) =>
        server.url + Encode(root, server.slash) + fileName + QueryTail(server);

    /// <summary>The file list (version file) of an app; "ran" changes every second so caches never answer.</summary>
    public static string FileList(ConfigUrls server, string root, string app, DateTime localNow) =>
        server.url + Encode(root + app + ".txt?" + QueryHead(server) + "ran=" + TimeStamp(localNow), server.slash);

    /// <summary>One content file; "ran" is its digest, so a cache answers exactly while the file is unchanged.</summary>
    public static string ContentFile(ConfigUrls server, string root, string path, string digest) =>
        server.url + Encode(root + path + "?" + QueryHead(server) + "ran=" + digest, server.slash);

    /// <summary>A file below the root without query (packages); its meta file is this address + ".txt".</summary>
    public static string Below(ConfigUrls server, string root, string fileName) =>
        server.url + Encode(root + fileName, server.slash);

    /// <summary>"?" + suffix when the server has a suffix, else nothing.</summary>
    public static string QueryTail(ConfigUrls server) =>
        string.IsNullOrEmpty(server.suffix) ? "" : "?" + server.suffix;

    /// <summary>Suffix + "&amp;" when the server has a suffix, else nothing.</summary>
    static string QueryHead(ConfigUrls server) =>
        string.IsNullOrEmpty(server.suffix) ? "" : server.suffix + "&";

    /// <summary>
    /// The local time in the pattern "yyyymmddhhmmss": year, minute, day, 12-hour clock hour, minute,
    /// second. NOTE: the second field is the minute, not the month; servers only see it as a cache breaker.
    /// </summary>
    public static string TimeStamp(DateTime localNow) => localNow.ToString("yyyymmddhhmmss", Numbers);
}
