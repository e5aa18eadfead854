/*
 * Turns one line into drawing order by walking it from its last character to its first.
 * ToVisualOrder sorts characters by Unicode category: those that reverse go straight to the
 * result, while left-to-right runs wait in a pending list. Flush empties that list, restoring the
 * run's reading order. An empty line gives an empty string.
 */
using System.Globalization;

namespace Shell.UI;

// Reordering a fixed line into drawing order for a renderer that draws strictly left to right.
internal static partial class ArabicFixerTool_Qrix
{
    /// <summary>
    /// Walks the line from its end: Arabic goes out as met (so reversed), while runs of Latin
    /// letters, digits and symbols are gathered and put out in their own order; brackets mirror.
    /// </summary>
    internal static string ToVisualOrder(char[] line)
    {
        var result = new List<char>(line.Length);
        var pending = new List<char>();
        var last = line.Length - 1;
        for (var i = last; i >= 0; i--)
        {
            var c = line[i];
            // Guards the neighbour lookups at i - 1 and i + 1; the line's first and last
            // characters skip both neighbour rules.
            var inner = i > 0 && i < last;
            if (IsPunctuation(c) && inner && (IsPunctuation(line[i - 1]) || IsPunctuation(line[i + 1])))
            {
                result.Add(Mirror(c));
            }
            else if (c == ' ' && inner && IsLatinOrNumber(line[i - 1]) && IsLatinOrNumber(line[i + 1]))
            {
                // The space stays in the run, so "ab 12" comes out unchanged; flushing here would
                // give "12 ab".
                pending.Add(c);
            }
            else if (IsNumber(c) || IsLower(c) || IsUpper(c) || IsSymbol(c) || IsPunctuation(c))
            {
                if (c is '[' or ']') result.Add(Mirror(c));
                else pending.Add(c is '(' or ')' or '<' or '>' ? Mirror(c) : c);
            }
            else if (char.IsSurrogate(c))
            {
                // Pending restores high-before-low order; a pair added directly to the result
                // would come out swapped and invalid.
                pending.Add(c);
            }
            else
            {
                Flush(result, pending);
                // RemovedLetter is dropped only here, so the result can be shorter than the line.
                if (c != RemovedLetter) result.Add(c);
            }
        }
        // A run that reaches the line's start has no later character to flush it.
        Flush(result, pending);
        return new string([.. result]);
    }

    static void Flush(List<char> result, List<char> pending)
    {
        // Pending was filled from the line's end, so reading it backwards turns '2', '1' into
        // "12".
        for (var k = pending.Count - 1; k >= 0; k--) result.Add(pending[k]);
        pending.Clear();
    }

    static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(',
        '<' => '>', '>' => '<',
        '[' => ']', ']' => '[',
        _ => c,
    };

    static bool IsLatinOrNumber(char c) => IsLower(c) || IsUpper(c) || IsNumber(c);

    /// <summary>
    /// Arabic letters have no case (category OtherLetter), so they fail both tests and get
    /// reversed.
    /// </summary>
    static bool IsLower(char c) => CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.LowercaseLetter;
    static bool IsUpper(char c) => CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.UppercaseLetter;

    /// <summary>
    /// Arabic-Indic digits are decimal digits too, so they also keep their order.
    /// </summary>
    static bool IsNumber(char c) => CharUnicodeInfo.GetUnicodeCategory(c)
        is UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber;

    static bool IsSymbol(char c) => CharUnicodeInfo.GetUnicodeCategory(c)
        is UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol;

    static bool IsPunctuation(char c) => CharUnicodeInfo.GetUnicodeCategory(c)
        is UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
        or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation
        or UnicodeCategory.OtherPunctuation;
}
