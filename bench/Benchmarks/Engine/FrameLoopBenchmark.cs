/*
 * Measures the engine's frame loop with many objects that each do almost nothing, so the cost is
 * mostly in calling them. Every object changes one number from both its frame step and its task,
 * by different amounts. Cleanup compares that number with the frames counted since Setup, which
 * shows whether any call was left out.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;

namespace Benchmarks.Engine;

/// <summary>One headless frame with 10,000 active objects, each with a frame step and a task waiting on the next frame.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    HeadlessHost _host = null!;
    string _data = "";
    readonly List<Spinner> _spinners = [];
    long _firstMeasuredFrame;

    sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void OnFrame() => Angle += 1f;

        public IEnumerator EveryFrame()
        {
            // Has no end of its own, so the task is still waiting in every measured frame.
            while (true)
            {
                Angle -= 0.5f;
                yield return null;
            }
        }
    }

    [Params(10_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "bench-frame-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new HostOptions { DataPath = _data, CachePath = _data + "-cache" });
        for (var i = 0; i < Objects; i++)
        {
            var spinner = new SceneObject("o" + i).AddComponent<Spinner>();
            spinner.StartTask(spinner.EveryFrame());
            _spinners.Add(spinner);
        }
        _host.Step(10);
        // Angles and the starting frame are taken together after the warm-up, with no step between
        // them; otherwise the check in Cleanup would be off.
        foreach (var spinner in _spinners) spinner.Angle = 0;
        _firstMeasuredFrame = _host.World.Clock.FrameCount;
    }

    [Benchmark]
    public void OneFrame() => _host.Step(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        // Outside the timed part: every object's frame step (+1) and task (-0.5) ran in every frame.
        var frames = _host.World.Clock.FrameCount - _firstMeasuredFrame;
        // Each frame nets 1 - 0.5 = 0.5, so 1,000 frames should give 500, with 1 allowed either
        // way. A missed task would push the angle up, a missed step down.
        var unexpected = _spinners.Count(s => Math.Abs(s.Angle - 0.5 * frames) > 1e-3 * Math.Max(1, frames));
        _host.Dispose();
        if (frames == 0 || unexpected > 0)
            throw new InvalidOperationException($"{unexpected} of {_spinners.Count} objects missed steps or tasks in {frames} frames");
        Directory.Delete(_data, true);
        Directory.Delete(_data + "-cache", true);
    }
}
