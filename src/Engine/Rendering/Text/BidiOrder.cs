/*
 * Turns one line of code points from logical into visual order, in place and without changing its
 * length. IsRightToLeft finds a paragraph's direction, the base that Reorder works from. Reorder
 * gives each character a level (0 left, 1 right, 2 left-to-right inside right-to-left), lets
 * ResolveNeutrals settle spaces and punctuation, then reverses runs by level. ArabicShaper.Shape
 * reads neighbours in logical order, so shaping has to come before Reorder.
 */
using System.Globalization;

namespace Engine.Rendering;

/// <summary>
/// A small form of bidirectional ordering for one line: right-to-left runs (Arabic, Hebrew) are
/// reversed, numbers and left-to-right words inside them keep their order, brackets are mirrored.
/// </summary>
internal static class BidiOrder
{
    enum Kind : byte { Left, Right, Number, Neutral }

    static Kind KindOf(int c)
    {
        // Arabic-Indic digits are kept out here so that they reach the number test below.
        if (ArabicShaper.IsArabic(c) && c is not (>= 0x0660 and <= 0x0669) || c is >= 0x0590 and <= 0x05FF) return Kind.Right;
        if (c is >= '0' and <= '9' or >= 0x0660 and <= 0x0669) return Kind.Number;
        // The cast to char below would cut off higher code points, so they count as left-to-right.
        if (c > 0xFFFF) return Kind.Left;
        var category = CharUnicodeInfo.GetUnicodeCategory((char)c);
        return category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.OtherLetter
            or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter ? Kind.Left : Kind.Neutral;
    }

    /// <summary>Whether the paragraph reads right to left: its first strong character is right-to-left.</summary>
    public static bool IsRightToLeft(ReadOnlySpan<int> paragraph)
    {
        foreach (var c in paragraph)
        {
            var k = KindOf(c);
            if (k == Kind.Left) return false;
            if (k == Kind.Right) return true;
        }
        return false;
    }

    /// <summary>Reorders a line from logical to visual order in place.</summary>
    public static void Reorder(Span<int> line, bool rightToLeft)
    {
        var hasRight = rightToLeft;
        foreach (var c in line)
            if (KindOf(c) == Kind.Right) { hasRight = true; break; }
        // With a left-to-right base and no right-to-left character, every level would be 0 and
        // nothing would move.
        if (!hasRight) return;

        var levels = line.Length <= 512 ? stackalloc byte[line.Length] : new byte[line.Length];
        // Direction of each character for its neutral neighbours: 0 left, 1 right, 255 neutral.
        var directions = line.Length <= 512 ? stackalloc byte[line.Length] : new byte[line.Length];
        var baseLevel = (byte)(rightToLeft ? 1 : 0);
        var lastStrong = rightToLeft ? Kind.Right : Kind.Left;
        for (var i = 0; i < line.Length; i++)
        {
            var k = KindOf(line[i]);
            var numberInRight = k == Kind.Number && lastStrong == Kind.Right;
            levels[i] = k switch
            {
                Kind.Right => 1,
                Kind.Left => (byte)(rightToLeft ? 2 : 0),
                Kind.Number => (byte)(rightToLeft || numberInRight ? 2 : 0),
                _ => 255,
            };
            // A number after right-to-left text has level 2 but direction 1: its digits keep their
            // order, while a neutral beside it can still join the right-to-left run.
            directions[i] = k switch
            {
                Kind.Right => 1,
                Kind.Left => 0,
                Kind.Number => (byte)(numberInRight ? 1 : 0),
                _ => 255,
            };
            if (k is Kind.Left or Kind.Right) lastStrong = k;
        }
        ResolveNeutrals(levels, directions, baseLevel);

        // Level 2 runs are reversed twice and so keep their inner order: R1 R2 1 2 with levels 1 1
        // 2 2 becomes R1 R2 2 1, then 1 2 R2 R1.
        for (var level = (byte)2; level >= 1; level--)
        {
            var i = 0;
            while (i < line.Length)
            {
                if (levels[i] < level) { i++; continue; }
                var end = i;
                while (end < line.Length && levels[end] >= level) end++;
                line[i..end].Reverse();
                // Levels move with their characters, because the next pass and the mirroring look
                // them up by position.
                levels[i..end].Reverse();
                i = end;
            }
        }
        for (var i = 0; i < line.Length; i++)
            if ((levels[i] & 1) == 1) line[i] = Mirror(line[i]);
    }

    /// <summary>A neutral between two runs of the same direction takes it; otherwise the paragraph's.</summary>
    static void ResolveNeutrals(Span<byte> levels, ReadOnlySpan<byte> directions, byte baseLevel)
    {
        var i = 0;
        while (i < levels.Length)
        {
            if (directions[i] != 255) { i++; continue; }
            var end = i;
            while (end < levels.Length && directions[end] == 255) end++;
            var before = i > 0 ? directions[i - 1] : baseLevel;
            var after = end < levels.Length ? directions[end] : baseLevel;
            // In a right-to-left paragraph a space between two Latin words gets 2, one between
            // Latin and Arabic gets 1.
            var level = before != after ? baseLevel : before == 1 ? (byte)1 : (byte)(baseLevel == 1 ? 2 : 0);
            for (var k = i; k < end; k++) levels[k] = level;
            i = end;
        }
    }

    static int Mirror(int c) => c switch
    {
        '(' => ')', ')' => '(',
        '[' => ']', ']' => '[',
        '{' => '}', '}' => '{',
        '<' => '>', '>' => '<',
        _ => c,
    };
}
