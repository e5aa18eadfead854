using System.Numerics;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

/// <summary>
/// Paints the avatar scene's art in code: soft-edged circles, rounded boxes and rings layered
/// over a transparent picture, with a darker outline so shapes read well on any background.
/// Coordinates are pixels from the bottom-left corner.
/// </summary>
internal sealed class AvatarPainter(int width, int height)
{
    readonly Vector4[] _pixels = new Vector4[width * height];

    public int Width => width;
    public int Height => height;

    public AvatarPainter Circle(float cx, float cy, float r, Color fill, float outline = 4f) =>
        Paint(p => Vector2.Distance(p, new Vector2(cx, cy)) - r, fill, outline);

    public AvatarPainter Box(float cx, float cy, float halfWidth, float halfHeight, float radius, Color fill, float outline = 4f) =>
        Paint(p =>
        {
            var q = Vector2.Abs(p - new Vector2(cx, cy)) - new Vector2(halfWidth - radius, halfHeight - radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }, fill, outline);

    /// <summary>A circle cut off flat below <paramref name="bottom"/>: a cap of hair.</summary>
    public AvatarPainter Cap(float cx, float cy, float r, float bottom, Color fill, float outline = 4f) =>
        Paint(p => MathF.Max(Vector2.Distance(p, new Vector2(cx, cy)) - r, bottom - p.Y), fill, outline);

    /// <summary>The lower half of a ring (a smile), <paramref name="thickness"/> wide.</summary>
    public AvatarPainter Smile(float cx, float cy, float r, float thickness, Color color) =>
        Paint(p =>
        {
            var d = p - new Vector2(cx, cy);
            var ring = MathF.Abs(d.Length() - r) - thickness / 2f;
            return d.Y > 0 ? MathF.Max(ring, d.Y) : ring;
        }, color, 0f);

    /// <summary>Draws a shape given by its signed distance (negative inside), with a soft edge and an outline.</summary>
    AvatarPainter Paint(Func<Vector2, float> distance, Color fill, float outline)
    {
        var ink = new Color(fill.R * 0.55f, fill.G * 0.45f, fill.B * 0.55f, fill.A);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var d = distance(new Vector2(x + 0.5f, y + 0.5f));
            var coverage = Math.Clamp(0.5f - d, 0f, 1f);
            if (coverage <= 0f) continue;
            // Inside the outline band the ink shows, blended smoothly into the fill.
            var inner = outline > 0 ? Math.Clamp(-d - outline + 0.5f, 0f, 1f) : 1f;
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

    public Texture ToTexture(string name)
    {
        var texture = new Texture(width, height) { Name = name };
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var p = _pixels[y * width + x];
            texture.SetPixel(x, y, new Color(p.X, p.Y, p.Z, p.W));
        }
        texture.Apply();
        return texture;
    }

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
}
