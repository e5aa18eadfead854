using System.Net.Sockets;

namespace FaultServer;

/// <summary>Writes one answer as its rule says; the counts of <see cref="FaultRequest"/> include the head.</summary>
internal sealed class FaultAnswer(NetworkStream stream, FaultRequest record, WireRule rule, byte[] body, CancellationToken stop)
{
    /// <summary>Where <see cref="WireFault.Redirect"/> sends the client: the same path below this one.</summary>
    public const string MovedPrefix = "/moved/";

    public async Task PlayAsync(Socket client)
    {
        var cut = Math.Clamp(rule.AfterBytes, 0, body.Length);
        switch (rule.Fault)
        {
            case WireFault.None:
                await SendAsync(FaultServerHost.Head(200, body.Length), body);
                record.Set(AnswerState.Completed);
                break;
            case WireFault.ResetMidBody:
                await SendAsync(FaultServerHost.Head(200, body.Length), body.AsMemory(0, cut));
                client.LingerState = new LingerOption(true, 0);
                record.Set(AnswerState.Cut);
                break;
            case WireFault.StallBeforeHeaders:
                await HoldUntilClientLeavesAsync();
                break;
            case WireFault.StallMidBody:
                await SendAsync(FaultServerHost.Head(200, body.Length), body.AsMemory(0, cut));
                await HoldUntilClientLeavesAsync();
                break;
            case WireFault.HugeLength:
                await SendAsync(FaultServerHost.Head(200, rule.AnnouncedLength), body.AsMemory(0, cut));
                await HoldUntilClientLeavesAsync();
                break;
            case WireFault.EndlessBody:
                await SendAsync(FaultServerHost.Head(200, null), ReadOnlyMemory<byte>.Empty);
                var block = Repeated(body, rule.ChunkBytes);
                while (true) await FaultServerHost.WriteAsync(stream, block, record, stop);
            case WireFault.ShortLength:
                await SendAsync(FaultServerHost.Head(200, Math.Max(0, body.Length - rule.AfterBytes)), body);
                record.Set(AnswerState.Completed);
                break;
            case WireFault.LongLength:
                await SendAsync(FaultServerHost.Head(200, body.Length + (long)rule.AfterBytes), body);
                record.Set(AnswerState.Cut);
                break;
            case WireFault.CloseWithoutLength:
                await SendAsync(FaultServerHost.Head(200, null), body.AsMemory(0, cut));
                record.Set(AnswerState.Cut);
                break;
            case WireFault.SlowButLive:
                await SendAsync(FaultServerHost.Head(200, body.Length), ReadOnlyMemory<byte>.Empty);
                for (var offset = 0; offset < body.Length; offset += rule.ChunkBytes)
                {
                    await FaultServerHost.WriteAsync(stream, body.AsMemory(offset, Math.Min(rule.ChunkBytes, body.Length - offset)), record, stop);
                    await Task.Delay(rule.PauseMs, stop);
                }
                record.Set(AnswerState.Completed);
                break;
            case WireFault.Chunked:
                await SendAsync(FaultServerHost.Head(200, null, "Transfer-Encoding: chunked\r\n"), ReadOnlyMemory<byte>.Empty);
                for (var offset = 0; offset < body.Length; offset += rule.ChunkBytes)
                {
                    var part = body.AsMemory(offset, Math.Min(rule.ChunkBytes, body.Length - offset));
                    await FaultServerHost.WriteAsync(stream, System.Text.Encoding.ASCII.GetBytes(part.Length.ToString("x") + "\r\n"), record, stop);
                    await FaultServerHost.WriteAsync(stream, part, record, stop);
                    await FaultServerHost.WriteAsync(stream, "\r\n"u8.ToArray(), record, stop);
                }
                await FaultServerHost.WriteAsync(stream, "0\r\n\r\n"u8.ToArray(), record, stop);
                record.Set(AnswerState.Completed);
                break;
            case WireFault.UnaskedGzip:
                var packed = Gzip(body);
                await SendAsync(FaultServerHost.Head(200, packed.Length, "Content-Encoding: gzip\r\n"), packed);
                record.Set(AnswerState.Completed);
                break;
            case WireFault.Http10LateClose or WireFault.KeepAliveLateClose:
                var version = rule.Fault == WireFault.Http10LateClose ? "1.0" : "1.1";
                await SendAsync(System.Text.Encoding.ASCII.GetBytes($"HTTP/{version} 200 OK\r\nContent-Length: {body.Length}\r\n\r\n"), body);
                record.Set(AnswerState.Completed);
                await CloseLateAsync();
                break;
            case WireFault.Redirect:
                await SendAsync(FaultServerHost.Head(302, 0, "Location: " + MovedPrefix + record.Path.TrimStart('/') + "\r\n"), ReadOnlyMemory<byte>.Empty);
                record.Set(AnswerState.Completed);
                break;
        }
    }

    static byte[] Gzip(byte[] body)
    {
        using var packed = new MemoryStream();
        using (var zip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) zip.Write(body);
        return packed.ToArray();
    }

    // The body over and over, to at least one block, so a tiny file still floods the client.
    static byte[] Repeated(byte[] body, int atLeast)
    {
        if (body.Length == 0) return new byte[atLeast];
        var copies = (atLeast + body.Length - 1) / body.Length;
        var block = new byte[copies * body.Length];
        for (var i = 0; i < copies; i++) body.CopyTo(block, i * body.Length);
        return block;
    }

    async Task SendAsync(byte[] head, ReadOnlyMemory<byte> bodyPart)
    {
        await FaultServerHost.WriteAsync(stream, head, record, stop);
        if (!bodyPart.IsEmpty) await FaultServerHost.WriteAsync(stream, bodyPart, record, stop);
        await stream.FlushAsync(stop);
    }

    // Waits for the client's next bytes on this connection (or the pause) before the close.
    async Task CloseLateAsync()
    {
        var scratch = new byte[256];
        using var pause = CancellationTokenSource.CreateLinkedTokenSource(stop);
        pause.CancelAfter(rule.PauseMs);
        try
        {
            if (await stream.ReadAsync(scratch, pause.Token) > 0) record.Set(AnswerState.NextRequestDropped);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested) { }
    }

    // A read that returns 0 (or fails) means the client closed its side.
    async Task HoldUntilClientLeavesAsync()
    {
        record.Set(AnswerState.Holding);
        var scratch = new byte[256];
        while (await stream.ReadAsync(scratch, stop) > 0) { }
        record.Set(AnswerState.ClientLeft);
    }
}
