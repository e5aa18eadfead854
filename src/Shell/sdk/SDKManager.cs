using Engine.Core;
using Shell.Store;

namespace Shell.Sdk;

/// <summary>
/// The service behind advertising, promotion, analytics identities and remote values. Its parts
/// live in partial files by concern; this one holds the identities, counters and timers that every
/// advertising event reads.
/// </summary>
[ServiceObjectName("SDKManager")]
public sealed partial class SDKManager : ServiceComponent<SDKManager>
{
    /// <summary>Owned remote configuration.</summary>
    public RemoteConfigManager remoteConfig = new();

    /// <summary>Owned log hook; inert until its Init runs.</summary>
    public ExceptionManager exception = new();

    /// <summary>The house-ad identity sent as "ads_id" with house-ad events.</summary>
    public string quvo_ads_id = "QRIX207";

    public int interstitial_number;
    public int reward_number;
    public int interstitial_show_times;
    public int reward_show_times;

    /// <summary>Milliseconds since 1970 UTC when the service was created.</summary>
    public long startTime;

    /// <summary>Milliseconds since 1970 UTC when the current house ad became visible.</summary>
    public long viewStartTime;

    /// <summary>Milliseconds since 1970 UTC when the latest configuration request was sent.</summary>
    public long configDownloadStartTime;

    /// <summary>The placement reason of the latest ad request.</summary>
    public string showReason = "";

    /// <summary>The ad type of the latest ad request.</summary>
    public int adsType;

    /// <summary>
    /// The word that names the app's servers. The deployment settings hold it, so the hosts formed
    /// from it and this value never disagree; setting it changes the settings of this run.
    /// </summary>
    public string studio
    {
        get => DeploymentSettings.Current.Studio;
        set => DeploymentSettings.Current = DeploymentSettings.Current with { Studio = value };
    }

    /// <summary>The clock of the advertising timers.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Whether the rewarded ad paid; the ad slots point this at their receiveReward flag.</summary>
    internal Func<bool> ReceiveReward { get; set; } = static () => false;

    SDKManager() => startTime = Clock.GetUtcNow().ToUnixTimeMilliseconds();

    long NowMilliseconds => Clock.GetUtcNow().ToUnixTimeMilliseconds();
}
