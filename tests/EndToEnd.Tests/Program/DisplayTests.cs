/*
 * Runs the program with different display settings and checks how it ends. Window runs must exit
 * with 1, and where no display can be opened they print one line to the error stream and nothing
 * to the output. Headless runs and jobs must succeed with both display variables unset. The
 * variables are passed to the child process alone, so the test process keeps its own environment.
 */
namespace EndToEnd.Tests.Program;

/// <summary>A window run where no window can open ends at once with one line that says why and what to do.</summary>
public sealed class DisplayTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "display-" + Guid.NewGuid().ToString("N"));

    string[] Dirs => ["--data", Path.Combine(_root, "data"), "--cache", Path.Combine(_root, "cache"), .. ContentSources.Arguments];

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each row gives DISPLAY, WAYLAND_DISPLAY and a part of the expected message; null leaves that
    /// variable unset.
    /// </summary>
    public static TheoryData<string?, string?, string> NoWindow => new()
    {
        { null, null, "no display: DISPLAY is not set" },
        { null, "wayland-0", "DISPLAY is not set (a Wayland session needs XWayland" },
        // No X server listens on this display number.
        { ":64999", null, "the display ':64999' cannot be opened" },
    };

    [Theory]
    [MemberData(nameof(NoWindow))]
    public void Without_a_usable_display_a_window_run_exits_1_with_one_line(string? display, string? wayland, string reason)
    {
        var run = ProgramRunner.Run([.. Dirs, "--frames", "5"], environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.Equal(1, run.ExitCode);
        // Empty entries are dropped, so the line break that ends the message does not count as a
        // second line.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("shell: ", line);
        Assert.Contains(reason, line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void A_display_without_OpenGL_is_named_as_such()
    {
        // The server runs with its GLX extension turned off: the display opens, but no OpenGL
        // context can be had from it, which must give a different message from a missing display.
        var run = ProgramRunner.Run([.. Dirs, "--frames", "5"], underXvfb: true, xvfbServer: "-extension GLX -screen 0 1280x800x24");

        Assert.Equal(1, run.ExitCode);
        // The pattern accepts any display number, as the virtual server's number is not fixed
        // here.
        Assert.Matches(@"^shell: the display ':\d+' offers no OpenGL \(GLX\); run with --headless", run.Errors.Trim());
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--run")]
    public void Headless_runs_and_jobs_need_no_display(string mode)
    {
        // "--run" needs a job name after it, so each mode is expanded to a full set of arguments.
        string[] arguments = mode == "--headless" ? ["--headless", "--frames", "30"] : ["--run", "update", "--frames", "3000"];
        var run = ProgramRunner.Run([.. Dirs, .. arguments], environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.DoesNotContain("display", run.Errors);
    }
}
