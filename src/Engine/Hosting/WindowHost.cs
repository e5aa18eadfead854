using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Runs the world in a resizable Raylib window on the real clock. The app draws at the device's
/// screen size; the window shows that picture scaled to fit, and maps pointer positions back.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly RaylibRenderBackend _renderer;

    public WindowHost(HostOptions options)
    {
        Options = options;
        options.Apply(readPreferences: false);
        // Nothing reads the preferences before the world exists: the file is read while the window opens.
        var preferences = Task.Run(Preferences.Reload);
        // A window draws text; its faces are looked up while the window opens.
        SystemFonts.Prepare();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        Raylib.SetTargetFPS(60);
        // Escape is the app's back key, never the window library's way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _renderer = new RaylibRenderBackend(options.ScreenWidth, options.ScreenHeight);
        preferences.GetAwaiter().GetResult();
        World = new World(_renderer);
        World.AddSystem(new InputSystem(new MergedInput(new RaylibInput(ScreenPointFromWindow, () => Options.ScreenHeight), Input)));
        World.AddSystem(new EventSystem());
        World.AddSystem(new TweenSystem());
        World.AddSystem(new DrawSystem());
    }

    public HostOptions Options { get; }
    public World World { get; }

    /// <summary>Input a driver injects beside the window's own (screen points from the bottom-left).</summary>
    public InjectedInput Input { get; } = new();

    /// <summary>Where the screen picture lies in the window now.</summary>
    public RectF ScreenArea
    {
        get
        {
            float ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
            var scale = MathF.Min(ww / Options.ScreenWidth, wh / Options.ScreenHeight);
            float w = Options.ScreenWidth * scale, h = Options.ScreenHeight * scale;
            return new RectF((ww - w) / 2f, (wh - h) / 2f, w, h);
        }
    }

    /// <summary>Maps a window position to the device screen's pixels.</summary>
    public Vector2 ScreenPointFromWindow(Vector2 windowPoint)
    {
        var area = ScreenArea;
        return new Vector2((windowPoint.X - area.X) / area.Width * Options.ScreenWidth, (windowPoint.Y - area.Y) / area.Height * Options.ScreenHeight);
    }

    /// <summary>Runs until the window closes, the app quits, or a frame or time limit is reached.</summary>
    public void Run(long maxFrames = long.MaxValue, double maxSeconds = double.PositiveInfinity)
    {
        var focused = true;
        while (!Raylib.WindowShouldClose() && !AppInfo.QuitRequested
               && World.Clock.FrameCount < maxFrames && World.Clock.UnscaledTime < maxSeconds)
        {
            var nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused) World.SetFocus(focused = nowFocused);
            World.RunFrame(World.Clock.FrameCount == 0 ? 1f / 60f : Raylib.GetFrameTime());
            Present();
            if (World.Clock.FrameCount == 1) LogFirstPicture();
        }
    }

    // How soon a player sees something is a figure worth keeping in every window run's log.
    static void LogFirstPicture()
    {
        Log.Info($"first picture shown {AppInfo.SinceProcessStart.TotalMilliseconds:0} ms after the process started");
    }

    /// <summary>
    /// Runs and shows one frame of <paramref name="seconds"/>, for drivers that set the clock
    /// themselves (benchmarks, screenshots) instead of <see cref="Run"/>.
    /// </summary>
    public void Step(float seconds)
    {
        World.RunFrame(seconds);
        Present();
    }

    void Present()
    {
        var picture = _renderer.Picture;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var area = ScreenArea;
        // NOTE: copied without blending. Translucent drawing leaves the picture's alpha below 1, and
        // blended over the black window that would darken every veil and soft edge of the screen.
        // The blend switch acts on the batch when it is drawn: flush around the copy.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom-up: draw with a negative source height.
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height),
            new Rectangle(area.X, area.Y, area.Width, area.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    /// <summary>Writes the last frame, at the device's screen size, to a PNG file.</summary>
    public bool SaveScreenshot(string path) => _renderer.SaveScreenshot(path);

    public void Dispose()
    {
        World.Dispose();
        Preferences.TrySave();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
