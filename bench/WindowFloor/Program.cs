using System.Numerics;
using Raylib_cs;

// The same window and off-screen picture a phone start opens, three frames of one circle: what a
// window start costs before any of the shell's own work. Prints the line the shell's log has.
// "idle SECONDS": the floor of an idle page instead, one full-screen texture drawn into the
// off-screen picture and shown, frame after frame at 60 per second for SECONDS after two to settle;
// prints "idle: N frames in MS ms, cpu CPU ms" (the whole process, all threads).
const int ScreenWidth = 2340, ScreenHeight = 1080;
if (args is ["idle", var seconds]) return IdleFloor.Run(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture));
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(ScreenWidth / 2, ScreenHeight / 2, "floor");
Raylib.SetTargetFPS(60);
var target = Raylib.LoadRenderTexture(ScreenWidth, ScreenHeight);
for (var frame = 0; frame < 3; frame++)
{
    Raylib.BeginTextureMode(target);
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.DrawCircle(ScreenWidth / 2, ScreenHeight / 2, 200, Color.Orange);
    Raylib.EndTextureMode();
    Raylib.BeginDrawing();
    Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, ScreenWidth, -ScreenHeight),
        new Rectangle(0, 0, ScreenWidth / 2f, ScreenHeight / 2f), Vector2.Zero, 0f, Color.White);
    Raylib.EndDrawing();
    if (frame == 0)
    {
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Console.WriteLine($"first picture shown {since.TotalMilliseconds:0} ms after the process started");
    }
}
// The run checks its own result: the picture it showed is the circle on the sky.
var shot = Raylib.LoadImageFromTexture(target.Texture);
var middle = Raylib.GetImageColor(shot, ScreenWidth / 2, ScreenHeight / 2);
var corner = Raylib.GetImageColor(shot, 5, 5);
Raylib.UnloadImage(shot);
Raylib.UnloadRenderTexture(target);
Raylib.CloseWindow();
if (middle.R != Color.Orange.R || middle.G != Color.Orange.G || corner.B != Color.SkyBlue.B)
{
    Console.Error.WriteLine($"floor: the picture is wrong (middle {middle.R},{middle.G},{middle.B}; corner {corner.R},{corner.G},{corner.B})");
    return 1;
}
return 0;
