using System.Globalization;
using Engine.Web;
using Shell.Download;

namespace CustomDownloader;

/// <summary>
/// Downloads one file of known size over several parallel ranged GETs, each writing its bytes
/// into its own region of one shared file. Status 200 and 206 are good answers.
/// </summary>
public sealed class MultiWebrequest : BaseCustomWebRequest
{
    /// <summary>Bytes of the receive buffer preallocated per part.</summary>
    public const int BufferSize = 256 * 1024;

    readonly int _blockCount;
    readonly MultiCustomDownloader?[] _receivers;
    FileStream? _fs;
    WebRequest?[]? _requests;

    /// <summary>Replaces any file at <paramref name="localFile"/> and starts fetching <paramref name="webUrl"/> in <paramref name="blockCount"/> ranged parts.</summary>
    public MultiWebrequest(string webUrl, string localFile, long totalSize, int blockCount)
    {
        // NOTE: with no parts or no bytes the wait would end at once and look like a success.
        ArgumentOutOfRangeException.ThrowIfLessThan(blockCount, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(totalSize, 1);
        _blockCount = blockCount;
        _fs = TargetFile.CreateNew(localFile);
        _requests = new WebRequest?[blockCount];
        _receivers = new MultiCustomDownloader?[blockCount];
        var share = (totalSize + blockCount - 1) / blockCount;
        for (var i = 0; i < blockCount; i++)
        {
            var last = i == blockCount - 1;
            var start = i * share;
            var end = last ? totalSize - 1 : share * blockCount - 1;
            var length = last ? totalSize - start : Math.Min(share, totalSize - start);
            // A small file leaves the last parts little or nothing to fetch; an empty one is done from the start.
            if (length <= 0) continue;
            var receiver = new MultiCustomDownloader(_fs, start, length, new byte[BufferSize]);
            var range = "bytes=" + start.ToString(CultureInfo.InvariantCulture) + "-" + end.ToString(CultureInfo.InvariantCulture);
            _receivers[i] = receiver;
            _requests[i] = TargetFile.Send(webUrl, receiver, range);
        }
    }

    /// <summary>Mean progress of the parts; a part already released counts as done.</summary>
    public override float Progress
    {
        get
        {
            var sum = 0f;
            for (var i = 0; i < _receivers.Length; i++)
                sum += _requests?[i] is null ? 1f : _receivers[i]!.Progress;
            return sum / _blockCount;
        }
    }

    internal override long WrittenLength
    {
        get
        {
            long written = 0;
            foreach (var receiver in _receivers) written += receiver?.WrittenLength ?? 0;
            return written;
        }
    }

    public override bool keepWaiting
    {
        get
        {
            if (_requests is null) return false;
            var reported = Progress;
            OnProgress?.Invoke(reported);
            if (_isError) return false;
            WatchRunningParts();
            for (var i = 0; i < _requests.Length; i++)
            {
                if (_requests[i] is not { } request || _receivers[i] is not { } receiver) continue;
                var failure = TransferCheck.FailureOf(request, receiver, static s => s is 200 or 206, abortIsFailure: false);
                // A part whose share is written stops its own transfer.
                if (receiver.IsComplete && request.Error == WebRequest.ReceiverStoppedError) failure = null;
                if (failure is null && request.IsDone && !receiver.IsComplete) failure = "part ended short of its share";
                if (failure is not null)
                {
                    Fail("MultiWebRequest:" + request.StatusCode.ToString(CultureInfo.InvariantCulture), failure);
                    return false;
                }
                if (!receiver.IsComplete) return true;
            }
            ReportLastProgress(reported);
            return false;
        }
    }

    /// <summary>Closes the file and releases every part; the file on disk, whole or not, stays.</summary>
    public override void Dispose()
    {
        // The parts first: once stopped their workers write no more to the file.
        if (_requests is not null)
        {
            for (var i = 0; i < _requests.Length; i++) TargetFile.DisposeQuietly(ref _requests[i]);
            _requests = null;
        }
        TargetFile.CloseQuietly(ref _fs);
    }

    void WatchRunningParts()
    {
        for (var i = 0; i < _requests!.Length; i++)
            if (_requests[i] is { } request && _receivers[i] is { IsComplete: false }) TargetFile.Watch(request, StallSeconds);
    }
}
