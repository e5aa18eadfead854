using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What a graphic needs to draw itself this frame.</summary>
internal readonly ref struct DrawContext(IRenderBackend backend, Matrix3x2 localToDraw, RectF rect, float alpha, Canvas canvas)
{
    public IRenderBackend Backend { get; } = backend;

    /// <summary>Local rectangle space (y up) to device pixels (y down).</summary>
    public Matrix3x2 LocalToDraw { get; } = localToDraw;

    /// <summary>The element's local rectangle, as the walk worked it out.</summary>
    public RectF Rect { get; } = rect;

    /// <summary>The product of the canvas groups' alphas above.</summary>
    public float Alpha { get; } = alpha;

    public Canvas Canvas { get; } = canvas;

    public Vector2 ToDraw(Vector2 local) => Vector2.Transform(local, LocalToDraw);

    /// <summary>Draws a rectangle of local space sampling a rectangle of texture coordinates (top-left origin).</summary>
    public void DrawQuad(Texture? texture, RectF local, RectF uv, Color color)
    {
        var v = VertexScratch.Get(6);
        WriteQuad(v, local, uv, color);
        Backend.DrawTriangles(texture, v);
    }

    /// <summary>Writes the two triangles of a local rectangle into six vertices.</summary>
    public void WriteQuad(Span<Vertex> v, RectF local, RectF uv, Color color)
    {
        var bl = new Vertex(ToDraw(new Vector2(local.XMin, local.YMin)), new Vector2(uv.XMin, uv.YMax), color);
        var tl = new Vertex(ToDraw(new Vector2(local.XMin, local.YMax)), new Vector2(uv.XMin, uv.YMin), color);
        var tr = new Vertex(ToDraw(new Vector2(local.XMax, local.YMax)), new Vector2(uv.XMax, uv.YMin), color);
        var br = new Vertex(ToDraw(new Vector2(local.XMax, local.YMin)), new Vector2(uv.XMax, uv.YMax), color);
        v[0] = bl; v[1] = tl; v[2] = tr;
        v[3] = bl; v[4] = tr; v[5] = br;
    }
}
