using Engine.Rendering;

namespace ContentBuilder.Promotion;

/// <summary>The sample promotion pictures, drawn by code: house-ad end cards, more-games icons and network-ad creatives.</summary>
internal static class PromotionArt
{
    static readonly Color Sky = Color.FromBytes(206, 236, 252);
    static readonly Color Meadow = Color.FromBytes(214, 245, 214);
    static readonly Color Cream = Color.FromBytes(255, 248, 232);
    static readonly Color Orange = Color.FromBytes(255, 150, 80);
    static readonly Color Yellow = Color.FromBytes(255, 214, 80);
    static readonly Color Pink = Color.FromBytes(255, 150, 190);
    static readonly Color Blue = Color.FromBytes(90, 170, 250);
    static readonly Color Green = Color.FromBytes(110, 200, 120);
    static readonly Color White = Color.FromBytes(255, 255, 255);
    static readonly Color Ink = Color.FromBytes(60, 60, 90);

    /// <summary>The pictures by name: end cards, icons and creatives.</summary>
    public static IReadOnlyList<(string Name, Func<byte[]> Draw)> All { get; } =
    [
        ("vitial/rocket.png", Rocket),
        ("vitial/garden.png", Garden),
        ("icons/moregame_fox.png", () => Icon(Orange, Fox)),
        ("icons/moregame_owl.png", () => Icon(Blue, Owl)),
        ("icons/moregame_whale.png", () => Icon(Green, Whale)),
        ("creatives/kids-bear.png", Bear),
        ("creatives/kids-balloon.png", Balloons),
    ];

    static byte[] Rocket()
    {
        var p = new Painter(1280, 720, Sky, Color.FromBytes(170, 215, 250));
        p.Disc(1050, 150, 80, Yellow).Box(140, 520, 1140, 660, 60, Cream);
        p.Box(560, 220, 720, 520, 70, White).Triangle(new(560, 260), new(640, 110), new(720, 260), Orange);
        p.Disc(640, 330, 42, Blue).Triangle(new(560, 420), new(560, 530), new(490, 530), Pink).Triangle(new(720, 420), new(790, 530), new(720, 530), Pink);
        return p.Disc(600, 560, 30, Yellow).Disc(680, 560, 30, Yellow).Png();
    }

    static byte[] Garden()
    {
        var p = new Painter(1280, 720, Meadow, Color.FromBytes(180, 230, 180));
        p.Disc(200, 140, 70, Yellow).Box(0, 560, 1280, 720, 0, Green);
        foreach (var (x, c) in new[] { (340f, Pink), (640f, Orange), (940f, Blue) })
        {
            p.Box(x - 12, 360, x + 12, 580, 12, Green);
            for (var i = 0; i < 6; i++) p.Disc(x + 70 * MathF.Cos(i * MathF.PI / 3), 320 + 70 * MathF.Sin(i * MathF.PI / 3), 45, c);
            p.Disc(x, 320, 40, Yellow);
        }
        return p.Png();
    }

    // A round icon with a white rim on a clear ground, whole inside its picture.
    static byte[] Icon(Color back, Action<Painter> face)
    {
        var p = Painter.Clear(256, 256);
        p.Disc(128, 128, 126, White).Disc(128, 128, 112, back);
        face(p);
        return p.Png();
    }

    static void Fox(Painter p) =>
        p.Triangle(new(60, 120), new(84, 40), new(120, 100), White).Triangle(new(136, 100), new(172, 40), new(196, 120), White)
            .Disc(128, 140, 70, White).Disc(104, 130, 10, Ink).Disc(152, 130, 10, Ink).Disc(128, 165, 12, Ink);

    static void Owl(Painter p) =>
        p.Disc(128, 140, 80, White).Disc(98, 125, 26, Yellow).Disc(158, 125, 26, Yellow).Disc(98, 125, 11, Ink).Disc(158, 125, 11, Ink)
            .Triangle(new(116, 160), new(140, 160), new(128, 185), Orange);

    static void Whale(Painter p) =>
        p.Box(48, 100, 208, 200, 50, White).Triangle(new(196, 110), new(226, 80), new(226, 150), White).Disc(100, 140, 10, Ink)
            .Disc(90, 70, 14, Blue).Disc(110, 56, 10, Blue);

    static byte[] Bear()
    {
        var p = new Painter(1280, 720, Color.FromBytes(255, 236, 214), Color.FromBytes(255, 220, 190));
        p.Disc(500, 200, 80, Orange).Disc(780, 200, 80, Orange).Disc(640, 380, 230, Orange).Disc(640, 450, 110, Cream);
        return p.Disc(560, 330, 24, Ink).Disc(720, 330, 24, Ink).Disc(640, 420, 30, Ink).Png();
    }

    static byte[] Balloons()
    {
        var p = new Painter(1280, 720, Sky, White);
        foreach (var (x, y, c) in new[] { (380f, 300f, Pink), (640f, 240f, Yellow), (900f, 310f, Blue) })
            p.Box(x - 3, y + 110, x + 3, y + 330, 3, Ink).Disc(x, y, 110, c).Disc(x - 40, y - 40, 22, White);
        return p.Png();
    }
}
