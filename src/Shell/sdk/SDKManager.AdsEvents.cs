/*
 * Turns an event name into analytics events. SendEvent starts a task that asks BuildAdsEvents for
 * a list of names and parameters and hands each pair to AnalyticsManager. The counters, timers and
 * preferences it reads are shared with the rest of the class; showReason and adsType are set by
 * ShowAds, so an event describes the latest ad request. BuildAdsEvents also changes counters, so
 * it must run once per event, and inside each case the counting has to come before the parameters
 * that report it.
 */
using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Tasks;

namespace Shell.Sdk;

// The advertising-event task: builds an event's parameters from the ad counters and timers at the
// moment of the call, counts placements and showings, and sends one or two events.
public sealed partial class SDKManager
{
    /// <summary>
    /// Compared with showReason: a match makes rewarded placements add to a stored click count and
    /// puts that count into the combined events as "times".
    /// </summary>
    const string SubAppClick = "subapp_click";

    /// <summary>Sends an advertising or house-ad event with the parameters its name calls for.</summary>
    public void SendEvent(string eventName, string id, string reason) => StartTask(AdsEventTask(eventName, id, reason));

    IEnumerator AdsEventTask(string eventName, string id, string reason)
    {
        // NOTE: all work happens in this first step, which runs inside the call.
        foreach (var (name, parameters) in BuildAdsEvents(eventName, id, reason))
            AnalyticsManager.SendEvent(name, parameters, true);
        // The events are already sent by now; the yield is here because an iterator method needs
        // one, and it ends the task a frame later.
        yield return WaitEndOfFrame.Instance;
    }

    /// <summary>The events to send for a name, the combined one first, updating the counters as the name says.</summary>
    internal List<(string Name, OrderedDictionary<string, string>? Parameters)> BuildAdsEvents(string eventName, string id, string reason)
    {
        // One clock reading serves the whole event, so the interval, the view time and a newly set
        // viewStartTime agree with each other.
        var now = NowMilliseconds;
        var interval = Seconds(now - startTime);
        // Chooses which counter of each pair is used. House-ad names do not carry this prefix, so
        // their cases go by adsType instead.
        var interstitial = eventName.StartsWith("interstitial_", StringComparison.Ordinal);
        var events = new List<(string, OrderedDictionary<string, string>?)>();
        var p = new OrderedDictionary<string, string>();

        switch (eventName)
        {
            // A request does not raise the placement number. Init sends one at start-up, which
            // reports "0" if no placement has been counted yet.
            case "interstitial_ads_request" or "reward_ads_request":
                p.Add("ads_id", id);
                p.Add("ads_number", AdsNumber(interstitial));
                p.Add("time_interval", interval);
                break;
            case "interstitial_ads_loaded" or "reward_ads_loaded" or "interstitial_ads_clicked" or "reward_ads_clicked":
                p.Add("ads_id", id);
                p.Add("ads_number", AdsNumber(interstitial));
                break;
            case "interstitial_ads_loaded_failed" or "reward_ads_loaded_failed":
                p.Add("ads_id", id);
                p.Add("ads_number", AdsNumber(interstitial));
                p.Add("failed_reason", reason);
                break;
            case "interstitial_ads_placement" or "reward_ads_placement":
                // Counted before the number is read, so the first placement reports "1". The
                // loaded, showed and closed events that follow repeat that number until the next
                // placement.
                CountPlacement(interstitial);
                p.Add("ads_number", AdsNumber(interstitial));
                p.Add("time_interval", interval);
                break;
            case "interstitial_ads_showed" or "reward_ads_showed":
                // Raised before ShowedOrClosed runs, so "ads_showed_times" includes this showing.
                if (interstitial) interstitial_show_times++;
                else reward_show_times++;
                p.Add("ads_id", id);
                p.Add("ads_number", AdsNumber(interstitial));
                p.Add("time_interval", interval);
                // Only the interstitial's own event names the placement here; the combined
                // "ads_showed" event names it for both kinds.
                if (interstitial) p.Add("ad_placement", showReason);
                events.Add(("ads_showed", ShowedOrClosed(id, interstitial, interval, rewarded: null)));
                break;
            case "interstitial_ads_show_failed" or "reward_ads_show_failed":
                p.Add("ads_id", id);
                p.Add("ads_number", AdsNumber(interstitial));
                p.Add("time_interval", interval);
                p.Add("failed_reason", reason);
                // The combined failure event gets no id, so the failed slot can be told only from
                // the event added last.
                events.Add(("ads_show_failed", ShowFailed(interstitial, interval, reason)));
                break;
            case "interstitial_ads_closed" or "reward_ads_closed":
                p.Add("ads_id", id);
                p.Add("ads_number", AdsNumber(interstitial));
                // The reward flag is read at the moment of closing, and for rewarded ads only;
                // null leaves "ad_rewarded" out for interstitials.
                events.Add(("ads_closed", ShowedOrClosed(id, interstitial, interval, rewarded: interstitial ? null : ReceiveReward())));
                break;
            case "quvo_vitial_image_showed" or "quvo_vitial_video_showed":
                // The clicked and closed cases subtract this moment to get "view_time", so the
                // showed event has to be sent before them.
                viewStartTime = now;
                HouseAd(p, id);
                break;
            case "quvo_vitial_image_clicked" or "quvo_vitial_video_clicked":
                // For a house ad the click raises the show counter, of the kind last requested;
                // other types raise neither. It must precede BackToGame, which reports the new
                // total.
                if (adsType == (int)AdsType.REWARDED) reward_show_times++;
                else if (adsType == (int)AdsType.INTERSTITIAL) interstitial_show_times++;
                HouseAd(p, id);
                p.Add("view_time", Seconds(now - viewStartTime));
                events.Add(("back_to_game_after_ads_out_app", BackToGame(interval)));
                break;
            case "quvo_vitial_image_closed" or "quvo_vitial_video_closed":
                HouseAd(p, id);
                p.Add("view_time", Seconds(now - viewStartTime));
                break;
            case "quvo_vitial_image_download_start" or "quvo_vitial_image_download_success"
                or "quvo_vitial_video_download_start" or "quvo_vitial_video_download_success":
                HouseAd(p, id);
                break;
            case "rc_complete" or "rc_timeout":
                // Both times count from startTime: a request sent after 2 seconds that ends after
                // 5.5 gives "2" and "5".
                p.Add("start_time", Seconds(configDownloadStartTime - startTime));
                p.Add("end_time", interval);
                break;
        }
        // A name without a case still goes out, with null parameters instead of an empty set.
        events.Add((eventName, p.Count == 0 ? null : p));
        return events;
    }

    /// <summary>
    /// Placement numbers start from zero with the service, while the click count is kept in
    /// Preferences and so goes on across runs. Interstitials return before reaching it.
    /// </summary>
    void CountPlacement(bool interstitial)
    {
        if (interstitial)
        {
            interstitial_number++;
            return;
        }
        reward_number++;
        if (showReason == SubAppClick) Preferences.SetInt("subapp_click_times", Preferences.GetInt("subapp_click_times") + 1);
    }

    /// <summary>
    /// Builds the shared part of "ads_showed" and "ads_closed". A null rewarded means the question
    /// does not apply, so the parameter is omitted rather than sent as "no".
    /// </summary>
    OrderedDictionary<string, string> ShowedOrClosed(string id, bool interstitial, string interval, bool? rewarded)
    {
        var p = new OrderedDictionary<string, string>
        {
            ["ads_id"] = id,
            ["ads_number"] = AdsNumber(interstitial),
            ["time_interval"] = interval,
            ["ad_placement"] = showReason,
            ["ads_showed_times"] = ShowedTimes(interstitial),
            ["sub_app_id"] = SubAppId,
        };
        AddTimes(p);
        if (rewarded is { } yes) p.Add("ad_rewarded", yes ? "yes" : "no");
        return p;
    }

    OrderedDictionary<string, string> ShowFailed(bool interstitial, string interval, string reason)
    {
        var p = new OrderedDictionary<string, string>
        {
            ["ads_number"] = AdsNumber(interstitial),
            ["time_interval"] = interval,
            ["failed_reason"] = reason,
            ["ad_placement"] = showReason,
            ["sub_app_id"] = SubAppId,
        };
        AddTimes(p);
        return p;
    }

    OrderedDictionary<string, string> BackToGame(string interval)
    {
        var p = new OrderedDictionary<string, string>
        {
            ["ads_id"] = quvo_ads_id,
            ["time_interval"] = interval,
            ["ad_placement"] = showReason,
            ["sub_app_id"] = SubAppId,
        };
        // The event name tells picture from video but not the ad kind, so adsType decides. For any
        // other type both counters are left out.
        if (adsType is (int)AdsType.REWARDED or (int)AdsType.INTERSTITIAL)
        {
            var interstitial = adsType == (int)AdsType.INTERSTITIAL;
            p.Add("ads_number", AdsNumber(interstitial));
            p.Add("ads_showed_times", ShowedTimes(interstitial));
        }
        AddTimes(p);
        return p;
    }

    void HouseAd(OrderedDictionary<string, string> p, string id)
    {
        // The event's id argument is the medium's id and goes under "name"; "ads_id" carries the
        // identity built when the service was created.
        p.Add("ads_id", quvo_ads_id);
        p.Add("name", id);
    }

    void AddTimes(OrderedDictionary<string, string> p)
    {
        if (showReason == SubAppClick) p.Add("times", Decimal(Preferences.GetInt("subapp_click_times")));
    }

    string AdsNumber(bool interstitial) => Decimal(interstitial ? interstitial_number : reward_number);

    string ShowedTimes(bool interstitial) => Decimal(interstitial ? interstitial_show_times : reward_show_times);

    static string SubAppId => Preferences.GetString("sub_app_id", "");

    /// <summary>
    /// Integer division drops the fraction, so 1999 milliseconds become "1".
    /// </summary>
    static string Seconds(long milliseconds) => Decimal(milliseconds / 1000);

    /// <summary>
    /// The invariant culture keeps numbers in the same form whatever the device language.
    /// </summary>
    static string Decimal(long value) => value.ToString(CultureInfo.InvariantCulture);
}
