namespace Engine.Rendering;

/// <summary>Unicode's bidirectional character classes, numbered as ICU numbers them.</summary>
internal enum BidiClass : byte
{
    L, R, EN, ES, ET, AN, CS, B, S, WS, ON, LRE, LRO, AL, RLE, RLO, PDF, NSM, BN, FSI, LRI, RLI, PDI,
}

internal static partial class BidiData
{
    /// <summary>The bidirectional class of a character.</summary>
    public static BidiClass ClassOf(int codepoint)
    {
        if (codepoint <= 0xFFFF) return Basic.Classes[codepoint];
        var i = Array.BinarySearch(RangeStarts, codepoint);
        if (i < 0) i = ~i - 1;
        return i >= 0 && codepoint <= RangeEnds[i] ? RangeClasses[i] : BidiClass.L;
    }

    // The basic plane as one table (64 KB), made on first use: every character of a line is asked.
    static class Basic
    {
        public static readonly BidiClass[] Classes = Build();

        static BidiClass[] Build()
        {
            var classes = new BidiClass[0x10000];
            for (var r = 0; r < RangeStarts.Length && RangeStarts[r] <= 0xFFFF; r++)
                classes.AsSpan(RangeStarts[r], Math.Min(RangeEnds[r], 0xFFFF) - RangeStarts[r] + 1).Fill(RangeClasses[r]);
            return classes;
        }
    }

    /// <summary>The character a mirrored one shows as in right-to-left text; the character itself otherwise.</summary>
    public static int Mirror(int codepoint)
    {
        var i = Array.BinarySearch(Mirrored, codepoint);
        return i >= 0 ? MirroredAs[i] : codepoint;
    }

    /// <summary>The partner of a paired bracket and whether it opens; false for any other character.</summary>
    public static bool TryGetBracket(int codepoint, out int partner, out bool opens)
    {
        var i = Array.BinarySearch(Brackets, codepoint);
        partner = i >= 0 ? BracketPartners[i] : 0;
        opens = i >= 0 && BracketOpens[i];
        return i >= 0;
    }
}
