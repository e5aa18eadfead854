using System.Globalization;

namespace Shell.UI;

// Reordering a fixed line into drawing order for a renderer that draws strictly left to right.
internal static partial class ArabicFixerTool_Qrix
{
    /// <summary>
    /// Walks the line from its end: Arabic goes out as met (so reversed) with its brackets mirrored,
    /// while the left-to-right runs (Latin, digits and what they hold) are gathered and put out in
    /// their own order.
    /// </summary>
    internal static string ToVisualOrder(char[] line)
    {
        var inRun = LeftToRightRuns(line);
        var result = new List<char>(line.Length);
        var pending = new List<char>();
        for (var i = line.Length - 1; i >= 0; i--)
        {
            var c = line[i];
            if (c == RemovedLetter) continue;
            if (inRun[i])
            {
                pending.Add(c);
                continue;
            }
            Flush(result, pending);
            result.Add(Mirror(c));
        }
        Flush(result, pending);
        return new string([.. result]);
    }

    enum Direction : byte { RightToLeft, LeftToRight, Neutral }

    /// <summary>
    /// Which characters of a right-to-left line belong to a left-to-right run: Latin letters and
    /// digits, and between them what reads with them. A bracket pair joins a run only when it
    /// holds left-to-right text and follows it; punctuation or a space joins only between two
    /// members of a run ("3.5", "050-123-4567", "Hello, world"), so a full stop after a number
    /// ends the sentence instead of sticking to the number, and a percent sign follows the number
    /// the Arabic way.
    /// </summary>
    static bool[] LeftToRightRuns(char[] line)
    {
        var n = line.Length;
        var kind = new Direction[n];
        for (var i = 0; i < n; i++) kind[i] = KindOf(line[i]);

        // Bracket pairs, innermost first: they take the direction of what they hold and where they stand.
        var open = new Stack<int>();
        for (var i = 0; i < n; i++)
        {
            if (line[i] is '(' or '[' or '{') open.Push(i);
            else if (line[i] is ')' or ']' or '}' && open.Count > 0 && Mirror(line[open.Peek()]) == line[i])
            {
                var o = open.Pop();
                var d = PairDirection(kind, o, i);
                kind[o] = kind[i] = d;
            }
        }

        // Other neutrals: inside a run when both sides are, otherwise with the line.
        var inRun = new bool[n];
        var k = 0;
        while (k < n)
        {
            if (kind[k] != Direction.Neutral)
            {
                inRun[k] = kind[k] == Direction.LeftToRight;
                k++;
                continue;
            }
            var end = k;
            while (end < n && kind[end] == Direction.Neutral) end++;
            var joins = k > 0 && end < n && kind[k - 1] == Direction.LeftToRight && kind[end] == Direction.LeftToRight;
            for (var m = k; m < end; m++) inRun[m] = joins;
            k = end;
        }
        return inRun;
    }

    static Direction KindOf(char c)
    {
        if (IsLower(c) || IsUpper(c) || IsNumber(c) || char.IsSurrogate(c)) return Direction.LeftToRight;
        if (c == ' ' || IsPunctuation(c) || IsSymbol(c)) return Direction.Neutral;
        return Direction.RightToLeft;
    }

    // Right-to-left text inside, or left-to-right text that does not follow left-to-right text, or
    // nothing that has a direction: the pair reads with the line.
    static Direction PairDirection(Direction[] kind, int open, int close)
    {
        var holdsLeftToRight = false;
        for (var i = open + 1; i < close; i++)
        {
            if (kind[i] == Direction.RightToLeft) return Direction.RightToLeft;
            if (kind[i] == Direction.LeftToRight) holdsLeftToRight = true;
        }
        if (!holdsLeftToRight) return Direction.RightToLeft;
        for (var i = open - 1; i >= 0; i--)
            if (kind[i] != Direction.Neutral) return kind[i];
        return Direction.RightToLeft;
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
        '{' => '}', '}' => '{',
        _ => c,
    };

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
