namespace Engine.Rendering;

/// <summary>
/// Text that arrives already in drawing order (an Arabic fixer's output): its right-to-left
/// stretches are put back in reading order and its presentation forms taken back to letters, so
/// the shaper joins and marks them like any Arabic; the stretches keep their place on the line, and
/// their mirrored characters (already drawn as mirrored) are put back so the shaper's mirroring leaves them as they came.
/// </summary>
internal static class VisualText
{
    /// <summary>The text with each right-to-left stretch of each line reversed into reading order.</summary>
    public static string ToReadingOrder(string text)
    {
        if (!BidiOrder.HasRightToLeft(text)) return text;
        var chars = text.ToCharArray();
        var i = 0;
        while (i < chars.Length)
        {
            if (!IsRightToLeft(chars[i])) { i++; continue; }
            var end = StretchEnd(chars, i);
            chars.AsSpan(i, end - i).Reverse();
            // The text is mirrored already and the shaper mirrors right-to-left runs: undo one of them.
            for (var k = i; k < end; k++) chars[k] = (char)BidiData.Mirror(chars[k]);
            i = end;
        }
        var builder = new System.Text.StringBuilder(chars.Length);
        foreach (var c in chars)
        {
            if (c is >= '\uFB50' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF' && Letters(c) is { } letters) builder.Append(letters);
            else builder.Append(c);
        }
        return builder.ToString();
    }

    /// <summary>Levels of a paragraph put back by <see cref="ToReadingOrder"/>: 1 on its right-to-left stretches. The paragraph stays left to right.</summary>
    public static bool Levels(ReadOnlySpan<char> paragraph, Span<byte> levels)
    {
        levels.Clear();
        var i = 0;
        while (i < paragraph.Length)
        {
            if (!IsRightToLeft(paragraph[i])) { i++; continue; }
            var end = StretchEnd(paragraph, i);
            levels[i..end].Fill(1);
            i = end;
        }
        return false;
    }

    /// <summary>Where a right-to-left stretch starting at <paramref name="start"/> ends: after its last right-to-left letter or mark, spaces and punctuation between them included.</summary>
    static int StretchEnd(ReadOnlySpan<char> text, int start)
    {
        var end = start + 1;
        for (var k = start + 1; k < text.Length && text[k] != '\n'; k++)
        {
            var t = BidiData.ClassOf(text[k]);
            if (t is BidiClass.R or BidiClass.AL or BidiClass.NSM) end = k + 1;
            else if (t is not (BidiClass.WS or BidiClass.ON or BidiClass.CS or BidiClass.BN)) break;
        }
        return end;
    }

    static bool IsRightToLeft(char c) => c >= 0x0590 && BidiData.ClassOf(c) is BidiClass.R or BidiClass.AL or BidiClass.NSM;

    /// <summary>The letters a presentation form stands for (lam-alef gives two); null for forms of marks alone.</summary>
    static string? Letters(char form)
    {
        var letters = form.ToString().Normalize(System.Text.NormalizationForm.FormKD);
        return letters.Length > 0 && letters[0] is >= '\u0621' and <= '\u064A' or >= '\u0671' and <= '\u06D3' ? letters : null;
    }
}
