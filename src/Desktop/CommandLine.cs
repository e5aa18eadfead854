using System.Globalization;
using Engine.App;

namespace Desktop;

/// <summary>The program's command line.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Android;
    public DeviceProfile Device { get; init; } = DeviceProfile.Phone;
    public string? PackagePath { get; init; }
    public string? DataPath { get; init; }
    public string? CachePath { get; init; }
    public long? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? LogPath { get; init; }
    public string? Scene { get; init; }
    public bool Help { get; init; }

    /// <summary>Content servers named by the operator, in order; they replace the default list.</summary>
    public IReadOnlyList<string> Servers { get; init; } = [];

    /// <summary>A headless job to run instead of the app ("update", "install NAME", "precache NAMES").</summary>
    public Jobs.JobRequest? Run { get; init; }

    /// <summary>The content source tree that the embedded content server builds and serves.</summary>
    public string? ContentSource { get; init; }

    public const string Usage = """
        Usage: dotnet run --project src/Desktop -- [options]

          --headless             run without a window (virtual clock, 60 frames per second)
          --platform NAME        android (default), ios or editor
          --device NAME[@WxH]    phone (2340x1080), tablet (2048x1536), phone-portrait,
                                 tablet-portrait; @WxH sets the window size
          --package DIR          the package directory (what ships with the app)
          --data DIR             the data directory (writable)
          --cache DIR            the cache directory
          --scene NAME           open this scene first ("ads": the advertising demo)
          --frames N             stop after N frames
          --seconds S            stop after S seconds (real time in a window, virtual when headless)
          --screenshot FILE      write the last frame to a PNG file (window only)
          --log FILE             also write the log to FILE
          --server URL           a content server (repeatable, in order of preference); replaces
                                 the default list and the embedded content server
          --content DIR          the content sources the embedded server builds (default: content/)
          --run update           headless: first-run extraction, then the main-app update
          --run install NAME     headless: install the sub-app NAME from its package
          --run precache A,B     headless: pre-cache the sub-apps A and B in the background
          --run enter NAME       headless: extraction, the game-code module, then the switch into NAME
                                 (each job prints "result: OUTCOME APP"; exit 0 done, 1 failed)
          --help                 show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a clear message for bad input.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{arg} needs a value");
            result = arg switch
            {
                "--headless" => result with { Headless = true },
                "--platform" => result with { Platform = ParsePlatform(Value()) },
                "--device" => result with { Device = DeviceProfile.Parse(Value()) },
                "--package" => result with { PackagePath = Value() },
                "--data" => result with { DataPath = Value() },
                "--cache" => result with { CachePath = Value() },
                "--scene" => result with { Scene = Value() },
                "--frames" => result with { Frames = ParseCount(arg, Value()) },
                "--seconds" => result with { Seconds = ParseSeconds(arg, Value()) },
                "--screenshot" => result with { ScreenshotPath = Value() },
                "--log" => result with { LogPath = Value() },
                "--server" => result with { Servers = [.. result.Servers, ParseServer(Value())] },
                "--content" => result with { ContentSource = Value() },
                "--run" => result with { Run = Jobs.JobRequest.Parse(Value(), i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null) },
                "--help" or "-h" => result with { Help = true },
                _ => throw new FormatException($"unknown option '{arg}' (see --help)"),
            };
        }
        return result;
    }

    static string ParseServer(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? (value.EndsWith('/') ? value : value + "/")
            : throw new FormatException($"--server needs an http or https address, not '{value}'");

    static RuntimePlatform ParsePlatform(string value) => value.ToLowerInvariant() switch
    {
        "android" => RuntimePlatform.Android,
        "ios" => RuntimePlatform.IOS,
        "editor" => RuntimePlatform.Editor,
        _ => throw new FormatException($"unknown platform '{value}' (android, ios or editor)"),
    };

    static long ParseCount(string option, string value) =>
        long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new FormatException($"{option} needs a positive whole number, not '{value}'");

    static double ParseSeconds(string option, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)
            ? s : throw new FormatException($"{option} needs a positive number of seconds, not '{value}'");
}
