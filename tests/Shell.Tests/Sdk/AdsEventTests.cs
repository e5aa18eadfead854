/*
 * Checks which analytics events SDKManager.SendEvent records for a given event name, with which
 * parameters in which order, and which counters it moves. The constructor builds a host, fixes the
 * clock and gives the manager known counters, so whole event strings can be compared literally.
 * The theory sets the show reason, ad type and reward answer, sends one event, then compares the
 * host's journal and the counters; the fact sends three events in a row. xUnit builds a new
 * instance for each case, so the constructor sets the counters again before the next one.
 */
using Engine.App;
using Shell.Sdk;

namespace Shell.Tests.Sdk;

public sealed class AdsEventTests : IDisposable
{
    const long Start = 1_700_000_000_000;
    /// <summary>
    /// 65.9 seconds after the start. The extra 900 ms shows that intervals are cut to whole seconds
    /// and not rounded: 65,900 ms is expected as time_interval=65.
    /// </summary>
    const long Now = Start + 65_900;
    /// <summary>
    /// The ads_id expected in the quvo_vitial events and in back_to_game_after_ads_out_app. The id
    /// given to SendEvent goes into the name parameter of the quvo_vitial events instead.
    /// </summary>
    const string House = "QRIX207GP-Phone-Vitial-v1.0.0";

    readonly ShellHost _host = new(RuntimePlatform.Android);
    readonly SDKManager _sdk;

    /// <summary>
    /// Gives the same instant at each call, so the intervals depend only on the start times set
    /// below and not on how long a test runs.
    /// </summary>
    sealed class FixedClock(long milliseconds) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeMilliseconds(milliseconds);
    }

    public AdsEventTests()
    {
        // Must come before the first event: on Android, events sent before the service is ready
        // are dropped and the journal would stay empty.
        _host.ReadyAnalytics();
        _sdk = SDKManager.Instance;
        _sdk.Clock = new FixedClock(Now);
        _sdk.startTime = Start;
        // 7.9 seconds before Now, which the clicked and closed house ad cases expect as
        // view_time=7.
        _sdk.viewStartTime = Now - 7_900;
        // 3.999 seconds after the start, expected as start_time=3 in the rc_ events. Their
        // end_time is Now measured from the same start, so 65.
        _sdk.configDownloadStartTime = Start + 3_999;
        _sdk.quvo_ads_id = House;
        // These four counters and the stored click count below all differ (2, 5, 1, 3, 4), so a
        // value read from the wrong counter, or a wrong counter raised, shows up in the expected
        // strings.
        _sdk.interstitial_number = 2;
        _sdk.reward_number = 5;
        _sdk.interstitial_show_times = 1;
        _sdk.reward_show_times = 3;
        Preferences.SetString("sub_app_id", "puzzle");
        Preferences.SetInt("subapp_click_times", 4);
    }

    public void Dispose() => _host.Dispose();

    // Counters after the call: interstitial_number/reward_number/interstitial_show_times/reward_show_times/subapp_click_times.
    [Theory]
    [InlineData("interstitial_ads_request", "subapp_click", AdsType.REWARDED, false, "2/5/1/3/4",
        "interstitial_ads_request(ads_id=unit-1,ads_number=2,time_interval=65)")]
    [InlineData("reward_ads_request", "subapp_click", AdsType.REWARDED, false, "2/5/1/3/4",
        "reward_ads_request(ads_id=unit-1,ads_number=5,time_interval=65)")]
    [InlineData("interstitial_ads_loaded", "subapp_click", AdsType.REWARDED, false, "2/5/1/3/4",
        "interstitial_ads_loaded(ads_id=unit-1,ads_number=2)")]
    [InlineData("reward_ads_loaded_failed", "subapp_click", AdsType.REWARDED, false, "2/5/1/3/4",
        "reward_ads_loaded_failed(ads_id=unit-1,ads_number=5,failed_reason=no_fill)")]
    [InlineData("interstitial_ads_placement", "subapp_click", AdsType.REWARDED, false, "3/5/1/3/4",
        "interstitial_ads_placement(ads_number=3,time_interval=65)")]
    [InlineData("reward_ads_placement", "subapp_click", AdsType.REWARDED, false, "2/6/1/3/5",
        "reward_ads_placement(ads_number=6,time_interval=65)")]
    [InlineData("reward_ads_placement", "level_end", AdsType.REWARDED, false, "2/6/1/3/4",
        "reward_ads_placement(ads_number=6,time_interval=65)")]
    [InlineData("interstitial_ads_showed", "subapp_click", AdsType.INTERSTITIAL, false, "2/5/2/3/4",
        "ads_showed(ads_id=unit-1,ads_number=2,time_interval=65,ad_placement=subapp_click,ads_showed_times=2,sub_app_id=puzzle,times=4)"
        + " | interstitial_ads_showed(ads_id=unit-1,ads_number=2,time_interval=65,ad_placement=subapp_click)")]
    [InlineData("reward_ads_showed", "level_end", AdsType.REWARDED, false, "2/5/1/4/4",
        "ads_showed(ads_id=unit-1,ads_number=5,time_interval=65,ad_placement=level_end,ads_showed_times=4,sub_app_id=puzzle)"
        + " | reward_ads_showed(ads_id=unit-1,ads_number=5,time_interval=65)")]
    [InlineData("interstitial_ads_show_failed", "subapp_click", AdsType.INTERSTITIAL, false, "2/5/1/3/4",
        "ads_show_failed(ads_number=2,time_interval=65,failed_reason=no_fill,ad_placement=subapp_click,sub_app_id=puzzle,times=4)"
        + " | interstitial_ads_show_failed(ads_id=unit-1,ads_number=2,time_interval=65,failed_reason=no_fill)")]
    [InlineData("reward_ads_show_failed", "level_end", AdsType.REWARDED, false, "2/5/1/3/4",
        "ads_show_failed(ads_number=5,time_interval=65,failed_reason=no_fill,ad_placement=level_end,sub_app_id=puzzle)"
        + " | reward_ads_show_failed(ads_id=unit-1,ads_number=5,time_interval=65,failed_reason=no_fill)")]
    [InlineData("reward_ads_clicked", "subapp_click", AdsType.REWARDED, false, "2/5/1/3/4",
        "reward_ads_clicked(ads_id=unit-1,ads_number=5)")]
    [InlineData("interstitial_ads_closed", "level_end", AdsType.INTERSTITIAL, true, "2/5/1/3/4",
        "ads_closed(ads_id=unit-1,ads_number=2,time_interval=65,ad_placement=level_end,ads_showed_times=1,sub_app_id=puzzle)"
        + " | interstitial_ads_closed(ads_id=unit-1,ads_number=2)")]
    [InlineData("reward_ads_closed", "subapp_click", AdsType.REWARDED, true, "2/5/1/3/4",
        "ads_closed(ads_id=unit-1,ads_number=5,time_interval=65,ad_placement=subapp_click,ads_showed_times=3,sub_app_id=puzzle,times=4,ad_rewarded=yes)"
        + " | reward_ads_closed(ads_id=unit-1,ads_number=5)")]
    [InlineData("reward_ads_closed", "level_end", AdsType.REWARDED, false, "2/5/1/3/4",
        "ads_closed(ads_id=unit-1,ads_number=5,time_interval=65,ad_placement=level_end,ads_showed_times=3,sub_app_id=puzzle,ad_rewarded=no)"
        + " | reward_ads_closed(ads_id=unit-1,ads_number=5)")]
    [InlineData("quvo_vitial_image_showed", "subapp_click", AdsType.REWARDED, false, "2/5/1/3/4",
        "quvo_vitial_image_showed(ads_id=" + House + ",name=unit-1)")]
    [InlineData("quvo_vitial_video_clicked", "subapp_click", AdsType.REWARDED, false, "2/5/1/4/4",
        "back_to_game_after_ads_out_app(ads_id=" + House + ",time_interval=65,ad_placement=subapp_click,sub_app_id=puzzle,ads_number=5,ads_showed_times=4,times=4)"
        + " | quvo_vitial_video_clicked(ads_id=" + House + ",name=unit-1,view_time=7)")]
    [InlineData("quvo_vitial_image_clicked", "level_end", AdsType.INTERSTITIAL, false, "2/5/2/3/4",
        "back_to_game_after_ads_out_app(ads_id=" + House + ",time_interval=65,ad_placement=level_end,sub_app_id=puzzle,ads_number=2,ads_showed_times=2)"
        + " | quvo_vitial_image_clicked(ads_id=" + House + ",name=unit-1,view_time=7)")]
    [InlineData("quvo_vitial_image_clicked", "level_end", AdsType.BANNER, false, "2/5/1/3/4",
        "back_to_game_after_ads_out_app(ads_id=" + House + ",time_interval=65,ad_placement=level_end,sub_app_id=puzzle)"
        + " | quvo_vitial_image_clicked(ads_id=" + House + ",name=unit-1,view_time=7)")]
    [InlineData("quvo_vitial_video_closed", "subapp_click", AdsType.REWARDED, false, "2/5/1/3/4",
        "quvo_vitial_video_closed(ads_id=" + House + ",name=unit-1,view_time=7)")]
    [InlineData("quvo_vitial_video_download_start", "subapp_click", AdsType.REWARDED, false, "2/5/1/3/4",
        "quvo_vitial_video_download_start(ads_id=" + House + ",name=unit-1)")]
    [InlineData("quvo_vitial_image_download_success", "subapp_click", AdsType.REWARDED, false, "2/5/1/3/4",
        "quvo_vitial_image_download_success(ads_id=" + House + ",name=unit-1)")]
    [InlineData("rc_timeout", "subapp_click", AdsType.REWARDED, false, "2/5/1/3/4",
        "rc_timeout(start_time=3,end_time=65)")]
    [InlineData("rc_complete", "subapp_click", AdsType.REWARDED, false, "2/5/1/3/4",
        "rc_complete(start_time=3,end_time=65)")]
    [InlineData("some_other_event", "subapp_click", AdsType.REWARDED, false, "2/5/1/3/4",
        "some_other_event()")]
    public void Each_event_name_sends_its_parameters_in_order_and_updates_its_counters(
        string eventName, string showReason, AdsType adsType, bool rewarded, string counters, string sent)
    {
        // The reason matters twice. Only subapp_click adds the times parameter, and
        // reward_ads_placement raises the stored click count from 4 to 5 for subapp_click but
        // leaves it at 4 for level_end.
        _sdk.showReason = showReason;
        // Decides the counters where the event name does not. For a house ad click, REWARDED
        // raises reward_show_times from 3 to 4, INTERSTITIAL raises interstitial_show_times from 1
        // to 2, and BANNER raises neither and leaves out ads_number and ads_showed_times.
        _sdk.adsType = (int)adsType;
        // The answer is expected only in the ads_closed event of a rewarded ad, as ad_rewarded=yes
        // or no. The interstitial_ads_closed case answers true and still expects no such
        // parameter.
        _sdk.ReceiveReward = () => rewarded;

        // Both texts are passed in each case, so the expected strings also prove where they are
        // left out: no_fill may appear only in the failed events. Counters are raised before the
        // event is built, so interstitial_ads_placement starts from 2 and sends ads_number=3.
        _sdk.SendEvent(eventName, "unit-1", "no_fill");

        // One joined string makes an extra, missing or swapped event fail. Where two events are
        // sent, the general one, such as ads_showed, has to come before the one named by the
        // caller.
        Assert.Equal(sent, string.Join(" | ", _host.JournalShapes()));
        Assert.Equal(counters, string.Join("/", _sdk.interstitial_number, _sdk.reward_number, _sdk.interstitial_show_times,
            _sdk.reward_show_times, Preferences.GetInt("subapp_click_times")));
    }

    [Fact]
    public void A_house_ad_shown_starts_its_view_time_and_events_of_one_frame_go_out_in_call_order()
    {
        // No frame is stepped between these calls or before the check, so the journal has to hold
        // the events in call order without help from the frame loop.
        _sdk.SendEvent("quvo_vitial_image_showed", "pic-rank1", "");
        _sdk.SendEvent("quvo_vitial_image_closed", "pic-rank1", "");
        _sdk.SendEvent("reward_ads_placement", "", "");

        // The constructor set this 7.9 seconds back. The showed event moves it to the current
        // time, which is why the closed event reports view_time=0 and not 7.
        Assert.Equal(Now, _sdk.viewStartTime);
        Assert.Equal(
            ["quvo_vitial_image_showed(ads_id=" + House + ",name=pic-rank1)", "quvo_vitial_image_closed(ads_id=" + House + ",name=pic-rank1,view_time=0)",
             "reward_ads_placement(ads_number=6,time_interval=65)"],
            _host.JournalShapes());
    }
}
