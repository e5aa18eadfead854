using Engine.App;
using Platform.Ads;

namespace Shell.Sdk;

// Loading one ad of each type, and the events of a loaded ad's showing.
public sealed partial class ApplovinManager
{
    /// <summary>Loads an interstitial for the ad unit into that slot's own handle.</summary>
    public void LoadInterstitialAd(string _adUnitId) => Load(AdFormat.Interstitial, _adUnitId);

    /// <summary>Loads a rewarded ad for the ad unit into that slot's own handle.</summary>
    public void LoadRewardedAd(string _adUnitId) => Load(AdFormat.Rewarded, _adUnitId);

    void Load(AdFormat format, string adUnitId)
    {
        var interstitial = format == AdFormat.Interstitial;
        if (_loaded.Remove(adUnitId, out var previous))
        {
            // An ad on screen stays until it closes; only an ad no one sees is let go.
            if (!_onScreen.Contains(previous)) previous.Destroy();
        }
        Log.Info(interstitial ? "Loading the interstitial ad." : "Loading the rewarded ad.");
        Network.Load(format, adUnitId, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Log.Error((interstitial ? "interstitial ad failed to load an ad with error : " : "Rewarded ad failed to load an ad with error : ") + error);
                LoadFailed(adUnitId, interstitial ? "interstitial_ads_loaded_failed" : "reward_ads_loaded_failed", error ?? "");
                return;
            }
            Log.Info((interstitial ? "Interstitial ad loaded with response : " : "Rewarded ad loaded with response : ") + ad.ResponseInfo);
            if (_loaded.Remove(adUnitId, out var older) && !_onScreen.Contains(older)) older.Destroy();
            _loaded[adUnitId] = ad;
            if (FindAdsById(adUnitId) is { } slot) slot.status = AdsStatus.Ready;
            Owner.SendEvent(interstitial ? "interstitial_ads_loaded" : "reward_ads_loaded", adUnitId, "");
            if (interstitial) AttachInterstitialHandlers(ad);
            else AttachRewardedHandlers(ad);
        });
    }

    /// <summary>
    /// Marks the slot and queues its id, then reports the failure. With failList at [a, b], a
    /// failure of c gives [a, b, c], while a failure of a leaves the list as it is. An id without a
    /// slot is not queued; only its event is sent.
    /// </summary>
    void LoadFailed(string adUnitId, string eventName, string error)
    {
        if (FindAdsById(adUnitId) is { } slot)
        {
            slot.status = AdsStatus.Fail;
            // The id at the head is being reloaded right now: it stays queued once.
            if (failList.Count > 0 && failList[0] == adUnitId)
            {
                Owner.SendEvent(eventName, adUnitId, error);
                return;
            }
            failList.Add(adUnitId);
        }
        Owner.SendEvent(eventName, adUnitId, error);
    }

    void AttachInterstitialHandlers(IFullScreenAd ad)
    {
        var id = ad.AdUnitId;
        ad.Paid += (value, currency) =>
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", value, currency));
            Owner.SendEvent("interstitial_ads_showed", id, "");
        };
        ad.ImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.Clicked += () =>
        {
            Log.Info("Interstitial ad was clicked.");
            Owner.SendEvent("interstitial_ads_clicked", id, "");
        };
        ad.FullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            _onScreen.Remove(ad);
            Owner.SendEvent("interstitial_ads_closed", id, "");
            LoadInterstitialAd(id);
            Hide();
        };
        ad.FullScreenContentFailed += error =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
            _onScreen.Remove(ad);
            Owner.SendEvent("interstitial_ads_show_failed", id, error);
            LoadInterstitialAd(id);
            Hide();
        };
    }

    void AttachRewardedHandlers(IFullScreenAd ad)
    {
        var id = ad.AdUnitId;
        ad.Paid += (value, currency) =>
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value, currency));
            Owner.SendEvent("reward_ads_showed", id, "");
            receiveReward = true;
        };
        ad.ImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.Clicked += () =>
        {
            Log.Info("Rewarded ad was clicked.");
            Owner.SendEvent("reward_ads_clicked", id, "");
        };
        ad.FullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            _onScreen.Remove(ad);
            // NOTE: "ad_rewarded" of the closed event reads receiveReward now, before it is cleared.
            Owner.SendEvent("reward_ads_closed", id, "");
            lastRewarded = receiveReward;
            LoadRewardedAd(id);
            receiveReward = false;
            Hide();
        };
        ad.FullScreenContentFailed += error =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error);
            _onScreen.Remove(ad);
            Owner.SendEvent("reward_ads_show_failed", id, "");
            lastRewarded = false;
            LoadRewardedAd(id);
            receiveReward = false;
            Hide();
        };
    }

    void Hide()
    {
        // The field is emptied before the call, so the callback can register a new onHide without
        // losing it, and a second event cannot run the same callback twice. It receives true after
        // a close and after a failed showing alike.
        var callback = onHide;
        onHide = null;
        callback?.Invoke(true);
    }
}
