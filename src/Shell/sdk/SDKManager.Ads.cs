using System.Collections;
using Engine.Tasks;

namespace Shell.Sdk;

// The ad-slot entry points and the three frame tasks that register, load and reload the slots.
public sealed partial class SDKManager
{
    const float PollSeconds = 0.1f;
    const float LoadSpacingSeconds = 1f;
    const float RewardedDelaySeconds = 2f;

    /// <summary>Shows an ad of the type (an <see cref="AdsType"/> value) for a placement; a house ad stands in when no network ad is ready.</summary>
    public void ShowAds(int type, string reason, Action<bool>? callback)
    {
        showReason = reason;
        adsType = type;
        applovin.ShowAds(type, callback);
    }

    /// <summary>Starts loading the rewarded ads; the launch calls it once while the main page loads.</summary>
    public void LoadRewardAds()
    {
        if (thirdAdsOpen) StartTask(AddRewardAds());
    }

    IEnumerator AddApplovinAds()
    {
        while (!applovin.isInit) yield return new WaitSeconds(PollSeconds);
        foreach (var entry in remoteAds!.interstitialId ?? []) applovin.AddAdsItem(entry, AdsType.INTERSTITIAL, AdsStatus.Wait);
        foreach (var entry in remoteAds.rewardId ?? []) applovin.AddAdsItem(entry, AdsType.REWARDED, AdsStatus.Wait);
        StartTask(LoadApplovinFail());
        for (var i = 0; i < applovin.adsList.Count; i++)
        {
            if (applovin.adsList[i].type != AdsType.INTERSTITIAL) continue;
            applovin.LoadAds(i);
            yield return new WaitSeconds(LoadSpacingSeconds);
        }
    }

    IEnumerator AddRewardAds()
    {
        while (applovin.adsList.Count == 0) yield return new WaitSeconds(PollSeconds);
        yield return new WaitSeconds(RewardedDelaySeconds);
        for (var i = 0; i < applovin.adsList.Count; i++)
        {
            if (applovin.adsList[i].type != AdsType.REWARDED) continue;
            applovin.LoadAds(i);
            yield return new WaitSeconds(LoadSpacingSeconds);
        }
    }

    IEnumerator LoadApplovinFail()
    {
        while (applovin.isInit)
        {
            yield return new WaitSeconds(remoteAds?.INTERSTITIAL_REWARDED_TIMER ?? 5);
            applovin.LoadFailAds();
        }
    }
}
