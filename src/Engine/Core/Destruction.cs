/*
 * Queues objects for destruction and carries it out through one path. Schedule puts a target in
 * the end-of-frame list or, given a delay, in the delayed list; RunEndOfFrame moves due entries
 * across and passes each one to DestroyNow. That method picks a routine by the target's kind, and
 * both routines finish off components in Retire. Direct calls to DestroyNow bypass the lists, so a
 * queued target may already be dead when its turn comes.
 */
using Engine.App;

namespace Engine.Core;

/// <summary>Destroys objects and components now, at the end of the frame, or after a delay.</summary>
internal sealed class Destruction(World world)
{
    readonly List<EngineObject> _endOfFrame = [];
    readonly List<(EngineObject Target, double Due)> _delayed = [];

    public void Schedule(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            _delayed.Add((target, world.Clock.Time + delaySeconds));
            return;
        }
        if (target is Component { DestroyPending: true }) return;
        if (target is Component c) c.DestroyPending = true;
        _endOfFrame.Add(target);
    }

    /// <summary>Runs the destructions that are due: delayed ones first, then this frame's.</summary>
    public void RunEndOfFrame()
    {
        if (_delayed.Count > 0)
        {
            var now = world.Clock.Time;
            for (var i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].Due > now) continue;
                _endOfFrame.Add(_delayed[i].Target);
                // RemoveAt shifts later entries down, so the index steps back to avoid skipping
                // the next one.
                _delayed.RemoveAt(i--);
            }
        }
        if (_endOfFrame.Count == 0) return;
        // Destruction steps may destroy more; those run in this same pass.
        for (var i = 0; i < _endOfFrame.Count; i++) DestroyNow(_endOfFrame[i]);
        _endOfFrame.Clear();
    }

    public void DestroyNow(EngineObject target)
    {
        // Drops a scene object queued twice, or one that already died with its parent.
        if (!target.IsAlive) return;
        switch (target)
        {
            case SceneObject obj:
                DestroyObject(obj);
                break;
            case Transform t:
                DestroyObject(t.SceneObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                target.MarkDead();
                break;
        }
    }

    void DestroyObject(SceneObject obj)
    {
        var children = obj.Transform.Children;
        // Relies on each child detaching itself from this list during its own destruction;
        // otherwise the loop would not end.
        while (children.Count > 0)
        {
            var child = children[^1].SceneObject;
            DestroyObject(child);
        }
        var components = obj.Components;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is not Transform) Retire(components[i]);
        // The transform goes last, so the destruction steps of the other components can still
        // reach it and its parent.
        obj.Transform.DetachFromParent();
        Retire(obj.Transform);
        obj.Forget();
    }

    void DestroyComponent(Component c)
    {
        Retire(c);
        c.SceneObject.RemoveComponent(c);
    }

    void Retire(Component c)
    {
        if (!c.IsAlive) return;
        if (c is Behaviour b)
        {
            world.Life.Disable(b);
            world.Tasks.StopAllOf(b);
        }
        if (c.Created)
        {
            // A throwing step is logged, so the component is still marked dead and the rest of the
            // tree still goes.
            try { c.RunDestroyed(); }
            catch (Exception e) { Log.Uncaught(e, $"{c.GetType().Name} on destruction: "); }
        }
        c.MarkDead();
    }

    public void Clear()
    {
        _endOfFrame.Clear();
        _delayed.Clear();
    }
}
