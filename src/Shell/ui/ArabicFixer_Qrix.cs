namespace Shell.UI;

/// <summary>
/// Prepares Arabic and Persian text for a renderer that draws left to right: vowel marks out (or
/// back in), Arabic-Indic digits on request, each line in drawing order with Latin runs and digits
/// kept readable and brackets mirrored. Show the result with <c>Label.Order = TextOrder.Visual</c>.
/// </summary>
public static class ArabicFixer_Qrix
{
    /// <summary>Fixes text with marks dropped and Arabic-Indic digits.</summary>
    public static string Fix(string str) => Fix(str, false, true);

    /// <summary>Fixes text line by line with the given mark and digit switches.</summary>
    public static string Fix(string str, bool showTashkeel, bool useHinduNumbers)
    {
        ArabicFixerTool_Qrix.showTashkeel_Qrix = showTashkeel;
        ArabicFixerTool_Qrix.useHinduNumbers_Qrix = useHinduNumbers;
        var newLine = Environment.NewLine;
        var text = (str ?? "").Replace("\n", newLine);
        if (newLine != "\n") text = text.Replace("\r" + newLine, newLine);
        if (text.Contains(newLine))
        {
            var lines = text.Split(newLine);
            if (lines.Length >= 2) return string.Join(newLine, lines.Select(ArabicFixerTool_Qrix.FixLine));
        }
        return ArabicFixerTool_Qrix.FixLine(text);
    }

    /// <summary>Fixes text with the given switches, including whether shadda pairs merge into one character.</summary>
    public static string Fix(string str, bool showTashkeel, bool combineTashkeel, bool useHinduNumbers)
    {
        ArabicFixerTool_Qrix.combineTashkeel_Qrix = combineTashkeel;
        return Fix(str, showTashkeel, useHinduNumbers);
    }

    /// <summary>
    /// With <paramref name="rtl"/> the whole text is fixed; without, only the right-to-left
    /// stretches of a left-to-right sentence are, and its Latin words stay as they are.
    /// </summary>
    public static string Fix(string str, bool rtl)
    {
        if (rtl) return Fix(str, false, true);
        // Stretches and left-to-right words, joined again by the single spaces that parted them.
        var parts = new List<string>();
        var pending = new List<string>();
        foreach (var word in (str ?? "").Split(' '))
        {
            // An empty word (two spaces, or a space at either end) has no middle letter. Inside a
            // stretch it stays there; at its edge it stays where it stands, so no space moves.
            var lower = word.ToLowerInvariant();
            if (lower.Length > 0 && char.IsLower(lower[lower.Length / 2]))
            {
                FlushStretch(parts, pending);
                parts.Add(word);
            }
            else if (word.Length == 0 && pending.Count == 0)
            {
                parts.Add(word);
            }
            else
            {
                pending.Add(word);
            }
        }
        FlushStretch(parts, pending);
        return string.Join(' ', parts);
    }

    static void FlushStretch(List<string> parts, List<string> pending)
    {
        var empties = 0;
        while (pending.Count > 0 && pending[^1].Length == 0)
        {
            pending.RemoveAt(pending.Count - 1);
            empties++;
        }
        if (pending.Count > 0) parts.Add(Fix(string.Join(' ', pending), false, true));
        for (var i = 0; i < empties; i++) parts.Add("");
        pending.Clear();
    }
}
