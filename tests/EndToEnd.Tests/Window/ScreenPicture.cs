using Engine.Rendering;

namespace EndToEnd.Tests.Window;

/// <summary>A screenshot read back into pixels, for checks of what a window showed.</summary>
public sealed class ScreenPicture
{
    readonly Texture _pixels;

    public ScreenPicture(string path) =>
        _pixels = Texture.FromEncoded(File.ReadAllBytes(path), readable: true) ?? throw new InvalidDataException("not a picture: " + path);

    public int Width => _pixels.Width;
    public int Height => _pixels.Height;

    /// <summary>The mean colour of a rectangle given from the top-left corner, as the picture is seen.</summary>
    public Color Mean(int left, int top, int width, int height)
    {
        float r = 0, g = 0, b = 0, a = 0;
        for (var y = top; y < top + height; y++)
            for (var x = left; x < left + width; x++)
            {
                var c = _pixels.GetPixel(x, Height - 1 - y);
                (r, g, b, a) = (r + c.R, g + c.G, b + c.B, a + c.A);
            }
        var n = (float)(width * height);
        return new Color(r / n, g / n, b / n, a / n);
    }

    /// <summary>The pixel at a point given from the top-left corner.</summary>
    public Color At(int x, int y) => _pixels.GetPixel(x, Height - 1 - y);

    /// <summary>Pixels of a rectangle (from the top-left corner) darker than half grey: text, lines.</summary>
    public int InkPixels((int Left, int Top, int Width, int Height) box)
    {
        var ink = 0;
        for (var y = box.Top; y < box.Top + box.Height; y++)
            for (var x = box.Left; x < box.Left + box.Width; x++)
            {
                var c = At(x, y);
                if (c.R + c.G + c.B < 1.5f) ink++;
            }
        return ink;
    }

    // Two marks on one letter blended in the other order round a few edge pixels apart; a wrong or
    // misplaced glyph changes hundreds.
    const float Tolerance = 8f / 255;

    /// <summary>
    /// Whether two rectangles of the same size show the same picture: no pixel off by more than 8 of
    /// 255 in a channel but for one in two thousand. <paramref name="differing"/> counts the pixels
    /// that differ more.
    /// </summary>
    public bool SameAs((int Left, int Top, int Width, int Height) a, (int Left, int Top, int Width, int Height) b, out int differing)
    {
        differing = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = At(a.Left + x, a.Top + y);
                var q = At(b.Left + x, b.Top + y);
                if (MathF.Abs(p.R - q.R) > Tolerance || MathF.Abs(p.G - q.G) > Tolerance || MathF.Abs(p.B - q.B) > Tolerance) differing++;
            }
        return differing <= a.Width * a.Height / 2000;
    }

    /// <summary>The mean difference of two pictures of one size, per channel from 0 (the same) to 1.</summary>
    public float DifferenceFrom(ScreenPicture other)
    {
        if (other.Width != Width || other.Height != Height) return 1f;
        double sum = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var (a, b) = (_pixels.GetPixel(x, y), other._pixels.GetPixel(x, y));
                sum += MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
            }
        return (float)(sum / (3.0 * Width * Height));
    }

    /// <summary>The lowest alpha of any pixel.</summary>
    public float LeastAlpha()
    {
        var least = 1f;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) least = MathF.Min(least, _pixels.GetPixel(x, y).A);
        return least;
    }
}
