/*
 * Checks the script language at two levels. The first tests call DriveScript.Parse directly and
 * compare the steps or the error text. The later ones write a script to a temp file and start the
 * program with it, checking the exit code: 2 when the script is missing or cannot be parsed, 1
 * when a step does not come true while playing, 0 when the script reaches its end.
 */
using Desktop.Scripts;

namespace EndToEnd.Tests.Program;

/// <summary>The one script language of --walk and --touch: read and checked whole, played the same with a window or without.</summary>
public sealed class DriveScriptTests : IDisposable
{
    /// <summary>
    /// The directory is created here, so Write can put its file there at once.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("drive-script-").FullName;

    string Write(string text)
    {
        // The error messages carry this file name, and the row for a missing script looks for it.
        var path = Path.Combine(_root, "play.walk");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Steps_keep_their_target_numbers_and_line_and_comments_are_skipped()
    {
        var steps = DriveScript.Parse([
            "# the way in", "scene Animals_Main", "", "  tap Canvas/Frame   # the animal in the frame", "hold Canvas/Games/puzzle 1.5",
            "swipe Canvas/Frame -380 20", "fling Canvas/Frame -900 4", "tap-if [AdScreen]/Close 2", "frames 30", "sleep 0.25",
            "enter animals", "shot 1-main", "measure 600 fast", "measure 300", "memory", "wait Canvas/Home", "gone Canvas/Games/puzzle/Ring"]);

        // Newly built steps are compared with the parsed ones, so ScriptStep must compare by
        // value. Numbers are split from the target: "swipe Canvas/Frame -380 20" keeps
        // Canvas/Frame, -380 and 20 apart.
        Assert.Equal(
            [new ScriptStep(2, "scene", "Animals_Main"), new ScriptStep(4, "tap", "Canvas/Frame"), new ScriptStep(5, "hold", "Canvas/Games/puzzle", 1.5),
             new ScriptStep(6, "swipe", "Canvas/Frame", -380, 20), new ScriptStep(7, "fling", "Canvas/Frame", -900, 4), new ScriptStep(8, "tap-if", "[AdScreen]/Close", 2),
             new ScriptStep(9, "frames", Count: 30), new ScriptStep(10, "sleep", Number: 0.25), new ScriptStep(11, "enter", "animals"), new ScriptStep(12, "shot", "1-main"),
             new ScriptStep(13, "measure", Count: 600, Fast: true), new ScriptStep(14, "measure", Count: 300), new ScriptStep(15, "memory"),
             new ScriptStep(16, "wait", "Canvas/Home"), new ScriptStep(17, "gone", "Canvas/Games/puzzle/Ring")],
            steps);
    }

    [Theory]
    [InlineData("jump Canvas", "line 2: unknown step 'jump'")]
    [InlineData("tap", "line 2: 'tap' takes NAME")]
    [InlineData("tap A B", "line 2: 'tap' takes NAME")]
    [InlineData("hold Canvas", "line 2: 'hold' takes NAME SECONDS")]
    [InlineData("hold Canvas soon", "line 2: 'soon' is not a number of seconds")]
    [InlineData("sleep -1", "line 2: '-1' is not a number of seconds")]
    [InlineData("swipe Canvas/Frame left 20", "line 2: 'left' is not a number of pixels")]
    [InlineData("swipe Canvas/Frame -380", "line 2: 'swipe' takes NAME PIXELS N")]
    [InlineData("frames 0", "line 2: '0' is not a count of at least 1")]
    [InlineData("measure 600 slow", "line 2: 'slow' is not 'fast'")]
    [InlineData("memory now", "line 2: 'memory' takes nothing")]
    public void A_line_that_is_not_a_step_is_refused_with_its_line(string line, string message)
    {
        var error = Assert.Throws<FormatException>(() => DriveScript.Parse(["scene MainApp_MainPage", line], "play.walk"));
        // Only the start of the message is compared, so the parser may add more after it. Min
        // keeps the cut within a message shorter than expected, which then fails as a plain text
        // difference rather than a range error.
        Assert.Equal("play.walk " + message, error.Message[..Math.Min(error.Message.Length, ("play.walk " + message).Length)]);
    }

    [Theory]
    [InlineData("--touch", "scene A\ntap\n", "line 2: 'tap' takes NAME")]
    [InlineData("--walk", "scene A\njump Canvas/Home\n", "line 2: unknown step 'jump'")]
    [InlineData("--walk", null, "play.walk")]
    public void A_bad_or_missing_script_stops_the_program_before_any_window_with_exit_2(string option, string? text, string message)
    {
        // A null text writes no file, so the path names a script that does not exist.
        var path = text is null ? Path.Combine(_root, "play.walk") : Write(text);
        var result = ProgramRunner.Run([option, path, "--frames", "5"]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Errors);
    }

    /// <summary>
    /// The second script parses well but waits for an object that never appears, so it fails while
    /// playing, with exit code 1 and the line of the unmet step.
    /// </summary>
    [Theory]
    [InlineData("scene MainApp_MainPage\nwait Canvas\nframes 10\n", 0, "walk: done")]
    [InlineData("scene MainApp_MainPage\nwait No/Such/Object\n", 1, "line 2: 'wait No/Such/Object' did not happen")]
    public void A_headless_run_plays_the_script_and_ends_with_it(string script, int exitCode, string expected)
    {
        var log = Path.Combine(_root, "run.log");
        // No frame or time limit is passed, so the end of the script, or its failed step, has to
        // end the run.
        var result = ProgramRunner.Run(["--headless", "--walk", Write(script), "--data", Path.Combine(_root, "data"), "--cache", Path.Combine(_root, "cache"),
            .. ContentSources.Arguments, "--log", log]);

        Assert.True(result.ExitCode == exitCode, result.Output + result.Errors);
        Assert.Contains(expected, File.ReadAllText(log));
        // That message would mean the run stopped before playing a single frame.
        Assert.DoesNotContain("headless run ended after 0 frames", result.Output);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
