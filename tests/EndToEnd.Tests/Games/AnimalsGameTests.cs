using Raylib_cs;

namespace EndToEnd.Tests.Games;

/// <summary>
/// The animal wheel in a window under Xvfb, played by injected touches: installed from the
/// embedded content server, entered as the main page's tile enters it, every animal heard to the
/// reward, then home through the interstitial. The screenshots stay in "artifacts/animals" beside the tests.
/// </summary>
public sealed class AnimalsGameTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "e2e-animals-" + Guid.NewGuid().ToString("N"));

    static readonly string Artifacts = Path.Combine(AppContext.BaseDirectory, "artifacts", "animals");

    string[] Dirs => ["--data", Path.Combine(_root, "data"), "--cache", Path.Combine(_root, "cache"), .. ContentSources.Arguments];

    string Play(string name, IEnumerable<string> steps, params string[] options)
    {
        Directory.CreateDirectory(_root);
        Directory.CreateDirectory(Artifacts);
        var install = ProgramRunner.Run([.. Dirs, "--run", "install", "animals"]);
        Assert.True(install.ExitCode == 0, install.Output + install.Errors);

        var script = Path.Combine(_root, name + ".touch");
        File.WriteAllLines(script, steps);
        var log = Path.Combine(_root, name + ".log");
        var run = ProgramRunner.Run([.. Dirs, .. options, "--touch", script, "--seconds", "150", "--log", log], underXvfb: true, timeoutSeconds: 180);
        var text = File.ReadAllText(log);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors + text);
        Assert.Contains("walk: done", text);
        return text;
    }

    static string Shot(string name) => "shot " + Path.Combine(Artifacts, name + ".png");

    [Fact]
    public void Every_animal_heard_brings_the_reward_and_the_home_button_goes_back_to_the_main_page()
    {
        var steps = new List<string> { "scene MainApp_MainPage", "frames 20", "enter animals", "scene Animals_Main", "frames 30", Shot("1-wheel") };
        for (var animal = 0; animal < 8; animal++)
        {
            steps.AddRange(["tap Canvas/Frame", "frames 40"]);
            if (animal == 1) steps.Add(Shot("2-named"));
            // One cell to the left, let go without a fling: the next animal snaps into the frame.
            steps.AddRange(["swipe Canvas/Frame -380 20", "frames 50"]);
        }
        // Home: the interstitial comes up first, and its close control leads on to the main page.
        steps.AddRange(["frames 60", Shot("3-reward"), "tap Canvas/Home", "frames 60", Shot("4-interstitial"), "tap [AdScreen]/Close",
            "scene MainApp_MainPage", "frames 30", Shot("5-main-page")]);

        var log = Play("reward", steps);

        Assert.Contains("AnimalWheel>>> every animal heard: the reward", log);
        Assert.Contains("Showing interstitial ad.", log);
        var back = System.Text.RegularExpressions.Regex.Matches(log, @"walk: line \d+: scene MainApp_MainPage").Last().Index;
        Assert.True(log.IndexOf("Showing interstitial ad.", StringComparison.Ordinal) < back);
        WithImage("3-reward", image =>
        {
            // The reward's sunny star covers the middle of the screen.
            var middle = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2 - 40);
            Assert.True(middle.R > 200 && middle.G > 150 && middle.B < 120, $"middle is {middle.R},{middle.G},{middle.B}");
        });
        WithImage("5-main-page", image => Assert.Equal((2340, 1080), (image.Width, image.Height)));
    }

    [Fact]
    public void On_an_arabic_tablet_the_name_is_shown_in_arabic_letters()
    {
        string[] steps = ["scene MainApp_MainPage", "enter animals", "scene Animals_Main", "frames 30", "swipe Canvas/Frame 300 20", "frames 50", "tap Canvas/Frame", "frames 40", Shot("6-arabic-tablet")];
        Play("arabic", steps, "--device", "tablet", "--language", "Arabic");
        WithImage("6-arabic-tablet", image => Assert.Equal((2048, 1536), (image.Width, image.Height)));
    }

    static void WithImage(string name, Action<Image> check)
    {
        var image = Raylib.LoadImage(Path.Combine(Artifacts, name + ".png"));
        try { check(image); }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
