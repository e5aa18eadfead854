using SkiaSharp;
using Colours = Engine.Rendering.Palette;

namespace ArtKit;

/// <summary>The app's colours (the engine's <see cref="Engine.Rendering.Palette"/>) as the drawing library takes them.</summary>
public static class Palette
{
    public static readonly SKColor SkyTop = Sk(Colours.SkyTop);
    public static readonly SKColor SkyBottom = Sk(Colours.SkyBottom);
    public static readonly SKColor HillBack = Sk(Colours.HillBack);
    public static readonly SKColor HillFront = Sk(Colours.HillFront);
    public static readonly SKColor Cloud = Sk(Colours.Cloud);
    public static readonly SKColor Sun = Sk(Colours.Sun);
    public static readonly SKColor Orange = Sk(Colours.Orange);
    public static readonly SKColor Coral = Sk(Colours.Coral);
    public static readonly SKColor Green = Sk(Colours.Green);
    public static readonly SKColor Blue = Sk(Colours.Blue);
    public static readonly SKColor Purple = Sk(Colours.Purple);
    public static readonly SKColor Pink = Sk(Colours.Pink);
    public static readonly SKColor Ink = Sk(Colours.Ink);
    public static readonly SKColor White = SKColors.White;
    public static readonly SKColor Shadow = Sk(Colours.Shadow);

    public static readonly SKColor Cream = Sk(Colours.Cream);

    /// <summary>The bright colours in the order tiles and dots take them.</summary>
    public static readonly SKColor[] Bright = [Orange, Coral, Green, Blue, Purple, Pink, Sun];

    /// <summary>A colour a little lighter (towards white) by <paramref name="amount"/> 0..1.</summary>
    public static SKColor Lighter(SKColor c, float amount) => new(
        (byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount), (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);

    /// <summary>A colour a little darker by <paramref name="amount"/> 0..1.</summary>
    public static SKColor Darker(SKColor c, float amount) => new(
        (byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount)), c.Alpha);

    static SKColor Sk(Engine.Rendering.Color c) =>
        new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));
}
