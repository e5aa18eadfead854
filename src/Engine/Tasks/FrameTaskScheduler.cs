/*
 * Drives iterators as tasks across frames. Start lists a task and steps it at once; Step advances
 * the iterator, and SetWait records on the task what it yielded. The pass methods later scan the
 * list and step the tasks whose wait is over. A task that ends leaves a null hole, so indices stay
 * valid during a scan, and Compact closes the holes when the pass is done. Inner and Outer link a
 * task to the one waiting on it, and Finish follows that link to resume the waiting task.
 */
using System.Collections;
using Engine.App;
using Engine.Core;

namespace Engine.Tasks;

/// <summary>
/// Resumes frame tasks. A task runs to its first wait when started; afterwards the frame loop
/// resumes it in the pass that matches what it waits on. An outer task waiting on an inner one
/// resumes as soon as the inner one ends.
/// </summary>
internal sealed class FrameTaskScheduler(World world)
{
    // Frame deltas are floats; without a tolerance 3 x 0.1 s would fall short of 0.3 s.
    const double TimeTolerance = 1e-5;

    /// <summary>
    /// A task's Slot is its index in this list; Compact must keep the two in step, because Remove
    /// finds the entry through Slot.
    /// </summary>
    readonly List<FrameTask?> _tasks = [];
    int _holes;
    /// <summary>
    /// Counts fixed-step passes. For a FixedStep wait, WaitFrame is compared with this counter and
    /// not with the frame count.
    /// </summary>
    long _fixedSteps;

    public int RunningCount => _tasks.Count - _holes;

    /// <summary>
    /// A refused start still returns a task, already marked as ended, so a caller can test or yield
    /// it like one that has finished.
    /// </summary>
    public FrameTask Start(IEnumerator routine, Behaviour? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new FrameTask(routine, owner);
        if (owner is not null && (!owner.IsAlive || !owner.SceneObject.ActiveInHierarchy))
        {
            Log.Error($"Frame task on {owner.GetType().Name} of '{owner.Name}' not started: its object is inactive");
            task.IsRunning = false;
            return task;
        }
        task.Slot = _tasks.Count;
        // Listing and counting come before the first step, since the task may end within it and
        // Remove then undoes both.
        _tasks.Add(task);
        if (owner is not null) owner.RunningTasks++;
        Step(task);
        return task;
    }

    public void Stop(FrameTask task, bool withNested)
    {
        // The inner task goes first, while the link to it is still set; stopping it clears
        // task.Inner.
        if (withNested && task.Inner is { } inner) Stop(inner, withNested: true);
        if (!task.IsRunning) return;
        Remove(task);
        if (task.Outer is { IsRunning: true, Wait: WaitKind.Task } outer && outer.Inner == task)
        {
            // The outer task sees its inner task end, one frame later.
            outer.Inner = null;
            outer.Wait = WaitKind.NextFrame;
            outer.WaitFrame = world.Clock.NextFrameIndex;
        }
    }

    public void StopAllOf(Behaviour owner)
    {
        // Most behaviours run no task; this keeps destroying a large scene linear.
        if (owner.RunningTasks == 0) return;
        // Stop only blanks the slot, so the index stays good. Nested iterators share their outer
        // task's owner and are met by this scan themselves, hence withNested is false.
        for (var i = 0; i < _tasks.Count; i++)
            if (_tasks[i] is { } t && t.Owner == owner) Stop(t, withNested: false);
    }

    /// <summary>Resumes tasks waiting on a frame, on time, or on an awaitable.</summary>
    public void ResumeFramePass()
    {
        var clock = world.Clock;
        // The count is taken beforehand to leave out tasks started during the pass. They have
        // already run to their first wait, and one that yielded WaitSeconds(0) would otherwise be
        // stepped again at once.
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t is null || t.Stepping) continue;
            var due = t.Wait switch
            {
                WaitKind.NextFrame => clock.FrameCount >= t.WaitFrame,
                WaitKind.GameTime => clock.Time + TimeTolerance >= t.WaitUntilTime,
                WaitKind.RealTime => clock.UnscaledTime + TimeTolerance >= t.WaitUntilTime,
                WaitKind.Awaitable => clock.FrameCount >= t.WaitFrame && !KeepsWaiting(t),
                _ => false,
            };
            // Polling an awaitable runs game code that may stop this very task, so IsRunning is
            // checked again.
            if (due && t.IsRunning) Step(t);
        }
        Compact();
    }

    public void ResumeEndOfFramePass() => ResumeWhere(WaitKind.EndOfFrame, world.Clock.FrameCount);

    public void ResumeFixedStepPass()
    {
        // Raised before the scan: a task that yielded at count 7 waits for 8 and is due now. If it
        // yields a fixed step again it waits for 9, the next pass.
        _fixedSteps++;
        ResumeWhere(WaitKind.FixedStep, _fixedSteps);
    }

    void ResumeWhere(WaitKind kind, long counter)
    {
        var count = _tasks.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t is null || t.Stepping || t.Wait != kind || counter < t.WaitFrame) continue;
            Step(t);
        }
        Compact();
    }

    /// <summary>
    /// An exception in the poll ends the task; returning true then keeps the caller from stepping
    /// it.
    /// </summary>
    bool KeepsWaiting(FrameTask t)
    {
        try
        {
            return t.Awaitable!.keepWaiting;
        }
        catch (Exception e)
        {
            Fail(t, e);
            return true;
        }
    }

    void Step(FrameTask task)
    {
        while (task.IsRunning)
        {
            bool more;
            task.Stepping = true;
            try
            {
                more = task.Routine.MoveNext();
            }
            catch (Exception e)
            {
                task.Stepping = false;
                Fail(task, e);
                return;
            }
            task.Stepping = false;
            // The routine may have been stopped from inside its own MoveNext; what it yielded no
            // longer matters.
            if (!task.IsRunning) return;
            if (!more)
            {
                Finish(task);
                return;
            }
            if (!SetWait(task, task.Routine.Current)) return;
            // The wait was already over (an inner task that ended at once): go on in this frame.
        }
    }

    /// <summary>Records what the task waits on; false when it must wait, true when it can go on at once.</summary>
    bool SetWait(FrameTask task, object? current)
    {
        var clock = world.Clock;
        switch (current)
        {
            case null:
                task.Wait = WaitKind.NextFrame;
                task.WaitFrame = clock.NextFrameIndex;
                return false;
            case WaitSeconds s:
                task.Wait = WaitKind.GameTime;
                task.WaitUntilTime = clock.Time + s.Seconds;
                return false;
            case WaitRealSeconds r:
                task.Wait = WaitKind.RealTime;
                task.WaitUntilTime = clock.UnscaledTime + r.Seconds;
                return false;
            case WaitEndOfFrame:
                task.Wait = WaitKind.EndOfFrame;
                // During the end-of-frame pass of frame 10 the wait is set to 11, so the running
                // scan passes over this task if it reaches its slot later.
                task.WaitFrame = clock.InEndOfFrame ? clock.FrameCount + 1 : clock.FrameCount;
                return false;
            case WaitFixedStep:
                task.Wait = WaitKind.FixedStep;
                task.WaitFrame = _fixedSteps + 1;
                return false;
            case FrameAwaitable awaitable:
                task.Wait = WaitKind.Awaitable;
                task.Awaitable = awaitable;
                task.WaitFrame = clock.NextFrameIndex;
                return false;
            case FrameTask inner:
                return !WaitOn(task, inner);
            case IEnumerator nested:
                // Start runs the nested iterator to its first wait. If it has ended by then, or
                // was refused, WaitOn returns false and the outer task goes on in the same frame.
                var started = Start(nested, task.Owner);
                return !WaitOn(task, started);
            default:
                task.Wait = WaitKind.NextFrame;
                task.WaitFrame = clock.NextFrameIndex;
                return false;
        }
    }

    bool WaitOn(FrameTask outer, FrameTask inner)
    {
        if (!inner.IsRunning) return false;
        outer.Wait = WaitKind.Task;
        outer.Inner = inner;
        inner.Outer = outer;
        return true;
    }

    /// <summary>
    /// Stepping the outer task here lets a chain of nested tasks unwind within one frame, unlike
    /// Stop, which delays it by a frame.
    /// </summary>
    void Finish(FrameTask task)
    {
        Remove(task);
        if (task.Outer is { IsRunning: true, Wait: WaitKind.Task } outer && outer.Inner == task)
        {
            outer.Inner = null;
            Step(outer);
        }
    }

    /// <summary>
    /// To the outer task a failure looks like a normal end: the exception is logged and not passed
    /// on.
    /// </summary>
    void Fail(FrameTask task, Exception e)
    {
        var owner = task.Owner is null ? "a frame task" : $"a frame task of {task.Owner.GetType().Name} on '{task.Owner.Name}'";
        Log.Uncaught(e, $"Error in {owner}: ");
        Finish(task);
    }

    void Remove(FrameTask task)
    {
        // Makes a second removal harmless; otherwise RunningTasks and the hole count would be
        // changed twice.
        if (!task.IsRunning) return;
        task.IsRunning = false;
        task.Awaitable = null;
        if (task.Owner is not null) task.Owner.RunningTasks--;
        if (task.Slot >= 0 && task.Slot < _tasks.Count && _tasks[task.Slot] == task)
        {
            _tasks[task.Slot] = null;
            _holes++;
        }
        task.Slot = -1;
    }

    /// <summary>
    /// Moves live tasks forward in their order: [A, null, C] becomes [A, C], C gets slot 1 and the
    /// one spare entry at the tail is cut.
    /// </summary>
    void Compact()
    {
        if (_holes == 0) return;
        var write = 0;
        for (var read = 0; read < _tasks.Count; read++)
        {
            var t = _tasks[read];
            if (t is null) continue;
            t.Slot = write;
            _tasks[write++] = t;
        }
        _tasks.RemoveRange(write, _tasks.Count - write);
        _holes = 0;
    }

    public void Clear()
    {
        // Clearing the flag also ends a Step loop in progress once its MoveNext returns. No outer
        // task is resumed.
        foreach (var t in _tasks)
            if (t is not null) t.IsRunning = false;
        _tasks.Clear();
        _holes = 0;
    }
}
