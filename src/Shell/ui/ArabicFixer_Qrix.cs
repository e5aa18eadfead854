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
        var output = new System.Text.StringBuilder();
        var pending = new System.Text.StringBuilder();
        foreach (var word in (str ?? "").Split(' '))
        {
            // An empty word (two spaces, or a space at either end) has no middle letter: it stays
            // with the stretch around it, so its space is kept.
            var lower = word.ToLowerInvariant();
            if (lower.Length > 0 && char.IsLower(lower[lower.Length / 2]))
            {
                output.Append(Fix(pending.ToString(), false, true)).Append(word).Append(' ');
                pending.Clear();
            }
            else
            {
                pending.Append(word).Append(' ');
            }
        }
        if (pending.Length > 0) output.Append(Fix(pending.ToString(), false, true));
        return output.ToString();
    }
}
