using SkiaSharp;

namespace ArtKit;

/// <summary>The app's colours: bright shapes over a calm sky.</summary>
public static class Palette
{
    public static readonly SKColor SkyTop = new(0xA8, 0xDD, 0xF5);
    public static readonly SKColor SkyBottom = new(0xE6, 0xF7, 0xEE);
    public static readonly SKColor HillBack = new(0xB7, 0xE4, 0xA5);
    public static readonly SKColor HillFront = new(0x8F, 0xD6, 0x8A);
    public static readonly SKColor Cloud = new(0xFF, 0xFF, 0xFF, 0xE6);
    public static readonly SKColor Sun = new(0xFF, 0xC8, 0x3D);
    public static readonly SKColor Orange = new(0xFF, 0x9F, 0x1C);
    public static readonly SKColor Coral = new(0xFF, 0x6B, 0x6B);
    public static readonly SKColor Green = new(0x4C, 0xC9, 0x6B);
    public static readonly SKColor Blue = new(0x4D, 0x96, 0xFF);
    public static readonly SKColor Purple = new(0x9B, 0x6B, 0xFF);
    public static readonly SKColor Pink = new(0xFF, 0x8F, 0xC8);
    public static readonly SKColor Ink = new(0x3A, 0x2E, 0x5C);
    public static readonly SKColor White = SKColors.White;
    public static readonly SKColor Shadow = new(0x1E, 0x2A, 0x50, 0x40);

    /// <summary>The bright colours in the order tiles and dots take them.</summary>
    public static readonly SKColor[] Bright = [Orange, Coral, Green, Blue, Purple, Pink, Sun];

    /// <summary>A colour a little lighter (towards white) by <paramref name="amount"/> 0..1.</summary>
    public static SKColor Lighter(SKColor c, float amount) => new(
        (byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount), (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);

    /// <summary>A colour a little darker by <paramref name="amount"/> 0..1.</summary>
    public static SKColor Darker(SKColor c, float amount) => new(
        (byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount)), c.Alpha);
}
