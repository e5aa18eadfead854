/*
 * Fills one solid-coloured rectangle through the backend on each draw; ordering and registration
 * come from ScreenDrawable.
 */
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A filled rectangle in screen pixels.</summary>
public sealed class ScreenPanel : ScreenDrawable
{
    public RectF Rect { get; set; }
    public Color Color { get; set; } = Color.White;

    public override void Draw(IRenderBackend backend) => backend.FillRect(Rect, Color);
}
