using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Where a frame's picture goes: a window through Raylib, or a headless recorder. Coordinates are
/// device screen pixels with the origin at the top left.
/// </summary>
public interface IRenderBackend
{
    /// <summary>The screen size the app draws at.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    void BeginFrame(long frame);
    void Clear(Color color);
    void FillRect(RectF rect, Color color);

    /// <summary>A line of text in the backend's built-in font, for simple labels.</summary>
    void DrawText(string text, Vector2 topLeft, float size, Color color);

    /// <summary>
    /// A list of triangles (three vertices each) sampling <paramref name="texture"/> (null: plain
    /// colour). Texture coordinates beyond 0..1 follow the texture's wrap mode.
    /// </summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<Vertex> vertices);

    /// <summary>Laid-out text: glyphs of a font chain placed in screen pixels.</summary>
    void DrawGlyphs(in GlyphRun run);

    /// <summary>Limits drawing to a screen rectangle until the matching <see cref="PopClip"/>; clips nest by intersection.</summary>
    void PushClip(RectF rect);
    void PopClip();

    /// <summary>A new, empty picture that this backend keeps between frames (see <see cref="IKeptPicture"/>).</summary>
    IKeptPicture KeepPicture();

    void EndFrame();

    /// <summary>Writes the last finished frame to a PNG file; false when this backend has no picture.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>A corner of a triangle: screen position, texture coordinate (0..1 from the top left) and colour.</summary>
public readonly record struct Vertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>
/// One glyph of a run: its id in the font of the chain that draws it (the character itself for the
/// built-in font), where it is drawn (the pen on the baseline plus the shaper's offset), how far the
/// pen then moves (layout units), and the index in the laid-out text of the first character it shows.
/// </summary>
public readonly record struct PlacedGlyph(int Glyph, Font Face, Vector2 Pen, float Advance, int Cluster);

/// <summary>
/// Glyphs positioned in layout units; <see cref="ToScreen"/> maps layout units (y down from the top
/// of the text) to screen pixels, so rotated and scaled text draws the same way.
/// </summary>
public readonly ref struct GlyphRun(ReadOnlySpan<PlacedGlyph> glyphs, float emSize, Matrix3x2 toScreen, Color color, string text)
{
    public ReadOnlySpan<PlacedGlyph> Glyphs { get; } = glyphs;
    public float EmSize { get; } = emSize;
    public Matrix3x2 ToScreen { get; } = toScreen;
    public Color Color { get; } = color;

    /// <summary>The text the glyphs came from, for recording and accessibility.</summary>
    public string Text { get; } = text;

    /// <summary>The em size in screen pixels.</summary>
    public float PixelSize => EmSize * MathF.Sqrt(ToScreen.M11 * ToScreen.M11 + ToScreen.M12 * ToScreen.M12);
}
