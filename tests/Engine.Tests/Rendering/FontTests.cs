using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Fonts over the system's own font files: fallbacks read on demand, glyph atlases that grow as glyphs arrive.</summary>
public sealed class FontTests : IDisposable
{
    const string Latin = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";
    const string Chinese = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    const int Zhong = 0x4E2D; // 中

    readonly string _root = Path.Combine(Path.GetTempPath(), "font-" + Guid.NewGuid().ToString("N"));

    public FontTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("a font file", true)]
    [InlineData("a file that is no font", false)]
    public void A_fallback_on_demand_reads_its_file_only_when_a_character_first_needs_it(string what, bool isFont)
    {
        var path = Path.Combine(_root, "chinese.ttc");
        var main = Font.FromFile(Latin)!;
        main.AddFallback(Font.FromFileOnDemand(path));

        // The file is put in place after the chain was made and Latin text was measured: nothing read it yet.
        Assert.True(main.Advance('A', 20) > 0);
        if (isFont) File.Copy(Chinese, path);
        else File.WriteAllText(path, "not a font");

        Assert.True(isFont == main.CanShow(Zhong), what);
        Assert.Equal(isFont ? "chinese" : main.Name, main.Resolve(Zhong).Name);
        Assert.Equal(isFont, main.Fallbacks[0].IsAlive);
        Assert.False(main.Fallbacks[0].IsBuiltIn);
    }

    [Fact]
    public void A_glyph_atlas_starts_small_and_doubles_as_glyphs_arrive_keeping_the_glyphs_it_has()
    {
        var font = Font.FromFile(Latin)!;
        int Glyph(char c) => font.Face!.GlyphIndex(c);
        var first = font.GetGlyph(Glyph('A'), 24, out var atlas);
        Assert.Equal((GlyphAtlas.StartSize, GlyphAtlas.StartSize), (atlas.Width, atlas.Height));
        var before = Pixels(atlas, first.Source);

        // Large glyphs of the whole alphabet cannot fit the first size.
        Texture grown = atlas;
        for (var c = 'a'; c <= 'z'; c++) font.GetGlyph(Glyph(c), 96, out grown);

        Assert.InRange(grown.Width, GlyphAtlas.StartSize * 2, GlyphAtlas.StartSize * 4);
        Assert.Equal(grown.Width, grown.Height);
        Assert.False(atlas.IsAlive);
        Assert.Equal(first, font.GetGlyph(Glyph('A'), 24, out _));
        Assert.Equal(before, Pixels(grown, first.Source));
        Assert.Contains(before, alpha => alpha > 0);
    }

    [Fact]
    public void A_glyph_is_drawn_from_its_outline_filled_inside_and_empty_in_its_holes()
    {
        var font = Font.FromFile(Latin)!;
        var o = font.GetGlyph(font.Face!.GlyphIndex('O'), 64, out var atlas);
        var alpha = Pixels(atlas, o.Source);
        int width = (int)o.Source.Width, height = (int)o.Source.Height;
        byte At(int x, int y) => alpha[y * width + x];
        // The counter of the O is empty, its left stroke solid, the corners outside the ring empty.
        Assert.Equal(0, At(width / 2, height / 2));
        Assert.Equal(255, At(width / 10 + 1, height / 2));
        Assert.Equal(0, At(0, 0));
        // It sits on the baseline: its top well above the pen, its bottom about on it.
        Assert.InRange(o.Top, -64 * 0.8f, -64 * 0.6f);
        Assert.InRange(o.Top + height, -1, 2);
    }

    // The alpha channel of a glyph's rectangle (rows from the top, as the atlas packs them).
    static byte[] Pixels(Texture atlas, Engine.Core.RectF source)
    {
        var pixels = atlas.PixelsForCopy;
        var alpha = new List<byte>();
        for (var y = (int)source.Y; y < (int)source.YMax; y++)
            for (var x = (int)source.X; x < (int)source.XMax; x++)
                alpha.Add(pixels[(y * atlas.Width + x) * 4 + 3]);
        return [.. alpha];
    }
}
