using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

public enum DrawCallKind
{
    Clear,
    FillRect,
    Text,
}

/// <summary>One recorded draw call of a headless frame.</summary>
public readonly record struct DrawCall(DrawCallKind Kind, RectF Rect, Color Color, string? Text = null, float Size = 0);

/// <summary>Draws nothing; records the calls of the last frame so tests can see what would be drawn.</summary>
public sealed class HeadlessRenderBackend(int screenWidth, int screenHeight) : IRenderBackend
{
    List<DrawCall> _building = [];
    List<DrawCall> _last = [];

    public int ScreenWidth { get; } = screenWidth;
    public int ScreenHeight { get; } = screenHeight;

    /// <summary>The draw calls of the last finished frame, in order.</summary>
    public IReadOnlyList<DrawCall> LastFrame => _last;

    public void BeginFrame(long frame) => _building.Clear();
    public void Clear(Color color) => _building.Add(new DrawCall(DrawCallKind.Clear, new RectF(0, 0, ScreenWidth, ScreenHeight), color));
    public void FillRect(RectF rect, Color color) => _building.Add(new DrawCall(DrawCallKind.FillRect, rect, color));
    public void DrawText(string text, Vector2 topLeft, float size, Color color) =>
        _building.Add(new DrawCall(DrawCallKind.Text, new RectF(topLeft.X, topLeft.Y, 0, size), color, text, size));

    public void EndFrame()
    {
        // Swap the two lists so a steady frame allocates nothing.
        (_last, _building) = (_building, _last);
    }

    public bool SaveScreenshot(string path) => false;
}
