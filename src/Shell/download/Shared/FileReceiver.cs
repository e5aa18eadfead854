using Engine.App;
using Engine.Web;

namespace Shell.Download;

/// <summary>
/// A streaming receiver that writes every block of the body to a file stream it does not own, on
/// the transfer's own worker as each block arrives, and counts what it wrote against an expected
/// total for progress; the frame only reads the counts.
/// </summary>
public abstract class FileReceiver : StreamingReceiver
{
    /// <summary>The output file; closed by the request that opened it.</summary>
    protected readonly FileStream? _fs;

    /// <summary>Bytes expected; 0 when unknown.</summary>
    protected long _total;

    /// <summary>Bytes written so far.</summary>
    protected long _receivedLen;

    // The caller's size when it must not be passed (0: no bound); an announced length does not move it.
    readonly long _limit;

    /// <param name="stopPastTotal">A body longer than the caller's positive <paramref name="totalSize"/> stops the transfer.</param>
    protected FileReceiver(FileStream? fileStream, byte[] buffer, long totalSize, bool stopPastTotal = false) : base(buffer)
    {
        _fs = fileStream;
        _total = totalSize;
        _limit = stopPastTotal ? Math.Max(0, totalSize) : 0;
    }

    /// <summary>True when a positive total was reached.</summary>
    public bool IsComplete
    {
        get
        {
            var total = Volatile.Read(ref _total);
            return total > 0 && Volatile.Read(ref _receivedLen) >= total;
        }
    }

    // No frame pays for the writes.
    protected override bool ReceivesOnWorker => true;

    /// <summary>Why writing stopped the transfer, or null while the file takes every block.</summary>
    public Exception? WriteError { get; private set; }

    /// <summary>The body ran past the caller's size (an endless or wrong body); the transfer was stopped.</summary>
    public bool PassedExpectedSize { get; private set; }

    internal long ReceivedLength => Volatile.Read(ref _receivedLen);

    /// <summary>Bytes of the body really written, unlike the progress count that completion rounds up.</summary>
    internal long WrittenLength => Volatile.Read(ref _writtenLength);

    long _writtenLength;

    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        if (data is null || data.Length == 0) return false;
        return Take(data, 0, dataLength);
    }

    /// <summary>Writes <paramref name="count"/> bytes of the block from <paramref name="offset"/> and counts them.</summary>
    protected bool Take(byte[] data, int offset, int count)
    {
        if (_limit > 0 && _receivedLen + count > _limit)
        {
            PassedExpectedSize = true;
            return false;
        }
        if (_fs is not null)
        {
            try
            {
                FileOperations.Begin("write", _fs.Name);
                Write(data, offset, count);
            }
            catch (IOException e)
            {
                // A full disk must end the transfer as a failure, not leave a short file that looks done.
                WriteError = e;
                return false;
            }
        }
        Volatile.Write(ref _receivedLen, _receivedLen + count);
        Volatile.Write(ref _writtenLength, _writtenLength + count);
        return true;
    }

    /// <summary>Writes bytes of a block; appends at the stream's position unless a subclass places them.</summary>
    protected virtual void Write(byte[] data, int offset, int count) => _fs!.Write(data, offset, count);

    /// <summary>The announced length replaces the expected total; one past the caller's bound fails at once.</summary>
    protected override void ReceiveContentLength(long contentLength)
    {
        if (contentLength >= 0) Volatile.Write(ref _total, contentLength);
        if (_limit > 0 && contentLength > _limit) PassedExpectedSize = true;
    }

    protected override void CompleteContent()
    {
        _receivedLen = _total;
        base.CompleteContent();
    }

    protected override float GetProgress()
    {
        var total = Volatile.Read(ref _total);
        if (total == 0) return 0f;
        var received = Volatile.Read(ref _receivedLen);
        return received < total ? (float)received / total : 1f;
    }
}
