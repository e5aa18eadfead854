using Engine.Web;

namespace Shell.Download;

/// <summary>A GET whose whole body is kept in memory, and the poll that tells how it ended.</summary>
internal sealed class BufferedGet
{
    WebRequest? _request;
    bool _isLoading = true;

    /// <summary>
    /// Sends the GET; with a <paramref name="gate"/> it connects once the gate has a place for it.
    /// <paramref name="handleBody"/>, when given, takes the whole body on the transfer's worker; its
    /// error text fails the transfer.
    /// </summary>
    public BufferedGet(string url, ConnectionGate? gate = null, Func<byte[], string?>? handleBody = null)
    {
        _request = new WebRequest(url) { IdleTimeoutSeconds = FileDownloadRequest.DefaultStallSeconds, MaxBodyBytes = MaxBodyBytes, Gate = gate, BodyHandler = handleBody };
        _request.SetRequestHeader("Accept-Encoding", "");
        _request.Send();
    }

    /// <summary>Most bytes one queued file may have: the queue keeps each body in memory whole.</summary>
    public const long MaxBodyBytes = 256L * 1024 * 1024;

    public byte[]? Data => _request?.Bytes;

    public bool Failed { get; private set; }

    /// <summary>Why the transfer failed (a status, the transport's error, a stall), or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>True once the answer is in (or the transfer failed), before a frame hands it over.</summary>
    public bool TransferEnded => _request is not { TransferEnded: false };

    /// <summary>True while the transfer runs; sets <see cref="Failed"/> on a connection error (a stall among them), an error status or a cut body.</summary>
    public bool KeepWaiting(float stallSeconds)
    {
        if (_request is null || Failed) return _isLoading = false;
        TargetFile.Watch(_request, stallSeconds);
        if (_request.IsDone && _request.Result != WebResult.Success)
        {
            Failed = true;
            Failure = _request.Result == WebResult.ProtocolError
                ? "status " + _request.StatusCode
                : _request.Error ?? _request.Result.ToString();
            return _isLoading = false;
        }
        if (_request.IsDone) return _isLoading = false;
        return _isLoading;
    }

    /// <summary>Releases the request, stopping a transfer in flight.</summary>
    public void Dispose() => TargetFile.DisposeQuietly(ref _request);
}
