/*
 * Runs update, install and precache jobs through two local nginx servers and judges them by the
 * job's result line, the files on the device and the servers' transfer records. The builds come
 * from the shared EdgeContent fixture, while each test starts its own servers and works in fresh
 * folders. Run takes a job to its end; RunWhile runs it in the background so that a test can stop
 * the edge at a chosen moment. Both build the command line with Arguments and print a table row
 * through Row. The last test starts no job and compares only response headers.
 */
using System.Diagnostics;
using EndToEnd.Tests.Update;
using Xunit.Abstractions;

namespace EndToEnd.Tests.Edge;

/// <summary>
/// The content jobs against an origin (nginx over a built server tree, sending the builder's cache
/// headers) behind a caching edge (a second nginx with proxy_cache), the server list naming the
/// edge first and the origin second: caching, an edge that goes away mid-transfer, and an edge that
/// still holds bytes of an earlier publish.
/// </summary>
public sealed class EdgeCacheTests(EdgeContent content, ITestOutputHelper output) : IClassFixture<EdgeContent>
{
    /// <summary>
    /// Compared as a whole, so a request for the same package with a query after it does not match;
    /// the stale package test relies on that.
    /// </summary>
    const string PuzzlePackage = "GET /" + EdgeContent.Root + "puzzle.zip";

    [Fact]
    public void Jobs_complete_through_the_edge_and_a_second_device_is_served_from_its_cache()
    {
        Assert.True(NginxServer.IsInstalled, "nginx is missing: run scripts/install-deps.sh");
        using var origin = Origin(EdgeContent.ServerOf(content.Published));
        using var edge = NginxServer.EdgeOf(origin.BaseAddress);
        var published = EdgeContent.ServerOf(content.Published);

        // Both devices start from an empty folder and run the same jobs, so only the state of the
        // edge's cache differs between the two rounds.
        foreach (var device in new[] { "first device", "second device" })
        {
            var data = Path.Combine(content.NewFolder("device"), "data");
            Run("edge, origin", device, "update", data, edge, origin, ["--run", "update"], "result: OnComplete mainapp");
            AssertMatchesList(data, Path.Combine(published, EdgeContent.Root, "mainapp.txt"));
            Run("edge, origin", device, "install puzzle", data, edge, origin, ["--run", "install", "puzzle"], "result: OnComplete puzzle");
            AssertMatchesList(data, Path.Combine(published, EdgeContent.Root, "puzzle.txt"));
            Run("edge, origin", device, "precache music", data, edge, origin, ["--run", "precache", "music"], "result: OnBGDComplete music");
            AssertMatchesList(data, Path.Combine(published, EdgeContent.Root, "music.txt"));
        }

        // Every list the devices asked the edge for reached the origin; the second device's package and
        // content files came out of the edge's cache.
        var edgeLists = edge.Transfers().Where(IsListRequest).ToList();
        // Without this, the two checks below would pass on no requests at all: 0 equals 0, and
        // Assert.All accepts an empty list.
        Assert.NotEmpty(edgeLists);
        Assert.Equal(edgeLists.Count, origin.Transfers().Count(IsListRequest));
        Assert.All(edgeLists, t => Assert.NotEqual("HIT", t.CacheStatus));
        var packages = edge.Transfers().Where(t => t.Request == PuzzlePackage).ToList();
        // The transfers stand in the order of the devices: the first fills the cache, the second
        // is served from it.
        Assert.Equal(["MISS", "HIT"], packages.Select(t => t.CacheStatus));
        Assert.Single(origin.Transfers(), t => t.Request == PuzzlePackage);
        // The value after "?ran=" is left open. A single match means that the second device's copy
        // of the large file cost the origin nothing.
        Assert.Single(origin.Transfers(), t => t.Request.StartsWith("GET /" + EdgeContent.Root + EdgeContent.BigMainFile + "?ran=", StringComparison.Ordinal));
    }

    /// <summary>
    /// With false the edge stays down and the origin has to send the rest; with true the restarted
    /// edge has to.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_package_cut_when_the_edge_stops_goes_on_from_its_bytes_at_the_next_job_and_is_checked_whole(bool edgeComesBack)
    {
        Assert.True(NginxServer.IsInstalled, "nginx is missing: run scripts/install-deps.sh");
        using var origin = Origin(EdgeContent.ServerOf(content.Published));
        // nginx reads the rate as bytes per second, so the 6 MiB of incompressible bytes in the
        // puzzle take about three seconds, long enough to stop the edge midway.
        using var edge = NginxServer.EdgeOf(origin.BaseAddress, "limit_rate 2m;");
        var data = Path.Combine(content.NewFolder("device"), "data");
        var partial = Path.Combine(data, "puzzle.zip.part~");

        // Waits for the first bytes on disk, as a cut before them would leave nothing to go on
        // from. Existence is tested first because Length throws for a missing file.
        var cut = RunWhile("edge, origin", "install puzzle", data, edge, origin, ["--run", "install", "puzzle"],
            until: () => File.Exists(partial) && new FileInfo(partial).Length > 0, then: edge.Kill);
        Assert.Contains("result: OnFail puzzle", cut);
        // Measured before the next job, which uses up the partial file.
        var kept = new FileInfo(partial).Length;
        var size = new FileInfo(Path.Combine(EdgeContent.ServerOf(content.Published), EdgeContent.Root, "puzzle.zip")).Length;
        // Both ends matter: with no bytes kept there is nothing to resume, and with all of them
        // there is nothing left to fetch.
        Assert.InRange(kept, 1, size - 1);

        if (edgeComesBack) edge.Restart();
        var server = edgeComesBack ? edge : origin;
        Run(edgeComesBack ? "edge (back), origin" : "edge (gone), origin", "after the cut", "install puzzle", data, edge, origin,
            ["--run", "install", "puzzle"], "result: OnComplete puzzle");
        AssertMatchesList(data, Path.Combine(EdgeContent.ServerOf(content.Published), EdgeContent.Root, "puzzle.txt"));
        // The rest came as a range from where the cut left the bytes.
        var rest = Assert.Single(server.Transfers(), t => t.Request == PuzzlePackage && t.Status == 206);
        // For example, with 1,000,000 of 6,300,000 bytes kept, the range must carry 5,300,000. A
        // download begun afresh would have status 200 and the full size.
        Assert.Equal(size - kept, rest.BodyBytes);
        Assert.False(File.Exists(partial));
    }

    [Fact]
    public void An_update_cut_when_the_edge_stops_fails_and_the_next_update_completes_from_the_origin()
    {
        Assert.True(NginxServer.IsInstalled, "nginx is missing: run scripts/install-deps.sh");
        using var origin = Origin(EdgeContent.ServerOf(content.Published));
        using var edge = NginxServer.EdgeOf(origin.BaseAddress, "limit_rate 2m;");
        var data = Path.Combine(content.NewFolder("device"), "data");
        var bigFile = "GET /" + EdgeContent.Root + EdgeContent.BigMainFile + "?ran=";

        // The edge took the large file from the origin at once and is still sending it, slowly.
        var cut = RunWhile("edge, origin", "update", data, edge, origin, ["--run", "update"],
            until: () => origin.Transfers().Any(t => t.Request.StartsWith(bigFile, StringComparison.Ordinal)), then: edge.Kill);
        Assert.Contains("result: OnFail mainapp", cut);
        // A failed update must not leave the published list on the device, since that list would
        // claim content the device does not fully have.
        Assert.NotEqual(File.ReadAllText(Path.Combine(EdgeContent.ServerOf(content.Published), EdgeContent.Root, "mainapp.txt")),
            File.ReadAllText(Path.Combine(data, "mainapp.txt")));

        Run("edge (gone), origin", "after the cut", "update", data, edge, origin, ["--run", "update"], "result: OnComplete mainapp");
        AssertMatchesList(data, Path.Combine(EdgeContent.ServerOf(content.Published), EdgeContent.Root, "mainapp.txt"));
    }

    [Fact]
    public void A_package_the_edge_still_holds_from_an_earlier_publish_is_caught_by_its_digest_and_fetched_past_the_cache()
    {
        Assert.True(NginxServer.IsInstalled, "nginx is missing: run scripts/install-deps.sh");
        // This test overwrites files in the served tree, so it serves a copy; the published build
        // is shared with the other tests of the class.
        var tree = SourceTree.Copy(EdgeContent.ServerOf(content.Published), Path.Combine(content.NewFolder("origin"), "server"));
        using var origin = Origin(tree);
        using var edge = NginxServer.EdgeOf(origin.BaseAddress);
        var first = Path.Combine(content.NewFolder("device"), "data");
        // Puts the old package into the edge's cache. Without this job the edge would fetch the
        // new one for the second device and nothing would be stale.
        Run("edge, origin", "first device", "install puzzle", first, edge, origin, ["--run", "install", "puzzle"], "result: OnComplete puzzle");

        // The same version published again: new list, meta file and package at the origin, the old package at the edge.
        var republished = Path.Combine(EdgeContent.ServerOf(content.Republished), EdgeContent.Root);
        // Takes the files beside the puzzle folder whose names start with "puzzle" and everything
        // inside the folder. The edge is not told of the change.
        var puzzleFiles = Directory.EnumerateFiles(republished, "puzzle*")
            .Concat(Directory.EnumerateFiles(Path.Combine(republished, "puzzle"), "*", SearchOption.AllDirectories));
        foreach (var file in puzzleFiles)
        {
            var target = Path.Combine(tree, EdgeContent.Root, Path.GetRelativePath(republished, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }

        var second = Path.Combine(content.NewFolder("device"), "data");
        var log = Run("edge (stale), origin", "second device", "install puzzle", second, edge, origin, ["--run", "install", "puzzle"], "result: OnComplete puzzle");
        AssertMatchesList(second, Path.Combine(republished, "puzzle.txt"));
        Assert.Contains("the archive served is not the one its meta file names", log);
        // The HIT shows that the second device really was given the old bytes. The repeat request
        // carries a query and so is not counted here.
        Assert.Equal(["MISS", "HIT"], edge.Transfers().Where(t => t.Request == PuzzlePackage).Select(t => t.CacheStatus));
        // The meta text is "digest|size". The repeat request carries the new digest as its query,
        // an address the edge has not stored, so it reaches the origin.
        var meta = File.ReadAllText(Path.Combine(republished, "puzzle.zip.txt")).Split('|')[0];
        Assert.Single(origin.Transfers(), t => t.Request == PuzzlePackage + "?ran=" + meta);
    }

    [Fact]
    public async Task The_origin_with_the_builders_snippet_and_the_content_server_send_the_same_cache_headers_for_every_file()
    {
        Assert.True(NginxServer.IsInstalled, "nginx is missing: run scripts/install-deps.sh");
        var tree = EdgeContent.ServerOf(content.Published);
        using var origin = Origin(tree);
        using var served = new ServedFiles(tree);
        using var client = new HttpClient();
        var kinds = new Dictionary<string, string>();
        foreach (var file in Directory.EnumerateFiles(tree, "*", SearchOption.AllDirectories))
        {
            // Forward slashes make the path usable both as part of an address and as a key for the
            // lookups below.
            var path = Path.GetRelativePath(tree, file).Replace('\\', '/');
            var fromOrigin = await CacheControlOf(client, origin.BaseAddress + path);
            Assert.Equal(fromOrigin, await CacheControlOf(client, served.BaseAddress + path));
            kinds[path] = fromOrigin;
        }
        // Equal headers could still be equally wrong, so one file of each kind is pinned: lists
        // and meta files must be revalidated, while packages and content files may be kept for
        // 31,536,000 seconds, which is 365 days.
        Assert.Equal("no-cache", kinds[EdgeContent.Root + "mainapp.txt"]);
        Assert.Equal("no-cache", kinds[EdgeContent.Root + "puzzle.zip.txt"]);
        Assert.Equal("public, max-age=31536000, immutable", kinds[EdgeContent.Root + "puzzle.zip"]);
        Assert.Equal("public, max-age=31536000, immutable", kinds[EdgeContent.Root + "mainapp/texts/title.txt"]);
    }

    static async Task<string> CacheControlOf(HttpClient client, string address)
    {
        // HEAD brings the headers without the body, so the large files are not transferred.
        using var answer = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, address));
        Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
        // GetValues throws when the header is absent, so a file sent without Cache-Control fails
        // the test.
        return string.Join(", ", answer.Headers.GetValues("Cache-Control"));
    }

    NginxServer Origin(string tree) => new(tree, cacheHeaders: EdgeContent.CacheHeadersOf(content.Published));

    /// <summary>
    /// "GET /android/test/1/mainapp.txt?ran=5" counts, while "GET
    /// /android/test/1/mainapp/texts/title.txt?ran=5" does not, because a slash is left after the
    /// root. A meta file directly under the root would count too if asked for with that query.
    /// </summary>
    static bool IsListRequest(NginxServer.Transfer t) =>
        t.Request.StartsWith("GET /" + EdgeContent.Root, StringComparison.Ordinal) && t.Request.Contains(".txt?ran=", StringComparison.Ordinal)
        && !t.Request[("GET /" + EdgeContent.Root).Length..].Contains('/');

    /// <summary>
    /// The order of the two servers is the order of the chain under test, edge first. The package
    /// is the shipped build, older than the published one, so an update has something to fetch.
    /// </summary>
    string[] Arguments(string data, NginxServer edge, NginxServer origin, string[] job) =>
        [.. job, "--package", ContentBuilder.ContentBuild.PackageFolder(content.Shipped), "--data", data,
            "--server", edge.BaseAddress, "--server", origin.BaseAddress];

    /// <summary>Runs a job to its end, checks its result line and prints the row of the reliability table.</summary>
    string Run(string chain, string fault, string job, string data, NginxServer edge, NginxServer origin, string[] arguments, string result)
    {
        // Transfers add up over a server's life, so the job's own traffic is the difference
        // between the sums before and after it.
        var (edgeBytes, originBytes) = (Bytes(edge), Bytes(origin));
        var clock = Stopwatch.StartNew();
        var run = ProgramRunner.Run(Arguments(data, edge, origin, arguments));
        // Printed before the checks, so a job that fails them still gets its row.
        Row(chain, fault, job, run.Output, clock.Elapsed, Bytes(edge) - edgeBytes, Bytes(origin) - originBytes);
        // Compares whole lines with trailing white space removed, so a longer line that merely
        // contains the expected text does not pass.
        Assert.Contains(result, run.Output.Split('\n').Select(l => l.TrimEnd()));
        Assert.Equal(0, run.ExitCode);
        return run.Output + run.Errors;
    }

    /// <summary>Runs a job and, once <paramref name="until"/> holds, does <paramref name="then"/>; returns its output.</summary>
    string RunWhile(string chain, string job, string data, NginxServer edge, NginxServer origin, string[] arguments, Func<bool> until, Action then)
    {
        var (edgeBytes, originBytes) = (Bytes(edge), Bytes(origin));
        var clock = Stopwatch.StartNew();
        // ProgramRunner.Run returns only when the program has ended, so it runs on another thread
        // while this one watches for the moment.
        var run = Task.Run(() => ProgramRunner.Run(Arguments(data, edge, origin, arguments)));
        while (!until())
        {
            // A job that ends too early fails the test at once and shows its output. Result is
            // read only when the task is completed, since it would otherwise block.
            Assert.False(run.IsCompleted, "the job ended before the moment the test waits for: " + (run.IsCompleted ? run.Result.Output : ""));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "the moment the test waits for never came");
            Thread.Sleep(10);
        }
        then();
        // Neither the exit code nor the result line is checked here: the callers cut the job on
        // purpose and look for its failure themselves.
        var result = run.GetAwaiter().GetResult();
        Row(chain, "edge stopped mid-transfer", job, result.Output, clock.Elapsed, Bytes(edge) - edgeBytes, Bytes(origin) - originBytes);
        return result.Output;
    }

    static long Bytes(NginxServer server) => server.Transfers().Sum(t => t.BodyBytes);

    void Row(string chain, string fault, string job, string stdout, TimeSpan elapsed, long edgeBytes, long originBytes)
    {
        // Takes the last result line, and puts a fixed text in the row when the job printed none.
        var result = stdout.Split('\n').Select(l => l.TrimEnd()).LastOrDefault(l => l.StartsWith("result:", StringComparison.Ordinal)) ?? "no result line";
        output.WriteLine($"| {chain} | {fault} | {job} | {result} | {elapsed.TotalSeconds:0.0} | {edgeBytes:N0} | {originBytes:N0} |");
    }

    static void AssertMatchesList(string data, string list)
    {
        // Checks the bytes on disk against the digests of the published list. Files on the device
        // that the list does not name go unnoticed.
        foreach (var (path, digest) in ContentTrees.ReadList(list)) Assert.Equal(digest, ContentTrees.Md5Of(Path.Combine(data, path)));
        // The device keeps its list under the same file name at the top of the data folder, and it
        // must equal the published text exactly.
        Assert.Equal(File.ReadAllText(list), File.ReadAllText(Path.Combine(data, Path.GetFileName(list))));
    }
}
