/*
 * Exercises both directions of OtherThread: actions handed to the main thread, which run when a
 * frame is stepped, and jobs sent to worker threads under a cap on slots. The main-thread tests
 * step a headless world by hand and compare the order gathered in _ran. The cap tests step no
 * frames; they use real threads and time-bounded waits. The slot count is static and outlives a
 * test's world, so those tests see it back at zero before they end.
 */
using Engine.Core;

namespace Shell.Tests.Download;

public sealed class OtherThreadTests : IDisposable
{
    readonly HostFixture _world = new();
    readonly List<string> _ran = [];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Advances the simulated frame clock, so delays pass without real waiting.
    /// </summary>
    void Step(int frames = 1, float seconds = 0.1f) => _world.Host.Step(frames, seconds);

    /// <summary>
    /// The thread check comes before the entry because the dispatcher logs exceptions instead of
    /// passing them on: an action run on the wrong thread shows up as a name missing from _ran.
    /// </summary>
    Action Record(string name) => () =>
    {
        Assert.True(World.Current.IsMainThread);
        _ran.Add(name);
    };

    [Fact]
    public void An_action_queued_from_a_worker_runs_on_the_main_thread_at_the_next_frame()
    {
        // The dispatcher has to exist before the worker queues, since a worker cannot create it.
        OtherThread.Initialize();
        OnWorker(() => OtherThread.QueueOnMainThread(Record("from worker")));
        Assert.Empty(_ran);

        Step();

        Assert.Equal(["from worker"], _ran);
    }

    /// <summary>
    /// A frame runs only what was queued before its batch began, so an action that queues itself
    /// again runs once per frame and cannot trap the frame in a loop.
    /// </summary>
    [Fact]
    public void An_action_queued_by_a_running_action_waits_for_the_frame_after()
    {
        OtherThread.QueueOnMainThread(() =>
        {
            _ran.Add("outer");
            OtherThread.QueueOnMainThread(Record("inner"));
        });

        Step();
        Assert.Equal(["outer"], _ran);
        Step();
        Assert.Equal(["outer", "inner"], _ran);
    }

    [Fact]
    public void Delayed_actions_wait_for_the_frame_clock_and_come_after_the_immediate_ones()
    {
        OtherThread.QueueOnMainThread(Record("half a second"), 0.5f);
        OtherThread.QueueOnMainThread(Record("in the past"), -1f);
        // Queued last but expected first: immediate actions run before delayed ones, even before
        // one whose due time has already passed.
        OtherThread.QueueOnMainThread(Record("immediate"));

        Step();
        Assert.Equal(["immediate", "in the past"], _ran);

        Step(3);
        Assert.DoesNotContain("half a second", _ran);
        // Four frames make 0.4 s, so the action is not due yet. Two more reach 0.6 s; 0.1 is
        // inexact in binary, so five frames might fall just short of 0.5.
        Step(2);
        Assert.Equal("half a second", _ran[^1]);
    }

    [Fact]
    public void A_delayed_action_due_exactly_at_a_frames_clock_runs_in_that_frame()
    {
        // Quarter seconds are exact in binary, so the due time and the frame clock meet exactly.
        OtherThread.Initialize();
        Step(1, 0.25f);
        OtherThread.QueueOnMainThread(Record("due now"), 0.5f);

        // After this frame 0.25 s remain, and after the next exactly 0; a due time equal to the
        // clock counts as due.
        Step(1, 0.25f);
        Assert.Empty(_ran);
        Step(1, 0.25f);
        Assert.Equal(["due now"], _ran);
    }

    [Fact]
    public void Delayed_actions_due_in_the_same_frame_run_in_the_order_they_were_queued()
    {
        OtherThread.QueueOnMainThread(Record("later due"), 0.3f);
        OtherThread.QueueOnMainThread(Record("earlier due"), 0.1f);

        // One long frame makes both due together, so the queue order decides and not the 0.1 s
        // against 0.3 s.
        Step(1, 1f);

        Assert.Equal(["later due", "earlier due"], _ran);
    }

    [Fact]
    public void A_throwing_main_thread_action_does_not_drop_the_rest_of_its_batch()
    {
        using var log = new LogCapture();
        OtherThread.QueueOnMainThread(() => throw new InvalidOperationException("boom"));
        OtherThread.QueueOnMainThread(Record("second"));
        // The negative delay makes it due at once, so the same frame covers the immediate and the
        // delayed batch.
        OtherThread.QueueOnMainThread(Record("delayed"), -1f);

        Step();

        Assert.Equal(["second", "delayed"], _ran);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void The_dispatcher_lives_on_its_own_object_that_survives_scene_changes()
    {
        var dispatcher = OtherThread.currentThread;
        Assert.NotNull(dispatcher);
        Assert.Equal("OtherThread", dispatcher.SceneObject.Name);
        Assert.Same(dispatcher, OtherThread.currentThread);

        World.Current.Scenes.Register("next", () => { });
        World.Current.Scenes.LoadNow("next");

        Assert.Same(dispatcher, OtherThread.currentThread);
        OnWorker(() => OtherThread.QueueOnMainThread(Record("after the change")));
        Step();
        Assert.Equal(["after the change"], _ran);

        // A dispatcher a scene brings along takes over.
        var brought = new SceneObject("from the scene").AddComponent<OtherThread>();
        Assert.Same(brought, OtherThread.currentThread);
    }

    [Fact]
    public void A_worker_asking_first_creates_no_dispatcher()
    {
        OtherThread? seen = null;
        OnWorker(() => seen = OtherThread.currentThread);

        Assert.Null(seen);
        Assert.Null(SceneObject.Find("OtherThread"));
        // The same call on the main thread does create it, so the null above came from the calling
        // thread.
        Assert.NotNull(OtherThread.currentThread);
    }

    [Fact]
    public void A_ninth_job_starts_only_after_one_of_eight_running_ones_has_ended()
    {
        using var gate = new SemaphoreSlim(0);
        var finished = 0;
        // Each job blocks on the gate, which keeps all slots taken until the test releases
        // permits.
        for (var i = 0; i < OtherThread.maxThreads; i++)
            OtherThread.RunAsync(() =>
            {
                gate.Wait();
                Interlocked.Increment(ref finished);
            });

        var finishedWhenNinthStarted = -1;
        // RunAsync blocks its caller while no slot is free, so the ninth call needs its own
        // thread; made here, it would hang before the gate is released.
        var ninth = new Thread(() =>
        {
            OtherThread.RunAsync(() => { });
            finishedWhenNinthStarted = Volatile.Read(ref finished);
        });
        ninth.Start();
        // One permit lets just one job end. It raises finished before giving up its slot, so the
        // ninth must read at least 1.
        gate.Release();

        Assert.True(ninth.Join(TimeSpan.FromSeconds(30)));
        Assert.True(finishedWhenNinthStarted >= 1);
        // Seven jobs still wait; the surplus permit does no harm.
        gate.Release(OtherThread.maxThreads);
        Assert.True(SpinWait.SpinUntil(() => OtherThread.numThreads == 0, TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void Many_jobs_never_run_more_than_the_cap_at_once_and_throwing_ones_release_their_slot()
    {
        var running = 0;
        var most = 0;
        var done = 0;
        const int jobs = 64;
        for (var i = 0; i < jobs; i++)
        {
            // Indexes 0, 3, up to 63 throw, 22 jobs in all. That is well above the cap, so slots
            // lost to exceptions would soon block the loop.
            var throws = i % 3 == 0;
            OtherThread.RunAsync(() =>
            {
                var now = Interlocked.Increment(ref running);
                InterlockedMax(ref most, now);
                Thread.SpinWait(20_000);
                Interlocked.Decrement(ref running);
                Interlocked.Increment(ref done);
                if (throws) throw new InvalidOperationException("worker failure");
            });
        }

        // A job raises done while it still holds its slot, so the slot count has to be awaited as
        // well.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref done) == jobs && OtherThread.numThreads == 0, TimeSpan.FromSeconds(30)));
        Assert.InRange(most, 1, OtherThread.maxThreads);
    }

    [Fact]
    public void Threads_racing_for_slots_never_hold_more_than_the_cap()
    {
        var holding = 0;
        var most = 0;
        // Tight loops with no pause between the test and the taking: a split check and increment overshoots here.
        var racers = Enumerable.Range(0, 32).Select(_ => new Thread(() =>
        {
            for (var round = 0; round < 2_000; round++)
            {
                while (!OtherThread.TryTakeSlot()) Thread.SpinWait(1);
                // Holding goes up after a slot is taken and down before it is released, so it
                // never exceeds the slots really held, and a value above the cap would be a true
                // overshoot.
                InterlockedMax(ref most, Interlocked.Increment(ref holding));
                Thread.SpinWait(50);
                Interlocked.Decrement(ref holding);
                OtherThread.ReleaseSlot();
            }
        })).ToList();
        racers.ForEach(t => t.Start());

        Assert.All(racers, t => Assert.True(t.Join(TimeSpan.FromSeconds(60))));
        // How many held a slot at once depends on the scheduler; never more than the cap, and more
        // than one, or the threads did not race at all.
        Assert.InRange(most, 2, OtherThread.maxThreads);
        Assert.Equal(0, OtherThread.numThreads);
    }

    /// <summary>
    /// Joins before returning, so the action's effects are visible to the caller. The action must
    /// not throw: an unhandled exception on a plain thread ends the process.
    /// </summary>
    static void OnWorker(Action action)
    {
        var worker = new Thread(() => action());
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// Raises target to value unless it is already as high, retrying when another thread changes it
    /// in between. With target 3 and value 5, a rival write of 4 makes the exchange fail and the
    /// loop try again; a rival 6 ends it.
    /// </summary>
    static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
