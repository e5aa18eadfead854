/*
 * Checks the touch script reader in-process, then the whole program's refusal of a bad script.
 * Scripts are passed by path, so Write puts each text into a temporary folder that Dispose
 * removes.
 */
using Desktop.Touch;

namespace EndToEnd.Tests.Program;

public sealed class TouchScriptTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("touch-script-").FullName;

    string Write(string text)
    {
        var path = Path.Combine(_root, "play.touch");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Steps_are_read_one_a_line_without_comments_and_blank_lines()
    {
        // Covers a comment on its own line, one after a step, a blank line and leading spaces.
        // Numbers stay text, as in '-380'.
        var steps = TouchScript.Read(Write("# the way in\nscene Animals_Main\n\n  tap Canvas/Frame   # the animal in the frame\nswipe Canvas/Frame -380 20\nfling Canvas/Frame -900 4\ntap-if [AdScreen]/Close 120\n"));
        Assert.Equal([["scene", "Animals_Main"], ["tap", "Canvas/Frame"], ["swipe", "Canvas/Frame", "-380", "20"], ["fling", "Canvas/Frame", "-900", "4"], ["tap-if", "[AdScreen]/Close", "120"]], steps);
    }

    /// <summary>
    /// A null text means that the file is never written, so the error has to name the missing file.
    /// </summary>
    [Theory]
    [InlineData("scene A\njump Canvas/Home\n", "unknown step 'jump'")]
    [InlineData(null, "play.touch")]
    public void A_bad_or_missing_script_stops_the_program_before_any_window_with_exit_2(string? text, string message)
    {
        var path = text is null ? Path.Combine(_root, "play.touch") : Write(text);
        // No virtual display is asked for.
        var result = ProgramRunner.Run(["--touch", path, "--frames", "5"]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Errors);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
