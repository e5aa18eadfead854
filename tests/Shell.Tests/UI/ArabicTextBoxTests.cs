/*
 * Checks how ArabicFixerTool_Qrix.FixLine breaks fixed Arabic text into lines that fit a label's
 * box. Each test sizes the label built in the constructor, runs the source string through
 * ArabicFixer_Qrix.Fix, hands the result to FixLine and reads the outcome back from the label.
 * Fixed text stands in visual order, so the word read first is the last one in the string, and the
 * top line holds the string's right end. Width measures a line apart from the label, which lets
 * the tests judge each break independently.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Shell.Tests.Download;
using Shell.UI;

namespace Shell.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests never overlap with
/// ArabicFixerTests.
/// </summary>
[Collection(nameof(ArabicFixerTests))]
public sealed class ArabicTextBoxTests : IDisposable
{
    readonly HostFixture _host = new();
    readonly Label _label;

    public ArabicTextBoxTests()
    {
        var canvas = new SceneObject("Canvas", null, rect: true).AddComponent<Canvas>();
        _label = new SceneObject("Text", canvas.Transform, rect: true).AddComponent<Label>();
        _label.FontSize = 30;
    }

    public void Dispose() => _host.Dispose();

    float Width(string line)
    {
        // Takes the label's own font and size so the result can be compared with the box width;
        // both overflow modes keep the layout from wrapping the line it is measuring.
        var layout = new TextLayout();
        layout.Build(new TextSettings(line, _label.Font!, _label.FontSize, Vector2.Zero, TextAnchor.UpperLeft,
            HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f, TextOrder.Visual));
        return layout.Width;
    }

    [Theory]
    [InlineData(260f)]
    [InlineData(420f)]
    public void Lines_fill_from_the_words_read_first_and_fit_the_box(float boxWidth)
    {
        _label.RectTransform.SizeDelta = new Vector2(boxWidth, 400);
        // "Once upon a time there was a small cat who loved to play in the garden"
        var sentence = "\u0643\u0627\u0646 \u064a\u0627 \u0645\u0627 \u0643\u0627\u0646 \u0642\u0637\u0629 \u0635\u063a\u064a\u0631\u0629 \u062a\u062d\u0628 \u0627\u0644\u0644\u0639\u0628 \u0641\u064a \u0627\u0644\u062d\u062f\u064a\u0642\u0629 \u0643\u0644 \u064a\u0648\u0645";
        var fixedText = ArabicFixer_Qrix.Fix(sentence, false, false);

        ArabicFixerTool_Qrix.FixLine(_label, fixedText, anchorRight: true);

        var lines = _label.Text.Split(Environment.NewLine);
        // With a single line the greedy loop below would have no pass and prove nothing, so both
        // box widths must force a break.
        Assert.True(lines.Length > 1);
        // Read from the first line down, right to left: the sentence's words in order.
        Assert.Equal(fixedText.Trim(), string.Join(" ", lines.Reverse()));
        Assert.All(lines, line => Assert.True(Width(line) <= boxWidth, $"'{line}' is wider than {boxWidth}"));
        // Greedy: the next line's first word read would not have fitted on this line.
        for (var i = 0; i + 1 < lines.Length; i++)
            Assert.True(Width(lines[i + 1].Split(' ')[^1] + " " + lines[i]) > boxWidth);
        Assert.Equal(TextOrder.Visual, _label.Order);
        Assert.Equal(TextAnchor.MiddleRight, _label.Alignment);
    }

    [Fact]
    public void A_word_wider_than_the_box_at_the_start_takes_a_line_without_an_empty_one_before()
    {
        _label.RectTransform.SizeDelta = new Vector2(60, 400);
        var wide = ArabicFixer_Qrix.Fix("\u0627\u0644\u0645\u0633\u062a\u0634\u0641\u064a\u0627\u062a \u0628\u0643", false, false);

        // At a width of 60 the two Arabic words take a line each and the explicit newline starts
        // the third. Breaking before the first word merely because it does not fit would add an
        // empty line and make four.
        ArabicFixerTool_Qrix.FixLine(_label, wide + "\nabc", anchorRight: false);

        var lines = _label.Text.Split(Environment.NewLine);
        Assert.DoesNotContain("", lines);
        Assert.Equal(3, lines.Length);
        Assert.Equal("abc", lines[2]);
        Assert.Equal(TextAnchor.UpperLeft, _label.Alignment);
    }
}
