/*
 * Holds a table of picture names and draw functions; a picture is drawn only when its function is
 * called, and afresh at each call. Each function goes through Card or Icon, which set the canvas
 * size and ground and then run the picture's own shapes on the same painter. Later shapes cover
 * earlier ones, so the order of calls is part of each drawing.
 */
using ArtKit;
using SkiaSharp;

namespace ContentBuilder.Promotion;

/// <summary>
/// The sample promotion pictures, drawn by code with the art kit's painter: house-ad end cards,
/// more-games icons and network-ad creatives. Coordinates are pixels from the top-left corner.
/// </summary>
internal static class PromotionArt
{
    /// <summary>
    /// Opaque colours shared between pictures: changing one alters each picture that uses it. Blue,
    /// for instance, is a flower, the owl's ground and the whale's drops.
    /// </summary>
    static readonly SKColor Sky = new(206, 236, 252);
    static readonly SKColor Meadow = new(214, 245, 214);
    static readonly SKColor Orange = new(255, 150, 80);
    static readonly SKColor Yellow = new(255, 214, 80);
    static readonly SKColor Pink = new(255, 150, 190);
    static readonly SKColor Blue = new(90, 170, 250);
    static readonly SKColor Green = new(110, 200, 120);
    static readonly SKColor White = SKColors.White;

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

    /// <summary>
    /// The gradient fills the whole card, so it must come before the shapes or it would hide them.
    /// </summary>
    static byte[] Card(SKColor top, SKColor bottom, Action<Painter> draw) => Picture.Render(1280, 720, p =>
    {
        p.Gradient(new SKRect(0, 0, 1280, 720), top, bottom);
        draw(p);
    });

    /// <summary>
    /// Takes two opposite corners, not a corner and a size: 140, 520, 1140, 660 is 1000 wide and
    /// 140 high.
    /// </summary>
    static void Box(Painter p, float x0, float y0, float x1, float y1, float corner, SKColor color) =>
        p.Pill(new SKRect(x0, y0, x1, y1), corner, color, shadow: false, gloss: false);

    static void Triangle(Painter p, SKPoint a, SKPoint b, SKPoint c, SKColor color) => p.Polygon(color, 2, a, b, c);

    static byte[] Rocket() => Card(Sky, new SKColor(170, 215, 250), p =>
    {
        p.Circle(new(1050, 150), 80, Yellow);
        Box(p, 140, 520, 1140, 660, 60, Palette.Cream);
        Box(p, 560, 220, 720, 520, 70, White);
        // The nose's base lies at 260, 40 below the body's top, so it covers the body's rounded
        // upper end.
        Triangle(p, new(560, 260), new(640, 110), new(720, 260), Orange);
        p.Circle(new(640, 330), 42, Blue);
        Triangle(p, new(560, 420), new(560, 530), new(490, 530), Pink);
        Triangle(p, new(720, 420), new(790, 530), new(720, 530), Pink);
        p.Circle(new(600, 560), 30, Yellow);
        p.Circle(new(680, 560), 30, Yellow);
    });

    static byte[] Garden() => Card(Meadow, new SKColor(180, 230, 180), p =>
    {
        p.Circle(new(200, 140), 70, Yellow);
        Box(p, 0, 560, 1280, 720, 0, Green);
        foreach (var (x, c) in new[] { (340f, Pink), (640f, Orange), (940f, Blue) })
        {
            Box(p, x - 12, 360, x + 12, 580, 12, Green);
            // Six petals stand 60 degrees apart, 70 from the centre. Neighbours are thus 70 apart,
            // less than two radii of 45, and overlap into a ring; the disc of 40 drawn next closes
            // the hole left in the middle.
            for (var i = 0; i < 6; i++) p.Circle(new(x + 70 * MathF.Cos(i * MathF.PI / 3), 320 + 70 * MathF.Sin(i * MathF.PI / 3)), 45, c);
            p.Circle(new(x, 320), 40, Yellow);
        }
    });

    // A round icon with a white rim on a clear ground, whole inside its picture.
    static byte[] Icon(SKColor back, Action<Painter> face) => Picture.Render(256, 256, p =>
    {
        // Radius 126 around 128 leaves 2 pixels free on each side; the smaller disc on top leaves
        // a rim of 14.
        p.Circle(new(128, 128), 126, White);
        p.Circle(new(128, 128), 112, back);
        face(p);
    });

    static void Fox(Painter p)
    {
        // The ears mirror each other about x = 128: 60 pairs with 196, 84 with 172.
        Triangle(p, new(60, 120), new(84, 40), new(120, 100), White);
        Triangle(p, new(136, 100), new(172, 40), new(196, 120), White);
        p.Circle(new(128, 140), 70, White);
        foreach (var (x, y, r) in new[] { (104f, 130f, 10f), (152f, 130f, 10f), (128f, 165f, 12f) }) p.Circle(new(x, y), r, Palette.Ink);
    }

    static void Owl(Painter p)
    {
        p.Circle(new(128, 140), 80, White);
        foreach (var x in new[] { 98f, 158f })
        {
            p.Circle(new(x, 125), 26, Yellow);
            p.Circle(new(x, 125), 11, Palette.Ink);
        }
        Triangle(p, new(116, 160), new(140, 160), new(128, 185), Orange);
    }

    static void Whale(Painter p)
    {
        // The corner of 50 is half the height of 100, so both ends are half circles.
        Box(p, 48, 100, 208, 200, 50, White);
        Triangle(p, new(196, 110), new(226, 80), new(226, 150), White);
        p.Circle(new(100, 140), 10, Palette.Ink);
        // These drops lie above the body, straight on the icon's ground, and would vanish on a
        // blue one.
        p.Circle(new(90, 70), 14, Blue);
        p.Circle(new(110, 56), 10, Blue);
    }

    static byte[] Bear() => Card(new SKColor(255, 236, 214), new SKColor(255, 220, 190), p =>
    {
        // The ears' centres lie about 228 from the head's centre, just inside its radius of 230,
        // so roughly half of each ear shows.
        foreach (var (x, y, r, c) in new[] { (500f, 200f, 80f, Orange), (780f, 200f, 80f, Orange), (640f, 380f, 230f, Orange), (640f, 450f, 110f, Palette.Cream) })
            p.Circle(new(x, y), r, c);
        foreach (var (x, y, r) in new[] { (560f, 330f, 24f), (720f, 330f, 24f), (640f, 420f, 30f) }) p.Circle(new(x, y), r, Palette.Ink);
    });

    static byte[] Balloons() => Card(Sky, White, p =>
    {
        foreach (var (x, y, c) in new[] { (380f, 300f, Pink), (640f, 240f, Yellow), (900f, 310f, Blue) })
        {
            // The string starts at the balloon's lower edge, y + 110; the lowest one ends at 310 +
            // 330 = 640, inside the card.
            Box(p, x - 3, y + 110, x + 3, y + 330, 3, Palette.Ink);
            p.Circle(new(x, y), 110, c);
            p.Circle(new(x - 40, y - 40), 22, White);
        }
    });
}
