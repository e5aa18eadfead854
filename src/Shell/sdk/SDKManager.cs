using Engine.App;
using Engine.Core;
using Shell.Bridge;
using Shell.Store;

namespace Shell.Sdk;

/// <summary>
/// The service behind advertising, promotion, analytics identities and remote values. Its parts
/// live in partial files by concern; this one holds its state, its creation and the identities,
/// counters and timers that every advertising event reads.
/// </summary>
[ServiceObjectName("SDKManager")]
public sealed partial class SDKManager : ServiceComponent<SDKManager>
{
    const string LogPrefix = "SDKManage ";

    public static string streamingAssetsPath => AppInfo.PackagePath.TrimEnd('/') + "/";
    public static string persistentDataPath => "file://" + AppInfo.DataPath.TrimEnd('/') + "/";
    public static string temporaryCachePath => "file://" + AppInfo.CachePath.TrimEnd('/') + "/";

    /// <summary>Ad-network settings; taken once per run by InitRemote.</summary>
    public RemoteStruct? remoteAds;

    /// <summary>The more-games list of the current configuration.</summary>
    public MoregameStruct[]? moregameList;

    /// <summary>The house-ad list for this device class.</summary>
    public VitialStruct[]? vitialList;

    /// <summary>Owned ad slots.</summary>
    public ApplovinManager applovin = new();

    /// <summary>Owned remote configuration.</summary>
    public RemoteConfigManager remoteConfig = new();

    /// <summary>Owned log hook; inert until its Init runs.</summary>
    public ExceptionManager exception = new();

    public bool remoteInit;

    /// <summary>Ad network in use; when false every ad request goes to the house ads.</summary>
    public bool thirdAdsOpen = true;

    /// <summary>The media queue may go on past the third house-ad picture.</summary>
    public bool canDownloadQuvo = true;

    /// <summary>House-ad pictures downloaded in this run.</summary>
    public int downloadNum;

    /// <summary>The media download queue; the head entry is the one being downloaded.</summary>
    public List<DownloadStruct> DownloadList = [];

    /// <summary>Package names of the apps installed on the device.</summary>
    public List<string> appInstallList = [];

    public string bundleId = AppInfo.Identifier;
    public string version = AppInfo.Version;

    /// <summary>The configuration address.</summary>
    public string downloadurl = "";

    /// <summary>The house-ad identity sent as "ads_id" with house-ad events.</summary>
    public string quvo_ads_id = "QRIX207";

    public bool isInit;

    /// <summary>The configuration downloaded in this run differs from the stored one.</summary>
    public bool isConfigChange;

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

    /// <summary>Seconds before failed media downloads are retried; 60 after the first retry cycle.</summary>
    public float failDelay = 0.1f;

    /// <summary>
    /// The word that names the app's servers. The deployment settings hold it, so the hosts formed
    /// from it and this value never disagree; setting it changes the settings of this run.
    /// </summary>
    public string studio
    {
        get => DeploymentSettings.Current.Studio;
        set => DeploymentSettings.Current = DeploymentSettings.Current with { Studio = value };
    }

    /// <summary>Seconds spent in the media-queue pause; never reset.</summary>
    public float wait_time;

    /// <summary>The media queue is paused.</summary>
    public bool isWait;

    /// <summary>The data directory followed by "/sdk".</summary>
    public string fileDir = "";

    /// <summary>Where a freshly downloaded configuration is written first.</summary>
    public string srcFilePath = "";

    /// <summary>Where the accepted configuration is stored.</summary>
    public string desFilePath = "";

    /// <summary>Receiver of the version-check answer.</summary>
    public Action<bool>? OnUpgradeAction;

    /// <summary>The clock of the advertising timers and the daily refresh.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Whether the rewarded ad paid; the ad slots' receiveReward flag unless a test points it elsewhere.</summary>
    internal Func<bool> ReceiveReward { get; set; }

    SDKManager()
    {
        startTime = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        ReceiveReward = () => applovin.receiveReward;
    }

    long NowMilliseconds => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    protected override void OnServiceCreate()
    {
        fileDir = AppInfo.DataPath.TrimEnd('/') + "/sdk";
        Log.Info(LogPrefix + "Application:" + AppInfo.Identifier + ":" + AppInfo.Version);
        var configHost = DeploymentSettings.Current.ConfigBaseAddress;
        if (AppInfo.Platform != RuntimePlatform.Android)
        {
            quvo_ads_id += "IOS";
            downloadurl = configHost + bundleId + "-iOS/" + version + ".json";
        }
        else
        {
            quvo_ads_id += "GP";
            downloadurl = configHost + bundleId + "/" + version + ".json";
        }
        if (IsTablet)
        {
            Log.Info(LogPrefix + "is Tablet");
            quvo_ads_id += "-Tablet";
        }
        else
        {
            Log.Info(LogPrefix + "is Phone");
            quvo_ads_id += "-Phone";
        }
        quvo_ads_id += "-Vitial-v" + version;
        startTime = NowMilliseconds;
        applovin.Owner = this;
    }

    static bool IsTablet => InterfaceManager.isTablet();

    /// <summary>The app's own id in the iOS app store; the test id in debug builds.</summary>
    public string appleId => AppConst.DebugMode ? DeploymentSettings.Current.AppleIdDebug : DeploymentSettings.Current.AppleIdRelease;
}
