/*
 * Loads interstitial and rewarded ads and reacts to what happens while they are shown. A load
 * drops the old handle and asks Network for a new ad; the answer either stores the ad, marks its
 * slot Ready and attaches handlers, or goes to LoadFailed, which marks the slot Fail and queues
 * the id in failList. When a shown ad closes or fails to open, its handlers request the next ad of
 * that type and then call Hide, which runs the waiting onHide callback. The ad handles, failList,
 * receiveReward and onHide are shared with the rest of the class.
 */
using Engine.App;
using Platform.Ads;

namespace Shell.Sdk;

// Loading one ad of each type, and the events of a loaded ad's showing.
public sealed partial class ApplovinManager
{
    /// <summary>Loads an interstitial for the ad unit into the one interstitial handle.</summary>
    public void LoadInterstitialAd(string _adUnitId)
    {
        // The old ad goes before the new one is requested, so the handle stays null until a load
        // succeeds, and after a failed load there is no interstitial to show.
        _interstitialAd?.Destroy();
        _interstitialAd = null;
        Log.Info("Loading the interstitial ad.");
        Network.Load(AdFormat.Interstitial, _adUnitId, (ad, error) =>
        {
            // An ad that arrives together with an error counts as failed and is not stored.
            if (ad is null || error is not null)
            {
                Log.Error("interstitial ad failed to load an ad with error : " + error);
                LoadFailed(_adUnitId, "interstitial_ads_loaded_failed", error ?? "");
                return;
            }
            Log.Info("Interstitial ad loaded with response : " + ad.ResponseInfo);
            _interstitialAd = ad;
            // An id without a slot changes no status, but the ad is still kept and its event sent.
            if (FindAdsById(_adUnitId) is { } slot) slot.status = AdsStatus.Ready;
            Owner.SendEvent("interstitial_ads_loaded", _adUnitId, "");
            AttachInterstitialHandlers(ad);
        });
    }

    /// <summary>Loads a rewarded ad for the ad unit into the one rewarded handle.</summary>
    public void LoadRewardedAd(string _adUnitId)
    {
        // After a showing, the closed and failed handlers come back here, so the ad destroyed is
        // normally the one just shown.
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        Log.Info("Loading the rewarded ad.");
        Network.Load(AdFormat.Rewarded, _adUnitId, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + error);
                LoadFailed(_adUnitId, "reward_ads_loaded_failed", error ?? "");
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
            _rewardedAd = ad;
            if (FindAdsById(_adUnitId) is { } slot) slot.status = AdsStatus.Ready;
            Owner.SendEvent("reward_ads_loaded", _adUnitId, "");
            AttachRewardedHandlers(ad);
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

    /// <summary>
    /// Handlers belong to one ad object, so every newly loaded ad needs them attached. They read
    /// _interstitialId when an event fires, not when the ad was loaded, and send an empty id if it
    /// is null.
    /// </summary>
    void AttachInterstitialHandlers(IFullScreenAd ad)
    {
        // "interstitial_ads_showed" is sent on the payment report; opening and impression are only
        // logged.
        ad.Paid += (value, currency) =>
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", value, currency));
            Owner.SendEvent("interstitial_ads_showed", _interstitialId ?? "", "");
        };
        ad.ImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.Clicked += () =>
        {
            Log.Info("Interstitial ad was clicked.");
            Owner.SendEvent("interstitial_ads_clicked", _interstitialId ?? "", "");
        };
        ad.FullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            Owner.SendEvent("interstitial_ads_closed", _interstitialId ?? "", "");
            // The reload is requested before Hide, so it is already under way when the onHide
            // callback runs.
            LoadInterstitialAd(_interstitialId ?? "");
            Hide();
        };
        // A failed showing also ends in Hide, so code waiting on onHide is not left hanging.
        ad.FullScreenContentFailed += error =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
            Owner.SendEvent("interstitial_ads_show_failed", _interstitialId ?? "", error);
            LoadInterstitialAd(_interstitialId ?? "");
            Hide();
        };
    }

    void AttachRewardedHandlers(IFullScreenAd ad)
    {
        ad.Paid += (value, currency) =>
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value, currency));
            Owner.SendEvent("reward_ads_showed", _rewardedId ?? "", "");
            // The payment report is what sets the reward flag; it holds until the ad closes or
            // fails to open.
            receiveReward = true;
        };
        ad.ImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.Clicked += () =>
        {
            Log.Info("Rewarded ad was clicked.");
            Owner.SendEvent("reward_ads_clicked", _rewardedId ?? "", "");
        };
        ad.FullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
        ad.FullScreenContentClosed += () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            // NOTE: "ad_rewarded" of the closed event reads receiveReward now, before it is cleared.
            Owner.SendEvent("reward_ads_closed", _rewardedId ?? "", "");
            LoadRewardedAd(_rewardedId ?? "");
            // Cleared before Hide, so the onHide callback finds it false, and the next ad starts
            // without a reward carried over.
            receiveReward = false;
            Hide();
        };
        ad.FullScreenContentFailed += error =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error);
            Owner.SendEvent("reward_ads_show_failed", _rewardedId ?? "", "");
            LoadRewardedAd(_rewardedId ?? "");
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
