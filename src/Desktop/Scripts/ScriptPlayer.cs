using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Input;
using Engine.Tasks;
using Shell.Launch;

namespace Desktop.Scripts;

/// <summary>
/// Plays a drive script as a frame task of the run, the same in a window and headless: each step
/// waits for what it names (at most <see cref="WaitFrames"/> frames), touches go in through the
/// host's injected input, and the run quits after the last step or at the first that failed.
/// </summary>
/// <param name="shots">Folder of the screenshots that steps name without a path.</param>
/// <param name="screenshot">Saves the screen to a file; null without a window.</param>
/// <param name="frameCap">Sets the window's frame cap (0: none); null without a window.</param>
public sealed class ScriptPlayer(IReadOnlyList<ScriptStep> steps, InjectedInput input, string shots,
    Func<string, bool>? screenshot = null, Action<int>? frameCap = null)
{
    /// <summary>Frames a step waits for its scene or object: a minute at the app's 60 frames per second.</summary>
    public const int WaitFrames = 3600;

    const int NormalCap = 60;

    // Beside the window's mouse, so a stray real pointer does not cancel the script's press.
    const int PointerId = 7;

    /// <summary>True once every step happened.</summary>
    public bool Done { get; private set; }

    /// <summary>What went wrong, once a step failed.</summary>
    public string? Problem { get; private set; }

    public IEnumerator Play()
    {
        foreach (var step in steps)
        {
            Log.Info($"walk: line {step.Line}: {step}");
            var frames = World.Current.Clock.FrameCount;
            var clock = Stopwatch.StartNew();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var run = Run(step);
            while (Problem is null && run.MoveNext()) yield return run.Current;
            if (Problem is not null)
            {
                Log.Error($"walk: line {step.Line}: '{step}' {Problem}");
                Problem = $"line {step.Line}: '{step}' {Problem}";
                AppInfo.Quit();
                yield break;
            }
            // What each step took, for benchmarks: frames, real time and the process's processor time.
            var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            Log.Info(FormattableString.Invariant($"walk: line {step.Line} done: {World.Current.Clock.FrameCount - frames} frames in {clock.Elapsed.TotalMilliseconds:0} ms, cpu {used.TotalMilliseconds:0} ms"));
        }
        Done = true;
        Log.Info("walk: done");
        AppInfo.Quit();
    }

    IEnumerator Run(ScriptStep step) => step.Verb switch
    {
        "scene" => Until(() => World.Current.Scenes.Active?.Name == step.Target),
        "wait" => Until(() => SceneObject.Find(step.Target) is not null),
        "gone" => Until(() => SceneObject.Find(step.Target) is null),
        "frames" => Frames(step.Count),
        "sleep" => Sleep(step.Number),
        "tap" => OnObject(step.Target, centre => Press(centre, 0)),
        "tap-if" => TapIfShown(step.Target, step.Number),
        "hold" => OnObject(step.Target, centre => Press(centre, step.Number)),
        "swipe" or "fling" => OnObject(step.Target, centre => Swipe(centre, (float)step.Number, step.Count, fling: step.Verb == "fling")),
        "enter" => Enter(step.Target),
        "shot" => Shot(step.Target),
        "measure" => Measure(step.Count, step.Fast),
        "grownup" => AnswerGate(),
        _ => Memory(),
    };

    IEnumerator OnObject(string path, Func<Vector2, IEnumerator> act)
    {
        var find = Until(() => SceneObject.Find(path) is not null);
        while (find.MoveNext()) yield return find.Current;
        if (Problem is not null) yield break;
        var then = act(ScreenPoints.CentreOf(SceneObject.Find(path)!));
        while (then.MoveNext()) yield return then.Current;
    }

    // A press held for one frame (a tap) or for some seconds, then let go where it is.
    IEnumerator Press(Vector2 at, double seconds)
    {
        input.Press(at, PointerId);
        yield return null;
        if (seconds > 0) yield return new WaitSeconds((float)seconds);
        input.Release(PointerId);
        yield return null;
    }

    IEnumerator TapIfShown(string path, double seconds)
    {
        var until = World.Current.Clock.Time + seconds;
        while (World.Current.Clock.Time <= until)
        {
            if (SceneObject.Find(path) is { } target)
            {
                var tap = Press(ScreenPoints.CentreOf(target), 0);
                while (tap.MoveNext()) yield return tap.Current;
                yield break;
            }
            yield return null;
        }
        Log.Info("walk: no " + path + ", going on");
    }

    IEnumerator Swipe(Vector2 from, float dx, int moves, bool fling)
    {
        input.Press(from, PointerId);
        yield return null;
        for (var i = 1; i <= moves; i++)
        {
            input.MoveTo(from + new Vector2(dx * i / moves, 0), PointerId);
            if (i < moves || !fling) yield return null;
        }
        input.Release(PointerId);
        yield return null;
    }

    const string GateKeys = "[HostOverlay]/ParentalGate/ParentalGate/Key";

    // What a grown-up does at the parental gate: reads the number's words and types it on the keys.
    IEnumerator AnswerGate()
    {
        var asked = Until(() => Platform.Host.ParentalGate.Current is not null);
        while (asked.MoveNext()) yield return asked.Current;
        if (Problem is not null) yield break;
        foreach (var digit in Platform.Host.ParentalGate.Current!.Number.Digits)
        {
            var key = OnObject(GateKeys + digit, centre => Press(centre, 0));
            while (Problem is null && key.MoveNext()) yield return key.Current;
            if (Problem is not null) yield break;
        }
        var answered = Until(() => !Platform.Host.ParentalGate.IsAsking);
        while (answered.MoveNext()) yield return answered.Current;
    }

    IEnumerator Enter(string app)
    {
        SubAppEntry.Enter(app);
        yield return null;
    }

    IEnumerator Shot(string name)
    {
        yield return null;
        if (screenshot is null)
        {
            Log.Warning("walk: no screen to shoot without a window");
            yield break;
        }
        var path = Path.Combine(shots, name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Log.Info("walk: screenshot " + path);
        if (!screenshot(path)) Problem = "wrote no screenshot " + path;
    }

    IEnumerator Measure(int frames, bool fast)
    {
        if (fast) frameCap?.Invoke(0);
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) yield return null;
        if (fast) frameCap?.Invoke(NormalCap);
        process.Refresh();
        var cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds / frames;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"walk: {frames / clock.Elapsed.TotalSeconds:0.0}{(fast ? " uncapped" : "")} frames per second, {cpuMs:0.00} ms CPU per frame over {frames} frames"));
    }

    static IEnumerator Memory()
    {
        Log.Info($"walk: resident memory {Process.GetCurrentProcess().WorkingSet64 / 1024} kB");
        yield return null;
    }

    IEnumerator Until(Func<bool> done)
    {
        for (var i = 0; i < WaitFrames; i++)
        {
            if (done()) yield break;
            yield return null;
        }
        if (!done()) Problem = $"did not happen within {WaitFrames} frames";
    }

    static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++) yield return null;
    }

    static IEnumerator Sleep(double seconds)
    {
        if (seconds > 0) yield return new WaitSeconds((float)seconds);
    }
}
