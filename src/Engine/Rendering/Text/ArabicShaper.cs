namespace Engine.Rendering;

/// <summary>
/// Minimal Arabic shaping: replaces letters by their joined presentation forms (isolated, final,
/// initial, medial) from their neighbours, and lam followed by alef by the lam-alef ligature.
/// </summary>
internal static class ArabicShaper
{
    // Forms of each letter: isolated, final, initial, medial (0: the letter has no such form).
    static readonly Dictionary<int, (int Isolated, int Final, int Initial, int Medial)> Forms = new()
    {
        [0x0621] = (0xFE80, 0, 0, 0),             // hamza
        [0x0622] = (0xFE81, 0xFE82, 0, 0),        // alef with madda above
        [0x0623] = (0xFE83, 0xFE84, 0, 0),        // alef with hamza above
        [0x0624] = (0xFE85, 0xFE86, 0, 0),        // waw with hamza above
        [0x0625] = (0xFE87, 0xFE88, 0, 0),        // alef with hamza below
        [0x0626] = (0xFE89, 0xFE8A, 0xFE8B, 0xFE8C), // yeh with hamza above
        [0x0627] = (0xFE8D, 0xFE8E, 0, 0),        // alef
        [0x0628] = (0xFE8F, 0xFE90, 0xFE91, 0xFE92), // beh
        [0x0629] = (0xFE93, 0xFE94, 0, 0),        // teh marbuta
        [0x062A] = (0xFE95, 0xFE96, 0xFE97, 0xFE98), // teh
        [0x062B] = (0xFE99, 0xFE9A, 0xFE9B, 0xFE9C), // theh
        [0x062C] = (0xFE9D, 0xFE9E, 0xFE9F, 0xFEA0), // jeem
        [0x062D] = (0xFEA1, 0xFEA2, 0xFEA3, 0xFEA4), // hah
        [0x062E] = (0xFEA5, 0xFEA6, 0xFEA7, 0xFEA8), // khah
        [0x062F] = (0xFEA9, 0xFEAA, 0, 0),        // dal
        [0x0630] = (0xFEAB, 0xFEAC, 0, 0),        // thal
        [0x0631] = (0xFEAD, 0xFEAE, 0, 0),        // reh
        [0x0632] = (0xFEAF, 0xFEB0, 0, 0),        // zain
        [0x0633] = (0xFEB1, 0xFEB2, 0xFEB3, 0xFEB4), // seen
        [0x0634] = (0xFEB5, 0xFEB6, 0xFEB7, 0xFEB8), // sheen
        [0x0635] = (0xFEB9, 0xFEBA, 0xFEBB, 0xFEBC), // sad
        [0x0636] = (0xFEBD, 0xFEBE, 0xFEBF, 0xFEC0), // dad
        [0x0637] = (0xFEC1, 0xFEC2, 0xFEC3, 0xFEC4), // tah
        [0x0638] = (0xFEC5, 0xFEC6, 0xFEC7, 0xFEC8), // zah
        [0x0639] = (0xFEC9, 0xFECA, 0xFECB, 0xFECC), // ain
        [0x063A] = (0xFECD, 0xFECE, 0xFECF, 0xFED0), // ghain
        [0x0641] = (0xFED1, 0xFED2, 0xFED3, 0xFED4), // feh
        [0x0642] = (0xFED5, 0xFED6, 0xFED7, 0xFED8), // qaf
        [0x0643] = (0xFED9, 0xFEDA, 0xFEDB, 0xFEDC), // kaf
        [0x0644] = (0xFEDD, 0xFEDE, 0xFEDF, 0xFEE0), // lam
        [0x0645] = (0xFEE1, 0xFEE2, 0xFEE3, 0xFEE4), // meem
        [0x0646] = (0xFEE5, 0xFEE6, 0xFEE7, 0xFEE8), // noon
        [0x0647] = (0xFEE9, 0xFEEA, 0xFEEB, 0xFEEC), // heh
        [0x0648] = (0xFEED, 0xFEEE, 0, 0),        // waw
        [0x0649] = (0xFEEF, 0xFEF0, 0, 0),        // alef maksura
        [0x064A] = (0xFEF1, 0xFEF2, 0xFEF3, 0xFEF4), // yeh
        [0x067E] = (0xFB56, 0xFB57, 0xFB58, 0xFB59), // peh
        [0x0686] = (0xFB7A, 0xFB7B, 0xFB7C, 0xFB7D), // tcheh
        [0x0698] = (0xFB8A, 0xFB8B, 0, 0),        // jeh
        [0x06A9] = (0xFB8E, 0xFB8F, 0xFB90, 0xFB91), // keheh
        [0x06AF] = (0xFB92, 0xFB93, 0xFB94, 0xFB95), // gaf
        [0x06CC] = (0xFBFC, 0xFBFD, 0xFBFE, 0xFBFF), // farsi yeh
        // Lam-alef ligatures that a fixer already put in: they join the letter before them like alef.
        [0xFEF5] = (0xFEF5, 0xFEF6, 0, 0),        // lam with alef with madda above
        [0xFEF7] = (0xFEF7, 0xFEF8, 0, 0),        // lam with alef with hamza above
        [0xFEF9] = (0xFEF9, 0xFEFA, 0, 0),        // lam with alef with hamza below
        [0xFEFB] = (0xFEFB, 0xFEFC, 0, 0),        // lam with alef
    };

    // Lam followed by an alef form: isolated and final ligatures.
    static readonly Dictionary<int, (int Isolated, int Final)> LamAlef = new()
    {
        [0x0622] = (0xFEF5, 0xFEF6), // lam with alef with madda above
        [0x0623] = (0xFEF7, 0xFEF8), // lam with alef with hamza above
        [0x0625] = (0xFEF9, 0xFEFA), // lam with alef with hamza below
        [0x0627] = (0xFEFB, 0xFEFC), // lam with alef
    };

    const int Lam = 0x0644;
    const int Tatweel = 0x0640;

    public static bool IsArabic(int c) => c is >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>Marks and other characters that joining looks through.</summary>
    static bool IsTransparent(int c) => c is >= 0x064B and <= 0x065F or 0x0670;

    static bool JoinsForward(int c) => c == Tatweel || Forms.TryGetValue(c, out var f) && f.Initial != 0;
    static bool JoinsBackward(int c) => c == Tatweel || Forms.TryGetValue(c, out var f) && f.Final != 0;

    /// <summary>Shapes characters in logical order in place; returns the new length (ligatures merge two into one).</summary>
    public static int Shape(Span<int> text)
    {
        var length = text.Length;
        var hasArabic = false;
        foreach (var c in text)
            if (c is >= 0x0621 and <= 0x06FF) { hasArabic = true; break; }
        if (!hasArabic) return length;

        Span<int> source = length <= 512 ? stackalloc int[length] : new int[length];
        text.CopyTo(source);
        var write = 0;
        for (var i = 0; i < length; i++)
        {
            var c = source[i];
            if (!Forms.TryGetValue(c, out var forms))
            {
                text[write++] = c;
                continue;
            }
            var previous = Neighbour(source, i, -1);
            var next = Neighbour(source, i, +1);
            var joinsPrevious = previous >= 0 && JoinsForward(source[previous]) && forms.Final != 0;
            if (c == Lam && next >= 0 && LamAlef.TryGetValue(source[next], out var ligature))
            {
                text[write++] = joinsPrevious ? ligature.Final : ligature.Isolated;
                // Marks between lam and alef stay after the ligature.
                for (var k = i + 1; k < next; k++) text[write++] = source[k];
                i = next;
                continue;
            }
            var joinsNext = next >= 0 && forms.Initial != 0 && JoinsBackward(source[next]);
            text[write++] = (joinsPrevious, joinsNext) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
        }
        return write;
    }

    /// <summary>Shapes characters already in visual (left-to-right) order, as an Arabic fixer leaves them.</summary>
    public static int ShapeVisual(Span<int> text)
    {
        text.Reverse();
        var length = Shape(text);
        text[..length].Reverse();
        return length;
    }

    static int Neighbour(ReadOnlySpan<int> text, int from, int step)
    {
        for (var i = from + step; i >= 0 && i < text.Length; i += step)
            if (!IsTransparent(text[i])) return i;
        return -1;
    }
}
