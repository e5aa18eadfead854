using GameModule.Games.Shapes;
using SkiaSharp;

namespace ArtKit;

/// <summary>
/// The shape sorter's pictures and sounds. Pieces and holes are drawn from the same outlines the
/// game's hit shapes use, so a hole looks exactly as big as the place that takes its piece.
/// </summary>
public static class ShapesArt
{
    const int Side = 256;

    static SKColor ColourOf(ShapeKind kind) => kind switch
    {
        ShapeKind.Circle => Palette.Coral,
        ShapeKind.Square => Palette.Blue,
        ShapeKind.Triangle => Palette.Green,
        ShapeKind.Star => Palette.Sun,
        _ => Palette.Purple,
    };

    /// <summary>Writes the sub-app's main bundle folder below <paramref name="bundles"/> ("apps/shapes/bundles").</summary>
    public static void Write(string bundles)
    {
        var folder = Path.Combine(bundles, "shapes_main");
        Picture.Save(Path.Combine(folder, "background.png"), 1024, 512, Background);
        Picture.Save(Path.Combine(folder, "panel.png"), 256, 256, p => p.Pill(new SKRect(12, 8, 244, 240), 64, Palette.White, gloss: false));
        Picture.Save(Path.Combine(folder, "dot.png"), 512, 512, p => p.Circle(new SKPoint(256, 256), 250, Palette.White));
        Picture.Save(Path.Combine(folder, "home.png"), 256, 256, Home);
        Picture.Save(Path.Combine(folder, "icon.png"), 320, 320, Icon);
        foreach (var kind in Enum.GetValues<ShapeKind>())
        {
            var name = ShapeOutline.Name(kind);
            Picture.Save(Path.Combine(folder, "piece_" + name + ".png"), Side, Side, p => Piece(p, kind));
            Picture.Save(Path.Combine(folder, "hole_" + name + ".png"), Side, Side, p => Hole(p, kind));
        }
        for (var i = 0; i < DancePoses.Length; i++)
        {
            var pose = DancePoses[i];
            Picture.Save(Path.Combine(folder, "dance_" + i + ".png"), 320, 320, p => DancingStar(p, pose));
        }
        Sounds(folder);
    }

    static void Background(Painter p)
    {
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 512), [Palette.SkyTop, Palette.SkyBottom], SKShaderTileMode.Clamp) })
            p.Canvas.DrawRect(0, 0, 1024, 512, sky);
        p.Cloud(new SKPoint(150, 70), 60, Palette.Cloud);
        p.Cloud(new SKPoint(860, 60), 50, Palette.Cloud);
        using var hill = new SKPaint { Color = Palette.Lighter(Palette.HillFront, 0.35f), IsAntialias = true };
        p.Canvas.DrawOval(new SKRect(-200, 420, 1224, 760), hill);
    }

    /// <summary>The outline of a shape as picture points: centred, <paramref name="size"/> across, y down.</summary>
    static SKPoint[] Outline(ShapeKind kind, SKPoint centre, float size) =>
        [.. ShapeOutline.Points(kind).Select(v => new SKPoint(centre.X + v.X * size, centre.Y - v.Y * size))];

    static void Shape(Painter p, ShapeKind kind, SKPoint centre, float size, SKColor colour, float corner)
    {
        if (kind == ShapeKind.Circle) p.Circle(centre, size / 2f, colour);
        else p.Polygon(colour, corner, Outline(kind, centre, size));
    }

    static void Piece(Painter p, ShapeKind kind)
    {
        var c = new SKPoint(Side / 2f, Side / 2f);
        var colour = ColourOf(kind);
        Shape(p, kind, new SKPoint(c.X, c.Y + 8), Side, Palette.Shadow, 14);
        Shape(p, kind, c, Side - 4, Palette.Darker(colour, 0.12f), 14);
        Shape(p, kind, new SKPoint(c.X, c.Y - 6), Side - 22, colour, 12);
        // A soft shine in the upper part and a smile: a friend, not a tile.
        p.Circle(new SKPoint(c.X - Side * 0.14f, c.Y - Side * 0.16f), Side * 0.06f, new SKColor(255, 255, 255, 150));
        p.Smile(new SKPoint(c.X, c.Y + Side * 0.02f), Side * 0.26f, Palette.Ink);
    }

    static void Hole(Painter p, ShapeKind kind)
    {
        var c = new SKPoint(Side / 2f, Side / 2f);
        Shape(p, kind, c, Side - 2, Palette.Lighter(ColourOf(kind), 0.45f), 14);
        Shape(p, kind, new SKPoint(c.X, c.Y + 4), Side - 26, new SKColor(0x3A, 0x2E, 0x5C, 70), 12);
    }

    static void Home(Painter p)
    {
        p.Disc(new SKPoint(128, 122), 112, Palette.Orange);
        p.Polygon(Palette.White, 10, new SKPoint(128, 58), new SKPoint(190, 116), new SKPoint(66, 116));
        p.Pill(new SKRect(82, 110, 174, 180), 10, Palette.White, shadow: false, gloss: false);
        p.Pill(new SKRect(114, 136, 142, 180), 8, Palette.Orange, shadow: false, gloss: false);
    }

    static void Icon(Painter p)
    {
        p.Pill(new SKRect(16, 12, 304, 300), 64, Palette.Green);
        Shape(p, ShapeKind.Circle, new SKPoint(108, 110), 92, Palette.Coral, 0);
        Shape(p, ShapeKind.Square, new SKPoint(212, 110), 92, Palette.Blue, 10);
        Shape(p, ShapeKind.Triangle, new SKPoint(108, 212), 100, Palette.Sun, 10);
        Shape(p, ShapeKind.Star, new SKPoint(212, 210), 110, Palette.White, 6);
    }

    /// <summary>One frame of the reward's dance: a hop (pixels up), a lean (degrees) and a squash.</summary>
    readonly record struct Pose(float Hop, float Lean, float Squash);

    static readonly Pose[] DancePoses =
    [
        new(0, 0, 0.86f), new(30, -8, 1.04f), new(52, -12, 1.08f), new(30, 0, 1.02f), new(52, 12, 1.08f), new(30, 8, 1.04f),
    ];

    static void DancingStar(Painter p, Pose pose)
    {
        // The shadow on the ground shrinks while the star is up in the air.
        using (var shadow = new SKPaint { Color = new SKColor(0x1E, 0x2A, 0x50, 40), IsAntialias = true })
        {
            var half = 64 - pose.Hop * 0.4f;
            p.Canvas.DrawOval(new SKRect(160 - half, 282, 160 + half, 304), shadow);
        }
        p.Canvas.Save();
        p.Canvas.Translate(160, 190 - pose.Hop);
        p.Canvas.RotateDegrees(pose.Lean);
        p.Canvas.Scale(1f / pose.Squash, pose.Squash);
        Shape(p, ShapeKind.Star, new SKPoint(0, 0), 190, Palette.Darker(Palette.Sun, 0.12f), 14);
        Shape(p, ShapeKind.Star, new SKPoint(0, -4), 176, Palette.Sun, 12);
        p.Smile(new SKPoint(0, 4), 58, Palette.Ink);
        p.Circle(new SKPoint(-30, 16), 8, new SKColor(0xFF, 0x8F, 0x8F, 170));
        p.Circle(new SKPoint(30, 16), 8, new SKColor(0xFF, 0x8F, 0x8F, 170));
        p.Canvas.Restore();
    }

    static void Sounds(string folder)
    {
        // Pick: a quick rising pop. Drop: two bright notes down into place. Miss: a soft low wobble.
        new Sound(0.15).Glide(0, 420, 760, 0.12, 0.45f).Save(Path.Combine(folder, "pick.wav"));
        new Sound(0.45).Note(0, Sound.Pitch(16), 0.3, 0.3f, 10).Note(0.1, Sound.Pitch(24), 0.35, 0.3f, 8).Save(Path.Combine(folder, "drop.wav"));
        new Sound(0.4).Glide(0, 330, 220, 0.18, 0.35f).Glide(0.17, 300, 200, 0.2, 0.3f).Save(Path.Combine(folder, "miss.wav"));
        new Sound(0.18).Note(0, Sound.Pitch(12), 0.18, 0.35f, 14).Save(Path.Combine(folder, "tap.wav"));
        // The reward: a little rising fanfare on the pentatonic scale, ending on a held chord.
        int[] fanfare = [0, 4, 7, 12, 9, 12, 16];
        var reward = new Sound(2.4);
        for (var i = 0; i < fanfare.Length; i++) reward.Note(i * 0.16, Sound.Pitch(fanfare[i]), 0.5, 0.26f, 6);
        foreach (var n in new[] { 12, 16, 19 }) reward.Note(1.15, Sound.Pitch(n), 1.2, 0.18f, 2.5);
        reward.Save(Path.Combine(folder, "reward.wav"));
    }
}
