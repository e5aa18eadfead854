using Microsoft.Win32.SafeHandles;

namespace ContentServer;

/// <summary>Streams one byte range of a file into the response, playing the body faults of a rule.</summary>
internal static class BodySender
{
    private const int ChunkSize = 1024 * 1024;

    private enum Ending { Complete, Stall, Cut }

    /// <summary>Sends the range; returns after the whole body, or once the fault cut it short (the connection then closes).</summary>
    public static async Task SendAsync(
        HttpContext context, SafeFileHandle file, ByteRange range, FaultRule? fault, RequestLog.Entry entry, CancellationToken cancel)
    {
        var (cutAt, ending) = Plan(range.Length, fault);
        var writer = context.Response.BodyWriter;
        var corrupt = fault is { CorruptsBody: true };

        for (long sent = 0; sent < cutAt;)
        {
            var memory = writer.GetMemory(ChunkSize);
            var wanted = (int)Math.Min(Math.Min(memory.Length, ChunkSize), cutAt - sent);
            var fileOffset = range.Start + sent;
            var read = await RandomAccess.ReadAsync(file, memory[..wanted], fileOffset, cancel);
            if (read == 0) throw new IOException("file shrank while it was being sent");

            if (corrupt) Corruption.Apply(fault!, memory.Span[..read], fileOffset);
            entry.AddSent(read);
            writer.Advance(read);
            var flushed = await writer.FlushAsync(cancel);
            if (flushed.IsCanceled || flushed.IsCompleted) return;
            sent += read;
        }

        if (ending == Ending.Complete) return;
        // Sends the headers even when the cut comes before the first byte.
        await writer.FlushAsync(cancel);
        if (ending == Ending.Stall) await StallAsync(entry, cancel);
        // NOTE: ending short of Content-Length makes the web server close the connection once the bytes
        // already written are out; aborting here instead could lose them.
        entry.SetState(RequestState.Aborted);
    }

    private static (long CutAt, Ending Ending) Plan(long length, FaultRule? fault)
    {
        if (fault is null) return (length, Ending.Complete);

        // A wrong Content-Length sends the real body, then closes before the announced end. A cut or stall
        // at or past the end of the body has nothing left to cut.
        var plan = (CutAt: length, Ending: fault.ContentLengthExcess > 0 ? Ending.Cut : Ending.Complete);
        if (fault.DropAfterBytes is { } drop && drop < plan.CutAt) plan = (drop, Ending.Cut);
        if (fault.StallAfterBytes is { } stall && stall < plan.CutAt) plan = (stall, Ending.Stall);
        return plan;
    }

    private static async Task StallAsync(RequestLog.Entry entry, CancellationToken cancel)
    {
        entry.SetState(RequestState.Stalled);
        try
        {
            // Held until the client gives up or the server stops.
            await Task.Delay(Timeout.Infinite, cancel);
        }
        catch (OperationCanceledException)
        {
        }
    }
}
