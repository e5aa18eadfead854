using Engine.Core;

namespace Shell.Download;

/// <summary>
/// Tells when a transfer has received nothing for too long, on the frame clock's real (unscaled)
/// time, so that a paused game does not count and a stalled server cannot hold a job for ever.
/// </summary>
internal sealed class StallWatch
{
    long _seen;
    double _since = Now;

    static double Now => World.Current.Clock.UnscaledTime;

    /// <summary>True once <paramref name="received"/> has not changed for <paramref name="limitSeconds"/>.</summary>
    public bool Stalled(long received, float limitSeconds)
    {
        if (received != _seen)
        {
            _seen = received;
            _since = Now;
            return false;
        }
        return Now - _since >= limitSeconds;
    }
}
