/*
 * Checks WebRequest against a well-behaved TestWebServer, a local file and hand-made sockets:
 * statuses, headers, errors, time-outs, aborts, and the ways a body can be taken. A body is
 * collected in Bytes, handed in blocks to a receiver, or passed whole to a BodyHandler.
 * RecordingReceiver cases look at blocks per frame, while WorkerReceiver cases look at blocks
 * delivered off the main thread. Most tests send through TestHost, which steps frames until the
 * request ends, then compare the body with the bytes TestWebServer generates. Several step a few
 * more frames afterwards to catch late callbacks.
 */
using System.Collections;
using System.Net.Sockets;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : IAsyncLifetime
{
    readonly TestHost _env = new();
    /// <summary>
    /// Filled in by InitializeAsync, which xUnit awaits before it runs the test, so test bodies can
    /// use both fields without a null check.
    /// </summary>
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

    /// <summary>
    /// Both ends of a byte range are inclusive, so 1000-1999 is 1000 bytes. The open range from
    /// 4000 runs to the end of 5000 and also gives 1000.
    /// </summary>
    [Theory]
    [InlineData("/bytes/5000", null, 200, WebResult.Success, 0, 5000)]
    [InlineData("/range/5000", "bytes=1000-1999", 206, WebResult.Success, 1000, 1000)]
    [InlineData("/range/5000", "bytes=4000-", 206, WebResult.Success, 4000, 1000)]
    public void A_good_answer_gives_its_status_and_exact_body(string path, string? range, int status, WebResult result, int firstByte, int length)
    {
        using var request = WebRequest.Get(_server.BaseUrl + path);
        if (range is not null) request.SetRequestHeader("Range", range);
        _env.SendAndWait(request);

        Assert.Equal(result, request.Result);
        Assert.Equal(status, request.StatusCode);
        Assert.Null(request.Error);
        Assert.Equal(length, request.ContentLength);
        // The expected slice is cut from a generated body that starts at offset 0. For the first
        // range that is 2000 bytes with the first 1000 dropped.
        Assert.Equal(TestWebServer.Body(firstByte + length)[firstByte..], request.Bytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void An_error_status_is_a_protocol_error_that_still_carries_the_body(int status, string error)
    {
        using var request = _env.SendAndWait(WebRequest.Get($"{_server.BaseUrl}/status/{status}"));

        Assert.True(request.IsProtocolError);
        Assert.False(request.IsConnectionError);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal(error, request.Error);
        // The body must stay readable even though the result is a failure, so callers can show
        // what the server said.
        Assert.Equal($"status {status}", request.Text);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error_without_status()
    {
        // Port 0 lets the system pick a free port. It is read while the listener is still bound,
        // and stopping the listener then leaves a port where a connection is refused.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        using var request = _env.SendAndWait(WebRequest.Get($"http://127.0.0.1:{port}/x"));

        Assert.True(request.IsConnectionError);
        Assert.Equal(0, request.StatusCode);
        Assert.StartsWith("Cannot connect to destination host", request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void Headers_go_out_as_set_including_an_empty_one_and_answers_headers_are_readable()
    {
        using var custom = WebRequest.Get(_server.BaseUrl + "/echo-header/X-Custom");
        custom.SetRequestHeader("X-Custom", "abc");
        using var empty = WebRequest.Get(_server.BaseUrl + "/echo-header/Accept-Encoding");
        empty.SetRequestHeader("Accept-Encoding", "");
        // Paired with the empty case: the server answers "[]" for a header that came without a
        // value and "absent" for one that did not come, so this also shows that no Accept-Encoding
        // is added unasked.
        using var unset = WebRequest.Get(_server.BaseUrl + "/echo-header/Accept-Encoding");
        using var answer = WebRequest.Get(_server.BaseUrl + "/bytes/10");
        foreach (var r in new[] { custom, empty, unset, answer }) _env.SendAndWait(r);

        Assert.Equal("[abc]", custom.Text);
        Assert.Equal("[]", empty.Text);
        Assert.Equal("absent", unset.Text);
        Assert.Equal("yes", answer.GetResponseHeader("x-test"));
    }

    [Fact]
    public void Abort_mid_transfer_ends_the_request_at_once_as_aborted_without_completion()
    {
        var receiver = new RecordingReceiver(new byte[64 * 1024]);
        using var request = WebRequest.Get(_server.BaseUrl + "/stall");
        request.Receiver = receiver;
        request.Send();
        // The route sends 100,000 bytes and then nothing more, so at this point the transfer is
        // open but idle. With a 64 KB buffer that takes at least two blocks.
        Assert.True(_host.StepUntil(() => receiver.Received >= 100_000));

        request.Abort();

        // Checked before another frame is stepped, since Abort itself has to end the request.
        Assert.True(request.IsDone);
        Assert.True(request.IsConnectionError);
        Assert.Equal(WebRequest.AbortedError, request.Error);
        // Gives a late block or completion five frames in which to show up before the counts are
        // checked.
        _host.Step(5);
        Assert.Equal(0, receiver.Completions);
        Assert.Equal(100_000, receiver.Received);
    }

    [Fact]
    public void A_transfer_that_outlasts_its_time_out_fails_as_timed_out()
    {
        using var request = WebRequest.Get(_server.BaseUrl + "/stall");
        request.TimeoutSeconds = 1;
        _env.SendAndWait(request);

        Assert.True(request.IsConnectionError);
        Assert.Equal(WebRequest.TimeoutError, request.Error);
        // The head arrived before the stall, so the status stays readable although the request
        // failed.
        Assert.Equal(200, request.StatusCode);
    }

    [Theory]
    [InlineData("bytes")]
    [InlineData("chunked")]
    public void A_streaming_receiver_writes_50_MB_to_disk_through_its_one_buffer(string route)
    {
        // The byte route announces this length. The chunked route has none to announce, and the
        // receiver is told -1 instead.
        const int length = 50 * 1024 * 1024;
        var target = _env.File("big.bin");
        // The block closes the file before it is read back below; until then, written bytes could
        // still sit in the stream's buffer.
        using (var file = new FileStream(target, FileMode.Create))
        {
            var receiver = new RecordingReceiver(new byte[64 * 1024], file);
            using var request = WebRequest.Get($"{_server.BaseUrl}/{route}/{length}");
            request.Receiver = receiver;
            request.DisposeReceiverOnDispose = true;
            _env.SendAndWait(request);

            Assert.Equal(WebResult.Success, request.Result);
            Assert.Equal(route == "bytes" ? length : -1, receiver.AnnouncedLength);
            Assert.Equal(length, receiver.Received);
            Assert.Equal(1, receiver.Completions);
            Assert.False(receiver.SawForeignBuffer);
            Assert.False(receiver.BlockAfterCompletion);
            Assert.True(receiver.LargestBlock <= 64 * 1024);
            Assert.Null(request.Bytes);
            // Disposed by hand so that the receiver's disposal can be counted while it is in
            // scope. The using declaration disposes the request again when the block ends, after
            // the count was checked.
            request.Dispose();
            Assert.Equal(1, receiver.Disposals);
        }
        Assert.True(SameAsGenerated(target, length));
    }

    [Fact]
    public void Every_block_that_arrived_is_handed_over_in_the_same_frame_not_one_per_frame()
    {
        var path = _env.File("eight-mb.bin");
        File.WriteAllBytes(path, TestWebServer.Body(8 * 1024 * 1024));
        var receiver = new RecordingReceiver(new byte[16 * 1024]);
        using var request = WebRequest.Get("file://" + path);
        request.Receiver = receiver;
        _env.SendAndWait(request);

        // 8 MB divided by 16 KB is 512, so the count holds only if each block fills the buffer
        // completely.
        Assert.Equal(512, receiver.Blocks);
        // The busiest frame must carry at least 16 blocks; a hand-over of one block per frame
        // would give 1 here.
        Assert.True(receiver.BlocksByFrame.Values.Max() >= 16, "blocks were handed over one per frame");
    }

    [Fact]
    public void A_receiver_that_returns_false_stops_the_transfer()
    {
        var receiver = new RecordingReceiver(new byte[1024], stopAfterBlocks: 3);
        using var request = WebRequest.Get(_server.BaseUrl + "/bytes/1000000");
        request.Receiver = receiver;
        _env.SendAndWait(request);
        // More of the million bytes may already have arrived, so extra frames confirm that no
        // fourth block is handed over after the refusal.
        _host.Step(5);

        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.Equal(WebRequest.ReceiverStoppedError, request.Error);
        Assert.Equal(3, receiver.Blocks);
        Assert.Equal(0, receiver.Completions);
    }

    [Fact]
    public void A_frame_task_waiting_on_a_request_resumes_once_it_is_done()
    {
        string? seen = null;
        IEnumerator Fetch()
        {
            // The using declaration spans the yield, so the request stays undisposed while the
            // task waits and its Text can be read on resuming.
            using var request = WebRequest.Get(_server.BaseUrl + "/status/200").Send();
            yield return request;
            seen = request.Text;
        }
        var task = _host.World.StartTask(Fetch());

        Assert.True(_host.StepUntil(() => !task.IsRunning));
        Assert.Equal("status 200", seen);
    }

    [Fact]
    public void A_worker_receiver_sees_the_head_before_its_first_block_takes_every_block_off_the_main_thread_and_completes_in_a_frame()
    {
        // This receiver notes the status and range header at its first block, which proves the
        // head was available by then and not only at the end. The range from 1000 leaves 299,000
        // of the 300,000 bytes.
        var receiver = new WorkerReceiver(new byte[16 * 1024]);
        using var request = WebRequest.Get(_server.BaseUrl + "/range/300000");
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

    /// <summary>
    /// A value of -1 switches that kind of failure off, so one row refuses the third block and the
    /// other throws on it. The exception's message must reach Error behind the "Receiver failed: "
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData(3, -1, WebRequest.ReceiverStoppedError)]
    [InlineData(-1, 3, "Receiver failed: disk gone")]
    public void A_worker_receiver_that_stops_or_throws_ends_the_transfer_as_a_data_processing_error(int stopAtBlock, int throwAtBlock, string error)
    {
        var receiver = new WorkerReceiver(new byte[1024], stopAtBlock, throwAtBlock);
        using var request = WebRequest.Get(_server.BaseUrl + "/bytes/1000000");
        request.Receiver = receiver;
        _env.SendAndWait(request);
        _host.Step(5);

        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.Equal(error, request.Error);
        Assert.Equal(3, receiver.Blocks);
        Assert.Equal(0, receiver.Completions);
    }

    [Fact]
    public async Task A_worker_receiver_is_handed_every_byte_that_arrived_before_the_connection_broke()
    {
        // The server announces twice what it sends, then closes; the slow receiver leaves arrived blocks waiting.
        const int sent = 600_000;
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var serving = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[4096];
            // The request head can arrive in several reads, so it is gathered until the blank line
            // that ends it.
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                head.Append(Encoding.ASCII.GetString(buffer, 0, await stream.ReadAsync(buffer)));
            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {sent * 2}\r\n\r\n"));
            await stream.WriteAsync(TestWebServer.Body(sent));
            // Closes only the sending direction, so the client sees an orderly end of stream after
            // the last byte. A full close with unread input could send a reset, and the client
            // might then lose bytes that had already arrived.
            client.Client.Shutdown(SocketShutdown.Send);
            // Reads until the client closes its side, which keeps the socket open while the slow
            // receiver catches up.
            while (await stream.ReadAsync(buffer) > 0) { }
        });
        // 600,000 bytes need at least three blocks of 256 KB, so at 150 ms each the receiver is
        // still working well after the server has finished sending.
        var receiver = new WorkerReceiver(new byte[256 * 1024], millisecondsPerBlock: 150);
        using var request = WebRequest.Get($"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/cut");
        request.Receiver = receiver;
        _env.SendAndWait(request);

        Assert.NotEqual(WebResult.Success, request.Result);
        // The failure must not cut the delivery short: what was kept equals what was sent,
        // although no completion follows.
        Assert.Equal(TestWebServer.Body(sent), receiver.Kept);
        Assert.Equal(0, receiver.Completions);
        // Surfaces any exception from the server task. The request is not disposed yet, so this
        // also requires the client to close a broken connection by itself; otherwise the wait
        // times out.
        await serving.WaitAsync(TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void Once_abort_returns_a_worker_receiver_is_neither_writing_nor_handed_another_block()
    {
        // 100,000,000 bytes in blocks of 4 KB are more than 24,000 blocks, about 49 s at 2 ms
        // each, so the transfer cannot finish before the abort.
        var receiver = new WorkerReceiver(new byte[4 * 1024], millisecondsPerBlock: 2);
        using var request = WebRequest.Get(_server.BaseUrl + "/bytes/100000000");
        request.Receiver = receiver;
        request.Send();
        // The count is written on the worker thread, so a volatile read is used here. Five blocks
        // show that delivery is under way.
        _env.StepUntil(() => Volatile.Read(ref receiver.Blocks) >= 5);

        request.Abort();
        // Must directly follow Abort: from here on a block counts as past the stop, which tests
        // that Abort does not return while the receiver is still busy.
        receiver.MarkStopped();
        // The request reads as done at once, but its transfer may wind down later. Waiting for
        // that end covers the whole time in which a stray block could come.
        _env.StepUntil(() => request.TransferEnded);
        _host.Step(5);

        Assert.Equal(WebRequest.AbortedError, request.Error);
        Assert.Equal(0, receiver.BlocksPastStop);
        Assert.Equal(0, receiver.Completions);
    }

    /// <summary>
    /// The handler's return value decides the outcome: null accepts the body, and a text becomes
    /// the request's Error. A 404 does not reach the handler, so seen stays null in that row.
    /// </summary>
    [Theory]
    [InlineData("/bytes/5000", null, WebResult.Success, null, true)]
    [InlineData("/bytes/5000", "no room", WebResult.DataProcessingError, "no room", true)]
    [InlineData("/status/404", null, WebResult.ProtocolError, "HTTP/1.1 404 Not Found", false)]
    public void A_body_handler_takes_a_whole_good_body_on_the_worker_and_its_error_fails_the_request(string path, string? handlerError, WebResult result, string? error, bool handled)
    {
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
        // Without a call, onMainThread still holds its initial false and would prove nothing, so
        // the remaining checks are skipped.
        if (!handled) return;
        Assert.False(onMainThread);
        Assert.Equal(TestWebServer.Body(5000), seen);
    }

    /// <summary>
    /// Compares a file with the generated body in pieces of 1 MiB, so that 50 MB need not be held
    /// in memory. The length is checked first, which rules out a file that is merely a correct
    /// beginning.
    /// </summary>
    static bool SameAsGenerated(string path, long length)
    {
        using var file = File.OpenRead(path);
        if (file.Length != length) return false;
        var buffer = new byte[1 << 20];
        long offset = 0;
        int read;
        // Read may return less than a full buffer, so only the first read bytes are compared. The
        // offset runs on across reads, because each expected byte depends on its position in the
        // whole file.
        while ((read = file.Read(buffer)) > 0)
            for (var i = 0; i < read; i++, offset++)
                if (buffer[i] != TestWebServer.BodyByte(offset)) return false;
        return true;
    }
}
