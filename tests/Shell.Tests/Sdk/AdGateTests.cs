/*
 * Taps on ads and on the more-games button, answers the parental gate either way, and checks which
 * links were opened and which events were counted. Network ads come from a local server that must
 * be configured before the manager is initialised; house ads and more games are put straight into
 * the manager's lists with third-party ads switched off. Links end up in the test host's Opened
 * list, so no real store is called.
 */
using System.Numerics;
using ContentServer;
using Engine.App;
using Engine.Core;
using Engine.UI;
using Platform.Ads;
using Platform.Host;
using Shell.Sdk;

namespace Shell.Tests.Sdk;

/// <summary>Every way an ad leaves the app asks for a grown-up first; a refused gate leaves the child where it was.</summary>
public sealed class AdGateTests : IDisposable
{
    readonly SdkFixture _sdk = new();
    readonly SDKManager _manager;

    public AdGateTests()
    {
        _manager = SDKManager.Instance;
        // Set explicitly, since the tests here rely on a tap stopping at the gate.
        ParentalGate.Enabled = true;
    }

    public void Dispose() => _sdk.Dispose();

    /// <summary>The word of the "Ad" mark on the ad screen now, or null when there is none.</summary>
    static string? AdMarkWord() => SceneObject.Find(Platform.Ads.AdMark.ObjectName)?.GetComponentInChildren<Label>()?.Text;

    /// <summary>
    /// The ad settings, the picture and the document naming the ad unit must be published before
    /// Init. The unit "i" comes from "ADMOB-i", and showing has to wait until it is Ready.
    /// </summary>
    void ShowNetworkInterstitial()
    {
        _sdk.Server.SetAds(new AdServerSettings());
        _sdk.Publish("ads/creatives/bear.png", SdkFixture.Png(64, 36));
        _sdk.Publish(SdkFixture.DocumentPath, SdkFixture.Document("\"PHONE_INTERSTITIAL_CROSS_IDS\":\"ADMOB-i\""));
        _manager.Init();
        _sdk.StepUntil(() => _manager.applovin.FindAdsById("i")?.status == AdsStatus.Ready);
        _manager.ShowAds((int)AdsType.INTERSTITIAL, "menu", null);
        _sdk.Host.Host.Step(2);
    }

    [Fact]
    public void A_network_ad_carries_the_ad_mark_and_Escape_closes_it_as_its_close_control_does()
    {
        ShowNetworkInterstitial();
        Assert.True(AdScreen.IsShowing);
        Assert.Equal("Ad", AdMarkWord());

        _sdk.Host.Host.Input.PressKey(Engine.Input.Key.Escape);
        _sdk.Host.Host.Step(2);

        Assert.False(AdScreen.IsShowing);
        Assert.Equal(1, _sdk.Count("interstitial_ads_closed"));
        // Escape must be used up by the ad and not also reach the app as a request to quit.
        Assert.False(AppInfo.QuitRequested);
    }

    /// <summary>
    /// Asserting that the gate is asking keeps the refusal cases honest: a tap that missed its
    /// target would otherwise look like a refusal.
    /// </summary>
    void Answer(bool pass)
    {
        Assert.True(ParentalGate.IsAsking);
        if (pass) ParentalGate.Pass();
        else ParentalGate.Refuse();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_a_network_ad(bool pass)
    {
        ShowNetworkInterstitial();

        _sdk.Host.Host.Input.Tap(AdScreen.PictureCentre!.Value);
        _sdk.Host.Host.Step(2);
        // Checked before the answer: the tap alone must open nothing.
        Assert.Empty(_sdk.Host.Opened);
        Answer(pass);

        Assert.Equal(pass ? ["market://details?id=com.studio.bear"] : [], _sdk.Host.Opened);
        Assert.Equal(pass ? 1 : 0, _sdk.Count("interstitial_ads_clicked"));
        // The ad stays up after either answer, so a refusal returns the child to the same screen.
        Assert.True(AdScreen.IsShowing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_a_house_ad_video(bool pass)
    {
        // With third-party ads off, the rewarded request is served by the house ad list filled
        // below.
        _manager.thirdAdsOpen = false;
        // A fake player stands in for video playback, so just the picture is written to disk and
        // no fox.mp4 is needed.
        VitialManager.VideoFactory = _ => new FakeVideo();
        Directory.CreateDirectory(_manager.fileDir + "/vitial");
        File.WriteAllBytes(_manager.fileDir + "/vitial/fox.png", SdkFixture.Png());
        _manager.vitialList = [new VitialStruct { image_name = "fox.png", video_name = "fox.mp4", image_exist = true, video_exist = true, leftFrequency = 3, rank = 1, video_click_url = "market://details?id=com.fox" }];
        _manager.ShowAds((int)AdsType.REWARDED, "menu", null);
        var house = SceneObject.Find("vitialCanvas(Clone)")!.GetComponent<VitialManager>()!;
        _sdk.Host.Host.Step(2);
        Assert.Equal("Ad", AdMarkWord());

        _sdk.Host.Host.Input.Tap(new Vector2(AppInfo.ScreenWidth / 2f, AppInfo.ScreenHeight / 2f));
        _sdk.Host.Host.Step(2);
        Answer(pass);

        // The close control appears after a passed gate and stays hidden after a refused one.
        Assert.Equal(pass, house.btnClose!.SceneObject.ActiveSelf);
        Assert.Equal(pass ? ["market://details?id=com.fox"] : [], _sdk.Host.Opened);
        Assert.Equal(pass ? 1 : 0, _sdk.Count("quvo_vitial_video_clicked"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_the_more_games_button(bool pass)
    {
        _manager.thirdAdsOpen = false;
        _manager.moregameList = [new MoregameStruct { icon_name = "moregame_fox.png", store_id = "com.studio.fox", sprite = _manager.LoadSprite(Write("fox.png"), true) }];
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        // The raycaster lets the tap find the button, which is why the button is put under this
        // canvas before the tap.
        canvas.AddComponent<GraphicRaycaster>();
        MoreGameButton.ShowMoreGameBtn()!.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        _sdk.StepSeconds(1);

        _sdk.Host.Host.Input.Tap(new Vector2(AppInfo.ScreenWidth / 2f, AppInfo.ScreenHeight / 2f));
        _sdk.Host.Host.Step(2);
        Answer(pass);

        Assert.Equal(pass ? 1 : 0, _sdk.Host.Opened.Count);
        Assert.Equal(pass ? 1 : 0, _sdk.Count("moregame_clicked"));
    }

    // The gate takes its time while the icons go on turning beneath it.
    [Fact]
    public void More_games_opens_the_app_shown_at_the_tap_not_the_one_shown_when_the_gate_passed()
    {
        _manager.thirdAdsOpen = false;
        _manager.moregameList =
        [
            new MoregameStruct { icon_name = "moregame_fox.png", store_id = "com.studio.fox", sprite = _manager.LoadSprite(Write("fox.png"), true) },
            new MoregameStruct { icon_name = "moregame_owl.png", store_id = "com.studio.owl", sprite = _manager.LoadSprite(Write("owl.png"), true) },
        ];
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = MoreGameButton.ShowMoreGameBtn()!;
        button.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        _sdk.StepSeconds(1);
        var more = button.GetComponent<MoreGameButton>()!;
        // Read just before the tap, as the index moves on while the icons turn.
        var tapped = _manager.moregameList[more.m_iconIndex].store_id;

        _sdk.Host.Host.Input.Tap(new Vector2(AppInfo.ScreenWidth / 2f, AppInfo.ScreenHeight / 2f));
        _sdk.Host.Host.Step(2);
        _sdk.StepSeconds(6);
        // Without this the test could pass although the icon had never changed while the gate was
        // open.
        Assert.NotEqual(tapped, _manager.moregameList[more.m_iconIndex].store_id);
        Answer(true);

        Assert.Single(_sdk.Host.Opened);
        // The "&" after the id makes the match cover the whole id, with further parameters behind
        // it.
        Assert.StartsWith("market://details?id=" + tapped + "&", _sdk.Host.Opened[0]);
        // Dropping "com.studio." from "com.studio.fox" leaves "fox", so the event must name
        // moregame_fox.png, the icon that was tapped.
        Assert.Contains(_sdk.Events, e => e.StartsWith("moregame_clicked(icon=moregame_" + tapped["com.studio.".Length..] + ".png,", StringComparison.Ordinal));
    }

    /// <summary>
    /// Puts a small picture in the test's data folder and returns its full path, which LoadSprite
    /// needs.
    /// </summary>
    string Write(string name)
    {
        var path = Path.Combine(_sdk.DataPath, name);
        File.WriteAllBytes(path, SdkFixture.Png());
        return path;
    }
}
