namespace Engine.Web;

/// <summary>
/// Receives a request's body block by block. Blocks are handed over on the main thread at the start
/// of each frame, each copied into the one buffer given at construction; a receiver that takes them
/// on the transfer's own worker (<see cref="ReceivesOnWorker"/>) gets them as they arrive, in the
/// transfer's own blocks, none longer than that buffer.
/// </summary>
public abstract class StreamingReceiver : IDisposable
{
    IReadOnlyDictionary<string, string>? _answerHeaders;

    /// <summary>Creates a receiver whose blocks arrive in <paramref name="preallocatedBuffer"/>.</summary>
    protected StreamingReceiver(byte[] preallocatedBuffer)
    {
        ArgumentNullException.ThrowIfNull(preallocatedBuffer);
        if (preallocatedBuffer.Length == 0) throw new ArgumentException("The receive buffer must not be empty", nameof(preallocatedBuffer));
        Buffer = preallocatedBuffer;
    }

    /// <summary>The receive buffer; every block is at most its length.</summary>
    public byte[] Buffer { get; }

    /// <summary>
    /// True for a receiver that takes the head, the length and the blocks on the transfer's own
    /// worker, the moment each block arrives (a file writer, so no frame pays for the writes);
    /// the frame then only observes its progress, and <see cref="CompleteContent"/> still comes in
    /// a frame. Such a receiver must let the main thread read its counts while the worker writes.
    /// </summary>
    protected virtual bool ReceivesOnWorker => false;

    /// <summary>The answer's HTTP status (200 for a file read), known before the first block; 0 before the head.</summary>
    protected long AnswerStatus { get; private set; }

    /// <summary>A header of the answer, known before the first block; null when absent.</summary>
    protected string? AnswerHeader(string name) => _answerHeaders?.GetValueOrDefault(name);

    /// <summary>Fraction of the body received, as the receiver counts it.</summary>
    public float Progress => GetProgress();

    public bool IsDisposed { get; private set; }

    /// <summary>One block of the body, in <paramref name="data"/>[0..dataLength); false stops the transfer.</summary>
    protected virtual bool ReceiveData(byte[] data, int dataLength) => true;

    /// <summary>The body length the server announced, before the first block.</summary>
    protected virtual void ReceiveContentLength(long contentLength) { }

    /// <summary>Called once, after the last block of a body that arrived whole.</summary>
    protected virtual void CompleteContent() { }

    /// <summary>Fraction done for <see cref="Progress"/>; 0 unless the receiver counts.</summary>
    protected virtual float GetProgress() => 0f;

    internal bool OnWorker => ReceivesOnWorker;

    internal void DeliverHead(long status, IReadOnlyDictionary<string, string> headers)
    {
        AnswerStatus = status;
        _answerHeaders = headers;
    }

    internal bool DeliverData(byte[] data, int dataLength) => ReceiveData(data, dataLength);
    internal void DeliverContentLength(long contentLength) => ReceiveContentLength(contentLength);
    internal void DeliverCompletion() => CompleteContent();

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        OnDispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what the receiver holds; called once.</summary>
    protected virtual void OnDispose() { }
}
