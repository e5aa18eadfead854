using System.IO.Compression;

namespace Engine.Web;

// The worker side: runs on the thread pool, reports to the main thread only through the fields
// below (under _gate) and the block channel; a receiver that takes its blocks on the worker, and
// the body handler, are called here under _handOver.
public sealed partial class WebRequest
{
    const int ReadChunk = BlockChannel.DefaultBlockSize;

    /// <summary>Most bytes set aside for a kept body before any arrive; a larger body grows as it comes.</summary>
    internal const int MaxPreallocation = 1024 * 1024;

    readonly object _gate = new();
    // Held while the worker hands bytes to the receiver or the body handler: a stop waits for the
    // one in progress, and none starts after it.
    readonly object _handOver = new();
    readonly CancellationTokenSource _cancel = new();
    readonly CancellationTokenSource _idle = new();
    BlockChannel? _channel;
    StreamingReceiver? _workerReceiver;
    volatile bool _aborted;
    // Set once the request holds its place at the gate (at once without one); the idle watchdog
    // counts only from then, as waiting for a place is not the network's silence.
    volatile bool _connecting;
    long _workerReceived;
    // Bytes a receiver on the worker has taken (those received may still wait in its channel).
    long _workerHandedOver;

    // Written by the worker under _gate; read by the main thread under _gate.
    bool _headReady;
    long _headStatus;
    Dictionary<string, string>? _headHeaders;
    /// <summary>
    /// -1 means that no length was announced; PublishHead then tells the receiver nothing about the
    /// length.
    /// </summary>
    long _headLength = -1;
    bool _workerDone;
    WebResult _workerResult;
    string? _workerError;
    /// <summary>
    /// Stays null for a streamed body, which is how ReportGoodBody knows that there is nothing to
    /// decode.
    /// </summary>
    byte[]? _workerBody;

    void StartTransfer()
    {
        var address = WebAddress.Parse(Url);
        if (Receiver is { OnWorker: true } onWorker) _workerReceiver = onWorker;
        else if (Receiver is not null) _channel = new BlockChannel(BlockChannel.DefaultBlockSize, BlockChannel.DefaultCapacity);
        if (TimeoutSeconds > 0) _cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        var headers = _requestHeaders.ToArray();
        var both = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token, _idle.Token);
        var gate = Gate;
        _ = Task.Run(async () =>
        {
            using (both) await TransferAsync(address, headers, gate, both.Token).ConfigureAwait(false);
        });
    }

    void StopTransfer()
    {
        _aborted = true;
        _cancel.Cancel();
        // A hand-over on the worker finishes first, so nothing reaches the receiver's file after a stop.
        lock (_handOver) { }
    }

    void CloseChannel() => _channel?.Close();

    /// <summary>Something arrived (or the wait starts now): the quiet time counts from here, in real time.</summary>
    void ArmIdle()
    {
        if (!_connecting) return;
        var seconds = _idleSeconds;
        _idle.CancelAfter(seconds > 0 ? TimeSpan.FromSeconds(seconds) : Timeout.InfiniteTimeSpan);
    }

    // While the main thread has not taken the blocks that wait, the network is not to blame.
    void PauseIdle() => _idle.CancelAfter(Timeout.InfiniteTimeSpan);

    void CheckBodyLimit(long received)
    {
        // Zero or less means no limit; a body of exactly the limit still passes.
        var limit = MaxBodyBytes;
        if (limit > 0 && received > limit) throw new BodyTooLargeException(limit);
    }

    sealed class BodyTooLargeException(long limit) : Exception($"The body is larger than {limit} bytes");

    sealed class ReceiverStoppedException() : Exception(ReceiverStoppedError);

    sealed class ReceiverFailedException(Exception inner) : Exception($"Receiver failed: {inner.Message}", inner);

    async Task TransferAsync(WebAddress address, KeyValuePair<string, string>[] headers, ConnectionGate? gate, CancellationToken cancel)
    {
        var entered = false;
        try
        {
            if (gate is not null)
            {
                await gate.EnterAsync(cancel).ConfigureAwait(false);
                entered = true;
            }
            _connecting = true;
            ArmIdle();
            switch (address.Kind)
            {
                case AddressKind.Http:
                    await TransferHttpAsync(address.HttpUri!, headers, cancel).ConfigureAwait(false);
                    break;
                case AddressKind.File:
                    await TransferFileAsync(address.FilePath, cancel).ConfigureAwait(false);
                    break;
                case AddressKind.ArchiveEntry:
                    await TransferArchiveEntryAsync(address.FilePath, address.EntryPath, cancel).ConfigureAwait(false);
                    break;
                default:
                    ReportEnd(WebResult.ConnectionError, $"Unsupported address: {Url}");
                    break;
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            ReportEnd(WebResult.ConnectionError, _aborted ? AbortedError : _idle.IsCancellationRequested ? IdleError(_idleSeconds) : TimeoutError);
        }
        catch (Exception e) when (e is BodyTooLargeException or ReceiverStoppedException)
        {
            ReportEnd(WebResult.DataProcessingError, e.Message);
        }
        catch (ReceiverFailedException e)
        {
            Engine.App.Log.Uncaught(e.InnerException!, $"WebRequest {Url}: the receiver failed: ");
            ReportEnd(WebResult.DataProcessingError, e.Message);
        }
        catch (HttpRequestException e)
        {
            ReportEnd(WebResult.ConnectionError, $"Cannot connect to destination host: {e.Message}" + (e.InnerException is { } inner ? $" ({inner.GetType().Name}: {inner.Message})" : ""));
        }
        catch (Exception e)
        {
            ReportEnd(WebResult.ConnectionError, e.Message);
        }
        finally
        {
            if (entered) gate!.Leave();
            _cancel.CancelAfter(Timeout.Infinite);
            PauseIdle();
        }
    }

    async Task TransferHttpAsync(Uri uri, KeyValuePair<string, string>[] headers, CancellationToken cancel)
    {
        using var response = await SendGetAsync(uri, headers, cancel).ConfigureAwait(false);
        SharedHttp.Answered(uri, response);

        var status = (int)response.StatusCode;
        var length = response.Content.Headers.ContentLength ?? -1;
        var answerHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) answerHeaders[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) answerHeaders[name] = string.Join(", ", values);
        ReportHead(status, answerHeaders, length);
        if (length >= 0) CheckBodyLimit(length);
        ArmIdle();

        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await ReadBodyAsync(body, length, cancel).ConfigureAwait(false);
        if (status >= 400) ReportEnd(WebResult.ProtocolError, $"HTTP/{response.Version} {status} {response.ReasonPhrase}");
        else ReportGoodBody(cancel);
    }

    /// <summary>
    /// Sends the GET; when the connection broke before its answer's head (a pooled connection the
    /// server had already closed), sends it once more on a new connection. Nothing of the first
    /// answer reached the caller, and a GET changes nothing on the server, so a second try is safe.
    /// </summary>
    async Task<HttpResponseMessage> SendGetAsync(Uri uri, KeyValuePair<string, string>[] headers, CancellationToken cancel)
    {
        try
        {
            using var message = GetMessage(uri, headers);
            return await SharedHttp.For(uri).SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        }
        catch (HttpRequestException e) when (BrokeBeforeHead(e) && !cancel.IsCancellationRequested)
        {
            Engine.App.Log.Info($"WebRequest {Url}: sent again on a new connection ({e.InnerException?.Message ?? e.Message})");
            using var again = GetMessage(uri, headers);
            return await SharedHttp.FreshConnections.SendAsync(again, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        }
    }

    static HttpRequestMessage GetMessage(Uri uri, KeyValuePair<string, string>[] headers)
    {
        var message = new HttpRequestMessage(HttpMethod.Get, uri);
        foreach (var (name, value) in headers) message.Headers.TryAddWithoutValidation(name, value);
        return message;
    }

    // A connection that ended or was reset before the head; a refused or unreachable server is not retried.
    static bool BrokeBeforeHead(HttpRequestException e) =>
        e.HttpRequestError == HttpRequestError.ResponseEnded
        || e.InnerException is IOException { InnerException: System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.ConnectionReset or System.Net.Sockets.SocketError.ConnectionAborted or System.Net.Sockets.SocketError.Shutdown } };

    async Task TransferFileAsync(string path, CancellationToken cancel)
    {
        // A buffer size of 1 turns off the stream's own buffering, which would be useless beside
        // reads of a whole block.
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        await TransferLocalAsync(file, file.Length, cancel).ConfigureAwait(false);
    }

    async Task TransferArchiveEntryAsync(string archivePath, string entryPath, CancellationToken cancel)
    {
        using var archive = ZipFile.OpenRead(archivePath);
        var entry = archive.GetEntry(entryPath) ?? throw new FileNotFoundException($"No entry '{entryPath}' in archive {archivePath}");
        await using var stream = entry.Open();
        await TransferLocalAsync(stream, entry.Length, cancel).ConfigureAwait(false);
    }

    async Task TransferLocalAsync(Stream body, long length, CancellationToken cancel)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = length.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        ReportHead(200, headers, length);
        await ReadBodyAsync(body, length, cancel).ConfigureAwait(false);
        ReportGoodBody(cancel);
    }

    /// <summary>Ends a transfer whose whole body arrived with a good status, decoding and handling it when asked.</summary>
    void ReportGoodBody(CancellationToken cancel)
    {
        byte[]? kept;
        lock (_gate) kept = _workerBody;
        var error = kept is null ? null : DecodeBody(kept) ?? HandleBody(kept, cancel);
        if (error is null) ReportEnd(WebResult.Success, null);
        else ReportEnd(WebResult.DataProcessingError, error);
    }

    string? HandleBody(byte[] body, CancellationToken cancel)
    {
        if (BodyHandler is not { } handler) return null;
        return HandOver(static s => s.handler(s.body), (handler, body), cancel);
    }

    /// <summary>Runs one hand-over to the receiver or the body handler, unless the transfer was stopped; its exception fails the transfer.</summary>
    T HandOver<TState, T>(Func<TState, T> call, TState state, CancellationToken cancel)
    {
        lock (_handOver)
        {
            cancel.ThrowIfCancellationRequested();
            try
            {
                return call(state);
            }
            catch (Exception e)
            {
                throw new ReceiverFailedException(e);
            }
        }
    }

    async Task ReadBodyAsync(Stream body, long length, CancellationToken cancel)
    {
        if (_channel is { } channel)
        {
            await StreamBodyAsync(body, channel, cancel).ConfigureAwait(false);
            return;
        }
        if (_workerReceiver is { } receiver)
        {
            await ReceiveOnWorkerAsync(body, receiver, length, cancel).ConfigureAwait(false);
            return;
        }
        var kept = length is >= 0 and <= MaxPreallocation
            ? await ReadKnownLengthAsync(body, (int)length, cancel).ConfigureAwait(false)
            : await ReadGrowingAsync(body, length, cancel).ConfigureAwait(false);
        lock (_gate) _workerBody = kept;
    }

    async Task StreamBodyAsync(Stream body, BlockChannel channel, CancellationToken cancel)
    {
        while (true)
        {
            PauseIdle();
            var block = await channel.RentAsync(cancel).ConfigureAwait(false);
            if (block is null) return;
            ArmIdle();
            int read;
            try
            {
                read = await body.ReadAsync(block.AsMemory(0, channel.FillSize), cancel).ConfigureAwait(false);
            }
            catch
            {
                channel.GiveBack(block);
                throw;
            }
            if (read == 0)
            {
                channel.GiveBack(block);
                return;
            }
            CheckBodyLimit(Interlocked.Add(ref _workerReceived, read));
            channel.Publish(block, read);
        }
    }

    /// <summary>
    /// Hands the body to a receiver that takes it on the worker: this loop reads blocks while a
    /// writer of the transfer's own hands them over in order, so receiving and writing overlap; the
    /// channel's few blocks are the back-pressure when the receiver (its disk) is the slower.
    /// </summary>
    async Task ReceiveOnWorkerAsync(Stream body, StreamingReceiver receiver, long length, CancellationToken cancel)
    {
        long status;
        Dictionary<string, string> headers;
        lock (_gate) (status, headers) = (_headStatus, _headHeaders!);
        HandOver(static s =>
        {
            s.receiver.DeliverHead(s.status, s.headers);
            if (s.length >= 0) s.receiver.DeliverContentLength(s.length);
            return true;
        }, (receiver, status, headers, length), cancel);

        var channel = new BlockChannel(BlockChannel.DefaultBlockSize, BlockChannel.DefaultCapacity, Math.Min(receiver.Buffer.Length, BlockChannel.DefaultBlockSize));
        using var stopReading = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var writer = Task.Run(() => HandBlocksOverAsync(channel, receiver, stopReading, cancel), CancellationToken.None);
        try
        {
            await StreamBodyAsync(body, channel, stopReading.Token).ConfigureAwait(false);
            channel.EndBody();
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // The writer stopped the reading: its own end says why.
        }
        catch when (!cancel.IsCancellationRequested && !stopReading.IsCancellationRequested)
        {
            // The connection broke: what arrived before the break is still handed over, so a
            // resume goes on from all of it, then the break ends the transfer.
            channel.EndBody();
            await writer.ConfigureAwait(false);
            throw;
        }
        finally
        {
            // Without an end the writer waits for the transfer's cancel.
            if (!channel.BodyEnded) stopReading.Cancel();
        }
        await writer.ConfigureAwait(false);
    }

    /// <summary>The writer side of <see cref="ReceiveOnWorkerAsync"/>: every block, in order, until the body ends; a stop or failure ends the reading too.</summary>
    async Task HandBlocksOverAsync(BlockChannel channel, StreamingReceiver receiver, CancellationTokenSource stopReading, CancellationToken cancel)
    {
        try
        {
            while (await channel.WaitFilledAsync(stopReading.Token).ConfigureAwait(false))
            {
                channel.TryTake(out var block, out var count);
                var goOn = HandOver(static s => s.receiver.DeliverData(s.block, s.count), (receiver, block, count), cancel);
                channel.Release(block);
                if (!goOn) throw new ReceiverStoppedException();
                Interlocked.Add(ref _workerHandedOver, count);
            }
        }
        catch
        {
            stopReading.Cancel();
            throw;
        }
        finally
        {
            channel.Close();
        }
    }

    async Task<byte[]> ReadKnownLengthAsync(Stream body, int length, CancellationToken cancel)
    {
        var bytes = new byte[length];
        var offset = 0;
        while (offset < length)
        {
            // Each read asks for at most one chunk: with 600000 bytes and full reads that is
            // 262144, 262144, then 75712. Shorter reads only add rounds, and each one restarts the
            // idle clock.
            var read = await body.ReadAsync(bytes.AsMemory(offset, Math.Min(ReadChunk, length - offset)), cancel).ConfigureAwait(false);
            if (read == 0) throw new IOException($"The body ended after {offset} of {length} bytes");
            offset += read;
            Interlocked.Add(ref _workerReceived, read);
            ArmIdle();
        }
        return bytes;
    }

    /// <summary>A body of unknown or large announced length (-1 when none), kept as it arrives.</summary>
    async Task<byte[]> ReadGrowingAsync(Stream body, long length, CancellationToken cancel)
    {
        using var kept = new MemoryStream(length > 0 ? MaxPreallocation : 0);
        var chunk = System.Buffers.ArrayPool<byte>.Shared.Rent(ReadChunk);
        try
        {
            int read;
            // The pool may hand out a longer array than asked for, so the slice keeps reads to
            // ReadChunk.
            while ((read = await body.ReadAsync(chunk.AsMemory(0, ReadChunk), cancel).ConfigureAwait(false)) > 0)
            {
                kept.Write(chunk, 0, read);
                CheckBodyLimit(Interlocked.Add(ref _workerReceived, read));
                ArmIdle();
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(chunk);
        }
        // Without an announced length the end of the stream is the only sign of completeness, so
        // any size is accepted then.
        if (length >= 0 && kept.Length != length) throw new IOException($"The body ended after {kept.Length} of {length} bytes");
        return kept.ToArray();
    }

    void ReportHead(long status, Dictionary<string, string> headers, long length)
    {
        // The flag and the values change under one lock, so the main thread never sees a ready
        // head with old values.
        lock (_gate)
        {
            _headStatus = status;
            _headHeaders = headers;
            _headLength = length;
            _headReady = true;
        }
    }

    void ReportEnd(WebResult result, string? error)
    {
        lock (_gate)
        {
            // The first reported end wins; later calls change nothing.
            if (_workerDone) return;
            _workerResult = result;
            _workerError = error;
            _workerDone = true;
        }
    }
}
