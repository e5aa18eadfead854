namespace Engine.Rendering;

public sealed partial class Font
{
    GlyphAtlas? _atlas;

    /// <summary>The picture of a glyph of this face at a pixel size; only drawing in a window asks.</summary>
    internal AtlasGlyph GetGlyph(int codepoint, int pixelSize, out Texture atlas)
    {
        _atlas ??= new GlyphAtlas(Face ?? throw new InvalidOperationException("the built-in font draws through the window library"), Name);
        var glyph = _atlas.Get(codepoint, pixelSize);
        atlas = _atlas.Texture;
        return glyph;
    }

    partial void ReleaseAtlas() => _atlas?.Release();
}
