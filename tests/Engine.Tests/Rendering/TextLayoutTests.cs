using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextLayoutTests
{
    static readonly Font Font = SystemFonts.Default ?? throw new InvalidOperationException("the system fonts are not installed");

    static TextLayout Lay(string text, float width = 0, TextAnchor alignment = TextAnchor.UpperLeft, TextOrder order = TextOrder.Logical)
    {
        var layout = new TextLayout();
        layout.Build(new TextSettings(text, Font, 20, new Vector2(width, 0), alignment,
            width > 0 ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f, order));
        return layout;
    }

    static string Drawn(TextLayout layout) => string.Concat(layout.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));

    // A chain whose main font has Latin only: Chinese and Arabic come from the fallbacks, in order.
    static readonly Font Chain = Font.FromFiles(
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf") ?? throw new InvalidOperationException("the system fonts are not installed");

    [Theory]
    [InlineData('A', "NotoSans-Regular")]
    [InlineData(0x4E2D, "wqy-microhei")]            // Chinese
    [InlineData(0x0628, "NotoSansArabic-Regular")]  // Arabic: the first fallback that has it, not the last
    [InlineData(0xFEDF, "NotoSansArabic-Regular")]  // Arabic presentation form
    public void Each_character_is_drawn_by_the_first_font_of_the_chain_that_has_it(int codepoint, string fontName)
    {
        Assert.Equal(fontName, Chain.Resolve(codepoint).Name);
        Assert.True(Chain.CanShow(codepoint));
    }

    [Theory]
    // seen, lam, alef, meem: initial seen, medial lam-alef ligature (final form), then isolated meem; drawn right to left.
    [InlineData("\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3")]
    // beh beh beh: initial, medial, final; reversed for drawing.
    [InlineData("\u0628\u0628\u0628", "\uFE90\uFE92\uFE91")]
    // A number after Arabic keeps its order; the Arabic word goes to the right.
    [InlineData("\u0628\u0628 12", "12 \uFE90\uFE91")]
    // Latin words keep their order inside a right-to-left line, brackets mirror.
    [InlineData("\u0628 (ab cd)", "(ab cd) \uFE8F")]
    [InlineData("hello world", "hello world")]
    public void Arabic_is_joined_and_laid_out_right_to_left(string text, string drawn)
    {
        Assert.Equal(drawn, Drawn(Lay(text)));
    }

    [Fact]
    public void Text_already_in_drawing_order_is_joined_but_not_reordered()
    {
        // A fixer's output: beh beh in drawing order (the first letter read is on the right).
        Assert.Equal("\uFE90\uFE91", Drawn(Lay("\u0628\u0628", order: TextOrder.Visual)));
        Assert.Equal("ab \uFE90\uFE91", Drawn(Lay("ab \u0628\u0628", order: TextOrder.Visual)));
    }

    [Fact]
    public void Lines_break_at_spaces_between_chinese_characters_and_inside_overlong_words()
    {
        var width = TextLayout.MeasureWidth("one two", Font, 20) + 1;
        var words = Lay("one two three", width);
        Assert.Equal(2, words.Lines.Count);
        Assert.Equal(TextLayout.MeasureWidth("one two", Font, 20), words.Lines[0].Width, 3);

        var chinese = Lay("\u4f60\u597d\u4e16\u754c\u6b22\u8fce", TextLayout.MeasureWidth("\u4f60\u597d\u4e16", Font, 20) + 1);
        Assert.Equal(2, chinese.Lines.Count);
        Assert.Equal(3, chinese.Lines[0].GlyphCount);

        var overlong = Lay("abcdefghij", TextLayout.MeasureWidth("abcd", Font, 20) + 1);
        Assert.All(overlong.Lines, l => Assert.True(l.GlyphCount >= 1));
        Assert.Equal(10, overlong.Lines.Sum(l => l.GlyphCount));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f)]
    [InlineData(TextAnchor.UpperRight, 1f)]
    public void Lines_are_aligned_in_their_box(TextAnchor alignment, float fraction)
    {
        var layout = Lay("ab", 300, alignment);
        var lineWidth = layout.Lines[0].Width;
        Assert.Equal((300 - lineWidth) * fraction, layout.Glyphs[0].Pen.X, 3);
    }

    [Fact]
    public void Fonts_load_from_collections_and_refuse_what_is_not_a_font()
    {
        var collection = Font.FromFile("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", faceIndex: 1);
        Assert.NotNull(collection);
        Assert.True(collection.HasGlyph(0x4E2D));
        Assert.Null(Font.FromFile("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", faceIndex: 9));
        Assert.Null(Font.FromBytes([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13], "junk"));
        Assert.Null(Font.FromFile("/nowhere/font.ttf"));
        // A cut-off file is not a font either.
        var bytes = File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        Assert.Null(Font.FromBytes(bytes[..2000], "cut"));
    }
}
