using Engine.Core;
using Engine.Tasks;

namespace Engine.Web;

/// <summary>
/// A GET request for an http(s) address, a file ("file://" or a plain path) or a file inside a zip
/// archive ("jar:file://ARCHIVE!/PATH"). The transfer runs off the main thread; results and
/// streamed blocks are handed to the main thread at the start of each frame. A frame task can
/// yield the request to wait until it is done.
/// </summary>
public sealed partial class WebRequest : FrameAwaitable, IDisposable
{
    public const string AbortedError = "Request aborted";
    public const string TimeoutError = "Request timeout";
    public const string ReceiverStoppedError = "Receiver stopped the transfer";

    /// <summary>The error of a transfer that received nothing for <paramref name="seconds"/>.</summary>
    public static string IdleError(float seconds) => $"no data for {seconds:0.##} s";

    readonly List<KeyValuePair<string, string>> _requestHeaders = [];
    Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    byte[]? _body;
    string? _text;
    bool _sent;
    volatile float _idleSeconds;

    /// <summary>Creates a GET request; set headers, time-out and receiver, then call <see cref="Send"/>.</summary>
    public WebRequest(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
    }

    /// <summary>Creates a GET request for <paramref name="url"/> (not sent yet).</summary>
    public static WebRequest Get(string url) => new(url);

    public string Url { get; }

    /// <summary>Seconds the whole transfer may take before it fails with "Request timeout"; 0 for no limit.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>
    /// Seconds without a received byte (from the send, the head or the last block) before the
    /// transfer fails with <see cref="IdleError"/>; 0 for no watchdog. Counted in real time on the
    /// transfer's own thread, so neither a virtual frame clock nor a busy frame changes it. May be
    /// set after sending; the quiet time then counts from that moment.
    /// </summary>
    public float IdleTimeoutSeconds
    {
        get => _idleSeconds;
        set
        {
            _idleSeconds = value;
            if (_sent && !IsDone) ArmIdle();
        }
    }

    /// <summary>The gate the request waits at for a connection place before it connects; null for none. Set before sending.</summary>
    public ConnectionGate? Gate { get; set; }

    /// <summary>Most body bytes taken, announced or not; a longer body fails the transfer. 0 for no limit.</summary>
    public long MaxBodyBytes { get; set; }

    /// <summary>Receives the body block by block instead of keeping it; set before sending.</summary>
    public StreamingReceiver? Receiver { get; set; }

    /// <summary>
    /// Runs on the transfer's own worker once the whole kept body arrived with a good status, before
    /// the request ends: work on the bytes (a file written, a digest taken) that no frame should pay
    /// for. Returns null, or why the body could not be handled, which ends the request as a
    /// data-processing error with that text. Not called once the request was stopped. Set before sending.
    /// </summary>
    public Func<byte[], string?>? BodyHandler { get; set; }

    /// <summary>Disposing the request also disposes its receiver.</summary>
    public bool DisposeReceiverOnDispose { get; set; }

    /// <summary>True once the transfer ended, well or not; results are final then.</summary>
    public bool IsDone { get; private set; }

    /// <summary>
    /// True once the transfer has ended on its worker (answered, failed or aborted); the next frame
    /// hands the result over and sets <see cref="IsDone"/>. Lets a caller know every answer is in
    /// before it steps a frame.
    /// </summary>
    public bool TransferEnded
    {
        get
        {
            lock (_gate) return _workerDone;
        }
    }

    public WebResult Result { get; private set; }

    /// <summary>The answer's HTTP status (200 for a file read), 0 until the answer's head arrived.</summary>
    public long StatusCode { get; private set; }

    /// <summary>What went wrong, or null when nothing did.</summary>
    public string? Error { get; private set; }

    public bool IsConnectionError => Result == WebResult.ConnectionError;
    public bool IsProtocolError => Result == WebResult.ProtocolError;

    /// <summary>The body length the answer announced; -1 while unknown.</summary>
    public long ContentLength { get; private set; } = -1;

    /// <summary>Body bytes handed over so far (to the receiver, or kept).</summary>
    public long DownloadedBytes { get; private set; }

    /// <summary>Fraction of the body received: 0 while the length is unknown, 1 once done.</summary>
    public float DownloadProgress => IsDone ? 1f : ContentLength > 0 ? (float)Math.Min(1.0, (double)DownloadedBytes / ContentLength) : 0f;

    /// <summary>The body once done; null for a streamed body or a failed transfer.</summary>
    public byte[]? Bytes => IsDone ? _body : null;

    /// <summary>The body decoded as UTF-8 once done; null when there is no body.</summary>
    public string? Text => _text ??= Bytes is { } b ? Content.TextDecoding.Utf8(b) : null;

    public IReadOnlyDictionary<string, string> ResponseHeaders => _responseHeaders;

    public bool IsDisposed { get; private set; }

    public override bool keepWaiting
    {
        get
        {
            PumpIfUnattended();
            return !IsDone;
        }
    }

    /// <summary>Sets a request header; an empty value is sent as an empty header.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_sent) throw new InvalidOperationException("Headers must be set before the request is sent");
        _requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _requestHeaders.Add(new(name, value ?? ""));
    }

    /// <summary>The value of a response header, or null.</summary>
    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the transfer; returns this request so a frame task can yield it.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (_sent) throw new InvalidOperationException("A web request is sent once; make a new one to try again");
        if (World.IsRunning && !World.Current.IsMainThread) throw new InvalidOperationException("Web requests are sent from the main thread");
        _sent = true;
        if (World.IsRunning) WebRequestSystem.For(World.Current).Add(this);
        StartTransfer();
        return this;
    }

    /// <summary>Stops the transfer; the request ends at once as a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone || !_sent) return;
        StopTransfer();
        Finish(WebResult.ConnectionError, AbortedError);
    }

    /// <summary>Stops a running transfer and releases its buffers (and the receiver when so marked).</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        Abort();
        IsDisposed = true;
        _body = null;
        if (DisposeReceiverOnDispose) Receiver?.Dispose();
        if (World.IsRunning) World.Current.GetSystem<WebRequestSystem>()?.Remove(this);
    }

    void Finish(WebResult result, string? error)
    {
        Result = result;
        Error = error;
        IsDone = true;
        CloseChannel();
    }

    public override string ToString() => $"WebRequest({Url})";
}
