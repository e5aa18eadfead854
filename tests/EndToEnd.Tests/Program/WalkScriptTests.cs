/*
 * Hands lines straight to WalkScript.Parse, without files, and compares the resulting steps or the
 * error text.
 */
using Desktop.Walk;

namespace EndToEnd.Tests.Program;

/// <summary>Reading walk files: steps with their targets and seconds, comments skipped, bad lines named.</summary>
public sealed class WalkScriptTests
{
    [Fact]
    public void Steps_keep_their_target_seconds_and_line_and_comments_are_skipped()
    {
        var steps = WalkScript.Parse(["# start", "scene MainApp_MainPage", "", "hold Canvas/Games/puzzle 1.5", "  sleep 0.25  ", "shot 1-main"]);
        Assert.Equal(
            [new WalkStep("scene", "MainApp_MainPage", 0, 2), new WalkStep("hold", "Canvas/Games/puzzle", 1.5, 4),
             new WalkStep("sleep", "", 0.25, 5), new WalkStep("shot", "1-main", 0, 6)],
            steps);
    }

    /// <summary>
    /// 'tap' takes exactly one target, while 'hold' needs a target and seconds. A negative time is
    /// refused with the same words as 'soon'.
    /// </summary>
    [Theory]
    [InlineData("jump Canvas", "line 1")]
    [InlineData("tap", "line 1")]
    [InlineData("tap A B", "line 1")]
    [InlineData("hold Canvas", "line 1")]
    [InlineData("hold Canvas soon", "not a number")]
    [InlineData("sleep -1", "not a number")]
    public void A_line_that_is_not_a_step_is_refused_with_its_line(string line, string message)
    {
        var error = Assert.Throws<FormatException>(() => WalkScript.Parse([line]));
        Assert.Contains(message, error.Message);
    }
}
