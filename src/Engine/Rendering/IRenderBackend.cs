using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Where a frame's picture goes: a window through Raylib, or a headless recorder. Coordinates are
/// device screen pixels with the origin at the top left.
/// </summary>
public interface IRenderBackend
{
    /// <summary>The screen size the app draws at.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void BeginFrame(long frame);
    void Clear(Color color);
    void FillRect(RectF rect, Color color);
    void DrawText(string text, Vector2 topLeft, float size, Color color);
    void EndFrame();

    /// <summary>Writes the last finished frame to a PNG file; false when this backend has no picture.</summary>
    bool SaveScreenshot(string path);
}
