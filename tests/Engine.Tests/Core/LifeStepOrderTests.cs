/*
 * Checks the order in which a behaviour's life steps run as it is added, enabled, disabled,
 * activated and destroyed. Recorder components write short entries into one static journal, the
 * scenario scripts add "--" marks between their actions, and the tests compare the joined journal
 * with an expected line. The journal outlives a test, so each test empties it before building its
 * host. Further tests cover the phases of one frame, focus changes and a step that throws.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class LifeStepOrderTests
{
    sealed class AddsRecorderOnFirstFrame : Behaviour
    {
        bool _added;
        protected override void OnFrame()
        {
            // OnFrame runs again in the second step; without this guard another recorder would be
            // added then and blur the expected line.
            if (_added) return;
            _added = true;
            Recorder.Journal.Add("-- adding during frame");
            SceneObject.AddComponent<FrameRecorder>();
        }
    }

    /// <summary>
    /// Each row gives a name, a script and the expected journal. In the first, create and enabled
    /// run inside AddComponent, while first waits for the next step and runs once, ahead of the
    /// first frame entry.
    /// </summary>
    public static TheoryData<string, Action<TestHost>, string> Scenarios => new()
    {
        {
            "added to an active object",
            h => { new SceneObject("a").AddComponent<FrameRecorder>(); Recorder.Journal.Add("--"); h.Step(2); },
            "f:create f:enabled -- f:first f:frame f:frame"
        },
        {
            "added to an inactive object, then activated",
            h =>
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                o.AddComponent<FrameRecorder>();
                // A step while the object is inactive writes nothing; create and enabled are put
                // off until SetActive(true) and then run inside that call.
                h.Step();
                Recorder.Journal.Add("--");
                o.SetActive(true);
                Recorder.Journal.Add("--");
                h.Step();
            },
            "-- f:create f:enabled -- f:first f:frame"
        },
        {
            "disabled right after adding, enabled later",
            h =>
            {
                var r = new SceneObject("a").AddComponent<FrameRecorder>();
                // Disabling comes before the first step, so "first" is held back too, until a step
                // finds the component enabled again.
                r.Enabled = false;
                h.Step();
                Recorder.Journal.Add("--");
                r.Enabled = true;
                h.Step();
            },
            "f:create f:enabled f:disabled -- f:enabled f:first f:frame"
        },
        {
            "added during another behaviour's frame step",
            h =>
            {
                // The new recorder is created and enabled in the middle of the frame but gets its
                // first and frame steps only in the next one.
                new SceneObject("a").AddComponent<AddsRecorderOnFirstFrame>();
                h.Step();
                Recorder.Journal.Add("-- next");
                h.Step();
            },
            "-- adding during frame f:create f:enabled -- next f:first f:frame"
        },
        {
            "under an inactive parent",
            h =>
            {
                var parent = new SceneObject("p");
                parent.SetActive(false);
                // The child is active itself, yet its parent's state holds back its components;
                // activating the parent is enough to create them.
                new SceneObject("c", parent.Transform).AddComponent<FrameRecorder>();
                h.Step();
                Recorder.Journal.Add("--");
                parent.SetActive(true);
                h.Step();
            },
            "-- f:create f:enabled f:first f:frame"
        },
        {
            "deactivated and destroyed",
            h =>
            {
                var o = new SceneObject("a");
                o.AddComponent<FrameRecorder>();
                h.Step();
                // Deactivation already writes the disabled entry, so destroying the object
                // afterwards adds only the destroyed one.
                o.SetActive(false);
                Recorder.Journal.Add("--");
                SceneObject.DestroyNow(o);
            },
            "f:create f:enabled f:first f:frame f:disabled -- f:destroyed"
        },
        {
            "never active, destroyed",
            h =>
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                o.AddComponent<FrameRecorder>();
                // A component that was never created gets no destroyed step either, so the journal
                // stays empty.
                SceneObject.DestroyNow(o);
                h.Step();
            },
            ""
        },
        {
            "two components: each is created and enabled before the next",
            h =>
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                // Tags are set while the object is inactive, so that even the create entries carry
                // them. Create and enabled run per component, whereas first and frame each pass
                // over both components in turn.
                o.AddComponent<FrameRecorder>().Tag = "1";
                o.AddComponent<FrameRecorder>().Tag = "2";
                o.SetActive(true);
                h.Step();
            },
            "1:create 1:enabled 2:create 2:enabled 1:first 2:first 1:frame 2:frame"
        },
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Life_steps_run_in_order(string scenario, Action<TestHost> script, string expected)
    {
        Recorder.Journal.Clear();
        using var host = new TestHost();
        script(host);
        // The scenario name and the actual journal go into the message, as the rows share one
        // test.
        Assert.True(expected == string.Join(" ", Recorder.Journal), $"{scenario}: got '{string.Join(" ", Recorder.Journal)}'");
    }

    [Fact]
    public void A_frame_runs_fixed_steps_before_frame_steps_and_late_steps_after()
    {
        Recorder.Journal.Clear();
        using var host = new TestHost();
        new SceneObject("a").AddComponent<Recorder>();
        // Drops the entries from adding the component, so that only the frame itself is compared.
        Recorder.Journal.Clear();
        // A frame of 0.02 s holds exactly one fixed step at 50 per second.
        host.Step(1, 0.02f);
        Assert.Equal("r:first r:fixed r:frame r:late", string.Join(" ", Recorder.Journal));
    }

    [Fact]
    public void Focus_changes_reach_behaviours_that_listen()
    {
        Recorder.Journal.Clear();
        using var host = new TestHost();
        new SceneObject("a").AddComponent<Recorder>();
        host.Step();
        Recorder.Journal.Clear();
        // Focus changes are delivered inside SetFocus, with no frame step between the call and the
        // check.
        host.World.SetFocus(false);
        host.World.SetFocus(true);
        Assert.Equal("r:blur r:focus", string.Join(" ", Recorder.Journal));
    }

    [Fact]
    public void A_throwing_step_is_logged_and_other_behaviours_still_run()
    {
        Recorder.Journal.Clear();
        using var host = new TestHost();
        using var log = new LogCapture();

        new SceneObject("bad").AddComponent<Throws>();
        new SceneObject("good").AddComponent<FrameRecorder>();
        host.Step(2);

        // The throwing behaviour is added first, and both frames still reach the one behind it.
        // Two errors also show that a behaviour which throws is called again in the next frame.
        Assert.Equal(2, Recorder.Journal.Count(j => j == "f:frame"));
        Assert.Equal(2, log.Errors.Count(e => e.Contains("boom")));
    }

    sealed class Throws : Behaviour
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
