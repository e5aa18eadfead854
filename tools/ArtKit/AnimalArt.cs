/*
 * Draws the pictures of the animal wheel in code and synthesises its sounds, saving them as PNG,
 * XML and WAV files below one app folder. Write runs it all: WriteAtlas puts the faces on one
 * sheet, Picture.Save renders each bundle picture from a drawing method, and Calls makes the
 * sounds. Animals sets the order of the frames, Faces links each name to its drawing, and Calls
 * repeats the names as file names, so a new animal needs all three. Shapes drawn later cover
 * earlier ones, so the order of statements in a drawing matters.
 */
using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;

namespace ArtKit;

/// <summary>
/// The animal wheel's art: one atlas of animal faces with its XML description, the meadow, the
/// buttons and frames of the page, and a synthesised call for every animal.
/// </summary>
public static class AnimalArt
{
    /// <summary>
    /// The faces use fixed coordinates around x = 128, half of this, so changing it alone would
    /// leave them small or cut off.
    /// </summary>
    const int Frame = 256;
    const int Columns = 4;

    /// <summary>The animals in wheel order; each names its atlas frame and its call.</summary>
    public static readonly string[] Animals = ["cat", "dog", "cow", "duck", "sheep", "frog", "lion", "elephant"];

    /// <summary>Writes the bundle folder and the atlas below <paramref name="app"/> ("content/apps/animals").</summary>
    public static void Write(string app)
    {
        // The atlas goes under files and everything else into the bundle folder.
        WriteAtlas(Path.Combine(app, "files", "atlas"));
        var bundle = Path.Combine(app, "bundles", "animals_main");
        // Meadow draws with these two numbers written into it, so both places must change
        // together.
        Picture.Save(Path.Combine(bundle, "background.png"), 1024, 576, Meadow);
        Picture.Save(Path.Combine(bundle, "card.png"), 320, 320, p => p.Pill(new SKRect(14, 10, 306, 300), 72, Palette.White, gloss: false));
        Picture.Save(Path.Combine(bundle, "ring.png"), 320, 320, Ring);
        Picture.Save(Path.Combine(bundle, "plate.png"), 640, 160, p => p.Pill(new SKRect(10, 10, 630, 146), 64, Palette.White, gloss: false));
        Picture.Save(Path.Combine(bundle, "star.png"), 96, 96, p => p.Star(new SKPoint(48, 50), 42, Palette.White, 0.5f));
        // Sun and cloud are pictures of their own, so the stretched meadow keeps them round on any screen.
        Picture.Save(Path.Combine(bundle, "sun.png"), 200, 200, p =>
        {
            p.Circle(new SKPoint(100, 100), 80, Palette.Lighter(Palette.Sun, 0.25f));
            p.Smile(new SKPoint(100, 104), 90, Palette.Lighter(Palette.Ink, 0.35f));
        });
        Picture.Save(Path.Combine(bundle, "cloud.png"), 256, 160, p => p.Cloud(new SKPoint(128, 78), 80, Palette.Cloud));
        Picture.Save(Path.Combine(bundle, "home.png"), 256, 256, Home);
        Picture.Save(Path.Combine(bundle, "reward.png"), 512, 512, Reward);
        Calls(bundle);
    }

    static void WriteAtlas(string folder)
    {
        // Rounds up: 8 animals give (8 + 3) / 4 = 2 rows, and a ninth would add a third.
        var rows = (Animals.Length + Columns - 1) / Columns;
        Picture.Save(Path.Combine(folder, "animals.png"), Columns * Frame, rows * Frame, p =>
        {
            for (var i = 0; i < Animals.Length; i++)
            {
                // Save and Restore undo the shift after each face. Without them the shifts would
                // add up.
                p.Canvas.Save();
                // Column first, then row: frog, at index 5, lands at x = 256, y = 256. No clip is
                // set here, so a face drawn beyond its square would spill into the next frame.
                p.Canvas.Translate(i % Columns * Frame, i / Columns * Frame);
                // A name in Animals without an entry in Faces throws here.
                Faces[Animals[i]](p);
                p.Canvas.Restore();
            }
        });
        // Frames measured from the image's top-left corner, y growing downwards.
        var atlas = new XElement("TextureAtlas", new XAttribute("imagePath", "animals.png"),
            Animals.Select((name, i) => new XElement("SubTexture",
                new XAttribute("name", name),
                new XAttribute("x", Number(i % Columns * Frame)), new XAttribute("y", Number(i / Columns * Frame)),
                new XAttribute("width", Number(Frame)), new XAttribute("height", Number(Frame)))));
        Directory.CreateDirectory(folder);
        // ToString leaves out the XML declaration, so the file starts at the TextureAtlas element.
        File.WriteAllText(Path.Combine(folder, "animals.xml"), new XDocument(atlas).ToString() + "\n");
    }

    /// <summary>
    /// Keeps the attribute text the same whatever the machine's culture.
    /// </summary>
    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The keys must match the names in Animals exactly. An entry missing from Animals is never
    /// drawn.
    /// </summary>
    static readonly Dictionary<string, Action<Painter>> Faces = new()
    {
        ["cat"] = Cat, ["dog"] = Dog, ["cow"] = Cow, ["duck"] = Duck,
        ["sheep"] = Sheep, ["frog"] = Frog, ["lion"] = Lion, ["elephant"] = Elephant,
    };

    /// <summary>
    /// An alpha of 150 out of 255 lets the fur or skin below show through.
    /// </summary>
    static readonly SKColor Cheek = new(0xFF, 0x8F, 0x9F, 150);
    static readonly SKColor Nose = new(0x4A, 0x34, 0x3C);

    /// <summary>
    /// Takes the centre and the two radii, not a box: 128, 142, 98, 88 covers x 30 to 226 and y 54
    /// to 230.
    /// </summary>
    static void Oval(Painter p, float cx, float cy, float rx, float ry, SKColor color)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        p.Canvas.DrawOval(new SKPoint(cx, cy), new SKSize(rx, ry), paint);
    }

    /// <summary>Two shiny eyes and pink cheeks: every face shares them, so the animals look like one family.</summary>
    static void Eyes(Painter p, float y, float apart, float size = 15)
    {
        foreach (var x in new[] { 128 - apart, 128 + apart })
        {
            p.Circle(new SKPoint(x, y), size, Palette.Ink);
            // The highlight sits up and to the right in both eyes, as if lit from one side. Its
            // offset and radius follow the eye's size: about 5 and 6 for size 15.
            p.Circle(new SKPoint(x + size * 0.35f, y - size * 0.35f), size * 0.38f, Palette.White);
        }
        // Cheeks are placed from the eyes but keep their own size. For the cat, with y 128 and
        // apart 38, they land at x 76 and 180, y 166.
        p.Circle(new SKPoint(128 - apart - 14, y + 38), 15, Cheek);
        p.Circle(new SKPoint(128 + apart + 14, y + 38), 15, Cheek);
    }

    /// <summary>
    /// The ears come first, so the head covers their lower edges. The two sides mirror each other
    /// about x = 128, which means that paired x values add up to 256, such as 42 and 214.
    /// </summary>
    static void Cat(Painter p)
    {
        var fur = Palette.Orange;
        p.Polygon(fur, 14, new SKPoint(42, 110), new SKPoint(56, 22), new SKPoint(118, 70));
        p.Polygon(fur, 14, new SKPoint(214, 110), new SKPoint(200, 22), new SKPoint(138, 70));
        p.Polygon(Palette.Pink, 8, new SKPoint(60, 90), new SKPoint(66, 46), new SKPoint(100, 72));
        p.Polygon(Palette.Pink, 8, new SKPoint(196, 90), new SKPoint(190, 46), new SKPoint(156, 72));
        Oval(p, 128, 142, 98, 88, fur);
        Oval(p, 128, 176, 48, 34, Palette.Lighter(fur, 0.7f));
        Eyes(p, 128, 38);
        p.Polygon(Palette.Pink, 4, new SKPoint(116, 160), new SKPoint(140, 160), new SKPoint(128, 174));
        // The sign mirrors the whiskers: the upper pair starts at x 76 and 180 and runs out to 28
        // and 228.
        foreach (var side in new[] { -1f, 1f })
        {
            p.Stroke(Palette.Ink, 4, new SKPoint(128 + side * 52, 172), new SKPoint(128 + side * 100, 164));
            p.Stroke(Palette.Ink, 4, new SKPoint(128 + side * 52, 182), new SKPoint(128 + side * 98, 188));
        }
        p.Stroke(Palette.Ink, 5, new SKPoint(116, 186), new SKPoint(128, 192), new SKPoint(140, 186));
    }

    static void Dog(Painter p)
    {
        var fur = new SKColor(0xE0, 0xA8, 0x6B);
        var ear = new SKColor(0x9C, 0x62, 0x3A);
        Oval(p, 46, 120, 32, 70, ear);
        Oval(p, 210, 120, 32, 70, ear);
        Oval(p, 128, 138, 90, 92, fur);
        Oval(p, 128, 184, 54, 40, Palette.Lighter(fur, 0.6f));
        // A light patch above the left eye only. It must come before Eyes, because it overlaps the
        // eye at x 92, y 122.
        p.Circle(new SKPoint(92, 98), 26, Palette.Lighter(fur, 0.35f));
        Eyes(p, 122, 36);
        Oval(p, 128, 168, 20, 15, Nose);
        p.Pill(new SKRect(118, 196, 138, 226), 10, Palette.Coral, shadow: false, gloss: false);
        // Drawn after the tongue, so the mouth line crosses its top edge and the tongue seems to
        // hang from it.
        p.Stroke(Palette.Ink, 5, new SKPoint(104, 190), new SKPoint(128, 198), new SKPoint(152, 190));
    }

    /// <summary>
    /// Horns and ears lie behind the head. The dark patches go on after the head but before the
    /// eyes, whose white highlights keep them visible where they touch a patch.
    /// </summary>
    static void Cow(Painter p)
    {
        var horn = new SKColor(0xFF, 0xE0, 0x9A);
        p.Polygon(horn, 10, new SKPoint(70, 70), new SKPoint(50, 20), new SKPoint(96, 56));
        p.Polygon(horn, 10, new SKPoint(186, 70), new SKPoint(206, 20), new SKPoint(160, 56));
        Oval(p, 34, 104, 34, 20, Palette.Ink);
        Oval(p, 222, 104, 34, 20, Palette.Ink);
        Oval(p, 128, 128, 88, 92, Palette.White);
        Oval(p, 86, 92, 30, 24, Palette.Ink);
        Oval(p, 178, 62, 24, 16, Palette.Ink);
        Eyes(p, 116, 36, 13);
        // Placed after Eyes, so the muzzle covers the inner lower part of the cheeks.
        Oval(p, 128, 186, 66, 42, new SKColor(0xFF, 0xB3, 0xC1));
        Oval(p, 106, 186, 9, 12, new SKColor(0xC0, 0x5A, 0x74));
        Oval(p, 150, 186, 9, 12, new SKColor(0xC0, 0x5A, 0x74));
    }

    static void Duck(Painter p)
    {
        var feathers = new SKColor(0xFF, 0xD8, 0x3D);
        // Two tuft circles whose lower parts disappear under the head.
        p.Circle(new SKPoint(118, 44), 20, feathers);
        p.Circle(new SKPoint(140, 40), 16, feathers);
        p.Circle(new SKPoint(128, 136), 96, feathers);
        Eyes(p, 112, 40);
        Oval(p, 128, 176, 62, 24, Palette.Orange);
        // The lighter upper bill overlaps the darker lower one, and the visible rest of the lower
        // one reads as its shadowed half. The nostrils must follow both.
        Oval(p, 128, 166, 54, 12, Palette.Lighter(Palette.Orange, 0.3f));
        p.Circle(new SKPoint(112, 164), 4, Palette.Darker(Palette.Orange, 0.3f));
        p.Circle(new SKPoint(144, 164), 4, Palette.Darker(Palette.Orange, 0.3f));
    }

    static void Sheep(Painter p)
    {
        var wool = new SKColor(0xF7, 0xF3, 0xEC);
        // Twelve puffs, 30 degrees apart, on an oval around the head. Neighbours are at most about
        // 46 apart with a radius of 36, so they overlap without gaps, and the large circle after
        // the loop fills the middle.
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            p.Circle(new SKPoint(128 + 88 * MathF.Cos(a), 132 + 82 * MathF.Sin(a)), 36, wool);
        }
        p.Circle(new SKPoint(128, 132), 86, wool);
        var face = new SKColor(0x6E, 0x5A, 0x52);
        Oval(p, 60, 124, 26, 14, face);
        Oval(p, 196, 124, 26, 14, face);
        Oval(p, 128, 148, 54, 66, face);
        // Two more puffs on top of the face form the fringe, so they must follow the face oval.
        p.Circle(new SKPoint(112, 80), 20, wool);
        p.Circle(new SKPoint(144, 80), 20, wool);
        // The sheep does not use Eyes: on its dark face it needs white eyes with dark pupils, and
        // it has no cheeks.
        foreach (var x in new[] { 106f, 150f })
        {
            p.Circle(new SKPoint(x, 136), 12, Palette.White);
            p.Circle(new SKPoint(x, 138), 7, Palette.Ink);
        }
        p.Stroke(Palette.White, 5, new SKPoint(114, 184), new SKPoint(128, 192), new SKPoint(142, 184));
    }

    static void Frog(Painter p)
    {
        var skin = Palette.Green;
        // These bumps carry the eyes and are drawn before the head, which hides their lower parts.
        p.Circle(new SKPoint(80, 82), 40, skin);
        p.Circle(new SKPoint(176, 82), 40, skin);
        Oval(p, 128, 154, 104, 78, skin);
        Oval(p, 128, 184, 70, 34, Palette.Lighter(skin, 0.5f));
        // The frog has its own eyes, set high on the bumps, so the cheeks that Eyes would have
        // added are drawn separately below.
        foreach (var x in new[] { 80f, 176f })
        {
            p.Circle(new SKPoint(x, 80), 26, Palette.White);
            p.Circle(new SKPoint(x, 84), 15, Palette.Ink);
            p.Circle(new SKPoint(x + 5, 78), 5, Palette.White);
        }
        p.Circle(new SKPoint(54, 170), 15, Cheek);
        p.Circle(new SKPoint(202, 170), 15, Cheek);
        using var smile = new SKPaint { Color = Palette.Ink, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round };
        // Angles run clockwise from the right, so 25 to 155 degrees is the lower part of the oval,
        // centred on its lowest point at 90. False leaves out the lines to the centre.
        p.Canvas.DrawArc(new SKRect(68, 120, 188, 196), 25, 130, false, smile);
    }

    static void Lion(Painter p)
    {
        var mane = new SKColor(0xE2, 0x7D, 0x2E);
        // Fourteen tufts, a full turn in steps of PI / 7, in two alternating tones. The count
        // should stay even, or two tufts of the same tone would meet where the ring closes.
        for (var i = 0; i < 14; i++)
        {
            var a = i * MathF.PI / 7;
            p.Circle(new SKPoint(128 + 92 * MathF.Cos(a), 132 + 92 * MathF.Sin(a)), 32, i % 2 == 0 ? mane : Palette.Darker(mane, 0.12f));
        }
        var face = new SKColor(0xFF, 0xC8, 0x5C);
        p.Circle(new SKPoint(74, 70), 22, face);
        p.Circle(new SKPoint(182, 70), 22, face);
        // Covers the inner parts of the mane, so only its outer edge shows around the face.
        p.Circle(new SKPoint(128, 134), 82, face);
        Oval(p, 128, 172, 44, 32, Palette.Lighter(face, 0.6f));
        Eyes(p, 120, 34);
        p.Polygon(Nose, 6, new SKPoint(112, 152), new SKPoint(144, 152), new SKPoint(128, 170));
        p.Stroke(Palette.Ink, 5, new SKPoint(112, 180), new SKPoint(128, 190), new SKPoint(144, 180));
    }

    static void Elephant(Painter p)
    {
        var skin = new SKColor(0xA7, 0xB4, 0xD0);
        Oval(p, 44, 120, 44, 66, Palette.Darker(skin, 0.08f));
        Oval(p, 212, 120, 44, 66, Palette.Darker(skin, 0.08f));
        Oval(p, 44, 120, 28, 46, Palette.Lighter(Palette.Pink, 0.4f));
        Oval(p, 212, 120, 28, 46, Palette.Lighter(Palette.Pink, 0.4f));
        Oval(p, 128, 126, 78, 84, skin);
        Eyes(p, 110, 34, 13);
        // The trunk has the colour of the head, so the thick line merges with it, and it comes
        // after Eyes to lie in front. The two darker lines are its wrinkles and must follow it.
        p.Stroke(skin, 40, new SKPoint(128, 150), new SKPoint(128, 204), new SKPoint(150, 232));
        p.Stroke(Palette.Darker(skin, 0.15f), 4, new SKPoint(116, 190), new SKPoint(140, 190));
        p.Stroke(Palette.Darker(skin, 0.15f), 4, new SKPoint(118, 206), new SKPoint(140, 206));
    }

    static void Meadow(Painter p)
    {
        // The gradient runs straight down from y 0 to 576, the picture's full height.
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 576), [new SKColor(0xBF, 0xE6, 0xF7), new SKColor(0xF1, 0xFA, 0xEA)], SKShaderTileMode.Clamp) })
            p.Canvas.DrawRect(0, 0, 1024, 576, sky);
        using var back = new SKPaint { Color = Palette.Lighter(Palette.HillBack, 0.25f), IsAntialias = true };
        // The hills are large ovals that reach far below and past the sides of the picture, so
        // only their tops show. The front hill comes last and overlaps both back ones.
        p.Canvas.DrawOval(new SKRect(-220, 400, 640, 820), back);
        p.Canvas.DrawOval(new SKRect(380, 420, 1260, 840), back);
        using var front = new SKPaint { Color = Palette.Lighter(Palette.HillFront, 0.2f), IsAntialias = true };
        p.Canvas.DrawOval(new SKRect(60, 480, 980, 900), front);
        var flowers = new[] { (70f, 520f), (260f, 500f), (760f, 510f), (960f, 530f), (520f, 540f) };
        for (var i = 0; i < flowers.Length; i++)
        {
            var (x, y) = flowers[i];
            // The remainder starts the colours again if there are more flowers than bright
            // colours.
            p.Circle(new SKPoint(x, y), 8, Palette.Lighter(Palette.Bright[i % Palette.Bright.Length], 0.3f));
            p.Circle(new SKPoint(x, y), 3.5f, Palette.Sun);
        }
    }

    // The frame around the animal at the wheel's centre: a thick sunny ring with small dots.
    static void Ring(Painter p)
    {
        // The stroke lies half on each side of its path, so an outline at 12 with width 18 reaches
        // out to 3 and stays inside the 320 picture.
        using var ring = new SKPaint { Color = Palette.Sun, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 18 };
        p.Canvas.DrawRoundRect(new SKRect(12, 12, 308, 308), 80, 80, ring);
        // The index picks the corner: its parity gives left or right, and its half gives top or
        // bottom. Index 2 is x 40, y 280.
        for (var i = 0; i < 4; i++)
            p.Circle(new SKPoint(i % 2 == 0 ? 40 : 280, i < 2 ? 40 : 280), 14, Palette.Orange);
    }

    static void Home(Painter p)
    {
        p.Disc(new SKPoint(128, 122), 110, Palette.Blue);
        // The roof ends at y 126 and the walls start at 118, so the overlap leaves no gap between
        // them.
        p.Polygon(Palette.White, 12, new SKPoint(64, 126), new SKPoint(128, 64), new SKPoint(192, 126));
        p.Pill(new SKRect(82, 118, 174, 182), 12, Palette.White, shadow: false, gloss: false);
        // The door has the blue of the disc, so it looks like an opening in the white house.
        p.Pill(new SKRect(114, 142, 142, 182), 8, Palette.Blue, shadow: false, gloss: false);
    }

    // A big smiling star ringed with dots: the reward once every animal was heard.
    static void Reward(Painter p)
    {
        // Twelve dots on a circle of radius 214. With their own radius of 22 they reach 236 from
        // the centre, inside the 256 available.
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            p.Circle(new SKPoint(256 + 214 * MathF.Cos(a), 256 + 214 * MathF.Sin(a)), 22, Palette.Bright[i % Palette.Bright.Length]);
        }
        // The star must come before its face, or it would cover the smile and the cheeks.
        p.Star(new SKPoint(256, 268), 190, Palette.Sun, 0.55f);
        p.Smile(new SKPoint(256, 276), 110, Palette.Ink);
        p.Circle(new SKPoint(196, 304), 16, Cheek);
        p.Circle(new SKPoint(316, 304), 16, Cheek);
    }

    /// <summary>
    /// Each sound is built as one chain ending in Save, which writes a WAV file named after the
    /// animal. The names are typed out here, not taken from Animals, so a new animal stays silent
    /// until it gets a line of its own.
    /// </summary>
    static void Calls(string bundle)
    {
        string Wav(string name) => Path.Combine(bundle, name + ".wav");
        new Sound(0.9).Call(0, 520, 780, 0.35, 0.3f, 6, 0.5).Call(0.33, 780, 460, 0.5, 0.3f, 6, 0.5).Save(Wav("cat"));
        new Sound(0.8).Call(0, 300, 240, 0.16, 0.4f, 0, 0.7).Breath(0, 0.16, 0.15f, 2)
            .Call(0.3, 320, 250, 0.18, 0.4f, 0, 0.7).Breath(0.3, 0.18, 0.15f, 3).Save(Wav("dog"));
        new Sound(1.4).Call(0, 150, 110, 1.3, 0.45f, 3, 0.25).Save(Wav("cow"));
        new Sound(0.8).Call(0, 440, 360, 0.2, 0.3f, 0, 0.9).Call(0.3, 460, 370, 0.22, 0.3f, 0, 0.9).Save(Wav("duck"));
        new Sound(1.0).Call(0, 360, 330, 0.9, 0.35f, 9, 0.5).Save(Wav("sheep"));
        new Sound(0.7).Call(0, 180, 220, 0.15, 0.4f, 20, 0.6).Call(0.25, 200, 260, 0.2, 0.4f, 20, 0.6).Save(Wav("frog"));
        new Sound(1.3).Call(0, 110, 90, 1.1, 0.35f, 4, 0.5).Breath(0, 1.2, 0.35f, 5).Save(Wav("lion"));
        new Sound(1.1).Call(0, 500, 900, 0.3, 0.3f, 3, 0.7).Call(0.28, 900, 700, 0.7, 0.3f, 5, 0.7).Save(Wav("elephant"));
        // Tap and cheer belong to no animal and have no atlas frame.
        new Sound(0.2).Glide(0, 500, 900, 0.12, 0.4f).Save(Wav("tap"));
        var cheer = new Sound(1.3);
        int[] steps = [0, 4, 7, 12];
        // The notes follow each other 0.14 apart, at 0, 0.14, 0.28 and 0.42, and the added 12
        // turns the steps into 12, 16, 19 and 24.
        for (var i = 0; i < steps.Length; i++) cheer.Note(i * 0.14, Sound.Pitch(steps[i] + 12), 0.9, 0.25f, 3);
        cheer.Save(Wav("cheer"));
    }
}
