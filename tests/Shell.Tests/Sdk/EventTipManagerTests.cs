/*
 * Checks the overlay that shows analytics events and error lines as tips on the screen.
 * TipTemplate.Install has to run before EventTipManager.Instance is read, because without the
 * template Instance is null. The first class works on the container's children and calls ClickTip
 * directly, while the second steps frames, reads the drawn texts and taps the screen. Both expect
 * a queue in which only the oldest tip is visible and removing it reveals the next.
 */
using System.Numerics;
using Engine.App;
using Engine.Rendering;
using Engine.UI;
using Shell.Sdk;
using Shell.Store;

namespace Shell.Tests.Sdk;

public sealed class EventTipManagerTests : IDisposable
{
    readonly ShellHost _host = new(RuntimePlatform.Android);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Tips_queue_newest_first_with_only_the_oldest_visible_until_tapped()
    {
        TipTemplate.Install();
        var tips = EventTipManager.Instance!;

        tips.CreateTip("Event:a (x:1) (yy:22)");
        tips.CreateTip("Event:b");
        var container = tips.container!;

        // Names are running numbers. The newest tip is child 0 and the oldest is last, and only
        // the last one is active.
        Assert.Equal(["2", "1"], container.Children.Select(c => c.SceneObject.Name));
        Assert.Equal([false, true], container.Children.Select(c => c.SceneObject.ActiveSelf));
        var first = container.GetChild(1).SceneObject;
        // The text is broken before each "(", giving three lines of 45 units each. The width is 16
        // units per character of "Event:a ", the longest line: 8 x 16 = 128, so the size is 128 x
        // 135.
        Assert.Equal(new Vector2("Event:a ".Length * 16, 3 * 45), first.RectTransform!.SizeDelta);
        Assert.Equal("Event:a \n(x:1) \n(yy:22)", first.Transform.Find("info")!.SceneObject.GetComponent<Label>()!.Text);

        tips.ClickTip();
        // The result of the tap is read one frame later: the oldest tip is gone and the newer one
        // has become active.
        _host.Host.Step();

        Assert.Equal(["2"], container.Children.Select(c => c.SceneObject.Name));
        Assert.True(container.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(first.IsAlive);
    }

    [Fact]
    public void Without_the_template_there_is_no_overlay_and_events_still_go_out()
    {
        _host.ReadyAnalytics();
        // The level at which events of both kinds are shown, so a missing overlay is put to the
        // test and must not stop the event.
        AppConst.eventLevel = 2;

        Assert.Null(EventTipManager.Instance);
        AnalyticsManager.SendEvent("map", null, false);
        Assert.Equal(["map()"], _host.JournalShapes());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true, 1)]
    [InlineData(RuntimePlatform.Android, false, 0)]
    [InlineData(RuntimePlatform.Editor, true, 0)]
    public void The_exception_hook_shows_error_lines_as_tips_on_the_device_in_debug_mode(RuntimePlatform platform, bool debugMode, int tips)
    {
        // Replaces the Android platform the host was built with, so one fixture serves the editor
        // case too.
        AppInfo.Platform = platform;
        AppConst.DebugMode = debugMode;
        TipTemplate.Install();
        var overlay = EventTipManager.Instance!;
        var hook = new ExceptionManager();
        hook.Init();

        // Of these three lines only the error may give a tip. The last call goes straight to the
        // callback, which shows that the Info level is turned away there as well.
        Log.Warning("only a warning");
        Log.Error("broken");
        hook.LogCallback("again", "stack", LogLevel.Info);

        Assert.Equal(tips, overlay.container!.ChildCount);
        if (tips > 0) Assert.StartsWith("broken\n", overlay.container.GetChild(0).Find("info")!.SceneObject.GetComponent<Label>()!.Text);
    }
}

public sealed class ShippedTipOverlayTests : IDisposable
{
    readonly ShellHost _host = new(RuntimePlatform.Android);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_shipped_overlay_draws_the_visible_tip_and_a_tap_on_it_shows_the_next()
    {
        TipTemplate.Install();
        var tips = EventTipManager.Instance!;
        tips.CreateTip("Event:first");
        tips.CreateTip("Event:second (sub_app_id:room1)");
        // Frames have to run before the renderer's last frame can hold the new tip.
        _host.Host.Step(30);

        var texts = _host.Host.Renderer.LastFrame.Where(c => c.Text is not null).Select(c => c.Text!).ToList();
        Assert.Contains(texts, t => t.Contains("Event:first"));
        Assert.DoesNotContain(texts, t => t.Contains("Event:second"));

        // The tips hang from the top centre of the screen (screen points count from the bottom).
        _host.Host.Input.Tap(new Vector2(Engine.App.AppInfo.ScreenWidth / 2f, Engine.App.AppInfo.ScreenHeight - 40));
        _host.Host.Step(30);

        // The tap must remove exactly one tip, and the texts read next show that the second one is
        // now really drawn.
        Assert.Equal(["2"], tips.container!.Children.Select(c => c.SceneObject.Name));
        texts = _host.Host.Renderer.LastFrame.Where(c => c.Text is not null).Select(c => c.Text!).ToList();
        Assert.Contains(texts, t => t.Contains("Event:second"));
    }
}
