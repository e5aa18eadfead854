using System.Numerics;
using Engine.Rendering;

namespace ContentBuilder.Promotion;

/// <summary>
/// Paints soft, rounded pictures into a texture: a calm vertical gradient (or a clear ground), then
/// discs, rounded boxes and triangles, each with a one-pixel smooth edge, blended over what is there.
/// </summary>
internal sealed class Painter
{
    readonly Texture _texture;
    /// <summary>
    /// Row by row with the top row first, so pixel (x, y) is at y * Width + x; the texture sees
    /// none of it until Png.
    /// </summary>
    readonly Color[] _pixels;

    public Painter(int width, int height, Color top, Color bottom)
    {
        Width = width;
        Height = height;
        _texture = new Texture(width, height);
        _pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            // Runs from 0 in the top row to 1 in the bottom one; the Max keeps a canvas one row
            // high from dividing by zero.
            var t = (float)y / Math.Max(1, height - 1);
            var c = new Color(Lerp(top.R, bottom.R, t), Lerp(top.G, bottom.G, t), Lerp(top.B, bottom.B, t), 1f);
            for (var x = 0; x < width; x++) _pixels[y * width + x] = c;
        }
    }

    /// <summary>A clear picture: only the shapes painted on it show.</summary>
    public static Painter Clear(int width, int height)
    {
        var painter = new Painter(width, height, Color.White, Color.White);
        Array.Fill(painter._pixels, new Color(1f, 1f, 1f, 0f));
        return painter;
    }

    public int Width { get; }
    public int Height { get; }

    public Painter Disc(float cx, float cy, float radius, Color color) =>
        Shape(color, cx - radius, cy - radius, cx + radius, cy + radius, (x, y) => radius - Vector2.Distance(new Vector2(x, y), new Vector2(cx, cy)));

    /// <summary>
    /// Measures from an inner box shrunk by the corner radius, then adds the radius back. For
    /// Box(8, 8, 248, 248, 56) half is 64, so the centre gives 56 + 64 = 120, the distance to the
    /// nearest side, while the point (8, 8) gives 56 - 79.2 = -23.2 and stays unpainted.
    /// </summary>
    public Painter Box(float x0, float y0, float x1, float y1, float corner, Color color) =>
        Shape(color, x0, y0, x1, y1, (x, y) =>
        {
            var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
            var half = new Vector2((x1 - x0) / 2 - corner, (y1 - y0) / 2 - corner);
            var q = Vector2.Abs(new Vector2(x, y) - centre) - half;
            return corner - (Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f));
        });

    /// <summary>
    /// The corners must run clockwise as seen on the picture, with y pointing down. The smallest of
    /// the three side distances decides; in the other order it is negative throughout the interior.
    /// </summary>
    public Painter Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Shape(color, MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)),
            (x, y) => MathF.Min(Side(a, b, x, y), MathF.Min(Side(b, c, x, y), Side(c, a, x, y))));

    public byte[] Png()
    {
        // Row 0 is the top here but goes to the texture's highest y, so the rows are flipped while
        // copying.
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            _texture.SetPixel(x, Height - 1 - y, _pixels[y * Width + x]);
        _texture.Apply();
        return _texture.EncodeToPng();
    }

    // Signed distance to the edge a→b, positive on the inner side of a clockwise triangle.
    static float Side(Vector2 a, Vector2 b, float x, float y)
    {
        var edge = Vector2.Normalize(b - a);
        var normal = new Vector2(-edge.Y, edge.X);
        return Vector2.Dot(new Vector2(x, y) - a, normal);
    }

    Painter Shape(Color color, float x0, float y0, float x1, float y1, Func<float, float, float> inside)
    {
        var left = Math.Max(0, (int)x0 - 2);
        var right = Math.Min(Width - 1, (int)x1 + 2);
        var top = Math.Max(0, (int)y0 - 2);
        var bottom = Math.Min(Height - 1, (int)y1 + 2);
        for (var y = top; y <= bottom; y++)
        for (var x = left; x <= right; x++)
        {
            var coverage = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0f, 1f) * color.A;
            if (coverage <= 0f) continue;
            ref var p = ref _pixels[y * Width + x];
            // Over what is there; on a clear ground the shape keeps its own edge.
            var alpha = coverage + p.A * (1f - coverage);
            var under = p.A * (1f - coverage) / alpha;
            p = new Color(Lerp(color.R, p.R, under), Lerp(color.G, p.G, under), Lerp(color.B, p.B, under), alpha);
        }
        return this;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
