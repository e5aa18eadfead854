using System.Globalization;

namespace Desktop.Scripts;

/// <summary>
/// The script language that drives a run by injected input (<c>--walk</c>, or <c>--touch</c>), one
/// step a line, "#" starting a comment. Every line is checked when the script is read, so a bad one
/// stops the program before its run starts:
/// <list type="bullet">
/// <item><c>scene NAME</c> waits for a scene; <c>wait PATH</c> for an active object; <c>gone PATH</c> for its absence</item>
/// <item><c>frames N</c> lets N frames pass; <c>sleep SECONDS</c> lets that much game time pass</item>
/// <item><c>tap PATH</c> taps an object's centre once it is up; <c>tap-if PATH SECONDS</c> only if it comes up within SECONDS;
/// <c>hold PATH SECONDS</c> presses it that long</item>
/// <item><c>swipe PATH DX MOVES</c> drags across it and lets go standing still; <c>fling PATH DX MOVES</c> lets go while moving</item>
/// <item><c>enter APP</c> switches to an app as its main-page tile does</item>
/// <item><c>shot NAME</c> saves the screen as NAME.png in the run's shots folder (a path ending in .png as given)</item>
/// <item><c>measure N [fast]</c> logs frames per second and CPU per frame over N frames (fast: without the window's cap);
/// <c>memory</c> logs the resident memory</item>
/// <item><c>grownup</c> answers the parental gate on its keys, as a grown-up who reads the number would</item>
/// </list>
/// </summary>
public static class DriveScript
{
    enum Part { Name, Seconds, Pixels, Count, Fast }

    static readonly Dictionary<string, Part[]> Grammar = new()
    {
        ["scene"] = [Part.Name],
        ["wait"] = [Part.Name],
        ["gone"] = [Part.Name],
        ["frames"] = [Part.Count],
        ["sleep"] = [Part.Seconds],
        ["tap"] = [Part.Name],
        ["tap-if"] = [Part.Name, Part.Seconds],
        ["hold"] = [Part.Name, Part.Seconds],
        ["swipe"] = [Part.Name, Part.Pixels, Part.Count],
        ["fling"] = [Part.Name, Part.Pixels, Part.Count],
        ["enter"] = [Part.Name],
        ["shot"] = [Part.Name],
        ["measure"] = [Part.Count, Part.Fast],
        ["memory"] = [],
        ["grownup"] = [],
    };

    /// <summary>Reads a script file.</summary>
    /// <exception cref="FormatException">A line that is not a step: the message names the file and the line.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static List<ScriptStep> Read(string path)
    {
        try
        {
            return Parse(File.ReadAllLines(path), path);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
    }

    /// <exception cref="FormatException">A line that is not a step: the message names the source and the line.</exception>
    public static List<ScriptStep> Parse(IEnumerable<string> lines, string source = "script")
    {
        var steps = new List<ScriptStep>();
        var number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            steps.Add(ParseLine(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), number, source));
        }
        return steps;
    }

    static ScriptStep ParseLine(string[] words, int line, string source)
    {
        FormatException Bad(string why) => new($"{source} line {line}: {why}");
        if (!Grammar.TryGetValue(words[0], out var parts)) throw Bad($"unknown step '{words[0]}'");
        var required = parts.Count(p => p != Part.Fast);
        if (words.Length - 1 < required || words.Length - 1 > parts.Length)
            throw Bad($"'{words[0]}' takes {Describe(parts)}, not '{string.Join(' ', words[1..])}'");
        var step = new ScriptStep(line, words[0]);
        for (var i = 1; i < words.Length; i++)
        {
            var word = words[i];
            step = parts[i - 1] switch
            {
                Part.Name => step with { Target = word },
                Part.Seconds => step with { Number = Seconds(word) ?? throw Bad($"'{word}' is not a number of seconds") },
                Part.Pixels => step with { Number = Pixels(word) ?? throw Bad($"'{word}' is not a number of pixels") },
                Part.Count => step with { Count = Count(word) ?? throw Bad($"'{word}' is not a count of at least 1") },
                _ => word == "fast" ? step with { Fast = true } : throw Bad($"'{word}' is not 'fast'"),
            };
        }
        return step;
    }

    static string Describe(Part[] parts) => parts.Length == 0 ? "nothing" : string.Join(' ', parts.Select(p => p switch
    {
        Part.Name => "NAME",
        Part.Seconds => "SECONDS",
        Part.Pixels => "PIXELS",
        Part.Count => "N",
        _ => "[fast]",
    }));

    static double? Seconds(string word) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= 0 && double.IsFinite(value) ? value : null;

    static double? Pixels(string word) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value : null;

    static int? Count(string word) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= 1 ? value : null;
}
