using System.Text.Json;
using Engine.App;
using Shell.Bridge;
using Shell.Store;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Update;

/// <summary>The content server lists: the built-in defaults and the remote override "main_app_urls".</summary>
internal static class ServerLists
{
    public const string RemoteValueName = "main_app_urls";
    const string ErrorBanner = "============RemoteConfig Error==============";

    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// The servers given by the operator (the program's command line) when set; otherwise one server
    /// inside the China region and two elsewhere, named from the deployment's studio word.
    /// </summary>
    public static List<ConfigUrls> Defaults()
    {
        if (ConfiguredServers is { Count: > 0 } configured)
            return configured.Select(s => new ConfigUrls(s.url, s.slash, s.suffix)).ToList();
        return DeploymentSettings.Current.ContentHostAddresses(InterfaceManager.isInCN())
            .Select(address => new ConfigUrls(address)).ToList();
    }

    /// <summary>
    /// Reads a "main_app_urls" value. Unreadable text is logged between two banners and gives false,
    /// so the lists in force stay.
    /// </summary>
    public static bool TryParseRemote(string value, out RemoteConfig remote)
    {
        remote = new RemoteConfig();
        try
        {
            var parsed = JsonSerializer.Deserialize<RemoteConfig>(value, Json);
            if (parsed is null) return false;
            remote = parsed;
            return true;
        }
        catch (JsonException e)
        {
            Log.Error(ErrorBanner);
            Log.Error(value);
            Log.Error(e.Message);
            Log.Error(ErrorBanner);
            return false;
        }
    }

    /// <summary>The list in force for this build: the test servers in test builds.</summary>
    public static IReadOnlyList<ConfigUrls?> ForBuild(RemoteConfig remote) =>
        (AppConst.DebugMode ? remote.test_urls : remote.urls) ?? [];
}
