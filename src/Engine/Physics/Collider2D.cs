using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A 2D shape on its object's layer, in the object's x-y plane, found by overlap queries. Its depth
/// is the world z of its object.
/// </summary>
public abstract class Collider2D : Behaviour
{
    static readonly List<Collider2D> Live = [];

    /// <summary>The colliders taking part in queries now.</summary>
    internal static IReadOnlyList<Collider2D> All => Live;

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector2 Offset { get; set; }

    public int Layer => SceneObject.Layer;
    public float Depth => Transform.Position.Z;

    /// <summary>The shape's outline in world x-y as a polygon (a circle answers through its own test).</summary>
    internal abstract void WorldOutline(List<Vector2> points);

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point) => Overlaps(Shape2D.Point(point));

    internal abstract bool Overlaps(in Shape2D query);

    protected Vector2 ToWorld(Vector2 local)
    {
        var p = Transform.TransformPoint(new Vector3(local + Offset, 0f));
        return new Vector2(p.X, p.Y);
    }

    protected override void OnEnabled() => Live.Add(this);
    protected override void OnDisabled() => Live.Remove(this);
}

/// <summary>A rectangle of a size centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    readonly List<Vector2> _outline = [];

    public Vector2 Size { get; set; } = Vector2.One;

    internal override void WorldOutline(List<Vector2> points)
    {
        var h = Size / 2f;
        points.Add(ToWorld(new Vector2(-h.X, -h.Y)));
        points.Add(ToWorld(new Vector2(h.X, -h.Y)));
        points.Add(ToWorld(new Vector2(h.X, h.Y)));
        points.Add(ToWorld(new Vector2(-h.X, h.Y)));
    }

    internal override bool Overlaps(in Shape2D query)
    {
        _outline.Clear();
        WorldOutline(_outline);
        return query.OverlapsPolygon(_outline);
    }
}

/// <summary>A circle of a radius (scaled by the larger of the object's x and y scale).</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override void WorldOutline(List<Vector2> points)
    {
        for (var i = 0; i < 32; i++)
        {
            var a = i * MathF.Tau / 32;
            points.Add(ToWorld(new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius));
        }
    }

    internal override bool Overlaps(in Shape2D query)
    {
        var scale = Transform.LossyScale;
        var radius = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return query.OverlapsCircle(ToWorld(Vector2.Zero), radius);
    }
}

/// <summary>A polygon (convex or not) through points in local units.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    readonly List<Vector2> _outline = [];

    /// <summary>The outline's points in local units, in order.</summary>
    public Vector2[] Points { get; set; } = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    internal override void WorldOutline(List<Vector2> points)
    {
        foreach (var p in Points) points.Add(ToWorld(p));
    }

    internal override bool Overlaps(in Shape2D query)
    {
        if (Points.Length < 3) return false;
        _outline.Clear();
        WorldOutline(_outline);
        return query.OverlapsPolygon(_outline);
    }
}
