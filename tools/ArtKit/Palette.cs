using SkiaSharp;
using Colours = Engine.Rendering.Palette;

namespace ArtKit;

/// <summary>The app's colours (the engine's <see cref="Engine.Rendering.Palette"/>) as the drawing library takes them.</summary>
public static class Palette
{
    public static readonly SKColor SkyTop = From(Colours.SkyTop);
    public static readonly SKColor SkyBottom = From(Colours.SkyBottom);
    public static readonly SKColor HillBack = From(Colours.HillBack);
    public static readonly SKColor HillFront = From(Colours.HillFront);
    public static readonly SKColor Cloud = From(Colours.Cloud);
    public static readonly SKColor Sun = From(Colours.Sun);
    public static readonly SKColor Orange = From(Colours.Orange);
    public static readonly SKColor Coral = From(Colours.Coral);
    public static readonly SKColor Green = From(Colours.Green);
    public static readonly SKColor Blue = From(Colours.Blue);
    public static readonly SKColor Purple = From(Colours.Purple);
    public static readonly SKColor Pink = From(Colours.Pink);
    public static readonly SKColor Ink = From(Colours.Ink);
    public static readonly SKColor White = SKColors.White;
    public static readonly SKColor Shadow = From(Colours.Shadow);

    public static readonly SKColor Cream = From(Colours.Cream);

    /// <summary>The bright colours in the order tiles and dots take them.</summary>
    public static readonly SKColor[] Bright = [Orange, Coral, Green, Blue, Purple, Pink, Sun];

    /// <summary>A colour a little lighter (towards white) by <paramref name="amount"/> 0..1.</summary>
    public static SKColor Lighter(SKColor c, float amount) => new(
        (byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount), (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);

    /// <summary>A colour a little darker by <paramref name="amount"/> 0..1.</summary>
    public static SKColor Darker(SKColor c, float amount) => new(
        (byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount)), c.Alpha);

    /// <summary>An engine colour as the drawing library takes it.</summary>
    public static SKColor From(Engine.Rendering.Color c) =>
        new((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255), (byte)MathF.Round(c.A * 255));
}
