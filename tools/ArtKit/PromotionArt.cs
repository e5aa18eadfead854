/*
 * Draws two posters and a set of square icons in code and saves each under a fixed path below the
 * given server folder. Write passes Picture.Save a size and a drawing callback; both posters share
 * Poster and differ only in sky colour, while each icon's callback runs on top of a common
 * coloured tile. Nothing is kept between pictures, and within one the order of calls is the
 * layering, since later shapes cover earlier ones.
 */
using SkiaSharp;

namespace ArtKit;

/// <summary>
/// What the servers show besides the games: the ad server's creative, the house ad's picture and
/// the more-games icons, each a bright picture of another (imagined) app of the maker.
/// </summary>
public static class PromotionArt
{
    /// <summary>Writes below <paramref name="server"/> ("content/server").</summary>
    public static void Write(string server)
    {
        // The size is given twice because Poster places things as fractions of w and h, so both
        // pairs must agree.
        Picture.Save(Path.Combine(server, "ads", "creatives", "kids-garden.png"), 1200, 700, p => Poster(p, 1200, 700, Palette.Green));
        Picture.Save(Path.Combine(server, "sdk", "media", "houseads", "garden.png"), 1200, 700, p => Poster(p, 1200, 700, Palette.Blue));
        (string Name, SKColor Color, Action<Painter> Icon)[] icons =
        [
            ("stars", Palette.Purple, p => p.Star(new SKPoint(128, 132), 76, Palette.Sun)),
            ("colors", Palette.Coral, p => { for (var i = 0; i < 3; i++) p.Circle(new SKPoint(80 + i * 48, 128 + (i % 2) * 24), 34, Palette.Bright[i + 2]); }),
            ("music", Palette.Blue, p =>
            {
                // Up the left stem, along the slanted beam and down the right stem; the circles
                // below overlap the stems' lower ends.
                p.Stroke(Palette.White, 16, new SKPoint(104, 178), new SKPoint(104, 78), new SKPoint(178, 64), new SKPoint(178, 160));
                p.Circle(new SKPoint(88, 180), 24, Palette.White);
                p.Circle(new SKPoint(162, 162), 24, Palette.White);
            }),
        ];
        foreach (var (name, color, icon) in icons)
            Picture.Save(Path.Combine(server, "sdk", "media", "moregames", name + ".png"), 256, 256, p =>
            {
                // The tile goes first, or it would cover the icon.
                p.Pill(new SKRect(12, 10, 244, 236), 56, color);
                icon(p);
            });
    }

    // A meadow with a flower and a smiling sun.
    static void Poster(Painter p, int w, int h, SKColor sky)
    {
        using (var back = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [Palette.Lighter(sky, 0.55f), Palette.Lighter(sky, 0.85f)], SKShaderTileMode.Clamp) })
            p.Canvas.DrawRect(0, 0, w, h, back);
        p.Circle(new SKPoint(w * 0.8f, h * 0.25f), h * 0.13f, Palette.Sun);
        p.Smile(new SKPoint(w * 0.8f, h * 0.25f), h * 0.16f, Palette.Ink);
        p.Cloud(new SKPoint(w * 0.25f, h * 0.22f), h * 0.16f, Palette.Cloud);
        using var hill = new SKPaint { Color = Palette.HillFront, IsAntialias = true };
        // Wider and deeper than the picture, so only its top arc shows: at 1200 by 700 it spans x
        // -240 to 1440 and peaks at y 476.
        p.Canvas.DrawOval(new SKRect(-w * 0.2f, h * 0.68f, w * 1.2f, h * 1.5f), hill);
        // Drawn before the petals, which hide its upper end.
        p.Stroke(Palette.Green, 14, new SKPoint(w * 0.45f, h * 0.8f), new SKPoint(w * 0.45f, h * 0.52f));
        for (var i = 0; i < 6; i++)
        {
            // Six petals, 60 degrees apart. Their centres lie 44 pixels from the middle and from
            // each other, so circles of radius 30 overlap into a closed ring.
            var a = i * MathF.PI / 3;
            p.Circle(new SKPoint(w * 0.45f + 44 * MathF.Cos(a), h * 0.45f + 44 * MathF.Sin(a)), 30, Palette.Pink);
        }
        // Last, to cover the petals' inner edges.
        p.Circle(new SKPoint(w * 0.45f, h * 0.45f), 30, Palette.Sun);
    }
}
