using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>Where an element lies on the screen, for input that is aimed at it (scripts, tests).</summary>
public static class ScreenPoints
{
    /// <summary>
    /// The middle of an element's rectangle in screen pixels (an overlay canvas draws in them),
    /// whatever its pivot; the object's position when it has no rectangle.
    /// </summary>
    public static Vector2 CentreOf(SceneObject obj)
    {
        if (obj.RectTransform is not { } rect) return new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var sum = corners[0] + corners[1] + corners[2] + corners[3];
        return new Vector2(sum.X, sum.Y) / 4f;
    }

    /// <summary>The size of an element's rectangle in screen pixels.</summary>
    public static Vector2 SizeOf(SceneObject obj)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        obj.RectTransform!.GetWorldCorners(corners);
        return new Vector2(corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }
}
