namespace FaultServer;

/// <summary>How the server misbehaves on an answer, at the level of the bytes on the wire.</summary>
public enum WireFault
{
    /// <summary>A correct answer: status 200, the exact length, the whole body.</summary>
    None = 0,

    /// <summary>The head and <see cref="WireRule.AfterBytes"/> body bytes, then a TCP reset.</summary>
    ResetMidBody = 1,

    /// <summary>The request is read, then nothing is sent until the client leaves.</summary>
    StallBeforeHeaders = 2,

    /// <summary>The head and <see cref="WireRule.AfterBytes"/> body bytes, then nothing until the client leaves.</summary>
    StallMidBody = 3,

    /// <summary>A head without a length and a body that never ends (the file repeated).</summary>
    EndlessBody = 4,

    /// <summary>A length <see cref="WireRule.AfterBytes"/> short of the body, and the whole body sent.</summary>
    ShortLength = 5,

    /// <summary>A length <see cref="WireRule.AfterBytes"/> past the body; the body is sent and the connection closed.</summary>
    LongLength = 6,

    /// <summary>No length, <see cref="WireRule.AfterBytes"/> body bytes, then a clean close: a cut body that looks whole.</summary>
    CloseWithoutLength = 7,

    /// <summary>The right answer in blocks of <see cref="WireRule.ChunkBytes"/> with a pause of <see cref="WireRule.PauseMs"/> after each.</summary>
    SlowButLive = 8,

    /// <summary>A length of <see cref="WireRule.AnnouncedLength"/> announced, <see cref="WireRule.AfterBytes"/> body bytes, then nothing until the client leaves.</summary>
    HugeLength = 9,

    /// <summary>The right body in chunks of <see cref="WireRule.ChunkBytes"/> with "Transfer-Encoding: chunked" and no length.</summary>
    Chunked = 10,

    /// <summary>The body gzip-compressed with "Content-Encoding: gzip", although the client did not ask for it.</summary>
    UnaskedGzip = 11,

    /// <summary>A "302 Found" to the same path below "/moved/", which is answered well.</summary>
    Redirect = 12,

    /// <summary>
    /// The right answer as HTTP/1.0 without "Connection" (so the server closes after it), but the
    /// close comes late: only when the client's next request on the connection arrives (never read
    /// nor answered) or <see cref="WireRule.PauseMs"/> passed, as <c>python3 -m http.server</c> on a busy machine.
    /// </summary>
    Http10LateClose = 13,

    /// <summary>
    /// The right answer as HTTP/1.1 without "Connection: close", which lets the client keep the
    /// connection; then the server closes it as the client's next request on it arrives (never read
    /// nor answered), as a keep-alive time-out that strikes just then.
    /// </summary>
    KeepAliveLateClose = 14,
}

/// <summary>
/// A fault for the requests whose path starts with <see cref="Prefix"/> (the longest prefix wins).
/// The first <see cref="SkipFirst"/> matching requests are answered well; after them,
/// <see cref="Times"/> above 0 limits the fault to that many requests.
/// </summary>
public sealed record WireRule(string Prefix, WireFault Fault)
{
    public int AfterBytes { get; init; } = 1024;
    public int PauseMs { get; init; } = 1000;
    public int ChunkBytes { get; init; } = 16 * 1024;
    public int Times { get; init; }
    public int SkipFirst { get; init; }

    /// <summary>Only the path that equals <see cref="Prefix"/> meets the fault ("a.zip" and not "a.zip.txt").</summary>
    public bool Exact { get; init; }

    public bool Matches(string path) => Exact ? path == Prefix : path.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>The length <see cref="WireFault.HugeLength"/> announces: about 2 GB, still a valid 32-bit length.</summary>
    public long AnnouncedLength { get; init; } = 2_000_000_000;
}

/// <summary>Where one request stands, as the server saw it.</summary>
public enum AnswerState
{
    Started = 0,
    Holding = 1,
    Completed = 2,
    ClientLeft = 3,
    Cut = 4,

    /// <summary>Answered; then the client sent another request on the same connection, which was closed unread.</summary>
    NextRequestDropped = 5,
}

/// <summary>One request the server took: its path, the fault it met and how far the answer got.</summary>
public sealed class FaultRequest(string path, WireFault fault)
{
    long _bytesSent;
    volatile AnswerState _state;

    public string Path { get; } = path;
    public WireFault Fault { get; } = fault;
    public long BytesSent => Interlocked.Read(ref _bytesSent);
    public AnswerState State => _state;

    internal void Sent(int count) => Interlocked.Add(ref _bytesSent, count);
    internal void Set(AnswerState state) => _state = state;
}
