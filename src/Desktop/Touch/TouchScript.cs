using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Input;
using Shell.Services;

namespace Desktop.Touch;

/// <summary>
/// A script of touches played into a window run as if a child held the phone, one step a line:
/// <c>scene NAME</c> waits for a scene, <c>wait N</c> for frames, <c>tap PATH</c> taps an object's
/// centre once it is up, <c>tap-if PATH N</c> taps it only if it comes up within N frames, <c>swipe PATH DX STEPS</c> drags across it and
/// lets go standing still, <c>fling PATH DX STEPS</c> lets go while moving, <c>enter APP</c> switches to an
/// app as its main-page tile does, <c>shot FILE</c> saves the screen, <c>measure N [fast]</c> logs the
/// frame rate and CPU per frame over N frames (fast: without the window's frame cap), <c>memory</c>
/// logs the resident memory. "#" starts a comment. The run ends after the last step; a step that
/// waits in vain fails it. Headless runs play scripts too, without screenshots.
/// </summary>
/// <param name="screenshot">Saves the screen to a file; null without a window.</param>
/// <param name="frameCap">Sets the window's frame cap (0: none); null without a window.</param>
public sealed class TouchScript(IReadOnlyList<string[]> steps, InjectedInput input, Func<string, bool>? screenshot = null, Action<int>? frameCap = null)
{
    const int NormalCap = 60;

    // Generous: a scene switch with its bundles takes well under this on the slowest machine.
    const int WaitFrames = 3600;

    /// <summary>True once a step failed; the program then exits with 1.</summary>
    public bool Failed { get; private set; }

    /// <summary>Reads a script file; throws <see cref="FormatException"/> on an unknown step.</summary>
    public static IReadOnlyList<string[]> Read(string path)
    {
        var steps = new List<string[]>();
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words[0] is not ("scene" or "wait" or "tap" or "tap-if" or "swipe" or "fling" or "enter" or "shot" or "measure" or "memory"))
                throw new FormatException($"{path}: unknown step '{words[0]}'");
            steps.Add(words);
        }
        return steps;
    }

    public IEnumerator Play()
    {
        foreach (var step in steps)
        {
            Log.Info("touch: " + string.Join(' ', step));
            var run = Run(step);
            while (run.MoveNext()) yield return run.Current;
            if (!Failed) continue;
            AppInfo.Quit();
            yield break;
        }
        Log.Info("touch: done");
        AppInfo.Quit();
    }

    IEnumerator Run(string[] step)
    {
        switch (step[0])
        {
            case "scene":
                return Until(() => World.Current.Scenes.Active.Name == step[1], "scene " + step[1]);
            case "wait":
                return Frames(Count(step[1]));
            case "tap":
                return OnObject(step[1], centre =>
                {
                    input.Tap(centre);
                    return Frames(2);
                });
            case "tap-if":
                return IfShown(step[1], Count(step[2]));
            case "swipe" or "fling":
                return OnObject(step[1], centre => Swipe(centre, Number(step[2]), Count(step[3]), fling: step[0] == "fling"));
            case "enter":
                var app = step[1];
                Util.gEnterApp(app, app + "/" + app + "_main.pak3d", char.ToUpperInvariant(app[0]) + app[1..] + "_Main", "1");
                return Frames(1);
            case "shot":
                if (screenshot is null) Log.Warning("touch: no screen to shoot without a window");
                else if (!screenshot(step[1])) Fail("no screenshot " + step[1]);
                return Frames(1);
            case "measure":
                return Measure(Count(step[1]), step.Length > 2 && step[2] == "fast");
            default:
                Log.Info($"touch: resident memory {Process.GetCurrentProcess().WorkingSet64 / 1024} kB");
                return Frames(1);
        }
    }

    IEnumerator OnObject(string path, Func<Vector2, IEnumerator> act)
    {
        SceneObject? target = null;
        var find = Until(() => (target = SceneObject.Find(path)) is not null, "object " + path);
        while (find.MoveNext()) yield return find.Current;
        if (Failed) yield break;
        var then = act(Centre(target!));
        while (then.MoveNext()) yield return then.Current;
    }

    IEnumerator IfShown(string path, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (SceneObject.Find(path) is { } target)
            {
                input.Tap(Centre(target));
                yield return null;
                yield break;
            }
            yield return null;
        }
        Log.Info("touch: no " + path + ", going on");
    }

    IEnumerator Swipe(Vector2 from, float dx, int moves, bool fling)
    {
        input.Press(from);
        yield return null;
        for (var i = 1; i <= moves; i++)
        {
            input.MoveTo(from + new Vector2(dx * i / moves, 0));
            if (i < moves || !fling) yield return null;
        }
        input.Release();
        yield return null;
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
            $"touch: {frames / clock.Elapsed.TotalSeconds:0.0}{(fast ? " uncapped" : "")} frames per second, {cpuMs:0.00} ms CPU per frame over {frames} frames"));
    }

    IEnumerator Until(Func<bool> done, string what)
    {
        for (var i = 0; i < WaitFrames; i++)
        {
            if (done()) yield break;
            yield return null;
        }
        Fail("waited in vain for " + what);
    }

    static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++) yield return null;
    }

    void Fail(string why)
    {
        Failed = true;
        Log.Error("touch: " + why);
    }

    /// <summary>The centre of an object's rectangle in screen pixels (an overlay canvas draws in them), or its position.</summary>
    static Vector2 Centre(SceneObject obj)
    {
        if (obj.RectTransform is not { } rect) return new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[0].X + corners[2].X, corners[0].Y + corners[2].Y) / 2f;
    }

    static int Count(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    static float Number(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
