/*
 * Runs whole update jobs against a local content server and checks the callbacks, events, requests
 * and files they leave. Most tests publish a file list, prepare the data folder or disturb the
 * server, start a job through the controller and step frames to its end. The table in Cases feeds
 * one theory, whose Arrange delegates work on the test instance and so share its fixture and
 * _oldList. Downloads wait as staged copies with a trailing "_" until the whole group has
 * succeeded, which is why several tests inspect those copies after a failure.
 */
using ContentServer;
using Shell.Update;
using SQLiteExtension;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Tests.Update;

public sealed class ResourceUpdateTests : IDisposable
{
    /// <summary>
    /// Not readonly, because a table row with its own configuration disposes this fixture and
    /// builds another.
    /// </summary>
    UpdateFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Writes straight into the data folder, as an earlier job would have left it. The list goes to
    /// mainapp.txt whatever the paths are, so this serves the main app only.
    /// </summary>
    void Install(IReadOnlyDictionary<string, byte[]> files, string fileList)
    {
        foreach (var (path, bytes) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_fx.DataFile(path))!);
            File.WriteAllBytes(_fx.DataFile(path), bytes);
        }
        File.WriteAllText(_fx.DataFile("mainapp.txt"), fileList);
    }

    /// <summary>
    /// Compares just the named files, byte for byte; leftovers on the device go unnoticed and need
    /// an assert of their own.
    /// </summary>
    void AssertInstalled(IReadOnlyDictionary<string, byte[]> files)
    {
        foreach (var (path, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(_fx.DataFile(path)));
    }

    /// <summary>What the device holds once the job ended.</summary>
    public enum Device { Untouched, NewFiles, OldFiles }

    /// <summary>
    /// One outcome of a main-app update: the change to the world before the job (beyond three
    /// published files), the callbacks and events it must give, and what the device must hold.
    /// </summary>
    public sealed record Case(
        string Name,
        Action<ResourceUpdateTests>? Arrange,
        string[] Calls,
        string[] Events,
        Device After,
        string? StoredOutcome,
        string Config = """{"wrapVersion":1}""")
    {
        /// <summary>
        /// Test names are built from the argument's text, so a row shows its name instead of a dump
        /// of its members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Events of a job that got as far as downloading; one that fails earlier, for example on a
    /// missing file list, logs neither.
    /// </summary>
    static readonly string[] GroupFailed = ["update_start", "update_fail"];

    /// <summary>
    /// The leading slash turns the published path into a request path, which is what the fault
    /// rules are given.
    /// </summary>
    static string F01 => "/" + UpdateFixture.Root + "mainapp/f01.bin";

    /// <summary>
    /// A failed list or file gives "fail" and then still "complete", whereas a job that finds no
    /// server ends with "fail" alone. StoredOutcome follows the file list and not the whole job:
    /// with f01 answering 500 it is still "success", with an error page as the list it is "failed",
    /// and null means nothing is stored.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("nothing to download", t => t.InstallOld(fresh: true), ["noupdate"], [], Device.NewFiles, "success"),
        new("all downloaded", null, ["complete:mainapp"], ["update_start", "update_completed"], Device.NewFiles, "success"),
        new("old files replaced", t => t.InstallOld(fresh: false), ["complete:mainapp"], ["update_start", "update_completed"], Device.NewFiles, "success"),
        new("no server answers", t => Directory.Delete(Path.Combine(t._fx.Served.Root, "android"), recursive: true), ["fail:mainapp"], [], Device.Untouched, null),
        new("file list missing", t => File.Delete(t.ServedList), ["fail:mainapp", "complete:mainapp"], [], Device.Untouched, "failed"),
        new("file list is an error page", t => File.WriteAllText(t.ServedList, "<html>\n<head><title>Service unavailable</title></head>\n</html>\n"),
            ["fail:mainapp", "complete:mainapp"], [], Device.Untouched, "failed"),
        new("error page over an old install", t =>
            {
                // The old set goes in first, so the row can show that a bad list leaves both the
                // old files and their list alone.
                t.InstallOld(fresh: false);
                File.WriteAllText(t.ServedList, "<html>\n<body>maintenance</body>\n</html>\n");
            }, ["fail:mainapp", "complete:mainapp"], [], Device.OldFiles, "failed"),
        new("a file fails", t => t.Fault(new FaultRule { Prefix = F01, Status = 500 }), ["fail:mainapp", "complete:mainapp"], GroupFailed, Device.Untouched, "success"),
        new("a file arrives corrupted", t => t.Fault(new FaultRule { Prefix = F01, CorruptOffsets = [0] }), ["fail:mainapp", "complete:mainapp"], GroupFailed, Device.Untouched, "success"),
        new("a file fails over an old install", t =>
            {
                t.InstallOld(fresh: false);
                t.Fault(new FaultRule { Prefix = F01, Status = 500 });
            }, ["fail:mainapp", "complete:mainapp"], GroupFailed, Device.OldFiles, "success"),
        new("update mode off", null, ["complete:mainapp"], [], Device.Untouched, null, Config: """{"wrapVersion":1,"UpdateMode":false}"""),
    };

    /// <summary>
    /// Both sets use the same three paths, so the asserts tell new from old by content alone.
    /// </summary>
    static readonly Dictionary<string, byte[]> Fresh = UpdateFixture.Files("mainapp", 3, "new");
    static readonly Dictionary<string, byte[]> Old = UpdateFixture.Files("mainapp", 3, "old");

    string ServedList => Path.Combine(_fx.Served.Root, UpdateFixture.Root + "mainapp.txt");

    /// <summary>
    /// Set by InstallOld and null in rows that install nothing; the OldFiles check compares the
    /// list on the device with it.
    /// </summary>
    string? _oldList;

    void Fault(FaultRule rule) => _fx.Served.Server.SetFault(rule);

    // The device holds the published files already (fresh) or an older set with its own version file.
    void InstallOld(bool fresh)
    {
        var files = fresh ? Fresh : Old;
        // A line is the path, "|", the MD5 digest and a line feed. For the fresh set the digests
        // equal the published ones, which leaves the job nothing to download.
        _oldList = string.Concat(files.Select(f => f.Key + "|" + UpdateFixture.Md5(f.Value) + "\n"));
        Install(files, _oldList);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_outcome_reports_its_callbacks_in_order_and_leaves_the_device_as_it_should(Case row)
    {
        // The configuration is given when the fixture is built, so the replacement has to be made
        // before anything is published or arranged.
        if (row.Config != """{"wrapVersion":1}""")
        {
            _fx.Dispose();
            _fx = new UpdateFixture(config: row.Config);
        }
        // Publishing comes before Arrange, because several rows delete or overwrite the published
        // list.
        var list = _fx.Publish("mainapp", Fresh, withPackage: true);
        row.Arrange?.Invoke(this);

        using var log = new LogCapture();
        _fx.Controller.UpdateGame(MAINAPP, -1);
        _fx.RunToEnd();

        Assert.Equal(row.Calls, _fx.Calls);
        Assert.Equal(row.Events, UpdateFixture.EventNames(log, "update_"));
        // A null StoredOutcome is matched by the default that GetValue returns when the key holds
        // nothing.
        Assert.Equal(row.StoredOutcome ?? "", SQLite.Instance.GetValue(MAINAPP, "mainapptxt", ""));
        var installedList = File.Exists(_fx.DataFile("mainapp.txt")) ? File.ReadAllText(_fx.DataFile("mainapp.txt")) : null;
        switch (row.After)
        {
            case Device.NewFiles:
                AssertInstalled(Fresh);
                Assert.Equal(list, installedList);
                break;
            case Device.OldFiles:
                AssertInstalled(Old);
                Assert.Equal(_oldList, installedList);
                break;
            case Device.Untouched:
                Assert.Null(installedList);
                Assert.False(File.Exists(_fx.DataFile("mainapp/f01.bin")));
                // f01 is the file the fault rules hit, so not even a staged copy of it may remain.
                // Staged copies of the other files are not checked, since a later job can use
                // them.
                Assert.False(File.Exists(_fx.DataFile("mainapp/f01.bin") + UpdatePlan.StagedSuffix));
                break;
        }
        // The one row with its own configuration turns update mode off, so it must complete
        // without a request. A new row with another configuration would be held to this too.
        if (row.Config != """{"wrapVersion":1}""") Assert.Empty(_fx.Served.Server.Requests);
    }

    [Fact]
    public void Group_progress_counts_finished_files_up_to_exactly_one_before_completion()
    {
        _fx.Publish("mainapp", UpdateFixture.Files("mainapp", 4), withPackage: true);
        _fx.Controller.UpdateGame(MAINAPP, -1);
        _fx.RunToEnd();
        // Each of the four files adds a quarter; comparing the whole list also rules out a
        // repeated or surplus report.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], _fx.Progress);
    }

    [Fact]
    public void A_fail_handler_that_clears_the_fields_suppresses_the_completion()
    {
        _fx.Publish("mainapp", UpdateFixture.Files("mainapp", 2), withPackage: true);
        // A missing list makes the job report "fail" and then "complete", as the outcome table
        // shows; the handler below steps in between the two.
        File.Delete(Path.Combine(_fx.Served.Root, UpdateFixture.Root + "mainapp.txt"));
        var controller = _fx.Controller;
        controller.OnFail = app =>
        {
            // Assigning OnFail replaces the handler that was there, so the call has to be recorded
            // by hand.
            _fx.Record("fail:" + app);
            controller.OnComplete = null;
        };
        controller.UpdateGame(MAINAPP, -1);
        // The extra frames give a late completion time to appear before the single callback is
        // asserted.
        _fx.RunToEnd(settleFrames: 30);
        Assert.Equal(["fail:mainapp"], _fx.Calls);
    }

    [Fact]
    public void A_file_that_fails_in_the_frame_another_one_finishes_installs_nothing()
    {
        var old = UpdateFixture.Files("mainapp", 2, "old");
        // This publish supplies the old list's text; the one after Install overwrites it on the
        // server with the new set.
        var oldList = _fx.Publish("mainapp", old, withPackage: true);
        Install(old, oldList);
        _fx.Publish("mainapp", UpdateFixture.Files("mainapp", 2, "new"), withPackage: true);
        // The queue starts f01 first; both answers are made to arrive before the same frame.
        _fx.Served.Server.SetFault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "mainapp/f01.bin", Status = 500, DelayMs = 400 });
        _fx.Controller.UpdateGame(MAINAPP, -1);
        // The 400 ms delay on f01 leaves time to step frames until the second request is out,
        // before the failure can be handled.
        _fx.StepUntil(() => _fx.Requested().Count(p => p.EndsWith(".bin", StringComparison.Ordinal)) == 2);
        // Spins without stepping frames, so neither answer is handled before both are complete on
        // the server.
        Assert.True(SpinWait.SpinUntil(() => _fx.Served.Server.Requests.Count(r => r.Path.EndsWith(".bin", StringComparison.Ordinal) && r.State == RequestState.Completed) == 2, 10_000));
        // Completed on the server does not yet mean received by the client, hence the short pause.
        Thread.Sleep(50);

        _fx.RunToEnd();

        Assert.Equal(["fail:mainapp", "complete:mainapp"], _fx.Calls);
        AssertInstalled(old);
        Assert.Equal(oldList, File.ReadAllText(_fx.DataFile("mainapp.txt")));
    }

    [Fact]
    public void Staged_copies_survive_a_failed_group_and_the_next_job_installs_them_without_fetching_again()
    {
        var old = UpdateFixture.Files("mainapp", 5, "old");
        var oldList = _fx.Publish("mainapp", old, withPackage: true);
        Install(old, oldList);
        var fresh = UpdateFixture.Files("mainapp", 5, "new");
        var freshList = _fx.Publish("mainapp", fresh, withPackage: true);
        // The queue starts the list from its end: f00 is the last to start; it hangs until the server goes away.
        _fx.Served.Server.SetFault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "mainapp/f00.bin", StallAfterBytes = 0 });
        _fx.Controller.UpdateGame(MAINAPP, -1);
        // f01 to f04 must all be staged before the server stops; otherwise the second job would
        // fetch more than f00 and break the assert on its requests.
        _fx.StepUntil(() => Enumerable.Range(1, 4).All(i => File.Exists(_fx.DataFile($"mainapp/f{i:00}.bin_"))));
        // Kept so that the restarted server answers at the address already in use.
        var port = new Uri(_fx.Served.BaseAddress).Port;
        // Ends the hanging request for f00, and with it the group.
        _fx.Served.Server.Stop();
        _fx.RunToEnd();
        Assert.Equal(["fail:mainapp", "complete:mainapp"], _fx.Calls);
        // One failed file keeps all five old ones in place, although four new ones are ready.
        AssertInstalled(old);
        Assert.Equal(oldList, File.ReadAllText(_fx.DataFile("mainapp.txt")));

        _fx.Served.Server.ClearFaults();
        _fx.Served.Server.Start(_fx.Served.Root, port);
        // Drops the first job's requests, as ClearCalls does its callbacks, so the asserts below
        // see the second job alone.
        _fx.Served.Server.ClearRequests();
        _fx.ClearCalls();
        _fx.Controller.UpdateGame(MAINAPP, -1);
        _fx.RunToEnd();
        Assert.Equal(["complete:mainapp"], _fx.Calls);

        AssertInstalled(fresh);
        Assert.Equal(freshList, File.ReadAllText(_fx.DataFile("mainapp.txt")));
        Assert.Empty(Directory.GetFiles(_fx.DataFile("mainapp"), "*_"));
        var contentRequests = _fx.Requested().Where(p => p.Contains("/mainapp/", StringComparison.Ordinal)).ToList();
        // Only the file whose staged copy was missing (it failed) is fetched again; staged copies are not.
        Assert.All(contentRequests, p => Assert.EndsWith("f00.bin", p));
        // Assert.All passes on an empty list, so this makes sure that f00 was requested.
        Assert.NotEmpty(contentRequests);
    }

    /// <summary>
    /// Thirty files are still fetched one by one and the thirty-first tips a sub-app over to its
    /// package; the main app stays with single files even at 31.
    /// </summary>
    [Theory]
    [InlineData("puzzle", 30, false)]
    [InlineData("puzzle", 31, true)]
    [InlineData("mainapp", 31, false)]
    public void A_sub_app_needing_more_than_thirty_files_switches_to_its_package(string app, int count, bool package)
    {
        var files = UpdateFixture.Files(app, count);
        _fx.Publish(app, files, withPackage: true);

        _fx.Controller.UpdateGame(app, 1);
        _fx.RunToEnd();

        Assert.Equal(["complete:" + app], _fx.Calls);
        AssertInstalled(files);
        var requested = _fx.Requested();
        Assert.Equal(package, requested.Contains("/" + UpdateFixture.Root + app + ".zip"));
        // With the package no single file may be requested; without it there are exactly as many
        // requests as files, so none is fetched twice.
        Assert.Equal(package ? 0 : count, requested.Count(p => p.EndsWith(".bin", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_store_that_cannot_be_opened_ends_the_job_through_its_failure_callback_with_the_reason()
    {
        _fx.Publish(MAINAPP, Fresh, withPackage: true);
        // The store is dropped first, so the job has to open it again and meets a folder where the
        // database file belongs.
        SQLite.ResetInstance();
        Directory.CreateDirectory(_fx.DataFile("data.db"));
        using var log = new LogCapture();

        _fx.Controller.UpdateGame(MAINAPP, -1);
        _fx.RunToEnd();

        Assert.Equal(["fail:mainapp", "complete:mainapp"], _fx.Calls);
        Assert.Contains(log.Errors, e => e.StartsWith("AppUpdateAndDownload>> job failed: SqliteException", StringComparison.Ordinal));
        // Frees the database path again before the fixture is disposed.
        Directory.Delete(_fx.DataFile("data.db"));
    }

    [Fact]
    public void A_folder_that_the_list_turns_into_a_file_makes_way_for_it()
    {
        var list = _fx.Publish(MAINAPP, Fresh, withPackage: true);
        // f00.bin is a folder on the device and a file in the new list, so it has to be removed
        // before the new file can take its name. f01.bin is missing and f02.bin is old, so adding
        // and replacing happen in the same job.
        Install(new Dictionary<string, byte[]> { ["mainapp/f00.bin/old.bin"] = [1], ["mainapp/f02.bin"] = Old["mainapp/f02.bin"] }, "mainapp/f00.bin/old.bin|00000000000000000000000000000000\n");

        _fx.Controller.UpdateGame(MAINAPP, -1);
        _fx.RunToEnd();

        Assert.Equal(["complete:mainapp"], _fx.Calls);
        AssertInstalled(Fresh);
        Assert.Equal(list, File.ReadAllText(_fx.DataFile("mainapp.txt")));
    }

    [Theory]
    [InlineData(MAINAPP)]
    [InlineData("puzzle")]
    public void A_file_that_the_list_turns_into_a_folder_is_refused_before_anything_is_replaced_or_taken_by_the_package(string app)
    {
        var files = new Dictionary<string, byte[]> { [app + "/a.bin"] = "new a"u8.ToArray(), [app + "/sub/b.bin"] = "new b"u8.ToArray() };
        var list = _fx.Publish(app, files, withPackage: true);
        // APP is replaced by the app under test. The second line lists "sub" as a file, while the
        // new list needs a folder of that name for sub/b.bin.
        const string oldList = "APP/a.bin|0123456789abcdef0123456789abcdef\nAPP/sub|0123456789abcdef0123456789abcdef\n";
        Directory.CreateDirectory(_fx.DataFile(app));
        File.WriteAllText(_fx.DataFile(app + "/a.bin"), "old a");
        File.WriteAllText(_fx.DataFile(app + "/sub"), "an old file where a folder goes");
        File.WriteAllText(_fx.DataFile(app + ".txt"), oldList.Replace("APP", app));
        using var log = new LogCapture();

        _fx.Controller.UpdateGame(app, 1);
        _fx.RunToEnd();

        // The main app refuses the list before it requests a file and keeps the old state, a.bin
        // included, although that file alone could have been replaced. The sub-app still completes
        // with the new files and list.
        if (app == MAINAPP)
        {
            Assert.Equal(["fail:mainapp", "complete:mainapp"], _fx.Calls);
            Assert.Equal("old a", File.ReadAllText(_fx.DataFile(app + "/a.bin")));
            Assert.Equal(oldList.Replace("APP", app), File.ReadAllText(_fx.DataFile(app + ".txt")));
            Assert.Contains(log.Errors, e => e.Contains("turns installed files into folders", StringComparison.Ordinal));
            Assert.DoesNotContain(_fx.Requested(), p => p.EndsWith(".bin", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(["complete:puzzle"], _fx.Calls);
            AssertInstalled(files);
            Assert.Equal(list, File.ReadAllText(_fx.DataFile(app + ".txt")));
        }
    }

    [Fact]
    public void The_probe_fails_over_to_a_server_with_its_own_separator_and_suffix()
    {
        var files = UpdateFixture.Files("mainapp", 2);
        _fx.Publish("mainapp", files, withPackage: true);
        // Started and stopped at once to obtain an address where nothing listens any more; the
        // server named empty does answer, but has none of the files.
        var gone = new ContentServerHost();
        var goneAddress = gone.Start(_fx.Served.Root);
        gone.Stop();
        var empty = new ServedFiles();
        // Lists the unusable entries first: a dead address, a server without the files and an
        // entry with no address. The last one can deliver, but joins paths with "%2F" and needs a
        // query.
        ConfiguredServers =
        [
            new ConfigUrls(goneAddress),
            new ConfigUrls(empty.BaseAddress),
            new ConfigUrls(""),
            new ConfigUrls(_fx.Served.BaseAddress, "%2F", "token=k1"),
        ];
        try
        {
            _fx.Controller.UpdateGame(MAINAPP, -1);
            _fx.RunToEnd();

            Assert.Equal(["complete:mainapp"], _fx.Calls);
            AssertInstalled(files);
            // The server without files must be asked exactly three times, so both giving up early
            // and asking on would fail.
            Assert.Equal(3, empty.Server.Requests.Count);
            var seen = _fx.Served.Server.Requests;
            // The separator replaces each slash after the first, and the suffix opens the query.
            // The probe carries the token alone, the list adds a "ran" value, and a file adds its
            // own digest as "ran".
            Assert.Contains(seen, r => r.Path == "/android%2Ftest%2F1%2Fmainapp.zip.txt" && r.Query == "?token=k1");
            Assert.Contains(seen, r => r.Path == "/android%2Ftest%2F1%2Fmainapp.txt" && r.Query.StartsWith("?token=k1&ran=", StringComparison.Ordinal));
            var digest = UpdateFixture.Md5(files["mainapp/f00.bin"]);
            Assert.Contains(seen, r => r.Path == "/android%2Ftest%2F1%2Fmainapp%2Ff00.bin" && r.Query == "?token=k1&ran=" + digest);
        }
        finally
        {
            empty.Dispose();
        }
    }

    [Fact]
    public void The_main_app_is_probed_under_wrapVersion_whatever_version_the_update_names()
    {
        _fx.Publish("mainapp", UpdateFixture.Files("mainapp", 1), withPackage: true);
        _fx.Publish("mainapp", UpdateFixture.Files("mainapp", 1), root: "android/test/5/");
        _fx.Controller.UpdateGame(MAINAPP, 5);
        _fx.RunToEnd();
        var requested = _fx.Requested();
        // The probe is the first request and goes to version 1, while the file list comes from
        // version 5, the number given to UpdateGame.
        Assert.Equal("/android/test/1/mainapp.zip.txt", requested[0]);
        Assert.Contains("/android/test/5/mainapp.txt", requested);
    }

    [Fact]
    public void Digests_are_compared_exactly_and_files_the_list_no_longer_names_stay()
    {
        var files = UpdateFixture.Files("mainapp", 3);
        var list = _fx.Publish("mainapp", files, withPackage: true);
        Install(files, list);
        // Named by neither the installed nor the served list, so the job must leave it alone.
        File.WriteAllText(_fx.DataFile("mainapp/old.bin"), "old");
        // The same paths and the same digests, but f01's digest in upper case on the server.
        var f01 = UpdateFixture.Md5(files["mainapp/f01.bin"]);
        var upperList = list.Replace(f01, f01.ToUpperInvariant(), StringComparison.Ordinal);
        // A digest made of digits alone would not change in upper case, and the test would then
        // show nothing.
        Assert.NotEqual(list, upperList);
        File.WriteAllText(Path.Combine(_fx.Served.Root, UpdateFixture.Root + "mainapp.txt"), upperList + "mainapp/empty.bin|\n");
        // The file has to exist on the server, or fetching the entry without a digest would fail
        // the group.
        _fx.Write(UpdateFixture.Root + "mainapp/empty.bin", []);

        _fx.Controller.UpdateGame(MAINAPP, -1);
        _fx.RunToEnd();

        // f01 differs only in letter case and is fetched; an empty digest always fetches; f00 and f02 are current.
        var fetched = _fx.Requested().Where(p => p.EndsWith(".bin", StringComparison.Ordinal)).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(["empty.bin", "f01.bin"], fetched);
        Assert.True(File.Exists(_fx.DataFile("mainapp/old.bin")));
    }

    [Fact]
    public void Hostile_list_lines_are_never_fetched_nor_written()
    {
        var files = UpdateFixture.Files("mainapp", 1);
        var list = _fx.Publish("mainapp", files, withPackage: true);
        // Built from the data folder's name, so the asserts below look for a file that belongs to
        // this run.
        var outside = Path.GetFileName(_fx.Data) + "-evil.bin";
        File.WriteAllText(Path.Combine(_fx.Served.Root, UpdateFixture.Root + "mainapp.txt"),
            "../" + outside + "|0123\nmainapp/../../" + outside + "|0123\n/tmp/" + outside + "|0123\nmainapp/no-separator\n" + list);
        using var log = new LogCapture();

        _fx.Controller.UpdateGame(MAINAPP, -1);
        _fx.RunToEnd();

        Assert.Equal(["complete:mainapp"], _fx.Calls);
        AssertInstalled(files);
        // One error for each bad line: two climb out with "..", one is an absolute path and one
        // has no separator. The valid line after them is still installed.
        Assert.Equal(4, log.Errors.Count(e => e.StartsWith("AppUpdateAndDownload>> file list", StringComparison.Ordinal)));
        Assert.DoesNotContain(_fx.Requested(), p => p.Contains("evil", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_fx.Data)!, outside)));
        Assert.False(File.Exists("/tmp/" + outside));
    }

    [Fact]
    public void With_only_accepted_staged_copies_left_the_job_installs_them_and_reports_no_update()
    {
        // What a job killed while installing leaves: some files renamed into place, the rest staged, the old version file.
        var old = UpdateFixture.Files("mainapp", 3, "old");
        // Publish returns the list's text, which is installed as the old version file before the
        // next publish replaces it on the server.
        Install(old, _fx.Publish("mainapp", old, withPackage: true));
        var fresh = UpdateFixture.Files("mainapp", 3, "new");
        var freshList = _fx.Publish("mainapp", fresh, withPackage: true);
        // The installed list still carries f00's old digest, yet f00 may not be requested, so the
        // job has to go by the content of the file itself.
        File.WriteAllBytes(_fx.DataFile("mainapp/f00.bin"), fresh["mainapp/f00.bin"]);
        foreach (var path in new[] { "mainapp/f01.bin", "mainapp/f02.bin" }) File.WriteAllBytes(_fx.DataFile(path) + "_", fresh[path]);

        _fx.Controller.UpdateGame(MAINAPP, -1);
        _fx.RunToEnd();

        // The callback speaks of downloads: two files and the list do change on the device, but
        // nothing had to be fetched.
        Assert.Equal(["noupdate"], _fx.Calls);
        Assert.DoesNotContain(_fx.Requested(), p => p.EndsWith(".bin", StringComparison.Ordinal));
        AssertInstalled(fresh);
        Assert.Equal(freshList, File.ReadAllText(_fx.DataFile("mainapp.txt")));
        Assert.Empty(Directory.GetFiles(_fx.DataFile("mainapp"), "*_"));
    }

    /// <summary>
    /// A staged copy can be unusable by being cut short, or by being whole but of other content
    /// than the list's digest names.
    /// </summary>
    public enum StagedFault { TruncatedCopyOfNewEntry, CopyOfAnotherDigest }

    [Theory]
    [InlineData(StagedFault.TruncatedCopyOfNewEntry)]
    [InlineData(StagedFault.CopyOfAnotherDigest)]
    public void A_bad_staged_copy_of_a_missing_file_is_replaced_by_a_fresh_download(StagedFault fault)
    {
        // The 200 filler characters make the file longer than the 50 bytes kept below, so that
        // slice is a real truncation.
        var files = UpdateFixture.Files("mainapp", 2, new string('x', 200));
        var list = _fx.Publish("mainapp", files, withPackage: true);
        var entry = "mainapp/f01.bin";
        // Neither f01.bin nor a file list is installed, so the staged copy is the entry's only
        // trace on the device.
        Directory.CreateDirectory(_fx.DataFile("mainapp"));
        var staged = fault == StagedFault.TruncatedCopyOfNewEntry
            ? files[entry][..50]
            : "the same file of an older list"u8.ToArray();
        File.WriteAllBytes(_fx.DataFile(entry) + "_", staged);

        _fx.Controller.UpdateGame(MAINAPP, -1);
        _fx.RunToEnd();

        Assert.Equal(["complete:mainapp"], _fx.Calls);
        // Compares digests, the measure the list itself uses, to show that the bad copy was not
        // put into place.
        Assert.Equal(UpdateFixture.Md5(files[entry]), UpdateFixture.Md5(File.ReadAllBytes(_fx.DataFile(entry))));
        Assert.Equal(list, File.ReadAllText(_fx.DataFile("mainapp.txt")));
    }
}
