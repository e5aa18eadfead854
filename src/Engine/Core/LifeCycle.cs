/*
 * Moves components through creation, enabling, the first-frame step, repeating steps and
 * disabling. Activation and adding both lead to Bring, which creates a component once and then
 * enables it if it is a behaviour that qualifies. Enable registers a behaviour in the step lists
 * its Steps flags name and queues its first-frame step; Disable takes it out of those lists. The
 * flags kept on the component itself make repeated calls harmless. Exceptions from component steps
 * are logged here, so one failing component does not stop the others.
 */
using Engine.App;

namespace Engine.Core;

/// <summary>Runs the life steps of components in their order and keeps the lists of repeating steps.</summary>
internal sealed class LifeCycle(World world)
{
    internal readonly StepList FrameSteps = new(0);
    internal readonly StepList FixedSteps = new(1);
    internal readonly StepList LateSteps = new(2);
    internal readonly StepList FocusSteps = new(3);
    readonly List<Behaviour> _firstFramePending = [];

    /// <summary>The object became active in the hierarchy: create and enable its components.</summary>
    public void Activated(SceneObject obj)
    {
        var components = obj.Components;
        // Creation steps may add components or deactivate the object, so both conditions are read
        // again on each turn. A component added meanwhile is brought at once, and meeting it again
        // here changes nothing.
        for (var i = 0; i < components.Count && obj.ActiveInHierarchy; i++) Bring(components[i]);
    }

    /// <summary>A component was added to an object that is already active.</summary>
    public void Added(Component component) => Bring(component);

    public void Deactivated(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b)
            {
                // Enabled and Created keep their values, so a later activation enables the
                // behaviour again without a second creation step.
                Disable(b);
                world.Tasks.StopAllOf(b);
            }
    }

    public void EnabledChanged(Behaviour behaviour)
    {
        // Before creation or on an inactive object nothing happens now; Bring reads Enabled when
        // the time comes.
        if (!behaviour.IsAlive || !behaviour.SceneObject.ActiveInHierarchy || !behaviour.Created) return;
        if (behaviour.Enabled) Enable(behaviour);
        else Disable(behaviour);
    }

    void Bring(Component component)
    {
        if (!component.IsAlive) return;
        if (!component.Created)
        {
            // Set before the step runs, so a nested Bring cannot create it twice; a step that
            // throws still counts as done.
            component.Created = true;
            Guard(component, static c => c.RunCreate(), "on creation");
        }
        // Checked after creation, because that step may have disabled or destroyed the component
        // or deactivated its object.
        if (component is Behaviour b && b.Enabled && b.IsAlive && b.SceneObject.ActiveInHierarchy) Enable(b);
    }

    void Enable(Behaviour b)
    {
        if (b.EnabledInWorld) return;
        b.EnabledInWorld = true;
        Guard(b, static c => ((Behaviour)c).RunEnabled(), "when enabled");
        // The enabled step may have disabled the behaviour again. Registering it now would leave a
        // disabled behaviour in the lists.
        if (!b.EnabledInWorld || !b.IsAlive) return;
        var steps = b.Steps;
        if (steps.HasFlag(StepKinds.Frame)) FrameSteps.Add(b);
        if (steps.HasFlag(StepKinds.FixedStep)) FixedSteps.Add(b);
        if (steps.HasFlag(StepKinds.LateFrame)) LateSteps.Add(b);
        if (steps.HasFlag(StepKinds.AppFocus)) FocusSteps.Add(b);
        // The first-frame step runs once in a lifetime, and the pending flag prevents a second
        // entry when a behaviour is disabled and enabled again before the pass.
        if (!b.FirstFrameDone && !b.FirstFramePending)
        {
            b.FirstFramePending = true;
            _firstFramePending.Add(b);
        }
    }

    internal void Disable(Behaviour b)
    {
        if (!b.EnabledInWorld) return;
        b.EnabledInWorld = false;
        FrameSteps.Remove(b);
        FixedSteps.Remove(b);
        LateSteps.Remove(b);
        FocusSteps.Remove(b);
        Guard(b, static c => ((Behaviour)c).RunDisabled(), "when disabled");
    }

    /// <summary>Calls "before the first frame" for every behaviour enabled since the last call.</summary>
    public void RunFirstFrameSteps()
    {
        // Behaviours enabled by these calls are handled in the same pass.
        for (var i = 0; i < _firstFramePending.Count; i++)
        {
            var b = _firstFramePending[i];
            b.FirstFramePending = false;
            // A behaviour disabled before its turn loses its place without being marked done, so
            // the next Enable queues it again.
            if (!b.IsAlive || !b.EnabledInWorld || b.FirstFrameDone) continue;
            b.FirstFrameDone = true;
            Guard(b, static c => ((Behaviour)c).RunFirstFrame(), "before the first frame");
        }
        _firstFramePending.Clear();
    }

    public void RunFrameSteps() => Run(FrameSteps, static b => b.RunFrame(), "every frame");
    public void RunFixedSteps() => Run(FixedSteps, static b => b.RunFixedStep(), "fixed step");
    public void RunLateSteps() => Run(LateSteps, static b => b.RunLateFrame(), "late step");

    public void SendFocus(bool hasFocus)
    {
        // Unlike Run, this reads Count on each turn and does not wait for the first-frame step.
        for (var i = 0; i < FocusSteps.Count; i++)
        {
            var b = FocusSteps[i];
            if (b is null) continue;
            try { b.RunAppFocus(hasFocus); }
            catch (Exception e) { Log.Uncaught(e, $"{b.GetType().Name} app focus: "); }
        }
        FocusSteps.Compact();
    }

    static void Run(StepList list, Action<Behaviour> step, string what)
    {
        // Only behaviours registered before the pass run in it; later ones start next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            // A slot may be null, and a behaviour still waiting for its first-frame step is
            // skipped.
            if (b is null || !b.FirstFrameDone) continue;
            try { step(b); }
            catch (Exception e) { Log.Uncaught(e, $"{b.GetType().Name} {what}: "); }
        }
        // Compacting waits until the loop is over, so indexes stay steady while steps run.
        list.Compact();
    }

    static void Guard(Component c, Action<Component> step, string what)
    {
        try { step(c); }
        catch (Exception e) { Log.Uncaught(e, $"{c.GetType().Name} {what}: "); }
    }

    public void Clear()
    {
        FrameSteps.Clear();
        FixedSteps.Clear();
        LateSteps.Clear();
        FocusSteps.Clear();
        _firstFramePending.Clear();
    }
}
