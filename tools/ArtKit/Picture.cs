using SkiaSharp;

namespace ArtKit;

/// <summary>Renders one picture of a given size with a painter and saves it as PNG.</summary>
public static class Picture
{
    /// <summary>Draws a <paramref name="width"/> by <paramref name="height"/> picture on a clear background.</summary>
    public static byte[] Render(int width, int height, Action<Painter> draw)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        draw(new Painter(surface.Canvas));
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Renders and writes the picture, creating its folder; returns the path.</summary>
    public static string Save(string path, int width, int height, Action<Painter> draw)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Render(width, height, draw));
        return path;
    }
}
