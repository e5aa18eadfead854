using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace EndToEnd.Tests.Window;

/// <summary>
/// Drives the program's window on an X display as a child would: real pointer presses, moves and
/// releases through xdotool, and photographs of the window through ffmpeg's X11 capture. Points
/// are the device screen's pixels from the bottom-left corner, as the program logs them.
/// </summary>
public sealed class WindowDriver(XvfbDisplay display, string windowTitle, Vector2 deviceScreen)
{
    string? _window;
    (int X, int Y, int Width, int Height) _geometry;

    /// <summary>Waits for the program's window and reads where it lies.</summary>
    public void Find()
    {
        _window = Run("xdotool", "search", "--sync", "--name", windowTitle).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var shell = Run("xdotool", "getwindowgeometry", "--shell", _window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        _geometry = (shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
    }

    string[] At(Vector2 screen)
    {
        var x = screen.X * _geometry.Width / deviceScreen.X;
        var y = (deviceScreen.Y - screen.Y) * _geometry.Height / deviceScreen.Y;
        return ["mousemove", "--window", _window!, Whole(x), Whole(y)];
    }

    static string Whole(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Presses a key of the keyboard (an xdotool key name such as "Escape") in the window and lets it go
    /// a third of a second later, so a slow frame still sees it down.
    /// </summary>
    public void PressKey(string key) => Run("xdotool", "windowfocus", "--sync", _window!, "keydown", key, "sleep", "0.35", "keyup", key);

    /// <summary>A short tap.</summary>
    public void Tap(Vector2 screen) => Run("xdotool", [.. At(screen), "mousedown", "1", "sleep", "0.12", "mouseup", "1"]);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in steps, holds there a moment and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 12)
    {
        List<string> args = [.. At(from), "mousedown", "1", "sleep", "0.15"];
        for (var i = 1; i <= steps; i++) args.AddRange([.. At(Vector2.Lerp(from, to, i / (float)steps)), "sleep", "0.04"]);
        // The element closes on the pointer over a few dozen frames.
        args.AddRange(["sleep", "0.9", "mouseup", "1"]);
        Run("xdotool", [.. args]);
    }

    /// <summary>Writes a PNG of the window as it is on the display now.</summary>
    public void Photograph(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var (x, y, w, h) = _geometry;
        Run("ffmpeg", "-loglevel", "error", "-f", "x11grab", "-draw_mouse", "0", "-video_size", $"{w}x{h}",
            "-i", $"{display.Name}+{x},{y}", "-frames:v", "1", "-y", path);
    }

    /// <summary>
    /// Photographs the window until two photographs in a row show the same picture (whatever moved
    /// has come to rest) and keeps the last at <paramref name="path"/>; fails after a generous bound.
    /// </summary>
    public void PhotographWhenStill(string path, int boundSeconds = 30)
    {
        var next = path + ".next.png";
        Photograph(path);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Photograph(next);
            var still = new ScreenPicture(path).DifferenceFrom(new ScreenPicture(next)) < 0.002f;
            File.Move(next, path, overwrite: true);
            if (still) return;
            if (clock.Elapsed.TotalSeconds > boundSeconds) throw new Xunit.Sdk.XunitException($"the window did not come to rest within {boundSeconds} s");
        }
    }

    /// <summary>
    /// Photographs the window until a photograph <paramref name="shows"/> what the test waits for,
    /// or the bound runs out; the last photograph stays at <paramref name="path"/> either way.
    /// </summary>
    public bool PhotographUntil(string path, Func<ScreenPicture, bool> shows, int boundSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Photograph(path);
            if (shows(new ScreenPicture(path))) return true;
            if (clock.Elapsed.TotalSeconds > boundSeconds) return false;
        }
    }

    /// <summary>Waits until whatever moves in the window has come to rest.</summary>
    public void WaitUntilStill() => PhotographWhenStill(Path.Combine(Path.GetTempPath(), $"still-{Environment.ProcessId}-{Guid.NewGuid():N}.png"));

    string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000)) process.Kill();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {errors.Result}");
        return output.Result;
    }
}
