using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class BidiOrderTests
{
    /// <summary>The line's characters left to right on the screen (before the shaper mirrors brackets).</summary>
    static string Visual(string text)
    {
        var levels = new byte[text.Length];
        BidiOrder.ResolveLevels(text, BidiOrder.IsRightToLeft(text), levels);
        var order = new int[text.Length];
        BidiOrder.VisualOrder(levels, order);
        return string.Concat(order.Select(i => text[i]));
    }

    // Each row as the system's ICU orders it, but for the phone number (see below).
    [Theory]
    [InlineData("abc 123 def", "abc 123 def")]
    // A decimal point and group commas join the number: 3.5 stays 3.5, not 5.3.
    [InlineData("\u0628 3.5 \u062a", "\u062a 3.5 \u0628")]
    [InlineData("\u0628 1,250.75", "1,250.75 \u0628")]
    // Arabic-Indic digits with a colon (a time), Persian digits, the Arabic percent sign.
    [InlineData("\u0628 \u0661\u0662:\u0663\u0660 \u062a", "\u062a \u0661\u0662:\u0663\u0660 \u0628")]
    [InlineData("\u0628 \u06f1\u06f2 \u062a", "\u062a \u06f1\u06f2 \u0628")]
    [InlineData("\u0628 \u0665\u0660\u066a", "\u066a\u0665\u0660 \u0628")]
    [InlineData("\u0628 25% \u062a", "\u062a %25 \u0628")]
    [InlineData("\u0628 $9.99 \u062a", "\u062a 9.99$ \u0628")]
    [InlineData("\u0628 -5", "5- \u0628")]
    // Paired brackets take the direction around them; quotes are neutrals.
    [InlineData("\u0628 (Ali) \u062a", "\u062a )Ali( \u0628")]
    [InlineData("Ali (\u0628) x", "Ali (\u0628) x")]
    [InlineData("a (b \u0628) c", "a (b \u0628) c")]
    [InlineData("\u0628 \u00ab\u062a\u00bb \u062c", "\u062c \u00bb\u062a\u00ab \u0628")]
    // A mark stays with its letter; a right-to-left stretch inside Latin is reversed alone.
    [InlineData("\u0628\u064e\u062a", "\u062a\u064e\u0628")]
    [InlineData("abc \u0628 \u062a def", "abc \u062a \u0628 def")]
    [InlineData("\u05d1 050-123-4567", "050-123-4567 \u05d1")]
    // Unlike the standard (which gives 4567-123-050 after Arabic letters), hyphens between digits keep a phone number whole.
    [InlineData("\u0628 050-123-4567", "050-123-4567 \u0628")]
    public void Lines_are_ordered_as_a_reader_sees_them(string text, string visual)
    {
        Assert.Equal(Escape(visual), Escape(Visual(text)));
    }

    // Isolates (a name or number dropped into a sentence) and embeddings, as the system's ICU orders
    // them. Embedding controls are invisible and left out of the ordering, so only the rest is compared.
    [Theory]
    [InlineData("\u0628 \u2066Ali 3\u2069 \u062a", "\u062a \u2069Ali 3\u2066 \u0628")]
    [InlineData("Hello \u2067\u0628\u062a 12\u2069!", "Hello \u206712 \u062a\u0628\u2069!")]
    [InlineData("\u0627\u0633\u0645\u064a \u2068Sara\u2069.", ".\u2069Sara\u2068 \u064a\u0645\u0633\u0627")]
    [InlineData("\u2068\u0628\u062a\u2069 abc", "\u2068\u062a\u0628\u2069 abc")]
    [InlineData("ab \u202bcd \u0628\u062a\u202c ef", "ab \u062a\u0628 \u202bcd\u202c ef")]
    [InlineData("\u202eabc\u202c def", "cba\u202e\u202c def")]
    [InlineData("\u0628 \u202dabc \u062a\u202c", "\u202c\u202dabc \u062a \u0628")]
    [InlineData("\u2067abc\u2069 def", "\u2067abc\u2069 def")]
    [InlineData("x \u2066\u0628\u2069 \u2066\u062a\u2069 y", "x \u2066\u0628\u2069 \u2066\u062a\u2069 y")]
    [InlineData("\u2067a\u2066b\u2069c", "\u2067a\u2066b\u2069c")]
    [InlineData("\u0628 \u2067\u062a \u2066ab 12\u2069 \u062c\u2069 \u062f", "\u062f \u2069\u062c \u2069ab 12\u2066 \u062a\u2067 \u0628")]
    [InlineData("abc \u2069 \u0628\u062a", "abc \u2069 \u062a\u0628")]               // a PDI that closes nothing
    [InlineData("\u0628\u062a \u2067abc def", "abc def\u2067 \u062a\u0628")]           // an isolate never closed
    [InlineData("\u202e\u0628\u062a abc\u202c", "cba \u062a\u0628")]                   // an override reverses Latin too
    [InlineData("\u0628 (\u2066a\u2069) \u062a", "\u062a )\u2069a\u2066( \u0628")]
    [InlineData("\u0628 1\u2066-\u20692", "2\u2069-\u20661 \u0628")]
    public void Isolates_and_embeddings_order_their_text_apart(string text, string visual)
    {
        static string Visible(string s) => new([.. s.Where(c => c is < '\u202a' or > '\u202e')]);
        Assert.Equal(Escape(Visible(visual)), Escape(Visible(Visual(text))));
    }

    [Fact]
    public void Embeddings_deeper_than_the_limit_are_ignored_and_their_text_still_ordered()
    {
        var text = "a" + new string('\u202a', 130) + "\u0628 b" + new string('\u202c', 130) + " c";
        var visible = new string([.. Visual(text).Where(c => c is < '\u202a' or > '\u202e')]);
        Assert.Equal("a\u0628 b c", visible);
    }

    [Fact]
    public void Trailing_spaces_of_a_line_go_to_the_paragraph_level()
    {
        const string line = "\u0628 abc  ";
        var levels = new byte[line.Length];
        BidiOrder.ResolveLevels(line, rightToLeft: false, levels);
        BidiOrder.ResetLineEnd(line, levels, rightToLeft: true);
        Assert.Equal([1, 1], levels[^2..]);
    }

    [Fact]
    public void Every_mirrored_pair_is_known()
    {
        Assert.Equal('\u00bb', BidiData.Mirror('\u00ab'));
        Assert.Equal('\u2265', BidiData.Mirror('\u2264'));
        Assert.Equal(')', BidiData.Mirror('('));
        Assert.Equal('a', BidiData.Mirror('a'));
        Assert.True(BidiData.TryGetBracket('[', out var partner, out var opens) && partner == ']' && opens);
        Assert.False(BidiData.TryGetBracket('\u00ab', out _, out _));
    }

    static string Escape(string s) => string.Concat(s.Select(c => c < 128 ? c.ToString() : $"\\u{(int)c:x4}"));
}
