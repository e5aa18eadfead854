using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A TrueType or OpenType font loaded at run time, with a chain of fallback fonts for characters it
/// lacks (for example Chinese or Arabic). Sizes are em sizes in pixels. Metrics come from the font
/// file itself, so measuring text needs no window.
/// </summary>
public sealed partial class Font : EngineObject
{
    readonly List<Font> _fallbacks = [];
    TrueTypeFace? _face;
    Func<TrueTypeFace?>? _readFace;

    Font(TrueTypeFace? face, string name)
    {
        _face = face;
        Name = name;
    }

    Font(Func<TrueTypeFace?> readFace, string name)
    {
        _readFace = readFace;
        Name = name;
    }

    /// <summary>
    /// The face read from the font file; null for the built-in font, and for a font read on demand
    /// whose file turned out to be no font (that font is dead from then on).
    /// </summary>
    internal TrueTypeFace? Face
    {
        get
        {
            if (Volatile.Read(ref _readFace) is null) return _face;
            lock (_fallbacks)
            {
                if (_readFace is not { } read) return _face;
                if ((_face = read()) is null) MarkDead();
                Volatile.Write(ref _readFace, null);
                return _face;
            }
        }
    }

    ShapingFont? _shaper;

    /// <summary>HarfBuzz's view of the face, made on first use (the start-up worker makes the default chain's).</summary>
    internal ShapingFont? Shaper
    {
        get
        {
            if (Volatile.Read(ref _shaper) is { } shaper) return shaper;
            if (Face is not { } face) return null;
            lock (_fallbacks) return _shaper ??= new ShapingFont(face);
        }
    }

    /// <summary>Reads the face and readies its shaper now rather than at the first text that needs them.</summary>
    internal void Warm() => _ = Shaper;

    /// <summary>
    /// Whether this is the window library's small built-in pixel font, the last resort when no font
    /// file can be found: printable ASCII only, every character the same width.
    /// </summary>
    public bool IsBuiltIn { get; private init; }

    // The built-in font's cell: the baseline at 0.8 of the em, each character 0.6 em wide.
    internal const float BuiltInAscent = 0.8f;
    const float BuiltInAdvance = 0.6f;
    const float BuiltInLineHeight = 1.2f;

    /// <summary>The built-in font, measured the same with or without a window.</summary>
    public static Font BuiltIn() => new((TrueTypeFace?)null, "Built-in") { IsBuiltIn = true };

    /// <summary>Fonts asked, in order, for characters this one has no glyph for.</summary>
    public IReadOnlyList<Font> Fallbacks => _fallbacks;

    /// <summary>Loads a font from bytes (TTF, OTF, or face <paramref name="faceIndex"/> of a TTC); null when they are not a font.</summary>
    public static Font? FromBytes(byte[]? bytes, string name, int faceIndex = 0)
    {
        if (bytes is null) return null;
        var face = TrueTypeFace.TryParse(bytes, faceIndex);
        return face is null ? null : new Font(face, name);
    }

    /// <summary>Loads a font file; null when it is missing or not a font.</summary>
    public static Font? FromFile(string path, int faceIndex = 0) =>
        File.Exists(path) ? FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), faceIndex) : null;

    /// <summary>
    /// A font whose file is read only when a character is first asked of it: a fallback for a script
    /// that may never be drawn costs nothing until then. A file that is then no font leaves the font dead.
    /// </summary>
    public static Font FromFileOnDemand(string path, int faceIndex = 0) =>
        new(() => File.Exists(path) ? TrueTypeFace.TryParse(File.ReadAllBytes(path), faceIndex) : null, Path.GetFileNameWithoutExtension(path));

    /// <summary>Loads several files into one font: the first that loads is the main font, the others its fallbacks in order.</summary>
    public static Font? FromFiles(params string[] paths)
    {
        Font? main = null;
        foreach (var path in paths)
        {
            var font = FromFile(path);
            if (font is null) continue;
            if (main is null) main = font;
            else main.AddFallback(font);
        }
        return main;
    }

    /// <summary>Adds a font to ask after the existing fallbacks.</summary>
    public void AddFallback(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (font == this || _fallbacks.Contains(font)) return;
        _fallbacks.Add(font);
    }

    /// <summary>Whether this font itself (not its fallbacks) has a glyph for the character.</summary>
    public bool HasGlyph(int codepoint) => Face is { } face ? face.GlyphIndex(codepoint) != 0 : IsAlive && codepoint is >= 0x20 and <= 0x7E;

    /// <summary>Whether this font or one of its fallbacks has a glyph for the character.</summary>
    public bool CanShow(int codepoint) => Resolve(codepoint).HasGlyph(codepoint);

    /// <summary>The font of the chain that draws a character: the first that has it, else this one.</summary>
    public Font Resolve(int codepoint)
    {
        if (HasGlyph(codepoint)) return this;
        foreach (var fallback in _fallbacks)
            if (fallback.IsAlive && fallback.HasGlyph(codepoint)) return fallback;
        return this;
    }

    /// <summary>Distance from the top of a line to its baseline at an em size.</summary>
    public float Ascent(float size) => Face is null ? BuiltInAscent * size : Face.Ascender * size / Face.UnitsPerEm;

    /// <summary>Distance between baselines of two lines at an em size.</summary>
    public float LineHeight(float size) =>
        Face is null ? BuiltInLineHeight * size : (Face.Ascender - Face.Descender + Face.LineGap) * size / Face.UnitsPerEm;

    /// <summary>How far the pen moves after a character at an em size, through the fallback chain, unshaped.</summary>
    public float Advance(int codepoint, float size)
    {
        var face = Resolve(codepoint).Face;
        return face is null ? BuiltInAdvance * size : face.Advance(face.GlyphIndex(codepoint)) * size / face.UnitsPerEm;
    }

    /// <summary>The advance of the built-in font's cell at an em size.</summary>
    internal static float BuiltInCell(float size) => BuiltInAdvance * size;

    /// <summary>Forgets the font and its glyph pictures.</summary>
    public void Release()
    {
        if (!IsAlive) return;
        ReleaseAtlas();
        _shaper?.Dispose();
        _shaper = null;
        MarkDead();
    }

    partial void ReleaseAtlas();
}
