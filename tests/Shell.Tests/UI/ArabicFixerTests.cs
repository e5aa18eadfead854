using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Shell.Tests.Download;
using Shell.UI;

namespace Shell.Tests.UI;

// The switches are process-wide: these tests must not run beside each other.
[Collection(nameof(ArabicFixerTests))]
public sealed class ArabicFixerTests
{
    // Letters by name, so the rows below read as words.
    const string Beh = "\u0628", Teh = "\u062A", Lam = "\u0644", Alef = "\u0627", Meem = "\u0645", Noon = "\u0646";
    const string Shadda = "\u0651", Fatha = "\u064E", Kasra = "\u0650";

    static string Codes(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));

    public static TheoryData<string, string, string> EdgeRows => new()
    {
        // Latin, a space and digits: gathered as one run and put back in reading order.
        { "latin run with digits", "Level 12", "Level 12" },
        // The reversal and the bracket mirroring cancel out.
        { "letter in brackets", "(" + Beh + ")", "(" + Beh + ")" },
        // Two Arabic words: letters reversed, the space between them kept.
        { "two words", Beh + Teh + " " + Meem + Noon, Noon + Meem + " " + Teh + Beh },
        // Square brackets go straight into the result, mirrored.
        { "square brackets", "[" + Beh + Teh + "]", "[" + Teh + Beh + "]" },
        // A digit run inside Arabic keeps its order.
        { "number among letters", Beh + " 2024 " + Teh, Teh + " 2024 " + Beh },
        // Lam before alef: the ligature takes the pair's place, nothing is lost.
        { "lam alef", Beh + Lam + Alef, "\uFEFB" + Beh },
        { "lam alef with hamza above", Lam + "\u0623", "\uFEF7" },
        { "lam alef with hamza below", Lam + "\u0625" + Meem, Meem + "\uFEF9" },
        { "lam alef with madda", Lam + "\u0622", "\uFEF5" },
        { "lam at the end stays", Beh + Lam, Lam + Beh },
    };

    [Theory]
    [MemberData(nameof(EdgeRows))]
    public void FixLine_puts_a_line_in_drawing_order(string why, string input, string expected)
    {
        Assert.True(Codes(expected) == Codes(ArabicFixer_Qrix.Fix(input, false, false)), why);
    }

    [Fact]
    public void Fix_turns_ascii_digits_into_arabic_indic_digits_in_reading_order()
    {
        Assert.Equal(Teh + " \u0661\u0662\u0663 " + Beh, ArabicFixer_Qrix.Fix(Beh + " 123 " + Teh));
        Assert.Equal("\u0660\u0669", ArabicFixer_Qrix.Fix("09"));
    }

    public static TheoryData<string, bool, string, string> MarkRows => new()
    {
        // Marks are reversed with their letters, so each stands just before its letter.
        { "shadda fatha combined", true, Beh + Shadda + Fatha + Teh, Teh + "\uFC60" + Beh },
        { "fatha shadda combined", true, Beh + Fatha + Shadda, "\uFC60" + Beh },
        { "shadda kasra kept apart", false, Beh + Shadda + Kasra, Kasra + Shadda + Beh },
        // A mark after a merged pair stays on its own letter.
        { "mark after a merged pair", true, Beh + Shadda + Fatha + Teh + Kasra, Kasra + Teh + "\uFC60" + Beh },
        // A line that starts with a mark keeps it.
        { "leading mark", true, Fatha + Beh, Beh + Fatha },
        // A mark between lam and alef stays with the ligature.
        { "mark on lam alef", true, Lam + Fatha + Alef, Fatha + "\uFEFB" },
    };

    [Theory]
    [MemberData(nameof(MarkRows))]
    public void Marks_come_back_at_their_letters_when_shown(string why, bool combine, string input, string expected)
    {
        var shown = ArabicFixer_Qrix.Fix(input, true, combine, false);
        Assert.True(Codes(expected) == Codes(shown), $"{why}: {Codes(shown)}");
        var dropped = ArabicFixer_Qrix.Fix(input, false, combine, false);
        Assert.DoesNotContain(dropped, c => c is >= '\u064B' and <= '\u0653' or >= '\uFC60' and <= '\uFC62' or '\0');
    }

    [Fact]
    public void RemoveTashkeel_merges_into_the_last_record_however_far_back()
    {
        ArabicFixerTool_Qrix.combineTashkeel_Qrix = true;
        var stripped = ArabicFixerTool_Qrix.RemoveTashkeel(Beh + Shadda + Teh + Fatha, out var marks);
        Assert.Equal(Beh + Teh, stripped);
        Assert.Equal([('\uFC60', 1)], marks.Select(m => (m.tashkeel, m.position)));
    }

    [Fact]
    public void Two_lines_are_fixed_apart_and_keep_their_order()
    {
        var fixedText = ArabicFixer_Qrix.Fix(Beh + Teh + "\n" + Meem + Noon, false, false);
        Assert.Equal(Teh + Beh + Environment.NewLine + Noon + Meem, fixedText);
    }

    public static TheoryData<string, string, string> LtrSentenceRows => new()
    {
        { "arabic inside a latin sentence", "I love " + Beh + Teh + " much", "I love " + " " + Teh + Beh + "much " },
        // Empty words (double space, leading and trailing space) stay with their stretch.
        { "double space", "go  home", "go " + " home " },
        { "leading space", " go", " go " },
        { "trailing space", "go ", "go " + " " },
    };

    [Theory]
    [MemberData(nameof(LtrSentenceRows))]
    public void Fix_without_rtl_fixes_only_the_right_to_left_stretches(string why, string input, string expected)
    {
        Assert.True(expected == ArabicFixer_Qrix.Fix(input, false), $"{why}: [{ArabicFixer_Qrix.Fix(input, false)}]");
    }

    // Real sentences in reading order; the fixer's drawing order, joined by the engine, must show
    // the same glyphs as the engine's own ordering and joining of the original.
    public static TheoryData<string, string> Sentences => new()
    {
        { "greeting with lam alef", "\u0623\u0647\u0644\u0627 \u0648\u0633\u0647\u0644\u0627 \u0628\u0643" },
        { "digits", "\u0639\u0646\u062f\u064a 3 \u062a\u0641\u0627\u062d\u0627\u062a \u0648 12 \u0645\u0648\u0632\u0629" },
        { "latin run", "\u0623\u062d\u0628 \u0644\u0639\u0628\u0629 Super Mario \u0643\u062b\u064a\u0631\u0627" },
        { "brackets", "\u0627\u0644\u0642\u0637\u0629 (\u0627\u0644\u0635\u063a\u064a\u0631\u0629) \u0646\u0627\u0626\u0645\u0629" },
        { "question", "\u0643\u064a\u0641 \u062d\u0627\u0644\u0643\u061f" },
        { "persian", "\u0645\u0646 \u067e\u0633\u0631 \u062e\u0648\u0628\u06cc \u0647\u0633\u062a\u0645" },
        { "two lines", "\u0645\u0631\u062d\u0628\u0627 \u064a\u0627 \u0635\u062f\u064a\u0642\u064a\n\u0647\u064a\u0627 \u0646\u0644\u0639\u0628 \u0645\u0639\u0627" },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void Fixed_sentences_draw_like_the_engine_orders_and_joins_them(string why, string sentence)
    {
        var font = SystemFonts.Default;
        Assert.NotNull(font);
        var expected = Drawn(font, sentence, TextOrder.Logical);
        var actual = Drawn(font, ArabicFixer_Qrix.Fix(sentence, false, false), TextOrder.Visual);
        Assert.True(expected == actual, $"{why}:\n engine {expected}\n fixer  {actual}");
    }

    [Fact]
    public void Fixed_marks_draw_like_the_engine_orders_the_marked_sentence()
    {
        // "Peace be upon you" with its vowel marks.
        const string marked = "\u0627\u0644\u0633\u0651\u064e\u0644\u064e\u0627\u0645\u064f \u0639\u064e\u0644\u064e\u064a\u0652\u0643\u064f\u0645\u0652";
        var font = SystemFonts.Default!;
        var expected = Drawn(font, marked, TextOrder.Logical);
        Assert.Equal(expected, Drawn(font, ArabicFixer_Qrix.Fix(marked, true, false, false), TextOrder.Visual));
        var bare = new string([.. marked.Where(c => c is < '\u064B' or > '\u0653')]);
        Assert.Equal(Drawn(font, bare, TextOrder.Logical), Drawn(font, ArabicFixer_Qrix.Fix(marked, false, false, false), TextOrder.Visual));
    }

    static string Drawn(Font font, string text, TextOrder order)
    {
        var layout = new TextLayout();
        layout.Build(new TextSettings(text, font, 20, Vector2.Zero, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f, order));
        return string.Join(" | ", layout.Lines.Select(line =>
            string.Join(" ", Enumerable.Range(line.FirstGlyph, line.GlyphCount).Select(g => $"{layout.Glyphs[g].Face.Name}:{layout.Glyphs[g].Glyph}"))));
    }
}
