using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Shell.UI;

// Wrapping fixed text into a text box by width.
internal static partial class ArabicFixerTool_Qrix
{
    /// <summary>
    /// Breaks fixed text into lines that fit the label's width and puts it into the label, in
    /// drawing order. Fixed text reads from its end, so lines are filled from the last word back.
    /// </summary>
    internal static void FixLine(Label textComponent, string str, bool anchorRight)
    {
        var measure = new TextLayout();
        var pieces = (str ?? "").Split('\n');
        for (var p = 0; p < pieces.Length; p++)
        {
            textComponent.Text = pieces[p];
            if (!pieces[p].Contains(' ')) continue;
            var rect = textComponent.RectTransform.Rect.Width;
            var box = rect > 0 ? rect : textComponent.PreferredWidth;
            var words = pieces[p].Split(' ');
            var lines = new List<string>();
            var current = "";
            for (var w = words.Length - 1; w >= 0; w--)
            {
                var candidate = words[w] + " " + current;
                if (Width(measure, textComponent, candidate) > box)
                {
                    if (current.Length > 0) lines.Add(current);
                    current = words[w];
                }
                else
                {
                    current = words[w] + (current.Length > 0 ? " " + current : "");
                }
            }
            if (current.Length > 0) lines.Add(current);
            pieces[p] = string.Join(Environment.NewLine, lines);
        }
        textComponent.Text = string.Join(Environment.NewLine, pieces);
        // The lines are in drawing order already: the label joins letters but must not reorder them.
        textComponent.Order = TextOrder.Visual;
        if (anchorRight) textComponent.Alignment = TextAnchor.MiddleRight;
    }

    /// <summary>The width of one unwrapped line as the label draws it (letters joined), in canvas units.</summary>
    static float Width(TextLayout measure, Label label, string line)
    {
        if (label.Font is not { } font) return 0f;
        measure.Build(new TextSettings(line, font, label.FontSize, Vector2.Zero, TextAnchor.UpperLeft,
            HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow, 1f, TextOrder.Visual));
        return measure.Width;
    }
}
