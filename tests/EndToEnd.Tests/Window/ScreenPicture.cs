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
