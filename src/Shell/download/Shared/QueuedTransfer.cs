using Engine.Tasks;

namespace Shell.Download;

/// <summary>A transfer of a download queue that a frame task waits on; read the failure flag after the wait.</summary>
public abstract class QueuedTransfer : FrameAwaitable, IDisposable
{
    /// <summary>Set once the transfer failed; never reset.</summary>
    protected bool _isError;

    /// <summary>True after a failed transfer.</summary>
    public bool isError => _isError;

    /// <summary>Seconds without a received byte before the transfer fails like a connection error.</summary>
    public float StallSeconds { get; set; } = FileDownloadRequest.DefaultStallSeconds;

    /// <summary>The body once received; null otherwise.</summary>
    internal virtual byte[]? Body => null;

    /// <summary>Releases the transfer.</summary>
    public virtual void Dispose() { }

    /// <summary>The poll of a buffered GET: true while it runs; a failure sets the flag.</summary>
    private protected bool Poll(BufferedGet get)
    {
        var waiting = get.KeepWaiting(StallSeconds);
        _isError = get.Failed;
        return waiting;
    }
}
