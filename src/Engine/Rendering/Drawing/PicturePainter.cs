using System.Numerics;

namespace Engine.Rendering.Drawing;

/// <summary>
/// Paints pictures in code at run time: discs, rings, rounded boxes, stars and other shapes given by
/// their signed distance (negative inside), each with a one-pixel soft edge and, when asked, a darker
/// outline, layered over a transparent picture. Coordinates are pixels from the bottom-left corner.
/// White shapes are tinted by the images that show them.
/// </summary>
/// <param name="defaultOutline">The outline width of shapes that name none (0: no outline).</param>
public sealed class PicturePainter(int width, int height, float defaultOutline = 0f)
{
    const int RegionSamples = 4;

    readonly Vector4[] _pixels = new Vector4[width * height];

    public int Width => width;
    public int Height => height;

    /// <summary>White, the colour of pictures that images tint.</summary>
    public static readonly Color White = new(1f, 1f, 1f, 1f);

    public PicturePainter Disc(float cx, float cy, float r, Color fill, float? outline = null) =>
        Shape(Distance.Disc(new Vector2(cx, cy), r), fill, outline);

    public PicturePainter Ring(float cx, float cy, float r, float thickness, Color fill, float? outline = null) =>
        Shape(Distance.Ring(new Vector2(cx, cy), r, thickness), fill, outline);

    public PicturePainter Box(float cx, float cy, float halfWidth, float halfHeight, float radius, Color fill, float? outline = null) =>
        Shape(Distance.RoundedBox(new Vector2(cx, cy), new Vector2(halfWidth, halfHeight), radius), fill, outline);

    /// <summary>A circle cut off flat below <paramref name="bottom"/>: a cap of hair.</summary>
    public PicturePainter Cap(float cx, float cy, float r, float bottom, Color fill, float? outline = null)
    {
        var disc = Distance.Disc(new Vector2(cx, cy), r);
        return Shape(p => MathF.Max(disc(p), bottom - p.Y), fill, outline);
    }

    /// <summary>The lower half of a ring (a smile), <paramref name="thickness"/> wide.</summary>
    public PicturePainter Smile(float cx, float cy, float r, float thickness, Color color)
    {
        var ring = Distance.Ring(new Vector2(cx, cy), r, thickness);
        return Shape(p => p.Y > cy ? MathF.Max(ring(p), p.Y - cy) : ring(p), color, 0f);
    }

    /// <summary>A five-pointed star around a centre, its points <paramref name="outer"/> out and its dips <paramref name="inner"/>.</summary>
    public PicturePainter Star(float cx, float cy, float outer, float inner, Color fill) =>
        Polygon(StarPoints(new Vector2(cx, cy), outer, inner), fill);

    /// <summary>A filled polygon (any winding), its edge smoothed by sampling.</summary>
    public PicturePainter Polygon(Vector2[] points, Color fill) => Region(p => Inside(points, p), fill);

    /// <summary>A shape given only by whether a point lies inside it, its edge smoothed by 4 × 4 samples a pixel.</summary>
    public PicturePainter Region(Func<Vector2, bool> inside, Color fill)
    {
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var hits = 0;
            for (var sy = 0; sy < RegionSamples; sy++)
            for (var sx = 0; sx < RegionSamples; sx++)
                if (inside(new Vector2(x + (sx + 0.5f) / RegionSamples, y + (sy + 0.5f) / RegionSamples))) hits++;
            if (hits > 0) Over(x, y, ToVector(fill) with { W = fill.A * hits / (RegionSamples * RegionSamples) });
        }
        return this;
    }

    /// <summary>Draws a shape given by its signed distance (negative inside), with a soft edge and an outline.</summary>
    public PicturePainter Shape(Func<Vector2, float> distance, Color fill, float? outline = null)
    {
        var band = outline ?? defaultOutline;
        var ink = new Color(fill.R * 0.55f, fill.G * 0.45f, fill.B * 0.55f, fill.A);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var d = distance(new Vector2(x + 0.5f, y + 0.5f));
            var coverage = Math.Clamp(0.5f - d, 0f, 1f);
            if (coverage <= 0f) continue;
            // Inside the outline band the ink shows, blended smoothly into the fill.
            var inner = band > 0 ? Math.Clamp(-d - band + 0.5f, 0f, 1f) : 1f;
            var c = Vector4.Lerp(ToVector(ink), ToVector(fill), inner);
            Over(x, y, c with { W = c.W * coverage });
        }
        return this;
    }

    void Over(int x, int y, Vector4 top)
    {
        ref var under = ref _pixels[y * width + x];
        var a = top.W + under.W * (1 - top.W);
        if (a <= 0) return;
        var rgb = (new Vector3(top.X, top.Y, top.Z) * top.W + new Vector3(under.X, under.Y, under.Z) * under.W * (1 - top.W)) / a;
        under = new Vector4(rgb, a);
    }

    static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The picture as a texture; <paramref name="readable"/> false keeps no copy of its pixels in main memory.</summary>
    public Texture ToTexture(string name, bool readable = true)
    {
        var texture = new Texture(width, height) { Name = name, WrapMode = TextureWrapMode.Clamp };
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var p = _pixels[y * width + x];
            texture.SetPixel(x, y, new Color(p.X, p.Y, p.Z, p.W));
        }
        texture.Apply(makeNonReadable: !readable);
        return texture;
    }

    /// <summary>The whole picture as a sprite pivoted at its centre.</summary>
    public Sprite ToSprite(string name) => Sprite.FromTexture(ToTexture(name), new Vector2(0.5f));

    public byte[] ToPng()
    {
        var texture = ToTexture("png");
        try
        {
            return texture.EncodeToPng();
        }
        finally
        {
            texture.Release();
        }
    }

    /// <summary>The ten corners of a five-pointed star, the first point straight up.</summary>
    public static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = centre + r * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return points;
    }

    static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
