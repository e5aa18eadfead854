namespace Engine.Tasks;

/// <summary>Resumes the task once this many seconds of game time (scaled) have passed.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the task once this many seconds of real time (unscaled) have passed.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes the task at the end of the frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes the task after the next fixed-rate step.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Something a frame task waits on; polled once per frame until <see cref="keepWaiting"/> is false.</summary>
public abstract class FrameAwaitable
{
    // The name is the one game code already uses for this poll.
#pragma warning disable IDE1006
    public abstract bool keepWaiting { get; }
#pragma warning restore IDE1006
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : FrameAwaitable
{
    public override bool keepWaiting => !condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : FrameAwaitable
{
    public override bool keepWaiting => condition();
}
