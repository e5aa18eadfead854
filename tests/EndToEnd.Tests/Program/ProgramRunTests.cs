using Raylib_cs;

namespace EndToEnd.Tests.Program;

public class ProgramRunTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "e2e-" + Guid.NewGuid().ToString("N"));

    // A new machine's folders: the run builds the sample content beside them.
    string[] NewMachine => ["--data", Path.Combine(_root, "data"), "--cache", Path.Combine(_root, "cache")];

    string[] Dirs => [.. NewMachine, .. ContentSources.Arguments];

    [Fact]
    public void A_headless_run_needs_no_display_and_exits_0()
    {
        var result = ProgramRunner.Run([.. Dirs, "--headless", "--frames", "600"]);
        // The program's output is the assertion message, so a failed run shows its own reason.
        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        Assert.Contains("after 600 frames", result.Output);
    }

    [Fact]
    public void Help_lists_the_options_and_bad_options_exit_2()
    {
        var help = ProgramRunner.Run(["--help"]);
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--headless", "--platform", "--device", "--package", "--data", "--cache", "--frames", "--seconds", "--screenshot", "--log", "--server", "--content", "--run" })
            Assert.Contains(option, help.Output);
        var bad = ProgramRunner.Run(["--frames", "zero"]);
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--frames", bad.Errors);
    }

    [Fact]
    public void The_readme_screenshot_command_shows_the_main_page_with_its_tiles_on_a_new_data_directory()
    {
        var readme = File.ReadAllLines(Path.Combine(Repository.Root, "README.md"));
        var command = readme.Single(l => l.Contains("xvfb-run", StringComparison.Ordinal) && l.Contains("--screenshot", StringComparison.Ordinal));
        var options = command[(command.IndexOf(" -- ", StringComparison.Ordinal) + 4)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var shot = Path.Combine(_root, "out.png");
        var log = Path.Combine(_root, "readme.log");
        options = [.. options.Select(o => o == "out.png" ? shot : o), .. Dirs, "--log", log];

        var result = ProgramRunner.Run(options, underXvfb: true, timeoutSeconds: 240);

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        var text = File.ReadAllText(log);
        Assert.Contains("MainPage>>> game-code module running", text);
        Assert.True(File.Exists(shot));
        // The shot is taken once the page's tiles have popped in, not at its first frame.
        static int FrameOf(string line) => int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"\[frame (\d+)\]").Groups[1].Value);
        var lines = File.ReadAllLines(log).Where(l => l.Contains("[frame ", StringComparison.Ordinal) && !l.Contains("[frame -]", StringComparison.Ordinal)).ToList();
        var opened = FrameOf(lines.First(l => l.Contains("scene MainApp_MainPage opened", StringComparison.Ordinal)));
        var end = FrameOf(lines.First(l => l.Contains("run ends ", StringComparison.Ordinal)));
        Assert.True(end >= opened + 60, $"the run ended at frame {end}, the page opened at {opened}");
    }

    [Fact]
    public void A_window_run_shows_a_picture_while_its_content_builds_then_the_launch_page()
    {
        var shot = Path.Combine(_root, "out.png");
        var log = Path.Combine(_root, "run.log");
        var result = ProgramRunner.Run([.. NewMachine, "--exit-on-scene", "MainApp_LaunchPage", "--screenshot", shot, "--log", log], underXvfb: true, timeoutSeconds: 300);
        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((2340, 1080), (image.Width, image.Height));
            // The launch page's background fills the device screen and its logo is drawn over it.
            var corner = Raylib.GetImageColor(image, 5, 5);
            Assert.NotEqual((0, 0, 0), (corner.R, corner.G, corner.B));
            var middle = Raylib.GetImageColor(image, image.Width / 2, image.Height / 3);
            Assert.NotEqual((corner.R, corner.G, corner.B), (middle.R, middle.G, middle.B));
        }
        finally { Raylib.UnloadImage(image); }
        var lines = File.ReadAllLines(log);
        // A new machine's content is built by another process while the first picture is up.
        int At(string text) => Array.FindIndex(lines, line => line.Contains(text, StringComparison.Ordinal));
        // The staleness check runs behind the picture too: its line may come before or after the picture's.
        Assert.InRange(At("content build started behind the first picture"), 0, At("content build ContentBuilder: package directories"));
        Assert.InRange(At("first picture shown"), 0, At("content build ContentBuilder: package directories"));
        Assert.True(At("AnalyticsManager Start") > At("content build ContentBuilder: package directories"));

        // Without --log a window run keeps its log in the data directory, the run before beside it.
        // Five frames may end before the start behind the picture does, so the check is on the run's own end line.
        var logs = Path.Combine(_root, "data", "logs");
        foreach (var frames in new[] { "5", "6" })
        {
            var again = ProgramRunner.Run([.. NewMachine, "--frames", frames], underXvfb: true);
            Assert.True(again.ExitCode == 0, again.Output + again.Errors);
        }
        Assert.Contains("window run ended after 6 frames", File.ReadAllText(Path.Combine(logs, "shell.log")));
        Assert.Contains("window run ended after 5 frames", File.ReadAllText(Path.Combine(logs, "shell.previous.log")));
    }

    public void Dispose()
    {
        // The picture is already unloaded by then. An IOException, such as for a folder that was
        // never made, must not turn a passed test into a failed one.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
