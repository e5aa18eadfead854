using Engine.App;
using Platform.Ads;
using Shell.Store;

namespace Shell.Sdk;

/// <summary>
/// The app's ad slots: one per interstitial or rewarded ad-unit id of the configuration. Loads
/// through the ad network, shows a loaded ad on request, reloads after every showing, keeps failed
/// slots for a periodic reload, and hands what no network ad can serve to the house ads.
/// </summary>
public sealed partial class ApplovinManager
{
    static IAdNetwork? _network;

    /// <summary>All slots, in registration order.</summary>
    public List<AdsStruct> adsList = [];

    /// <summary>Ad-unit ids waiting for a reload after a failed load, oldest first.</summary>
    public List<string> failList = [];

    /// <summary>The caller's callback for the network ad now on screen.</summary>
    public Action<bool>? onHide;

    /// <summary>The ad network has finished initialising.</summary>
    public bool isInit;

    /// <summary>The rewarded showing now on screen has been paid for.</summary>
    public bool receiveReward;

    /// <summary>
    /// Whether the latest rewarded showing, network or house ad, earned its reward: watched to its
    /// end, not closed early. Read it in the ShowAds callback before giving a reward.
    /// </summary>
    public bool lastRewarded;

    // Each slot's own loaded ad, by ad-unit id: a slot's load replaces its own ad and no other's.
    readonly Dictionary<string, IFullScreenAd> _loaded = [];

    // Ads shown and not yet closed or failed; a load never destroys one of these.
    readonly HashSet<IFullScreenAd> _onScreen = [];

    /// <summary>The ad network; the deployment's ad server unless one was set.</summary>
    internal static IAdNetwork Network
    {
        get => _network ??= new AdServerNetwork(DeploymentSettings.Current.AdServerUrl);
        set => _network = value;
    }

    internal static void Reset() => _network = null;

    /// <summary>The service whose event task reports every step.</summary>
    internal SDKManager Owner { get; set; } = null!;

    /// <summary>Starts the ad network's initialisation.</summary>
    public void Init() => Network.Initialize(() =>
    {
        isInit = true;
        Log.Info("SDKManage InitializeSdk complete");
    });

    /// <summary>Appends a slot for a configured entry "TAG-unit"; an entry without "-" is skipped.</summary>
    public void AddAdsItem(string str, AdsType type, AdsStatus status)
    {
        var k = str.IndexOf('-');
        if (k < 0)
        {
            // NOTE: an empty id list yields one empty entry; it names no ad unit to load.
            Log.Warning("SDKManage ad id without a platform tag, skipped: \"" + str + "\"");
            return;
        }
        adsList.Add(new AdsStruct { platform = str[..k], id = str[(k + 1)..], type = type, status = status, revenue = -1 });
    }

    /// <summary>Loads the slot at an index of <see cref="adsList"/>.</summary>
    public void LoadAds(int index)
    {
        Log.Info("SDKManage init LoadAds " + index);
        var slot = adsList[index];
        switch (slot.type)
        {
            case AdsType.INTERSTITIAL:
                slot.tryCount++;
                Owner.SendEvent("interstitial_ads_request", slot.id, "");
                LoadInterstitialAd(slot.id);
                break;
            case AdsType.REWARDED:
                slot.tryCount++;
                Owner.SendEvent("reward_ads_request", slot.id, "");
                LoadRewardedAd(slot.id);
                break;
        }
    }

    /// <summary>Reloads the oldest failed slot.</summary>
    public void LoadFailAds()
    {
        if (failList.Count == 0) return;
        if (FindAdsById(failList[0]) is not { } slot) return;
        // The slot's ad is on screen: its reload waits for the next period.
        if (IsOnScreen(slot.id)) return;
        if (slot.type == AdsType.REWARDED)
        {
            Owner.SendEvent("reward_ads_request", slot.id, "");
            LoadRewardedAd(slot.id);
        }
        else if (slot.type == AdsType.INTERSTITIAL)
        {
            Owner.SendEvent("interstitial_ads_request", slot.id, "");
            LoadInterstitialAd(slot.id);
        }
        Log.Info("SDKManage Load Fail Ads " + slot.id);
        failList.RemoveAt(0);
    }

    bool IsOnScreen(string adUnitId) => _loaded.TryGetValue(adUnitId, out var ad) && _onScreen.Contains(ad);

    /// <summary>The loaded ad of the first slot of the type that can be shown now, or null.</summary>
    IFullScreenAd? ReadyAd(AdsType type)
    {
        foreach (var slot in adsList)
            if (slot.type == type && _loaded.TryGetValue(slot.id, out var ad) && !_onScreen.Contains(ad) && ad.CanShowAd()) return ad;
        return null;
    }

    /// <summary>The first slot with this ad-unit id, or null.</summary>
    public AdsStruct? FindAdsById(string id) => adsList.Find(a => a.id == id);

    /// <summary>Shows a loaded network ad of the type, else a house ad in its place.</summary>
    public void ShowAds(int type, Action<bool>? callback)
    {
        if (type == (int)AdsType.REWARDED)
        {
            if (ReadyAd(AdsType.REWARDED) is { } rewarded)
            {
                Owner.SendEvent("reward_ads_placement", "", "");
                Log.Info("Showing Rewarded ad.");
                onHide = callback;
                _onScreen.Add(rewarded);
                // The paid event, not this callback, marks a rewarded showing.
                rewarded.Show(static () => { });
                return;
            }
            Log.Error("Rewarded ad is not ready yet.");
        }
        else if (type == (int)AdsType.INTERSTITIAL)
        {
            if (ReadyAd(AdsType.INTERSTITIAL) is { } interstitial)
            {
                Owner.SendEvent("interstitial_ads_placement", "", "");
                Log.Info("Showing interstitial ad.");
                onHide = callback;
                _onScreen.Add(interstitial);
                interstitial.Show();
                return;
            }
            Log.Error("Interstitial ad is not ready yet.");
        }
        VitialManager.CreateVitialAd(type, callback);
    }
}
