/*
 * Checks the more-games button: the store link it builds, the icon it shows, how taps restart its
 * cycle and which events it sends. Each test fills moregameList, places the button on a canvas
 * through Place and steps virtual time, then reads m_iconIndex, the images, the opened links and
 * the journal. The list is shared with the manager, so a picture added to an entry later can be
 * picked up by a button that is already showing.
 */
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.UI;
using Shell.Sdk;

namespace Shell.Tests.Sdk;

public sealed class MoreGameButtonTests : IDisposable
{
    readonly SdkFixture _sdk = new(offline: true);
    readonly SDKManager _manager;

    public MoreGameButtonTests()
    {
        _manager = SDKManager.Instance;
        _manager.thirdAdsOpen = false;
    }

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// A null sprite stands for an icon whose picture is not loaded, which is what the button uses
    /// to decide whether to show it.
    /// </summary>
    MoregameStruct Game(string icon, string store, bool picture) => new()
    {
        icon_name = icon,
        store_id = store,
        sprite = picture ? Engine.Rendering.Sprite.FromTexture(Engine.Rendering.Texture.FromEncoded(SdkFixture.Png())!, new Vector2(0.5f)) : null,
    };

    // Icon names and the campaign their store link names.
    [Theory]
    [InlineData("moregame_fox.png", "mg_fox")]
    [InlineData("owl", "owl")]
    [InlineData("moregame_moregame.v2.png", "mg_mg")]
    [InlineData("Moregame_cat.png", "Moregame_cat")]
    public void The_store_link_names_the_campaign_after_the_icon(string icon, string campaign)
    {
        // The rows show that "moregame" becomes "mg" wherever it occurs, in lower case only, and
        // that the name ends at its first dot: "moregame_moregame.v2.png" gives "mg_mg". The "="
        // and "&" inside the referrer are escaped as %3D and %26, so the store reads it as one
        // parameter.
        Assert.Equal("market://details?id=com.studio.fox&referrer=utm_source%3Dmoregame%26utm_medium%3Dmoregame%26utm_campaign%3D" + campaign,
            MoreGameButton.StoreLink(new MoregameStruct { icon_name = icon, store_id = "com.studio.fox" }));
    }

    /// <summary>
    /// The canvas needs a GraphicRaycaster for taps to reach the icon. Callers set moregameList
    /// first, so the button finds its entries when it starts.
    /// </summary>
    SceneObject Place()
    {
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = MoreGameButton.ShowMoreGameBtn()!;
        button.Transform.SetParent(canvas.Transform, keepWorldPosition: false);
        return button;
    }

    [Fact]
    public void The_button_cycles_only_through_icons_with_pictures_and_a_tap_opens_the_shown_one()
    {
        _manager.moregameList = [Game("moregame_owl.png", "com.studio.owl", false), Game("moregame_fox.png", "com.studio.fox", true), Game("moregame_cat.png", "com.studio.cat", false)];
        var button = Place();
        var icon = button.Transform.Find("IconButton")!.SceneObject.GetComponent<Image>()!;
        _sdk.Host.Host.Step(2);
        // Two frames in, no icon is shown yet and the image must not take taps.
        Assert.False(icon.RaycastTarget);

        _sdk.StepSeconds(1);
        Assert.True(icon.RaycastTarget);
        Assert.Same(_manager.moregameList[1].sprite, icon.Sprite);
        Assert.Equal(1, button.GetComponent<MoreGameButton>()!.m_iconIndex);
        // This passes the five-second change, yet index 1 stays because entries 0 and 2 have no
        // picture.
        _sdk.StepSeconds(5.4);
        Assert.Equal(1, button.GetComponent<MoreGameButton>()!.m_iconIndex);

        _sdk.Host.Host.Input.Tap(new Vector2(AppInfo.ScreenWidth / 2f, AppInfo.ScreenHeight / 2f));
        _sdk.Host.Host.Step(2);

        Assert.Equal(["market://details?id=com.studio.fox&referrer=utm_source%3Dmoregame%26utm_medium%3Dmoregame%26utm_campaign%3Dmg_fox"], _sdk.Host.Opened);
        Assert.Contains("moregame_clicked(icon=moregame_fox.png,store_id=com.studio.fox,ads_id=QRIX207GP-Phone-Moregame-v1.0.0)", _sdk.Events);
    }

    [Fact]
    public void A_tap_restarts_the_cycle_without_leaving_the_old_one_running()
    {
        _manager.moregameList = [Game("a.png", "com.a", true), Game("b.png", "com.b", true), Game("c.png", "com.c", true)];
        var button = Place();
        var more = button.GetComponent<MoreGameButton>()!;
        var centre = new Vector2(AppInfo.ScreenWidth / 2f, AppInfo.ScreenHeight / 2f);
        _sdk.StepSeconds(1);
        // Each tap comes one second after the previous one, well inside the five-second stay, so a
        // cycle that was not stopped would still be pending.
        for (var i = 0; i < 3; i++)
        {
            _sdk.Host.Host.Input.Tap(centre);
            _sdk.StepSeconds(1);
        }

        // One cycle: the icon shown 0.4 s after the last tap stays for its full five seconds.
        var shown = more.m_iconIndex;
        var changes = 0;
        // Watches 240 frames, from 1 s to 5 s after the last tap. The current cycle changes at
        // about 5.4 s, but one left over from the second tap would change at about 4.4 s and be
        // counted.
        for (var frame = 0; frame < 4 * 60; frame++)
        {
            _sdk.Host.Host.Step();
            if (more.m_iconIndex != shown) changes++;
        }
        Assert.Equal(0, changes);
        Assert.Equal(3, _sdk.Count("moregame_clicked"));
    }

    [Fact]
    public void Without_pictures_the_button_stays_invisible_and_shows_an_icon_once_one_is_loaded()
    {
        _manager.moregameList = [Game("a.png", "com.a", false), Game("b.png", "com.b", false)];
        var button = Place();
        var bg = button.Transform.Find("BgImage")!.SceneObject.GetComponent<Image>()!;
        _sdk.StepSeconds(4);
        Assert.Equal(0f, bg.Color.A);

        // Only the sprite of the existing entry changes and no message is sent, so the button has
        // to notice it by itself within the next two seconds.
        _manager.moregameList[1].sprite = Game("b.png", "com.b", true).sprite;
        _sdk.StepSeconds(2);

        Assert.Equal(1f, bg.Color.A);
        Assert.Equal(1, button.GetComponent<MoreGameButton>()!.m_iconIndex);
    }

    [Fact]
    public void Every_show_sends_moregame_show_and_disabling_forgets_the_position()
    {
        _manager.moregameList = [Game("a.png", "com.a", true)];
        var button = Place();
        _sdk.StepSeconds(1);

        button.SetActive(false);
        Assert.Equal(-1, button.GetComponent<MoreGameButton>()!.m_iconIndex);
        button.SetActive(true);
        button.SendMessage("OnMoreGameDownloadImagesFinished", "");

        // The three events come from the first display, the reactivation and the finished-images
        // message.
        Assert.Equal(3, _sdk.Count("moregame_show"));
        Assert.Contains("moregame_show(ads_id=QRIX207GP-Phone-Moregame-v1.0.0)", _sdk.Events);
    }
}
