using Engine.App;
using Engine.Core;

namespace Engine.Web;

// The main-thread side: takes what the worker reported and hands it on, once per frame.
public sealed partial class WebRequest
{
    bool _headPublished;
    bool _pumpedByFrames;

    /// <summary>
    /// Publishes the answer's head, hands every block that arrived to the receiver, in order, and
    /// ends the request once the worker is done. Main thread only.
    /// </summary>
    internal void Pump()
    {
        if (IsDone || !_sent) return;
        try
        {
            PumpOnce();
        }
        catch (Exception e)
        {
            Log.Uncaught(e, $"WebRequest {Url}: the receiver failed: ");
            StopTransfer();
            Finish(WebResult.DataProcessingError, $"Receiver failed: {e.Message}");
        }
    }

    void PumpOnce()
    {
        bool headReady, workerDone;
        // NOTE: read the done flag before draining: every block the worker queued before it set
        // the flag is then drained in this pass.
        lock (_gate)
        {
            headReady = _headReady;
            workerDone = _workerDone;
        }
        if (headReady && !_headPublished) PublishHead();
        if (_channel is not null)
        {
            // The receiver may have stopped or disposed the request meanwhile.
            if (!DeliverBlocks() || IsDone) return;
        }
        else DownloadedBytes = Interlocked.Read(ref Receiver is null ? ref _workerReceived : ref _workerHandedOver);
        if (!workerDone) return;

        WebResult result;
        string? error;
        lock (_gate)
        {
            result = _workerResult;
            error = _workerError;
            _body = _workerBody;
            _workerBody = null;
        }
        if (_body is not null) DownloadedBytes = _body.Length;
        PublishDecoded();
        if (Receiver is not null && result is WebResult.Success or WebResult.ProtocolError) Receiver.DeliverCompletion();
        Finish(result, error);
    }

    void PublishHeadIfReady()
    {
        bool ready;
        lock (_gate) ready = _headReady;
        if (ready) PublishHead();
    }

    void PublishHead()
    {
        _headPublished = true;
        lock (_gate)
        {
            StatusCode = _headStatus;
            _responseHeaders = _headHeaders!;
            ContentLength = _headLength;
        }
        // A receiver on the worker had the head there, before its first block.
        if (Receiver is null || _channel is null) return;
        Receiver.DeliverHead(StatusCode, _responseHeaders);
        if (ContentLength >= 0) Receiver.DeliverContentLength(ContentLength);
    }

    /// <summary>Hands the blocks queued by now to the receiver; false when it stopped the transfer.</summary>
    bool DeliverBlocks()
    {
        var channel = _channel!;
        // NOTE: every block that arrived before this pass is delivered; blocks the worker refills
        // while the pass runs are taken too, up to a few channels' worth, so one frame's hand-over
        // is not bound to the channel's size and a fast network still cannot stretch a frame without end.
        var arrived = channel.FilledCount;
        var limit = Math.Max(arrived, channel.Capacity * RefillsPerPass);
        for (var taken = 0; taken < limit && channel.TryTake(out var block, out var length); taken++)
        {
            // A block is published only after its answer's head: a head that came after this pass
            // read the flag goes out before the block, so a receiver never sees bytes without a status.
            if (!_headPublished) PublishHeadIfReady();
            var goOn = Deliver(block, length);
            channel.Release(block);
            if (goOn) continue;
            StopTransfer();
            Finish(WebResult.DataProcessingError, ReceiverStoppedError);
            return false;
        }
        return true;
    }

    /// <summary>How many channels' worth of blocks one pass may hand over.</summary>
    const int RefillsPerPass = 4;

    /// <summary>Copies one block into the receiver's buffer, a buffer's length at a time; false when it stopped.</summary>
    bool Deliver(byte[] block, int length)
    {
        var receiver = Receiver!;
        var target = receiver.Buffer;
        for (var offset = 0; offset < length;)
        {
            var count = Math.Min(target.Length, length - offset);
            block.AsSpan(offset, count).CopyTo(target);
            offset += count;
            DownloadedBytes += count;
            if (!receiver.DeliverData(target, count)) return false;
        }
        return true;
    }

    internal void MarkPumpedByFrames() => _pumpedByFrames = true;

    /// <summary>Without a running world nobody pumps the request, so polling it does.</summary>
    void PumpIfUnattended()
    {
        if (!_pumpedByFrames && !World.IsRunning) Pump();
    }
}
