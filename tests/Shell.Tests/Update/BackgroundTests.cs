/*
 * Drives AppBackgroundDownload, which pre-caches a list of sub-apps, against the fixture's content
 * server, and checks how it works beside the foreground download. A test publishes sub-apps, reads
 * Background to bind the callbacks, starts a list with Precache and steps the host until the list
 * ends or a chosen request arrives. Two records must be kept apart: _calls holds what the
 * pre-caching side is told, _fx.Calls what the foreground side is told. Which of them receives an
 * event shows who owned the transfer at that moment.
 */
using ContentServer;
using Shell.Update;
using SQLiteExtension;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Tests.Update;

public sealed class BackgroundTests : IDisposable
{
    readonly UpdateFixture _fx = new();
    readonly List<string> _calls = [];

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Every read binds the two callbacks to _calls again, so a test that wants its own handler
    /// must set it after its last read of this property.
    /// </summary>
    AppBackgroundDownload Background
    {
        get
        {
            // Read only for its effect, before the singleton is fetched; the value is dropped.
            _ = _fx.Controller;
            var background = AppBackgroundDownload.Instance;
            background.OnBGDComplete = name => _calls.Add("complete:" + name);
            background.OnBGDFail = name => _calls.Add("fail:" + name);
            return background;
        }
    }

    /// <summary>
    /// The only file holds the sub-app's name as its content. withPackage also publishes the
    /// archive that the pre-caching fetches; the test of a failing list leaves it out on purpose.
    /// </summary>
    void PublishSubApp(string name) => _fx.Publish(name, new Dictionary<string, byte[]>
    {
        [name + "/a.bin"] = System.Text.Encoding.UTF8.GetBytes(name),
    }, withPackage: true);

    /// <summary>
    /// Asks for version 1 of every name, which is the number later found in the install record. The
    /// two lists must stay equally long, so the versions are generated from the names.
    /// </summary>
    void Precache(string[] names, DownloadFileEnum type, string ab = "", string raw = "") =>
        _fx.Controller.BGDDownloadSonApp([.. names], [.. names.Select(_ => 1)], (int)type, ab, raw);

    /// <summary>
    /// An empty name means idle, which is also the state before a list starts, so this must come
    /// after Precache.
    /// </summary>
    void RunUntilIdle() => _fx.StepUntil(() => AppBackgroundDownload.Instance.getNowDownloadingApp().Length == 0);

    [Fact]
    public void A_list_is_worked_through_in_order_and_each_install_is_recorded()
    {
        PublishSubApp("puzzle");
        PublishSubApp("music");
        var background = Background;
        using var log = new LogCapture();

        Precache(["puzzle", "music"], DownloadFileEnum.ABFile);
        // The first name is set within the call itself, before any step of the host.
        Assert.Equal("puzzle", background.getNowDownloadingApp());
        RunUntilIdle();

        Assert.Equal(["complete:puzzle", "complete:music"], _calls);
        Assert.True(File.Exists(_fx.DataFile("music/a.bin")));
        // The default of 0 differs from the requested version 1, so a missing record fails here.
        Assert.Equal(1, SQLite.Instance.GetValue(MAINAPP, "install_app_music", 0));
        Assert.Null(background.getDownloadSubappList());
        Assert.Contains(log.Infos, l => l.Contains("Event:download_completed (sub_app_id:puzzle) (pre_cache:yes)", StringComparison.Ordinal));
    }

    [Fact]
    public void Handlers_that_throw_leave_the_list_going_and_the_downloader_idle_at_its_end()
    {
        PublishSubApp("puzzle");
        PublishSubApp("music");
        var background = Background;
        background.OnBGDComplete = name =>
        {
            // Recorded before the throw, otherwise the call would leave no trace.
            _calls.Add("complete:" + name);
            throw new InvalidOperationException("the game's handler broke");
        };
        background.OnBGDProgress = _ => throw new InvalidOperationException("the progress bar broke");
        using var log = new LogCapture();

        Precache(["puzzle", "music"], DownloadFileEnum.ABFile);
        // Idle alone would also hold if the first exception had ended the list, so the second
        // callback is awaited as well.
        _fx.StepUntil(() => _calls.Count == 2 && background.getNowDownloadingApp().Length == 0);

        Assert.Equal(["complete:puzzle", "complete:music"], _calls);
        Assert.True(File.Exists(_fx.DataFile("music/a.bin")));
        Assert.Contains(log.Errors, l => l.StartsWith("AppBackgroundDownload>> OnBGDComplete failed: InvalidOperationException", StringComparison.Ordinal));
    }

    [Fact]
    public void A_list_whose_entries_are_all_pre_cached_stays_idle_without_callbacks()
    {
        // A sub-app counts as pre-cached when its folder and its version file exist; neither needs
        // any content.
        foreach (var name in new[] { "puzzle", "music" })
        {
            Directory.CreateDirectory(_fx.DataFile(name));
            File.WriteAllText(_fx.DataFile(name + ".txt"), "");
        }
        var background = Background;
        using var log = new LogCapture();

        Precache(["puzzle", "music"], DownloadFileEnum.ABFile);
        // There is no event to wait for, so a fixed number of steps gives an unwanted callback or
        // request the time to show up.
        _fx.Host.Step(20);

        Assert.Contains("nothing to download", log.Infos);
        Assert.Empty(_calls);
        Assert.Equal("", background.getNowDownloadingApp());
        Assert.Empty(_fx.Served.Server.Requests);
    }

    [Fact]
    public void The_same_names_in_the_same_order_change_nothing_and_another_order_restarts()
    {
        PublishSubApp("puzzle");
        PublishSubApp("music");
        // The stalled version file keeps the first list running, so the later calls meet a job
        // under way and not a finished one.
        _fx.Served.Server.SetFault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "puzzle.txt", StallAfterBytes = 0 });
        var background = Background;
        Precache(["puzzle", "music"], DownloadFileEnum.ABFile);
        var list = background.getDownloadSubappList();

        Precache(["puzzle", "music"], DownloadFileEnum.ABFile);
        // Comparing references, not contents, shows that the running list was kept and not
        // replaced by an equal one.
        Assert.Same(list, background.getDownloadSubappList());

        Precache(["music", "puzzle"], DownloadFileEnum.ABFile);
        Assert.NotSame(list, background.getDownloadSubappList());
        Assert.Equal("music", background.getNowDownloadingApp());
        // The test does not wait for the restarted list, so it ends it here.
        background.BGDCancelDownload();
    }

    [Fact]
    public void Type_six_fetches_the_archive_once_and_unpacks_it_into_both_folders()
    {
        PublishSubApp("puzzle");
        var background = Background;
        // The two flags together make the 6 that is passed to BGDCheckSubAppInstalled below. The
        // prefixes place the same archive once below ab/ and once below raw/.
        Precache(["puzzle"], DownloadFileEnum.ABFile | DownloadFileEnum.RawFile, "ab/", "raw/");
        RunUntilIdle();

        Assert.Equal(["complete:puzzle"], _calls);
        Assert.True(File.Exists(_fx.DataFile("ab/puzzle/a.bin")));
        Assert.True(File.Exists(_fx.DataFile("raw/puzzle/a.bin")));
        Assert.Single(_fx.Requested(), p => p == "/" + UpdateFixture.Root + "puzzle.zip");
        Assert.True(background.BGDCheckSubAppInstalled("puzzle", 6, "ab/", "raw/"));
        // One of the two folders is present and the other is not, and that is not enough: each
        // requested kind must be installed.
        Assert.False(background.BGDCheckSubAppInstalled("puzzle", 6, "ab/", "other/"));
    }

    [Fact]
    public void With_the_code_archive_only_a_version_file_is_enough()
    {
        var background = Background;
        Assert.False(background.BGDCheckSubAppInstalled("puzzle", 1, "", ""));
        File.WriteAllText(_fx.DataFile("puzzle.txt"), "");
        Assert.True(background.BGDCheckSubAppInstalled("puzzle", 1, "", ""));
        // The same version file does not satisfy type 2, which also needs the unpacked folder.
        Assert.False(background.BGDCheckSubAppInstalled("puzzle", 2, "", ""));
    }

    [Fact]
    public void A_failure_stops_the_whole_list()
    {
        PublishSubApp("music");
        // Published without its package, so puzzle fails while music, next in the list, could be
        // fetched. A missing music.txt therefore comes from the stop and not from music itself.
        _fx.Publish("puzzle", new Dictionary<string, byte[]> { ["puzzle/a.bin"] = [1] });
        var background = Background;

        Precache(["puzzle", "music"], DownloadFileEnum.ABFile);
        _fx.StepUntil(() => _calls.Count > 0);
        _fx.Host.Step(20);

        Assert.Equal(["fail:puzzle"], _calls);
        Assert.False(File.Exists(_fx.DataFile("music.txt")));
        Assert.Equal("", background.getNowDownloadingApp());
    }

    [Fact]
    public void An_error_page_in_place_of_the_version_file_stops_the_list_without_installing()
    {
        PublishSubApp("puzzle");
        PublishSubApp("music");
        // The server delivers this page as the version file, so the transfer itself works and only
        // a look at the content can refuse it.
        _fx.Write(UpdateFixture.Root + "puzzle.txt", "<!DOCTYPE html>\n<html><body>Not here</body></html>\n"u8.ToArray());
        _ = Background;

        Precache(["puzzle", "music"], DownloadFileEnum.ABFile);
        _fx.StepUntil(() => _calls.Count > 0);
        _fx.Host.Step(20);

        Assert.Equal(["fail:puzzle"], _calls);
        Assert.False(File.Exists(_fx.DataFile("puzzle.txt")));
        Assert.False(File.Exists(_fx.DataFile("music.txt")));
    }

    [Fact]
    public void A_foreground_request_for_the_sub_app_being_pre_cached_joins_the_running_transfer()
    {
        PublishSubApp("puzzle");
        _fx.Served.Server.SetFault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "puzzle.zip", DelayMs = 200, Times = 1 });
        _ = Background;
        Precache(["puzzle"], DownloadFileEnum.ABFile);
        // The archive's request must have reached the server first, or the foreground call would
        // find no transfer to join.
        _fx.StepUntil(() => _fx.Requested().Contains("/" + UpdateFixture.Root + "puzzle.zip"));

        _fx.Controller.DownloadSonApp("puzzle", 1);
        _fx.RunToEnd();

        // The completion goes to the foreground's callbacks although the pre-caching started the
        // transfer.
        Assert.Equal(["complete:puzzle"], _fx.Calls);
        Assert.Equal(1f, _fx.Progress[^1]);
        Assert.Single(_fx.Requested(), p => p == "/" + UpdateFixture.Root + "puzzle.zip");
        Assert.True(_fx.Controller.IsAppIsInstalled("puzzle"));
    }

    /// <summary>A pre-cache of puzzle whose archive transfer is under way (held by the server), joined by the foreground.</summary>
    AppBackgroundDownload JoinedPuzzle()
    {
        PublishSubApp("puzzle");
        // The prefix matches puzzle.zip.txt as well as puzzle.zip, so two delays are allowed and
        // the archive itself is still held back when the foreground joins.
        _fx.Served.Server.SetFault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "puzzle.zip", DelayMs = 300, Times = 2 });
        var background = Background;
        Precache(["puzzle"], DownloadFileEnum.ABFile);
        _fx.StepUntil(() => _fx.Requested().Contains("/" + UpdateFixture.Root + "puzzle.zip"));
        _fx.Controller.DownloadSonApp("puzzle", 1);
        return background;
    }

    [Fact]
    public void CancelDownload_after_a_join_stops_the_background_transfer_and_nothing_reports()
    {
        var background = JoinedPuzzle();

        _fx.Controller.CancelDownload();
        // Runs on well after the cancel, so that a transfer still alive would have the chance to
        // report or install.
        _fx.Host.Step(60);

        Assert.Empty(_fx.Calls);
        Assert.Empty(_calls);
        Assert.Equal("", background.getNowDownloadingApp());
        Assert.False(File.Exists(_fx.DataFile("puzzle.txt")));
    }

    [Fact]
    public void After_BGDCancelDownload_the_joined_callbacks_go_back_to_the_pre_caching_side()
    {
        var background = JoinedPuzzle();

        background.BGDCancelDownload();
        // The second run asks for the same sub-app. If the cancel left the callbacks with the
        // foreground, its completion would appear in _fx.Calls and not in _calls.
        Precache(["puzzle"], DownloadFileEnum.ABFile);
        RunUntilIdle();
        _fx.Host.Step(10);

        Assert.Empty(_fx.Calls);
        Assert.Equal(["complete:puzzle"], _calls);
    }

    [Fact]
    public void A_foreground_request_for_another_sub_app_stops_the_pre_caching_without_a_failure()
    {
        PublishSubApp("puzzle");
        PublishSubApp("music");
        // The prefix holds the meta file too: the pre-caching hangs on it.
        _fx.Served.Server.SetFault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "puzzle.zip", StallAfterBytes = 0 });
        var background = Background;
        Precache(["puzzle"], DownloadFileEnum.ABFile);
        // The stall already catches the meta file, so waiting for the archive's own request would
        // never end.
        _fx.StepUntil(() => _fx.Requested().Contains("/" + UpdateFixture.Root + "puzzle.zip.txt"));

        _fx.Controller.DownloadSonApp("music", 1);
        _fx.RunToEnd();

        Assert.Equal(["complete:music"], _fx.Calls);
        // Giving way to the foreground is no failure, so the pre-caching side must not hear of
        // one.
        Assert.Empty(_calls);
        Assert.Equal("", background.getNowDownloadingApp());
        Assert.False(File.Exists(_fx.DataFile("puzzle.txt")));
    }

    [Fact]
    public void After_a_joined_sub_app_ends_the_later_entries_report_to_the_pre_caching_side_again()
    {
        PublishSubApp("puzzle");
        PublishSubApp("music");
        _fx.Served.Server.SetFault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "puzzle.zip", DelayMs = 200, Times = 1 });
        _ = Background;
        Precache(["puzzle", "music"], DownloadFileEnum.ABFile);
        _fx.StepUntil(() => _fx.Requested().Contains("/" + UpdateFixture.Root + "puzzle.zip"));

        _fx.Controller.DownloadSonApp("puzzle", 1);
        // Waits for the background list, not only for the joined sub-app, because music still
        // follows.
        RunUntilIdle();
        _fx.Host.Step(10);

        // The join covers puzzle alone: its completion goes to the foreground, and that of music
        // returns to _calls.
        Assert.Equal(["complete:puzzle"], _fx.Calls);
        Assert.Equal(["complete:music"], _calls);
        Assert.True(File.Exists(_fx.DataFile("music.txt")));
    }

    [Fact]
    public void A_completion_handler_that_starts_a_new_list_leaves_one_job_that_reports_every_entry_once()
    {
        foreach (var name in new[] { "puzzle", "music", "toys" }) PublishSubApp(name);
        var background = Background;
        background.OnBGDComplete = name =>
        {
            _calls.Add("complete:" + name);
            // Starts the new list from inside the callback, while the old one still has music
            // ahead of it. The check on the name keeps the later completions from starting the
            // list again.
            if (name == "puzzle") Precache(["music", "toys"], DownloadFileEnum.ABFile);
        };

        Precache(["puzzle", "music"], DownloadFileEnum.ABFile);
        RunUntilIdle();
        // Extra steps let a second job, if one were left, produce its duplicate callbacks or
        // requests.
        _fx.Host.Step(30);

        Assert.Equal(["complete:puzzle", "complete:music", "complete:toys"], _calls);
        // Each archive is fetched once: a second job over the same slots would fetch again or tear the first one's transfer.
        foreach (var name in new[] { "puzzle", "music", "toys" })
            Assert.Single(_fx.Requested(), p => p == "/" + UpdateFixture.Root + name + ".zip");
        Assert.Equal("", background.getNowDownloadingApp());
    }
}
