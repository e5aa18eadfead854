using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Drawing;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

/// <summary>
/// The toolkit screen's pictures and sound, drawn and synthesised here: white shapes (tinted by the
/// images that show them) with soft, anti-aliased edges, and a short "pop" for taps.
/// </summary>
internal static class ToolkitArt
{
    /// <summary>A white rounded square whose corners make the nine-patch edges of buttons and panels.</summary>
    public static Sprite RoundedPanel()
    {
        const int size = 96, radius = 40;
        var texture = new PicturePainter(size, size).Box(size / 2f, size / 2f, size / 2f, size / 2f, radius, PicturePainter.White).ToTexture("RoundedPanel");
        return Sprite.Create(texture, new RectF(0, 0, size, size), new Vector2(0.5f), 100f, border: new Vector4(radius + 4));
    }

    public static Sprite Circle(int size = 128) => new PicturePainter(size, size).Disc(size / 2f, size / 2f, size / 2f - 1, PicturePainter.White).ToSprite("Circle");

    /// <summary>A cloud of four overlapping circles, for the sky outside the canvas.</summary>
    public static Sprite Cloud()
    {
        Vector3[] puffs = [new(60, 50, 42), new(110, 72, 54), new(165, 56, 44), new(120, 40, 40)];
        var cloud = Distance.Union([.. puffs.Select(c => Distance.Disc(new Vector2(c.X, c.Y), c.Z))]);
        return new PicturePainter(224, 128).Shape(cloud, PicturePainter.White).ToSprite("Cloud");
    }

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star() => new PicturePainter(128, 128).Star(64, 64, 60, 26, PicturePainter.White).ToSprite("Star");

    /// <summary>A rounded "play" triangle.</summary>
    public static Sprite Play() => new PicturePainter(128, 128).Polygon([new(34, 18), new(110, 64), new(34, 110)], PicturePainter.White).ToSprite("Play");

    /// <summary>A heart: the region where (x² + y² − 1)³ ≤ x² y³.</summary>
    public static Sprite Heart() => new PicturePainter(128, 128).Region(p =>
    {
        var x = (p.X - 64f) / 46f;
        var y = (p.Y - 58f) / 46f;
        var a = x * x + y * y - 1f;
        return a * a * a - x * x * y * y * y <= 0f;
    }, PicturePainter.White).ToSprite("Heart");

    /// <summary>A 32-pixel tile with one soft dot, repeated by tiled images.</summary>
    public static Sprite DotTile() => new PicturePainter(32, 32).Disc(16, 16, 6, PicturePainter.White).ToSprite("DotTile");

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
}
