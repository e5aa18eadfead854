/*
 * Installs the sub-app "puzzle" as a zip package from a local server and checks callbacks, events,
 * log and the files left on the device. Most outcomes are rows of one table: the theory sets up a
 * published package and an older install, lets the row's Arrange spoil something, runs the job and
 * compares the result with the row. The separate tests cover progress, leftovers, cancelling, a
 * job running beside another, deletion and single-file downloads. They step frames through the
 * fixture until a callback or a state on disk or server appears. The server list and the
 * free-space probe are static, so a test that changes them changes them for the whole process.
 */
using System.IO.Compression;
using ContentServer;
using FaultServer;
using Shell.Update;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Tests.Update;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so each starts with its own
/// fixture and Dispose runs after it.
/// </summary>
public sealed class PackageTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the theory replaces it when a row needs another config; Dispose then
    /// releases whichever fixture is current.
    /// </summary>
    UpdateFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Paths are relative to the data folder and use both of the app's folders, puzzle and
    /// puzzleraw. Of the two files the theory checks, a.bin is also in the old install and
    /// sub/b.bin is not, which tells a replaced file from an added one.
    /// </summary>
    static readonly Dictionary<string, byte[]> Puzzle = new()
    {
        ["puzzle/a.bin"] = "puzzle a"u8.ToArray(),
        ["puzzle/sub/b.bin"] = "puzzle b"u8.ToArray(),
        ["puzzleraw/strings.json"] = "{}"u8.ToArray(),
    };

    string Served(string name) => Path.Combine(_fx.Served.Root, UpdateFixture.Root + name);

    /// <summary>
    /// Differs from the published a.bin, so reading that file back shows whether the old or the new
    /// content is in place.
    /// </summary>
    static readonly byte[] OldA = "old puzzle a"u8.ToArray();
    /// <summary>
    /// Lists one file where the published list has three, so the text of puzzle.txt shows which
    /// version file the job left.
    /// </summary>
    const string OldList = "puzzle/a.bin|0123456789abcdef0123456789abcdef\n";

    /// <summary>
    /// One way a package install can go: what the world looks like before the job (beyond the
    /// published package and an older install on the device) and everything the job must leave.
    /// </summary>
    public sealed record Case(
        string Name,
        Action<PackageTests>? Arrange,
        string[] Calls,
        string[] Events,
        bool NewContent,
        bool NewVersionFile,
        string? LogLine = null,
        string Config = """{"wrapVersion":1}""",
        bool KeepsArchive = false,
        WireRule? Wire = null)
    {
        /// <summary>
        /// The test runner names the row by this text, so a failure shows which outcome broke.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The events of a job that began and then failed. A job refused before its start event has an
    /// empty list instead.
    /// </summary>
    static readonly string[] Started = ["download_start", "download_fail"];

    /// <summary>
    /// The two flags after the events are NewContent and NewVersionFile, and the string after them
    /// is LogLine. Many rows share the same callback and events, so LogLine is what proves that the
    /// intended check stopped the job and not an earlier one. The Arrange lambdas run later, on the
    /// instance of the test that got the row. MetaCut(33) leaves the 32 digits of the MD5 and the
    /// bar, but no size.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("installed", null, ["complete:puzzle"], ["download_start", "download_completed"], NewContent: true, NewVersionFile: true),
        new("no server answers", t => File.Delete(t.Served("puzzle.zip.txt")), ["fail:puzzle"], [], false, false),
        new("update mode off", null, ["fail:puzzle"], [], false, false, Config: """{"wrapVersion":1,"UpdateMode":false}"""),
        new("archive transfer drops", t => t.Fault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "puzzle.zip", DropAfterBytes = 100 }),
            ["fail:puzzle"], Started, false, false),
        // The version file is fetched before the unpack: without it the old sub-app stays whole.
        new("version file missing", t => File.Delete(t.Served("puzzle.txt")), ["fail:puzzle"], Started, NewContent: false, NewVersionFile: false, KeepsArchive: true),
        new("version file is an error page", t => t._fx.Write(UpdateFixture.Root + "puzzle.txt", "<html>\n<body>502 Bad Gateway</body>\n</html>\n"u8.ToArray()),
            ["fail:puzzle"], Started, NewContent: false, NewVersionFile: false, LogLine: "not a file list", KeepsArchive: true),
        new("archive entry leaves the data directory", t => t.Package(UpdateFixture.Zip(new Dictionary<string, byte[]> { ["puzzle/a.bin"] = [1], ["./../escaped.bin"] = [2] })),
            ["fail:puzzle"], Started, false, false, "entry outside the target"),
        new("archive holds a symbolic link", t => t.Package(UpdateFixture.Zip(new Dictionary<string, byte[]> { ["puzzle/a.bin"] = [1], ["puzzle/link"] = "/etc/passwd"u8.ToArray() }, symbolicLink: "puzzle/link")),
            ["fail:puzzle"], Started, false, false, "symbolic link"),
        new("one flipped byte in an entry, meta of the flipped archive", t => t.Package(UpdateFixture.FlipFirstByteOf(UpdateFixture.Zip(Puzzle, CompressionLevel.NoCompression), Puzzle["puzzle/sub/b.bin"])),
            ["fail:puzzle"], Started, false, false, "fails its CRC-32 check"),
        new("archive corrupted on the way", t => t.Fault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "puzzle.zip", CorruptOffsets = [40] }),
            ["fail:puzzle"], Started, false, false, "does not match its meta file"),
        new("body runs past the meta size", t => t.BodyPastMetaSize(), ["fail:puzzle"], Started, false, false, "passed its expected"),
        new("too little free space for the archive", t => DiskSpace.FreeBytes = _ => 10, ["fail:puzzle"], Started, false, false, "not enough free space for puzzle.zip"),
        new("room for the archive but not for what it unpacks to", t =>
            {
                // The 40,000 zero bytes compress to far less than the 20,000 reported free, so the
                // space check before the download passes and the one before the unpack fails.
                t.Package(UpdateFixture.Zip(new Dictionary<string, byte[]> { ["puzzle/a.bin"] = new byte[40_000] }));
                // Replaces the probe for every path; the theory puts the old one back in its
                // finally block.
                DiskSpace.FreeBytes = _ => 20_000;
            }, ["fail:puzzle"], Started, false, false, "not enough free space to unpack"),
        new("archive unpacks to far more than its size", t => t.Package(UpdateFixture.Zip(new Dictionary<string, byte[]> { ["puzzle/zeros.bin"] = new byte[80 << 20] })),
            ["fail:puzzle"], Started, false, false, "claims"),
        // Without a meta file the version file fetched before the unpack vouches for every file.
        new("meta file empty after the probe, the right archive", null, ["complete:puzzle"], ["download_start", "download_completed"], true, true, Wire: MetaCut(0)),
        new("meta file cut to its digest, the right archive", null, ["complete:puzzle"], ["download_start", "download_completed"], true, true, Wire: MetaCut(33)),
        new("meta file cut, another app's archive", t => t.Package(UpdateFixture.Zip(new Dictionary<string, byte[]> { ["music/a.bin"] = [1] })),
            ["fail:puzzle"], Started, false, false, "outside the app's folders", Wire: MetaCut(33)),
        new("meta file cut, an archive whose bytes differ from the version file", t => t.Package(UpdateFixture.Zip(new Dictionary<string, byte[]>(Puzzle) { ["puzzle/a.bin"] = "not listed bytes"u8.ToArray() })),
            ["fail:puzzle"], Started, false, false, "puzzle/a.bin does not match its digest in the version file", Wire: MetaCut(33)),
        new("archive entry in the main app's folder", t => t.Package(UpdateFixture.Zip(new Dictionary<string, byte[]>(Puzzle) { ["mainapp/texts/title.txt"] = [1] })),
            ["fail:puzzle"], Started, false, false, "entry outside the app's folders: mainapp/texts/title.txt"),
        new("archive entry in the stored remote values", t => t.Package(UpdateFixture.Zip(new Dictionary<string, byte[]>(Puzzle) { ["remoteconfig/activated.json"] = [1] })),
            ["fail:puzzle"], Started, false, false, "entry outside the app's folders: remoteconfig/activated.json"),
        new("empty archive with a matching meta file", t => t.Package(UpdateFixture.Zip(new Dictionary<string, byte[]>())),
            ["fail:puzzle"], Started, false, false, "the package lacks puzzle/a.bin"),
        new("a file of the old install becomes a folder", t => File.WriteAllText(t._fx.DataFile("puzzle/sub"), "old file where a folder goes"),
            ["complete:puzzle"], ["download_start", "download_completed"], true, true),
        new("a folder of the old install becomes a file", t =>
            {
                // The file has to go first, since a folder cannot be created under a name that a
                // file holds.
                File.Delete(t._fx.DataFile("puzzle/a.bin"));
                Directory.CreateDirectory(t._fx.DataFile("puzzle/a.bin/old"));
                // Puts a file inside, so the install has to clear a folder that is not empty
                // before a.bin can take its name.
                File.WriteAllBytes(t._fx.DataFile("puzzle/a.bin/old/x.bin"), OldA);
            }, ["complete:puzzle"], ["download_start", "download_completed"], true, true),
    };

    // The meta file's later requests (the probe's goes well) closed cleanly after this many bytes, with no length.
    static WireRule MetaCut(int bytes) => new("/" + UpdateFixture.Root + "puzzle.zip.txt", WireFault.CloseWithoutLength) { AfterBytes = bytes, SkipFirst = 1, Exact = true };

    /// <summary>
    /// Rules go by path prefix, and puzzle.zip is also the start of puzzle.zip.txt. The table's
    /// offsets of 40 and 100 lie past the end of the short meta file, so the fault hits the archive
    /// alone; a smaller offset could spoil the meta file too.
    /// </summary>
    void Fault(FaultRule rule) => _fx.Served.Server.SetFault(rule);

    /// <summary>
    /// Swaps the archive and writes a meta file that matches it, so the digest check passes and a
    /// later check has to catch the fault. The version file stays as published, which is how a
    /// package can disagree with it.
    /// </summary>
    void Package(byte[] archive) => _fx.PublishPackage("puzzle", archive);

    // The meta file names half the archive's size; the server sends past it and then keeps the connection silent.
    void BodyPastMetaSize()
    {
        // Stored without compression, because the repeated letters would otherwise shrink the
        // archive and bring half and three quarters of its size close together.
        var archive = UpdateFixture.Zip(UpdateFixture.Files("puzzle", 40, new string('x', 2000)), CompressionLevel.NoCompression);
        // The meta format is digest, bar, size. The digest is right and the size is wrong, so the
        // size alone can give the body away.
        _fx.PublishPackage("puzzle", archive, meta: UpdateFixture.Md5(archive) + "|" + archive.Length / 2);
        // For an archive of 100,000 bytes the meta file says 50,000 and the server goes silent
        // after 75,000. The body never ends, so the job has to fail on passing the size, not on a
        // finished download.
        Fault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "puzzle.zip", StallAfterBytes = archive.Length * 3 / 4 });
    }

    /// <summary>
    /// The order of the setup matters: fixture, published package, old install, fault server, then
    /// Arrange, which must come last to delete or overwrite what the earlier steps made.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_outcome_of_a_package_install_reports_its_callbacks_and_leaves_the_device_whole(Case row)
    {
        // The config goes in through the fixture's constructor, so a row with another one needs a
        // new fixture. The old one is disposed first, so two never exist at once.
        if (row.Config != """{"wrapVersion":1}""")
        {
            _fx.Dispose();
            _fx = new UpdateFixture(config: row.Config);
        }
        // Returns the text of the published version file, which a successful job must leave on the
        // device unchanged.
        var list = _fx.Publish("puzzle", Puzzle, withPackage: true);
        Directory.CreateDirectory(_fx.DataFile("puzzle"));
        File.WriteAllBytes(_fx.DataFile("puzzle/a.bin"), OldA);
        File.WriteAllText(_fx.DataFile("puzzle.txt"), OldList);
        // Taken before Arrange can replace the static probe.
        var freeSpace = DiskSpace.FreeBytes;
        // Null for rows without a wire fault; using accepts null and disposes nothing.
        using var wire = row.Wire is null ? null : FaultServerHost.ForFolder(_fx.Served.Root);
        try
        {
            if (wire is not null)
            {
                // The fault server reads the same folder as the fixture's server, so packages that
                // Arrange publishes afterwards still reach the job.
                ConfiguredServers = [new ConfigUrls(wire.Start())];
                wire.SetFault(row.Wire!);
            }
            row.Arrange?.Invoke(this);
            // Opened after the setup, so the events and log lines compared below come from the
            // job.
            using var log = new LogCapture();

            _fx.Controller.DownloadSonApp("puzzle", 1);
            _fx.RunToEnd(settleFrames: 20);

            // Compares the whole list, so a second callback fails the row as surely as a wrong
            // one.
            Assert.Equal(row.Calls, _fx.Calls);
            Assert.Equal(row.Events, UpdateFixture.EventNames(log, "download_"));
            // After a failure the old bytes must still be there, untouched by a half-done unpack.
            Assert.Equal(row.NewContent ? Puzzle["puzzle/a.bin"] : OldA, File.ReadAllBytes(_fx.DataFile("puzzle/a.bin")));
            Assert.Equal(row.NewContent, File.Exists(_fx.DataFile("puzzle/sub/b.bin")));
            Assert.Equal(row.NewVersionFile ? list : OldList, File.ReadAllText(_fx.DataFile("puzzle.txt")));
            if (row.LogLine is not null) Assert.Contains(log.Entries, e => e.Message.Contains(row.LogLine, StringComparison.Ordinal));
            // Nothing half-done stays: no archive unless a job kept it on purpose, no unpack leftovers, nothing outside.
            if (row.Events.Length > 0) Assert.Equal(row.KeepsArchive, File.Exists(_fx.DataFile("puzzle.zip")));
            // Shows that the fault was really served. The rule skips the probe's request, so a job
            // that asked for the meta file just once would otherwise pass without meeting it.
            if (row.Wire is not null) Assert.Contains(wire!.Requests, r => r.Fault == row.Wire.Fault);
            Assert.Empty(Directory.GetFileSystemEntries(_fx.Data, "*" + ArchiveExtractor.PartialSuffix, SearchOption.AllDirectories));
            // The entry ./../escaped.bin would land in the parent of the data folder, so that is
            // where to look.
            Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_fx.Data)!, "escaped.bin")));
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave a tiny disk to the
            // tests that follow.
            DiskSpace.FreeBytes = freeSpace;
        }
    }

    [Fact]
    public void A_successful_install_reports_progress_from_its_package_window_and_ends_at_one()
    {
        _fx.Publish("puzzle", Puzzle, withPackage: true);
        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd(settleFrames: 20);
        Assert.Equal(["complete:puzzle"], _fx.Calls);
        // InRange includes both ends, so the 0.9 that closes the download window passes. The last
        // value is left out because it must be exactly 1.
        Assert.All(_fx.Progress.SkipLast(1), p => Assert.InRange(p, 0.5f, 0.9f));
        Assert.Equal(1f, _fx.Progress[^1]);
        Assert.False(File.Exists(_fx.DataFile("puzzle.zip")));
    }

    [Fact]
    public void A_package_job_removes_what_its_own_unpack_cut_short_left_behind_and_nothing_of_another_app()
    {
        _fx.Publish("puzzle", Puzzle, withPackage: true);
        Directory.CreateDirectory(_fx.DataFile("puzzle"));
        // An unpack can leave two kinds of remains: a single file with the suffix inside the app's
        // folder, as here, and a staging folder beside the archive, named after it, as in the next
        // line.
        File.WriteAllText(_fx.DataFile("puzzle/a.bin" + ArchiveExtractor.PartialSuffix), "torn by a kill");
        Directory.CreateDirectory(_fx.DataFile("puzzle.zip.9f8e7d6c" + ArchiveExtractor.PartialSuffix + "/puzzle"));
        var othersLeftover = _fx.DataFile("music.zip.0a1b2c3d" + ArchiveExtractor.PartialSuffix);
        Directory.CreateDirectory(othersLeftover + "/music");

        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd(settleFrames: 20);

        Assert.Equal(["complete:puzzle"], _fx.Calls);
        // Comparing the full list proves both points at once: puzzle's remains are gone and
        // music's folder is still there.
        Assert.Equal([othersLeftover], Directory.GetFileSystemEntries(_fx.Data, "*" + ArchiveExtractor.PartialSuffix, SearchOption.AllDirectories));
    }

    [Fact]
    public void A_pre_cache_started_while_a_package_unpacks_leaves_that_unpack_whole()
    {
        // 24 files of at least 1 MiB keep the unpack busy long enough for the other job to start
        // in the middle of it.
        var big = UpdateFixture.Files("puzzle", 24, new string('z', 1 << 20));
        _fx.Publish("puzzle", big, withPackage: false);
        _fx.PublishPackage("puzzle", UpdateFixture.Zip(big, CompressionLevel.NoCompression));
        _fx.Publish("music", new Dictionary<string, byte[]> { ["music/a.bin"] = [7] }, withPackage: true);
        var controller = _fx.Controller;
        controller.DownloadSonApp("puzzle", 1);
        // The staging folder is the visible sign that the worker has begun to unpack; starting
        // music earlier would miss the overlap.
        _fx.StepUntil(() => Directory.GetDirectories(_fx.Data, "*" + ArchiveExtractor.PartialSuffix).Length > 0);

        controller.BGDDownloadSonApp(["music"], [1], (int)DownloadFileEnum.ABFile, "", "");
        // Waits for both jobs: a callback for the package, and an empty current app for the
        // background download.
        _fx.StepUntil(() => _fx.Calls.Count > 0 && AppBackgroundDownload.Instance.getNowDownloadingApp().Length == 0);

        Assert.Equal(["complete:puzzle"], _fx.Calls);
        foreach (var (path, bytes) in big) Assert.Equal(bytes, File.ReadAllBytes(_fx.DataFile(path)));
        Assert.True(File.Exists(_fx.DataFile("music/a.bin")));
    }

    [Fact]
    public void CancelDownload_stops_an_unpack_running_on_its_worker_before_it_places_anything()
    {
        var big = UpdateFixture.Files("puzzle", 24, new string('z', 2 << 20));
        _fx.Publish("puzzle", big, withPackage: false);
        _fx.PublishPackage("puzzle", UpdateFixture.Zip(big, CompressionLevel.NoCompression));
        var controller = _fx.Controller;
        controller.DownloadSonApp("puzzle", 1);
        // Cancelling before the staging folder exists would test a cancelled download, not a
        // cancelled unpack.
        _fx.StepUntil(() => Directory.GetDirectories(_fx.Data, "*" + ArchiveExtractor.PartialSuffix).Length > 0);

        controller.CancelDownload();

        // The worker notices between blocks and removes its staging folder; real I/O, so wait under a bound.
        Assert.True(SpinWait.SpinUntil(() => Directory.GetDirectories(_fx.Data, "*" + ArchiveExtractor.PartialSuffix).Length == 0, 30_000));
        // Gives a late callback ten frames to show up; a cancelled job must report neither success
        // nor failure.
        _fx.Host.Step(10);
        Assert.Empty(_fx.Calls);
        // An empty puzzle folder is allowed, a file in it is not. The && avoids listing a folder
        // that does not exist.
        Assert.False(Directory.Exists(_fx.DataFile("puzzle")) && Directory.EnumerateFiles(_fx.DataFile("puzzle")).Any());
        Assert.False(File.Exists(_fx.DataFile("puzzle.txt")));
    }

    [Fact]
    public void A_version_file_that_cannot_be_written_ends_the_job_through_OnFail()
    {
        _fx.Publish("puzzle", Puzzle, withPackage: true);
        // A folder where the version file goes: the write fails inside the job, like a full or read-only disk.
        Directory.CreateDirectory(_fx.DataFile("puzzle.txt"));
        using var log = new LogCapture();

        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd(settleFrames: 20);

        Assert.Equal(["fail:puzzle"], _fx.Calls);
        // The prefix includes the exception's type, so a job that failed for some other reason
        // does not pass.
        Assert.Contains(log.Errors, e => e.StartsWith("AppUpdateAndDownload>> job failed: IOException", StringComparison.Ordinal));
    }

    [Fact]
    public void An_archive_on_the_device_with_the_meta_digest_is_installed_without_a_download()
    {
        _fx.Publish("puzzle", Puzzle, withPackage: true);
        // The same bytes as on the server, so their digest equals the one in the meta file.
        File.Copy(Served("puzzle.zip"), _fx.DataFile("puzzle.zip"));

        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd();

        Assert.Equal(["complete:puzzle"], _fx.Calls);
        // Compares whole paths, so the request for puzzle.zip.txt, which the job needs for the
        // digest, does not count.
        Assert.DoesNotContain("/" + UpdateFixture.Root + "puzzle.zip", _fx.Requested());
        // With nothing to download, progress jumps straight to the end of the download window and
        // then to 1.
        Assert.Equal([0.9f, 1f], _fx.Progress);
        Assert.True(_fx.Controller.IsAppIsInstalled("puzzle"));
    }

    /// <summary>
    /// The three texts lack a size, have a field too many, and have a size that is not a number.
    /// </summary>
    [Theory]
    [InlineData("0123")]
    [InlineData("0123|5|7")]
    [InlineData("0123|not-a-number")]
    public void An_unusable_meta_file_is_ignored_and_the_archive_downloaded(string meta)
    {
        _fx.Publish("puzzle", Puzzle, withPackage: true);
        _fx.PublishPackage("puzzle", File.ReadAllBytes(Served("puzzle.zip")), meta: meta);
        // With no usable digest nothing vouches for an archive already on the device, so this one
        // must be replaced, not unpacked.
        File.WriteAllText(_fx.DataFile("puzzle.zip"), "stale archive");

        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd();

        Assert.Equal(["complete:puzzle"], _fx.Calls);
        Assert.Contains("/" + UpdateFixture.Root + "puzzle.zip", _fx.Requested());
        Assert.True(File.Exists(_fx.DataFile("puzzle/sub/b.bin")));
    }

    [Fact]
    public void An_empty_current_sub_app_ends_the_package_job_silently()
    {
        var controller = _fx.Controller;
        // Starts the job's routine directly. DownloadSonApp, which is given the app's name, is
        // never called, so the current sub-app stays empty.
        controller.StartTask(controller.DownloadNextAppZip());
        _fx.Host.Step(30);
        Assert.Empty(_fx.Calls);
        Assert.Empty(_fx.Served.Server.Requests);
    }

    [Fact]
    public void DeleteApp_removes_the_lower_case_folders_and_archives_and_keeps_the_version_file()
    {
        // Puzzle2 begins like the deleted name but is another app, so it catches a deletion by
        // prefix.
        foreach (var folder in new[] { "puzzle", "puzzleraw", "Puzzle2" }) Directory.CreateDirectory(_fx.DataFile(folder));
        foreach (var file in new[] { "puzzle.zip", "puzzleraw.zip", "puzzle.txt" }) File.WriteAllText(_fx.DataFile(file), "x");

        // Mixed case on purpose: the name has to be lowered before it matches the folders on disk.
        _fx.Controller.DeleteApp("PuZZle");

        Assert.False(Directory.Exists(_fx.DataFile("puzzle")));
        Assert.False(Directory.Exists(_fx.DataFile("puzzleraw")));
        Assert.False(File.Exists(_fx.DataFile("puzzle.zip")));
        Assert.False(File.Exists(_fx.DataFile("puzzleraw.zip")));
        Assert.True(File.Exists(_fx.DataFile("puzzle.txt")));
        Assert.True(Directory.Exists(_fx.DataFile("Puzzle2")));
        // The version file is still there, so this shows that it alone does not make an app count
        // as installed.
        Assert.False(_fx.Controller.IsAppIsInstalled("puzzle"));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../other")]
    [InlineData("puzzle/../..")]
    public void DeleteApp_refuses_names_that_leave_the_data_directory(string name)
    {
        // The folder must already exist, since WriteAllText creates none. Both ".." and
        // "puzzle/../.." resolve to the parent that holds it, so a deletion let through would take
        // keep.txt along.
        var sibling = _fx.Data + "-package";
        File.WriteAllText(Path.Combine(sibling, "keep.txt"), "keep");
        using var log = new LogCapture();
        _fx.Controller.DeleteApp(name);
        Assert.True(File.Exists(Path.Combine(sibling, "keep.txt")));
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DownloadAFile_fetches_the_named_file_below_the_server_into_the_local_path(bool isZip)
    {
        _fx.PublishPackage("packs/puzzle", UpdateFixture.Zip(Puzzle));
        var done = 0;
        var controller = _fx.Controller;
        controller.DownloadAFile("puzzle", "packs/puzzle.zip", "copies/puzzle.zip", null, () => done++, () => _fx.Record("fail"), isZip);
        _fx.StepUntil(() => done > 0 || _fx.Calls.Count > 0);
        Assert.Equal(1, done);
        Assert.Equal(File.ReadAllBytes(Served("packs/puzzle.zip")), File.ReadAllBytes(_fx.DataFile("copies/puzzle.zip")));
        // The name with the underscore must not outlive a finished download.
        Assert.False(File.Exists(_fx.DataFile("copies/puzzle.zip_")));

        // A second call finds the archive in place: with the meta test it is not fetched again.
        _fx.Served.Server.ClearRequests();
        controller.DownloadAFile("puzzle", "packs/puzzle.zip", "copies/puzzle.zip", null, () => done++, () => _fx.Record("fail"), isZip);
        _fx.StepUntil(() => done > 1 || _fx.Calls.Count > 0);
        // The ending leaves out puzzle.zip.txt, so a meta request does not count. With isZip the
        // archive in place is accepted and fetched 0 times; without it the file is fetched once
        // more.
        Assert.Equal(isZip ? 0 : 1, _fx.Requested().Count(p => p.EndsWith("puzzle.zip", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_single_file_beside_a_package_job_leaves_that_job_in_reach_of_CancelDownload()
    {
        // No version file is published for puzzle: the job asks for it after the archive, and the
        // archive never finishes here.
        _fx.PublishPackage("puzzle", UpdateFixture.Zip(Puzzle));
        _fx.PublishPackage("packs/extra", UpdateFixture.Zip(Puzzle));
        // The package's archive stalls after its first bytes; the single file arrives whole.
        Fault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "puzzle.zip", StallAfterBytes = 100 });
        var controller = _fx.Controller;
        controller.DownloadSonApp("puzzle", 1);
        // Waits until the server is holding the transfer, so the package job is certainly in
        // progress when the single file starts.
        _fx.StepUntil(() => _fx.Served.Server.Requests.Any(r => r.Path == "/" + UpdateFixture.Root + "puzzle.zip" && r.State == RequestState.Stalled));
        var fileDone = 0;
        controller.DownloadAFile("puzzle", "packs/extra.zip", "copies/extra.zip", null, () => fileDone++, () => _fx.Record("file fail"), isZip: false);
        _fx.StepUntil(() => fileDone == 1);

        controller.CancelDownload();
        _fx.Host.Step(5);

        // The server notices the closed connection in its own time, hence the bounded wait. Single
        // also throws if the archive was asked for twice.
        Assert.True(SpinWait.SpinUntil(() => _fx.Served.Server.Requests.Single(r => r.Path == "/" + UpdateFixture.Root + "puzzle.zip").State == RequestState.Aborted,
            TimeSpan.FromSeconds(10)), "the package transfer went on after the cancel");
        Assert.Empty(_fx.Calls);
    }
}
