using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

public enum DrawCallKind
{
    Clear,
    FillRect,
    Text,
    Triangles,
    Glyphs,
    PushClip,
    PopClip,
}

/// <summary>
/// One recorded draw call of a headless frame. <see cref="Rect"/> bounds what it covers on screen;
/// triangle calls point at their vertices in <see cref="HeadlessRenderBackend.LastFrameVertices"/>.
/// </summary>
public readonly record struct DrawCall(DrawCallKind Kind, RectF Rect, Color Color, string? Text = null, float Size = 0,
    Texture? Texture = null, int FirstVertex = 0, int VertexCount = 0);

/// <summary>Draws nothing; records the calls of the last frame so tests can see what would be drawn.</summary>
public sealed class HeadlessRenderBackend(int screenWidth, int screenHeight) : IRenderBackend
{
    List<DrawCall> _building = [];
    List<DrawCall> _last = [];
    List<Vertex> _buildingVertices = [];
    List<Vertex> _lastVertices = [];

    public int ScreenWidth { get; } = screenWidth;
    public int ScreenHeight { get; } = screenHeight;

    /// <summary>The draw calls of the last finished frame, in order.</summary>
    public IReadOnlyList<DrawCall> LastFrame => _last;

    /// <summary>The triangle vertices of the last finished frame.</summary>
    public IReadOnlyList<Vertex> LastFrameVertices => _lastVertices;

    public void BeginFrame(long frame)
    {
        _building.Clear();
        _buildingVertices.Clear();
    }

    public void Clear(Color color) => _building.Add(new DrawCall(DrawCallKind.Clear, new RectF(0, 0, ScreenWidth, ScreenHeight), color));
    public void FillRect(RectF rect, Color color) => _building.Add(new DrawCall(DrawCallKind.FillRect, rect, color));

    public void DrawText(string text, Vector2 topLeft, float size, Color color) =>
        _building.Add(new DrawCall(DrawCallKind.Text, new RectF(topLeft.X, topLeft.Y, 0, size), color, text, size));

    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.Length == 0) return;
        var first = _buildingVertices.Count;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var v in vertices)
        {
            _buildingVertices.Add(v);
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }
        _building.Add(new DrawCall(DrawCallKind.Triangles, RectF.FromMinMax(min, max), vertices[0].Color, null, 0, texture, first, vertices.Length));
    }

    public void DrawGlyphs(in GlyphRun run)
    {
        if (run.Glyphs.Length == 0) return;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        var ascent = run.Glyphs[0].Face.Ascent(run.EmSize);
        foreach (var g in run.Glyphs)
        {
            // The box from the top of the line to the pen's next position.
            var right = g.Pen.X + g.Advance;
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(g.Pen.X, g.Pen.Y - ascent), new(right, g.Pen.Y)])
            {
                var p = Vector2.Transform(corner, run.ToScreen);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        _building.Add(new DrawCall(DrawCallKind.Glyphs, RectF.FromMinMax(min, max), run.Color, run.Text, run.PixelSize));
    }

    /// <summary>A kept picture here is a copy of its recording, whose calls each showing adds to the frame.</summary>
    public IKeptPicture KeepPicture() => new KeptRecording(this);

    sealed class KeptRecording(HeadlessRenderBackend backend) : IKeptPicture
    {
        readonly DrawRecording _drawn = new();

        public void Redraw(DrawRecording recording, RectF area) => _drawn.CopyFrom(recording);
        public void Show() => _drawn.Replay(backend);
        public void Dispose() => _drawn.Start(0, 0);
    }

    public void PushClip(RectF rect) => _building.Add(new DrawCall(DrawCallKind.PushClip, rect, Color.Clear));
    public void PopClip() => _building.Add(new DrawCall(DrawCallKind.PopClip, default, Color.Clear));

    public void EndFrame()
    {
        // Swap the lists so a steady frame allocates nothing.
        (_last, _building) = (_building, _last);
        (_lastVertices, _buildingVertices) = (_buildingVertices, _lastVertices);
    }

    public bool SaveScreenshot(string path) => false;
}
