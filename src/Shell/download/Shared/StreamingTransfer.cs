using Engine.Web;

namespace Shell.Download;

/// <summary>
/// One streamed GET into a new file: the file stream, the request and its receiver, and the poll
/// that tells a good answer (status 200, whole body) from a failed one.
/// </summary>
internal sealed class StreamingTransfer
{
    readonly FileReceiver _receiver;
    readonly bool _resumed;
    FileStream? _fs;
    WebRequest? _request;

    /// <summary>Replaces any file at <paramref name="localFile"/> and sends the request at once.</summary>
    public StreamingTransfer(string webUrl, string localFile, int bufferSize, Func<FileStream, byte[], FileReceiver> createReceiver)
    {
        _fs = TargetFile.CreateNew(localFile);
        try
        {
            _receiver = createReceiver(_fs, new byte[bufferSize]);
            _request = TargetFile.Send(webUrl, _receiver, range: null);
        }
        catch
        {
            TargetFile.CloseQuietly(ref _fs);
            throw;
        }
    }

    /// <summary>
    /// Goes on with the bytes already in <paramref name="localFile"/> (cut back to the resume point)
    /// by asking for the rest; the receiver takes a 206 from there or a whole 200 answer. A resume
    /// point at 0 is a fresh file and a plain GET.
    /// </summary>
    public StreamingTransfer(string webUrl, string localFile, int bufferSize, ResumePoint resume, Func<FileStream, byte[], ResumingReceiver> createReceiver)
    {
        var resumed = resume.Offset > 0;
        _resumed = resumed;
        _fs = resumed ? TargetFile.OpenAt(localFile, resume.Offset) : TargetFile.CreateNew(localFile);
        try
        {
            var receiver = createReceiver(_fs, new byte[bufferSize]);
            _receiver = receiver;
            _request = TargetFile.Send(webUrl, receiver, resumed ? resume.RangeHeader : null, resumed ? resume.Validator : null);
        }
        catch
        {
            TargetFile.CloseQuietly(ref _fs);
            throw;
        }
    }

    /// <summary>The answer's head, once it arrived (validators are read from it).</summary>
    public WebRequest? Request => _request;

    public string Url => _request?.Url ?? "";

    public long StatusCode => _request?.StatusCode ?? 0;

    public float Progress => _receiver.Progress;

    public long WrittenLength => _receiver.WrittenLength;

    /// <summary>The body ran past the caller's size and was stopped.</summary>
    public bool PassedExpectedSize => _receiver.PassedExpectedSize;

    /// <summary>
    /// The server would not go on from the partial bytes: 416, or an answer that neither continues
    /// them nor replaces them (a 206 from another offset or without its range).
    /// </summary>
    public bool ResumeRefused => _resumed && (StatusCode == 416 || _receiver is ResumingReceiver { Refused: true });

    /// <summary>Why the transfer failed, for the log; null while it has not.</summary>
    public string? Failure { get; private set; }

    /// <summary>The per-frame poll: true while the transfer runs; false when it is done or has failed.</summary>
    public bool KeepWaiting(float stallSeconds)
    {
        if (_request is null) return false;
        TargetFile.Watch(_request, stallSeconds);
        Failure = TransferCheck.FailureOf(_request, _receiver, goodStatus: _resumed ? static s => s is 200 or 206 : static s => s == 200);
        return Failure is null && !_request.IsDone;
    }

    /// <summary>Releases the request (stopping a transfer in flight) and closes the file; errors are ignored.</summary>
    public void Dispose()
    {
        // The request first: once it is stopped its worker writes no more to the file.
        TargetFile.DisposeQuietly(ref _request);
        TargetFile.CloseQuietly(ref _fs);
    }
}
