/*
 * Checks, over real HTTP against a local test server, on which thread a response body is consumed
 * and how the request ends. Each test starts a request and steps the host's frames from the test
 * thread, while the transfer's worker hands blocks to a WorkerReceiver or the whole body to a body
 * handler. The receiver records what it saw in counters and properties, and the test asserts on
 * them once the transfer is over. The server, environment and host are set up anew for each test,
 * because xUnit creates one instance of the class per test.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>Receivers that take their blocks on the transfer's worker, and body handlers that run there.</summary>
public sealed class WorkerHandOverTests : IAsyncLifetime
{
    readonly TestHost _env = new();
    TestWebServer _server = null!;
    HeadlessHost _host = null!;

    public async Task InitializeAsync()
    {
        _server = await TestWebServer.StartAsync();
        _host = _env.Host;
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _env.Dispose();
    }

    /// <summary>Records what it got and where; optionally stops or throws at a block, or takes a while per block.</summary>
    sealed class WorkerReceiver(byte[] buffer, int stopAtBlock = -1, int throwAtBlock = -1, int millisecondsPerBlock = 0) : StreamingReceiver(buffer)
    {
        readonly MemoryStream _kept = new();
        /// <summary>
        /// Written by the test thread and read on the worker, hence volatile.
        /// </summary>
        volatile bool _stopped;

        /// <summary>
        /// Stays -1 if no block ever arrives, so a missing head cannot pass for a real status.
        /// </summary>
        public long StatusAtFirstBlock { get; private set; } = -1;
        public string? RangeAtFirstBlock { get; private set; }
        public long AnnouncedLength { get; private set; } = -1;
        public bool SawMainThread { get; private set; }
        /// <summary>
        /// A field, not a property, because Interlocked and Volatile need a reference to it.
        /// </summary>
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
            // Checked on entry and again after the write, so one late block can count twice; only
            // zero is a meaningful expectation.
            if (_stopped) Interlocked.Increment(ref BlocksPastStop);
            if (World.Current.IsMainThread) SawMainThread = true;
            // Numbering starts at 1, so the default of -1 for the stop and throw blocks never
            // matches.
            var block = Interlocked.Increment(ref Blocks);
            if (block == 1)
            {
                StatusAtFirstBlock = AnswerStatus;
                RangeAtFirstBlock = AnswerHeader("Content-Range");
            }
            // Thrown after counting but before writing: the failing block shows in Blocks and not
            // in Kept, whereas a block that stops the transfer is kept.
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

    [Fact]
    public void A_worker_receiver_sees_the_head_before_its_first_block_takes_every_block_off_the_main_thread_and_completes_in_a_frame()
    {
        var receiver = new WorkerReceiver(new byte[16 * 1024]);
        using var request = WebRequest.Get(_server.BaseUrl + "/range/300000");
        // Skipping 1000 of 300000 bytes leaves 299000, which the announced length, the kept bytes
        // and the download count must all reflect.
        request.SetRequestHeader("Range", "bytes=1000-");
        request.Receiver = receiver;
        _env.SendAndWait(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(206, receiver.StatusAtFirstBlock);
        Assert.Equal("bytes 1000-299999/300000", receiver.RangeAtFirstBlock);
        Assert.Equal(299_000, receiver.AnnouncedLength);
        Assert.False(receiver.SawMainThread);
        Assert.Equal(TestWebServer.Body(300_000)[1000..], receiver.Kept);
        Assert.Equal(299_000, request.DownloadedBytes);
        Assert.Equal(1, receiver.Completions);
        Assert.True(receiver.CompletedOnMainThread);
    }

    [Theory]
    [InlineData(3, -1, WebRequest.ReceiverStoppedError)]
    [InlineData(-1, 3, "Receiver failed: disk gone")]
    public void A_worker_receiver_that_stops_or_throws_ends_the_transfer_as_a_data_processing_error(int stopAtBlock, int throwAtBlock, string error)
    {
        var receiver = new WorkerReceiver(new byte[1024], stopAtBlock, throwAtBlock);
        using var request = WebRequest.Get(_server.BaseUrl + "/bytes/1000000");
        request.Receiver = receiver;
        _env.SendAndWait(request);
        // Extra frames give a wrongly queued completion the chance to run before it is asserted
        // absent.
        _host.Step(5);

        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.Equal(error, request.Error);
        // Both cases give 3, since the count rises before the throw and before the stopping
        // return.
        Assert.Equal(3, receiver.Blocks);
        Assert.Equal(0, receiver.Completions);
    }

    [Fact]
    public void Once_abort_returns_a_worker_receiver_is_neither_writing_nor_handed_another_block()
    {
        // The pause per block makes it likely that the abort arrives while a block is being
        // written.
        var receiver = new WorkerReceiver(new byte[4 * 1024], millisecondsPerBlock: 2);
        using var request = WebRequest.Get(_server.BaseUrl + "/bytes/100000000");
        request.Receiver = receiver;
        request.Send();
        _env.StepUntil(() => Volatile.Read(ref receiver.Blocks) >= 5);

        request.Abort();
        // Marked only after Abort has returned: a block that finishes while Abort is still running
        // is allowed, and marking earlier would count it.
        receiver.MarkStopped();
        // Waits for the transfer to end, so that a late block would already be counted when the
        // assertions run.
        _env.StepUntil(() => request.TransferEnded);
        _host.Step(5);

        Assert.Equal(WebRequest.AbortedError, request.Error);
        Assert.Equal(0, receiver.BlocksPastStop);
        Assert.Equal(0, receiver.Completions);
    }

    /// <summary>
    /// A null from the handler means success, and any other text becomes the request's error
    /// unchanged. The 404 row expects the handler not to run.
    /// </summary>
    [Theory]
    [InlineData("/bytes/5000", null, WebResult.Success, null, true)]
    [InlineData("/bytes/5000", "no room", WebResult.DataProcessingError, "no room", true)]
    [InlineData("/status/404", null, WebResult.ProtocolError, "HTTP/1.1 404 Not Found", false)]
    public void A_body_handler_takes_a_whole_good_body_on_the_worker_and_its_error_fails_the_request(string path, string? handlerError, WebResult result, string? error, bool handled)
    {
        // Remains null unless the handler runs, which is how the test detects a call.
        byte[]? seen = null;
        var onMainThread = false;
        using var request = WebRequest.Get(_server.BaseUrl + path);
        request.BodyHandler = body =>
        {
            seen = body;
            onMainThread = World.Current.IsMainThread;
            return handlerError;
        };
        _env.SendAndWait(request);

        Assert.Equal(result, request.Result);
        Assert.Equal(error, request.Error);
        Assert.Equal(handled, seen is not null);
        if (!handled) return;
        Assert.False(onMainThread);
        Assert.Equal(TestWebServer.Body(5000), seen);
    }
}
