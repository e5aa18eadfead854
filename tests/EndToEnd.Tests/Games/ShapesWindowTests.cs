using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using EndToEnd.Tests.Window;

namespace EndToEnd.Tests.Games;

/// <summary>
/// The shape sorter in a phone-shaped window, played with real pointer events: installed from the
/// embedded content server, entered from the main page, a miss, every piece home, the reward, the
/// next level, and the home button back through the network's interstitial (closed by a tap) to
/// the main page. Each step is
/// photographed into TestResults/screens/shapes/ of the repository.
/// </summary>
public sealed class ShapesWindowTests : IDisposable
{
    static readonly Vector2 PhoneScreen = new(2340, 1080);
    readonly string _root = Path.Combine(Path.GetTempPath(), "e2e-shapes-" + Guid.NewGuid().ToString("N"));

    static string Screens => Path.Combine(Path.GetDirectoryName(ContentSources.Folder)!, "TestResults", "screens", "shapes");

    string[] Dirs => ["--data", Path.Combine(_root, "data"), "--cache", Path.Combine(_root, "cache"), .. ContentSources.Arguments];

    /// <summary>"circle@770,740>1740,480 ..." of a "level N ready" line: each piece's point and its hole's.</summary>
    static Dictionary<string, (Vector2 At, Vector2 Hole)> Layout(Match ready)
    {
        static Vector2 P(string x, string y) => new(float.Parse(x, CultureInfo.InvariantCulture), float.Parse(y, CultureInfo.InvariantCulture));
        return Regex.Matches(ready.Value, @"(\w+)@(-?\d+),(-?\d+)(?:>(-?\d+),(-?\d+))?")
            .ToDictionary(m => m.Groups[1].Value, m => (P(m.Groups[2].Value, m.Groups[3].Value),
                m.Groups[4].Success ? P(m.Groups[4].Value, m.Groups[5].Value) : Vector2.Zero));
    }

    [Fact]
    public void A_child_sorts_every_shape_sees_the_reward_and_goes_home_to_the_main_page()
    {
        var install = ProgramRunner.Run([.. Dirs, "--run", "install", "shapes"]);
        Assert.True(install.ExitCode == 0, install.Output + install.Errors);
        Directory.CreateDirectory(Screens);
        foreach (var old in Directory.GetFiles(Screens, "*.png")) File.Delete(old);

        using var display = new XvfbDisplay();
        var end = Path.Combine(Screens, "5-main-page.png");
        using var run = new WindowRun(display, Path.Combine(_root, "window.log"),
            [.. Dirs, "--enter", "shapes", "--exit-on-scene", "MainApp_MainPage", "--screenshot", end, "--seconds", "120"]);
        var window = new WindowDriver(display, "Kids Shell", PhoneScreen);

        var level1 = Layout(run.WaitForLine(@"Shapes>>> level 1 ready: .*"));
        Assert.Equal(["home", "circle", "square", "triangle"], level1.Keys);
        window.Find();
        // The pieces pop in.
        window.PhotographWhenStill(Path.Combine(Screens, "1-level-1.png"));

        // The circle over the square's hole is refused; then every piece into its own hole.
        window.Drag(level1["circle"].At, level1["square"].Hole);
        run.WaitForLine("Shapes>>> circle miss");
        foreach (var shape in new[] { "circle", "square", "triangle" })
        {
            // Whatever moved last (the circle gliding back to the tray, a piece settling into its
            // hole) comes to rest before the next piece is picked up.
            window.WaitUntilStill();
            window.Drag(level1[shape].At, level1[shape].Hole);
            run.WaitForLine($"Shapes>>> {shape} home");
        }
        run.WaitForLine("Shapes>>> level 1 done, next 2");
        // The reward's white veil pales the sky beside the board; it must never darken it. The
        // reward keeps dancing, so the photograph waits for the veil itself to be up.
        var sky = new ScreenPicture(Path.Combine(Screens, "1-level-1.png")).Mean(1000, 150, 150, 250);
        window.PhotographUntil(Path.Combine(Screens, "2-reward.png"), picture => picture.Mean(1000, 150, 150, 250).R > sky.R + 0.05f);
        var veiled = new ScreenPicture(Path.Combine(Screens, "2-reward.png")).Mean(1000, 150, 150, 250);
        Assert.True(veiled.R > sky.R + 0.05f && veiled.G > sky.G && veiled.B >= sky.B - 0.01f, $"sky {sky}, under the veil {veiled}");

        var level2 = Layout(run.WaitForLine(@"Shapes>>> level 2 ready: .*"));
        Assert.Equal(["home", "square", "star", "circle", "triangle"], level2.Keys);
        window.WaitUntilStill();
        window.Drag(level2["star"].At, level2["star"].Hole);
        run.WaitForLine("Shapes>>> star home");
        window.Photograph(Path.Combine(Screens, "3-level-2.png"));

        window.Tap(level2["home"].At);
        run.WaitForLine("Shapes>>> home: interstitial when due, then the main page");
        // The ad network's interstitial covers the screen until its close control is tapped (top
        // right: 132 pixels across, 36 from the edges).
        run.WaitForLine("Interstitial ad full screen content opened");
        window.PhotographWhenStill(Path.Combine(Screens, "4-interstitial.png"));
        window.Tap(PhoneScreen - new Vector2(36 + 66));
        var (exitCode, output) = run.WaitForExit();

        Assert.True(exitCode == 0, output + run.LogText);
        var log = run.LogText;
        Assert.Contains("scene MainApp_MainPage opened", log);
        Assert.True(log.IndexOf("Shapes>>> home", StringComparison.Ordinal) < log.LastIndexOf("MainPage>>> game-code module running", StringComparison.Ordinal),
            "the main page ran again after the home button");
        Assert.True(File.Exists(end), "no screenshot of the main page");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
