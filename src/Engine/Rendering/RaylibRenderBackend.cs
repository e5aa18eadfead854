using System.Numerics;
using Engine.App;
using Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Rendering;

/// <summary>Draws into an off-screen picture of the device's screen size; the window host shows it scaled.</summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    RenderTexture2D _target;

    public RaylibRenderBackend(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _target = Raylib.LoadRenderTexture(screenWidth, screenHeight);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    /// <summary>The finished picture of the last frame.</summary>
    public Texture2D Picture => _target.Texture;

    public void BeginFrame(long frame) => Raylib.BeginTextureMode(_target);
    public void Clear(Color color) => Raylib.ClearBackground(ToRaylib(color));

    public void FillRect(RectF rect, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));

    public void DrawText(string text, Vector2 topLeft, float size, Color color) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, topLeft, size, size / 10f, ToRaylib(color));

    public void EndFrame() => Raylib.EndTextureMode();

    public bool SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        // Render targets are stored bottom-up.
        Raylib.ImageFlipVertical(ref image);
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) Log.Error($"RENDER: could not write screenshot {path}");
        return ok;
    }

    public static RlColor ToRaylib(Color c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    public void Dispose() => Raylib.UnloadRenderTexture(_target);
}
