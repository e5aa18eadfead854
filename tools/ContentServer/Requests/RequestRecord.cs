namespace ContentServer;

/// <summary>Where a logged request stands.</summary>
public enum RequestState
{
    /// <summary>Arrived; no answer decided yet.</summary>
    Started = 0,
    /// <summary>Held by a delay fault.</summary>
    Delaying = 1,
    /// <summary>Held open by a stall fault, sending nothing.</summary>
    Stalled = 2,
    /// <summary>Answered completely.</summary>
    Completed = 3,
    /// <summary>Connection cut: a drop or wrong-length fault, a client that went away, or the server stopping.</summary>
    Aborted = 4,
}

/// <summary>
/// One request as the server saw it. <see cref="Path"/> is the decoded path (an escaped "%2F" stays as
/// sent), <see cref="Query"/> the raw query with its "?", <see cref="BytesSent"/> the body bytes written.
/// </summary>
public sealed record RequestRecord(
    string Method,
    string Path,
    string Query,
    string? Range,
    int Status,
    long BytesSent,
    RequestState State);
