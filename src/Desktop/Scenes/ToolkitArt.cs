using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

/// <summary>
/// The toolkit screen's pictures and sound, drawn and synthesised here: white shapes (tinted by the
/// images that show them) with soft, anti-aliased edges, and a short "pop" for taps.
/// </summary>
internal static class ToolkitArt
{
    const int Samples = 4;

    /// <summary>A white rounded square whose corners make the nine-patch edges of buttons and panels.</summary>
    public static Sprite RoundedPanel()
    {
        const int size = 96, radius = 40;
        var texture = Paint("RoundedPanel", size, size, p =>
        {
            var q = Vector2.Max(Vector2.Abs(p - new Vector2(size / 2f)) - new Vector2(size / 2f - radius), Vector2.Zero);
            return q.Length() <= radius;
        });
        return Sprite.Create(texture, new RectF(0, 0, size, size), new Vector2(0.5f), 100f, border: new Vector4(radius + 4));
    }

    public static Sprite Circle(int size = 128) =>
        Whole(Paint("Circle", size, size, p => Vector2.Distance(p, new Vector2(size / 2f)) <= size / 2f - 1));

    /// <summary>A cloud of four overlapping circles, for the sky outside the canvas.</summary>
    public static Sprite Cloud()
    {
        Vector3[] puffs = [new(60, 50, 42), new(110, 72, 54), new(165, 56, 44), new(120, 40, 40)];
        var texture = Paint("Cloud", 224, 128, p =>
        {
            foreach (var c in puffs)
                if (Vector2.Distance(p, new Vector2(c.X, c.Y)) <= c.Z) return true;
            return false;
        });
        return Whole(texture);
    }

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star() => Polygon("Star", 128, StarPoints(64, 60, 26));

    /// <summary>A rounded "play" triangle.</summary>
    public static Sprite Play() => Polygon("Play", 128, [new(34, 18), new(110, 64), new(34, 110)]);

    /// <summary>A heart: the region where (x² + y² − 1)³ ≤ x² y³.</summary>
    public static Sprite Heart() => Whole(Paint("Heart", 128, 128, p =>
    {
        var x = (p.X - 64f) / 46f;
        var y = (p.Y - 58f) / 46f;
        var a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y <= 0f;
    }));

    /// <summary>A 32-pixel tile with one soft dot, repeated by tiled images.</summary>
    public static Sprite DotTile() => Whole(Paint("DotTile", 32, 32, p => Vector2.Distance(p, new Vector2(16)) <= 6));

    /// <summary>A short falling tone with a quick fade: the sound of a tap.</summary>
    public static AudioClip? Pop()
    {
        const int rate = 44100;
        var count = rate * 90 / 1000;
        var pcm = new short[count];
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / count;
            phase += 2 * Math.PI * (880 - 360 * t) / rate;
            pcm[i] = (short)(Math.Sin(phase) * Math.Exp(-5 * t) * Math.Min(1, i / 60.0) * 9000);
        }
        return AudioClip.FromEncoded(WavFile.Encode(pcm, rate), "Pop");
    }

    static Sprite Whole(Texture texture) => Sprite.FromTexture(texture, new Vector2(0.5f));

    static Sprite Polygon(string name, int size, Vector2[] points) => Whole(Paint(name, size, size, p => Inside(points, p)));

    static Vector2[] StarPoints(float centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(centre + r * MathF.Cos(angle), centre + r * MathF.Sin(angle));
        }
        return points;
    }

    /// <summary>White where the shape is, with coverage from 4 × 4 samples per pixel as alpha.</summary>
    static Texture Paint(string name, int width, int height, Func<Vector2, bool> inside)
    {
        var texture = new Texture(width, height) { Name = name, WrapMode = TextureWrapMode.Clamp };
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var hits = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
                if (inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
            texture.SetPixel(x, y, new Color(1f, 1f, 1f, hits / (float)(Samples * Samples)));
        }
        texture.Apply();
        return texture;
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
