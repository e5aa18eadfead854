/*
 * Draws the launch page's pictures as PNG files and composes its two WAV sounds, all into one
 * folder. Write is the entry point: it pairs a file name and pixel size with a drawing routine,
 * and Picture.Save makes a transparent canvas of that size, runs the routine on it and writes the
 * result. The routines use fixed pixel coordinates, so a picture's size and its drawing must
 * change together. Later shapes cover earlier ones, which makes the order of calls inside a
 * routine part of the picture.
 */
using SkiaSharp;

namespace ArtKit;

/// <summary>The launch page and its dialogs: pictures and sounds of the shell's built-in resources.</summary>
public static class LaunchArt
{
    public static void Write(string folder)
    {
        Picture.Save(Path.Combine(folder, "background.png"), 1024, 512, Background);
        // Clouds are pictures of their own, so a stretched background on a tall screen keeps them round.
        Picture.Save(Path.Combine(folder, "cloud.png"), 256, 160, p => p.Cloud(new SKPoint(128, 78), 80, Palette.Cloud));
        Picture.Save(Path.Combine(folder, "logo.png"), 512, 512, Logo);
        // Track and fill share an 800 by 96 canvas, so they line up when drawn over the same
        // rectangle: the fill sits 10 pixels inside the track at the sides and 8 at top and
        // bottom. Each radius is half its bar's height (36 of 72, 28 of 56), which makes the ends
        // full half circles.
        Picture.Save(Path.Combine(folder, "bar_back.png"), 800, 96, p => p.Pill(new SKRect(8, 8, 792, 80), 36, Palette.White));
        Picture.Save(Path.Combine(folder, "bar_fill.png"), 800, 96, p => p.Pill(new SKRect(18, 16, 782, 72), 28, Palette.Orange, shadow: false));
        Picture.Save(Path.Combine(folder, "spinner.png"), 320, 320, Spinner);
        Picture.Save(Path.Combine(folder, "play.png"), 256, 256, p =>
        {
            p.Disc(new SKPoint(128, 122), 110, Palette.Green);
            p.Polygon(Palette.White, 14, new SKPoint(100, 72), new SKPoint(100, 172), new SKPoint(182, 122));
        });
        // Pill drops the shadow by 5% of the height plus 2, here 516 * 0.05 + 2 = 27.8, so its
        // unblurred edge ends at 559.8 of 560. A taller panel needs a taller picture.
        Picture.Save(Path.Combine(folder, "panel.png"), 800, 560, p => p.Pill(new SKRect(20, 16, 780, 532), 64, Palette.White, gloss: false));
        Picture.Save(Path.Combine(folder, "field.png"), 560, 110, p => p.Pill(new SKRect(6, 6, 554, 100), 44, new SKColor(0xF1, 0xF4, 0xFA), shadow: false, gloss: false));
        Icons(folder);
        Picture.Save(Path.Combine(folder, "page_missing.png"), 320, 320, PageMissing);
        Picture.Save(Path.Combine(folder, "module_missing.png"), 320, 320, ModuleMissing);
        Sounds(folder);
    }

    static void Background(Painter p)
    {
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 512), [Palette.SkyTop, Palette.SkyBottom], SKShaderTileMode.Clamp) })
            p.Canvas.DrawRect(0, 0, 1024, 512, sky);
        using var back = new SKPaint { Color = Palette.HillBack, IsAntialias = true };
        // The ovals reach far below the 512 pixel picture, so only their upper arcs show as hills.
        // The front one comes last to overlap both back ones.
        p.Canvas.DrawOval(new SKRect(-200, 360, 620, 760), back);
        p.Canvas.DrawOval(new SKRect(420, 380, 1260, 780), back);
        using var front = new SKPaint { Color = Palette.HillFront, IsAntialias = true };
        p.Canvas.DrawOval(new SKRect(120, 420, 1000, 820), front);
        var flowers = new[] { (90f, 470f), (300f, 455f), (700f, 460f), (930f, 478f), (520f, 480f) };
        for (var i = 0; i < flowers.Length; i++)
        {
            var (x, y) = flowers[i];
            // Five flowers take the first five bright colours. Sun is the seventh, so a seventh
            // flower would lose its centre against its petals.
            p.Circle(new SKPoint(x, y), 9, Palette.Bright[i % Palette.Bright.Length]);
            p.Circle(new SKPoint(x, y), 4, Palette.Sun);
        }
    }

    static void Logo(Painter p)
    {
        // A smiling sun on a rounded badge, ringed by bright dots: the app's face.
        p.Pill(new SKRect(36, 36, 476, 476), 120, Palette.White, gloss: false);
        for (var i = 0; i < 12; i++)
        {
            // Steps of 30 degrees, clockwise because y grows downwards: dot 0 is at the right, dot
            // 3 at the bottom. The dots reach 176 + 20 = 196 from the centre, inside the badge's
            // half width of 220.
            var a = i * MathF.PI / 6;
            p.Circle(new SKPoint(256 + 176 * MathF.Cos(a), 256 + 176 * MathF.Sin(a)), 20, Palette.Bright[i % Palette.Bright.Length]);
        }
        // The star's inner corners lie at 140 * 0.62 = 86.8, hidden by the face of radius 92 drawn
        // next, so only the five tips show as rays.
        p.Star(new SKPoint(256, 256), 140, Palette.Lighter(Palette.Sun, 0.3f), 0.62f);
        p.Circle(new SKPoint(256, 262), 92, Palette.Sun);
        p.Smile(new SKPoint(256, 262), 110, Palette.Ink);
        p.Circle(new SKPoint(196, 290), 16, new SKColor(0xFF, 0x8F, 0x8F, 160));
        p.Circle(new SKPoint(316, 290), 16, new SKColor(0xFF, 0x8F, 0x8F, 160));
    }

    // A ring of growing dots that turns around the play control while the launch works.
    static void Spinner(Painter p)
    {
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            // Radii run from 6 to 14.8, so the largest dot ends 154.8 from the centre and stays
            // within the 160 available.
            p.Circle(new SKPoint(160 + 140 * MathF.Cos(a), 160 + 140 * MathF.Sin(a)), 6 + i * 0.8f, Palette.Bright[i % Palette.Bright.Length]);
        }
    }

    static void Icons(string folder)
    {
        Picture.Save(Path.Combine(folder, "yes.png"), 200, 200, ControlArt.Yes);
        Picture.Save(Path.Combine(folder, "no.png"), 200, 200, ControlArt.No);
        Picture.Save(Path.Combine(folder, "document.png"), 200, 200, p =>
        {
            p.Disc(new SKPoint(100, 96), 84, Palette.Blue);
            p.Pill(new SKRect(66, 50, 134, 142), 12, Palette.White, shadow: false, gloss: false);
            foreach (var y in new[] { 74f, 96f, 118f }) p.Stroke(Palette.Blue, 8, new SKPoint(82, y), new SKPoint(118, y));
        });
        Picture.Save(Path.Combine(folder, "retry.png"), 200, 200, p =>
        {
            p.Disc(new SKPoint(100, 96), 84, Palette.Orange);
            // The arc runs from -60 to 230 degrees; the 70 degrees left open give the arrow head
            // room.
            p.ArrowArc(new SKPoint(100, 96), 40, -60, 290, Palette.White, 16);
        });
        Picture.Save(Path.Combine(folder, "person.png"), 96, 96, p =>
        {
            p.Circle(new SKPoint(48, 34), 18, Palette.Purple);
            p.Pill(new SKRect(18, 56, 78, 90), 17, Palette.Purple, shadow: false, gloss: false);
        });
        Picture.Save(Path.Combine(folder, "idcard.png"), 96, 96, p =>
        {
            p.Pill(new SKRect(8, 20, 88, 76), 12, Palette.Blue, shadow: false, gloss: false);
            p.Circle(new SKPoint(32, 46), 11, Palette.White);
            p.Stroke(Palette.White, 6, new SKPoint(52, 40), new SKPoint(76, 40));
            p.Stroke(Palette.White, 6, new SKPoint(52, 56), new SKPoint(70, 56));
        });
        Picture.Save(Path.Combine(folder, "shield.png"), 200, 200, p =>
        {
            p.Polygon(Palette.Green, 24, new SKPoint(100, 16), new SKPoint(176, 44), new SKPoint(164, 130), new SKPoint(100, 186), new SKPoint(36, 130), new SKPoint(24, 44));
            p.Stroke(Palette.White, 18, new SKPoint(66, 100), new SKPoint(92, 126), new SKPoint(136, 74));
        });
    }

    static void PageMissing(Painter p)
    {
        // An open, empty box with a cloud of dots above it: the games page has not arrived.
        p.Polygon(Palette.Darker(Palette.Orange, 0.15f), 10, new SKPoint(70, 150), new SKPoint(250, 150), new SKPoint(280, 110), new SKPoint(40, 110));
        p.Pill(new SKRect(70, 150, 250, 280), 18, Palette.Orange, gloss: false);
        p.Smile(new SKPoint(160, 218), 80, Palette.Ink);
        // The colour index has no wrap-around: i + 2 gives 2 to 4 here, and more than five dots
        // would run past the seven bright colours.
        for (var i = 0; i < 3; i++) p.Circle(new SKPoint(120 + i * 40, 66 - (i % 2) * 16), 14, Palette.Bright[i + 2]);
    }

    static void ModuleMissing(Painter p)
    {
        // A puzzle piece and the gap it belongs in: the game code is not there or not trusted.
        p.Pill(new SKRect(40, 80, 180, 240), 24, Palette.Blue, gloss: false);
        // Centred on the piece's right edge, so half of it sticks out as the tab, up to x = 206.
        // The purple piece starts at 200 and, drawn later, covers the tab's tip.
        p.Circle(new SKPoint(180, 160), 26, Palette.Blue);
        p.Pill(new SKRect(200, 110, 290, 210), 20, Palette.Purple, gloss: false);
        p.Circle(new SKPoint(245, 100), 22, Palette.Purple);
        p.Smile(new SKPoint(110, 162), 70, Palette.White);
    }

    static void Sounds(string folder)
    {
        // A calm loop on the C major pentatonic scale: two phrases of eight notes.
        Sound.Tune([0, 4, 7, 9, 7, 4, 2, 4, 0, 2, 4, 7, 9, 12, 9, 7], 0.6, 1.2, 0.22f, 3, 4, 2.0, 0.14f, 1.5).Save(Path.Combine(folder, "bgm.wav"));
        new Sound(0.12).Glide(0, 880, 520, 0.1, 0.5f).Save(Path.Combine(folder, "click.wav"));
    }
}
