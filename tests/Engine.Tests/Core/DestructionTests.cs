/*
 * Checks when objects and components are destroyed: at once with DestroyNow, at the end of the
 * frame with Destroy, or after a delay in game time. NotesDestruction writes the frame and whether
 * the clock was inside a frame into a static list, which the tests compare with the expected
 * moment. Tests that read the list clear it first, since notes from an earlier test would still be
 * there.
 */
using System.Collections;
using Engine.Core;
using Engine.Tasks;

namespace Engine.Tests.Core;

public class DestructionTests
{
    sealed class NotesDestruction : Behaviour
    {
        public static readonly List<string> Notes = [];
        protected override void OnDestroyed() => Notes.Add($"{Name} destroyed at frame {Engine.Time.GameTime.FrameCount} (in frame: {World.Current.Clock.InFrame})");
    }

    sealed class WatchesEndOfFrame : Behaviour
    {
        public SceneObject? Target;
        public bool AliveAtEndOfFrame;
        /// <summary>
        /// Target must be set before this task reaches the end of the frame, as it is read there
        /// without a null check.
        /// </summary>
        public IEnumerator Watch()
        {
            yield return WaitEndOfFrame.Instance;
            AliveAtEndOfFrame = Target!.IsAlive;
        }
    }

    [Fact]
    public void Destroy_now_runs_the_destruction_step_at_once_for_the_object_and_its_children()
    {
        NotesDestruction.Notes.Clear();
        using var host = new TestHost();
        var parent = new SceneObject("parent");
        parent.AddComponent<NotesDestruction>();
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<NotesDestruction>();
        SceneObject.DestroyNow(parent);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        // The child is destroyed before its parent, and both notes say False because no frame is
        // running when DestroyNow is called.
        Assert.Equal(["child destroyed at frame 0 (in frame: False)", "parent destroyed at frame 0 (in frame: False)"], NotesDestruction.Notes);
        Assert.Null(SceneObject.Find("parent"));
        Assert.DoesNotContain(parent, host.World.Scenes.Active.Roots);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_after_end_of_frame_tasks()
    {
        NotesDestruction.Notes.Clear();
        using var host = new TestHost();
        var target = new SceneObject("target");
        target.AddComponent<NotesDestruction>();
        var watcher = new SceneObject("watcher").AddComponent<WatchesEndOfFrame>();
        watcher.Target = target;
        watcher.StartTask(watcher.Watch());
        SceneObject.Destroy(target);
        // Destroy only marks the object here; it stays alive until the next step reaches the end
        // of its frame.
        Assert.True(target.IsAlive);
        host.Step();
        Assert.True(watcher.AliveAtEndOfFrame);
        Assert.False(target.IsAlive);
        // The note still says frame 0, so destruction happens inside the frame, before the counter
        // moves on.
        Assert.Equal(["target destroyed at frame 0 (in frame: True)"], NotesDestruction.Notes);
    }

    [Fact]
    public void Destroy_after_a_delay_counts_game_seconds()
    {
        NotesDestruction.Notes.Clear();
        using var host = new TestHost();
        var target = new SceneObject("target");
        target.AddComponent<NotesDestruction>();
        SceneObject.Destroy(target, 0.5f);
        // Four frames of 0.1 s bring game time to 0.4 s, short of the delay. The fifth, frame 4,
        // reaches 0.5 s and destroys the object.
        host.Step(4, 0.1f);
        Assert.True(target.IsAlive);
        host.Step(1, 0.1f);
        Assert.False(target.IsAlive);
        Assert.Equal(["target destroyed at frame 4 (in frame: True)"], NotesDestruction.Notes);
    }

    [Fact]
    public void Destroying_a_component_keeps_its_object()
    {
        using var host = new TestHost();
        var obj = new SceneObject("o");
        var component = obj.AddComponent<NotesDestruction>();
        SceneObject.DestroyNow(component);
        Assert.True(obj.IsAlive);
        Assert.False(component.IsAlive);
        // The object lives on but no longer gives out the destroyed component.
        Assert.Null(obj.GetComponent<NotesDestruction>());
        Assert.False(EngineObject.Alive(component));
    }
}
