using SkiaSharp;

namespace ArtKit;

/// <summary>The main app's content art: the main page, its particles and its picture font.</summary>
public static class MainPageArt
{
    /// <summary>Writes the three bundle folders below <paramref name="bundles"/> ("apps/mainapp/bundles").</summary>
    public static void Write(string bundles)
    {
        var page = Path.Combine(bundles, "mainapp_mainpage");
        Picture.Save(Path.Combine(page, "background.png"), 1024, 512, Background);
        Picture.Save(Path.Combine(page, "tile_puzzle.png"), 320, 320, p => Tile(p, Palette.Orange, PuzzleIcon));
        Picture.Save(Path.Combine(page, "tile_coloring.png"), 320, 320, p => Tile(p, Palette.Pink, ColoringIcon));
        Picture.Save(Path.Combine(page, "tile_music.png"), 320, 320, p => Tile(p, Palette.Blue, MusicIcon));
        new Sound(0.2).Note(0, Sound.Pitch(12), 0.2, 0.35f, 14).Note(0.05, Sound.Pitch(19), 0.15, 0.25f, 16).Save(Path.Combine(page, "tap.wav"));

        var particles = Path.Combine(bundles, "mainapp_common_particles");
        Picture.Save(Path.Combine(particles, "star.png"), 64, 64, p => p.Star(new SKPoint(32, 33), 28, Palette.Sun));
        Picture.Save(Path.Combine(particles, "bubble.png"), 64, 64, p =>
        {
            p.Circle(new SKPoint(32, 32), 28, new SKColor(255, 255, 255, 120));
            p.Circle(new SKPoint(24, 22), 7, new SKColor(255, 255, 255, 220));
        });

        var font = Path.Combine(bundles, "mainapp_font");
        for (var digit = 0; digit <= 9; digit++)
        {
            var text = digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Picture.Save(Path.Combine(font, "digits", text + ".png"), 64, 80, p => Digit(p, text, Palette.Bright[digit % Palette.Bright.Length]));
        }
    }

    static void Background(Painter p)
    {
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 512), [new SKColor(0xFF, 0xF4, 0xDC), new SKColor(0xE3, 0xF4, 0xFF)], SKShaderTileMode.Clamp) })
            p.Canvas.DrawRect(0, 0, 1024, 512, sky);
        var rng = new Random(7);
        for (var i = 0; i < 26; i++)
            p.Circle(new SKPoint(rng.Next(0, 1024), rng.Next(0, 512)), rng.Next(6, 18), Palette.Lighter(Palette.Bright[i % Palette.Bright.Length], 0.65f));
        using var hill = new SKPaint { Color = Palette.Lighter(Palette.HillFront, 0.3f), IsAntialias = true };
        p.Canvas.DrawOval(new SKRect(-160, 430, 1184, 760), hill);
    }

    static void Tile(Painter p, SKColor color, Action<Painter> icon)
    {
        p.Pill(new SKRect(16, 12, 304, 300), 64, color);
        icon(p);
    }

    static void PuzzleIcon(Painter p)
    {
        p.Pill(new SKRect(92, 100, 212, 220), 20, Palette.White, shadow: false, gloss: false);
        p.Circle(new SKPoint(152, 96), 24, Palette.White);
        p.Circle(new SKPoint(216, 160), 24, Palette.White);
        p.Circle(new SKPoint(152, 224), 18, Palette.Orange);
    }

    static void ColoringIcon(Painter p)
    {
        p.Pill(new SKRect(70, 90, 250, 230), 70, Palette.White, shadow: false, gloss: false);
        SKColor[] dots = [Palette.Coral, Palette.Sun, Palette.Green, Palette.Blue];
        for (var i = 0; i < dots.Length; i++) p.Circle(new SKPoint(112 + i * 32, 140 + (i % 2) * 30), 15, dots[i]);
    }

    static void MusicIcon(Painter p)
    {
        p.Stroke(Palette.White, 18, new SKPoint(130, 210), new SKPoint(130, 96), new SKPoint(214, 80), new SKPoint(214, 190));
        p.Circle(new SKPoint(112, 212), 28, Palette.White);
        p.Circle(new SKPoint(196, 192), 28, Palette.White);
    }

    static void Digit(Painter p, string text, SKColor color)
    {
        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var font = new SKFont(typeface, 68);
        using var outline = new SKPaint { Color = Palette.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { Color = color, IsAntialias = true };
        p.Canvas.DrawText(text, 32, 66, SKTextAlign.Center, font, outline);
        p.Canvas.DrawText(text, 32, 66, SKTextAlign.Center, font, fill);
    }
}
