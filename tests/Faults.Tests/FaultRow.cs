using ContentServer;
using FaultServer;

namespace Faults.Tests;

/// <summary>The headless job a row runs: the main-app update, a sub-app install, or a pre-cache.</summary>
public enum Job
{
    Update = 0,
    Install = 1,
    Precache = 2,

    /// <summary>The whole launch, headless, up to the main page (the main-app update under its time-out).</summary>
    Launch = 3,
}

/// <summary>Which server answers the row's job.</summary>
public enum ServedBy
{
    /// <summary>The byte-level fault server (no validators, one answer per connection).</summary>
    WireFaults = 0,

    /// <summary>The content server, with its status, delay and body faults.</summary>
    ContentHost = 1,

    /// <summary>Debian's nginx, with the row's extra location blocks.</summary>
    Nginx = 2,

    /// <summary>Nothing listens: every connection is refused.</summary>
    Nobody = 3,
}

/// <summary>The data directory a row's job runs on.</summary>
public enum DataDisk
{
    /// <summary>An ordinary folder.</summary>
    Plain = 0,

    /// <summary>A small tmpfs holding the device, then filled to the last byte.</summary>
    Full = 1,

    /// <summary>A tmpfs holding the device, mounted read-only.</summary>
    ReadOnly = 2,
}

/// <summary>
/// One fault and what the job must do about it. <see cref="Result"/> is the job's "result:" line;
/// <see cref="Events"/> the download and update events in the order sent; a row whose job fails
/// must leave every installed file with its old bytes, one that succeeds must install the new ones.
/// </summary>
public sealed record FaultRow(string Name, Job Job, ServedBy Server, string Result, string[] Events)
{
    /// <summary>A fault rule of the byte-level fault server.</summary>
    public WireRule? Wire { get; init; }

    /// <summary>A fault rule of the content server.</summary>
    public FaultRule? Rule { get; init; }

    /// <summary>Extra location blocks of the nginx server.</summary>
    public string NginxLocations { get; init; } = "";

    /// <summary>Changes the row's own copy of the published tree, package or device before the job.</summary>
    public Action<RowFolders>? Arrange { get; init; }

    public DataDisk Disk { get; init; } = DataDisk.Plain;

    /// <summary>A line the job's output must hold (the reason the job gave), when it matters.</summary>
    public string? Says { get; init; }

    /// <summary>True when the job must make no request at all.</summary>
    public bool NoRequests { get; init; }

    /// <summary>For a launch, which always ends on the main page: whether its update installed the new files.</summary>
    public bool? InstallsNew { get; init; }

    /// <summary>True when the job's files must be the new ones afterwards.</summary>
    public bool Succeeds => InstallsNew ?? Result.StartsWith("result: OnComplete", StringComparison.Ordinal)
        || Result.StartsWith("result: OnBGDComplete", StringComparison.Ordinal)
        || Result.StartsWith("result: OnNoUpdate", StringComparison.Ordinal);

    /// <summary>The app whose files the job installs.</summary>
    public string App => Job switch
    {
        Job.Install => "puzzle",
        Job.Precache => "music",
        _ => "mainapp",
    };

    /// <summary>A launch run ends well (0) whatever its update did; a job ends with 1 when it failed.</summary>
    public int ExitCode => Job == Job.Launch || Succeeds ? 0 : 1;

    public override string ToString() => Name;
}
