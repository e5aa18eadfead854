/*
 * Checks in-process how CommandLine.Parse turns an argument array into options or throws a
 * FormatException. Most cases are one string split at single spaces, so no argument in them can
 * itself hold a space. The exit code that a bad option leads to is checked in ProgramRunTests,
 * where the program runs as its own process.
 */
using Desktop;
using Engine.App;

namespace EndToEnd.Tests.Program;

public class CommandLineTests
{
    /// <summary>
    /// A null frame count means that no --frames was given. The size after '@' must not leak into
    /// the screen: phone-portrait@540x1170 still expects 1080 x 2340. A portrait device swaps the
    /// sides of its landscape twin, as tablet 2048 x 1536 and tablet-portrait 1536 x 2048 show.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 600", true, 600L, "phone", 2340, 1080)]
    [InlineData("--device tablet --platform ios", false, null, "tablet", 2048, 1536)]
    [InlineData("--device phone-portrait@540x1170", false, null, "phone-portrait", 1080, 2340)]
    [InlineData("--headless=true --frames=42 --device=tablet", true, 42L, "tablet", 2048, 1536)]
    [InlineData("--device tablet-portrait", false, null, "tablet-portrait", 1536, 2048)]
    public void Good_command_lines_parse(string line, bool headless, long? frames, string device, int screenWidth, int screenHeight)
    {
        var options = CommandLine.Parse(line.Split(' '));
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(device, options.Device.Name);
        Assert.Equal((screenWidth, screenHeight), (options.Device.ScreenWidth, options.Device.ScreenHeight));
    }

    [Fact]
    public void A_window_size_after_the_device_sets_only_the_window()
    {
        var options = CommandLine.Parse(["--device", "phone@1280x600"]);
        Assert.Equal((1280, 600), (options.Device.WindowWidth, options.Device.WindowHeight));
        Assert.Equal((2340, 1080), (options.Device.ScreenWidth, options.Device.ScreenHeight));
        // No --platform is given here, so a plain phone run must come out as Android.
        Assert.Equal(RuntimePlatform.Android, options.Platform);
    }

    /// <summary>
    /// Without --enter-times the count is 1, and the capital in 'Shapes' must be gone after
    /// parsing.
    /// </summary>
    [Theory]
    [InlineData("--enter Shapes", "shapes", 1)]
    [InlineData("--enter shapes --enter-times 10", "shapes", 10)]
    public void The_sub_app_to_enter_is_named_in_lower_case_with_how_often(string line, string app, int times)
    {
        var options = CommandLine.Parse(line.Split(' '));
        Assert.Equal((app, times), (options.Enter, options.EnterTimes));
    }

    [Theory]
    [InlineData("--frames", "Required argument missing for option: '--frames'")]
    [InlineData("--frames=0", "positive whole number, not '0'")]
    [InlineData("--frames -3", "positive whole number")]
    [InlineData("--seconds abc", "positive number of seconds")]
    [InlineData("--platform windows", "unknown platform")]
    [InlineData("--device watch", "unknown device")]
    [InlineData("--device phone@12x", "bad window size")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--frames 5 --frames 6", "--frames")]
    [InlineData("@args.txt", "Unrecognized command or argument '@args.txt'")]
    [InlineData("--enter shapes --enter-times 0", "--enter-times needs a positive whole number")]
    public void Bad_command_lines_name_the_problem(string line, string message)
    {
        // Assert.Throws wants exactly FormatException; a derived type would fail the test.
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Every_problem_of_a_command_line_is_named_at_once()
    {
        // Both values are bad, so a parser that stopped at the first problem would fail one of the
        // two checks.
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(["--device", "watch", "--platform", "x"]));
        Assert.Contains("unknown device 'watch'", e.Message);
        Assert.Contains("unknown platform 'x'", e.Message);
    }
}
