namespace Faults.Tests;

/// <summary>What one row's job did: how it ended, what it sent, and what it left on the disk.</summary>
public sealed record RowOutcome(FaultRow Row)
{
    /// <summary>Why the row did not run (a mount the system refused), or null.</summary>
    public string? SkipReason { get; init; }

    /// <summary>The program's exit code; null when it had to be killed.</summary>
    public int? ExitCode { get; init; }

    public double Seconds { get; init; }

    /// <summary>The job's "result:" line, or null when it printed none.</summary>
    public string? Result { get; init; }

    public string[] Events { get; init; } = [];
    public string Output { get; init; } = "";
    public string Errors { get; init; } = "";
    public IReadOnlyDictionary<string, string> InstalledBefore { get; init; } = new Dictionary<string, string>();
    public IReadOnlyDictionary<string, string> InstalledAfter { get; init; } = new Dictionary<string, string>();
    public IReadOnlyList<string> CanaryChanged { get; init; } = [];
    public IReadOnlyList<string> Strays { get; init; } = [];
    public int Requests { get; init; }

    /// <summary>What a successful job must have installed: the safe lines of the served list, and the list as version file.</summary>
    public IReadOnlyDictionary<string, string> ExpectedNew { get; init; } = new Dictionary<string, string>();

    /// <summary>An exit code other than done (0) or failed (1), or an exception that reached the top.</summary>
    public bool Crashed => ExitCode is not (0 or 1) || Errors.Contains("Unhandled exception", StringComparison.Ordinal);

    public static RowOutcome Skipped(FaultRow row, string reason) => new(row) { SkipReason = reason };
}
