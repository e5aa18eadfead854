namespace Engine.Web;

/// <summary>
/// Receives a request's body block by block on the main thread, through one buffer given at
/// construction: each block is copied into that buffer before <see cref="ReceiveData"/> sees it.
/// </summary>
public abstract class StreamingReceiver : IDisposable
{
    /// <summary>Creates a receiver whose blocks arrive in <paramref name="preallocatedBuffer"/>.</summary>
    protected StreamingReceiver(byte[] preallocatedBuffer)
    {
        ArgumentNullException.ThrowIfNull(preallocatedBuffer);
        if (preallocatedBuffer.Length == 0) throw new ArgumentException("The receive buffer must not be empty", nameof(preallocatedBuffer));
        Buffer = preallocatedBuffer;
    }

    /// <summary>The receive buffer; every block is at most its length.</summary>
    public byte[] Buffer { get; }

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
