/*
 * Drives WebRequest against a FaultServerHost and checks how a request ends when the wire
 * misbehaves: its result and error, its memory use, and whether its bytes match the served body.
 * xUnit builds a new instance for each test case, so a case starts with its own server and
 * TestHost. A test that needs a fault sets a WireRule first, then sends and steps frames until the
 * request is done. Cases with a RecordingReceiver stream the body through its buffer; the others
 * collect it in Bytes.
 */
using Engine.Hosting;
using Engine.Web;
using FaultServer;

namespace Engine.Tests.Web;

/// <summary>Requests against a server that misbehaves on the wire: every one ends, and none takes more than it may.</summary>
public sealed class FaultyServerTests : IDisposable
{
    const int BodyLength = 200_000;
    /// <summary>
    /// The cast keeps the low eight bits, so the bytes run 0, 7, 14 and so on, and the pattern
    /// repeats after 256 positions. A shifted, shortened or still packed body therefore differs
    /// from it.
    /// </summary>
    static readonly byte[] File = [.. Enumerable.Range(0, BodyLength).Select(i => (byte)(i * 7))];

    readonly TestHost _env = new();
    readonly FaultServerHost _server = new(path => path == "missing" ? null : File);

    public FaultyServerTests() => _server.Start();

    public void Dispose()
    {
        _server.Dispose();
        _env.Dispose();
    }

    HeadlessHost Host => _env.Host;

    [Fact]
    public void A_huge_announced_length_sets_aside_no_more_than_the_bytes_that_came()
    {
        _server.SetFault(new WireRule("/", WireFault.HugeLength) { AfterBytes = 1000 });
        // The counter covers the whole process and does not fall when garbage is collected, so the
        // difference also includes the server's and the test's own work. The bound below is loose
        // for that reason: 200 MB is still only a tenth of the 2,000,000,000 bytes announced.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        using var request = WebRequest.Get(_server.Url("f")).Send();

        Assert.True(Host.StepUntil(() => request.DownloadedBytes >= 1000, maxFrames: 20_000), "the first bytes did not arrive");
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        request.Abort();

        Assert.Equal(2_000_000_000, request.ContentLength);
        Assert.True(allocated < 200_000_000, $"{allocated} bytes allocated for 1000 received");
    }

    [Theory]
    [InlineData(WireFault.Chunked, false)]
    [InlineData(WireFault.Redirect, false)]
    [InlineData(WireFault.UnaskedGzip, true)]
    public void A_body_arrives_as_the_server_framed_it_followed_and_never_unpacked(WireFault fault, bool packed)
    {
        _server.SetFault(new WireRule("/", fault) { ChunkBytes = 30_000 });
        var request = WebRequest.Get(_server.Url("f"));
        // The empty value says that no encoding is wanted, which is what makes the gzip answer an
        // unasked one.
        request.SetRequestHeader("Accept-Encoding", "");
        using var done = _env.SendAndWait(request);

        Assert.Equal(WebResult.Success, done.Result);
        Assert.Equal(200, done.StatusCode);
        // A gzip body nobody asked for is handed over as sent, so a digest check sees it is not the file.
        Assert.Equal(packed, !done.Bytes!.SequenceEqual(File));
        if (packed) Assert.Equal([0x1F, 0x8B], done.Bytes![..2]);
    }

    /// <summary>
    /// HugeLength belongs here as well: after AfterBytes bytes no more arrive, so the rest of the
    /// announced length is waited for in silence.
    /// </summary>
    public static TheoryData<WireFault> QuietFaults => new() { WireFault.StallBeforeHeaders, WireFault.StallMidBody, WireFault.HugeLength };

    [Theory]
    [MemberData(nameof(QuietFaults))]
    public void A_quiet_server_fails_the_request_once_the_idle_time_has_passed(WireFault fault)
    {
        _server.SetFault(new WireRule("/", fault) { AfterBytes = 5000 });
        using var request = WebRequest.Get(_server.Url("f"));
        request.IdleTimeoutSeconds = 0.5f;
        // The same fault is tried on a buffered request and on one with a receiver, because both
        // ways of taking a body must end with the same idle error.
        using var streamed = WebRequest.Get(_server.Url("g"));
        streamed.Receiver = new RecordingReceiver(new byte[4096]);
        streamed.IdleTimeoutSeconds = 0.5f;

        _env.SendAndWait(request);
        _env.SendAndWait(streamed);

        foreach (var r in new[] { request, streamed })
        {
            Assert.Equal(WebResult.ConnectionError, r.Result);
            Assert.Equal(WebRequest.IdleError(0.5f), r.Error);
        }
    }

    [Fact]
    public void Pauses_shorter_than_the_idle_time_do_not_fail_a_live_transfer()
    {
        // 200,000 bytes in chunks of 50,000 make four chunks, with pauses of 200 ms that stay far
        // below the 3 s of allowed silence.
        _server.SetFault(new WireRule("/", WireFault.SlowButLive) { ChunkBytes = 50_000, PauseMs = 200 });
        using var request = WebRequest.Get(_server.Url("f"));
        request.IdleTimeoutSeconds = 3f;

        _env.SendAndWait(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(File, request.Bytes);
    }

    [Fact]
    public void Requests_through_a_gate_connect_one_at_a_time_and_the_wait_for_a_place_is_not_silence()
    {
        // Each answer takes about 0.8 s in live chunks: the second waits longer than its idle time.
        _server.SetFault(new WireRule("/", WireFault.SlowButLive) { ChunkBytes = 50_000, PauseMs = 200 });
        // With a single place, the requests sent after the first have to queue while it is held.
        var gate = new ConnectionGate(1);
        using var first = WebRequest.Get(_server.Url("f"));
        using var second = WebRequest.Get(_server.Url("g"));
        using var aborted = WebRequest.Get(_server.Url("h"));
        foreach (var request in new[] { first, second, aborted })
        {
            request.Gate = gate;
            request.Send();
            // Set after sending, as a download queue's watch does: the wait still does not count.
            request.IdleTimeoutSeconds = 0.5f;
        }
        // No frame is stepped between sending and aborting. The request must still end as aborted,
        // and must not keep a place that the others need.
        aborted.Abort();

        var most = 0;
        _env.StepUntil(() =>
        {
            // The gate is sampled each time the condition is evaluated. A final value of 1 shows
            // both that the gate was used and that no sample found two places taken.
            most = Math.Max(most, gate.InUse);
            return first.IsDone && second.IsDone;
        });

        Assert.Equal((WebResult.Success, WebResult.Success), (first.Result, second.Result));
        Assert.Equal(File, second.Bytes);
        Assert.Equal(1, most);
        Assert.Equal(WebRequest.AbortedError, aborted.Error);
        // The place may be given back on another thread after the request already reads as done,
        // so this polls for up to 10 s instead of checking once.
        Assert.True(SpinWait.SpinUntil(() => gate.InUse == 0, TimeSpan.FromSeconds(10)), "a place was never given back");
    }

    [Theory]
    [InlineData(WireFault.EndlessBody, false)]
    [InlineData(WireFault.EndlessBody, true)]
    [InlineData(WireFault.None, false)]
    [InlineData(WireFault.None, true)]
    public void A_body_past_the_limit_fails_whether_announced_or_endless(WireFault fault, bool streamed)
    {
        _server.SetFault(new WireRule("/", fault) { ChunkBytes = 8192 });
        using var request = WebRequest.Get(_server.Url("f"));
        // The limit is half of the 200,000 byte body, so the unfaulted server crosses it as surely
        // as the endless one.
        request.MaxBodyBytes = 100_000;
        if (streamed) request.Receiver = new RecordingReceiver(new byte[4096]);

        _env.SendAndWait(request);

        Assert.Equal(WebResult.DataProcessingError, request.Result);
        Assert.Contains("larger than 100000 bytes", request.Error);
        Assert.Null(request.Bytes);
    }

    [Fact]
    public void A_body_within_the_limit_arrives_whole()
    {
        using var request = WebRequest.Get(_server.Url("f"));
        // The limit is inclusive: a body of exactly MaxBodyBytes still succeeds.
        request.MaxBodyBytes = BodyLength;

        _env.SendAndWait(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(File, request.Bytes);
    }

    public static TheoryData<WireFault> CutFaults => new() { WireFault.ResetMidBody, WireFault.LongLength };

    [Theory]
    [MemberData(nameof(CutFaults))]
    public void A_cut_body_of_known_length_is_a_connection_error_for_small_and_large_bodies(WireFault fault)
    {
        _server.SetFault(new WireRule("/", fault) { AfterBytes = 5000 });
        using var request = _env.SendAndWait(WebRequest.Get(_server.Url("f")));

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Null(request.Bytes);
    }

    [Theory]
    [InlineData(WireFault.Http10LateClose, false)]
    [InlineData(WireFault.Http10LateClose, true)]
    [InlineData(WireFault.KeepAliveLateClose, false)]
    [InlineData(WireFault.KeepAliveLateClose, true)]
    public void A_connection_the_server_closes_as_the_next_request_arrives_costs_no_request_of_a_busy_queue(WireFault fault, bool streamed)
    {
        // Ten requests in flight at any time, as the download queue runs them.
        _server.SetFault(new WireRule("/", fault) { PauseMs = 500 });
        var done = new List<WebRequest>();
        var running = new List<WebRequest>();
        // Serves as the stop condition and also drives the queue: each evaluation moves ended
        // requests to done, then refills running to ten until 200 have been started.
        bool AllDone()
        {
            // ToList takes a copy, because removing from running while enumerating it would throw.
            foreach (var finished in running.Where(r => r.IsDone).ToList())
            {
                running.Remove(finished);
                done.Add(finished);
            }
            while (running.Count < 10 && done.Count + running.Count < 200)
            {
                // The two counts add up to the requests started so far, which numbers the paths
                // without repeats: with 7 done and 9 running, the next is f16.
                var request = WebRequest.Get(_server.Url("f" + (done.Count + running.Count)));
                if (streamed) request.Receiver = new RecordingReceiver(new byte[4096]);
                running.Add(request.Send());
            }
            return done.Count == 200;
        }

        Assert.True(Host.StepUntil(AllDone, maxFrames: 50_000), $"only {done.Count} of 200 requests ended within the frame bound");

        var failed = done.Where(r => r.Result != WebResult.Success).Select(r => r.Url + ": " + r.Error).ToList();
        Assert.True(failed.Count == 0, failed.Count + " of 200 failed: " + string.Join("; ", failed.Take(3)));
        // A streamed body went to its receiver, so only buffered requests have Bytes to compare.
        // Disposal waits until here because the checks above still read Result, Url and Error.
        if (!streamed) Assert.All(done, r => Assert.Equal(File, r.Bytes));
        foreach (var r in done) r.Dispose();
    }
}
