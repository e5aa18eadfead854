/*
 * Exercises the network ad slots against the fixture's ad server, from loading and failing through
 * showing, paying, clicking and reloading. xUnit builds a new instance for each test case, so each
 * run gets its own fixture and disposes of it afterwards. A test publishes the remote settings,
 * initialises the manager, then steps the fixture until a slot reaches the wanted state, because
 * loads finish only as frames pass. Results are read from the slots, from the logged lines with
 * their times, and from the recorded analytics events. Ads are closed or clicked by tapping screen
 * positions rather than by calling the ad code.
 */
using ContentServer;
using Platform.Ads;
using Shell.Sdk;

namespace Shell.Tests.Sdk;

public sealed class AdSlotTests : IDisposable
{
    readonly SdkFixture _sdk = new();

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// The server settings, the picture and the document must all be in place before Init, which
    /// starts the work that reads them. The remote argument is a fragment of JSON members that goes
    /// into the document, so its quotes are part of it. A null noFill becomes an empty list,
    /// meaning that only fillRate decides whether a request is filled. The countdown is fixed at 3
    /// seconds, and tests that wait for a reward rely on that.
    /// </summary>
    SDKManager Start(string remote, double fillRate = 1, string[]? noFill = null)
    {
        _sdk.Server.SetAds(new AdServerSettings { FillRate = fillRate, Countdown = 3, NoFillUnits = noFill ?? [] });
        _sdk.Publish("ads/creatives/bear.png", SdkFixture.Png(64, 36));
        _sdk.Publish(SdkFixture.DocumentPath, SdkFixture.Document(remote));
        var manager = SDKManager.Instance;
        manager.Init();
        return manager;
    }

    [Fact]
    public void Failed_slots_queue_in_failList_and_reload_one_per_period_oldest_first()
    {
        // A fill rate of 0 makes each request fail, and the timer of 4 is the reload period in
        // seconds that is measured below. Ids are written as platform, dash, id, so ADMOB-a
        // becomes slot id a.
        var manager = Start("\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-a,ADMOB-b\",\"PHONE_REWARDED_IDS\":\"ADMOB-r\",\"INTERSTITIAL_REWARDED_TIMER\":4", fillRate: 0);
        var slots = manager.applovin;
        _sdk.StepUntil(() => slots.failList.Count == 2);

        Assert.Equal(["a", "b"], slots.failList);
        // The rewarded slot is registered but still waiting, because this test does not call
        // LoadRewardAds.
        Assert.Equal([AdsStatus.Fail, AdsStatus.Fail, AdsStatus.Wait], slots.adsList.Select(s => s.status));
        Assert.Equal(["interstitial_ads_loaded_failed(ads_id=a,ads_number=0,failed_reason=No fill)"],
            _sdk.Events.Where(e => e.StartsWith("interstitial_ads_loaded_failed(ads_id=a", StringComparison.Ordinal)));

        // A slot that fails again while another id heads the list is listed twice.
        slots.LoadAds(1);
        // Index 1 is b, whose first failure is still queued behind a, so this waits for the third
        // entry.
        _sdk.StepUntil(() => slots.failList.Count == 3);
        Assert.Equal(["a", "b", "b"], slots.failList);

        _sdk.StepUntil(() => _sdk.TimesOf("SDKManage Load Fail Ads ").Count == 3, 2_000);
        var registered = _sdk.TimesOf("SDKManage init LoadAds 0")[0];
        var reloads = _sdk.Lines.Where(l => l.Line.StartsWith("SDKManage Load Fail Ads ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["a", "b", "b"], reloads.Select(l => l.Line["SDKManage Load Fail Ads ".Length..]));
        // The first reload is timed from the first load at registration, one period later. The
        // wider upper bound leaves room for the initial failure to arrive, while the later gaps
        // run from reload to reload.
        Assert.InRange(reloads[0].Time - registered, 3.95, 4.1);
        Assert.InRange(reloads[1].Time - reloads[0].Time, 3.95, 4.05);
        Assert.InRange(reloads[2].Time - reloads[1].Time, 3.95, 4.05);
        // The counts match the reload lines of each id, one for a and two for b. The direct
        // LoadAds(1) above adds nothing to them.
        Assert.Equal(1, slots.adsList[0].tryCount);
        Assert.Equal(2, slots.adsList[1].tryCount);
    }

    [Fact]
    public void Interstitials_load_at_registration_and_rewarded_ads_two_seconds_after_LoadRewardAds()
    {
        // The entry without a dash has no platform to split off, so it is logged and dropped,
        // leaving three slots at indexes 0 to 2.
        var manager = Start("\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-i\",\"PHONE_REWARDED_IDS\":\"ADMOB-r1,nodash,ADMOB-r2\"");
        manager.LoadRewardAds();
        _sdk.StepUntil(() => manager.applovin.adsList.Count(s => s.status == AdsStatus.Ready) == 3);

        Assert.Equal(["i", "r1", "r2"], manager.applovin.adsList.Select(s => s.id));
        Assert.Equal("ADMOB", manager.applovin.adsList[1].platform);
        Assert.Contains(_sdk.Lines, l => l.Line.Contains("ad id without a platform tag, skipped: \"nodash\""));
        var interstitial = _sdk.TimesOf("SDKManage init LoadAds 0")[0];
        var rewarded = _sdk.TimesOf("SDKManage init LoadAds 1")[0];
        var second = _sdk.TimesOf("SDKManage init LoadAds 2")[0];
        // LoadRewardAds was called straight after Init, so the time of the interstitial load
        // serves as the start of its two-second delay. The second rewarded slot follows one second
        // after the first, so the two are not requested together.
        Assert.InRange(rewarded - interstitial, 2.0, 2.2);
        Assert.InRange(second - rewarded, 1.0, 1.05);
        Assert.Empty(manager.applovin.failList);
    }

    // Close after the countdown (paid) or before it.
    [Theory]
    [InlineData(true, "yes")]
    [InlineData(false, "no")]
    public void A_rewarded_network_ad_pays_only_after_its_countdown_and_reloads_after_closing(bool waitCountdown, string rewarded)
    {
        var manager = Start("\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-i\",\"PHONE_REWARDED_IDS\":\"ADMOB-r\"");
        manager.LoadRewardAds();
        _sdk.StepUntil(() => manager.applovin.FindAdsById("r")?.status == AdsStatus.Ready);
        var answers = new List<bool>();
        var before = _sdk.Events.Count;

        manager.ShowAds((int)AdsType.REWARDED, "level_end", answers.Add);
        // Against a countdown of 3 seconds, 3.2 is just past the end and 1 is well before it.
        _sdk.StepSeconds(waitCountdown ? 3.2 : 1);
        Assert.True(AdScreen.IsShowing);
        _sdk.Host.Host.Input.Tap(AdScreen.CloseCentre!.Value);
        _sdk.StepUntil(() => answers.Count == 1);

        // The callback receives true in both cases, since it tells that the ad was shown and
        // closed, not that it paid. The payment is read from lastRewarded, and receiveReward must
        // be back to false once the close is handled.
        Assert.Equal([true], answers);
        Assert.False(AdScreen.IsShowing);
        Assert.False(manager.applovin.receiveReward);
        Assert.Equal(waitCountdown, manager.applovin.lastRewarded);
        var shown = _sdk.Names.Skip(before).ToList();
        // Closing early leaves out both showed events. Take cuts the list to the expected length,
        // so events of the reload that follows cannot disturb the comparison.
        Assert.Equal(waitCountdown
            ? ["reward_ads_placement", "ads_showed", "reward_ads_showed", "ads_closed", "reward_ads_closed"]
            : ["reward_ads_placement", "ads_closed", "reward_ads_closed"], shown.Take(waitCountdown ? 5 : 3));
        Assert.Contains(_sdk.Events.Skip(before), e => e.StartsWith("ads_closed(", StringComparison.Ordinal) && e.EndsWith("ad_rewarded=" + rewarded + ")", StringComparison.Ordinal));
        // Ready alone could still describe the ad just shown, so the second loaded event is
        // required as proof of a new load.
        _sdk.StepUntil(() => manager.applovin.FindAdsById("r")?.status == AdsStatus.Ready && _sdk.Count("reward_ads_loaded") == 2);
    }

    // Two interstitial ids, one never filled: its reload every period touches neither the ad on
    // screen nor the other slot's loaded ad.
    [Fact]
    public void A_failing_slots_reload_leaves_the_ad_on_screen_and_the_other_slots_loaded_ad_alone()
    {
        // Only a is refused, so b loads normally while a comes round again every 2 seconds.
        var manager = Start("\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-a,ADMOB-b\",\"INTERSTITIAL_REWARDED_TIMER\":2", noFill: ["a"]);
        var slots = manager.applovin;
        _sdk.StepUntil(() => slots.FindAdsById("b")?.status == AdsStatus.Ready && slots.failList.Count == 1);

        // A period passes with "a" failing again: "b" can still be shown.
        _sdk.StepUntil(() => _sdk.TimesOf("SDKManage Load Fail Ads a").Count == 1 && slots.failList.Count == 1, 2_000);
        _sdk.Host.Host.Step(5);
        var answers = new List<bool>();
        manager.ShowAds((int)AdsType.INTERSTITIAL, "menu", answers.Add);
        Assert.True(AdScreen.IsShowing);

        // Two more periods while the ad is on screen.
        _sdk.StepUntil(() => _sdk.TimesOf("SDKManage Load Fail Ads a").Count == 3, 2_000);
        _sdk.Host.Host.Step(5);
        Assert.True(AdScreen.IsShowing);
        _sdk.Host.Host.Input.Tap(AdScreen.CloseCentre!.Value);
        _sdk.StepUntil(() => answers.Count == 1);

        Assert.Equal([true], answers);
        // The id in the event proves that b was the ad on screen, although a comes first in the
        // list.
        Assert.Contains("interstitial_ads_closed(ads_id=b,ads_number=1)", _sdk.Events);
    }

    [Fact]
    public void A_rewarded_house_ad_reward_does_not_leak_into_a_later_network_ads_close()
    {
        var manager = Start("\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-i\",\"PHONE_REWARDED_IDS\":\"ADMOB-r\"");
        manager.LoadRewardAds();
        _sdk.StepUntil(() => manager.applovin.FindAdsById("r")?.status == AdsStatus.Ready);
        // A rewarded house ad watched to its end has paid before.
        var video = new FakeVideo();
        VitialManager.VideoFactory = _ => video;
        Directory.CreateDirectory(manager.fileDir + "/vitial");
        File.WriteAllBytes(manager.fileDir + "/vitial/fox.png", SdkFixture.Png());
        var saved = manager.vitialList;
        // The entry needs both exist flags and a remaining showing to be eligible, and its picture
        // was written to disk just above.
        manager.vitialList = [new VitialStruct { image_name = "fox.png", video_name = "fox.mp4", image_exist = true, video_exist = true, leftFrequency = 3, rank = 1 }];
        VitialManager.CreateVitialAd((int)AdsType.REWARDED, null);
        video.End();
        Engine.Core.SceneObject.Find("vitialCanvas(Clone)")!.GetComponent<VitialManager>()!.OnClose();
        // A true left over from the house ad is the precondition of this test. If the network ad
        // did not reset it, the early close below would report yes.
        Assert.True(manager.applovin.lastRewarded);
        manager.vitialList = saved;
        var answers = new List<bool>();

        // The network ad is closed before its countdown: it has not paid.
        manager.ShowAds((int)AdsType.REWARDED, "level_end", answers.Add);
        _sdk.StepSeconds(1);
        _sdk.Host.Host.Input.Tap(AdScreen.CloseCentre!.Value);
        _sdk.StepUntil(() => answers.Count == 1);

        // The first ads_closed event belongs to the house ad and the second to the network ad,
        // because events are recorded in order.
        var closed = _sdk.Events.Where(e => e.StartsWith("ads_closed(", StringComparison.Ordinal)).ToList();
        Assert.EndsWith("ad_rewarded=yes)", closed[0]);
        Assert.EndsWith("ad_rewarded=no)", closed[1]);
        Assert.False(manager.applovin.lastRewarded);
    }

    [Fact]
    public void A_tap_on_a_network_ad_reports_the_click_and_opens_its_store_page()
    {
        var manager = Start("\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-i\"");
        _sdk.StepUntil(() => manager.applovin.FindAdsById("i")?.status == AdsStatus.Ready);

        manager.ShowAds((int)AdsType.INTERSTITIAL, "menu", null);
        _sdk.Host.Host.Step(2);
        _sdk.Host.Host.Input.Tap(AdScreen.PictureCentre!.Value);
        _sdk.Host.Host.Step(2);

        Assert.Equal(["market://details?id=com.studio.bear"], _sdk.Host.Opened);
        Assert.Contains("interstitial_ads_clicked(ads_id=i,ads_number=1)", _sdk.Events);
        // The click does not close the ad, so the player finds it still there after the store
        // page.
        Assert.True(AdScreen.IsShowing);
    }

    [Fact]
    public void A_second_ad_while_one_is_on_screen_fails_to_display_and_takes_over_the_callback()
    {
        var manager = Start("\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-i\",\"PHONE_REWARDED_IDS\":\"ADMOB-r\"");
        manager.LoadRewardAds();
        _sdk.StepUntil(() => manager.applovin.adsList.All(s => s.status == AdsStatus.Ready) && manager.applovin.adsList.Count == 2);
        var first = new List<bool>();
        var second = new List<bool>();

        manager.ShowAds((int)AdsType.INTERSTITIAL, "menu", first.Add);
        // The interstitial keeps the screen, but the callback is replaced at once. Closing the
        // interstitial therefore answers second, with true, and first never hears anything.
        manager.ShowAds((int)AdsType.REWARDED, "menu", second.Add);
        _sdk.Host.Host.Input.Tap(AdScreen.CloseCentre!.Value);
        _sdk.Host.Host.Step(2);

        Assert.Empty(first);
        Assert.Equal([true], second);
        // The elapsed time depends on the run, so its digits are replaced by 0 before the
        // comparison.
        Assert.Contains("reward_ads_show_failed(ads_id=r,ads_number=1,time_interval=0,failed_reason=)",
            _sdk.Events.Select(e => System.Text.RegularExpressions.Regex.Replace(e, "time_interval=\\d+", "time_interval=0")));
        Assert.Contains("interstitial_ads_closed(ads_id=i,ads_number=1)", _sdk.Events);
        // Both slots load again, the one that was closed and also the one that failed to display.
        _sdk.StepUntil(() => _sdk.Count("reward_ads_loaded") == 2 && _sdk.Count("interstitial_ads_loaded") == 2);
    }

    public enum Failure { NoServer, ServerDown, Garbage, Dropped }

    [Theory]
    [InlineData(Failure.NoServer, "No ad server configured")]
    [InlineData(Failure.ServerDown, "Ad server answered 503")]
    [InlineData(Failure.Garbage, "Ad server answer unreadable")]
    [InlineData(Failure.Dropped, "Network error: ")]
    public void Every_way_an_ad_request_fails_reaches_the_slot_as_a_load_failure(Failure failure, string reason)
    {
        // This case fails without a request to the server, so the network is replaced before Init.
        // The others keep the network and make the server misbehave through its settings.
        if (failure == Failure.NoServer) ApplovinManager.Network = new AdServerNetwork("");
        _sdk.Server.SetAds(new AdServerSettings
        {
            Failure = failure switch { Failure.ServerDown => AdFailure.Status, Failure.Garbage => AdFailure.Garbage, Failure.Dropped => AdFailure.Drop, _ => AdFailure.None },
        });
        _sdk.Publish(SdkFixture.DocumentPath, SdkFixture.Document("\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-i\""));
        var manager = SDKManager.Instance;
        manager.Init();

        _sdk.StepUntil(() => manager.applovin.failList.Count == 1);

        // The reason is matched only as a prefix, since a dropped connection adds its own wording
        // after the colon.
        Assert.Contains(_sdk.Events, e => e.StartsWith("interstitial_ads_loaded_failed(ads_id=i,ads_number=0,failed_reason=" + reason, StringComparison.Ordinal));
    }
}
