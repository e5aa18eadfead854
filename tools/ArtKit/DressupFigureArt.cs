/*
 * Writes the dress-up figure and the clothes, hair and decorations it can wear. WriteFigure puts
 * the skeleton and body pictures into the game's bundle, while WriteWardrobe writes layered
 * pictures into folders whose names are the items. Everything worn on the head goes through Head
 * onto one canvas size and is placed relative to Face, so the layers line up when stacked. Clothes
 * are split into one picture per body part, and a part without clothing gets no file. Shapes and
 * outfits come from DressupArt, so icons and worn items stay alike.
 */
using Engine.Rendering.Figure;
using SkiaSharp;

namespace ArtKit;

/// <summary>
/// The dress-up figure: the child's figure (<see cref="ChildFigure"/>, its skeleton and bare body, in
/// the game's bundle) and its wardrobe, the image folders the avatar dressing reads below
/// "model/player/" of the main app's raw files, drawn on the figure's canvases.
/// </summary>
public static class DressupFigureArt
{
    const int HeadWidth = ChildFigure.HeadWidth, HeadHeight = ChildFigure.HeadHeight;
    /// <summary>
    /// The anchor for everything on the head. The offsets from it are fixed pixels, so moving the
    /// face moves the hair and decorations along, but a new radius resizes only the caps.
    /// </summary>
    static readonly SKPoint Face = new(ChildFigure.Face.X, ChildFigure.Face.Y);
    const float FaceRadius = ChildFigure.FaceRadius;

    // Tinted layers are a light grey, so the chosen colour shows a little softer than pure.
    static readonly SKColor Tintable = new(0xF0, 0xF0, 0xF0);
    /// <summary>
    /// White at about half opacity, so the hair colour below still shows through the highlights.
    /// </summary>
    static readonly SKColor Shine = new(255, 255, 255, 130);

    /// <summary>The skeleton file "kid" and the bare body's pictures below <paramref name="bundle"/> (the game's bundle folder).</summary>
    public static void WriteFigure(string bundle)
    {
        var skeletons = Path.Combine(bundle, "skeletons");
        // File.WriteAllText does not create missing folders, so the folder has to exist first.
        Directory.CreateDirectory(skeletons);
        File.WriteAllText(Path.Combine(skeletons, "kid.json"), ChildFigure.Skeleton);
        foreach (var picture in ChildFigure.Body)
            Picture.Save(Path.Combine(bundle, "body", picture.Name + ".png"), picture.Width, picture.Height, p => p.Figure(picture));
    }

    /// <summary>The wardrobe below <paramref name="player"/> (".../raw/model/player").</summary>
    public static void WriteWardrobe(string player)
    {
        foreach (var (name, colour, motif) in DressupArt.Outfits) WriteOutfit(Path.Combine(player, "yifu", name), name, colour, motif);
        WriteHair(Path.Combine(player, "hair", "kids"));

        var deco = Path.Combine(player, "deco");
        Head(Path.Combine(deco, "crown", "gold.png"), p => DressupArt.Crown(p, new SKPoint(Face.X, Face.Y - 118), 1.25f, Palette.Sun));
        // The tiara and its veil: "1" goes on the crown, "1_1" is the veil behind the head.
        Head(Path.Combine(deco, "tousha", "1.png"), p =>
        {
            p.Pill(new SKRect(Face.X - 62, Face.Y - 120, Face.X + 62, Face.Y - 100), 10, new SKColor(0xC9, 0xB6, 0xFF), shadow: false, gloss: false);
            DressupArt.Heart(p, new SKPoint(Face.X, Face.Y - 128), 22, Palette.Pink);
        });
        Head(Path.Combine(deco, "tousha", "1_1.png"), p =>
        {
            // The lower edge follows the canvas height and not the face, so the veil ends 8 pixels
            // above the bottom whatever the head's size.
            using var veil = new SKPaint { Color = new SKColor(255, 255, 255, 190), IsAntialias = true };
            p.Canvas.DrawRoundRect(new SKRect(Face.X - 140, Face.Y - 118, Face.X + 140, HeadHeight - 8), 90, 90, veil);
        });
        Head(Path.Combine(deco, "glasses", "round.png"), p => DressupArt.Glasses(p, new SKPoint(Face.X, Face.Y + 6), 1.25f));
        Head(Path.Combine(deco, "hairpin", "flower.png"), p => DressupArt.Flower(p, new SKPoint(Face.X + 74, Face.Y - 78), 30, Palette.Pink));
    }

    /// <summary>
    /// The name decides the cut and so the set of files: "sunny" gets 5 pictures, "berry" 6, "sky"
    /// 7 and "leaf" 9. A new outfit matching none of the names gets short sleeves and long trousers
    /// in the fallback colour.
    /// </summary>
    static void WriteOutfit(string dir, string name, SKColor colour, Action<Painter, SKPoint, float> motif)
    {
        string At(string part) => Path.Combine(dir, part + ".png");
        var dark = Palette.Darker(colour, 0.12f);
        Picture.Save(At("shirt"), 176, 220, p =>
        {
            p.Pill(new SKRect(4, 8, 172, 214), 60, colour, shadow: false);
            // Scale 1.6 is twice the icon's 0.8, so the motif is the same shape at double size.
            motif(p, new SKPoint(88, 100), 1.6f);
        });
        var longSleeves = name == "leaf";
        foreach (var side in (string[])["dabil", "dabir"])
            Picture.Save(At(side), 60, 104, p => p.Pill(new SKRect(2, 2, 58, longSleeves ? 102 : 62), 26, colour, shadow: false, gloss: false));
        if (longSleeves)
            foreach (var side in (string[])["xiaobil", "xiaobir"])
                Picture.Save(At(side), 56, 90, p => p.Pill(new SKRect(4, 2, 52, 78), 22, colour, shadow: false, gloss: false));

        if (name == "berry")
        {
            // A skirt in two halves, one on each thigh, flaring out; and a cape behind.
            Picture.Save(At("datuil"), 100, 116, p => p.Polygon(dark, 10, new SKPoint(34, 2), new SKPoint(98, 2), new SKPoint(98, 84), new SKPoint(4, 84)));
            // The exact mirror of the left half: x becomes 100 - x, so the inner edge at 98 turns
            // into 2. Change both together or the skirt becomes lopsided.
            Picture.Save(At("datuir"), 100, 116, p => p.Polygon(dark, 10, new SKPoint(2, 2), new SKPoint(66, 2), new SKPoint(96, 84), new SKPoint(2, 84)));
            Picture.Save(At("yifuback"), 250, 300, p => p.Pill(new SKRect(6, 6, 244, 294), 80, Palette.Purple, shadow: false, gloss: false));
            return;
        }
        // "leaf" takes the last arm; "berry" has already returned with its skirt.
        var trousers = name switch { "sunny" => Palette.Blue, "sky" => new SKColor(0x3A, 0x2E, 0x5C), _ => new SKColor(0xD9, 0x8C, 0x2B) };
        var shortTrousers = name == "sunny";
        foreach (var side in (string[])["datuil", "datuir"])
            Picture.Save(At(side), 72, 116, p => p.Pill(new SKRect(4, 2, 68, shortTrousers ? 70 : 114), 22, trousers, shadow: false, gloss: false));
        // Short trousers end on the thigh, at 70 of 116, so no lower-leg pictures are written.
        if (shortTrousers) return;
        foreach (var side in (string[])["xiaotuil", "xiaotuir"])
            Picture.Save(At(side), 64, 112, p =>
            {
                // The leg runs to 88 and the coral boot starts at 70, so the boot covers the
                // trouser's rounded end.
                p.Pill(new SKRect(6, 0, 58, 88), 20, trousers, shadow: false, gloss: false);
                if (name == "sky") p.Pill(new SKRect(2, 70, 62, 110), 18, Palette.Coral, shadow: false, gloss: false);
            });
    }

    // Each style "kids/NAME": NAME_1 is the tinted front layer, NAME the shine over it, NAME_b and
    // NAME_b_1 the long hair's back layers.
    static void WriteHair(string kids)
    {
        void Style(string style, string file, Action<Painter> draw) => Head(Path.Combine(kids, style, file + ".png"), draw);

        Style("bob", "bob_1", p =>
        {
            DressupArt.HairCap(p, Face, FaceRadius, Tintable);
            // Side locks from 40 above the face's centre to 70 below it; "long" uses the same idea
            // but goes down to 170.
            p.Pill(new SKRect(Face.X - 112, Face.Y - 40, Face.X - 72, Face.Y + 70), 20, Tintable, shadow: false, gloss: false);
            p.Pill(new SKRect(Face.X + 72, Face.Y - 40, Face.X + 112, Face.Y + 70), 20, Tintable, shadow: false, gloss: false);
        });
        Style("bob", "bob", Shines);

        Style("long", "long_1", p =>
        {
            DressupArt.HairCap(p, Face, FaceRadius, Tintable);
            p.Pill(new SKRect(Face.X - 116, Face.Y - 40, Face.X - 76, Face.Y + 170), 20, Tintable, shadow: false, gloss: false);
            p.Pill(new SKRect(Face.X + 76, Face.Y - 40, Face.X + 116, Face.Y + 170), 20, Tintable, shadow: false, gloss: false);
        });
        Style("long", "long", Shines);
        Style("long", "long_b", p => p.Pill(new SKRect(Face.X - 124, Face.Y - 100, Face.X + 124, Face.Y + 210), 100, Tintable, shadow: false, gloss: false));
        // Slightly darker ends, from 150 to 230 below the face's centre, overlapping the back
        // hair, which stops at 210.
        Style("long", "long_b_1", p => p.Pill(new SKRect(Face.X - 100, Face.Y + 150, Face.X + 100, Face.Y + 230), 40, Palette.Darker(Tintable, 0.12f), shadow: false, gloss: false));

        Style("puff", "puff_1", p =>
        {
            // The puffs come before the cap, so its edge covers the place where they join the
            // head.
            p.Circle(new SKPoint(Face.X - 92, Face.Y - 86), 46, Tintable);
            p.Circle(new SKPoint(Face.X + 92, Face.Y - 86), 46, Tintable);
            DressupArt.HairCap(p, Face, FaceRadius, Tintable);
        });
        Style("puff", "puff", p =>
        {
            Shines(p);
            p.Circle(new SKPoint(Face.X - 62, Face.Y - 62), 12, Palette.Coral);
            p.Circle(new SKPoint(Face.X + 62, Face.Y - 62), 12, Palette.Coral);
        });

        Style("spiky", "spiky_1", p =>
        {
            // Six spikes at 34-pixel steps run from -100 to 104 around the face's centre. The tips
            // alternate between 142 and 132 above it, which keeps the outline uneven.
            var points = new List<SKPoint> { new(Face.X - 104, Face.Y - 22) };
            for (var i = 0; i < 6; i++)
            {
                points.Add(new SKPoint(Face.X - 100 + (i + 0.5f) * 34, Face.Y - 142 + (i % 2) * 10));
                points.Add(new SKPoint(Face.X - 100 + (i + 1) * 34, Face.Y - 82));
            }
            points.Add(new SKPoint(Face.X + 104, Face.Y - 22));
            p.Polygon(Tintable, 8, [.. points]);
            // Drawn last to cover the spikes' straight lower edge with the fringe.
            DressupArt.HairCap(p, Face, FaceRadius * 0.98f, Tintable);
        });
        Style("spiky", "spiky", Shines);
    }

    static void Shines(Painter p)
    {
        p.Circle(new SKPoint(Face.X - 40, Face.Y - 80), 12, Shine);
        p.Circle(new SKPoint(Face.X - 14, Face.Y - 90), 7, Shine);
    }

    static void Head(string path, Action<Painter> draw) => Picture.Save(path, HeadWidth, HeadHeight, draw);
}
