using System.Collections;
using Engine.Tasks;

namespace Engine.Core;

/// <summary>A component with an enabled flag, life steps and frame tasks.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    // Set while OnEnabled has been called and OnDisabled has not; the world registers steps then.
    internal bool EnabledInWorld;
    internal bool FirstFrameDone;
    internal bool FirstFramePending;
    internal readonly int[] StepSlots = [-1, -1, -1, -1];
    internal int RunningTasks;
    internal StepKinds Steps => StepKindsOf.For(GetType());

    /// <summary>Whether the life steps run; a disabled behaviour keeps its frame tasks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Current.Life.EnabledChanged(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    /// <summary>Called when the behaviour starts running: enabled on an active object.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Called once, before the behaviour's first every-frame step.</summary>
    protected virtual void OnFirstFrame() { }

    /// <summary>Called every frame while enabled.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Called every fixed-rate step (50 per second of game time) while enabled.</summary>
    protected virtual void OnFixedStep() { }

    /// <summary>Called every frame after the frame tasks ran.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>Called when the behaviour stops running: disabled, deactivated or destroyed.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Called when the app gains or loses focus.</summary>
    protected virtual void OnAppFocus(bool hasFocus) { }

    // The world calls the steps through these, so subclasses in any assembly override plain protected members.
    internal void RunEnabled() => OnEnabled();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunFixedStep() => OnFixedStep();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunDisabled() => OnDisabled();
    internal void RunAppFocus(bool hasFocus) => OnAppFocus(hasFocus);

    /// <summary>Starts a frame task on this behaviour; it runs to its first wait at once.</summary>
    public FrameTask StartTask(IEnumerator routine) => World.Current.Tasks.Start(routine, this);

    /// <summary>Stops one task; the tasks it waits on keep running.</summary>
    public void StopTask(FrameTask? task)
    {
        if (task is not null) World.Current.Tasks.Stop(task, withNested: false);
    }

    /// <summary>Stops a task together with every nested task it waits on.</summary>
    public void StopTaskTree(FrameTask? task)
    {
        if (task is not null) World.Current.Tasks.Stop(task, withNested: true);
    }

    /// <summary>Stops every task started on this behaviour.</summary>
    public void StopAllTasks() => World.Current.Tasks.StopAllOf(this);
}
