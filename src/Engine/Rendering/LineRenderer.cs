/*
 * Turns a list of points into a textured ribbon of screen-space triangles, rebuilt on each draw
 * call. Draw first sums the length of the whole line, then walks its segments with a running
 * distance that drives both the width taper and the texture coordinate. Each segment becomes a
 * separate quad of six vertices, and all quads go to the backend in one call.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>How a line's texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole line.</summary>
    Stretch = 0,

    /// <summary>Repeated, one square of the line's width after the other.</summary>
    Tile = 1,
}

/// <summary>A line through points (local to its object unless in world space), drawn through the main camera.</summary>
public sealed class LineRenderer : ScreenDrawable
{
    Vector3[] _positions = [];

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public bool UseWorldSpace { get; set; }
    public LineTextureMode TextureMode { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Its main texture ("_MainTex") and colour are drawn; none draws the plain colour.</summary>
    public Material? Material { get; set; }

    /// <summary>The camera to draw through; the main camera when not set.</summary>
    public Camera? Camera { get; set; }

    public int PositionCount
    {
        get => _positions.Length;
        // Growing keeps the existing points and adds zero vectors; shrinking drops points from the
        // end, and a negative count becomes 0.
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Replaces all points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions) => _positions = positions.ToArray();

    public override void Draw(IRenderBackend backend)
    {
        if (_positions.Length < 2) return;
        // A camera that is set but disabled or inactive also falls back to the main one.
        var camera = Camera is { IsActiveAndEnabled: true } c ? c : Camera.Main;
        if (camera is null) return;
        // Vectors are rows here, so the left matrix applies first: local to world, then world to
        // pixels.
        var toDraw = (UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorld) * camera.WorldToDrawPixels;
        var pixelsPerUnit = 1f / camera.UnitsPerPixel;
        var texture = Material?.MainTexture;
        var tint = Material is { IsAlive: true } m ? Color * m.Color : Color;

        var total = 0f;
        for (var i = 1; i < _positions.Length; i++) total += Vector3.Distance(_positions[i - 1], _positions[i]);
        var vertices = VertexScratch.Get((_positions.Length - 1) * 6);
        var run = 0f;
        for (var i = 1; i < _positions.Length; i++)
        {
            Vector3 a3 = _positions[i - 1], b3 = _positions[i];
            var length = Vector3.Distance(a3, b3);
            // Half the width in pixels at the segment's start: widths 0.1 to 0.3, halfway along at
            // 100 pixels per unit, give 0.2 * 100 / 2 = 10. The floor on total avoids dividing by
            // zero when all points coincide.
            var wa = Width(run / MathF.Max(total, 1e-6f)) * pixelsPerUnit / 2f;
            var wb = Width((run + length) / MathF.Max(total, 1e-6f)) * pixelsPerUnit / 2f;
            var a = Project(a3, toDraw);
            var b = Project(b3, toDraw);
            var along = b - a;
            // Perpendicular to the segment in pixels; a segment of no projected length takes a
            // fixed direction, since normalising zero gives NaN.
            var normal = along.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitY;
            var averageWidth = (Width(0) + Width(1)) / 2f;
            // Tiling with an average width of 0.5 takes a segment from distance 1 to 2 through u 2
            // to 4, so repetition relies on the texture's wrap mode.
            float u0 = TextureMode == LineTextureMode.Tile ? run / MathF.Max(averageWidth, 1e-6f) : run / MathF.Max(total, 1e-6f);
            float u1 = TextureMode == LineTextureMode.Tile ? (run + length) / MathF.Max(averageWidth, 1e-6f) : (run + length) / MathF.Max(total, 1e-6f);
            var o = (i - 1) * 6;
            var p0 = new Vertex(a + normal * wa, new Vector2(u0, 0), tint);
            var p1 = new Vertex(b + normal * wb, new Vector2(u1, 0), tint);
            var p2 = new Vertex(b - normal * wb, new Vector2(u1, 1), tint);
            var p3 = new Vertex(a - normal * wa, new Vector2(u0, 1), tint);
            vertices[o] = p0; vertices[o + 1] = p1; vertices[o + 2] = p2;
            vertices[o + 3] = p0; vertices[o + 4] = p2; vertices[o + 5] = p3;
            run += length;
        }
        backend.DrawTriangles(texture, vertices);
    }

    float Width(float t) => StartWidth + (EndWidth - StartWidth) * t;

    static Vector2 Project(Vector3 p, Matrix4x4 toDraw)
    {
        var d = Vector3.Transform(p, toDraw);
        return new Vector2(d.X, d.Y);
    }
}
