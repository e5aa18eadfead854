using Engine.Rendering;

namespace EndToEnd.Tests.Window;

/// <summary>
/// Every screen photographed at every device shape in a window under Xvfb, driven as a child
/// moves through the app: the main page, the loading page on the way into a game, the three
/// games, and the launch problem card in Chinese. The photographs stay in TestResults/screens/ of
/// the repository (not tracked): look at them. Where targets sit is checked headless, screen by
/// screen, in GameModule.Tests (ScreenLayoutTests).
/// </summary>
public sealed class EveryScreenTests : IClassFixture<EveryScreenTests.Installed>
{
    static string Screens => Path.Combine(Path.GetDirectoryName(ContentSources.Folder)!, "TestResults", "screens");

    readonly Installed _installed;

    public EveryScreenTests(Installed installed) => _installed = installed;

    /// <summary>
    /// A data directory with the launch's extraction done and the two downloadable games installed,
    /// made once on a content build of this class's own, so what other tests do to the shared build
    /// cannot change the game-code module under the prepared directory.
    /// </summary>
    public sealed class Installed : IDisposable
    {
        public string Root { get; } = Path.Combine(Path.GetTempPath(), "e2e-screens-" + Guid.NewGuid().ToString("N"));
        public string Data => Path.Combine(Root, "data");
        public string[] Content => ["--content", ContentSources.Folder, "--content-build", Path.Combine(Root, "build")];

        public Installed()
        {
            var first = ProgramRunner.Run(["--data", Data, .. Content, "--exit-on-scene", "MainApp_MainPage", "--seconds", "150"], underXvfb: true, timeoutSeconds: 200);
            Assert.True(first.ExitCode == 0, first.Output + first.Errors);
            foreach (var game in (string[])["animals", "dressup"])
            {
                var install = ProgramRunner.Run(["--data", Data, .. Content, "--run", "install", game]);
                Assert.True(install.ExitCode == 0, install.Output + install.Errors);
            }
        }

        /// <summary>A copy of the prepared data directory for one run.</summary>
        public string Copy(string name)
        {
            var copy = Path.Combine(Root, name);
            foreach (var file in Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, Path.GetRelativePath(Data, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            return copy;
        }

        public void Dispose()
        {
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }


    [Theory]
    [InlineData("phone")]
    [InlineData("tablet")]
    [InlineData("phone-portrait")]
    [InlineData("tablet-portrait")]
    public void Every_screen_draws_at_the_shape(string shape)
    {
        var shots = Path.Combine(Screens, shape);
        Directory.CreateDirectory(shots);
        var script = Path.Combine(_installed.Root, shape + ".walk");
        File.WriteAllLines(script,
        [
            "scene MainApp_MainPage", "frames 90", "shot main",
            // The overlay goes (fading) once the game's scene is up: photographed as it comes.
            "enter shapes", "wait [LoadingPage]", "shot loading",
            "scene Shapes_Main", "frames 60", "shot shapes",
            "enter animals", "scene Animals_Main", "frames 60", "shot animals",
            "enter dressup", "scene Dressup_Main", "frames 90", "shot dressup",
        ]);
        var log = Path.Combine(_installed.Root, shape + ".log");
        var run = ProgramRunner.Run(["--data", _installed.Copy(shape), .. _installed.Content, "--offline", "--device", shape,
            "--walk", script, "--shots", shots, "--seconds", "150", "--log", log], underXvfb: true, timeoutSeconds: 200, xvfbServer: "-screen 0 2400x2400x24");
        Assert.True(run.ExitCode == 0, run.Output + run.Errors + (File.Exists(log) ? File.ReadAllText(log) : ""));

        var (width, height) = DeviceShapes.Screens[shape];
        foreach (var screen in (string[])["main", "loading", "shapes", "animals", "dressup"])
        {
            var picture = new ScreenPicture(Path.Combine(shots, screen + ".png"));
            Assert.Equal((width, height), (picture.Width, picture.Height));
            // Something is drawn on the calm ground: the middle differs from the corner.
            Assert.True(Differs(picture.Mean(width / 2 - 40, height / 2 - 40, 80, 80), picture.Mean(4, 4, 40, 40)), $"{shape}/{screen} is one flat colour");
        }
    }

    [Fact]
    public void The_launch_problem_card_speaks_chinese()
    {
        var data = _installed.Copy("problem");
        File.Delete(Path.Combine(data, "mainapp", "mainapp_mainpage.pak3d"));
        var script = Path.Combine(_installed.Root, "problem.walk");
        File.WriteAllLines(script, ["wait LaunchPage/Problem/Card", "frames 40", "shot problem-card-zh"]);
        var log = Path.Combine(_installed.Root, "problem.log");
        var run = ProgramRunner.Run(["--data", data, .. _installed.Content, "--offline", "--language", "ChineseSimplified",
            "--walk", script, "--shots", Screens, "--seconds", "120", "--log", log], underXvfb: true, timeoutSeconds: 180, xvfbServer: "-screen 0 2400x2400x24");
        var text = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(run.ExitCode == 0, run.Output + run.Errors + text);
        Assert.Contains("main page not entered: main_page_missing", text);
        Assert.True(File.Exists(Path.Combine(Screens, "problem-card-zh.png")));
    }

    static bool Differs(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.06f;
}
