/*
 * Drives the singleton download queue against a local content server whose fault rules decide
 * where a transfer stalls, breaks off or gets an error status. Files publishes numbered files and
 * builds their assets, and Load queues them as one group and returns counters that its callbacks
 * raise later. Callbacks are observed by stepping frames, while bytes and requests move on other
 * threads, so the tests step the world for the former and spin on real time for the latter. A
 * fault must be set before the frames that start the transfers it should hit.
 */
using ContentServer;
using CustomDownloader;
using Engine.Core;
using FaultServer;
using Shell.Store;

namespace Shell.Tests.Download;

public sealed class DownloadQueueTests : DownloadFixture
{
    static DownloadSingleFiles Queue => DownloadSingleFiles.Instance;

    /// <summary>
    /// Publishes count files of size bytes, but queues nothing and creates no local file. The
    /// trailing underscore is part of the local path only, so f0.txt on the server lands as
    /// f0.txt_.
    /// </summary>
    DownloadSingleFiles.Asset[] Files(int count, int size = 2000)
    {
        var assets = new DownloadSingleFiles.Asset[count];
        for (var i = 0; i < count; i++)
        {
            Served.Add($"app/f{i}.txt", size);
            assets[i] = new DownloadSingleFiles.Asset(Served.Url($"app/f{i}.txt"), Target($"app/f{i}.txt_"));
        }
        return assets;
    }

    /// <summary>
    /// Counts rather than flags, so that a callback arriving twice shows up as 2.
    /// </summary>
    sealed class GroupCalls
    {
        public readonly List<float> Progress = [];
        public int Loaded;
        public int Failed;
    }

    /// <summary>
    /// The returned counters stay live: they are normally all zero here and change as the test
    /// steps frames.
    /// </summary>
    static GroupCalls Load(DownloadSingleFiles.Asset[] assets)
    {
        var calls = new GroupCalls();
        Queue.LoadGroup(assets, _ => calls.Loaded++, _ => calls.Failed++, (_, p) => calls.Progress.Add(p));
        return calls;
    }

    [Fact]
    public void A_group_that_all_succeeds_reports_each_step_then_loaded_once()
    {
        var assets = Files(3);
        var calls = Load(assets);

        World.StepUntil(() => calls.Loaded > 0);
        // Extra frames give a wrongly repeated loaded callback the time to show up.
        World.Host.Step(3);

        // Progress is one minus the share of files still open: with three files, 2/3, 1/3 and 0
        // remain. The comparison is exact, so the values are written as the same subtraction; 1f /
        // 3f differs from 1f - 2f / 3f in the last bit.
        Assert.Equal([1f - 2f / 3f, 1f - 1f / 3f, 1f], calls.Progress);
        Assert.Equal((1, 0), (calls.Loaded, calls.Failed));
        for (var i = 0; i < 3; i++)
            Assert.Equal(File.ReadAllBytes(Path.Combine(Served.Root, $"app/f{i}.txt")), File.ReadAllBytes(assets[i].LocalFile));
        Assert.Empty(Queue.RunningItems);
        Assert.Contains("DownloadSingleFiles>> success:" + assets[0].LocalFile, Log.Infos);
    }

    /// <summary>
    /// With four starts per frame the running count goes 4, 8, 10: the third frame finds only two
    /// of the ten slots free. A negative setting behaves like 1.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10, 10 })] // the default
    [InlineData(4, new[] { 4, 8, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10 })]
    [InlineData(-1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10, 10 })] // below 0: the default
    public void Transfers_start_as_many_per_frame_as_the_deployment_allows_and_never_more_than_ten_at_once(int startsPerFrame, int[] runningEachFrame)
    {
        DeploymentSettings.Current = DeploymentSettings.Current with { DownloadStartsPerFrame = startsPerFrame };
        // Stalling before the first byte keeps each started transfer open, so no slot is freed and
        // the count can only rise to its limit.
        Served.Server.SetFault(new FaultRule { Prefix = "/app/", StallAfterBytes = 0 });
        var calls = Load(Files(14));
        var running = new List<int>();

        for (var frame = 0; frame < 13; frame++)
        {
            World.Host.Step();
            running.Add(Queue.RunningItems.Count);
        }

        Assert.Equal(runningEachFrame, running);
        // 14 queued minus 10 running.
        Assert.Equal(4, Queue.PendingAssets.Count);
        Assert.All(Queue.RunningItems, item => Assert.Equal("Item", item.SceneObject.Name));
        Assert.Equal("[DownloadManager]", Queue.SceneObject.Name);
        Assert.Empty(calls.Progress);
    }

    /// <summary>
    /// A setting of 0 lifts the limit on starts, so all 14 files count as running, but the limit of
    /// ten moves to the connections: four running items have sent no request yet.
    /// </summary>
    [Fact]
    public void Without_a_start_limit_every_file_starts_at_once_and_at_most_ten_connect()
    {
        DeploymentSettings.Current = DeploymentSettings.Current with { DownloadStartsPerFrame = 0 };
        Served.Server.SetFault(new FaultRule { Prefix = "/app/", StallAfterBytes = 0 });
        var calls = Load(Files(14));

        World.Host.Step(3);

        Assert.Equal(14, Queue.RunningItems.Count);
        Assert.Empty(Queue.PendingAssets);
        // Requests reach the server on other threads, so this waits in real time instead of
        // stepping frames.
        Assert.True(SpinWait.SpinUntil(() => Served.Server.Requests.Count == 10, TimeSpan.FromSeconds(30)));
        // The four others wait for a connection: none of them may reach the server meanwhile.
        Thread.Sleep(300);
        World.Host.Step(3);
        Assert.Equal(10, Served.Server.Requests.Count);
        Assert.Empty(calls.Progress);
    }

    [Fact]
    public void Without_a_start_limit_a_freed_connection_takes_the_next_file_before_any_frame()
    {
        DeploymentSettings.Current = DeploymentSettings.Current with { DownloadStartsPerFrame = 0 };
        var assets = Files(40);
        var calls = Load(assets);

        // This single frame moves all 40 files out of the pending list; from here on the
        // connections pass from file to file without the frame loop.
        World.Host.Step();

        // No frame runs here: every file still reaches the server through the ten connections.
        Assert.True(SpinWait.SpinUntil(() => Served.Server.Requests.Count == 40, TimeSpan.FromSeconds(30)));
        // The transfers needed no frames, but the group's callbacks do.
        World.StepUntil(() => calls.Loaded > 0);
        Assert.Equal(0, calls.Failed);
        Assert.Equal(40, calls.Progress.Count);
        foreach (var (asset, i) in assets.Select((a, i) => (a, i)))
            Assert.Equal(File.ReadAllBytes(Path.Combine(Served.Root, $"app/f{i}.txt")), File.ReadAllBytes(asset.LocalFile));
    }

    /// <summary>
    /// The accepted range is 1 to 10: 0 is raised to 1, 50 is lowered to 10, and 4 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(50, 10)]
    [InlineData(4, 4)]
    public void The_most_transfers_at_once_is_clamped_when_the_queue_is_created(int set, int used)
    {
        var holder = new SceneObject("placed queue");
        // While the holder is inactive the component does not wake up, so the field can be set
        // before the queue reads and clamps it on activation. Adding it to an active object would
        // clamp the default value instead.
        holder.SetActive(false);
        var queue = holder.AddComponent<DownloadSingleFiles>();
        queue.maxLoadingCount = set;
        holder.SetActive(true);
        Served.Server.SetFault(new FaultRule { Prefix = "/app/", StallAfterBytes = 0 });
        Load(Files(12));

        // At one start per frame, 15 frames are more than enough to fill even ten slots, and the
        // 12 files outnumber the slots in each case.
        World.Host.Step(15);

        Assert.Same(queue, DownloadSingleFiles.Instance);
        Assert.Equal(used, queue.maxLoadingCount);
        Assert.Equal(used, queue.RunningItems.Count);
    }

    [Fact]
    public void A_second_queue_destroys_its_own_object()
    {
        // Reading Queue first makes it the established instance, so the component added next is
        // the duplicate.
        var first = Queue;
        var second = new SceneObject("duplicate").AddComponent<DownloadSingleFiles>();

        Assert.False(second.IsAlive);
        Assert.Same(first, DownloadSingleFiles.Instance);
    }

    [Fact]
    public void A_group_whose_last_file_fails_reports_the_failure_once_and_the_failed_item_keeps_its_slot()
    {
        var assets = Files(4);
        Served.Server.SetFault(new FaultRule { Prefix = "/app/f2.txt", Status = 404 });
        // One slot makes the files run strictly in queue order, so the failing f2 is surely the
        // last of its group to end.
        Queue.maxLoadingCount = 1;
        var calls = Load(assets[..3]);
        Queue.LoadAsset(assets[3]);

        World.StepUntil(() => calls.Failed == 1);
        World.Host.Step(5);

        Assert.Equal(0, calls.Loaded);
        // Two of three files succeeded, so progress stops at 2/3; the failure adds no step.
        Assert.Equal([1f - 2f / 3f, 1f - 1f / 3f], calls.Progress);
        Assert.Contains("DownloadSingleFiles>> error:" + assets[2].LocalFile + " (status 404)", Log.Errors);
        Assert.False(File.Exists(assets[2].LocalFile));
        // The failed item still fills the only slot, which is why the fourth asset, outside the
        // group, stays pending even after the extra frames. A caller has to stop the failed asset
        // or dispose the queue to go on.
        Assert.Same(assets[2], Assert.Single(Queue.RunningItems).asset);
        Assert.Same(assets[3], Assert.Single(Queue.PendingAssets));
    }

    /// <summary>
    /// Pairs each fault with the start of the cause text expected in the log. The last text is left
    /// open because the HTTP library words the rest of that message.
    /// </summary>
    public static TheoryData<FaultRule, string> FailureCauses => new()
    {
        { new FaultRule { Prefix = "/app/", Status = 500 }, "(status 500)" },
        { new FaultRule { Prefix = "/app/", StallAfterBytes = 500 }, "(no data for 1 s)" },
        { new FaultRule { Prefix = "/app/", DropAfterBytes = 1000 }, "(The response ended prematurely" },
    };

    [Theory]
    [MemberData(nameof(FailureCauses))]
    public void A_failed_file_logs_its_cause_on_its_error_line(FaultRule fault, string cause)
    {
        // The file is far larger than the 500 and 1000 byte marks, so those faults strike in the
        // middle of the body.
        var asset = Files(1, size: 300_000)[0];
        Served.Server.SetFault(fault);
        // Shortens the stall limit to the one second that the expected text "no data for 1 s"
        // names.
        Queue.stallSeconds = 1f;
        var calls = Load([asset]);

        World.StepUntil(() => calls.Failed == 1);

        Assert.Contains(Log.Errors, line => line.StartsWith("DownloadSingleFiles>> error:" + asset.LocalFile + " " + cause, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_cannot_be_written_logs_why_on_its_error_line()
    {
        var asset = Files(1)[0];
        // A file where the target's folder should be.
        Directory.CreateDirectory(Target(""));
        // The asset needs "app" as a folder; a plain file of that name makes creating it fail,
        // after a download that is itself fine.
        File.WriteAllText(Target("app"), "not a folder");
        var calls = Load([asset]);

        World.StepUntil(() => calls.Failed == 1);

        var line = Assert.Single(Log.Errors, l => l.StartsWith("DownloadSingleFiles>> error:" + asset.LocalFile, StringComparison.Ordinal));
        // Only the fixed part is compared, since the reason after it comes from the operating
        // system.
        Assert.StartsWith("DownloadSingleFiles>> error:" + asset.LocalFile + " (not written: ", line);
    }

    /// <summary>
    /// A failure lowers the count of open files without reporting progress. When f0 fails first, 2
    /// remain; f1 then reports 1 - 1/3, and f2 reports 1 and, as the success that leaves none open,
    /// triggers loaded. Failed and loaded can therefore both arrive for one group.
    /// </summary>
    [Fact]
    public void A_group_whose_failure_is_followed_by_the_other_successes_still_reports_loaded()
    {
        var assets = Files(3);
        Served.Server.SetFault(new FaultRule { Prefix = "/app/f0.txt", Status = 500 });
        var calls = Load(assets);

        World.StepUntil(() => calls.Loaded == 1);

        Assert.Equal(1, calls.Failed);
        Assert.Equal([1f - 1f / 3f, 1f], calls.Progress);
        World.Host.Step(3);
        Assert.Equal((1, 1), (calls.Loaded, calls.Failed));
    }

    [Fact]
    public void A_group_with_two_failures_reports_only_the_first()
    {
        var assets = Files(4);
        Served.Server.SetFault(new FaultRule { Prefix = "/app/f1.txt", Status = 404 });
        Served.Server.SetFault(new FaultRule { Prefix = "/app/f2.txt", Status = 500 });
        var calls = Load(assets);

        // Both of this group's failures are in (the log also hears transfers other tests left running).
        World.StepUntil(() => Log.Errors.Count(l => l.Contains(">> error:" + assets[1].LocalFile + " ", StringComparison.Ordinal)
            || l.Contains(">> error:" + assets[2].LocalFile + " ", StringComparison.Ordinal)) == 2 && Queue.PendingAssets.Count == 0);
        // Leaves room for a second failure callback, which would raise the count to 2.
        World.Host.Step(5);

        // Whether onLoaded follows depends on which file ends last; the failure is reported once either way.
        Assert.Equal(1, calls.Failed);
    }

    /// <summary>
    /// Twelve files exceed the ten slots, so the last two can start only if a throwing callback
    /// still gives its slot back. This differs from a failed download, which keeps its slot.
    /// </summary>
    [Fact]
    public void Completion_callbacks_that_throw_free_their_slots_and_every_file_still_starts()
    {
        var assets = Files(12);
        var completed = 0;
        foreach (var asset in assets)
        {
            asset.onComplete = _ =>
            {
                // Counted before the throw, or the wait below would never see twelve.
                completed++;
                throw new InvalidOperationException("a caller's handler broke");
            };
            Queue.LoadAsset(asset);
        }

        World.StepUntil(() => completed == 12 && Queue.RunningItems.Count == 0);

        Assert.All(assets, a => Assert.True(File.Exists(a.LocalFile)));
        // The exception ends up in the log and does not escape into the frame loop.
        Assert.Contains(Log.Errors, l => l.Contains("onComplete of " + assets[0].LocalFile + " failed: InvalidOperationException", StringComparison.Ordinal));
    }

    /// <summary>
    /// Loaded is not called for an empty array either, so code that continues from that callback
    /// must handle the empty case itself.
    /// </summary>
    [Fact]
    public void An_empty_group_queues_nothing_and_calls_nothing()
    {
        var calls = Load([]);

        World.Host.Step(5);

        Assert.Equal((0, 0, 0), (calls.Loaded, calls.Failed, calls.Progress.Count));
        Assert.Empty(Queue.PendingAssets);
    }

    [Fact]
    public void Stopping_an_asset_drops_every_pending_copy_and_the_first_running_one_without_callbacks()
    {
        Served.Server.SetFault(new FaultRule { Prefix = "/app/", StallAfterBytes = 0 });
        var asset = Files(1)[0];
        var calls = 0;
        asset.onComplete = _ => calls++;
        asset.onError = () => calls++;
        Queue.maxLoadingCount = 2;
        // The same asset is queued four times and is not merged: two copies take the slots and two
        // wait.
        for (var i = 0; i < 4; i++) Queue.LoadAsset(asset);
        World.Host.Step(3);
        Assert.Equal((2, 2), (Queue.RunningItems.Count, Queue.PendingAssets.Count));

        Queue.StopLoadAsset(asset);

        Assert.Single(Queue.RunningItems);
        Assert.Empty(Queue.PendingAssets);
        // Running items are children of the manager's object, so one child left means that the
        // stopped item's object is gone too.
        Assert.Single(Engine.Core.World.Current.Scenes.Kept.Roots.Single(r => r.Name == "[DownloadManager]").Transform.Children);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void DisposeAll_stops_everything_without_callbacks_and_the_next_frame_forgets_the_items()
    {
        Served.Server.SetFault(new FaultRule { Prefix = "/app/", StallAfterBytes = 0 });
        var calls = Load(Files(5));
        World.Host.Step(3);

        Queue.DisposeAll();
        World.Host.Step();
        Assert.Empty(Queue.PendingAssets);
        Assert.Empty(Queue.Transform.Children);
        // The pending list and the child objects are checked after one frame, the running list
        // only after this second one.
        World.Host.Step();

        Assert.Empty(Queue.RunningItems);
        // The server notices the broken connections on its own threads, so the aborts are awaited
        // in real time.
        Assert.True(SpinWait.SpinUntil(() => Served.Server.Requests.All(r => r.State == RequestState.Aborted), TimeSpan.FromSeconds(30)));
        Assert.Equal((0, 0, 0), (calls.Loaded, calls.Failed, calls.Progress.Count));
    }

    [Fact]
    public void DisposeAll_from_a_callback_silences_items_that_finish_in_the_same_frame()
    {
        using var server = new FaultServerHost(path => new byte[500]);
        server.Start();
        // Holding before anything is queued ensures that no answer slips out early; the test
        // depends on all three ending between two frames.
        server.Hold();
        var called = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop's variable is shared by the lambdas made in it; without this copy each
            // callback would record the final value 3.
            var index = i;
            var asset = new DownloadSingleFiles.Asset(server.Url($"f{i}.txt"), Target($"f{i}.txt_"));
            asset.onComplete = _ =>
            {
                called.Add(index);
                Queue.DisposeAll();
            };
            // Errors are recorded in the same list, so an error callback after DisposeAll would
            // also break the single-entry check.
            asset.onError = () => called.Add(-1);
            Queue.LoadAsset(asset);
        }
        World.Host.Step(3);
        Assert.True(SpinWait.SpinUntil(() => server.Requests.Count(r => r.State == AnswerState.Holding) == 3, TimeSpan.FromSeconds(30)));

        // All three answers arrive before the next frame, so that frame hands all three back.
        server.Release();
        // No frame is stepped while waiting, so the ended transfers pile up and the next frame
        // finds all three.
        Assert.True(SpinWait.SpinUntil(() => Queue.RunningItems.Count == 3 && Queue.RunningItems.All(i => i.TransferEnded), TimeSpan.FromSeconds(30)));
        World.Host.Step(3);

        // Which file comes first is left open; what counts is that its DisposeAll silenced the
        // other two.
        Assert.Single(called);
        Assert.Empty(Queue.RunningItems);
    }

    [Fact]
    public void A_file_already_at_the_path_is_left_untouched_and_counts_as_success()
    {
        var asset = Files(1)[0];
        Directory.CreateDirectory(Path.GetDirectoryName(asset.LocalFile)!);
        // The text differs from the served content, so a download written over it would be
        // noticed.
        File.WriteAllText(asset.LocalFile, "kept");
        var calls = Load([asset]);

        World.StepUntil(() => calls.Loaded == 1);

        Assert.Equal("kept", File.ReadAllText(asset.LocalFile));
    }

    [Theory]
    [MemberData(nameof(CutFaults))]
    public void A_cut_transfer_leaves_nothing_under_the_staged_name(FaultRule fault)
    {
        var asset = Files(1, size: 300_000)[0];
        Served.Server.SetFault(fault);
        var calls = Load([asset]);

        World.StepUntil(() => calls.Failed == 1);

        Assert.False(File.Exists(asset.LocalFile));
        // Checks the temporary name as well: bytes are written to ".partial" first, and a failed
        // transfer has to remove that file.
        Assert.False(File.Exists(asset.LocalFile + ".partial"));
    }

    /// <summary>
    /// One transfer breaks off after 100,000 of 300,000 bytes; the other announces one byte more
    /// than the body has, so even a complete body counts as cut.
    /// </summary>
    public static TheoryData<FaultRule> CutFaults => new()
    {
        new FaultRule { Prefix = "/app/", DropAfterBytes = 100_000 },
        new FaultRule { Prefix = "/app/", ContentLengthExcess = 1 },
    };

    [Fact]
    public void A_leftover_temporary_file_is_replaced_by_the_next_write()
    {
        var asset = Files(1)[0];
        Directory.CreateDirectory(Path.GetDirectoryName(asset.LocalFile)!);
        File.WriteAllText(asset.LocalFile + ".partial", "torn bytes of a killed process");
        var calls = Load([asset]);

        World.StepUntil(() => calls.Loaded == 1);

        // Equality with the served bytes shows that the old partial content was neither kept nor
        // appended to.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Served.Root, "app/f0.txt")), File.ReadAllBytes(asset.LocalFile));
        Assert.False(File.Exists(asset.LocalFile + ".partial"));
    }

    [Fact]
    public void A_stalled_transfer_fails_after_the_queues_stall_time()
    {
        // Only 500 of the 2000 bytes arrive and the connection stays open, so the stall limit is
        // what has to end the transfer.
        Served.Server.SetFault(new FaultRule { Prefix = "/app/", StallAfterBytes = 500 });
        Queue.stallSeconds = 1f;
        var calls = Load(Files(1));

        World.StepUntil(() => calls.Failed == 1);
    }

    [Fact]
    public void The_game_code_queue_works_the_same_under_its_own_log_prefix()
    {
        Served.Add("app/one.txt", 1000);
        var asset = new DownloadOneFile.Asset(Served.Url("app/one.txt"), Target("one.txt"));
        var loaded = 0;
        // The failure and progress callbacks are null, so this also covers a caller that listens
        // for success alone.
        DownloadOneFile.Instance.LoadGroup([asset], onLoadSuccessed: _ => loaded++, onLoadFailed: null, onProgress: null);

        World.StepUntil(() => loaded == 1);

        Assert.Contains("DownloadOneFile>> success:" + asset.LocalFile, Log.Infos);
        Assert.Equal("[DownloadManager]", DownloadOneFile.Instance.SceneObject.Name);
        Assert.True(File.Exists(asset.LocalFile));
    }
}
