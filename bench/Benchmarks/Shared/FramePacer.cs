using System.Diagnostics;
using Engine.Hosting;

namespace Benchmarks.Shared;

/// <summary>
/// Runs a headless world's frames at a window's pace: each frame starts one frame time after the
/// one before, as a window capped at that rate runs them (0 frames per second: back to back).
/// </summary>
internal sealed class FramePacer(HeadlessHost host, int framesPerSecond)
{
    readonly double _frameSeconds = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    double _last;

    /// <summary>Seconds since the pacer was made.</summary>
    public double Seconds => _clock.Elapsed.TotalSeconds;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Waits out the rest of the frame time, then runs one frame with the real time since the last.</summary>
    public void RunFrame()
    {
        if (_frameSeconds > 0)
            while (_clock.Elapsed.TotalSeconds - _last < _frameSeconds) Thread.SpinWait(200);
        var now = _clock.Elapsed.TotalSeconds;
        host.World.RunFrame((float)(now - _last));
        _last = now;
        Frames++;
    }
}
