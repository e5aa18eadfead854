/*
 * Covers house ads, the fallback shown from local pictures and videos when no network ad is
 * available. HouseAdTests works offline with network ads switched off and plugs a FakeVideo into
 * the static video factory, so a test decides when the video ends or whether it fails. Entry
 * builds list items, ShowAds or CreateVitialAd puts one on screen, and Shown finds it in the scene
 * for the checks. The playback test uses the engine's player with a generated clip instead.
 * HouseAdLayoutTests checks how the video is scaled for different screen shapes.
 */
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Platform.Host;
using Shell.Sdk;
using SQLiteExtension;

namespace Shell.Tests.Sdk;

/// <summary>A video that prepares at once with a fixed size, or fails, and counts what it was asked.</summary>
public sealed class FakeVideo(bool fails = false) : IHouseAdVideo
{
    public int Plays;
    public int Stops;
    public string? Path;

    /// <summary>
    /// Filled in by the video factory in HouseAdTests with the object that carries the video
    /// picture, so a test can see it hidden when the video gives way to the end card.
    /// </summary>
    public SceneObject? Holder { get; set; }

    public event Action? EndReached;

    /// <summary>
    /// Calls back before returning, so by the time ShowAds returns the house ad is either running
    /// or already ended as failed. The target is not drawn to, and no file needs to exist at the
    /// path.
    /// </summary>
    public void Prepare(string path, RenderTexture target, Action<int, int> prepared, Action<string> failed)
    {
        Path = path;
        if (fails) failed("decoder exited");
        else prepared(640, 360);
    }

    public void Play() => Plays++;

    public void Stop() => Stops++;

    /// <summary>
    /// Stands for the clip reaching its end, at the moment the test chooses, and does nothing when
    /// nobody has subscribed.
    /// </summary>
    public void End() => EndReached?.Invoke();
}

public sealed class HouseAdTests : IDisposable
{
    readonly SdkFixture _sdk;
    readonly SDKManager _manager;
    /// <summary>
    /// The factory reads this field when a house ad is created, so a test can swap in another video
    /// as long as it does so before showing.
    /// </summary>
    FakeVideo _video = new();

    public HouseAdTests()
    {
        _sdk = new SdkFixture(offline: true);
        _manager = SDKManager.Instance;
        // With network ads off, ShowAds has only house ads to fall back on.
        _manager.thirdAdsOpen = false;
        VitialManager.VideoFactory = manager =>
        {
            _video.Holder = manager.videoImage?.SceneObject;
            return _video;
        };
        // Entry writes its pictures into this folder, which has to exist first.
        Directory.CreateDirectory(Path.Combine(_manager.fileDir, "vitial"));
    }

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// Writes a real 32 x 18 picture but no video file, since the fake video does not read one. The
    /// image and video arguments set only the flags, so an entry with image false still has its
    /// picture on disk. The two links differ in their ending, which lets a test tell which one was
    /// opened.
    /// </summary>
    VitialStruct Entry(string name, int rank, int left = 3, bool image = true, bool video = true)
    {
        File.WriteAllBytes(Path.Combine(_manager.fileDir, "vitial", name + ".png"), SdkFixture.Png(32, 18));
        return new VitialStruct
        {
            image_name = name + ".png", video_name = name + ".mp4", image_exist = image, video_exist = video,
            rank = rank, frequency = 3, leftFrequency = left, store_id = "com.studio." + name,
            image_click_url = "market://details?id=com.studio." + name + "&from=image",
            video_click_url = "market://details?id=com.studio." + name + "&from=video",
        };
    }

    /// <summary>
    /// Accepts the cloned name as well as the plain template name, and gives null when no house ad
    /// is in the scene.
    /// </summary>
    VitialManager? Shown => SceneObject.Find("vitialCanvas(Clone)")?.GetComponent<VitialManager>() ?? SceneObject.Find("vitialCanvas")?.GetComponent<VitialManager>();

    [Fact]
    public void ShowAds_with_no_network_ad_falls_back_to_a_house_ad_that_runs_video_end_card_and_close()
    {
        _manager.vitialList = [Entry("fox", rank: 1)];
        var answers = new List<bool>();

        _manager.ShowAds((int)AdsType.REWARDED, "level_end", answers.Add);
        _sdk.Host.Host.Step(2);
        var house = Shown!;
        // The game's sound is muted for as long as the ad is up and returns to 1 after the close,
        // as checked further down.
        Assert.Equal(0f, Shell.Assets.AudioManager.Instance.volume);
        // One showing takes the count from 3 to 2, and the new value is also stored under a key
        // that ends with the entry's index.
        Assert.Equal(2, _manager.vitialList[0].leftFrequency);
        Assert.Equal(2, Preferences.GetInt("vitialLeftFrequency0"));
        Assert.False(house.closeleft!.SceneObject.ActiveSelf);
        // The skip control appears after five seconds, so 5.1 is just past that point.
        _sdk.StepSeconds(5.1);
        Assert.True(house.closeleft.SceneObject.ActiveSelf);
        _video.End();
        // One play came from the preparation and the second from the end of the clip, which starts
        // it again.
        Assert.Equal(2, _video.Plays);

        // During the video this opens the video link, hides the video and brings up the end card.
        house.GotoStore();
        // The end card (32 x 18) fills the 2340 x 1080 screen as far as its shape allows.
        Assert.Equal(60f, house.adImage!.Transform.LocalScale.X);
        Assert.Equal(1f, house.adImage.Color.A);
        Assert.True(house.btnClose!.SceneObject.ActiveSelf);
        Assert.Equal(house.adImage!.Transform, house.btnClose.Parent);
        Assert.False(_video.Holder!.ActiveSelf);
        house.OnClose();
        _sdk.Host.Host.Step(2);

        Assert.Equal([true], answers);
        // The ad paid because the video reached its end before the store was opened.
        Assert.True(_manager.applovin.lastRewarded);
        Assert.False(_manager.applovin.receiveReward);
        Assert.Null(Shown);
        Assert.Equal(1f, Shell.Assets.AudioManager.Instance.volume);
        Assert.Equal(["market://details?id=com.studio.fox&from=video"], _sdk.Host.Opened);
        // Interstitial request events are left out, so the list below holds only what the house ad
        // itself caused.
        var events = _sdk.Events.Where(e => !e.StartsWith("interstitial_ads_request", StringComparison.Ordinal)).ToList();
        const string id = "QRIX207GP-Phone-Vitial-v1.0.0";
        // The order matters as well as the content: the video is closed before the end card is
        // shown, and ads_closed with its reward flag comes before reward_ads_closed. Measured
        // times vary, so they are replaced by 0.
        Assert.Equal(
        [
            "ads_showed(ads_id=" + id + ",ads_number=0,time_interval=0,ad_placement=level_end,ads_showed_times=1,sub_app_id=)",
            "reward_ads_showed(ads_id=" + id + ",ads_number=0,time_interval=0)",
            "quvo_vitial_video_showed(ads_id=" + id + ",name=fox-rank1)",
            "back_to_game_after_ads_out_app(ads_id=" + id + ",time_interval=0,ad_placement=level_end,sub_app_id=,ads_number=0,ads_showed_times=2)",
            "quvo_vitial_video_clicked(ads_id=" + id + ",name=fox-rank1,view_time=0)",
            "quvo_vitial_video_closed(ads_id=" + id + ",name=fox-rank1,view_time=0)",
            "quvo_vitial_image_showed(ads_id=" + id + ",name=fox-rank1)",
            "reward_ads_clicked(ads_id=" + id + ",ads_number=0)",
            "quvo_vitial_image_closed(ads_id=" + id + ",name=fox-rank1,view_time=0)",
            "ads_closed(ads_id=" + id + ",ads_number=0,time_interval=0,ad_placement=level_end,ads_showed_times=2,sub_app_id=,ad_rewarded=yes)",
            "reward_ads_closed(ads_id=" + id + ",ads_number=0)",
        ], events.Select(e => System.Text.RegularExpressions.Regex.Replace(e, "(time_interval|view_time)=\\d+", "$1=0")));
    }

    public enum Missing { Template, List }

    [Theory]
    [InlineData(Missing.Template, AdsType.REWARDED, "reward_ads_show_failed")]
    [InlineData(Missing.List, AdsType.INTERSTITIAL, "interstitial_ads_show_failed")]
    public void Without_a_template_or_a_list_the_callback_gets_false_with_loaded_failed(Missing missing, AdsType type, string failed)
    {
        // The template lookup is replaced so that it finds nothing, while the list stays valid. In
        // the other case the list is null and the template is left alone.
        if (missing == Missing.Template) VitialManager.FindTemplate = static _ => null;
        _manager.vitialList = missing == Missing.List ? null : [Entry("fox", 1)];
        var answers = new List<bool>();

        _manager.ShowAds((int)type, "menu", answers.Add);

        Assert.Equal([false], answers);
        Assert.Contains(_sdk.Events, e => e.StartsWith(failed + "(ads_id=QRIX207GP-Phone-Vitial-v1.0.0,", StringComparison.Ordinal) && e.EndsWith("failed_reason=loaded_failed)", StringComparison.Ordinal));
        Assert.Null(Shown);
    }

    [Theory]
    [InlineData("English", "Ad failed to load, please try again later.")]
    [InlineData("ChineseSimplified", "广告加载失败，请稍后再试。")]
    public void With_nothing_eligible_the_player_sees_an_alert_and_the_callback_gets_false(string language, string alert)
    {
        // The language is a static setting that outlives the test, hence the reset in the finally
        // block even when an assertion fails.
        AppInfo.SystemLanguage = language;
        try
        {
            // Each entry breaks a different condition: no showings left, no video, no picture. The
            // ranks are equal, so rank plays no part.
            _manager.vitialList = [Entry("used", 1, left: 0), Entry("novideo", 1, video: false), Entry("noimage", 1, image: false)];
            var answers = new List<bool>();

            _manager.ShowAds((int)AdsType.INTERSTITIAL, "menu", answers.Add);

            Assert.Equal([false], answers);
            Assert.Equal(alert, AlertDialogs.Current);
            // The reason is empty here, unlike the loaded_failed given when the template or the
            // list is missing.
            Assert.Contains(_sdk.Events, e => e.StartsWith("interstitial_ads_show_failed(", StringComparison.Ordinal) && e.EndsWith("failed_reason=)", StringComparison.Ordinal));
        }
        finally
        {
            AppInfo.SystemLanguage = "English";
        }
    }

    [Fact]
    public void The_lowest_rank_wins_and_ties_are_drawn_evenly()
    {
        // The rank 2 entry loses to rank 1, and gone has rank 1 but no showings left, so the draw
        // is between a and b. The high counts keep those two eligible through the whole loop.
        _manager.vitialList = [Entry("r2", 2, left: 9999), Entry("a", 1, left: 9999), Entry("gone", 1, left: 0), Entry("b", 1, left: 9999)];
        // A fixed seed makes the draws repeatable.
        VitialManager.Random = new Random(1234);
        var chosen = new Dictionary<string, int>();

        for (var i = 0; i < 400; i++)
        {
            VitialManager.CreateVitialAd((int)AdsType.BANNER, null);
            var house = Shown!;
            var name = _manager.vitialList[house.selectIndex].image_name;
            chosen[name] = chosen.GetValueOrDefault(name) + 1;
            house.Close(true);
        }

        Assert.Equal(["a.png", "b.png"], chosen.Keys.Order());
        // An even draw gives about 200 of 400 with a standard deviation of 10, so the range allows
        // three deviations either way.
        Assert.InRange(chosen["a.png"], 170, 230);
        // Creating and closing the ad with no frame stepped in between uses up none of the
        // showings.
        Assert.Equal(9999, _manager.vitialList[1].leftFrequency);
    }

    [Fact]
    public void The_engine_video_plays_into_the_house_ad_repeats_at_its_end_and_stops_at_the_store()
    {
        VitialManager.VideoFactory = VitialManager.DefaultVideo;
        // The clip has to exist under the entry's video name before ShowAds, because the engine's
        // player opens the file.
        MakeClip(Path.Combine(_manager.fileDir, "vitial", "fox.mp4"));
        _manager.vitialList = [Entry("fox", 1)];

        _manager.ShowAds((int)AdsType.INTERSTITIAL, "menu", null);
        var house = Shown!;
        // Unlike the fake, this player needs time to prepare, and the ad becomes active only
        // afterwards.
        _sdk.StepUntil(() => house.ad!.SceneObject.ActiveSelf, 3_000);
        var player = house.videoPlayer!;
        Assert.Equal((160, 90), (house.videoImage!.Texture!.Width, house.videoImage.Texture.Height));
        Assert.Equal(2, _manager.vitialList[0].leftFrequency);
        _sdk.StepUntil(() => player.Time > 0.5, 3_000);
        var firstPass = player.Time;
        // The clip lasts one second, so a play time that falls by more than 0.3 can only mean that
        // it started over, for example from 0.55 to below 0.25.
        _sdk.StepUntil(() => player.IsPlaying && player.Time < firstPass - 0.3, 3_000);

        house.GotoStore();

        Assert.False(player.IsPlaying);
        Assert.False(player.SceneObject.ActiveSelf);
        // Repeats of the clip belong to the same showing, so the count stays at 2.
        Assert.Equal(2, _manager.vitialList[0].leftFrequency);
        house.OnClose();
    }

    /// <summary>
    /// Needs ffmpeg on the path and makes one second of a single colour at ten frames a second,
    /// small enough to decode quickly.
    /// </summary>
    static void MakeClip(string path)
    {
        var start = new System.Diagnostics.ProcessStartInfo("ffmpeg") { RedirectStandardError = true };
        foreach (var a in new[] { "-nostdin", "-y", "-loglevel", "error", "-f", "lavfi", "-i", "color=c=0xFF9650:s=160x90:r=10:d=1", "-c:v", "libx264", "-pix_fmt", "yuv420p", path })
            start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Error output is read to its end before waiting, as a full pipe would otherwise block
        // ffmpeg and the wait would not return.
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    // The decoder fails at once, or there is no player at all: no showing is reported or counted.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_that_cannot_play_ends_the_house_ad_as_failed_without_a_showing(bool playerExists)
    {
        _video = new FakeVideo(fails: true);
        if (!playerExists) VitialManager.VideoFactory = _ => null;
        _manager.vitialList = [Entry("fox", 1)];
        var answers = new List<bool>();
        var before = _sdk.Events.Count;

        // The failure is handled inside this call, so the checks need no frames to pass.
        _manager.ShowAds((int)AdsType.REWARDED, "menu", answers.Add);

        Assert.Equal([false], answers);
        Assert.Null(Shown);
        // A showing is counted only once the video can play, so the entry keeps all 3.
        Assert.Equal(3, _manager.vitialList[0].leftFrequency);
        Assert.Equal(["ads_show_failed", "reward_ads_show_failed"], _sdk.Names.Skip(before));
        Assert.False(_manager.applovin.lastRewarded);
    }

    // The control shown five seconds in skips the video, and so does the back key before it shows: it
    // pays only when the video had played to its end, however early it was skipped.
    [Theory]
    [InlineData(5.1, false, false, "no")]
    [InlineData(5.1, true, false, "yes")]
    [InlineData(1.0, false, true, "no")]
    [InlineData(1.0, true, true, "yes")]
    public void Skipping_a_rewarded_house_ad_pays_only_after_its_video_played_to_the_end(double seconds, bool watchedToEnd, bool escape, string rewarded)
    {
        _manager.vitialList = [Entry("fox", 1)];
        var answers = new List<bool>();
        _manager.ShowAds((int)AdsType.REWARDED, "level_end", answers.Add);
        var house = Shown!;
        _sdk.StepSeconds(seconds);
        if (watchedToEnd) _video.End();
        // At 1.0 seconds the control is still hidden, which makes the back key the only way out in
        // those cases.
        Assert.Equal(seconds > 5, house.closeleft!.SceneObject.ActiveSelf);
        var before = _sdk.Events.Count;

        if (escape) _sdk.Host.Host.Input.PressKey(Engine.Input.Key.Escape);
        else house.closeleft.SceneObject.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
        _sdk.Host.Host.Step(2);

        Assert.Equal([true], answers);
        Assert.Null(Shown);
        Assert.Equal(watchedToEnd, _manager.applovin.lastRewarded);
        Assert.False(_manager.applovin.receiveReward);
        var shapes = _sdk.Events.Skip(before).ToList();
        // Skipping goes straight to the close, with no end card and no store click in between.
        Assert.Equal(["quvo_vitial_video_closed", "ads_closed", "reward_ads_closed"], shapes.Select(e => e[..e.IndexOf('(')]));
        Assert.EndsWith("ad_rewarded=" + rewarded + ")", shapes[1]);
    }

    [Fact]
    public void A_tap_on_the_end_card_opens_the_picture_link_and_with_sound_off_the_volumes_stay_at_zero()
    {
        // The stored setting has to be off before the ad opens, so that closing it leaves the
        // volume at 0 instead of bringing it back to 1.
        SQLite.Instance.SetValue("mainapp", "audioToggle", false);
        _manager.vitialList = [Entry("fox", 1)];
        var answers = new List<bool>();
        _manager.ShowAds((int)AdsType.INTERSTITIAL, "menu", answers.Add);
        var house = Shown!;

        house.GotoStore();
        // The first call leaves the video for the end card through the video link. The second acts
        // as a tap on that card: it opens the picture link and also ends the ad, so the callback
        // arrives without OnClose.
        house.GotoStore();

        Assert.Equal([true], answers);
        Assert.Equal(["market://details?id=com.studio.fox&from=video", "market://details?id=com.studio.fox&from=image"], _sdk.Host.Opened);
        Assert.Equal(0f, Shell.Assets.AudioManager.Instance.volume);
        Assert.Contains(_sdk.Events, e => e.StartsWith("quvo_vitial_image_clicked(", StringComparison.Ordinal));
    }
}

public sealed class HouseAdLayoutTests
{
    // Screen width x height and the video's scale: R = height / width.
    [Theory]
    [InlineData(1000, 661, 1.35f)]
    [InlineData(1000, 660, 1.1f)]
    [InlineData(1000, 500, 1.1f)]
    [InlineData(1000, 490, 1.3f)]
    [InlineData(1080, 2340, 1.35f)]
    public void The_video_scale_follows_the_screen_shape(int width, int height, float scale)
    {
        using var sdk = new SdkFixture(offline: true, screenWidth: width, screenHeight: height);
        var template = VitialManager.FindTemplate(VitialManager.TemplateName)!;

        var house = SceneObject.Instantiate(template).GetComponent<VitialManager>()!;

        // The ratios are 0.661, 0.66, 0.5, 0.49 and about 2.17. Both 0.66 and 0.5 belong to the
        // middle band with scale 1.1, above it the scale is 1.35 and below it 1.3. Creating the
        // object is enough to set the scale, so no ad has to be shown.
        Assert.Equal(scale, house.videoImage!.Transform.LocalScale.X);
    }
}
