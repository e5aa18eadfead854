namespace Engine.Time;

/// <summary>The frame clock: game time (scaled), unscaled time, the fixed-step accumulator, frame count.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds of game time per fixed-rate step: 50 steps per second.</summary>
    public const double FixedStepSeconds = 0.02;

    double _accumulator;

    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double FixedTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>How fast game time runs against real time; 0 pauses it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The longest frame game time follows; a longer stall is not caught up.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>True between the start and the end of a frame.</summary>
    public bool InFrame { get; private set; }

    /// <summary>The index of the next frame whose task pass has not run yet.</summary>
    internal long NextFrameIndex => InFrame ? FrameCount + 1 : FrameCount;

    /// <summary>True while end-of-frame waits run.</summary>
    internal bool InEndOfFrame { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        InFrame = true;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = Math.Min(unscaledDelta, MaximumDeltaTime) * Math.Max(TimeScale, 0f);
        Time += DeltaTime;
        _accumulator += DeltaTime;
    }

    /// <summary>Takes one fixed step from the accumulator when a whole one has built up.</summary>
    internal bool TryTakeFixedStep()
    {
        // A small tolerance keeps float frame deltas such as 1/60 from losing a step to rounding.
        if (_accumulator + 1e-9 < FixedStepSeconds) return false;
        _accumulator -= FixedStepSeconds;
        FixedTime += FixedStepSeconds;
        return true;
    }

    internal void EndFrame()
    {
        InFrame = false;
        FrameCount++;
    }
}
