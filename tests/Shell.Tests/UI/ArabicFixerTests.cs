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
        // Brackets around Latin inside Arabic read with the Arabic: mirrored, outside the Latin run.
        { "brackets around latin", Beh + " (Ali) " + Teh, Teh + " (Ali) " + Beh },
        { "square brackets around latin", Beh + " [Sara] " + Teh, Teh + " [Sara] " + Beh },
        // A bracket pair after Latin text holding Latin text belongs to the Latin run.
        { "latin brackets after latin", Beh + " Mario (Nintendo) " + Teh, Teh + " Mario (Nintendo) " + Beh },
        // A full stop after a number ends the Arabic sentence, at its left end.
        { "full stop after a number", Beh + " 6.", ".6 " + Beh },
        { "decimal number", Beh + " 3.5 " + Teh, Teh + " 3.5 " + Beh },
        { "phone number", Beh + " 050-123-4567", "050-123-4567 " + Beh },
        // Punctuation between Latin words stays in the run; at its end it goes with the Arabic.
        { "latin with punctuation", Beh + " Hello, world! " + Teh, Teh + " !Hello, world " + Beh },
        { "two marks of punctuation after arabic", Beh + Teh + "?!", "!?" + Teh + Beh },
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
        // Marks are reversed with their letters, so each stands just before its letter. A combined
        // pair comes back as its vowel then shadda (reversed here): the combined characters are spacing forms.
        { "shadda fatha combined", true, Beh + Shadda + Fatha + Teh, Teh + Shadda + Fatha + Beh },
        { "fatha shadda combined", true, Beh + Fatha + Shadda, Shadda + Fatha + Beh },
        { "fatha shadda kept apart", false, Beh + Fatha + Shadda, Shadda + Fatha + Beh },
        { "shadda kasra kept apart", false, Beh + Shadda + Kasra, Kasra + Shadda + Beh },
        // Shadda and a vowel on two letters stay on their own letters.
        { "shadda and fatha on two letters", true, Beh + Shadda + Teh + Fatha, Fatha + Teh + Shadda + Beh },
        { "shadda and fatha across words", true, Beh + Shadda + " " + Teh + Fatha, Fatha + Teh + " " + Shadda + Beh },
        // A mark after a merged pair stays on its own letter.
        { "mark after a merged pair", true, Beh + Shadda + Fatha + Teh + Kasra, Kasra + Teh + Shadda + Fatha + Beh },
        // A line that starts with a mark keeps it.
        { "leading mark", true, Fatha + Beh, Beh + Fatha },
        // A lam whose mark is shown keeps its alef as a letter, so the renderer's ligature carries the mark on the lam.
        { "mark on lam alef", true, Lam + Fatha + Alef, Alef + Fatha + Lam },
        // A combined character typed as such comes back as its two marks.
        { "typed combined character", true, Beh + "\uFC60", Shadda + Fatha + Beh },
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

    // Input, and the records as (mark, position) with positions counted in the line before removal.
    public static TheoryData<string, string, string> RemovalRows => new()
    {
        { "pair on one letter", Beh + Shadda + Fatha + Teh, "FC60@1" },
        { "pair typed vowel first", Beh + Kasra + Shadda, "FC62@1" },
        { "shadda and vowel on two letters", Beh + Shadda + Teh + Fatha, "0651@1 064E@3" },
        { "shadda and vowel in two words", Beh + Shadda + " " + Teh + Damma, "0651@1 064F@4" },
        { "a record after a pair", Beh + Shadda + Fatha + Teh + Kasra, "FC60@1 0650@3" },
    };

    const string Damma = "\u064F";

    [Theory]
    [MemberData(nameof(RemovalRows))]
    public void RemoveTashkeel_merges_only_a_shadda_and_a_vowel_on_the_same_letter(string why, string input, string records)
    {
        ArabicFixerTool_Qrix.combineTashkeel_Qrix = true;
        var stripped = ArabicFixerTool_Qrix.RemoveTashkeel(input, out var marks);
        Assert.Equal(new string([.. input.Where(c => c is < '\u064B' or > '\u0653')]), stripped);
        Assert.True(records == string.Join(" ", marks.Select(m => ((int)m.tashkeel).ToString("X4") + "@" + m.position)), why);
    }

    [Fact]
    public void Two_lines_are_fixed_apart_and_keep_their_order()
    {
        var fixedText = ArabicFixer_Qrix.Fix(Beh + Teh + "\n" + Meem + Noon, false, false);
        Assert.Equal(Teh + Beh + Environment.NewLine + Noon + Meem, fixedText);
    }

    public static TheoryData<string, string, string> LtrSentenceRows => new()
    {
        { "arabic inside a latin sentence", "I love " + Beh + Teh + " much", "I love " + Teh + Beh + " much" },
        { "thanks to ali", "Say \u0634\u0643\u0631\u0627 to Ali", "Say \u0627\u0631\u0643\u0634 to Ali" },
        { "two arabic words", "I say " + Beh + Teh + " " + Meem + Noon + " now", "I say " + Noon + Meem + " " + Teh + Beh + " now" },
        // Empty words (double space, leading and trailing space) keep their spaces where they stand.
        { "double space", "go  home", "go  home" },
        { "double space before arabic", "Say  " + Beh + Teh, "Say  " + Teh + Beh },
        { "leading space", " go", " go" },
        { "trailing space", "go ", "go " },
        { "trailing space after arabic", "go " + Beh + Teh + " ", "go " + Teh + Beh + " " },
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

    public static TheoryData<string, string> MarkedSentences => new()
    {
        // "Peace be upon you", shadda typed before its fatha.
        { "salam", "\u0627\u0644\u0633\u0651\u064e\u0644\u064e\u0627\u0645\u064f \u0639\u064e\u0644\u064e\u064a\u0652\u0643\u064f\u0645\u0652" },
        // "Muhammad is the messenger of God", fatha typed before its shadda, shadda and vowels on neighbouring letters.
        { "muhammad", "\u0645\u064f\u062d\u064e\u0645\u064e\u0651\u062f\u064c \u0631\u064e\u0633\u064f\u0648\u0644\u064f \u0627\u0644\u0644\u064e\u0651\u0647\u0650" },
    };

    // With combining on, as the fixer starts: every mark is drawn on the letter it was typed on.
    [Theory]
    [MemberData(nameof(MarkedSentences))]
    public void Fixed_marks_draw_like_the_engine_orders_the_marked_sentence(string why, string marked)
    {
        var font = SystemFonts.Default!;
        var expected = Clusters(Drawn(font, marked, TextOrder.Logical));
        Assert.True(expected == Clusters(Drawn(font, ArabicFixer_Qrix.Fix(marked, true, true, false), TextOrder.Visual)), why);
        var bare = new string([.. marked.Where(c => c is < '\u064B' or > '\u0653')]);
        Assert.Equal(Drawn(font, bare, TextOrder.Logical), Drawn(font, ArabicFixer_Qrix.Fix(marked, false, true, false), TextOrder.Visual));
    }

    // Glyph codes with the marks before each letter in a fixed order: marks on one letter draw the
    // same whichever way round they were typed.
    static string Clusters(string drawn)
    {
        var codes = drawn.Split(' ');
        var output = new List<string>();
        var marks = new List<string>();
        foreach (var code in codes)
        {
            if (code.Length == 4 && int.Parse(code, System.Globalization.NumberStyles.HexNumber) is >= 0x064B and <= 0x0653)
            {
                marks.Add(code);
                continue;
            }
            marks.Sort(StringComparer.Ordinal);
            output.AddRange(marks);
            marks.Clear();
            output.Add(code);
        }
        output.AddRange(marks);
        return string.Join(" ", output);
    }

    static string Drawn(Font font, string text, TextOrder order)
    {
        var layout = new TextLayout();
        layout.Build(new TextSettings(text, font, 20, Vector2.Zero, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f, order));
        return string.Join(" | ", layout.Lines.Select(line =>
            string.Join(" ", Enumerable.Range(line.FirstGlyph, line.GlyphCount).Select(g => $"{layout.Glyphs[g].Face.Name}:{layout.Glyphs[g].Glyph}"))));
    }
}
