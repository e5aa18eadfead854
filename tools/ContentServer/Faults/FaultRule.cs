namespace ContentServer;

/// <summary>
/// A fault the server plays on every request whose path starts with <see cref="Prefix"/> (the longest
/// matching prefix wins). Any combination may be set; byte counts are counted in the response body.
/// </summary>
public sealed record FaultRule
{
    /// <summary>Path prefix the rule applies to, starting with "/", compared case-sensitively.</summary>
    public required string Prefix { get; init; }

    /// <summary>Wait this long before answering at all.</summary>
    public int DelayMs { get; init; }

    /// <summary>Answer with this status and an empty body instead of the file.</summary>
    public int? Status { get; init; }

    /// <summary>After this many body bytes, keep the connection open and send nothing more.</summary>
    public long? StallAfterBytes { get; init; }

    /// <summary>After this many body bytes, close the connection (short of the announced length).</summary>
    public long? DropAfterBytes { get; init; }

    /// <summary>Announce this many bytes more in Content-Length than are sent, then close.</summary>
    public long ContentLengthExcess { get; init; }

    /// <summary>File offsets whose byte is flipped (each bit inverted) on the way out.</summary>
    public long[]? CorruptOffsets { get; init; }

    /// <summary>Flip every Nth byte of the file (offsets N-1, 2N-1, ...); 0 for none.</summary>
    public long CorruptEvery { get; init; }

    /// <summary>Apply only to the first this many matching requests; null for all of them.</summary>
    public int? Times { get; init; }

    /// <summary>A collector that is down: "/collect" answers 503.</summary>
    public static FaultRule CollectorDown => new() { Prefix = "/collect", Status = 503 };

    /// <summary>Why the rule cannot be used, or null when it is sound.</summary>
    public string? Problem()
    {
        if (string.IsNullOrEmpty(Prefix) || Prefix[0] != '/') return "prefix must start with \"/\"";
        if (DelayMs < 0) return "delayMs must not be negative";
        if (Status is < 100 or > 599) return "status must lie between 100 and 599";
        if (StallAfterBytes < 0 || DropAfterBytes < 0) return "byte counts must not be negative";
        if (ContentLengthExcess < 0) return "contentLengthExcess must not be negative";
        if (CorruptEvery < 0) return "corruptEvery must not be negative";
        if (CorruptOffsets?.Any(offset => offset < 0) == true) return "corruptOffsets must not be negative";
        if (Times < 1) return "times must be at least 1";
        return null;
    }

    internal bool CorruptsBody => CorruptEvery > 0 || CorruptOffsets is { Length: > 0 };
}
