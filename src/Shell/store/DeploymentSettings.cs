using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.App;

namespace Shell.Store;

/// <summary>
/// The settings a deployment chooses (server names, ad ids, store ids, service addresses), read from
/// "deployment.json" in the package directory. Every setting has a default, so the shell runs without the file.
/// </summary>
public sealed record DeploymentSettings
{
    public const string FileName = "deployment.json";

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        WriteIndented = true,
    };

    static DeploymentSettings? _current;

    /// <summary>The word that names the app's servers.</summary>
    public string Studio { get; init; } = "zvq";

    /// <summary>Label of the configuration host; its address is formed from it and the studio word.</summary>
    public string ConfigHostLabel { get; init; } = "config";

    /// <summary>The configuration host's base address when it is not formed from the labels (a local server).</summary>
    public string ConfigHostAddress { get; init; } = "";

    /// <summary>Label of the primary storage host of the content servers (outside the China region).</summary>
    public string StorageHostLabel { get; init; } = "res";

    /// <summary>Label of the delivery-network host of the content servers (outside the China region).</summary>
    public string DeliveryHostLabel { get; init; } = "cdn";

    /// <summary>Label of the one content server inside the China region.</summary>
    public string ChinaHostLabel { get; init; } = "res";

    /// <summary>Domain ending of host names outside the China region.</summary>
    public string DomainEnding { get; init; } = ".com";

    /// <summary>Domain ending of host names inside the China region.</summary>
    public string ChinaDomainEnding { get; init; } = ".cn";

    /// <summary>The ad network's application id.</summary>
    public string AdNetworkAppId { get; init; } = "ADMOB-APP-0000000000";

    /// <summary>The built-in rewarded ad ids (platform tag, "-", ad-unit id), for phones and tablets.</summary>
    public string RewardedAdIds { get; init; } = "ADMOB-rewarded-0001";

    /// <summary>The built-in interstitial ad ids, for phones and tablets.</summary>
    public string InterstitialAdIds { get; init; } = "ADMOB-interstitial-0001";

    /// <summary>The app's id in the iOS app store for test builds.</summary>
    public string AppleIdDebug { get; init; } = "1000000001";

    /// <summary>The app's id in the iOS app store for release builds.</summary>
    public string AppleIdRelease { get; init; } = "1000000002";

    /// <summary>The region the platform bridge reports: "cn" for the China region, empty elsewhere.</summary>
    public string Region { get; init; } = "";

    /// <summary>Address of the privacy policy page.</summary>
    public string PrivacyUrl { get; init; } = "https://www.zvq.com/privacy.html";

    /// <summary>Address of the analytics collector; empty keeps events in the local journal only.</summary>
    public string CollectorUrl { get; init; } = "";

    /// <summary>Address of the remote-configuration document; empty means no remote values are fetched.</summary>
    public string RemoteConfigUrl { get; init; } = "";

    /// <summary>Address of the ad server the ad network loads from; empty means every load fails.</summary>
    public string AdServerUrl { get; init; } = "";

    /// <summary>Address where the newest app version is published; empty means no update check.</summary>
    public string VersionCheckUrl { get; init; } = "";

    /// <summary>Whether every way out of the app (store and web pages, ad tap-throughs, more games, rating) first asks for a grown-up.</summary>
    public bool ParentalGate { get; init; }

    /// <summary>The shortest time between two interstitials the sample games ask for on their way out, in seconds.</summary>
    public int InterstitialIntervalSeconds { get; init; } = 180;

    /// <summary>
    /// How many queued downloads may start in one frame; 0 for no limit (each connection that frees
    /// takes the next file at once). The queue's limit of connections at once holds either way.
    /// </summary>
    public int DownloadStartsPerFrame { get; init; } = 1;

    /// <summary>The game-code module's public signing key (base64); empty until a content build writes one.</summary>
    public string ModulePublicKey { get; init; } = "";

    /// <summary>The settings of this run: deployment.json of the package directory, read on first use.</summary>
    public static DeploymentSettings Current
    {
        get => _current ??= Load(AppInfo.PackagePath);
        set => _current = value;
    }

    /// <summary>The configuration host's base address, ending with "/".</summary>
    [JsonIgnore]
    public string ConfigBaseAddress =>
        ConfigHostAddress.Length > 0 ? WithSlash(ConfigHostAddress) : HostAddress(ConfigHostLabel, DomainEnding);

    /// <summary>The default content servers in order of preference: one in the China region, two elsewhere.</summary>
    public IReadOnlyList<string> ContentHostAddresses(bool inChina) => inChina
        ? [HostAddress(ChinaHostLabel, ChinaDomainEnding)]
        : [HostAddress(StorageHostLabel, DomainEnding), HostAddress(DeliveryHostLabel, DomainEnding)];

    /// <summary>Reads deployment.json of a package directory (a folder or a "jar:file://...!/" archive address).</summary>
    public static DeploymentSettings Load(string packagePath)
    {
        string? text;
        try
        {
            text = PackageFile.ReadText(packagePath, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error("deployment.json error " + e.Message);
            return new DeploymentSettings();
        }
        return text is null ? new DeploymentSettings() : Parse(text);
    }

    /// <summary>Reads settings from JSON text; unreadable text gives the defaults.</summary>
    public static DeploymentSettings Parse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<DeploymentSettings>(text, Json) ?? new DeploymentSettings();
        }
        catch (JsonException e)
        {
            Log.Error("deployment.json error " + e.Message);
            return new DeploymentSettings();
        }
    }

    /// <summary>The settings as the JSON text of deployment.json.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);

    string HostAddress(string label, string ending) => "https://" + label + "." + Studio + ending + "/";

    static string WithSlash(string address) => address.EndsWith('/') ? address : address + "/";
}
