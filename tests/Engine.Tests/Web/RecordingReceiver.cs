/*
 * Gives streaming tests a receiver that counts and measures each call, and can write the data on
 * or stop the transfer.
 */
using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>A receiver that writes what it gets to a stream and records how it was called.</summary>
public sealed class RecordingReceiver(byte[] buffer, Stream? sink = null, int stopAfterBlocks = -1) : StreamingReceiver(buffer)
{
    /// <summary>
    /// Stays -1 until a length is reported, which sets an unknown length apart from an empty body.
    /// </summary>
    public long AnnouncedLength { get; private set; } = -1;
    public int Blocks { get; private set; }
    public long Received { get; private set; }
    public int Completions { get; private set; }
    public int LargestBlock { get; private set; }
    public bool SawForeignBuffer { get; private set; }
    public bool BlockAfterCompletion { get; private set; }
    public int Disposals { get; private set; }

    /// <summary>Blocks received per frame number, to show many blocks are handed over in one frame.</summary>
    public Dictionary<long, int> BlocksByFrame { get; } = [];

    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        // Compares references, not contents: a copy in another array counts as foreign.
        if (!ReferenceEquals(data, Buffer)) SawForeignBuffer = true;
        if (Completions > 0) BlockAfterCompletion = true;
        sink?.Write(data, 0, dataLength);
        Blocks++;
        Received += dataLength;
        LargestBlock = Math.Max(LargestBlock, dataLength);
        var frame = Engine.Core.World.Current.Clock.FrameCount;
        BlocksByFrame[frame] = BlocksByFrame.GetValueOrDefault(frame) + 1;
        // The block is written and counted before this answer. With a limit of 3 the answers are
        // true, true, false; a negative limit never stops.
        return stopAfterBlocks < 0 || Blocks < stopAfterBlocks;
    }

    protected override void ReceiveContentLength(long contentLength) => AnnouncedLength = contentLength;

    protected override void CompleteContent() => Completions++;

    /// <summary>
    /// Without a positive length there is nothing to divide by, so progress stays 0.
    /// </summary>
    protected override float GetProgress() => AnnouncedLength > 0 ? (float)Received / AnnouncedLength : 0f;

    protected override void OnDispose() => Disposals++;
}
