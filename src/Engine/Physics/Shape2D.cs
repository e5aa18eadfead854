/*
 * Answers whether one query shape overlaps a collider's circle or polygon in world x-y. Physics2D
 * builds the shape with a factory, and each collider passes its own geometry to OverlapsCircle or
 * OverlapsPolygon, which pick a static helper by the query's kind. Shapes that only touch count as
 * overlapping. Polygons are closed implicitly: the last point joins the first.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A query shape in world x-y: a point, a circle, or a polygon (a rotated box).</summary>
internal readonly struct Shape2D
{
    enum Kind { Point, Circle, Polygon }

    readonly Kind _kind;
    readonly Vector2 _center;
    readonly float _radius;
    /// <summary>
    /// Null for a point or circle; only Box sets it, which the default arms of the switches rely
    /// on.
    /// </summary>
    readonly Vector2[]? _polygon;

    Shape2D(Kind kind, Vector2 center, float radius, Vector2[]? polygon)
    {
        _kind = kind;
        _center = center;
        _radius = radius;
        _polygon = polygon;
    }

    public static Shape2D Point(Vector2 p) => new(Kind.Point, p, 0, null);
    public static Shape2D Circle(Vector2 c, float r) => new(Kind.Circle, c, r, null);

    /// <summary>A box of a size centred on a point, turned by an angle in degrees (anticlockwise).</summary>
    public static Shape2D Box(Vector2 center, Vector2 size, float angleDegrees, Vector2[] corners)
    {
        var (sin, cos) = MathF.SinCos(angleDegrees * MathF.PI / 180f);
        var h = size / 2f;
        Span<Vector2> local = [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
        // With size (2, 1) and 90 degrees, the local corner (1, 0.5) turns to (-0.5, 1) before the
        // centre is added.
        for (var i = 0; i < 4; i++)
            corners[i] = center + new Vector2(local[i].X * cos - local[i].Y * sin, local[i].X * sin + local[i].Y * cos);
        // Keeps the caller's array without copying it, so refilling that array changes this shape.
        return new Shape2D(Kind.Polygon, center, 0, corners);
    }

    public bool OverlapsCircle(Vector2 center, float radius) => _kind switch
    {
        Kind.Point => Vector2.DistanceSquared(_center, center) <= radius * radius,
        Kind.Circle => Vector2.Distance(_center, center) <= radius + _radius,
        _ => PolygonCircle(_polygon!, center, radius),
    };

    public bool OverlapsPolygon(IReadOnlyList<Vector2> polygon) => _kind switch
    {
        Kind.Point => Contains(polygon, _center),
        Kind.Circle => PolygonCircle(polygon, _center, _radius),
        _ => PolygonPolygon(_polygon!, polygon),
    };

    static bool PolygonCircle(IReadOnlyList<Vector2> polygon, Vector2 center, float radius)
    {
        // A small circle deep inside a large polygon comes near no edge, so the edge loop alone
        // would miss it.
        if (Contains(polygon, center)) return true;
        for (var i = 0; i < polygon.Count; i++)
            if (DistanceSquaredToSegment(center, polygon[i], polygon[(i + 1) % polygon.Count]) <= radius * radius) return true;
        return false;
    }

    /// <summary>Simple polygons overlap when an edge crosses or one holds a corner of the other.</summary>
    static bool PolygonPolygon(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        if (a.Count == 0 || b.Count == 0) return false;
        // One corner of each is enough: if no edges meet, a polygon lies wholly inside the other
        // or wholly outside.
        if (Contains(a, b[0]) || Contains(b, a[0])) return true;
        for (var i = 0; i < a.Count; i++)
        for (var j = 0; j < b.Count; j++)
            if (SegmentsCross(a[i], a[(i + 1) % a.Count], b[j], b[(j + 1) % b.Count])) return true;
        return false;
    }

    /// <summary>Even-odd test; points on an edge count as inside.</summary>
    static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if (DistanceSquaredToSegment(p, a, b) < 1e-10f) return true;
            // An edge counts only when its ends lie on different sides of p.Y, so a horizontal
            // edge never divides by zero and a shared vertex is not counted twice.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // A zero-length edge takes t = 0 and measures to a, avoiding 0/0. Clamping keeps the
        // nearest point on the segment: from (6, 0) to (0, 0)-(4, 0), 1.5 becomes 1.
        var t = lengthSquared <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    static bool SegmentsCross(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        float d1 = Cross(q1, q2, p1), d2 = Cross(q1, q2, p2), d3 = Cross(p1, p2, q1), d4 = Cross(p1, p2, q2);
        // Zero means an end lies on the other segment's line; those cases are left to the range
        // checks below.
        if ((d1 > 0) != (d2 > 0) && (d3 > 0) != (d4 > 0) && d1 != 0 && d2 != 0 && d3 != 0 && d4 != 0) return true;
        return d1 == 0 && OnSegment(q1, q2, p1) || d2 == 0 && OnSegment(q1, q2, p2)
            || d3 == 0 && OnSegment(p1, p2, q1) || d4 == 0 && OnSegment(p1, p2, q2);
    }

    /// <summary>
    /// Only a bounding-box test, so p must already be collinear with a and b: (2, 0) would pass for
    /// (0, 0)-(2, 2).
    /// </summary>
    static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
}
