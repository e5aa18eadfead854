using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Rectangle arithmetic for clipping on the screen.</summary>
internal static class ScreenRect
{
    /// <summary>The overlap of two rectangles (empty, at the nearer corner, when they do not meet).</summary>
    public static RectF Intersect(RectF a, RectF b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return RectF.FromMinMax(min, max);
    }
}
