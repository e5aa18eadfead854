using Engine.App;
using Platform.RemoteConfig;
using Shell.Store;

namespace Shell.Sdk;

/// <summary>"newest_version": whether the running app is the newest version.</summary>
public sealed class Newest_version
{
    public bool newest_version = true;
}

/// <summary>The member "newest_version" of the SDK configuration document.</summary>
public sealed class NewestversionStruct
{
    public Newest_version? newest_version;
}

/// <summary>
/// The app's window on the remote-configuration service: starts it, fetches and activates the
/// values once per run, and answers values by name. Off the device every operation answers at once
/// with an empty or neutral result.
/// </summary>
public sealed class RemoteConfigManager
{
    const string Ruler = "============RemoteConfig Error==============";

    static IRemoteConfigService? _service;

    /// <summary>Default for "newest_version", from the SDK configuration document.</summary>
    public Newest_version? defaultNewestversion;

    /// <summary>The service; the one at the deployment's remote-configuration address unless one was set.</summary>
    internal static IRemoteConfigService Service
    {
        get => _service ??= new HttpRemoteConfigService(DeploymentSettings.Current.RemoteConfigUrl, AppInfo.DataPath);
        set => _service = value;
    }

    static bool OnDevice => AppInfo.IsMobile;

    /// <summary>Starts the service with an empty map of defaults.</summary>
    public void Init()
    {
        if (!OnDevice) return;
        Log.Info("RemoteConfigManager Init...");
        _ = Service.SetDefaultsAsync(new Dictionary<string, string>());
    }

    /// <summary>Fetches the current values bypassing any cache, then activates them on the main thread.</summary>
    public Task? FetchDataAsync()
    {
        if (!OnDevice) return null;
        Log.Info("Fetching data...");
        var fetch = Service.FetchAsync(TimeSpan.Zero);
        MainThread.ContinueWith(fetch, FetchComplete);
        return fetch;
    }

    void FetchComplete(Task fetchTask)
    {
        if (!fetchTask.IsCompleted)
        {
            Log.Warning("Retrieval hasn't finished.");
            return;
        }
        var info = Service.Info;
        if (info.LastFetchStatus != LastFetchStatus.Success)
        {
            Log.Warning(string.Format("{0} was unsuccessful\n{1}: {2}", "FetchComplete", "LastFetchStatus", info.LastFetchStatus));
            return;
        }
        MainThread.ContinueWith(Service.ActivateAsync(), _ =>
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Remote data loaded and ready for use. Last fetch time {0}.", info.FetchTime)));
    }

    /// <summary>Takes the default of "newest_version" from the SDK configuration document.</summary>
    public void SetDefaultValue(string configTxt)
    {
        var document = JsonRecords.TryRead<NewestversionStruct>(configTxt, out var error);
        if (document is null) Log.Error("RemoteConfigManager SDK configuration unreadable: " + error);
        defaultNewestversion = document?.newest_version;
    }

    /// <summary>The remote value of a name as text; empty when it has none, and off the device.</summary>
    public string GetRemoteValue(string value) => OnDevice ? Service.GetValue(value) : "";

    /// <summary>
    /// The quoted text after the first ":" that follows the first occurrence of the key in the value;
    /// the whole value when the key is null; empty when any step finds nothing.
    /// </summary>
    public string GetRemoteValue(string value, string? key)
    {
        var s = GetRemoteValue(value);
        if (key is null) return s;
        var at = s.IndexOf(key, StringComparison.Ordinal);
        if (at < 0) return "";
        var colon = s.IndexOf(':', at);
        if (colon < 0) return "";
        var open = s.IndexOf('"', colon + 1);
        if (open < 0) return "";
        var close = s.IndexOf('"', open + 1);
        return close < 0 ? "" : s[(open + 1)..close];
    }

    /// <summary>Whether the running app is the newest version, as the operators say; true off the device.</summary>
    public bool IsNewestVersion()
    {
        if (!OnDevice) return true;
        var s = GetRemoteValue("newest_version");
        Log.Info("Remote newest_version " + s);
        if (s.Length > 0)
        {
            var remote = JsonRecords.TryRead<Newest_version>(s, out var error);
            if (remote is not null) return remote.newest_version;
            Log.Error(Ruler);
            Log.Error(error);
            Log.Error(Ruler);
        }
        return defaultNewestversion?.newest_version ?? true;
    }

    internal static void Reset() => _service = null;
}
