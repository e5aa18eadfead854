using System.Globalization;

namespace Desktop.Walk;

/// <summary>One step of a walk: what to wait for or do, on which object, with which number.</summary>
public sealed record WalkStep(string Verb, string Target, double Number, int Line);

/// <summary>
/// A walk through the app driven by injected input, read from a text file, one step a line
/// ("#" starts a comment):
/// <c>scene NAME</c> waits for a scene; <c>wait PATH</c> for an active object; <c>gone PATH</c> for
/// its absence; <c>tap PATH</c> taps an object's centre; <c>hold PATH SECONDS</c> presses it that
/// long; <c>sleep SECONDS</c>; <c>shot NAME</c> writes the next frame to NAME.png beside the walk's shots;
/// <c>grownup</c> answers the parental gate on its keys as a grown-up who reads the number would.
/// </summary>
public static class WalkScript
{
    static readonly string[] WithTarget = ["scene", "wait", "gone", "tap", "hold", "shot"];
    static readonly string[] WithNumber = ["hold", "sleep"];
    static readonly string[] Bare = ["grownup"];

    /// <exception cref="FormatException">A line that is not a step; the message names the line.</exception>
    public static List<WalkStep> Parse(IEnumerable<string> lines)
    {
        var steps = new List<WalkStep>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0];
            var expected = (WithTarget.Contains(verb) ? 1 : 0) + (WithNumber.Contains(verb) ? 1 : 0);
            if ((expected == 0 && !Bare.Contains(verb)) || parts.Length != expected + 1)
                throw new FormatException($"walk line {number}: '{line}' is not a step");
            var target = WithTarget.Contains(verb) ? parts[1] : "";
            var value = 0d;
            if (WithNumber.Contains(verb) && (!double.TryParse(parts[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out value) || value < 0))
                throw new FormatException($"walk line {number}: '{parts[^1]}' is not a number of seconds");
            steps.Add(new WalkStep(verb, target, value, number));
        }
        return steps;
    }
}
