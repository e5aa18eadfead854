using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Overlap queries against the enabled 2D colliders: a point, a circle, a rotated box. Each takes a
/// layer mask (bit n for layer n) and a depth band on world z, and returns every collider found.
/// </summary>
public static class Physics2D
{
    /// <summary>The mask of every layer.</summary>
    public const int AllLayers = ~0;

    [ThreadStatic] static Vector2[]? _boxCorners;

    /// <summary>Every collider containing a world point.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Query(Shape2D.Point(point), layerMask, minDepth, maxDepth);

    /// <summary>Every collider overlapping a circle.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Query(Shape2D.Circle(center, radius), layerMask, minDepth, maxDepth);

    /// <summary>Every collider overlapping a box of a size, centred on a point and turned by an angle in degrees.</summary>
    public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, int layerMask = AllLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var corners = _boxCorners ??= new Vector2[4];
        return Query(Shape2D.Box(center, size, angleDegrees, corners), layerMask, minDepth, maxDepth);
    }

    static Collider2D[] Query(in Shape2D shape, int layerMask, float minDepth, float maxDepth)
    {
        List<Collider2D>? found = null;
        var all = Collider2D.All;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsAlive || (layerMask & (1 << c.Layer)) == 0) continue;
            var depth = c.Depth;
            if (depth < minDepth || depth > maxDepth) continue;
            if (!c.Overlaps(shape)) continue;
            (found ??= []).Add(c);
        }
        return found is null ? [] : [.. found];
    }
}
