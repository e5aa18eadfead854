using SkiaSharp;

namespace ArtKit;

/// <summary>The pictures on the games' tiles, drawn on a 320 by 320 tile.</summary>
public static class GameIcons
{
    /// <summary>A circle, a square and a triangle: the shape sorter.</summary>
    public static void Shapes(Painter p)
    {
        p.Circle(new SKPoint(108, 118), 46, Palette.White);
        p.Pill(new SKRect(172, 74, 258, 160), 14, Palette.Blue, shadow: false, gloss: false);
        p.Polygon(Palette.Coral, 10, new SKPoint(160, 166), new SKPoint(222, 262), new SKPoint(98, 262));
    }

    /// <summary>A smiling bear's face: the animal wheel.</summary>
    public static void Animals(Painter p)
    {
        var brown = new SKColor(0xB5, 0x7A, 0x4A);
        p.Circle(new SKPoint(96, 96), 36, brown);
        p.Circle(new SKPoint(224, 96), 36, brown);
        p.Circle(new SKPoint(96, 96), 18, Palette.Pink);
        p.Circle(new SKPoint(224, 96), 18, Palette.Pink);
        p.Circle(new SKPoint(160, 164), 92, brown);
        p.Circle(new SKPoint(160, 192), 40, new SKColor(0xF2, 0xD3, 0xB0));
        p.Circle(new SKPoint(160, 176), 13, Palette.Ink);
        p.Smile(new SKPoint(160, 156), 110, Palette.Ink);
    }

    /// <summary>A dress on a hanger: the dress-up game.</summary>
    public static void Dressup(Painter p)
    {
        p.Stroke(Palette.White, 10, new SKPoint(160, 52), new SKPoint(160, 70));
        p.Stroke(Palette.White, 10, new SKPoint(104, 98), new SKPoint(160, 70), new SKPoint(216, 98));
        p.Polygon(Palette.Purple, 16, new SKPoint(128, 92), new SKPoint(192, 92), new SKPoint(204, 150),
            new SKPoint(250, 262), new SKPoint(70, 262), new SKPoint(116, 150));
        p.Pill(new SKRect(112, 142, 208, 162), 10, Palette.Sun, shadow: false, gloss: false);
        for (var i = 0; i < 3; i++) p.Circle(new SKPoint(118 + i * 42, 222), 10, Palette.White);
    }
}
