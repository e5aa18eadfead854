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

    /// <summary>The glyphs drawn, left to right: each glyph's name in its font, the font's first word before it when it is not the main one.</summary>
    static string Drawn(TextLayout layout) => string.Join(" ", layout.Glyphs.Select(g =>
        (g.Face == Font ? "" : g.Face.Name.Split('-')[0] + ":") + g.Face.Shaper!.GlyphName(g.Glyph)));

    // Real strings per script, each with the glyphs a reader must see, left to right on the screen.
    // Arabic reads right to left: its first letter is the last glyph; numbers inside keep their own order.
    public static TheoryData<string, string, string> Scripts => new()
    {
        // Joining: initial seen, medial lam-alef ligature, final meem (the last read, drawn first).
        { "arabic sentence", "\u0627\u0644\u0633\u0644\u0627\u0645 \u0639\u0644\u064a\u0643\u0645",
            "NotoSansArabic:uniFEE2 NotoSansArabic:uniFEDC NotoSansArabic:uniFEF4 NotoSansArabic:uniFEE0 NotoSansArabic:uniFECB space NotoSansArabic:uni0645 NotoSansArabic:uniFEFC NotoSansArabic:uniFEB4 NotoSansArabic:uniFEDF NotoSansArabic:uni0627" },
        { "lam-alef after a joining letter", "\u0633\u0644\u0627\u0645", "NotoSansArabic:uni0645 NotoSansArabic:uniFEFC NotoSansArabic:uniFEB3" },
        // Shadda and its vowel stack on the letter as one mark; every vowel stays.
        { "tashkeel with shadda", "\u0645\u064f\u062d\u064e\u0645\u0651\u064e\u062f\u064c",
            "NotoSansArabic:uni064C NotoSansArabic:uniFEAA NotoSansArabic:uniFC60 NotoSansArabic:uniFEE4 NotoSansArabic:uni064E NotoSansArabic:uniFEA4 NotoSansArabic:uni064F NotoSansArabic:uniFEE3" },
        // A price keeps 3.50 (not 50.3) and 1,250.75 keeps its groups.
        { "decimal in arabic", "\u0627\u0644\u0633\u0639\u0631 3.50 \u0631\u064a\u0627\u0644",
            "NotoSansArabic:uni0644 NotoSansArabic:uniFE8E NotoSansArabic:uniFEF3 NotoSansArabic:uni0631 space three period five zero space NotoSansArabic:uniFEAE NotoSansArabic:uniFECC NotoSansArabic:uniFEB4 NotoSansArabic:uniFEDF NotoSansArabic:uni0627" },
        { "grouped number in arabic", "1,250.75 \u0631\u064a\u0627\u0644",
            "NotoSansArabic:uni0644 NotoSansArabic:uniFE8E NotoSansArabic:uniFEF3 NotoSansArabic:uni0631 space one comma two five zero period seven five" },
        // Arabic-Indic digits with the Arabic decimal separator, and a time with a colon (lam with alef madda one ligature).
        { "arabic-indic decimal", "\u0663\u066b\u0661\u0664", "NotoSansArabic:uni0663 NotoSansArabic:uni066B NotoSansArabic:uni0661 NotoSansArabic:uni0664" },
        { "time inside arabic", "\u0627\u0644\u0648\u0642\u062a \u0661\u0662:\u0663\u0660 \u0627\u0644\u0622\u0646",
            "NotoSansArabic:uni0646 NotoSansArabic:uniFEF5 NotoSansArabic:uni0627 space NotoSansArabic:uni0661 NotoSansArabic:uni0662 colon NotoSansArabic:uni0663 NotoSansArabic:uni0660 space NotoSansArabic:uniFE96 NotoSansArabic:uniFED7 NotoSansArabic:uniFEEE NotoSansArabic:uniFEDF NotoSansArabic:uni0627" },
        { "phone number inside arabic", "\u0631\u0642\u0645 050-123-4567",
            "zero five zero hyphen one two three hyphen four five six seven space NotoSansArabic:uniFEE2 NotoSansArabic:uniFED7 NotoSansArabic:uni0631" },
        { "percent", "\u0665\u0660\u066a", "NotoSansArabic:uni0665 NotoSansArabic:uni0660 NotoSansArabic:uni066A" },
        // Persian digits are numbers, not letters: 12 stays 12.
        { "persian", "\u06f1\u06f2 \u06a9\u062a\u0627\u0628",
            "NotoSansArabic:uni0628 NotoSansArabic:uniFE8E NotoSansArabic:uniFE98 NotoSansArabic:uniFB90 space NotoSansArabic:uni06F1 NotoSansArabic:uni06F2" },
        // Urdu: heh goal and yeh barree present and joined.
        { "urdu", "\u06cc\u06c1 \u06a9\u062a\u0627\u0628 \u06c1\u06d2",
            "NotoSansArabic:uniFBAF NotoSansArabic:uniFBA8 space NotoSansArabic:uni0628 NotoSansArabic:uniFE8E NotoSansArabic:uniFE98 NotoSansArabic:uniFB90 space NotoSansArabic:uniFBA7 NotoSansArabic:uniFBFE" },
        // Quotes mirror in right-to-left text: the opening one is on the right.
        { "guillemets", "\u00ab\u0627\u0642\u062a\u0628\u0627\u0633\u00bb",
            "guillemotleft NotoSansArabic:uni0633 NotoSansArabic:uniFE8E NotoSansArabic:uniFE92 NotoSansArabic:uniFE98 NotoSansArabic:uniFED7 NotoSansArabic:uni0627 guillemotright" },
        { "brackets round latin", "\u0627\u0644\u0642\u0637\u0629 (Ali) \u0646\u0627\u0626\u0645\u0629",
            "NotoSansArabic:uniFE94 NotoSansArabic:uniFEE4 NotoSansArabic:uniFE8B NotoSansArabic:uniFE8E NotoSansArabic:uniFEE7 space parenleft A l i parenright space NotoSansArabic:uniFE94 NotoSansArabic:uniFEC4 NotoSansArabic:uniFED8 NotoSansArabic:uniFEDF NotoSansArabic:uni0627" },
        { "chinese with latin", "\u4f60\u597d world", "wqy:uni4F60 wqy:uni597D space w o r l d" },
        // Combining accents are composed first: one glyph each, not a mark beside its letter.
        { "combining accents", "A\u030a Z\u030c u\u0308", "Aring space Zcaron space udieresis" },
        { "latin", "hello world", "h e l l o space w o r l d" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Each_script_draws_its_glyphs_in_reading_order(string why, string text, string glyphs)
    {
        var drawn = Drawn(Lay(text));
        Assert.True(glyphs == drawn, $"{why}:\n expected {glyphs}\n drawn    {drawn}");
    }

    [Fact]
    public void Kerning_pairs_sit_closer_than_their_advances()
    {
        var av = Lay("AV");
        var face = av.Glyphs[0].Face;
        var unkerned = face.Advance('A', 20);
        Assert.True(av.Glyphs[1].Pen.X < unkerned - 0.5f, $"V at {av.Glyphs[1].Pen.X}, A's advance {unkerned}");
        Assert.True(TextLayout.MeasureWidth("AVAT", Font, 20) < Font.Advance('A', 20) * 2 + Font.Advance('V', 20) + Font.Advance('T', 20) - 1);
    }

    [Fact]
    public void Marks_are_placed_on_their_letter_not_beside_it()
    {
        // Fatha over beh: the mark's pen lies inside the letter's advance, and it takes no width.
        var layout = Lay("\u0628\u064e");
        var letter = layout.Glyphs.Single(g => g.Advance > 0);
        var mark = layout.Glyphs.Single(g => g.Advance == 0);
        Assert.InRange(mark.Pen.X, letter.Pen.X - 1, letter.Pen.X + letter.Advance);
        Assert.True(mark.Pen.Y != letter.Pen.Y || mark.Pen.X != letter.Pen.X + letter.Advance);
    }

    [Fact]
    public void Text_already_in_drawing_order_is_joined_but_not_reordered()
    {
        // A fixer's output: beh beh in drawing order, as presentation forms; the engine draws what it would for the letters.
        Assert.Equal(Drawn(Lay("\u0628\u0628")), Drawn(Lay("\uFE90\uFE91", order: TextOrder.Visual)));
        Assert.Equal("a b space " + Drawn(Lay("\u0628\u0628")), Drawn(Lay("ab \uFE90\uFE91", order: TextOrder.Visual)));
    }

    [Fact]
    public void The_built_in_font_lays_out_one_cell_a_character_in_the_same_order()
    {
        var builtIn = Font.BuiltIn();
        var layout = new TextLayout();
        layout.Build(new TextSettings("ab \u0628\u062a", builtIn, 20, Vector2.Zero, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow,
            VerticalWrapMode.Overflow, 1f, TextOrder.Logical));
        // The glyph of the built-in font is the character; the Arabic pair is reversed like any right-to-left run.
        Assert.Equal("ab \u062a\u0628", string.Concat(layout.Glyphs.Select(g => (char)g.Glyph)));
        Assert.All(layout.Glyphs, g => Assert.Equal(builtIn.Advance('a', 20), g.Advance, 3));
        Assert.Equal(builtIn.Advance('a', 20) * 5, layout.Width, 3);
    }

    [Fact]
    public void Glyph_clusters_point_into_the_laid_out_text()
    {
        var layout = Lay("ab \u0633\u0644\u0627\u0645");
        Assert.Equal(layout.Text.Length, "ab \u0633\u0644\u0627\u0645".Length);
        Assert.All(layout.Glyphs, g => Assert.InRange(g.Cluster, 0, layout.Text.Length - 1));
        Assert.Equal(new[] { 0, 1, 2 }, layout.Glyphs.Take(3).Select(g => g.Cluster));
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

    [Fact]
    public void Lines_break_on_shaped_widths_and_right_to_left_paragraphs_start_on_the_right()
    {
        // Kerned, "AVAVAV AVAV" fits a box its unkerned advances would overflow.
        const string kerned = "AVAVAV AVAV";
        var shaped = TextLayout.MeasureWidth(kerned, Font, 20);
        Assert.True(kerned.Sum(c => Font.Advance(c, 20)) > shaped + 1);
        Assert.Single(Lay(kerned, shaped + 0.5f).Lines);

        // "Peace be upon you, let us play together": the first words on the first line, drawn from the right edge.
        const string sentence = "\u0627\u0644\u0633\u0644\u0627\u0645 \u0639\u0644\u064a\u0643\u0645 \u0647\u064a\u0627 \u0646\u0644\u0639\u0628 \u0645\u0639\u0627";
        var layout = Lay(sentence, 160, TextAnchor.UpperRight);
        Assert.True(layout.Lines.Count >= 2);
        var first = layout.Glyphs.Skip(layout.Lines[0].FirstGlyph).Take(layout.Lines[0].GlyphCount).ToList();
        var second = layout.Glyphs.Skip(layout.Lines[1].FirstGlyph).Take(layout.Lines[1].GlyphCount).ToList();
        Assert.True(first.Max(g => g.Cluster) < second.Min(g => g.Cluster), "the first line holds the first words");
        // Within a line the first word read is the rightmost, ending at the box's right edge.
        Assert.Equal(first.Min(g => g.Cluster), first.MaxBy(g => g.Pen.X)!.Cluster);
        Assert.Equal(160, first.Max(g => g.Pen.X + g.Advance), 1);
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
