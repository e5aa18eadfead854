/*
 * Holds the shapes the SDK's JSON configuration is read into, with Remotes, Moregames and Vitials
 * as the document roots, plus the entry type for queued media downloads. A key absent from the
 * JSON leaves the field's initial value in place, so the initialisers double as defaults. Fields
 * marked JsonIgnore carry state worked out at run time and stay out of the document.
 */
using System.Text.Json.Serialization;
using Engine.Rendering;
using Shell.Store;

namespace Shell.Sdk;


/// <summary>"remote_config": the ad-network settings.</summary>
public sealed class RemoteStruct
{
    /// <summary>
    /// Read from the deployment settings at each construction, so SdkConfigComparison also compares
    /// against these values when a text yields no record.
    /// </summary>
    public string ADMOB_APP_ID = DeploymentSettings.Current.AdNetworkAppId;
    public string APP_IDS = "";
    public string MOPUB_AD_UNIT_ID = "";
    public string PLOVA_GAME_ID = "";
    public string PHONE_BANNER_IDS = "";
    public string PHONE_REWARDED_IDS = DeploymentSettings.Current.RewardedAdIds;
    public string PHONE_INTERSTITIAL_CROSS_IDS = DeploymentSettings.Current.InterstitialAdIds;
    public string PAD_REWARDED_IDS = DeploymentSettings.Current.RewardedAdIds;
    public string PAD_INTERSTITIAL_CROSS_IDS = DeploymentSettings.Current.InterstitialAdIds;
    public string PAD_BANNER_IDS = "";
    public int BANNER_TIMER = 10;
    public int INTERSTITIAL_REWARDED_TIMER = 5;
    /// <summary>
    /// This array and the next are not among the fields SdkConfigComparison checks.
    /// </summary>
    public string[]? interstitialId;
    public string[]? rewardId;
}

public sealed class Remotes
{
    public RemoteStruct remote_config = new();
}

/// <summary>One of the maker's other games, for the more-games button.</summary>
public sealed class MoregameStruct
{
    public string app_type = "";
    public string store_id = "";
    public string pt = "";
    public string bundle_app_install_num = "";
    public string icon_name = "";
    public string deeplink = "";
    public string icon = "";

    /// <summary>The loaded icon; never read from the document.</summary>
    [JsonIgnore] public Sprite? sprite;

    /// <summary>The promoted app is installed; never read from the document.</summary>
    [JsonIgnore] public bool isInstall;
}

public sealed class MoregamesStruct
{
    public MoregameStruct[] apps = [];
}

public sealed class Moregames
{
    public MoregamesStruct more_games = new();
}

/// <summary>One house ad: a video, then a picture, promoting another app.</summary>
public sealed class VitialStruct
{
    public string video_click_url = "";
    public string image_click_url = "";
    public string store_id = "";
    public string format = "";
    public string icon_download_url = "";
    public string gif_download_url = "";
    /// <summary>
    /// The lowest rank among the eligible entries is shown, ties drawn at random: ranks 2, 1, 1
    /// leave a draw between the last two. An entry without the key has rank 0 and goes before
    /// positive ranks.
    /// </summary>
    public int rank;
    public string gif_click_url = "";
    public int frequency;
    public string image_download_url = "";
    public string type = "";
    public string deeplink = "";
    public string video_download_url = "";
    /// <summary>
    /// VitialManager tests for the exact text "0" before showing or closing the app clip on iOS.
    /// </summary>
    public string pre_order = "";
    public string app_name = "";

    [JsonIgnore] public string image_name = "";
    [JsonIgnore] public string video_name = "";
    /// <summary>
    /// An entry is eligible only when both its picture and its video exist and leftFrequency is
    /// above 0.
    /// </summary>
    [JsonIgnore] public bool image_exist;
    [JsonIgnore] public bool video_exist;
    [JsonIgnore] public bool isInstall;
    /// <summary>
    /// Showings left: reduced by one when a video is prepared and saved in the preferences under
    /// the entry's list index. Values from 9999 up are not counted down.
    /// </summary>
    [JsonIgnore] public int leftFrequency;
}

public sealed class VitialsStruct
{
    public VitialStruct[] apps = [];
}

public sealed class Vitials
{
    public VitialsStruct vitial_phone = new();
    public VitialsStruct vitial_tablet = new();
}

/// <summary>What a queued media file is for.</summary>
public enum DownloadType
{
    Config = 0,
    Moregame = 1,
    Ads = 2,
}

/// <summary>One queued media file.</summary>
public sealed class DownloadStruct
{
    public string path = "";
    public string url = "";
    /// <summary>
    /// Starts as Config, the zero value, unless it is set.
    /// </summary>
    public DownloadType type;
    public bool failFlag;
}
