using System.Globalization;
using Shell.Bridge;
using Shell.Sdk;

namespace Shell.Update;

/// <summary>The analytics events of the content update and their parameters, in the catalogue's order.</summary>
internal static class UpdateEvents
{
    public const string UpdateStart = "update_start";
    public const string UpdateCompleted = "update_completed";
    public const string UpdateFail = "update_fail";
    public const string DownloadStart = "download_start";
    public const string DownloadFail = "download_fail";
    public const string DownloadCompleted = "download_completed";

    /// <summary>The app name as analytics knows it: every "level" and "Level" becomes "room".</summary>
    public static string SubAppId(string app) => app.Replace("level", "room").Replace("Level", "room");

    /// <summary>A resource-update event: its one parameter "sub_app_id".</summary>
    public static void SendUpdate(string eventName, string app) =>
        AnalyticsManager.SendEvent(eventName, new Dictionary<string, string> { ["sub_app_id"] = SubAppId(app) }, false);

    /// <summary>The parameters of a package job's events: "sub_app_id", "download_from", "pre_cache", "free_space".</summary>
    public static Dictionary<string, string> PackageParameters(string app, string server, bool preCache) => new()
    {
        ["sub_app_id"] = SubAppId(app),
        ["download_from"] = server,
        ["pre_cache"] = preCache ? "yes" : "no",
        ["free_space"] = InterfaceManager.GetFreeDiskSpace().ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// The foreground's "download_time": seconds between two local clock readings from their minute
    /// and second fields only, modulo 3600.
    /// </summary>
    public static int ClockSeconds(DateTime start, DateTime end) =>
        ((end.Minute - start.Minute) * 60 + end.Second - start.Second + 3600) % 3600;

    public static void Send(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        AnalyticsManager.SendEvent(eventName, parameters, false);
}
