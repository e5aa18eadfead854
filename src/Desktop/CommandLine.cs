using System.CommandLine;
using Engine.App;

namespace Desktop;

/// <summary>The program's command line: what the options asked for.</summary>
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

    /// <summary>Where the embedded content is built; null puts it in content-build/ beside the data directory.</summary>
    public string? ContentBuildPath { get; init; }

    /// <summary>The region the platform bridge reports ("cn" turns the consent dialogs on); null keeps deployment.json's.</summary>
    public string? Region { get; init; }

    /// <summary>No content server and no network: the launch goes on with what is installed.</summary>
    public bool Offline { get; init; }

    /// <summary>Ends the run a moment after this scene opened (start-up measurements).</summary>
    public string? ExitOnScene { get; init; }

    /// <summary>A sub-app to enter once the main page opened, as its tile would; <see cref="ExitOnScene"/> then counts from there.</summary>
    public string? Enter { get; init; }

    /// <summary>How many times the main page enters <see cref="Enter"/> (each time it opens again).</summary>
    public int EnterTimes { get; init; } = 1;

    /// <summary>A drive script: steps played by injected input into the run (<c>--walk</c> or <c>--touch</c>).</summary>
    public string? WalkPath { get; init; }

    /// <summary>Where the script's screenshots go (<c>--shots</c>).</summary>
    public string? ShotsPath { get; init; }

    /// <summary>The system language the app sees; null keeps the host's default.</summary>
    public string? Language { get; init; }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> naming every problem.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var parsed = CommandLineOptions.Parse(args);
        if (parsed.Errors.Count > 0) throw new FormatException(string.Join("; ", parsed.Errors.Select(e => e.Message)) + " (see --help)");
        return CommandLineOptions.Read(parsed);
    }

    /// <summary>Writes the generated help: every option with its value and meaning.</summary>
    public static void WriteHelp(TextWriter output) => CommandLineOptions.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
}
