using SkiaSharp;

namespace ArtKit;

/// <summary>The round controls of the main page and its remove question, 200 by 200 each.</summary>
public static class ControlArt
{
    public static void Write(string page)
    {
        Save(page, "sound_on", SoundOn);
        Save(page, "sound_off", SoundOff);
        Save(page, "ad_gift", AdGift);
        Save(page, "remove", Remove);
        Save(page, "yes", Yes);
        Save(page, "no", No);
        // The remove question's card: a calm rounded panel.
        Picture.Save(Path.Combine(page, "panel.png"), 400, 300, p => p.Pill(new SKRect(12, 10, 388, 284), 48, new SKColor(0xFF, 0xFB, 0xF0)));
    }

    static void Save(string folder, string name, Action<Painter> draw) => Picture.Save(Path.Combine(folder, name + ".png"), 200, 200, draw);

    /// <summary>A green disc with a white tick: yes.</summary>
    public static void Yes(Painter p)
    {
        p.Disc(new SKPoint(100, 96), 84, Palette.Green);
        p.Stroke(Palette.White, 22, new SKPoint(62, 98), new SKPoint(90, 126), new SKPoint(140, 70));
    }

    /// <summary>A coral disc with a white cross: no.</summary>
    public static void No(Painter p)
    {
        p.Disc(new SKPoint(100, 96), 84, Palette.Coral);
        p.Stroke(Palette.White, 22, new SKPoint(68, 64), new SKPoint(132, 128));
        p.Stroke(Palette.White, 22, new SKPoint(132, 64), new SKPoint(68, 128));
    }

    static void Speaker(Painter p, SKColor disc)
    {
        p.Disc(new SKPoint(100, 96), 84, disc);
        p.Pill(new SKRect(50, 78, 76, 114), 6, Palette.White, shadow: false, gloss: false);
        p.Polygon(Palette.White, 6, new SKPoint(70, 80), new SKPoint(108, 54), new SKPoint(108, 138), new SKPoint(70, 112));
    }

    static void SoundOn(Painter p)
    {
        Speaker(p, Palette.Blue);
        using var wave = new SKPaint { Color = Palette.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeCap = SKStrokeCap.Round };
        p.Canvas.DrawArc(new SKRect(100, 70, 140, 122), -50, 100, false, wave);
        p.Canvas.DrawArc(new SKRect(100, 54, 164, 138), -50, 100, false, wave);
    }

    static void SoundOff(Painter p)
    {
        Speaker(p, new SKColor(0x9A, 0xA4, 0xB8));
        p.Stroke(Palette.White, 11, new SKPoint(122, 78), new SKPoint(152, 114));
        p.Stroke(Palette.White, 11, new SKPoint(152, 78), new SKPoint(122, 114));
    }

    // A little screen with a play triangle and a star: watch a video, win a star.
    static void AdGift(Painter p)
    {
        p.Disc(new SKPoint(100, 96), 84, Palette.Purple);
        p.Pill(new SKRect(50, 62, 150, 130), 14, Palette.White, shadow: false, gloss: false);
        p.Polygon(Palette.Purple, 4, new SKPoint(88, 78), new SKPoint(88, 114), new SKPoint(116, 96));
        p.Star(new SKPoint(146, 60), 24, Palette.Sun);
    }

    // A bin with a lid: take this game away.
    static void Remove(Painter p)
    {
        p.Disc(new SKPoint(100, 96), 84, Palette.Orange);
        p.Pill(new SKRect(66, 76, 134, 146), 12, Palette.White, shadow: false, gloss: false);
        p.Pill(new SKRect(56, 58, 144, 72), 7, Palette.White, shadow: false, gloss: false);
        p.Pill(new SKRect(88, 46, 112, 60), 6, Palette.White, shadow: false, gloss: false);
        foreach (var x in new[] { 86f, 100f, 114f }) p.Stroke(Palette.Orange, 6, new SKPoint(x, 90), new SKPoint(x, 132));
    }
}
