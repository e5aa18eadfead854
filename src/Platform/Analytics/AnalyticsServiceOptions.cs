namespace Platform.Analytics;

/// <summary>Where the analytics service keeps its journal, where it sends batches, and its limits.</summary>
public sealed record AnalyticsServiceOptions
{
    /// <summary>The data directory; the service keeps its files in its "analytics" folder.</summary>
    public required string DataPath { get; init; }

    /// <summary>The collector's address; empty keeps events in the journal only.</summary>
    public string CollectorUrl { get; init; } = "";

    /// <summary>The journal moves aside past this size; at most twice this stays on disk.</summary>
    public long MaxJournalBytes { get; init; } = 1 << 20;

    /// <summary>One event's journal line at most; the longest values of a larger one are cut.</summary>
    public int MaxEventBytes { get; init; } = 64 << 10;

    /// <summary>Unsent batches past this size are dropped, oldest first.</summary>
    public long MaxOutboxBytes { get; init; } = 4 << 20;

    /// <summary>A batch is sealed once this many events wait, or after <see cref="BatchSeconds"/>.</summary>
    public int MaxBatchEvents { get; init; } = 200;

    public double BatchSeconds { get; init; } = 2;

    /// <summary>The longest pause between two attempts while the collector cannot be reached.</summary>
    public double MaxRetrySeconds { get; init; } = 30;
}
