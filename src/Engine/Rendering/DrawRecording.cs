using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The draw calls of one part of a frame, kept so that they can be compared with another frame's
/// and drawn again later. Its lists are reused from recording to recording: a steady part records
/// without allocating.
/// </summary>
public sealed class DrawRecording : IRenderBackend
{
    // A texture's content version is part of the call: a picture drawn from it is out of date once it changes.
    readonly record struct Call(DrawCallKind Kind, Texture? Texture, int TextureVersion, RectF Rect, Color Color,
        Matrix3x2 ToScreen, float Size, string? Text, int First, int Count);

    readonly List<Call> _calls = [];
    readonly List<Vertex> _vertices = [];
    readonly List<PlacedGlyph> _glyphs = [];
    Vector2 _min, _max;

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>What the recorded calls cover on the screen (clips aside); empty when they draw nothing.</summary>
    public RectF Bounds => _max.X > _min.X && _max.Y > _min.Y ? RectF.FromMinMax(_min, _max) : default;

    /// <summary>Forgets the last recording and starts one for a screen of that size.</summary>
    public void Start(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _calls.Clear();
        _vertices.Clear();
        _glyphs.Clear();
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
    }

    void IRenderBackend.BeginFrame(long frame) { }
    void IRenderBackend.EndFrame() { }
    bool IRenderBackend.SaveScreenshot(string path) => false;

    /// <summary>A recording is drawn into a kept picture, never keeps one itself.</summary>
    IKeptPicture IRenderBackend.KeepPicture() => throw new NotSupportedException("a draw recording keeps no pictures");

    public void Clear(Color color)
    {
        Cover(new RectF(0, 0, ScreenWidth, ScreenHeight));
        _calls.Add(new Call(DrawCallKind.Clear, null, 0, default, color, default, 0, null, 0, 0));
    }

    public void FillRect(RectF rect, Color color)
    {
        Cover(rect);
        _calls.Add(new Call(DrawCallKind.FillRect, null, 0, rect, color, default, 0, null, 0, 0));
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        // Text in the backend's own font is not measured here: it may cover the screen to its right and below.
        Cover(RectF.FromMinMax(topLeft, new Vector2(ScreenWidth, ScreenHeight)));
        _calls.Add(new Call(DrawCallKind.Text, null, 0, new RectF(topLeft.X, topLeft.Y, 0, 0), color, default, size, text, 0, 0));
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.Length == 0) return;
        var first = _vertices.Count;
        foreach (var v in vertices)
        {
            _vertices.Add(v);
            _min = Vector2.Min(_min, v.Position);
            _max = Vector2.Max(_max, v.Position);
        }
        _calls.Add(new Call(DrawCallKind.Triangles, texture, texture?.ContentVersion ?? 0, default, default, default, 0, null, first, vertices.Length));
    }

    public void DrawGlyphs(in GlyphRun run)
    {
        if (run.Glyphs.Length == 0) return;
        var first = _glyphs.Count;
        var em = run.EmSize;
        foreach (var g in run.Glyphs)
        {
            _glyphs.Add(g);
            // A generous box: an em above the baseline, half an em below, a quarter em to each side.
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(g.Pen.X - em / 4, g.Pen.Y - em), new(g.Pen.X + g.Advance + em / 4, g.Pen.Y - em),
                         new(g.Pen.X - em / 4, g.Pen.Y + em / 2), new(g.Pen.X + g.Advance + em / 4, g.Pen.Y + em / 2)])
            {
                var p = Vector2.Transform(corner, run.ToScreen);
                _min = Vector2.Min(_min, p);
                _max = Vector2.Max(_max, p);
            }
        }
        _calls.Add(new Call(DrawCallKind.Glyphs, null, 0, default, run.Color, run.ToScreen, em, run.Text, first, run.Glyphs.Length));
    }

    public void PushClip(RectF rect) => _calls.Add(new Call(DrawCallKind.PushClip, null, 0, rect, default, default, 0, null, 0, 0));
    public void PopClip() => _calls.Add(new Call(DrawCallKind.PopClip, null, 0, default, default, default, 0, null, 0, 0));

    void Cover(RectF rect)
    {
        _min = Vector2.Min(_min, rect.Min);
        _max = Vector2.Max(_max, rect.Max);
    }

    /// <summary>Whether the two recordings draw the same calls with the same textures as they are now.</summary>
    public bool SameAs(DrawRecording other) =>
        ScreenWidth == other.ScreenWidth && ScreenHeight == other.ScreenHeight
        && CollectionsMarshal.AsSpan(_calls).SequenceEqual(CollectionsMarshal.AsSpan(other._calls))
        && CollectionsMarshal.AsSpan(_vertices).SequenceEqual(CollectionsMarshal.AsSpan(other._vertices))
        && CollectionsMarshal.AsSpan(_glyphs).SequenceEqual(CollectionsMarshal.AsSpan(other._glyphs));

    /// <summary>Makes this recording a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(DrawRecording other)
    {
        Start(other.ScreenWidth, other.ScreenHeight);
        _calls.AddRange(other._calls);
        _vertices.AddRange(other._vertices);
        _glyphs.AddRange(other._glyphs);
        (_min, _max) = (other._min, other._max);
    }

    /// <summary>Draws the recorded calls, in order, through <paramref name="target"/>.</summary>
    public void Replay(IRenderBackend target)
    {
        var vertices = CollectionsMarshal.AsSpan(_vertices);
        var glyphs = CollectionsMarshal.AsSpan(_glyphs);
        foreach (var c in CollectionsMarshal.AsSpan(_calls))
        {
            switch (c.Kind)
            {
                case DrawCallKind.Clear: target.Clear(c.Color); break;
                case DrawCallKind.FillRect: target.FillRect(c.Rect, c.Color); break;
                case DrawCallKind.Text: target.DrawText(c.Text!, c.Rect.Min, c.Size, c.Color); break;
                case DrawCallKind.Triangles: target.DrawTriangles(c.Texture, vertices.Slice(c.First, c.Count)); break;
                case DrawCallKind.Glyphs: target.DrawGlyphs(new GlyphRun(glyphs.Slice(c.First, c.Count), c.Size, c.ToScreen, c.Color, c.Text!)); break;
                case DrawCallKind.PushClip: target.PushClip(c.Rect); break;
                case DrawCallKind.PopClip: target.PopClip(); break;
            }
        }
    }
}
