using Engine.App;
using Engine.Tasks;

namespace Shell.Download;

/// <summary>
/// A file download that a frame task waits on: progress, a failure flag read after the wait, and
/// <see cref="Dispose"/> to release the file and the transfer.
/// </summary>
public abstract class FileDownloadRequest : FrameAwaitable, IDisposable
{
    /// <summary>The quiet time, in seconds, after which a transfer fails like a connection error.</summary>
    public const float DefaultStallSeconds = 60f;

    /// <summary>Called on every poll with the current progress; optional.</summary>
    public Action<float>? OnProgress;

    /// <summary>Set once a failure is detected; never reset.</summary>
    protected bool _isError;

    /// <summary>Seconds without a received byte before the transfer fails; set after construction.</summary>
    public float StallSeconds { get; set; } = DefaultStallSeconds;

    /// <summary>True after a detected failure.</summary>
    public bool IsError => _isError;

    /// <summary>Fraction done, 0 to 1.</summary>
    public abstract float Progress { get; }

    /// <summary>Bytes of the body written to the file so far (what arrived, not what was expected).</summary>
    internal abstract long WrittenLength { get; }

    /// <summary>Closes the file and releases the transfer; the file stays on disk as it is.</summary>
    public abstract void Dispose();

    /// <summary>The poll of a streamed download: progress first, then the transfer; a failure is logged once.</summary>
    private protected bool Poll(StreamingTransfer? transfer, Func<StreamingTransfer, string> failureLine)
    {
        if (transfer is null) return false;
        var reported = Progress;
        OnProgress?.Invoke(reported);
        if (_isError) return false;
        if (transfer.KeepWaiting(StallSeconds)) return true;
        if (transfer.Failure is { } reason) Fail(failureLine(transfer), reason);
        else ReportLastProgress(reported);
        return false;
    }

    /// <summary>
    /// The workers write while the frame looks: a transfer that ended after this frame's report of
    /// <paramref name="reported"/> gets one more, so the last report is what was written.
    /// </summary>
    private protected void ReportLastProgress(float reported)
    {
        var now = Progress;
        if (now != reported) OnProgress?.Invoke(now);
    }

    /// <summary>Logs the failure line (and why, as a warning) and sets the failure flag.</summary>
    private protected void Fail(string failureLine, string reason)
    {
        Log.Error(failureLine);
        Log.Warning(failureLine + " (" + reason + ")");
        _isError = true;
    }
}
