using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

/// <summary>
/// The floor of a page at rest in the window: the least a frame can draw and still fill the
/// screen, one full-screen texture into the off-screen picture, then that picture into the window,
/// as the shell presents each frame.
/// </summary>
static class IdleFloor
{
    const int ScreenWidth = 2340, ScreenHeight = 1080;

    public static int Run(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(ScreenWidth / 2, ScreenHeight / 2, "floor");
        Raylib.SetTargetFPS(60);
        var target = Raylib.LoadRenderTexture(ScreenWidth, ScreenHeight);
        var image = Raylib.GenImageGradientLinear(ScreenWidth, ScreenHeight, 0, Color.SkyBlue, Color.Green);
        var page = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);

        void Frame()
        {
            Raylib.BeginTextureMode(target);
            Raylib.DrawTexture(page, 0, 0, Color.White);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, ScreenWidth, -ScreenHeight),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
            Raylib.EndDrawing();
        }

        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 2) Frame();
        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Frame();
            frames++;
        }
        process.Refresh();
        var used = process.TotalProcessorTime - cpu;
        var elapsed = clock.Elapsed.TotalMilliseconds;

        // The run checks its own result: the picture shown is the texture, top to bottom.
        var shot = Raylib.LoadImageFromTexture(target.Texture);
        var top = Raylib.GetImageColor(shot, ScreenWidth / 2, 2);
        var bottom = Raylib.GetImageColor(shot, ScreenWidth / 2, ScreenHeight - 3);
        Raylib.UnloadImage(shot);
        Raylib.UnloadTexture(page);
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        // The off-screen picture is upside down in memory: its first row is the texture's last.
        var expectTop = Color.Green;
        var expectBottom = Color.SkyBlue;
        if (Math.Abs(top.G - expectTop.G) > 16 || Math.Abs(bottom.B - expectBottom.B) > 16 || frames == 0)
        {
            Console.Error.WriteLine($"floor: the picture is wrong (top {top.R},{top.G},{top.B}; bottom {bottom.R},{bottom.G},{bottom.B}; {frames} frames)");
            return 1;
        }
        Console.WriteLine(FormattableString.Invariant($"idle: {frames} frames in {elapsed:0} ms, cpu {used.TotalMilliseconds:0} ms"));
        return 0;
    }
}
