using System.Collections;
using Engine.Core;

namespace Engine.Tasks;

/// <summary>A running frame task: an iterator the frame loop resumes when what it waits on is done.</summary>
public sealed class FrameTask
{
    internal FrameTask(IEnumerator routine, Behaviour? owner)
    {
        Routine = routine;
        Owner = owner;
    }

    internal IEnumerator Routine { get; }
    internal Behaviour? Owner { get; }
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal long WaitFrame;
    internal FrameAwaitable? Awaitable;
    internal FrameTask? Inner;
    internal FrameTask? Outer;
    internal bool Stepping;
    internal int Slot = -1;

    /// <summary>True until the task ends, throws or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    FixedStep,
    Awaitable,
    Task,
}
