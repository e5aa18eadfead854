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

    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnAppFocus(bool hasFocus) { }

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
