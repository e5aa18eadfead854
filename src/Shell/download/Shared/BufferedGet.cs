using Engine.Web;

namespace Shell.Download;

/// <summary>A GET whose whole body is kept in memory, and the poll that tells how it ended.</summary>
internal sealed class BufferedGet
{
    readonly StallWatch _stall = new();
    WebRequest? _request;
    bool _isLoading = true;

    public BufferedGet(string url)
    {
        _request = new WebRequest(url);
        _request.SetRequestHeader("Accept-Encoding", "");
        _request.Send();
    }

    public byte[]? Data => _request?.Bytes;

    public bool Failed { get; private set; }

    /// <summary>True while the transfer runs; sets <see cref="Failed"/> on a connection error, an error status or a stall.</summary>
    public bool KeepWaiting(float stallSeconds)
    {
        if (_request is null || Failed) return _isLoading = false;
        var stalled = !_request.IsDone && _stall.Stalled(_request.DownloadedBytes, stallSeconds);
        if (stalled) _request.Abort();
        if (stalled || _request.IsConnectionError || _request.IsProtocolError)
        {
            Failed = true;
            return _isLoading = false;
        }
        if (_request.IsDone) return _isLoading = false;
        return _isLoading;
    }

    /// <summary>Releases the request, stopping a transfer in flight.</summary>
    public void Dispose() => TargetFile.DisposeQuietly(ref _request);
}
