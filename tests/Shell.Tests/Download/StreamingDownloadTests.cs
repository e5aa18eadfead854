/*
 * Downloads single files from loopback servers and checks the file on disk, the error flag, the
 * progress values and the log. A test first places a file or a body on a server and sets any
 * fault, then opens a request with Streaming and steps frames until it ends. The order matters
 * because a fault has to be in place before the request reaches the server. Files are compared
 * only after the request is disposed, since the request holds its target open while it runs.
 */
using System.Net;
using System.Net.Sockets;
using ContentServer;
using FaultServer;

namespace Shell.Tests.Download;

public sealed class StreamingDownloadTests : DownloadFixture
{
    /// <summary>
    /// The sizes cover a single byte, exactly 64 KiB, and a length that is no multiple of it:
    /// 1,000,003 is 15 blocks of 65,536 plus 16,963 bytes, so a lost last partial block would show.
    /// </summary>
    [Theory]
    [InlineData("content", 1)]
    [InlineData("content", 65_536)]
    [InlineData("content", 1_000_003)]
    [InlineData("sdk", 1_000_003)]
    public void A_served_file_lands_whole_and_progress_ends_at_exactly_one(string family, int size)
    {
        var bytes = Served.Add("app/package.zip", size);
        using var request = Streaming(family, Served.Url("app/package.zip"), Target("package.zip"));

        var seen = RunToEnd(request);
        // Disposed here so that the target can be read back. The using declaration disposes the
        // request again at the end, so Dispose has to tolerate a second call.
        request.Dispose();

        Assert.False(request.IsError);
        Assert.Equal(bytes, File.ReadAllBytes(Target("package.zip")));
        Assert.Equal(1f, seen[^1]);
        // Equal to its own sorted copy means that progress never goes back; repeated values are
        // allowed.
        Assert.Equal(seen.Order(), seen);
    }

    /// <summary>
    /// 204 and 206 are success codes in HTTP, yet they must fail as well: only 200 stands for a
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("content", 206)]
    [InlineData("content", 204)]
    [InlineData("content", 404)]
    [InlineData("sdk", 404)]
    [InlineData("sdk", 500)]
    public void Any_status_but_200_fails_with_the_familys_log_line(string family, int status)
    {
        Served.Add("app/package.zip", 5000);
        Served.Server.SetFault(new FaultRule { Prefix = "/app/", Status = status });
        var url = Served.Url("app/package.zip");
        using var request = Streaming(family, url, Target("package.zip"));

        RunToEnd(request);

        Assert.True(request.IsError);
        // The two families log different things for the same failure: "content" names the URL,
        // "sdk" the status number.
        var expected = family == "content" ? "SingleStreamingWebRequest fail:" + url : "SingleStreamingWebRequest:" + status;
        Assert.Contains(expected, Log.Errors);
    }

    [Theory]
    [MemberData(nameof(CutFaults))]
    public void A_body_cut_short_is_a_failure_not_a_short_success(FaultRule fault)
    {
        Served.Add("app/package.zip", 400_000);
        Served.Server.SetFault(fault);
        using var request = Streaming("content", Served.Url("app/package.zip"), Target("package.zip"));

        RunToEnd(request);

        Assert.True(request.IsError);
    }

    /// <summary>
    /// The first two rules drop the connection partway and before any body byte; the third makes
    /// the announced length disagree with the body by 10 bytes.
    /// </summary>
    public static TheoryData<FaultRule> CutFaults => new()
    {
        new FaultRule { Prefix = "/app/", DropAfterBytes = 100_000 },
        new FaultRule { Prefix = "/app/", DropAfterBytes = 0 },
        new FaultRule { Prefix = "/app/", ContentLengthExcess = 10 },
    };

    [Fact]
    public void A_server_that_is_not_there_is_a_failure()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // The port is read while the listener is active, because the system picks it at Start.
        // After Stop nothing listens there and the connection is refused.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var request = Streaming("content", $"http://127.0.0.1:{port}/app/package.zip", Target("package.zip"));

        RunToEnd(request);

        Assert.True(request.IsError);
    }

    [Fact]
    public void A_stalled_transfer_fails_once_nothing_arrived_for_the_stall_time()
    {
        Served.Add("app/package.zip", 100_000);
        Served.Server.SetFault(new FaultRule { Prefix = "/app/", StallAfterBytes = 10_000 });
        using var request = Streaming("content", Served.Url("app/package.zip"), Target("package.zip"));
        // Shortened before the first frame is stepped, so the test waits about one real second for
        // the watchdog.
        request.StallSeconds = 1f;
        var ended = false;
        Engine.Core.World.Current.StartTask(WaitThenMark(request, () => ended = true));

        Assert.True(World.Host.StepUntil(() => request.Progress > 0f), "the first bytes did not arrive");
        // Frames of virtual time do not count: the watchdog runs on real time.
        World.Host.Step(8, 10f);
        // The step above added 80 seconds of frame time, far beyond the stall time of 1, so a
        // watchdog on the frame clock would have ended the request by now.
        Assert.False(ended);
        Assert.True(World.Host.StepUntil(() => ended));

        Assert.True(request.IsError);
        Assert.Contains(Log.Entries, e => e.Message.Contains("no data for 1 s"));
    }

    [Fact]
    public void Dispose_in_flight_releases_the_file_and_cuts_the_transfer()
    {
        Served.Add("app/package.zip", 100_000);
        Served.Server.SetFault(new FaultRule { Prefix = "/app/", StallAfterBytes = 10_000 });
        var request = Streaming("content", Served.Url("app/package.zip"), Target("package.zip"));
        // The pattern matches exactly one request in the stalled state, which proves that the
        // transfer is under way and not finished when Dispose comes.
        World.StepUntil(() => Served.Server.Requests is [{ State: RequestState.Stalled }]);

        request.Dispose();

        // Opening with FileShare.None fails while another handle is open, so getting through this
        // line is the check.
        using (File.Open(Target("package.zip"), FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
        // The server notices the cut connection on its own threads, so the state is polled in real
        // time instead of being read once.
        Assert.True(SpinWait.SpinUntil(() => Served.Server.Requests is [{ State: RequestState.Aborted }], TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void An_existing_file_is_replaced_never_appended_to()
    {
        var bytes = Served.Add("app/package.zip", 3000);
        // The old file is longer than the new one on purpose: appending would give 13,000 bytes,
        // and writing over it without truncating would leave 10,000. Only a replaced file has
        // 3,000.
        File.WriteAllBytes(Target("package.zip"), new byte[10_000]);
        using var request = Streaming("content", Served.Url("app/package.zip"), Target("package.zip"));

        RunToEnd(request);
        request.Dispose();

        Assert.Equal(bytes, File.ReadAllBytes(Target("package.zip")));
    }

    [Fact]
    public void A_missing_target_directory_fails_the_constructor_before_any_request()
    {
        Served.Add("app/package.zip", 3000);

        // The target is opened in the constructor, so the exception comes out of Streaming itself.
        // ThrowsAny also accepts types derived from IOException, such as
        // DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => Streaming("content", Served.Url("app/package.zip"), Target("missing/package.zip")));

        World.Host.Step(5);
        Assert.Empty(Served.Server.Requests);
    }

    /// <summary>
    /// With a caller's total of 50,000 the 20,000 bytes amount to only 0.4, so the final 1 comes
    /// from completion and not from the division. With a total of 0 there is nothing to divide by,
    /// and progress stays 0 even after success.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(50_000, 1f)]
    public void Without_an_announced_length_progress_follows_the_callers_total(int callerTotal, float finalProgress)
    {
        var body = new byte[20_000];
        new Random(7).NextBytes(body);
        using var raw = new FaultServerHost(_ => body);
        raw.Start();
        raw.SetFault(new WireRule("/", WireFault.CloseWithoutLength) { AfterBytes = body.Length });
        using var request = Streaming("content", raw.Url("package.zip"), Target("package.zip"), callerTotal);

        var seen = RunToEnd(request);
        request.Dispose();

        // Without a length, the closed connection is the regular end of the body, so it must not
        // count as a cut.
        Assert.False(request.IsError);
        Assert.Equal(body, File.ReadAllBytes(Target("package.zip")));
        Assert.Equal(finalProgress, seen[^1]);
        if (callerTotal == 0) Assert.All(seen, p => Assert.Equal(0f, p));
    }

    [Fact]
    public void The_announced_length_replaces_the_callers_total()
    {
        Served.Add("app/package.zip", 200_000);
        Served.Server.SetFault(new FaultRule { Prefix = "/app/", StallAfterBytes = 100_000 });
        // The server stalls at 100,000 of 200,000 bytes, which holds progress still at one half
        // and allows the exact comparison below.
        using var request = Streaming("content", Served.Url("app/package.zip"), Target("package.zip"), totalSize: 2_000_000);

        // Measured against the caller's total the stalled half would read 0.05.
        World.StepUntil(() => request.Progress >= 0.5f);
        Assert.Equal(0.5f, request.Progress);
    }

    /// <summary>
    /// Here the caller's size is an upper limit, passed in different ways: by a body without end,
    /// by 300,000 bytes, by 250,000 bytes without a length, and by an announced length alone.
    /// </summary>
    [Theory]
    [InlineData("content", WireFault.EndlessBody, 0)]
    [InlineData("sdk", WireFault.EndlessBody, 0)]
    [InlineData("content", WireFault.None, 0)]
    [InlineData("content", WireFault.CloseWithoutLength, 250_000)]
    [InlineData("content", WireFault.HugeLength, 1000)]
    [InlineData("sdk", WireFault.HugeLength, 1000)]
    public void A_body_longer_than_the_callers_size_stops_and_fails_without_passing_it_on_disk(string family, WireFault fault, int afterBytes)
    {
        // HugeLength sends a little and then nothing: only its announced length tells, long before any watchdog.
        const int expected = 100_000;
        using var server = new FaultServerHost(_ => new byte[300_000]);
        server.Start();
        // Blocks of 65,536 bytes make the second one cross the limit, from 65,536 to 131,072, so
        // the limit of 100,000 falls inside a block.
        server.SetFault(new WireRule("/", fault) { AfterBytes = afterBytes, ChunkBytes = 64 * 1024 });
        using var request = Streaming(family, server.Url("package.zip"), Target("package.zip"), totalSize: expected);

        RunToEnd(request);
        request.Dispose();

        Assert.True(request.IsError);
        // FileInfo.Length throws when the file is missing, so this also requires that the failed
        // download leaves its file behind.
        Assert.InRange(new FileInfo(Target("package.zip")).Length, 0, expected);
    }

    /// <summary>
    /// The task resumes after the yield only when the request has ended, so the callback marks the
    /// end as waiting code sees it.
    /// </summary>
    static System.Collections.IEnumerator WaitThenMark(object awaitable, Action ended)
    {
        yield return awaitable;
        ended();
    }
}
