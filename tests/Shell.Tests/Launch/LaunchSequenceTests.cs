/*
 * Steers launches through the files published, server faults that hold replies back, and a clock
 * that moves only on request. A test usually starts the page, steps frames until the server's
 * request log shows how far the update has come, then advances the clock or calls a captured
 * callback, and reads the result from the journal. Because frames do not move the clock,
 * time_spent in an expected string is exactly the number of seconds the test added. Later tests
 * check what the page sets at its start: touch, scaling, progress text and stored keys.
 */
using ContentServer;
using Engine.App;
using Engine.Core;
using Shell.Launch;
using Shell.Store;
using Shell.Tests.Update;
using Shell.Update;

namespace Shell.Tests.Launch;

/// <summary>
/// The launch page's state machine headless, against a content server on 127.0.0.1: each way the
/// update phase can end gives one launch and its exact "resource_loading_finish" parameters.
/// </summary>
public sealed class LaunchSequenceTests : IDisposable
{
    /// <summary>
    /// Has no leading slash, while the request log and the fault prefixes do, so its users put one
    /// in front.
    /// </summary>
    const string ListPath = UpdateFixture.Root + "mainapp.txt";

    /// <summary>
    /// Not readonly, because Renew swaps it for a fixture with another time-out.
    /// </summary>
    LaunchFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The time-out is written into config.json when a fixture is built, so a new value needs a new
    /// fixture. The old one must be disposed first: its Dispose sets the static launch clock back
    /// to system time and would undo the new fixture's clock.
    /// </summary>
    void Renew(int timeOut)
    {
        _fx.Dispose();
        _fx = new LaunchFixture(timeOut);
    }

    /// <summary>
    /// Compares the whole path, so file and archive requests are not counted; the number tells how
    /// many passes of the update read the list.
    /// </summary>
    int ListRequests() => _fx.Update.Requested().Count(p => p == "/" + ListPath);

    public enum Ending { NothingToUpdate, FilesInstalledThenSecondPass, Failure, TimeOut }

    /// <summary>
    /// The list is fetched 0 times when no server answers the probe, once when it matches or hangs,
    /// and twice when installed files lead to a second pass that then finds nothing new.
    /// </summary>
    [Theory]
    [InlineData(Ending.NothingToUpdate, 1, "unzip=success,time_spent=0,api_network_status=available,mainapptxt=success,need_update=no")]
    [InlineData(Ending.FilesInstalledThenSecondPass, 2, "unzip=success,time_spent=0,api_network_status=available,mainapptxt=success,need_update=yes,update_status=success")]
    [InlineData(Ending.Failure, 0, "unzip=success,time_spent=0,api_network_status=available,mainapptxt=failed")]
    [InlineData(Ending.TimeOut, 1, "unzip=success,time_spent=10,api_network_status=available,mainapptxt=timeout")]
    public void Every_ending_of_the_update_gives_one_launch_with_its_parameters(Ending ending, int listFetches, string parameters)
    {
        _fx.ShipMainApp();
        switch (ending)
        {
            case Ending.NothingToUpdate: _fx.Update.Publish("mainapp", LaunchFixture.ShippedFiles, withPackage: true); break;
            case Ending.FilesInstalledThenSecondPass: _fx.Update.Publish("mainapp", UpdateFixture.Files("mainapp", 2), withPackage: true); break;
            case Ending.Failure: break; // nothing published: no server answers the probe
            case Ending.TimeOut:
                _fx.Update.Publish("mainapp", LaunchFixture.ShippedFiles, withPackage: true);
                _fx.Update.Served.Server.SetFault(new FaultRule { Prefix = "/" + ListPath, DelayMs = 60_000 });
                break;
        }
        _fx.Start();
        if (ending == Ending.TimeOut)
        {
            // The time-out is to strike an update in progress, so the clock waits until the list
            // has been asked for. The 10 seconds equal the fixture's default time-out and appear
            // as time_spent=10.
            _fx.StepUntil(() => ListRequests() == 1);
            _fx.Clock.Advance(TimeSpan.FromSeconds(10));
        }

        Assert.Equal("resource_loading_finish(" + parameters + ")", _fx.StepToLaunch());
        // Later expiries and frames start nothing more.
        _fx.Clock.Advance(TimeSpan.FromSeconds(30));
        _fx.Update.Host.Step(300);
        Assert.Single(_fx.Events("resource_loading_finish"));
        Assert.Equal(listFetches, ListRequests());
        Assert.True(_fx.Manager!.LaunchStarted);
        string[] launchEvents = ["unzip_finish", "resource_loading_finish", "home_loading_finish"];
        // Cuts each event at its parenthesis, so "unzip_finish(time_spent=0)" becomes
        // "unzip_finish", and keeps these three names. The comparison then covers their order and
        // that none occurs twice.
        Assert.Equal(launchEvents, _fx.Journal.Select(e => e[..e.IndexOf('(')]).Where(launchEvents.Contains));
    }

    public enum SameFrame { ResultThenTimeOut, TimeOutThenResult }

    // A result then the time-out: the later bar change cancels the earlier one with its end action.
    [Theory]
    [InlineData(SameFrame.ResultThenTimeOut, true, "unzip=success,time_spent=10,api_network_status=available,mainapptxt=timeout")]
    // Once the time-out fired, a late result of the update moves the launch no more.
    [InlineData(SameFrame.TimeOutThenResult, true, "unzip=success,time_spent=0,api_network_status=available,mainapptxt=timeout")]
    public void An_update_result_and_the_time_out_arriving_together_start_one_launch(SameFrame order, bool timeOutWorkRan, string parameters)
    {
        _fx.ShipMainApp();
        _fx.Update.Publish("mainapp", LaunchFixture.ShippedFiles, withPackage: true);
        // The real list reply is held back, so the one result in play is the callback the test
        // calls itself.
        _fx.Update.Served.Server.SetFault(new FaultRule { Prefix = "/" + ListPath, DelayMs = 60_000 });
        using var log = new LogCapture();
        var manager = _fx.Start();
        _fx.StepUntil(() => ListRequests() == 1);
        // Taken before the time-out, which clears the controller's callbacks; calling the kept
        // delegate plays a result that arrives late.
        var onNoUpdate = AppUpdateAndDownloader.Instance.OnNoUpdate!;

        if (order == SameFrame.ResultThenTimeOut)
        {
            onNoUpdate();
            _fx.Clock.Advance(TimeSpan.FromSeconds(10)); // the expiry is handed to the main thread for the next frame
        }
        else
        {
            // Called directly, without moving the clock, which is why this order reports a
            // time-out with time_spent=0 while the other reports 10.
            manager.TimerUp();
            onNoUpdate();
        }

        Assert.Equal("resource_loading_finish(" + parameters + ")", _fx.StepToLaunch());
        _fx.Update.Host.Step(120);
        Assert.Single(_fx.Events("resource_loading_finish"));
        // This log line serves as the sign that the time-out's work ran; both orders expect it.
        Assert.Equal(timeOutWorkRan, log.Infos.Contains("^^^DelayShow1-5:"));
    }

    /// <summary>
    /// The slash after mainapp limits the count to files inside the folder and leaves out
    /// mainapp.txt and mainapp.zip.
    /// </summary>
    int FileRequests() => _fx.Update.Requested().Count(p => p.StartsWith("/" + UpdateFixture.Root + "mainapp/", StringComparison.Ordinal));

    // The update keeps reporting progress after the time-out (files served late, one after another):
    // the launch goes on at once, the update ends, and the controller's callbacks are the launch's no more.
    [Fact]
    public void The_time_out_ends_the_update_however_often_it_reports_progress()
    {
        _fx.ShipMainApp();
        _fx.Update.Publish("mainapp", UpdateFixture.Files("mainapp", 60), withPackage: true);
        // Sixty files at 20 ms each, one after another, take at least 1.2 seconds, so the time-out
        // finds the transfer unfinished.
        _fx.Update.Served.Server.SetFault(new FaultRule { Prefix = "/" + UpdateFixture.Root + "mainapp/", DelayMs = 20 });
        var manager = _fx.Start();
        _fx.StepUntil(() => FileRequests() >= 1);
        var controller = AppUpdateAndDownloader.Instance;
        // Kept so that the launch's own handler can still be called after it has been taken off
        // the controller.
        var launchProgress = controller.OnProgress!;

        _fx.Clock.Advance(TimeSpan.FromSeconds(10));
        // Every frame brings a report, as from a transfer that moves each frame.
        _fx.StepUntil(() =>
        {
            // This call does nothing once the controller's callback is null; the next one keeps
            // reaching the launch's handler regardless. The launch must start within 120 frames in
            // spite of both.
            controller.OnProgress?.Invoke(0.5f);
            launchProgress(0.5f);
            return manager.LaunchStarted;
        }, maxFrames: 120);

        // The list had been read and files were on their way, so the time-out is booked under
        // update_status and not under mainapptxt.
        Assert.Equal("resource_loading_finish(unzip=success,time_spent=10,api_network_status=available,mainapptxt=success,need_update=yes,update_status=timeout)", _fx.StepToLaunch());
        Assert.Null(controller.OnProgress);
        Assert.Null(controller.OnComplete);
        Assert.Null(controller.OnNoUpdate);
        Assert.Null(controller.OnFail);
        var requested = FileRequests();
        // At least one file but not all sixty were asked for, so the update was cut off midway;
        // the unchanged count after 120 more frames shows that it stays ended.
        Assert.InRange(requested, 1, 59);
        _fx.Update.Host.Step(120);
        Assert.Equal(requested, FileRequests());
    }

    // Callbacks someone else set after the time-out stay theirs.
    [Fact]
    public void After_the_time_out_callbacks_set_by_others_are_left_alone()
    {
        _fx.ShipMainApp();
        _fx.Update.Publish("mainapp", LaunchFixture.ShippedFiles, withPackage: true);
        _fx.Update.Served.Server.SetFault(new FaultRule { Prefix = "/" + ListPath, DelayMs = 60_000 });
        var manager = _fx.Start();
        _fx.StepUntil(() => ListRequests() == 1);
        var controller = AppUpdateAndDownloader.Instance;
        var launchNoUpdate = controller.OnNoUpdate!;
        // A delegate of the test's own, so that Assert.Same can tell it from anything the launch
        // sets.
        Action<string> installerFail = _ => { };
        controller.OnFail = installerFail;

        manager.TimerUp();
        // A late result is a second chance for the launch to clear callbacks, so it too must leave
        // the foreign one in place.
        launchNoUpdate();

        Assert.Same(installerFail, controller.OnFail);
        Assert.Null(controller.OnNoUpdate);
        _fx.StepToLaunch();
    }

    [Fact]
    public void The_launch_page_turns_multi_touch_off()
    {
        _fx.ShipMainApp();
        // Checked before the start, so that the false afterwards is known to come from the page.
        Assert.True(Engine.Input.InputSystem.MultiTouchEnabled);
        _fx.Start();
        Assert.False(Engine.Input.InputSystem.MultiTouchEnabled);
    }

    [Theory]
    [InlineData(0.5f, "50%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    public void The_percentage_follows_the_bar_truncated(float fill, string text)
    {
        _fx.ShipMainApp();
        var manager = _fx.Start();
        manager.SetProgress(fill, 0.1f);
        // Twelve frames of 1/60 second make 0.2 seconds, twice the 0.1 given to the bar, so it has
        // reached its end. A fill of 0.999 is 99.9 percent and must read 99%, not 100%.
        _fx.Update.Host.Step(12, 1f / 60);

        Assert.Equal(text, manager.loadingProgressText!.Text);
    }

    /// <summary>
    /// The ratio is height over width: 1000/2400 is 0.417, 1035/2300 is 0.45, and 1536/2048 is
    /// 0.75, which gets the plain height of 760. The reference width is the screen's own except at
    /// 1080 pixels, where it is 2280.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 2340, 760)]      // ratio 0.4615: the plain reference
    [InlineData(2400, 1000, 2400, 744)]      // ratio below 0.44
    [InlineData(2300, 1035, 2300, 736)]      // ratio from 0.44 to 0.46
    [InlineData(1080, 2340, 2280, 760)]      // narrower than 1680 pixels
    [InlineData(2048, 1536, 2048, 760)]
    public void The_scaler_reference_follows_the_screen_shape(int width, int height, float referenceWidth, float referenceHeight)
    {
        var (oldWidth, oldHeight) = (AppInfo.ScreenWidth, AppInfo.ScreenHeight);
        AppInfo.ScreenWidth = width;
        AppInfo.ScreenHeight = height;
        try
        {
            // The size has to be set before the start, since the reference is read straight after
            // it with no frame in between.
            var manager = _fx.Start();
            Assert.Equal(new System.Numerics.Vector2(referenceWidth, referenceHeight), manager.scaler!.ReferenceResolution);
        }
        finally
        {
            (AppInfo.ScreenWidth, AppInfo.ScreenHeight) = (oldWidth, oldHeight);
        }
    }

    /// <summary>
    /// Using exactly the time-out (2 of 2 seconds, or 0 of 0) still counts as a successful unzip,
    /// yet leaves no time for the update, so the list is reported failed. One second more makes the
    /// unzip itself a timeout, and the report stops there.
    /// </summary>
    [Theory]
    [InlineData(2, 2, "unzip=success,time_spent=2,api_network_status=available,mainapptxt=failed")]
    [InlineData(2, 3, "unzip=timeout,time_spent=3")]
    [InlineData(0, 0, "unzip=success,time_spent=0,api_network_status=available,mainapptxt=failed")]
    public void An_extraction_that_uses_up_the_time_out_skips_the_update(int timeOut, int extractionSeconds, string parameters)
    {
        Renew(timeOut);
        _fx.ShipMainApp();
        _fx.Update.Publish("mainapp", UpdateFixture.Files("mainapp", 2), withPackage: true);
        using var log = new LogCapture();
        _fx.Start();
        // The sub-app extraction starts 0.1 s after the main app's; the wall clock moves in between.
        _fx.StepUntil(() => log.Infos.Contains("======Enter Game========"));
        _fx.Clock.Advance(TimeSpan.FromSeconds(extractionSeconds));

        Assert.Equal("resource_loading_finish(" + parameters + ")", _fx.StepToLaunch());
        Assert.Equal(["unzip_finish(time_spent=" + extractionSeconds + ")"], _fx.Events("unzip_finish"));
        // The server does have newer files, so zero list requests means that the update was
        // skipped, not that it had nothing to fetch.
        Assert.Equal(0, ListRequests());
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("^^^Start Timer", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_network_the_update_is_not_tried_and_the_launch_goes_on()
    {
        _fx.ShipMainApp();
        _fx.Update.Publish("mainapp", UpdateFixture.Files("mainapp", 2), withPackage: true);
        // Must be set before the start to be seen by the launch; the fixture's Dispose sets the
        // static value back.
        AppInfo.Reachability = NetworkReachability.NotReachable;
        var manager = _fx.Start();

        // The report ends at the network status, as no list was asked for; the empty request log
        // shows that not even a probe was sent.
        Assert.Equal("resource_loading_finish(unzip=success,time_spent=0,api_network_status=unavailable)", _fx.StepToLaunch());
        Assert.Empty(_fx.Update.Requested());
        _fx.StepUntil(() => _fx.Events("home_loading_finish").Count == 1);
        Assert.True(SQLiteExtension.SQLite.Instance.GetValue("mainapp", "story_pass", false));
    }

    [Fact]
    public void The_start_resets_and_deletes_the_launch_keys_and_writes_the_start_time()
    {
        var store = SQLiteExtension.SQLite.Instance;
        // All of these get a stale value, but not all are deleted: nextAppSceneName has to survive
        // the start, as checked below.
        foreach (var key in (string[])["need_update", "nextApp", "nextAppBundleName", "nextAppVersion", "EnableRateus", "CancelDownload", "isShowUpgrade", "nextAppSceneName"])
            store.SetValue("mainapp", key, "stale");
        store.SetValue("mainapp", "subapp_click", 5);
        store.SetValue("mainapp", "isFormDeco", true);
        Preferences.SetInt("subapp_click_times", 9);
        _fx.ShipMainApp();
        _fx.Start();
        // Waits for both the written start time and a deleted key, so the checks do not depend on
        // which comes first.
        _fx.StepUntil(() => store.ContainKey("mainapp", "home_loading_start_time") && !store.ContainKey("mainapp", "nextApp"));

        Assert.Equal(_fx.Clock.GetUtcNow().ToUnixTimeMilliseconds(), store.GetValue("mainapp", "home_loading_start_time", 0L));
        foreach (var key in (string[])["nextApp", "nextAppBundleName", "nextAppVersion", "EnableRateus", "CancelDownload", "isShowUpgrade"])
            Assert.False(store.ContainKey("mainapp", key), key);
        Assert.Equal("stale", store.GetValue("mainapp", "nextAppSceneName", ""));
        // The fallback values here differ from the expected ones, so a missing key would fail:
        // these entries are reset to 0 and false, not deleted.
        Assert.Equal(0, store.GetValue("mainapp", "subapp_click", -1));
        Assert.False(store.GetValue("mainapp", "isFormDeco", true));
        Assert.Equal(0, Preferences.GetInt("subapp_click_times", -1));
    }
}
