/*
 * Drives the parental gate through real taps and key presses on a headless host, and checks when
 * it lets an action through, refuses it or keeps asking. The gate is static, so each test's setup
 * clears it, switches it on and subscribes to its answers, and Dispose undoes this. Opened
 * addresses and answers are recorded in two lists instead of leaving the app. Helpers turn layout
 * rectangles into taps and step a frame after each, since input is handled by the frame loop. A
 * second class checks the gate's geometry alone, without a host.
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

    /// <summary>
    /// The gate is cleared before use because its state is static and outlives a test. Installing
    /// the player with _opened.Add as the opener turns each opened address into a list entry, so a
    /// test can tell that nothing left the app.
    /// </summary>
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
        // The handler must be removed: the event is static and would otherwise keep calling this
        // finished instance during later tests.
        ParentalGate.Answered -= OnAnswered;
        ParentalGate.Enabled = false;
        ParentalGate.Clear();
        _host.Dispose();
    }

    void OnAnswered(string way, bool passed) => _answers.Add((way, passed));

    /// <summary>
    /// Built anew on each read from the current screen size, so the rectangles follow the screen
    /// the gate is drawn on.
    /// </summary>
    static ParentalGateLayout Layout => new(AppInfo.ScreenWidth, AppInfo.ScreenHeight);

    /// <summary>
    /// Layout rectangles count y from the top, the input from the bottom. On a screen 1080 high, a
    /// point 100 below the top becomes y = 980.
    /// </summary>
    static Vector2 FromBottom(Vector2 topLeftPoint) => new(topLeftPoint.X, AppInfo.ScreenHeight - topLeftPoint.Y);

    void Tap(RectF target)
    {
        _host.Host.Input.Tap(FromBottom(target.Center));
        _host.Host.Step();
    }

    /// <summary>Types a number on the keypad, one tap a key.</summary>
    void Type(string digits)
    {
        // Subtracting '0' turns the character into its key index, so '7' taps Key(7).
        foreach (var digit in digits) Tap(Layout.Key(digit - '0'));
    }

    /// <summary>What a grown-up does: reads the words and types their number.</summary>
    void TypeTheNumber() => Type(ParentalGate.Current!.Number.Digits);

    /// <summary>A number of as many digits as the one asked, but not it.</summary>
    static string WrongNumber()
    {
        var digits = ParentalGate.Current!.Number.Digits;
        // Only the last digit changes, going up by one and wrapping at nine: 741 gives 742 and 739
        // gives 730. The length stays the same, so typing it completes a try.
        return string.Concat(digits.Select((d, i) => i == digits.Length - 1 ? (char)('0' + (d - '0' + 1) % 10) : d));
    }

    /// <summary>
    /// Counts 60 frames to a second and rounds up, so a wait is not cut short: 0.51 s is 30.6
    /// frames and steps 31.
    /// </summary>
    void StepSeconds(double seconds) => _host.Host.Step((int)Math.Ceiling(seconds * 60));

    /// <summary>
    /// Leaves the app by one of four routes: three calls through the activity, and for any other
    /// word, such as "rate us", the player's static opener. The step afterwards lets the gate
    /// appear.
    /// </summary>
    void WayOut(string way)
    {
        switch (way)
        {
            case "store": _activity.Call("openApplicationMarket", "market://details?id=com.x", "com.android.vending"); break;
            case "own store page": _activity.Call("goToAppStore", "com.android.vending"); break;
            case "web": _activity.Call("openUrlInAPP", "https://example.invalid/privacy"); break;
            default: HostPlayer.OpenAddress("market://details?id=com.rate"); break;
        }
        _host.Host.Step();
    }

    [Theory]
    [InlineData("store")]
    [InlineData("own store page")]
    [InlineData("web")]
    [InlineData("rate us")]
    public void Every_way_out_waits_for_a_grown_up_and_taps_beside_the_gate_do_nothing(string way)
    {
        // The address expected once the gate is passed. The own store page call is given no app
        // id, so its address must be built from the app's own identifier.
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
        // This spot lies in the bottom 20 pixels of the panel, near its left edge, where no key is
        // expected.
        Tap(new RectF(Layout.Panel.X + 5, Layout.Panel.YMax - 20, 10, 10));
        Assert.True(ParentalGate.IsAsking);
        Assert.Empty(_opened);

        TypeTheNumber();

        Assert.False(ParentalGate.IsAsking);
        Assert.Equal([address], _opened);
        Assert.Single(_answers);
        Assert.True(_answers[0].Passed);
    }

    [Fact]
    public void A_wrong_number_pauses_the_keypad_longer_each_time_and_asks_a_new_number()
    {
        var passed = 0;
        ParentalGate.Ask(() => passed++, way: "ad");
        _host.Host.Step();

        Type(WrongNumber());
        Assert.True(ParentalGate.IsAsking);
        // The tolerance of 0.1 s covers the frame that Tap steps after the last digit, which
        // already uses up a little of the pause.
        Assert.Equal(ParentalGate.FirstPauseSeconds, ParentalGate.PauseLeft, 0.1);
        // During the pause keys do nothing, not even the right number.
        TypeTheNumber();
        Assert.Equal("", ParentalGate.Typed);
        Assert.Equal(0, passed);

        StepSeconds(ParentalGate.FirstPauseSeconds);
        Type(WrongNumber());
        // A second wrong number doubles the pause. It can be typed only because the first pause
        // was stepped through in full.
        Assert.Equal(2 * ParentalGate.FirstPauseSeconds, ParentalGate.PauseLeft, 0.1);
        StepSeconds(2 * ParentalGate.FirstPauseSeconds);

        TypeTheNumber();
        Assert.Equal(1, passed);
        Assert.Equal([("ad", true)], _answers);
    }

    [Fact]
    public void The_pause_outlasts_closing_the_gate_and_asking_again()
    {
        ParentalGate.Ask(() => { }, way: "ad");
        _host.Host.Step();
        Type(WrongNumber());
        Tap(Layout.Close);

        ParentalGate.Ask(() => { }, way: "ad");
        _host.Host.Step();
        // The lower bound of 1 shows that closing and asking again did not clear the pause; the
        // upper bound shows that it was not restarted at a longer length.
        Assert.InRange(ParentalGate.PauseLeft, 1, ParentalGate.FirstPauseSeconds);
        Tap(Layout.Key(1));
        Assert.Equal("", ParentalGate.Typed);
    }

    [Fact]
    public void Holding_a_key_types_it_once_and_nothing_passes_by_holding()
    {
        ParentalGate.Ask(() => { }, way: "ad");
        _host.Host.Step();
        // The first digit of the right number is held, so an auto-repeating key would show up as
        // more than one typed digit within the ten seconds.
        var key = Layout.Key(ParentalGate.Current!.Number.Digits[0] - '0');

        _host.Host.Input.Press(FromBottom(key.Center));
        StepSeconds(10);
        _host.Host.Input.Release();
        _host.Host.Step();

        Assert.True(ParentalGate.IsAsking);
        Assert.Equal(1, ParentalGate.Typed.Length);
    }

    [Fact]
    public void Closing_refuses()
    {
        var refused = 0;
        ParentalGate.Ask(() => { }, () => refused++, "ad");
        _host.Host.Step();

        Tap(Layout.Close);

        Assert.False(ParentalGate.IsAsking);
        Assert.Equal(1, refused);
        Assert.Equal([("ad", false)], _answers);
    }

    [Fact]
    public void Escape_closes_the_gate_as_a_refusal_and_then_an_alert_and_never_quits()
    {
        var refused = 0;
        // The alert is shown before the gate asks, so both are open at once. The first Escape must
        // reach only the gate and the second the alert, with no quit request from either.
        AlertDialogs.Show("x");
        ParentalGate.Ask(() => { }, () => refused++, "ad");
        _host.Host.Step();

        _host.Host.Input.PressKey(Engine.Input.Key.Escape);
        _host.Host.Step();
        Assert.False(ParentalGate.IsAsking);
        Assert.Equal(1, refused);
        Assert.NotNull(AlertDialogs.Current);

        _host.Host.Input.PressKey(Engine.Input.Key.Escape);
        _host.Host.Step();
        Assert.Null(AlertDialogs.Current);
        Assert.False(AppInfo.QuitRequested);
    }

    [Fact]
    public void A_child_tapping_blindly_a_thousand_times_passes_at_most_ten_times()
    {
        // Both generators have fixed seeds, so the numbers asked and the places tapped are the
        // same on each run.
        ParentalGate.Random = new Random(2024);
        var taps = new Random(7);
        var passes = 0;
        var width = AppInfo.ScreenWidth;
        var height = AppInfo.ScreenHeight;
        // Most blind taps land on the panel, where the keys are; some anywhere on the screen.
        var panel = Layout.Panel;
        using var log = new LogCapture();
        for (var i = 0; i < 1000; i++)
        {
            if (!ParentalGate.IsAsking)
            {
                ParentalGate.Ask(() => passes++, way: "blind");
                _host.Host.Step();
            }
            // About nine taps in ten fall inside the panel, which gives the blind child a far
            // better chance than taps spread over the whole screen.
            var onPanel = taps.NextDouble() < 0.9;
            var point = onPanel
                ? new Vector2(panel.X + (float)taps.NextDouble() * panel.Width, panel.Y + (float)taps.NextDouble() * panel.Height)
                : new Vector2((float)taps.NextDouble() * width, (float)taps.NextDouble() * height);
            _host.Host.Input.Tap(FromBottom(point));
            // A quick child: four taps a second.
            _host.Host.Step(15);
        }

        Assert.InRange(passes, 0, 10);
        // A whole number typed is either a logged wrong one or a pass. Requiring at least five of
        // these keeps the test from succeeding merely because the taps never completed a try.
        var tries = log.Infos.Count(l => l.Contains("wrong number")) + passes;
        Assert.True(tries >= 5, "the blind taps hardly ever typed a whole number: " + tries);
    }

    [Fact]
    public void The_number_is_two_or_three_digits_and_its_words_are_on_screen_in_the_system_language()
    {
        var random = new Random(7);
        // Two thousand draws from a fixed seed stay within 10 to 999, and at least one has two
        // digits.
        var values = Enumerable.Range(0, 2000).Select(_ => GateNumber.Draw(random).Value).ToList();
        Assert.All(values, v => Assert.InRange(v, 10, 999));
        Assert.Contains(values, v => v < 100);

        AppInfo.SystemLanguage = "Arabic";
        try
        {
            ParentalGate.Ask(() => { }, way: "ad");
            _host.Host.Step();
            var labels = new List<Engine.UI.Label>();
            SceneObject.Find("[HostOverlay]")!.GetComponentsInChildren(labels);
            Assert.Contains(labels, l => l.Text == ParentalGate.Current!.Number.Words("Arabic"));
        }
        finally
        {
            // The language is static, so it is put back even when the assertion fails, or later
            // tests would run in Arabic.
            AppInfo.SystemLanguage = "English";
        }
    }

    /// <summary>
    /// Digits are read one by one, not as a whole number: 741 is "seven, four, one" and 905 keeps
    /// its zero. Separators follow the language too, and an unknown language falls back to English.
    /// </summary>
    [Theory]
    [InlineData("English", 741, "seven, four, one")]
    [InlineData("English", 10, "one, zero")]
    [InlineData("ChineseSimplified", 741, "七、四、一")]
    [InlineData("Chinese", 905, "九、零、五")]
    [InlineData("Arabic", 741, "سبعة، أربعة، واحد")]
    [InlineData("French", 23, "deux, trois")]
    [InlineData("Klingon", 86, "eight, six")]
    public void The_digits_are_read_out_in_words_of_the_language(string language, int value, string words) =>
        Assert.Equal(words, new GateNumber(value).Words(language));

    [Fact]
    public void A_way_out_opened_by_a_passed_gate_is_not_asked_again()
    {
        // The passed action itself calls a guarded way out. If that call asked again, IsAsking
        // would be true after the number and _opened would be empty.
        ParentalGate.Ask(() => _activity.Call("openApplicationMarket", "market://details?id=com.ad", "com.android.vending"), way: "ad");
        _host.Host.Step();

        TypeTheNumber();

        Assert.False(ParentalGate.IsAsking);
        Assert.Equal(["market://details?id=com.ad"], _opened);
        Assert.Equal([("ad", true)], _answers);
    }

    [Fact]
    public void A_second_way_out_while_the_gate_asks_stays_in_the_app()
    {
        WayOut("store");
        var refused = false;

        // The gate holds one question at a time: this second request is refused, and the number
        // typed next answers the first, so only the store address opens.
        ParentalGate.Ask(() => _opened.Add("second"), () => refused = true, "more games");
        TypeTheNumber();

        Assert.True(refused);
        Assert.Equal(["market://details?id=com.x"], _opened);
    }

    [Fact]
    public void With_the_gate_off_every_way_out_opens_at_once()
    {
        ParentalGate.Enabled = false;

        // With the gate off each address opens within its call. Answered is not raised either, so
        // the answers list stays empty.
        foreach (var way in new[] { "store", "web", "rate us" }) WayOut(way);
        var passed = false;
        ParentalGate.Ask(() => passed = true);

        Assert.Equal(3, _opened.Count);
        Assert.True(passed);
        Assert.False(ParentalGate.IsAsking);
        Assert.Empty(_answers);
    }
}

/// <summary>
/// Checks the layout arithmetic for landscape and portrait screens of several sizes, without
/// drawing anything.
/// </summary>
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
        // Eleven targets, the close button and keys 0 to 9, which makes 55 pairs to compare below.
        var targets = new[] { layout.Close }.Concat(Enumerable.Range(0, 10).Select(layout.Key)).ToArray();
        foreach (var target in targets)
        {
            Assert.True(target.Width >= 96 && target.Height >= 96, $"{target} is smaller than 96 px on {width}x{height}");
            Assert.True(Inside(target, layout.Panel), $"{target} leaves the panel {layout.Panel}");
        }
        for (var i = 0; i < targets.Length; i++)
            for (var j = i + 1; j < targets.Length; j++)
                Assert.False(Overlap(targets[i], targets[j]), $"{targets[i]} overlaps {targets[j]} on {width}x{height}");
        Assert.True(Inside(layout.Panel, new RectF(0, 0, width, height)));
        // Slots 0 and 2 of 3 are the outermost digit places for the longest number, so the middle
        // one needs no check of its own.
        RectF[] shown = [layout.Words, layout.Slot(0, 3), layout.Slot(2, 3), layout.SlotsRow];
        foreach (var part in shown)
        {
            Assert.True(Inside(part, layout.Panel), $"{part} leaves the panel on {width}x{height}");
            Assert.False(targets.Any(t => Overlap(t, part)), $"{part} lies under a key on {width}x{height}");
        }
    }

    static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 96 and another starting there are apart.
    /// </summary>
    static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
