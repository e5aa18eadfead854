namespace Engine.Rendering;

public sealed partial class Font
{
    GlyphAtlas? _atlas;

    /// <summary>The picture of a glyph (by its id in this face) at a pixel size; only drawing in a window asks.</summary>
    internal AtlasGlyph GetGlyph(int glyphId, int pixelSize, out Texture atlas)
    {
        _atlas ??= new GlyphAtlas(Face ?? throw new InvalidOperationException("the built-in font draws through the window library"),
            Shaper!, Name);
        var glyph = _atlas.Get(glyphId, pixelSize);
        atlas = _atlas.Texture;
        return glyph;
    }

    partial void ReleaseAtlas() => _atlas?.Release();
}
