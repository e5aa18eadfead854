/*
 * Draws the dress-up game's screen pictures and writes its sounds into one bundle folder. Write
 * names each file, its canvas size and a drawing callback, and ends by having DressupFigureArt add
 * the figure to the same folder. The drawing helpers take a centre and a scale or radius, so one
 * shape serves icons, cards and, where internal, the wardrobe's large canvases. ContentArt runs
 * Write side by side with the wardrobe, which uses Outfits and these helpers too, so they must
 * keep no changing state outside the painter they are given.
 */
using Engine.Rendering.Figure;
using SkiaSharp;

namespace ArtKit;

/// <summary>
/// The dress-up game's screen art: its background, panel, buttons, item icons, the saved players'
/// cards and the sounds of a tap, a change and a saved player. The figure and its wardrobe are in
/// <see cref="DressupFigureArt"/>.
/// </summary>
public static class DressupArt
{
    static readonly SKColor Brown = new(0x8A, 0x55, 0x3A);
    /// <summary>
    /// Taken from the figure's own skin colour, so the heads on the icons follow it when it
    /// changes.
    /// </summary>
    static readonly SKColor SkinTone = Palette.From(ChildFigure.Skin);

    /// <summary>Writes the bundle folder "dressup_main" below <paramref name="bundles"/> ("apps/dressup/bundles").</summary>
    public static void Write(string bundles)
    {
        var dir = Path.Combine(bundles, "dressup_main");
        string At(string name) => Path.Combine(dir, name + ".png");

        Picture.Save(At("background"), 1024, 576, Background);
        // Alpha 235 of 255 lets a little of the background show through the panel.
        Picture.Save(At("panel"), 256, 256, p => p.Pill(new SKRect(8, 6, 248, 246), 72, new SKColor(255, 255, 255, 235), shadow: false));
        Picture.Save(At("plate"), 180, 180, p => p.Pill(new SKRect(8, 6, 172, 168), 44, new SKColor(0xFF, 0xF8, 0xEE)));
        Picture.Save(At("ring"), 200, 200, Ring);
        Picture.Save(At("home"), 200, 200, Home);
        Picture.Save(At("save"), 220, 220, Save);
        Picture.Save(At("star"), 96, 96, p => p.Star(new SKPoint(48, 50), 42, Palette.Sun));

        Picture.Save(At("tab_clothes"), 160, 160, p => Tab(p, Palette.Coral, q => Shirt(q, new SKPoint(80, 84), 0.62f, Palette.White)));
        // Skin and hair are both white here, so the tab shows a plain silhouette on its disc with
        // only the smile in ink.
        Picture.Save(At("tab_hair"), 160, 160, p => Tab(p, Palette.Purple, q => Head(q, new SKPoint(80, 88), 0.55f, Palette.White, Palette.White, "bob")));
        Picture.Save(At("tab_colours"), 160, 160, p => Tab(p, Palette.Blue, Palette3));
        Picture.Save(At("tab_deco"), 160, 160, p => Tab(p, Palette.Orange, q => Crown(q, new SKPoint(80, 86), 0.9f, Palette.White)));

        // The name becomes part of the file name, as in "icon_cloth_sunny", and is also the
        // wardrobe's folder name, so renaming an outfit changes both.
        foreach (var (name, colour, motif) in Outfits)
            Picture.Save(At("icon_cloth_" + name), 160, 160, p =>
            {
                // The shirt comes first because the motif lies on top of it, 8 pixels below the
                // shirt's centre and at the same scale.
                Shirt(p, new SKPoint(80, 84), 0.8f, colour);
                motif(p, new SKPoint(80, 92), 0.8f);
            });
        // These names also select the branches in Head and match the style folders the wardrobe
        // writes; a name Head does not know gets the plain cap of "bob".
        foreach (var style in (string[])["bob", "long", "puff", "spiky"])
            Picture.Save(At("icon_hair_" + style), 160, 160, p => Head(p, new SKPoint(80, 90), 0.62f, SkinTone, Brown, style));

        Picture.Save(At("blob"), 160, 160, p => p.Circle(new SKPoint(80, 80), 52, Palette.White));
        Picture.Save(At("skin_face"), 160, 160, p =>
        {
            p.Circle(new SKPoint(80, 82), 52, Palette.White);
            p.Smile(new SKPoint(80, 86), 56, Palette.Ink);
        });
        Picture.Save(At("icon_deco_none"), 160, 160, p => Head(p, new SKPoint(80, 90), 0.62f, SkinTone, Brown, "bob"));
        Picture.Save(At("icon_deco_crown"), 160, 160, p => Crown(p, new SKPoint(80, 84), 1.2f, Palette.Sun));
        Picture.Save(At("icon_deco_tiara"), 160, 160, Tiara);
        Picture.Save(At("icon_deco_glasses"), 160, 160, p => Glasses(p, new SKPoint(80, 82), 1.1f));
        Picture.Save(At("icon_deco_flower"), 160, 160, p => Flower(p, new SKPoint(80, 80), 44, Palette.Pink));

        Picture.Save(At("card_star"), 180, 180, p => Card(p, Palette.Sun, (q, c, r) => q.Star(c, r, Palette.Sun)));
        Picture.Save(At("card_heart"), 180, 180, p => Card(p, Palette.Coral, (q, c, r) => Heart(q, c, r, Palette.Coral)));
        Picture.Save(At("card_moon"), 180, 180, p => Card(p, Palette.Blue, (q, c, r) => Moon(q, c, r, Palette.Blue)));
        // The four mini pictures share a 120 by 120 canvas and line up when stacked: face and hair
        // use the same centre (60, 52) and radius 30. The shirt's top edge is at 84 - 52 * 0.55 =
        // 55.4, above the chin at 82, so a face laid over it leaves no gap.
        Picture.Save(At("mini_shirt"), 120, 120, p => Shirt(p, new SKPoint(60, 84), 0.55f, Palette.White));
        Picture.Save(At("mini_face"), 120, 120, p => p.Circle(new SKPoint(60, 52), 30, Palette.White));
        Picture.Save(At("mini_eyes"), 120, 120, p => p.Smile(new SKPoint(60, 56), 34, Palette.Ink));
        Picture.Save(At("mini_hair"), 120, 120, p => HairCap(p, new SKPoint(60, 52), 30, Palette.White));

        new Sound(0.16).Glide(0, 420, 900, 0.12, 0.4f).Save(Path.Combine(dir, "tap.wav"));
        new Sound(0.35).Glide(0, 700, 1400, 0.18, 0.25f).Note(0.08, Sound.Pitch(16), 0.25, 0.2f, 10).Save(Path.Combine(dir, "swish.wav"));
        var cheer = new Sound(1.3);
        int[] tune = [0, 4, 7, 12, 16];
        // Raised by 7, the tune asks for pitches 7, 11, 14, 19 and 23, at steps of 0.13 from 0 to
        // 0.52. The closing pair at 0.7 repeats its two highest, 19 and 23.
        for (var i = 0; i < tune.Length; i++) cheer.Note(i * 0.13, Sound.Pitch(tune[i] + 7), 0.6, 0.26f, 5);
        cheer.Note(0.7, Sound.Pitch(19), 0.6, 0.2f, 3).Note(0.7, Sound.Pitch(23), 0.6, 0.16f, 3);
        cheer.Save(Path.Combine(dir, "cheer.wav"));

        DressupFigureArt.WriteFigure(dir);
    }

    /// <summary>The outfits' names, colours and motifs, shared by their icons and their clothes.</summary>
    internal static readonly (string Name, SKColor Colour, Action<Painter, SKPoint, float> Motif)[] Outfits =
    [
        ("sunny", new SKColor(0xFF, 0xC8, 0x3D), (p, c, s) => p.Circle(c, 14 * s, Palette.Orange)),
        ("berry", new SKColor(0xFF, 0x6F, 0xA8), (p, c, s) =>
        {
            // Three dots in a shallow arch, the middle one raised. At scale 0.8 they sit at x
            // offsets -14.4, 0 and 14.4 and y offsets 4.8, -6.4 and 4.8.
            for (var i = -1; i <= 1; i++) p.Circle(new SKPoint(c.X + i * 18 * s, c.Y + (i == 0 ? -8 : 6) * s), 6 * s, Palette.White);
        }),
        ("leaf", new SKColor(0x4C, 0xC9, 0x6B), (p, c, s) => Leaf(p, c, 18 * s, new SKColor(0xE8, 0xFF, 0xD8))),
        ("sky", new SKColor(0x4D, 0x96, 0xFF), (p, c, s) => p.Star(c, 17 * s, Palette.White)),
    ];

    static void Background(Painter p)
    {
        p.Gradient(new SKRect(0, 0, 1024, 576), new SKColor(0xF1, 0xE8, 0xFF), new SKColor(0xFF, 0xF4, 0xE6));
        p.Confetti(new SKRect(0, 0, 1024, 400), 18, 11, 5, 14, 0.7f);
        using var floor = new SKPaint { Color = new SKColor(0xE9, 0xD8, 0xC8), IsAntialias = true };
        // The oval is wider than the canvas and reaches far below its lower edge at 576, so only
        // its upper curve shows, as a gently rounded floor.
        p.Canvas.DrawOval(new SKRect(-200, 470, 1224, 760), floor);
        using var rug = new SKPaint { Color = new SKColor(0xFF, 0xD9, 0xE6), IsAntialias = true };
        p.Canvas.DrawOval(new SKRect(70, 500, 530, 560), rug);
    }

    static void Ring(Painter p)
    {
        // A stroke is centred on its path, so with width 12 the edge at 10 covers 4 to 16 and
        // stays inside the picture.
        using var ring = new SKPaint { Color = Palette.Orange, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12 };
        p.Canvas.DrawRoundRect(new SKRect(10, 10, 190, 190), 52, 52, ring);
    }

    static void Home(Painter p)
    {
        p.Disc(new SKPoint(100, 98), 88, Palette.Orange);
        p.Polygon(Palette.White, 8, new SKPoint(100, 46), new SKPoint(152, 96), new SKPoint(48, 96));
        p.Pill(new SKRect(62, 90, 138, 146), 10, Palette.White, shadow: false, gloss: false);
        // The door has the disc's colour, so it looks like an opening in the white wall; change
        // the two together.
        p.Pill(new SKRect(88, 112, 112, 146), 6, Palette.Orange, shadow: false, gloss: false);
    }

    static void Save(Painter p)
    {
        p.Disc(new SKPoint(110, 108), 98, Palette.Green);
        Heart(p, new SKPoint(110, 112), 56, Palette.White);
        // Drawn in the disc's green, the tick reads as cut out of the white heart.
        p.Stroke(Palette.Green, 12, new SKPoint(88, 112), new SKPoint(104, 128), new SKPoint(134, 96));
    }

    /// <summary>
    /// The disc must come before the icon, which would otherwise be covered.
    /// </summary>
    static void Tab(Painter p, SKColor colour, Action<Painter> icon)
    {
        p.Disc(new SKPoint(80, 78), 70, colour);
        icon(p);
    }

    static void Palette3(Painter p)
    {
        // With radius 20 and centres about 40 apart, the three dots just touch each other.
        p.Circle(new SKPoint(60, 66), 20, Palette.Sun);
        p.Circle(new SKPoint(100, 66), 20, Palette.Coral);
        p.Circle(new SKPoint(80, 100), 20, Palette.Green);
    }

    static void Card(Painter p, SKColor badge, Action<Painter, SKPoint, float> symbol)
    {
        p.Pill(new SKRect(8, 6, 172, 168), 40, Palette.White);
        // The rim is a paler tint of the badge colour, so the symbol in the corner stands out
        // against it.
        using var rim = new SKPaint { Color = Palette.Lighter(badge, 0.4f), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8 };
        p.Canvas.DrawRoundRect(new SKRect(12, 10, 168, 164), 36, 36, rim);
        // The card fixes the symbol's place and size, and the callback only draws it, so the
        // symbols of all three cards sit in the same spot.
        symbol(p, new SKPoint(40, 40), 22);
    }

    /// <summary>
    /// The outline runs clockwise from the left shoulder, with every offset scaled around the
    /// centre. At scale 0.8 around (80, 84) its points span x 17.6 to 142.4 and y 42.4 to 128.8,
    /// which fits the 160-pixel icon.
    /// </summary>
    internal static void Shirt(Painter p, SKPoint c, float s, SKColor colour) => p.Polygon(colour, 14 * s,
        new SKPoint(c.X - 34 * s, c.Y - 52 * s), new SKPoint(c.X + 34 * s, c.Y - 52 * s), new SKPoint(c.X + 78 * s, c.Y - 18 * s),
        new SKPoint(c.X + 58 * s, c.Y + 6 * s), new SKPoint(c.X + 42 * s, c.Y - 4 * s), new SKPoint(c.X + 42 * s, c.Y + 56 * s),
        new SKPoint(c.X - 42 * s, c.Y + 56 * s), new SKPoint(c.X - 42 * s, c.Y - 4 * s), new SKPoint(c.X - 58 * s, c.Y + 6 * s),
        new SKPoint(c.X - 78 * s, c.Y - 18 * s));

    /// <summary>A child's head with one of the hairstyles, for icons.</summary>
    static void Head(Painter p, SKPoint c, float s, SKColor skin, SKColor hair, string style)
    {
        var r = 80 * s;
        // Long hair and puffs are painted before the face, so they appear behind it; the cap or
        // spikes and the smile follow on top.
        if (style == "long") p.Pill(new SKRect(c.X - r * 1.1f, c.Y - r * 0.9f, c.X + r * 1.1f, c.Y + r * 1.5f), r * 0.8f, hair, shadow: false, gloss: false);
        if (style == "puff")
        {
            p.Circle(new SKPoint(c.X - r * 0.95f, c.Y - r * 0.85f), r * 0.45f, hair);
            p.Circle(new SKPoint(c.X + r * 0.95f, c.Y - r * 0.85f), r * 0.45f, hair);
        }
        p.Circle(c, r, skin);
        if (style == "spiky")
        {
            // Five spikes share the width of the face: tips at 1.35 radii above the centre
            // alternate with dips at 0.85, and five steps of 0.4 radii cover the full 2. The outer
            // points at 1.05 radii let the hair overlap the sides of the face.
            var top = c.Y - r * 0.35f;
            var points = new List<SKPoint> { new(c.X - r * 1.05f, top) };
            for (var i = 0; i < 5; i++)
            {
                points.Add(new SKPoint(c.X - r + (i + 0.5f) * r * 0.4f, c.Y - r * 1.35f));
                points.Add(new SKPoint(c.X - r + (i + 1) * r * 0.4f, c.Y - r * 0.85f));
            }
            points.Add(new SKPoint(c.X + r * 1.05f, top));
            p.Polygon(hair, r * 0.1f, [.. points]);
        }
        else HairCap(p, c, r, hair);
        p.Smile(new SKPoint(c.X, c.Y + r * 0.2f), r * 0.8f, Palette.Ink);
    }

    /// <summary>The top of the hair over a face of radius <paramref name="r"/>: a half disc with a fringe.</summary>
    internal static void HairCap(Painter p, SKPoint c, float r, SKColor colour)
    {
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        p.Canvas.Save();
        // Of the clip's edges only the lower one cuts the disc, because the others lie 1.3 radii
        // out and the disc reaches 1.1. That leaves the hair above a straight line a quarter
        // radius over the face's centre.
        p.Canvas.ClipRect(new SKRect(c.X - r * 1.3f, c.Y - r * 1.3f, c.X + r * 1.3f, c.Y - r * 0.25f));
        p.Canvas.DrawCircle(c.X, c.Y, r * 1.1f, paint);
        p.Canvas.Restore();
        // The fringe is drawn after the clip is restored, since its three circles hang below the
        // cut, down to about the face's centre. They overlap the cap, so a see-through colour
        // would show darker patches.
        p.Canvas.DrawCircle(c.X - r * 0.45f, c.Y - r * 0.3f, r * 0.32f, paint);
        p.Canvas.DrawCircle(c.X + r * 0.1f, c.Y - r * 0.32f, r * 0.3f, paint);
        p.Canvas.DrawCircle(c.X + r * 0.6f, c.Y - r * 0.28f, r * 0.3f, paint);
    }

    internal static void Crown(Painter p, SKPoint c, float s, SKColor gold)
    {
        // The outline starts at the lower left and passes three tips, the middle one 10 units
        // higher than the outer two before scaling.
        p.Polygon(gold, 6 * s, new SKPoint(c.X - 40 * s, c.Y + 22 * s), new SKPoint(c.X - 44 * s, c.Y - 22 * s), new SKPoint(c.X - 20 * s, c.Y - 2 * s),
            new SKPoint(c.X, c.Y - 32 * s), new SKPoint(c.X + 20 * s, c.Y - 2 * s), new SKPoint(c.X + 44 * s, c.Y - 22 * s), new SKPoint(c.X + 40 * s, c.Y + 22 * s));
        p.Circle(new SKPoint(c.X, c.Y + 8 * s), 7 * s, Palette.Coral);
    }

    static void Tiara(Painter p)
    {
        // The veil goes first so that the band and heart cover its upper edge. These are fixed
        // positions for a 160-pixel icon; the worn tiara is drawn separately in DressupFigureArt.
        using var veil = new SKPaint { Color = new SKColor(255, 255, 255, 200), IsAntialias = true };
        p.Canvas.DrawRoundRect(new SKRect(34, 60, 126, 150), 30, 30, veil);
        using var rim = new SKPaint { Color = new SKColor(0xD9, 0xC8, 0xFF), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        p.Canvas.DrawRoundRect(new SKRect(34, 60, 126, 150), 30, 30, rim);
        p.Pill(new SKRect(36, 52, 124, 70), 9, new SKColor(0xC9, 0xB6, 0xFF), shadow: false, gloss: false);
        Heart(p, new SKPoint(80, 42), 26, Palette.Pink);
    }

    internal static void Glasses(Painter p, SKPoint c, float s)
    {
        using var frame = new SKPaint { Color = Palette.Purple, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7 * s };
        using var glass = new SKPaint { Color = new SKColor(0xDD, 0xF3, 0xFF, 160), IsAntialias = true };
        foreach (var dx in (float[])[-30, 30])
        {
            // Glass before frame, so the rim stays crisp over the tinted lens.
            p.Canvas.DrawCircle(c.X + dx * s, c.Y, 24 * s, glass);
            p.Canvas.DrawCircle(c.X + dx * s, c.Y, 24 * s, frame);
        }
        // The bridge ends at 8 units from the middle, inside the rims' strokes, which run from 2.5
        // to 9.5, so no gap shows.
        p.Stroke(Palette.Purple, 6 * s, new SKPoint(c.X - 8 * s, c.Y - 4 * s), new SKPoint(c.X + 8 * s, c.Y - 4 * s));
    }

    internal static void Flower(Painter p, SKPoint c, float r, SKColor petal)
    {
        for (var i = 0; i < 5; i++)
        {
            // The first petal points straight up, because y grows downwards, and the others follow
            // at 72 degrees. A petal reaches 0.55 + 0.42 = 0.97 of the radius, so the flower stays
            // within it.
            var a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
            p.Circle(new SKPoint(c.X + r * 0.55f * MathF.Cos(a), c.Y + r * 0.55f * MathF.Sin(a)), r * 0.42f, petal);
        }
        p.Circle(c, r * 0.34f, Palette.Sun);
    }

    internal static void Heart(Painter p, SKPoint c, float r, SKColor colour)
    {
        // Two lobes and a triangle make the heart. The lobes' radius of 0.55 exceeds their offset
        // of 0.48, so they overlap in the middle; the whole is slightly wider than the given
        // radius, at 1.03.
        p.Circle(new SKPoint(c.X - r * 0.48f, c.Y - r * 0.25f), r * 0.55f, colour);
        p.Circle(new SKPoint(c.X + r * 0.48f, c.Y - r * 0.25f), r * 0.55f, colour);
        p.Polygon(colour, r * 0.1f, new SKPoint(c.X - r * 0.98f, c.Y - r * 0.1f), new SKPoint(c.X + r * 0.98f, c.Y - r * 0.1f), new SKPoint(c.X, c.Y + r * 0.95f));
    }

    static void Moon(Painter p, SKPoint c, float r, SKColor colour)
    {
        // A disc with a bite cut out of it on its own layer.
        p.Canvas.SaveLayer();
        p.Circle(c, r, colour);
        // Clear erases whatever is on the current layer. Without the separate layer it would cut a
        // hole in the card below the moon.
        using var bite = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        p.Canvas.DrawCircle(c.X + r * 0.55f, c.Y - r * 0.3f, r * 0.85f, bite);
        p.Canvas.Restore();
    }

    static void Leaf(Painter p, SKPoint c, float r, SKColor colour)
    {
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        // Save and Restore keep the tilt from leaking into whatever is drawn next on the same
        // canvas.
        p.Canvas.Save();
        p.Canvas.RotateDegrees(-35, c.X, c.Y);
        p.Canvas.DrawOval(new SKRect(c.X - r, c.Y - r * 0.55f, c.X + r, c.Y + r * 0.55f), paint);
        p.Canvas.Restore();
    }
}
