namespace Engine.Rendering;

/// <summary>
/// Unicode's bidirectional algorithm for a paragraph: explicit embeddings, overrides and isolates
/// (<see cref="ExplicitLevels"/>), the weak rules (numbers keep their separators and signs, Arabic
/// digits, Persian digits), paired brackets, the neutral rules, then levels per line and the
/// visual order of the runs. Mirroring is left to the shaper (it mirrors every bidi-mirrored
/// character of a right-to-left run).
/// </summary>
internal static class BidiOrder
{
    const int MaxBracketPairs = 63;

    /// <summary>Whether the paragraph reads right to left: its first strong character (outside isolates) is right-to-left.</summary>
    public static bool IsRightToLeft(ReadOnlySpan<char> paragraph)
    {
        var isolates = 0;
        for (var i = 0; i < paragraph.Length; i++)
        {
            switch (BidiData.ClassOf(CodepointAt(paragraph, i)))
            {
                case BidiClass.LRI or BidiClass.RLI or BidiClass.FSI: isolates++; break;
                case BidiClass.PDI when isolates > 0: isolates--; break;
                case BidiClass.L when isolates == 0: return false;
                case BidiClass.R or BidiClass.AL when isolates == 0: return true;
            }
        }
        return false;
    }

    /// <summary>Whether any character of the text could need reordering (a right-to-left letter or Arabic number).</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (c < 0x0590) continue;
            if (BidiData.ClassOf(c) is BidiClass.R or BidiClass.AL or BidiClass.AN || IsExplicit(BidiData.ClassOf(c))) return true;
            if (char.IsHighSurrogate(c)) return true;
        }
        return false;
    }

    /// <summary>The embedding level of each UTF-16 unit of a paragraph (both halves of a pair alike).</summary>
    public static void ResolveLevels(ReadOnlySpan<char> paragraph, bool rightToLeft, Span<byte> levels)
    {
        var n = paragraph.Length;
        var baseLevel = (byte)(rightToLeft ? 1 : 0);
        Span<BidiClass> types = n <= 512 ? stackalloc BidiClass[n] : new BidiClass[n];
        var explicitControls = false;
        for (var i = 0; i < n; i++)
        {
            types[i] = BidiData.ClassOf(CodepointAt(paragraph, i));
            explicitControls |= IsExplicit(types[i]);
        }
        var original = n <= 512 ? stackalloc BidiClass[n] : new BidiClass[n];
        types.CopyTo(original);
        var e = rightToLeft ? BidiClass.R : BidiClass.L;
        if (!explicitControls)
        {
            // The common case: the whole paragraph is one sequence at its own level.
            ResolveSequence(paragraph, types, original, e, e, baseLevel, levels);
            FillRemoved(original, levels, baseLevel);
            return;
        }
        ExplicitLevels.Resolve(paragraph, types, original, baseLevel, levels);
    }

    static bool IsExplicit(BidiClass t) => t is BidiClass.LRE or BidiClass.RLE or BidiClass.LRO or BidiClass.RLO or BidiClass.PDF
        or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    /// <summary>Characters the ordering leaves out (embedding controls, boundary neutrals) take the level of the one before them.</summary>
    internal static void FillRemoved(ReadOnlySpan<BidiClass> original, Span<byte> levels, byte baseLevel)
    {
        for (var i = 0; i < levels.Length; i++)
            if (IsRemoved(original[i])) levels[i] = i == 0 ? baseLevel : levels[i - 1];
    }

    internal static bool IsRemoved(BidiClass t) => t is BidiClass.LRE or BidiClass.RLE or BidiClass.LRO or BidiClass.RLO or BidiClass.PDF or BidiClass.BN;

    /// <summary>
    /// The weak, bracket, neutral and implicit rules on one isolating run sequence at one
    /// embedding level, between the directions before (<paramref name="sos"/>) and after it.
    /// </summary>
    internal static void ResolveSequence(ReadOnlySpan<char> text, Span<BidiClass> types, ReadOnlySpan<BidiClass> original,
        BidiClass sos, BidiClass eos, byte level, Span<byte> levels)
    {
        var n = text.Length;
        var e = (level & 1) == 1 ? BidiClass.R : BidiClass.L;
        // W1: a mark takes the type of what it follows. W2, W3: numbers after Arabic letters are Arabic numbers.
        var previous = sos;
        var lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            if (t == BidiClass.BN) continue;
            if (t == BidiClass.NSM) t = types[i] = previous is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI ? BidiClass.ON : previous;
            if (t == BidiClass.EN && lastStrong == BidiClass.AL) t = types[i] = BidiClass.AN;
            if (t is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = t;
            previous = t;
        }
        for (var i = 0; i < n; i++)
            if (types[i] == BidiClass.AL) types[i] = BidiClass.R;

        // W4: one separator between two numbers of a kind joins them.
        for (var i = 1; i < n - 1; i++)
        {
            var t = types[i];
            if (t is not (BidiClass.ES or BidiClass.CS)) continue;
            var before = PreviousType(types, i);
            var after = NextType(types, i);
            if (before == BidiClass.EN && after == BidiClass.EN) types[i] = BidiClass.EN;
            else if (before == BidiClass.AN && after == BidiClass.AN && (t == BidiClass.CS || WereEuropeanDigits(original, i)))
                types[i] = BidiClass.AN;
        }
        // W5: terminators (currency, percent, degrees) next to European numbers join them.
        for (var i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ET) continue;
            var end = i;
            while (end < n && types[end] is BidiClass.ET or BidiClass.BN) end++;
            var touches = (PreviousType(types, i) == BidiClass.EN) || (end < n && types[end] == BidiClass.EN);
            for (var k = i; k < end; k++)
                if (touches && types[k] == BidiClass.ET) types[k] = BidiClass.EN;
            i = end - 1;
        }
        // W6: separators and terminators left over are neutral. W7: European numbers after Latin are Latin.
        lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            if (t is BidiClass.ES or BidiClass.ET or BidiClass.CS) types[i] = BidiClass.ON;
            else if (t == BidiClass.EN && lastStrong == BidiClass.L) types[i] = BidiClass.L;
            if (t is BidiClass.L or BidiClass.R) lastStrong = t;
        }

        ResolveBrackets(text, types, original, e, sos);

        // N1, N2: a stretch of neutrals between two strong types of one direction takes it; otherwise the paragraph's.
        for (var i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i])) continue;
            var end = i;
            while (end < n && IsNeutral(types[end])) end++;
            var before = i == 0 ? sos : StrongDirection(types[i - 1]);
            var after = end == n ? eos : StrongDirection(types[end]);
            var direction = before == after ? before : e;
            for (var k = i; k < end; k++) types[k] = direction;
            i = end - 1;
        }

        // I1, I2: levels from the resolved types.
        for (var i = 0; i < n; i++)
        {
            var t = types[i];
            levels[i] = (byte)(level + ((level & 1) == 0
                ? t switch { BidiClass.R => 1, BidiClass.AN or BidiClass.EN => 2, _ => 0 }
                : t switch { BidiClass.L or BidiClass.EN or BidiClass.AN => 1, _ => 0 }));
        }
    }

    /// <summary>
    /// L1 for one line: separators, and whitespace before them or at the line's end, go back to the
    /// paragraph's level.
    /// </summary>
    public static void ResetLineEnd(ReadOnlySpan<char> line, Span<byte> levels, bool rightToLeft)
    {
        var baseLevel = (byte)(rightToLeft ? 1 : 0);
        var trailing = true;
        for (var i = line.Length - 1; i >= 0; i--)
        {
            var t = BidiData.ClassOf(CodepointAt(line, i));
            if (t is BidiClass.S or BidiClass.B) { levels[i] = baseLevel; trailing = true; }
            else if (trailing && t is BidiClass.WS or BidiClass.BN or BidiClass.LRE or BidiClass.RLE or BidiClass.LRO
                         or BidiClass.RLO or BidiClass.PDF or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI) levels[i] = baseLevel;
            else trailing = false;
        }
    }

    /// <summary>
    /// L2: the visual order of a line's units, as indices into it: from the highest level down to
    /// the lowest odd one, each stretch at that level or above is reversed.
    /// </summary>
    public static void VisualOrder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        for (var i = 0; i < order.Length; i++) order[i] = i;
        byte highest = 0, lowestOdd = byte.MaxValue;
        foreach (var level in levels)
        {
            highest = Math.Max(highest, level);
            if ((level & 1) == 1) lowestOdd = Math.Min(lowestOdd, level);
        }
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            var i = 0;
            while (i < levels.Length)
            {
                if (levels[order[i]] < level) { i++; continue; }
                var end = i;
                while (end < levels.Length && levels[order[end]] >= level) end++;
                order[i..end].Reverse();
                i = end;
            }
        }
    }

    /// <summary>
    /// N0: paired brackets take the direction of what they enclose, or of what comes before them
    /// when they enclose only the other direction.
    /// </summary>
    static void ResolveBrackets(ReadOnlySpan<char> text, Span<BidiClass> types, ReadOnlySpan<BidiClass> original, BidiClass e, BidiClass sos)
    {
        Span<(int Position, int Partner)> stack = stackalloc (int, int)[MaxBracketPairs];
        Span<(int Open, int Close)> pairs = stackalloc (int, int)[MaxBracketPairs];
        var depth = 0;
        var pairCount = 0;
        for (var i = 0; i < text.Length && pairCount < MaxBracketPairs; i++)
        {
            if (types[i] != BidiClass.ON || !BidiData.TryGetBracket(Canonical(text[i]), out var partner, out var opens)) continue;
            if (opens)
            {
                if (depth == MaxBracketPairs) break;
                stack[depth++] = (i, partner);
                continue;
            }
            for (var k = depth - 1; k >= 0; k--)
            {
                if (stack[k].Partner != Canonical(text[i])) continue;
                pairs[pairCount++] = (stack[k].Position, i);
                depth = k;
                break;
            }
        }
        var found = pairs[..pairCount];
        found.Sort((a, b) => a.Open.CompareTo(b.Open));
        var opposite = e == BidiClass.L ? BidiClass.R : BidiClass.L;
        foreach (var (open, close) in found)
        {
            var hasEmbedding = false;
            var hasOpposite = false;
            for (var k = open + 1; k < close; k++)
            {
                var d = StrongDirection(types[k]);
                if (d == e) { hasEmbedding = true; break; }
                if (d == opposite) hasOpposite = true;
            }
            BidiClass direction;
            if (hasEmbedding) direction = e;
            else if (hasOpposite)
            {
                var before = sos;
                for (var k = open - 1; k >= 0; k--)
                    if (StrongDirection(types[k]) is var d && d != BidiClass.ON) { before = d; break; }
                direction = before == opposite ? opposite : e;
            }
            else continue;
            types[open] = types[close] = direction;
            // Marks on a bracket follow it.
            for (var k = open + 1; k < types.Length && original[k] == BidiClass.NSM; k++) types[k] = direction;
            for (var k = close + 1; k < types.Length && original[k] == BidiClass.NSM; k++) types[k] = direction;
        }
    }

    // Angle brackets U+2329/U+232A are canonically U+3008/U+3009.
    static int Canonical(char c) => c switch { '\u2329' => 0x3008, '\u232A' => 0x3009, _ => c };

    /// <summary>L or R for strong types and numbers (numbers count as right-to-left); ON for the rest.</summary>
    static BidiClass StrongDirection(BidiClass t) => t switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => BidiClass.ON,
    };

    static bool IsNeutral(BidiClass t) => t is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON or BidiClass.BN
        or BidiClass.LRI or BidiClass.RLI or BidiClass.FSI or BidiClass.PDI;

    /// <summary>
    /// Whether the units either side of a separator were European digits (before Arabic letters made
    /// them Arabic numbers). The standard joins a hyphen only between European numbers, which
    /// splits a phone number after Arabic letters into reversed groups ("050-123-4567" read as
    /// 4567-123-050); here it joins them as a reader expects.
    /// </summary>
    static bool WereEuropeanDigits(ReadOnlySpan<BidiClass> original, int i)
    {
        int before = i - 1, after = i + 1;
        while (before >= 0 && original[before] == BidiClass.BN) before--;
        while (after < original.Length && original[after] == BidiClass.BN) after++;
        return before >= 0 && after < original.Length && original[before] == BidiClass.EN && original[after] == BidiClass.EN;
    }

    static BidiClass PreviousType(ReadOnlySpan<BidiClass> types, int i)
    {
        for (var k = i - 1; k >= 0; k--)
            if (types[k] != BidiClass.BN) return types[k];
        return BidiClass.BN;
    }

    static BidiClass NextType(ReadOnlySpan<BidiClass> types, int i)
    {
        for (var k = i + 1; k < types.Length; k++)
            if (types[k] != BidiClass.BN) return types[k];
        return BidiClass.BN;
    }

    /// <summary>The code point at a UTF-16 index; the low half of a pair reads as the whole pair.</summary>
    internal static int CodepointAt(ReadOnlySpan<char> text, int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) return char.ConvertToUtf32(c, text[i + 1]);
        if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])) return char.ConvertToUtf32(text[i - 1], c);
        return c;
    }
}
