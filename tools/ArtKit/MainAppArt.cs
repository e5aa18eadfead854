using SkiaSharp;

namespace ArtKit;

/// <summary>
/// The main app's shared bundles: particles, the picture digits of the font bundle, the background
/// music, the common sound effects and the line texture.
/// </summary>
public static class MainAppArt
{
    /// <summary>Writes the shared bundle folders below <paramref name="bundles"/> ("apps/mainapp/bundles").</summary>
    public static void Write(string bundles)
    {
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

        Music(Path.Combine(bundles, "mainapp_bgm", "mainpage.wav"));
        Effects(Path.Combine(bundles, "mainapp_comm"));
        // A dotted band that repeats along a line.
        Picture.Save(Path.Combine(bundles, "mainapp_ui_texture", "line.png"), 64, 32, p =>
        {
            p.Canvas.Clear(new SKColor(255, 255, 255, 0));
            p.Pill(new SKRect(4, 8, 40, 24), 8, Palette.Sun, shadow: false, gloss: false);
        });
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

    // A slow, friendly loop on the pentatonic scale, softer than the launch tune.
    static void Music(string path) =>
        Sound.Tune([7, 4, 0, 4, 7, 9, 7, 4, 2, 4, 7, 4, 2, 0, 2, 4], 0.8, 1.4, 0.18f, 2.5, 2, 1.6, 0.1f, 2).Save(path);

    static void Effects(string folder)
    {
        new Sound(0.2).Note(0, Sound.Pitch(12), 0.2, 0.35f, 14).Note(0.05, Sound.Pitch(19), 0.15, 0.25f, 16).Save(Path.Combine(folder, "tap.wav"));
        // Rising notes when a game has arrived.
        var done = new Sound(0.7);
        int[] up = [0, 4, 7, 12];
        for (var i = 0; i < up.Length; i++) done.Note(i * 0.12, Sound.Pitch(up[i] + 7), 0.4, 0.3f, 6);
        done.Save(Path.Combine(folder, "installed.wav"));
        // A soft falling pop when a game is taken away.
        new Sound(0.3).Glide(0, 660, 220, 0.25, 0.4f).Save(Path.Combine(folder, "removed.wav"));
        // A gentle low wobble: "not now".
        new Sound(0.3).Note(0, Sound.Pitch(-5), 0.25, 0.3f, 10).Note(0.12, Sound.Pitch(-8), 0.18, 0.25f, 12).Save(Path.Combine(folder, "nope.wav"));
    }
}
