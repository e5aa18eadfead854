/*
 * Checks how tasks written as iterators are started, resumed, nested, stopped and ended by errors.
 * A task runs up to its first wait inside StartTask and is then resumed by the host's steps; the
 * helper iterators write down the frame in which that happens. The host is stepped by hand, so
 * each expected frame number can be worked out from the step length. Frames count from 0, and a
 * task started before the first step can resume in frame 0.
 */
using System.Collections;
using Engine.Core;
using Engine.Tasks;

namespace Engine.Tests.Core;

public class FrameTaskTests
{
    sealed class Host : Behaviour { }

    sealed class Flag : FrameAwaitable
    {
        public bool Done;
        public int Polls;
        /// <summary>
        /// The getter counts its own calls, so the test can tell how often the scheduler asks.
        /// </summary>
        public override bool keepWaiting { get { Polls++; return !Done; } }
    }

    /// <summary>
    /// Notes the frame in which the given wait lets go; a null wait means the next frame.
    /// </summary>
    static IEnumerator Wait(object? wait, List<long> resumedAt)
    {
        yield return wait;
        resumedAt.Add(Engine.Time.GameTime.FrameCount);
    }

    // Frames run at 0.1 s each; the task starts during frame 0 (before the first step).
    public static TheoryData<string, Func<object?>, long> Waits => new()
    {
        { "next frame", () => null, 0 },
        { "0.35 game seconds", () => new WaitSeconds(0.35f), 3 },
        { "zero game seconds", () => new WaitSeconds(0f), 0 },
        { "end of frame", () => WaitEndOfFrame.Instance, 0 },
        { "fixed step", () => WaitFixedStep.Instance, 0 },
    };

    /// <summary>
    /// At 0.1 s per frame, game time is 0.1 after frame 0 and 0.4 after frame 3, the first value
    /// past 0.35. A wait of zero seconds still ends in frame 0, and a frame of 0.1 s is long enough
    /// to hold a fixed step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_its_task_in_the_expected_frame(string name, Func<object?> wait, long expectedFrame)
    {
        using var host = new TestHost();
        var b = new SceneObject("h").AddComponent<Host>();
        var resumed = new List<long>();
        // The data holds factories, so the wait is built here, once the host and its clock exist,
        // and not while the test data is gathered.
        b.StartTask(Wait(wait(), resumed));
        host.Step(6, 0.1f);
        // Six frames are run so that a task resumed late or more than once shows up too.
        Assert.True(resumed.Count == 1 && resumed[0] == expectedFrame, $"{name}: resumed at {string.Join(",", resumed)}");
    }

    [Fact]
    public void Real_seconds_ignore_the_time_scale_and_game_seconds_follow_it()
    {
        using var host = new TestHost();
        var b = new SceneObject("h").AddComponent<Host>();
        // The scale is set before the waits are built and stays at one half throughout, so each
        // 0.1 s frame adds 0.05 s of game time.
        host.World.Clock.TimeScale = 0.5f;
        var real = new List<long>();
        var game = new List<long>();
        b.StartTask(Wait(new WaitRealSeconds(0.3f), real));
        b.StartTask(Wait(new WaitSeconds(0.3f), game));
        host.Step(10, 0.1f);
        Assert.Equal([2L], real);   // 0.3 real seconds pass during frame 2
        Assert.Equal([5L], game);   // 0.3 game seconds need 0.6 real seconds
    }

    [Fact]
    public void An_awaitable_is_polled_once_per_frame_until_it_is_done()
    {
        using var host = new TestHost();
        var b = new SceneObject("h").AddComponent<Host>();
        var flag = new Flag();
        var resumed = new List<long>();
        b.StartTask(Wait(flag, resumed));
        host.Step(3);
        // Three steps give three polls, so StartTask itself does not ask. The fourth poll, in
        // frame 3, finds the flag done and resumes the task in that same frame.
        Assert.Equal(3, flag.Polls);
        Assert.Empty(resumed);
        flag.Done = true;
        host.Step();
        Assert.Equal(4, flag.Polls);
        Assert.Equal([3L], resumed);
    }

    /// <summary>
    /// Yields an iterator rather than a started task, so the scheduler runs it as a nested task and
    /// resumes this one when it ends.
    /// </summary>
    static IEnumerator Outer(List<string> journal, Func<IEnumerator> inner)
    {
        journal.Add("outer start");
        yield return inner();
        journal.Add($"outer after inner at {Engine.Time.GameTime.FrameCount}");
    }

    /// <summary>
    /// Waits the given number of frames. Started before the first step, a count of 2 is resumed in
    /// frames 0 and 1 and so ends at 1; a count of 0 ends without waiting.
    /// </summary>
    static IEnumerator Inner(List<string> journal, int frames)
    {
        journal.Add("inner start");
        for (var i = 0; i < frames; i++) yield return null;
        journal.Add($"inner end at {Engine.Time.GameTime.FrameCount}");
    }

    [Fact]
    public void An_outer_task_resumes_in_the_frame_its_inner_task_ends()
    {
        using var host = new TestHost();
        var b = new SceneObject("h").AddComponent<Host>();
        var journal = new List<string>();
        b.StartTask(Outer(journal, () => Inner(journal, 2)));
        host.Step(4);
        Assert.Equal(["outer start", "inner start", "inner end at 1", "outer after inner at 1"], journal);
    }

    [Fact]
    public void An_inner_task_that_ends_at_once_lets_the_outer_go_on_in_the_same_step()
    {
        using var host = new TestHost();
        var b = new SceneObject("h").AddComponent<Host>();
        var journal = new List<string>();
        b.StartTask(Outer(journal, () => Inner(journal, 0)));
        // No step is run: both tasks go from start to end inside StartTask.
        Assert.Equal(["outer start", "inner start", "inner end at 0", "outer after inner at 0"], journal);
    }

    [Fact]
    public void Waiting_on_a_started_task_resumes_when_it_ends()
    {
        using var host = new TestHost();
        var b = new SceneObject("h").AddComponent<Host>();
        var journal = new List<string>();
        // This task is already running when the second one yields its handle, so the wait must not
        // start it again; "inner start" appears once.
        var inner = b.StartTask(Inner(journal, 3));
        IEnumerator WaitForIt() { yield return inner; journal.Add($"waited until {Engine.Time.GameTime.FrameCount}"); }
        b.StartTask(WaitForIt());
        host.Step(5);
        Assert.Equal(["inner start", "inner end at 2", "waited until 2"], journal);
    }

    [Fact]
    public void Stopping_a_task_tree_stops_every_nested_task_but_stopping_the_outer_alone_does_not()
    {
        using var host = new TestHost();
        var b = new SceneObject("h").AddComponent<Host>();
        var alone = new List<string>();
        var tree = new List<string>();
        var t1 = b.StartTask(Outer(alone, () => Inner(alone, 3)));
        var t2 = b.StartTask(Outer(tree, () => Inner(tree, 3)));
        // One step puts both trees in the middle of their inner waits before they are stopped.
        host.Step();
        b.StopTask(t1);
        b.StopTaskTree(t2);
        host.Step(5);
        // Stopping only the outer task leaves its inner one running to frame 2, but nobody is left
        // to write the line after it. Stopping the tree silences both.
        Assert.Equal(["outer start", "inner start", "inner end at 2"], alone);
        Assert.Equal(["outer start", "inner start"], tree);
        Assert.False(t1.IsRunning);
        Assert.Equal(0, host.World.RunningTaskCount);
    }

    [Fact]
    public void Stopping_all_tasks_of_a_behaviour_leaves_other_behaviours_tasks_running()
    {
        using var host = new TestHost();
        var a = new SceneObject("a").AddComponent<Host>();
        var other = new SceneObject("b").AddComponent<Host>();
        var ja = new List<string>();
        var jb = new List<string>();
        a.StartTask(Inner(ja, 2));
        a.StartTask(Inner(ja, 2));
        other.StartTask(Inner(jb, 2));
        // Both tasks of a have run to their first wait by now, so their start lines remain but no
        // end line follows.
        a.StopAllTasks();
        host.Step(3);
        Assert.Equal(["inner start", "inner start"], ja);
        Assert.Equal(["inner start", "inner end at 1"], jb);
    }

    [Fact]
    public void A_task_that_throws_is_logged_with_its_stack_ends_and_the_frame_goes_on()
    {
        using var host = new TestHost();
        var b = new SceneObject("h").AddComponent<Host>();
        // The wait comes first so that the error is thrown while the host steps a frame, not
        // inside StartTask.
        IEnumerator Fails() { yield return null; throw new InvalidOperationException("task broke"); }
        var journal = new List<string>();
        using var log = new LogCapture();

        var failing = b.StartTask(Fails());
        // Started after the failing task, so its end line shows that the error did not cut the
        // frame short for tasks behind it.
        b.StartTask(Inner(journal, 2));
        host.Step(3);

        Assert.False(failing.IsRunning);
        var entry = Assert.Single(log.Entries, e => e.Level == Engine.App.LogLevel.Error);
        Assert.Contains("task broke", entry.Message);
        Assert.Contains(nameof(Fails), entry.StackTrace);
        Assert.Equal(["inner start", "inner end at 1"], journal);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_tasks_and_an_inactive_object_cannot_start_one()
    {
        using var host = new TestHost();
        var b = new SceneObject("h").AddComponent<Host>();
        var journal = new List<string>();
        var task = b.StartTask(Inner(journal, 2));
        b.SceneObject.SetActive(false);
        host.Step(3);
        Assert.False(task.IsRunning);
        Assert.Equal(["inner start"], journal);
        // Starting on an inactive object still returns a handle, one that is not running, rather
        // than null or an exception.
        Assert.False(b.StartTask(Inner(journal, 1)).IsRunning);
    }
}
