using System.IO.Compression;
using ContentServer;
using Shell.Update;

namespace Shell.Tests.Update;

/// <summary>
/// A package download cut part way goes on from the bytes already on the device in the next job,
/// when the server still vouches for them; whatever it goes on with, the whole archive must match
/// its meta file before anything is unpacked.
/// </summary>
public sealed class PackageResumeTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    const string Config = """{"wrapVersion":1}""";
    const string ArchivePath = "/" + UpdateFixture.Root + "puzzle.zip";
    readonly UpdateFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    string Partial => _fx.DataFile("puzzle.zip" + PartialArchive.PartialSuffix);

    string Served(string name) => Path.Combine(_fx.Served.Root, UpdateFixture.Root + name);

    /// <summary>Publishes a package of <paramref name="files"/> files of <paramref name="fileBytes"/> random bytes, stored as is.</summary>
    Dictionary<string, byte[]> PublishPuzzle(int files, int fileBytes, int seed = 1)
    {
        var random = new Random(seed);
        var content = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (var i = 0; i < files; i++)
        {
            var bytes = new byte[fileBytes];
            random.NextBytes(bytes);
            content[$"puzzle/part{i:00}.bin"] = bytes;
        }
        _fx.Publish("puzzle", content, withPackage: false);
        _fx.PublishPackage("puzzle", UpdateFixture.Zip(content, CompressionLevel.NoCompression));
        return content;
    }

    /// <summary>One install job in a fresh start of the app.</summary>
    void InstallInNewRun()
    {
        _fx.Relaunch(Config);
        _fx.ClearCalls();
        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd(settleFrames: 20);
    }

    /// <summary>The first job, cut by the server after <paramref name="cutAfter"/> bytes of the archive: it fails and keeps the bytes staged.</summary>
    long CutFirstJob(long cutAfter)
    {
        _fx.Served.Server.SetFault(new FaultRule { Prefix = ArchivePath, DropAfterBytes = cutAfter });
        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd(settleFrames: 20);
        Assert.Equal(["fail:puzzle"], _fx.Calls);
        Assert.False(File.Exists(_fx.DataFile("puzzle.zip")), "a cut archive is never under the archive's own name");
        Assert.False(Directory.Exists(_fx.DataFile("puzzle")));
        _fx.Served.Server.ClearFaults();
        _fx.Served.Server.ClearRequests();
        return new FileInfo(Partial).Length;
    }

    void AssertInstalled(IReadOnlyDictionary<string, byte[]> content)
    {
        Assert.Equal(["complete:puzzle"], _fx.Calls);
        foreach (var (path, bytes) in content) Assert.Equal(UpdateFixture.Md5(bytes), UpdateFixture.Md5(File.ReadAllBytes(_fx.DataFile(path))));
        Assert.False(File.Exists(Partial));
        Assert.Empty(Directory.GetFiles(_fx.Data, "puzzle.zip*"));
    }

    RequestRecord ArchiveRequest() => Assert.Single(_fx.Served.Server.Requests, r => r.Path == ArchivePath);

    [Fact]
    public void A_50_MB_download_cut_at_half_fetches_only_the_second_half_after_a_restart_and_installs_whole()
    {
        var content = PublishPuzzle(files: 50, fileBytes: 1 << 20);
        var size = new FileInfo(Served("puzzle.zip")).Length;

        var kept = CutFirstJob(cutAfter: size / 2);
        Assert.InRange(kept, size / 4, size / 2);

        InstallInNewRun();

        var second = ArchiveRequest();
        Assert.Equal("bytes=" + kept + "-", second.Range);
        Assert.Equal(206, second.Status);
        Assert.Equal(size - kept, second.BytesSent);
        AssertInstalled(content);
        output.WriteLine($"archive {size} bytes; first job cut, {kept} bytes kept; second job asked {second.Range}, got {second.Status} with {second.BytesSent} bytes");
    }

    [Fact]
    public void A_body_that_runs_past_the_meta_size_is_not_kept_for_a_resume()
    {
        PublishPuzzle(files: 4, fileBytes: 200_000);
        var archive = File.ReadAllBytes(Served("puzzle.zip"));
        _fx.PublishPackage("puzzle", archive, meta: UpdateFixture.Md5(archive) + "|" + archive.Length / 2);

        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd(settleFrames: 20);

        Assert.Equal(["fail:puzzle"], _fx.Calls);
        Assert.Empty(Directory.GetFiles(_fx.Data, "puzzle.zip*"));
    }

    [Fact]
    public void A_download_cancelled_part_way_goes_on_in_the_next_job()
    {
        var content = PublishPuzzle(files: 8, fileBytes: 256 * 1024);
        var size = new FileInfo(Served("puzzle.zip")).Length;
        // The server holds the transfer at a third, so the cancel comes in the middle of it.
        _fx.Served.Server.SetFault(new FaultRule { Prefix = ArchivePath, StallAfterBytes = size / 3 });
        var controller = _fx.Controller;
        controller.DownloadSonApp("puzzle", 1);
        _fx.StepUntil(() => File.Exists(Partial) && new FileInfo(Partial).Length == size / 3);

        controller.CancelDownload();
        _fx.Served.Server.ClearFaults();
        _fx.Served.Server.ClearRequests();
        Assert.Empty(_fx.Calls);

        InstallInNewRun();

        Assert.Equal("bytes=" + size / 3 + "-", ArchiveRequest().Range);
        AssertInstalled(content);
    }

    /// <summary>What changes between the cut job and the next one, and how the next one must fetch.</summary>
    public sealed record RefusedCase(string Name, Action<PackageResumeTests> BetweenRuns, bool AsksForRange, int Status, bool FetchedAgainWhole)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<RefusedCase> RefusedCases => new()
    {
        // The server's validator changed: If-Range makes it answer the whole file, which replaces the partial bytes.
        new("the file changed on the server", t => File.SetLastWriteTimeUtc(t.Served("puzzle.zip"), DateTime.UtcNow.AddHours(-5)), AsksForRange: true, Status: 200, FetchedAgainWhole: false),
        // Another package is out: its meta file no longer names the partial bytes, so they are not even offered.
        new("a new package was published", t => t.PublishPuzzle(files: 4, fileBytes: 200_000, seed: 2), AsksForRange: false, Status: 200, FetchedAgainWhole: false),
        // The resume note is gone (a server without validators writes none): the bytes cannot be vouched for.
        new("no validator for the partial bytes", t => File.Delete(t.Partial[..^PartialArchive.PartialSuffix.Length] + PartialArchive.NoteSuffix), AsksForRange: false, Status: 200, FetchedAgainWhole: false),
        // The bytes on the device rotted: the resume goes ahead, the whole archive fails its meta digest,
        // nothing of it is unpacked, and the same job asks for the archive whole by its digest.
        new("the partial bytes were damaged on the device", t => t.FlipPartialByte(), AsksForRange: true, Status: 206, FetchedAgainWhole: true),
    };

    void FlipPartialByte()
    {
        using var file = new FileStream(Partial, FileMode.Open, FileAccess.ReadWrite);
        file.Position = 1000;
        var b = file.ReadByte();
        file.Position = 1000;
        file.WriteByte((byte)(b ^ 0xFF));
    }

    [Theory]
    [MemberData(nameof(RefusedCases))]
    public void A_resume_the_server_or_the_meta_file_refuses_starts_over_or_is_fetched_again_whole(RefusedCase row)
    {
        var content = PublishPuzzle(files: 4, fileBytes: 200_000);
        CutFirstJob(cutAfter: 300_000);
        row.BetweenRuns(this);

        InstallInNewRun();

        var requests = _fx.Served.Server.Requests.Where(r => r.Path == ArchivePath).ToList();
        Assert.Equal(row.AsksForRange, requests[0].Range is not null);
        Assert.Equal(row.Status, requests[0].Status);
        var archive = File.ReadAllBytes(Served("puzzle.zip"));
        if (row.FetchedAgainWhole)
        {
            Assert.Equal(2, requests.Count);
            Assert.Null(requests[1].Range);
            Assert.Equal("?ran=" + UpdateFixture.Md5(archive), requests[1].Query);
            AssertInstalled(content);
        }
        else
        {
            Assert.Single(requests);
        }
        Assert.Equal(["complete:puzzle"], _fx.Calls);
        Assert.Equal(archive.Length, requests[^1].BytesSent);
        Assert.True(_fx.Controller.IsAppIsInstalled("puzzle"));
        Assert.False(File.Exists(Partial));
    }

    [Theory]
    [InlineData(RangeRefusingServer.Refusal.NotSatisfiable)]
    [InlineData(RangeRefusingServer.Refusal.FromAnotherOffset)]
    [InlineData(RangeRefusingServer.Refusal.WithoutContentRange)]
    public void A_server_that_refuses_the_resume_gets_a_fresh_request_in_the_same_job(RangeRefusingServer.Refusal refusal)
    {
        var content = PublishPuzzle(files: 4, fileBytes: 200_000);
        CutFirstJob(cutAfter: 300_000);
        using var refusing = new RangeRefusingServer(_fx.Served.Root, refusal);
        AppUpdateAndDownloader.ConfiguredServers = [new AppUpdateAndDownloader.ConfigUrls(refusing.BaseAddress)];

        InstallInNewRun();

        var archive = refusing.Requests.Where(r => r.Path == ArchivePath).ToList();
        Assert.Equal(2, archive.Count);
        Assert.NotNull(archive[0].Range);
        Assert.Null(archive[1].Range);
        Assert.Equal(200, archive[1].Status);
        AssertInstalled(content);
    }
}
