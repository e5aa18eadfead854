using Engine.Core;
using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>A receiver that takes its blocks on the transfer's worker and records what it got and where; optionally stops or throws at a block, or takes a while per block.</summary>
public sealed class WorkerReceiver(byte[] buffer, int stopAtBlock = -1, int throwAtBlock = -1, int millisecondsPerBlock = 0) : StreamingReceiver(buffer)
{
    readonly MemoryStream _kept = new();
    volatile bool _stopped;

    public long StatusAtFirstBlock { get; private set; } = -1;
    public string? RangeAtFirstBlock { get; private set; }
    public long AnnouncedLength { get; private set; } = -1;
    public bool SawMainThread { get; private set; }
    public int Blocks;
    public bool CompletedOnMainThread { get; private set; }
    public int Completions { get; private set; }

    /// <summary>Blocks begun, or still in progress, once the test said the request was stopped.</summary>
    public int BlocksPastStop;

    public byte[] Kept => _kept.ToArray();

    public void MarkStopped() => _stopped = true;

    protected override bool ReceivesOnWorker => true;

    protected override void ReceiveContentLength(long contentLength) => AnnouncedLength = contentLength;

    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        if (_stopped) Interlocked.Increment(ref BlocksPastStop);
        if (World.Current.IsMainThread) SawMainThread = true;
        var block = Interlocked.Increment(ref Blocks);
        if (block == 1)
        {
            StatusAtFirstBlock = AnswerStatus;
            RangeAtFirstBlock = AnswerHeader("Content-Range");
        }
        if (block == throwAtBlock) throw new IOException("disk gone");
        _kept.Write(data, 0, dataLength);
        if (millisecondsPerBlock > 0) Thread.Sleep(millisecondsPerBlock);
        // A stop that returned while this block was still being written would let bytes land after it.
        if (_stopped) Interlocked.Increment(ref BlocksPastStop);
        return block != stopAtBlock;
    }

    protected override void CompleteContent()
    {
        Completions++;
        CompletedOnMainThread = World.Current.IsMainThread;
    }
}
