/*
 * Forwards static reads to the clock of World.Current, looked up on each access, so a change of
 * world takes effect at once.
 */
using Engine.Core;

namespace Engine.Time;

/// <summary>The current world's clock, for code that reads time without holding the world.</summary>
public static class GameTime
{
    static FrameClock Clock => World.Current.Clock;

    public static float Time => (float)Clock.Time;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    /// <summary>
    /// Comes from a constant, so it needs no current world.
    /// </summary>
    public static float FixedDeltaTime => (float)FrameClock.FixedStepSeconds;
    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
