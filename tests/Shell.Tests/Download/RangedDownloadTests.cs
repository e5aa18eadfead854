/*
 * Checks downloads that fetch one file in several parallel range requests and join the parts into
 * a single local file. Tests serve known bytes, run the request to its end and compare the result,
 * the ranges asked for or the log. One server honours ranges and the other ignores them. Faults
 * hit one part or all of them, and in either case the whole download must fail.
 */
using ContentServer;
using FaultServer;
using CustomDownloader;

namespace Shell.Tests.Download;

public sealed class RangedDownloadTests : DownloadFixture
{
    [Theory]
    [InlineData(1000, 4, new[] { "bytes=0-999", "bytes=250-999", "bytes=500-999", "bytes=750-999" })]
    [InlineData(1001, 4, new[] { "bytes=0-1003", "bytes=251-1003", "bytes=502-1003", "bytes=753-1000" })]
    [InlineData(1000, 1, new[] { "bytes=0-999" })]
    [InlineData(9, 4, new[] { "bytes=0-11", "bytes=3-11", "bytes=6-11" })]
    public void Each_part_asks_for_its_range_and_the_parts_join_into_the_file(int size, int parts, string[] ranges)
    {
        var bytes = Served.Add("app/big.zip", size);
        using var request = new MultiWebrequest(Served.Url("app/big.zip"), Target("big.zip"), size, parts);

        var seen = RunToEnd(request);
        // The request is disposed before the file is read, and using disposes it again, so Dispose
        // must accept a second call.
        request.Dispose();

        Assert.False(request.IsError);
        // Parts run in parallel and may arrive in any order, so both lists are sorted.
        Assert.Equal(ranges.Order(), Served.Server.Requests.Select(r => r.Range!).Order());
        Assert.Equal(bytes, File.ReadAllBytes(Target("big.zip")));
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Parts_of_a_large_file_join_into_the_right_bytes()
    {
        // The size does not divide by four: three parts hold 786,437 bytes and the last holds
        // 786,434.
        const int size = 3 * 1024 * 1024 + 17;
        var bytes = Served.Add("app/big.zip", size);
        using var request = new MultiWebrequest(Served.Url("app/big.zip"), Target("big.zip"), size, 4);

        RunToEnd(request);
        request.Dispose();

        Assert.False(request.IsError);
        Assert.Equal(bytes, File.ReadAllBytes(Target("big.zip")));
    }

    [Fact]
    public void A_server_that_ignores_the_range_still_gives_the_right_file()
    {
        var body = new byte[300_000];
        new Random(3).NextBytes(body);
        // The fault server has no ranges: every part gets the whole file with status 200.
        using var raw = new FaultServerHost(_ => body);
        raw.Start();
        // Shares are 100,000 bytes, so the second part has to take its bytes from offset 100,000
        // of the full reply, not from the start.
        using var request = new MultiWebrequest(raw.Url("big.zip"), Target("big.zip"), body.Length, 3);

        RunToEnd(request);
        request.Dispose();

        Assert.False(request.IsError);
        Assert.Equal(body, File.ReadAllBytes(Target("big.zip")));
    }

    [Theory]
    [MemberData(nameof(PartFaults))]
    public void One_bad_part_fails_the_whole_download(FaultRule fault, string logLine)
    {
        Served.Add("app/big.zip", 400_000);
        Served.Server.SetFault(fault);
        using var request = new MultiWebrequest(Served.Url("app/big.zip"), Target("big.zip"), 400_000, 4);

        RunToEnd(request);

        Assert.True(request.IsError);
        Assert.Contains(logLine, Log.Errors);
    }

    /// <summary>
    /// Times = 1 spoils a single request and leaves the others intact. The dropped part logs 206
    /// because its status had already arrived before the connection broke.
    /// </summary>
    public static TheoryData<FaultRule, string> PartFaults => new()
    {
        { new FaultRule { Prefix = "/app/", Status = 404, Times = 1 }, "MultiWebRequest:404" },
        { new FaultRule { Prefix = "/app/", DropAfterBytes = 5_000, Times = 1 }, "MultiWebRequest:206" },
    };

    [Fact]
    public void A_stalled_part_fails_the_download_after_the_stall_time()
    {
        Served.Add("app/big.zip", 400_000);
        Served.Server.SetFault(new FaultRule { Prefix = "/app/", StallAfterBytes = 1000 });
        using var request = new MultiWebrequest(Served.Url("app/big.zip"), Target("big.zip"), 400_000, 2);
        request.StallSeconds = 1f;

        RunToEnd(request);

        Assert.True(request.IsError);
        Assert.Contains(Log.Entries, e => e.Message.Contains("no data for 1 s"));
    }

    /// <summary>
    /// The constructor itself throws, so no request object exists that could look finished.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1000, 0)]
    public void Nothing_to_fetch_is_refused_rather_than_reported_as_done(int size, int parts)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new MultiWebrequest(Served.Url("app/big.zip"), Target("big.zip"), size, parts));
    }

    [Fact]
    public void Each_part_logs_its_start_and_length()
    {
        Served.Add("app/big.zip", 1000);
        using var request = new MultiWebrequest(Served.Url("app/big.zip"), Target("big.zip"), 1000, 2);

        // No frame has been stepped, so these lines come from the constructor. The total is the
        // part's share of 500 bytes.
        Assert.Equal(["   start:0  total:500", "   start:500  total:500"], Log.Infos.Where(l => l.Contains("start:")));
    }
}
