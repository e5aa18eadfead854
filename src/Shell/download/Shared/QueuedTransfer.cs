using Engine.Tasks;

namespace Shell.Download;

/// <summary>A transfer of a download queue that a frame task waits on; read the failure flag after the wait.</summary>
public abstract class QueuedTransfer : FrameAwaitable, IDisposable
{
    /// <summary>Set once the transfer failed; never reset.</summary>
    protected bool _isError;

    // The buffered GET of the queue's own transfers; null in transfers of another kind.
    private protected BufferedGet? _get;

    /// <summary>True after a failed transfer.</summary>
    public bool isError => _isError;

    /// <summary>Why the transfer failed, or null.</summary>
    internal string? Failure => _get?.Failure;

    /// <summary>Seconds without a received byte before the transfer fails like a connection error.</summary>
    public float StallSeconds { get; set; } = FileDownloadRequest.DefaultStallSeconds;

    /// <summary>The body once received; null otherwise.</summary>
    internal byte[]? Body => _get?.Data;

    /// <summary>True once the answer is in, before a frame hands it over.</summary>
    internal bool TransferEnded => _get is not { TransferEnded: false };

    /// <summary>True while the transfer runs; a connection error, an error status or a stall sets the failure flag.</summary>
    public override bool keepWaiting
    {
        get
        {
            if (_get is null) return false;
            var waiting = _get.KeepWaiting(StallSeconds);
            _isError = _get.Failed;
            return waiting;
        }
    }

    /// <summary>Releases the transfer, stopping it when in flight.</summary>
    public virtual void Dispose() => _get?.Dispose();
}
