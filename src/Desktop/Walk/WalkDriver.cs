using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Hosting;

namespace Desktop.Walk;

/// <summary>
/// Runs a walk in a window frame by frame: each step waits for what it names, under one time bound
/// per step, and taps and holds through the host's injected input. Screenshots go to a folder.
/// </summary>
public sealed class WalkDriver(WindowHost host, IReadOnlyList<WalkStep> steps, string shotFolder, double stepSeconds = 60)
{
    const float FrameSeconds = 1f / 60f;

    /// <summary>Runs every step; returns null when the walk ended, else what went wrong.</summary>
    public string? Run()
    {
        Directory.CreateDirectory(shotFolder);
        foreach (var step in steps)
        {
            Log.Info($"walk: line {step.Line}: {step.Verb} {step.Target}");
            var frames = World.Current.Clock.FrameCount;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            if (!Do(step)) return $"walk line {step.Line}: '{step.Verb} {step.Target}' did not happen within {stepSeconds:0} s";
            // What each step took, for benchmarks: frames, real time and the process's processor time.
            var used = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu;
            Log.Info(FormattableString.Invariant($"walk: line {step.Line} done: {World.Current.Clock.FrameCount - frames} frames in {clock.Elapsed.TotalMilliseconds:0} ms, cpu {used.TotalMilliseconds:0} ms"));
            if (AppInfo.QuitRequested) return "the app quit during the walk";
        }
        return null;
    }

    bool Do(WalkStep step)
    {
        switch (step.Verb)
        {
            case "scene": return Until(() => World.Current.Scenes.Active?.Name == step.Target);
            case "wait": return Until(() => SceneObject.Find(step.Target) is not null);
            case "gone": return Until(() => SceneObject.Find(step.Target) is null);
            case "sleep": return Frames(step.Number);
            case "shot":
                host.Step(FrameSeconds);
                var path = Path.Combine(shotFolder, step.Target + ".png");
                Log.Info("walk: screenshot " + path);
                return host.SaveScreenshot(path);
            case "tap":
                if (!Press(step.Target)) return false;
                host.Step(FrameSeconds);
                host.Injected.Release(PointerId);
                host.Step(FrameSeconds);
                return true;
            case "hold":
                if (!Press(step.Target)) return false;
                Frames(step.Number);
                host.Injected.Release(PointerId);
                host.Step(FrameSeconds);
                return true;
            case "grownup":
                return AnswerGate();
        }
        return false;
    }

    /// <summary>What a grown-up does at the parental gate: reads the number's words and types it on the keys.</summary>
    bool AnswerGate()
    {
        if (!Until(() => Platform.Host.ParentalGate.Current is not null)) return false;
        foreach (var digit in Platform.Host.ParentalGate.Current!.Number.Digits)
            if (!Do(new WalkStep("tap", GateKeys + digit, 0, 0))) return false;
        return Until(() => !Platform.Host.ParentalGate.IsAsking);
    }

    const string GateKeys = "[HostOverlay]/ParentalGate/ParentalGate/Key";

    // Beside the window's mouse, so a stray real pointer does not cancel the walk's press.
    const int PointerId = 7;

    bool Press(string path)
    {
        if (!Until(() => SceneObject.Find(path) is not null)) return false;
        var target = SceneObject.Find(path)!;
        host.Injected.Press(CentreOf(target), PointerId);
        return true;
    }

    // The middle of an element's rectangle, whatever its pivot; an object's position otherwise.
    static Vector2 CentreOf(SceneObject target)
    {
        if (target.RectTransform is not { } rect) return new Vector2(target.Transform.Position.X, target.Transform.Position.Y);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var sum = corners[0] + corners[1] + corners[2] + corners[3];
        return new Vector2(sum.X / 4f, sum.Y / 4f);
    }

    bool Until(Func<bool> done)
    {
        for (var waited = 0d; waited < stepSeconds; waited += FrameSeconds)
        {
            if (done()) return true;
            host.Step(FrameSeconds);
            if (AppInfo.QuitRequested) return false;
        }
        return done();
    }

    bool Frames(double seconds)
    {
        for (var waited = 0d; waited < seconds; waited += FrameSeconds) host.Step(FrameSeconds);
        return true;
    }
}
