/*
 * Checks the gate that stands between a child and each link out of the app: it opens after a
 * three-second hold or the right answer to a sum, and refuses on a wrong answer or on closing. The
 * gate is static, so the fixture clears it, switches it on and listens to its answers, then undoes
 * all of that. Tests trigger a way out, act on the panel through simulated input at positions
 * computed by the layout, and compare the opened addresses and recorded answers. The second class
 * checks the layout's geometry alone, at several screen sizes.
 */
using System.Numerics;
using Engine.App;
using Engine.Core;
using Platform.Host;

namespace Platform.Tests.Host;

public sealed class ParentalGateTests : IDisposable
{
    readonly PlatformHost _host = new();
    readonly List<string> _opened = [];
    readonly List<(string Way, bool Passed)> _answers = [];
    readonly DesktopHostActivity _activity;

    public ParentalGateTests()
    {
        ParentalGate.Clear();
        ParentalGate.Enabled = true;
        ParentalGate.Answered += OnAnswered;
        _activity = HostPlayer.Install(new DesktopHostOptions { OpenAddress = _opened.Add });
        _host.Host.Step();
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this fixture alive and record
        // the answers of later tests. The gate is also switched off again, so tests elsewhere can
        // open links without being asked.
        ParentalGate.Answered -= OnAnswered;
        ParentalGate.Enabled = false;
        ParentalGate.Clear();
        _host.Dispose();
    }

    void OnAnswered(string way, bool passed) => _answers.Add((way, passed));

    /// <summary>
    /// Built anew on each read from the current screen size, the same input the panel's targets are
    /// tested with below.
    /// </summary>
    static ParentalGateLayout Layout => new(AppInfo.ScreenWidth, AppInfo.ScreenHeight);

    static Vector2 FromBottom(Vector2 topLeftPoint) => new(topLeftPoint.X, AppInfo.ScreenHeight - topLeftPoint.Y);

    void Tap(RectF target)
    {
        _host.Host.Input.Tap(FromBottom(target.Center));
        _host.Host.Step();
    }

    /// <summary>Holds the grown-up's control for a number of 1/60 s frames, then lets go.</summary>
    void Hold(int frames)
    {
        // The press stays down for all the stepped frames; the extra step after the release lets
        // the gate see that the control was let go.
        _host.Host.Input.Press(FromBottom(Layout.Hold.Center));
        _host.Host.Step(frames);
        _host.Host.Input.Release();
        _host.Host.Step();
    }

    void WayOut(string way)
    {
        switch (way)
        {
            case "store": _activity.Call("openApplicationMarket", "market://details?id=com.x", "com.android.vending"); break;
            case "own store page": _activity.Call("goToAppStore", "com.android.vending"); break;
            case "web": _activity.Call("openUrlInAPP", "https://example.invalid/privacy"); break;
            // This way skips the activity and goes straight to the player's opener, so the gate
            // has to cover that path as well.
            default: HostPlayer.OpenAddress("market://details?id=com.rate"); break;
        }
        // The gate's panel needs a frame to appear before it can be tapped.
        _host.Host.Step();
    }

    [Theory]
    [InlineData("store")]
    [InlineData("own store page")]
    [InlineData("web")]
    [InlineData("rate us")]
    public void Every_way_out_waits_for_a_grown_up_and_taps_beside_the_gate_do_nothing(string way)
    {
        var address = way switch
        {
            "store" => "market://details?id=com.x",
            "own store page" => "market://details?id=" + AppInfo.Identifier,
            "web" => "https://example.invalid/privacy",
            _ => "market://details?id=com.rate",
        };
        WayOut(way);

        Assert.True(ParentalGate.IsAsking);
        Assert.Empty(_opened);
        // A child taps the dim around the panel, and the panel itself.
        Tap(new RectF(5, 5, 10, 10));
        // The tap lands at the centre of this square, 10 px in from the panel's left edge and 15
        // px above its bottom, where there is no control.
        Tap(new RectF(Layout.Panel.X + 5, Layout.Panel.YMax - 20, 10, 10));
        Assert.True(ParentalGate.IsAsking);
        Assert.Empty(_opened);

        // 181 frames of 1/60 s are just over three seconds.
        Hold(181);

        Assert.False(ParentalGate.IsAsking);
        Assert.Equal([address], _opened);
        Assert.Single(_answers);
        Assert.True(_answers[0].Passed);
    }

    [Fact]
    public void The_control_must_be_held_three_seconds_without_letting_go()
    {
        WayOut("store");

        // Two holds of 2.5 s add up to five seconds, so a gate that summed them up would open
        // here. Letting go must start the count again.
        Hold(150);
        Hold(150);
        Assert.True(ParentalGate.IsAsking);
        Assert.Empty(_answers);

        // Just short of the mark: even with the release frame counted, this is 179 frames, one
        // less than three seconds.
        Hold(178);
        Assert.True(ParentalGate.IsAsking);
        Hold(181);
        Assert.False(ParentalGate.IsAsking);
        Assert.Single(_opened);
    }

    [Theory]
    [InlineData("right answer", true)]
    [InlineData("wrong answer", false)]
    [InlineData("close", false)]
    public void The_sum_passes_only_with_its_answer_and_closing_refuses(string tap, bool passes)
    {
        var refused = 0;
        var passed = 0;
        ParentalGate.Ask(() => passed++, () => refused++, "ad");
        _host.Host.Step();
        var sum = ParentalGate.Current!.Sum;
        // The place of the right answer varies, so it is looked up. The next index, wrapping at
        // three, is then always a wrong one: from 2 it goes to 0.
        var right = Array.IndexOf(sum.Answers, sum.Total);

        Tap(tap switch
        {
            "right answer" => Layout.Answer(right),
            "wrong answer" => Layout.Answer((right + 1) % 3),
            _ => Layout.Close,
        });

        Assert.False(ParentalGate.IsAsking);
        // Exactly one of the two callbacks runs, once. Closing counts as a refusal, just like a
        // wrong answer.
        Assert.Equal((passes ? 1 : 0, passes ? 0 : 1), (passed, refused));
        Assert.Equal([("ad", passes)], _answers);
    }

    [Fact]
    public void The_sum_is_drawn_with_one_right_answer_among_three_different_ones()
    {
        // The fixed seed gives the same 200 sums on each run, so a failure can be repeated.
        var random = new Random(7);
        for (var i = 0; i < 200; i++)
        {
            var sum = GateSum.Draw(random);
            Assert.InRange(sum.Left, 1, 4);
            Assert.InRange(sum.Right, 1, 4);
            Assert.Equal(3, sum.Answers.Distinct().Count());
            Assert.Single(sum.Answers, a => a == sum.Total);
        }
    }

    [Fact]
    public void The_dots_on_screen_match_the_sum()
    {
        ParentalGate.Ask(() => { }, way: "ad");
        _host.Host.Step();
        var sum = ParentalGate.Current!.Sum;

        var images = new List<Engine.UI.Image>();
        // The panel is found by its object's name and the dots by theirs, so renaming either in
        // the overlay breaks this count.
        SceneObject.Find("[HostOverlay]")!.GetComponentsInChildren(images);
        var dots = images.Count(i => i.SceneObject.Name == "Dot");

        Assert.Equal(sum.Left + sum.Right, dots);
    }

    [Fact]
    public void A_way_out_opened_by_a_passed_gate_is_not_asked_again()
    {
        // The callback itself takes a guarded way out. It runs because the gate was just passed,
        // so the store page must open directly, with a single answer recorded.
        ParentalGate.Ask(() => _activity.Call("openApplicationMarket", "market://details?id=com.ad", "com.android.vending"), way: "ad");
        _host.Host.Step();

        Hold(181);

        Assert.False(ParentalGate.IsAsking);
        Assert.Equal(["market://details?id=com.ad"], _opened);
        Assert.Equal([("ad", true)], _answers);
    }

    [Fact]
    public void A_second_way_out_while_the_gate_asks_stays_in_the_app()
    {
        WayOut("store");
        var refused = false;

        // The second request is refused at once and does not replace or queue behind the first.
        // The hold then passes the first one, so only its address is opened.
        ParentalGate.Ask(() => _opened.Add("second"), () => refused = true, "more games");
        Hold(181);

        Assert.True(refused);
        Assert.Equal(["market://details?id=com.x"], _opened);
    }

    [Fact]
    public void With_the_gate_off_every_way_out_opens_at_once()
    {
        // With the gate off, Ask runs its callback before returning and no answer is recorded,
        // since nobody was asked.
        ParentalGate.Enabled = false;

        foreach (var way in new[] { "store", "web", "rate us" }) WayOut(way);
        var passed = false;
        ParentalGate.Ask(() => passed = true);

        Assert.Equal(3, _opened.Count);
        Assert.True(passed);
        Assert.False(ParentalGate.IsAsking);
        Assert.Empty(_answers);
    }
}

public sealed class ParentalGateLayoutTests
{
    [Theory]
    [InlineData(2340, 1080)]
    [InlineData(1080, 2340)]
    [InlineData(2048, 1536)]
    [InlineData(1536, 2048)]
    [InlineData(1280, 720)]
    public void Every_target_is_large_inside_the_panel_and_apart_from_the_others(int width, int height)
    {
        var layout = new ParentalGateLayout(width, height);
        var targets = new[] { layout.Close, layout.Answer(0), layout.Answer(1), layout.Answer(2), layout.HoldRing };
        foreach (var target in targets)
        {
            // 96 px is the least size in either direction, on each tested screen, so that a finger
            // can hit the target.
            Assert.True(target.Width >= 96 && target.Height >= 96, $"{target} is smaller than 96 px on {width}x{height}");
            Assert.True(Inside(target, layout.Panel), $"{target} leaves the panel {layout.Panel}");
        }
        for (var i = 0; i < targets.Length; i++)
            for (var j = i + 1; j < targets.Length; j++)
                Assert.False(Overlap(targets[i], targets[j]), $"{targets[i]} overlaps {targets[j]} on {width}x{height}");
        Assert.True(Inside(layout.Panel, new RectF(0, 0, width, height)));
        // The outermost dots of the largest sum, four on each side, stand for the rest. Only a 2
        // px square around each point is checked, not the dot's drawn size.
        var dots = new[] { layout.Dot(false, 0, 4), layout.Dot(true, 3, 4), layout.Sign(2) };
        foreach (var dot in dots) Assert.True(Inside(new RectF(dot.X - 1, dot.Y - 1, 2, 2), layout.Panel), $"the sum leaves the panel at {dot}");
    }

    /// <summary>
    /// Shared edges count as inside.
    /// </summary>
    static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    /// <summary>
    /// Strict comparisons let neighbours touch: a rectangle ending at x 100 and one starting at x
    /// 100 do not overlap.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
