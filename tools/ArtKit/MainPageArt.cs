using SkiaSharp;

namespace ArtKit;

/// <summary>The main page: its background, one tile picture per game, and the tiles' state badges and ring.</summary>
public static class MainPageArt
{
    /// <summary>The games the page has a tile for, with the tile's colour and its picture.</summary>
    static readonly (string Game, SKColor Color, Action<Painter> Icon)[] Games =
    [
        ("shapes", Palette.Orange, GameIcons.Shapes),
        ("animals", Palette.Green, GameIcons.Animals),
        ("dressup", Palette.Pink, GameIcons.Dressup),
    ];

    /// <summary>Writes the main page bundle folder below <paramref name="bundles"/> ("apps/mainapp/bundles").</summary>
    public static void Write(string bundles)
    {
        var page = Path.Combine(bundles, "mainapp_mainpage");
        Picture.Save(Path.Combine(page, "background.png"), 1024, 512, Background);
        Picture.Save(Path.Combine(page, "confetti.png"), 1920, 760, Confetti);
        foreach (var (game, color, icon) in Games)
            Picture.Save(Path.Combine(page, "tile_" + game + ".png"), 320, 320, p => Tile(p, color, icon));
        Badges(page);
        ControlArt.Write(page);
    }

    static void Background(Painter p)
    {
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 512), [new SKColor(0xFF, 0xF4, 0xDC), new SKColor(0xE3, 0xF4, 0xFF)], SKShaderTileMode.Clamp) })
            p.Canvas.DrawRect(0, 0, 1024, 512, sky);
        using var hill = new SKPaint { Color = Palette.Lighter(Palette.HillFront, 0.3f), IsAntialias = true };
        p.Canvas.DrawOval(new SKRect(-160, 430, 1184, 760), hill);
    }

    // Soft dots over the sky, drawn apart from it so they stay round on every screen shape.
    static void Confetti(Painter p)
    {
        var rng = new Random(7);
        for (var i = 0; i < 40; i++)
            p.Circle(new SKPoint(rng.Next(0, 1920), rng.Next(0, 640)), rng.Next(10, 30), Palette.Lighter(Palette.Bright[i % Palette.Bright.Length], 0.65f));
    }

    static void Tile(Painter p, SKColor color, Action<Painter> icon)
    {
        p.Pill(new SKRect(20, 10, 300, 286), 64, color);
        icon(p);
    }

    // Round badges in a tile's corner: what a tap on the tile will do.
    static void Badges(string page)
    {
        // Built in: a gold star.
        Picture.Save(Path.Combine(page, "badge_builtin.png"), 128, 128, p =>
        {
            p.Disc(new SKPoint(64, 62), 54, Palette.Purple);
            p.Star(new SKPoint(64, 64), 34, Palette.Sun);
        });
        // Installed: a play triangle.
        Picture.Save(Path.Combine(page, "badge_installed.png"), 128, 128, p =>
        {
            p.Disc(new SKPoint(64, 62), 54, Palette.Green);
            p.Polygon(Palette.White, 6, new SKPoint(50, 38), new SKPoint(50, 88), new SKPoint(92, 63));
        });
        // Not installed: an arrow down onto a line.
        Picture.Save(Path.Combine(page, "badge_download.png"), 128, 128, p =>
        {
            p.Disc(new SKPoint(64, 62), 54, Palette.Blue);
            p.Stroke(Palette.White, 13, new SKPoint(64, 30), new SKPoint(64, 74));
            p.Stroke(Palette.White, 13, new SKPoint(44, 56), new SKPoint(64, 76), new SKPoint(84, 56));
            p.Stroke(Palette.White, 11, new SKPoint(40, 94), new SKPoint(88, 94));
        });
        // Update available: a turning arrow.
        Picture.Save(Path.Combine(page, "badge_update.png"), 128, 128, p =>
        {
            p.Disc(new SKPoint(64, 62), 54, Palette.Orange);
            p.ArrowArc(new SKPoint(64, 63), 26, -70, 280, Palette.White, 11);
        });
        // The progress ring drawn over the tile while it installs: a soft track and a bright band.
        Picture.Save(Path.Combine(page, "ring_track.png"), 256, 256, p =>
        {
            using var paint = new SKPaint { Color = new SKColor(255, 255, 255, 150), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 30 };
            p.Circle(new SKPoint(128, 128), 112, new SKColor(0x3A, 0x2E, 0x5C, 90));
            p.Canvas.DrawCircle(128, 128, 96, paint);
        });
        Picture.Save(Path.Combine(page, "ring_fill.png"), 256, 256, p =>
        {
            using var paint = new SKPaint { Color = Palette.Sun, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 30 };
            p.Canvas.DrawCircle(128, 128, 96, paint);
        });
    }
}
