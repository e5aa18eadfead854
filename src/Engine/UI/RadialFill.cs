/*
 * Builds a radial fill as a fan of triangles around one centre point. Draw takes the centre, start
 * angle and full span from Geometry, scales the span by the amount, and collects the angles where
 * the outline bends. Boundary turns each angle into an edge point and ToVertex places it in the
 * rectangle and texture. No state is kept here, though the vertices go into a buffer from
 * VertexScratch.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Triangles of a ring sector of a rectangle, worked out in the unit square (y up) and then mapped
/// to the rectangle, so a fill of one half covers half of any rectangle.
/// </summary>
internal static class RadialFill
{
    public static void Draw(in DrawContext context, Texture? texture, RectF rect, RectF uv, Color color,
        FillMethod method, int origin, float amount, bool clockwise)
    {
        // The mask wraps any origin into 0 to 3, so the discard arms in Geometry stand for 3.
        var (center, start, span) = Geometry(method, origin & 3, clockwise);
        var sweep = span * amount * (clockwise ? -1f : 1f);

        // Boundary points: the start ray, each corner the sweep passes, the end ray.
        Span<float> angles = stackalloc float[6];
        var count = 0;
        angles[count++] = start;
        Span<float> cornerOffsets = stackalloc float[4];
        var corners = 0;
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(0, 0), new(1, 0), new(1, 1), new(0, 1)])
        {
            var d = corner - center;
            if (d.LengthSquared() < 1e-8f) continue;
            // Measured from the start ray in the sweep's direction, so one range test serves both
            // directions.
            var offset = Normalize((MathF.Atan2(d.Y, d.X) - start) * MathF.Sign(sweep));
            // Corners on the start or end ray are left out, as those rays already give a point.
            // Radial90, origin 0, clockwise, amount 0.75 runs from 90° to 22.5° and passes only
            // (1, 1), at offset 45°: three angles, two triangles.
            if (offset > 0f && offset < MathF.Abs(sweep)) cornerOffsets[corners++] = offset;
        }
        // Corners come in a fixed order, but the fan needs them in sweep order or its triangles
        // would overlap.
        cornerOffsets[..corners].Sort();
        for (var i = 0; i < corners; i++) angles[count++] = start + cornerOffsets[i] * MathF.Sign(sweep);
        angles[count++] = start + sweep;

        var vertices = VertexScratch.Get((count - 1) * 3);
        var centerVertex = ToVertex(context, center, rect, uv, color);
        var previous = ToVertex(context, Boundary(center, angles[0]), rect, uv, color);
        for (var i = 1; i < count; i++)
        {
            var next = ToVertex(context, Boundary(center, angles[i]), rect, uv, color);
            vertices[(i - 1) * 3] = centerVertex;
            vertices[(i - 1) * 3 + 1] = previous;
            vertices[(i - 1) * 3 + 2] = next;
            previous = next;
        }
        context.Backend.DrawTriangles(texture, vertices);
    }

    /// <summary>Centre, start angle (radians, anticlockwise from +x) of a clockwise fill... or an anticlockwise one, and the full span.</summary>
    static (Vector2 Center, float Start, float Span) Geometry(FillMethod method, int origin, bool clockwise)
    {
        const float Deg = MathF.PI / 180f;
        switch (method)
        {
            case FillMethod.Radial90:
            {
                Vector2 center = origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                // The direction into the square; starting half a span to one side makes a full
                // sweep cover it exactly.
                float inward = origin switch { 0 => 45, 1 => -45, 2 => -135, _ => 135 };
                return (center, (inward + (clockwise ? 45 : -45)) * Deg, 90 * Deg);
            }
            case FillMethod.Radial180:
            {
                Vector2 center = origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                float inward = origin switch { 0 => 90, 1 => 0, 2 => -90, _ => 180 };
                return (center, (inward + (clockwise ? 90 : -90)) * Deg, 180 * Deg);
            }
            default:
            {
                float start = origin switch { 0 => -90, 1 => 0, 2 => 90, _ => 180 };
                return (new Vector2(0.5f, 0.5f), start * Deg, 360 * Deg);
            }
        }
    }

    /// <summary>Where a ray from the centre leaves the unit square.</summary>
    static Vector2 Boundary(Vector2 center, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var t = float.MaxValue;
        // The nearest side ahead wins. The threshold matters for axis-aligned rays: the cosine of
        // 90° is slightly off zero in floats, and from a centre on the left edge it could give t =
        // 0, collapsing the point onto the centre.
        if (dir.X > 1e-6f) t = MathF.Min(t, (1 - center.X) / dir.X);
        if (dir.X < -1e-6f) t = MathF.Min(t, -center.X / dir.X);
        if (dir.Y > 1e-6f) t = MathF.Min(t, (1 - center.Y) / dir.Y);
        if (dir.Y < -1e-6f) t = MathF.Min(t, -center.Y / dir.Y);
        var p = center + dir * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }

    static Vertex ToVertex(in DrawContext context, Vector2 unit, RectF rect, RectF uv, Color color)
    {
        var local = new Vector2(rect.X + unit.X * rect.Width, rect.Y + unit.Y * rect.Height);
        // Flipped because unit y points up while uv.Y is the top edge.
        var texture = new Vector2(uv.X + unit.X * uv.Width, uv.Y + (1 - unit.Y) * uv.Height);
        return new Vertex(context.ToDraw(local), texture, color);
    }

    static float Normalize(float angle)
    {
        const float Full = 2 * MathF.PI;
        // The remainder keeps the sign of the angle, so -90° stays negative here and becomes 270°
        // below.
        angle %= Full;
        return angle < 0 ? angle + Full : angle;
    }
}
