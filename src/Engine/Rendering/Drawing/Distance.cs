using System.Numerics;

namespace Engine.Rendering.Drawing;

/// <summary>Signed distances of the painter's shapes, in pixels: negative inside, zero on the edge.</summary>
public static class Distance
{
    public static Func<Vector2, float> Disc(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>A ring whose middle line has radius <paramref name="radius"/>, <paramref name="thickness"/> wide.</summary>
    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness / 2f;

    /// <summary>A box of half-size <paramref name="half"/> whose corners are rounded by <paramref name="radius"/>.</summary>
    public static Func<Vector2, float> RoundedBox(Vector2 centre, Vector2 half, float radius) => p =>
    {
        var q = Vector2.Abs(p - centre) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> with round ends, <paramref name="halfWidth"/> to each side.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float halfWidth) => p =>
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    };

    /// <summary>Every point inside any of the shapes.</summary>
    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        var nearest = float.MaxValue;
        foreach (var shape in shapes) nearest = MathF.Min(nearest, shape(p));
        return nearest;
    };
}
