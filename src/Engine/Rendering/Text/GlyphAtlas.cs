using Engine.Core;

namespace Engine.Rendering;

/// <summary>Where a rasterised glyph lies in its atlas and how it sits on the baseline, in screen pixels.</summary>
internal readonly record struct AtlasGlyph(RectF Source, float Left, float Top)
{
    public bool IsEmpty => Source.Width <= 0 || Source.Height <= 0;
}

/// <summary>
/// Glyph pictures of one font face by glyph id, drawn from HarfBuzz's outlines on first use per pixel size, and packed in rows into
/// one texture that starts small and doubles as glyphs arrive, up to 4096 pixels square, then
/// starts over. A few labels need a few glyphs: an atlas costs only what its glyphs fill.
/// </summary>
internal sealed class GlyphAtlas
{
    internal const int StartSize = 256;
    const int MaxSize = 4096;
    const int Padding = 1;

    readonly TrueTypeFace _face;
    readonly ShapingFont _shaper;
    readonly GlyphOutline _outline = new();
    readonly Dictionary<(int Glyph, int Size), AtlasGlyph> _glyphs = [];
    int _penX = Padding, _penY = Padding, _rowHeight;

    public GlyphAtlas(TrueTypeFace face, ShapingFont shaper, string name)
    {
        _face = face;
        _shaper = shaper;
        Texture = new Texture(StartSize, StartSize) { Name = name + " glyphs", WrapMode = TextureWrapMode.Clamp };
    }

    public Texture Texture { get; private set; }

    /// <summary>The glyph at a pixel size, rasterised now if it is new.</summary>
    public AtlasGlyph Get(int glyph, int pixelSize)
    {
        if (_glyphs.TryGetValue((glyph, pixelSize), out var placed)) return placed;
        placed = Rasterise(glyph, pixelSize);
        _glyphs[(glyph, pixelSize)] = placed;
        return placed;
    }

    AtlasGlyph Rasterise(int glyph, int pixelSize)
    {
        _outline.Begin(pixelSize / (float)_face.UnitsPerEm);
        _shaper.DrawOutline(glyph, _outline);
        var mask = _outline.Rasterise(out var width, out var height, out var left, out var top);
        if (mask.Length == 0) return default;
        var source = Place(width, height);
        Blit(mask, width, height, (int)source.X, (int)source.Y);
        return new AtlasGlyph(source, left, top);
    }

    RectF Place(int width, int height)
    {
        while (true)
        {
            var size = Texture.Width;
            if (_penX + width + Padding > size)
            {
                _penX = Padding;
                _penY += _rowHeight + Padding;
                _rowHeight = 0;
            }
            if (_penY + height + Padding <= size && width + 2 * Padding <= size)
            {
                var rect = new RectF(_penX, _penY, width, height);
                _penX += width + Padding;
                _rowHeight = Math.Max(_rowHeight, height);
                return rect;
            }
            Grow();
        }
    }

    void Grow()
    {
        var old = Texture;
        if (old.Width >= MaxSize)
        {
            // Full at the largest size: forget every glyph; the visible ones come back on the next draw.
            _glyphs.Clear();
            old.Fill(Color.Clear);
            old.Apply();
            _penX = _penY = Padding;
            _rowHeight = 0;
            return;
        }
        var grown = new Texture(old.Width * 2, old.Height * 2) { Name = old.Name, WrapMode = TextureWrapMode.Clamp };
        var from = old.PixelsForCopy;
        var to = grown.PixelsForCopy;
        var rowBytes = old.Width * 4;
        for (var y = 0; y < old.Height; y++) Array.Copy(from, y * rowBytes, to, y * grown.Width * 4, rowBytes);
        old.Release();
        Texture = grown;
    }

    void Blit(byte[] gray, int width, int height, int x, int y)
    {
        var pixels = Texture.PixelsForCopy;
        var stride = Texture.Width * 4;
        for (var row = 0; row < height; row++)
        {
            var o = (y + row) * stride + x * 4;
            for (var col = 0; col < width; col++, o += 4)
            {
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = gray[row * width + col];
            }
        }
        Texture.Apply();
    }

    public void Release() => Texture.Release();
}
