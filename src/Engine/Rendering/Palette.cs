namespace Engine.Rendering;

/// <summary>
/// The app's colours, for pictures drawn at run time and at build time alike: bright shapes over a
/// calm sky, dark ink for text and faces, cream for cards and panels.
/// </summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.FromBytes(0xA8, 0xDD, 0xF5);
    public static readonly Color SkyBottom = Color.FromBytes(0xE6, 0xF7, 0xEE);
    public static readonly Color HillBack = Color.FromBytes(0xB7, 0xE4, 0xA5);
    public static readonly Color HillFront = Color.FromBytes(0x8F, 0xD6, 0x8A);
    public static readonly Color Cloud = Color.FromBytes(0xFF, 0xFF, 0xFF, 0xE6);
    public static readonly Color Sun = Color.FromBytes(0xFF, 0xC8, 0x3D);
    public static readonly Color Orange = Color.FromBytes(0xFF, 0x9F, 0x1C);
    public static readonly Color Coral = Color.FromBytes(0xFF, 0x6B, 0x6B);
    public static readonly Color Green = Color.FromBytes(0x4C, 0xC9, 0x6B);
    public static readonly Color Blue = Color.FromBytes(0x4D, 0x96, 0xFF);
    public static readonly Color Purple = Color.FromBytes(0x9B, 0x6B, 0xFF);
    public static readonly Color Pink = Color.FromBytes(0xFF, 0x8F, 0xC8);
    /// <summary>Text, eyes and outlines.</summary>
    public static readonly Color Ink = Color.FromBytes(0x3A, 0x2E, 0x5C);
    /// <summary>Cards and panels.</summary>
    public static readonly Color Cream = Color.FromBytes(255, 248, 231);
    public static readonly Color White = Color.White;
    public static readonly Color Shadow = Color.FromBytes(0x1E, 0x2A, 0x50, 0x40);

    /// <summary>The bright colours in the order tiles and dots take them.</summary>
    public static readonly Color[] Bright = [Orange, Coral, Green, Blue, Purple, Pink, Sun];
}
