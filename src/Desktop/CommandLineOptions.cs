/*
 * Declares the program's options with System.CommandLine, checks their values and copies them into
 * a CommandLine record. CommandLine.Parse calls Parse here, turns any collected errors into one
 * exception, and calls Read only when there are none. Value parsers signal a bad value with
 * FormatException, which Guarded records as a parse error, so several bad options can be reported
 * together. The option fields are shared by Build, which registers them, and Read, which looks
 * values up by the same objects. A new option therefore needs its field, a place in Build's array
 * and a line in Read.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Desktop.Jobs;
using Engine.App;

namespace Desktop;

/// <summary>The program's options as System.CommandLine declares them; help text comes from here.</summary>
static class CommandLineOptions
{
    static readonly Option<bool> Headless = new("--headless") { Description = "run without a window (virtual clock, 60 frames per second)" };
    /// <summary>
    /// The one use of Parsed with a non-null fallback: leaving the option out gives Android through
    /// the default value factory.
    /// </summary>
    static readonly Option<RuntimePlatform> Platform = Parsed("--platform", "NAME", "android, ios or editor", ParsePlatform, RuntimePlatform.Android);
    /// <summary>
    /// Stays null when not given; Read then supplies DeviceProfile.Phone.
    /// </summary>
    static readonly Option<DeviceProfile?> Device = Parsed<DeviceProfile?>("--device", "NAME[@WxH]",
        "phone (2340x1080, the default), tablet (2048x1536), phone-portrait, tablet-portrait; @WxH sets the window size", DeviceProfile.Parse, null);
    static readonly Option<string?> Package = Text("--package", "DIR", "the package directory (what ships with the app)");
    static readonly Option<string?> Data = Text("--data", "DIR", "the data directory (writable)");
    static readonly Option<string?> Cache = Text("--cache", "DIR", "the cache directory");
    static readonly Option<string?> Scene = Text("--scene", "NAME", "open this scene first (\"ads\": the advertising demo, \"arabic\": Arabic sentences fixed beside the engine's own drawing)");
    static readonly Option<long?> Frames = Parsed<long?>("--frames", "N", "stop after N frames", v => ParseCount("--frames", v), null);
    static readonly Option<double?> Seconds = Parsed<double?>("--seconds", "S",
        "stop after S seconds (real time in a window, virtual when headless)", v => ParseSeconds("--seconds", v), null);
    static readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "write the last frame to a PNG file (window only)");
    static readonly Option<string?> LogFile = Text("--log", "FILE", "also write the log to FILE (each line with its time and frame)");
    static readonly Option<string?> Content = Text("--content", "DIR", "the content sources the embedded server builds (default: content/)");
    static readonly Option<string?> ContentBuild = Text("--content-build", "DIR", "where they are built when missing or stale (default: content-build/ beside the data directory)");

    /// <summary>
    /// Lower-cased so that "CN" and "cn" mean the same; this conversion refuses nothing.
    /// </summary>
    static readonly Option<string?> Region = Parsed<string?>("--region", "NAME", "the region the bridge reports; cn turns the consent dialogs on", v => v.ToLowerInvariant(), null);
    static readonly Option<bool> Offline = new("--offline") { Description = "no content server and no network; the sample content is still built" };
    /// <summary>
    /// "--walk" and "--touch" are two names of one option, so both fill WalkPath.
    /// </summary>
    static readonly Option<string?> Walk = WithAlias(Text("--walk", "FILE", "drive the run (window or headless) by the steps of a script with injected input, then end it: "
        + "scene, wait, gone, frames, sleep, tap, tap-if, hold, swipe, fling, enter, shot, measure, memory (see docs/scripts.md)"), "--touch");
    static readonly Option<string?> Shots = Text("--shots", "DIR", "where a script's screenshots go (default: shots/ beside the script)");
    static readonly Option<string?> Language = Text("--language", "NAME", "the system language the app sees (English, ChineseSimplified, Arabic, ...)");
    static readonly Option<string?> ExitOnScene = Text("--exit-on-scene", "NAME", "end the run a moment after the scene NAME opened");
    static readonly Option<string?> Enter = Parsed<string?>("--enter", "NAME",
        "once the main page opened, enter the installed sub-app NAME as its tile would; --exit-on-scene then counts from its scene", v => v.ToLowerInvariant(), null);
    /// <summary>
    /// Parsed as a long like the frame count; Read narrows it to an int.
    /// </summary>
    static readonly Option<long?> EnterTimes = Parsed<long?>("--enter-times", "N",
        "enter the --enter sub-app each time the main page opens again, N times in all (default 1)", v => ParseCount("--enter-times", v), null);

    /// <summary>
    /// Repeated options gather their tokens in one result, in the order typed. ToArray matters: it
    /// runs ParseServer inside Guarded, whereas a lazy Select would throw later, outside its catch.
    /// One bad address replaces the whole list with an empty one and adds an error.
    /// </summary>
    static readonly Option<IReadOnlyList<string>> Servers = new("--server")
    {
        HelpName = "URL",
        Description = "a content server (repeatable, in order of preference); replaces the default list and the embedded content server",
        // One address per "--server"; the option repeats.
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
        DefaultValueFactory = _ => [],
        CustomParser = r => Guarded(r, () => r.Tokens.Select(t => ParseServer(t.Value)).ToArray(), []),
    };

    /// <summary>
    /// Takes one or two values after a single "--run": "update" gives JobRequest.Parse a null name,
    /// "install puzzle" gives it "puzzle". A list such as "a,b" is one token and reaches it
    /// unsplit.
    /// </summary>
    static readonly Option<JobRequest?> Run = new("--run")
    {
        HelpName = "JOB [NAME]",
        Description = "headless job: update (first-run extraction, then the main-app update); install NAME (the sub-app "
            + "from its package); precache A,B (the sub-apps in the background); enter NAME (extraction, the game-code "
            + "module, then the switch into NAME). Each prints \"result: OUTCOME APP\" and exits 0 done, 1 failed",
        Arity = new ArgumentArity(1, 2),
        AllowMultipleArgumentsPerToken = true,
        CustomParser = r => Guarded(r, () => JobRequest.Parse(r.Tokens[0].Value, r.Tokens.Count > 1 ? r.Tokens[1].Value : null), null),
    };

    /// <summary>
    /// Must stay below the option fields. Static initializers run in textual order, so an option
    /// declared after this line would still be null when Build adds it.
    /// </summary>
    public static readonly RootCommand Command = Build();

    static RootCommand Build()
    {
        var command = new RootCommand("Kids Shell: the resident shell in a window, headless, or as a headless content job. "
            + "Exit codes: 0 done, 1 failed, 2 bad command line.");
        // An option missing from this array is unknown to the parser, which then reports its name
        // as an error, and it is absent from the generated help.
        foreach (Option option in new Option[] { Headless, Platform, Device, Package, Data, Cache, Scene, Frames, Seconds, Screenshot, LogFile, Servers, Content, ContentBuild, Run, Region, Offline, ExitOnScene, Enter, EnterTimes, Walk, Shots, Language })
            command.Options.Add(option);
        return command;
    }

    // "@file" is an ordinary value here (a path or name), not a response file to expand.
    static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// Does not throw on a bad command line: the problems are in the result's Errors, which the
    /// caller must check before Read.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args) => Command.Parse(args, Configuration);

    /// <summary>
    /// Expects a result without errors. Most values are copied as parsed, with null meaning not
    /// given. The content build path is made absolute against the current directory. EnterTimes is
    /// 1 when absent and is capped before the cast, so 3000000000 becomes 2147483647 instead of
    /// wrapping to a negative number. Help is true when the parser chose the help action.
    /// </summary>
    public static CommandLine Read(ParseResult parsed) => new()
    {
        Headless = parsed.GetValue(Headless),
        Platform = parsed.GetValue(Platform),
        Device = parsed.GetValue(Device) ?? DeviceProfile.Phone,
        PackagePath = parsed.GetValue(Package),
        DataPath = parsed.GetValue(Data),
        CachePath = parsed.GetValue(Cache),
        Scene = parsed.GetValue(Scene),
        Frames = parsed.GetValue(Frames),
        Seconds = parsed.GetValue(Seconds),
        ScreenshotPath = parsed.GetValue(Screenshot),
        LogPath = parsed.GetValue(LogFile),
        ContentSource = parsed.GetValue(Content),
        ContentBuildPath = parsed.GetValue(ContentBuild) is { } build ? Path.GetFullPath(build) : null,
        Servers = parsed.GetValue(Servers) ?? [],
        Run = parsed.GetValue(Run),
        Region = parsed.GetValue(Region),
        Offline = parsed.GetValue(Offline),
        ExitOnScene = parsed.GetValue(ExitOnScene),
        Enter = parsed.GetValue(Enter),
        EnterTimes = (int)Math.Min(parsed.GetValue(EnterTimes) ?? 1, int.MaxValue),
        WalkPath = parsed.GetValue(Walk),
        ShotsPath = parsed.GetValue(Shots),
        Language = parsed.GetValue(Language),
        Help = parsed.Action is System.CommandLine.Help.HelpAction,
    };

    /// <summary>
    /// For values taken as typed: there is no custom parser, so nothing checks here that a path
    /// exists or a name is known.
    /// </summary>
    static Option<string?> Text(string name, string valueName, string description) =>
        new(name) { HelpName = valueName, Description = description };

    /// <summary>
    /// Returns the same option object, so that it can wrap a declaration inside a field
    /// initializer.
    /// </summary>
    static Option<T> WithAlias<T>(Option<T> option, string alias)
    {
        option.Aliases.Add(alias);
        return option;
    }

    static Option<T> Parsed<T>(string name, string valueName, string description, Func<string, T> parse, T fallback) => new(name)
    {
        HelpName = valueName,
        Description = description,
        DefaultValueFactory = fallback is null ? null : _ => fallback,
        CustomParser = r => Guarded(r, () => parse(r.Tokens[0].Value), fallback),
    };

    /// <summary>Turns a value's <see cref="FormatException"/> into a parse error that names the problem.</summary>
    static T Guarded<T>(ArgumentResult result, Func<T> parse, T fallback)
    {
        // Only FormatException is turned into an error; any other exception from a value parser
        // leaves the parse, so new parsers must throw this type.
        try { return parse(); }
        catch (FormatException e)
        {
            // The recorded error is what makes CommandLine.Parse fail; the fallback merely gives
            // the method something to return.
            result.AddError(e.Message);
            return fallback;
        }
    }

    /// <summary>
    /// The scheme test is needed because other absolute addresses, such as file paths, also pass
    /// TryCreate. The result is the typed text with one slash added if it does not already end in
    /// one, so relative paths can be appended.
    /// </summary>
    static string ParseServer(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? (value.EndsWith('/') ? value : value + "/")
            : throw new FormatException($"--server needs an http or https address, not '{value}'");

    /// <summary>
    /// Case does not matter, so "iOS" matches "ios"; the error message quotes the value as it was
    /// typed.
    /// </summary>
    static RuntimePlatform ParsePlatform(string value) => value.ToLowerInvariant() switch
    {
        "android" => RuntimePlatform.Android,
        "ios" => RuntimePlatform.IOS,
        "editor" => RuntimePlatform.Editor,
        _ => throw new FormatException($"unknown platform '{value}' (android, ios or editor)"),
    };

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+5", "1,000" and values with spaces fail, as
    /// does a number too large for a long. "0" parses but is refused by the n &gt; 0 test. The
    /// option name is passed in only for the message.
    /// </summary>
    static long ParseCount(string option, string value) =>
        long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new FormatException($"{option} needs a positive whole number, not '{value}'");

    /// <summary>
    /// Accepts fractions and exponents, so "1.5" and "1e3" (1000) work; the invariant culture keeps
    /// the point as decimal sign on any system. NaN fails s &gt; 0, while infinity passes it and
    /// needs the IsFinite test.
    /// </summary>
    static double ParseSeconds(string option, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)
            ? s : throw new FormatException($"{option} needs a positive number of seconds, not '{value}'");
}
