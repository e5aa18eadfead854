namespace Shell.UI;

/// <summary>The Arabic and Persian letters the fixer knows, by their general (logical) code.</summary>
public enum GeneralArabicLetters
{
    Hamza = '\u0621',                 // hamza
    AlefMaddaAbove = '\u0622',        // alef with madda above
    AlefHamzaAbove = '\u0623',        // alef with hamza above
    WawHamzaAbove = '\u0624',         // waw with hamza above
    AlefHamzaBelow = '\u0625',        // alef with hamza below
    YehHamzaAbove = '\u0626',         // yeh with hamza above
    Alef = '\u0627',                  // alef
    Beh = '\u0628',                   // beh
    TehMarbuta = '\u0629',            // teh marbuta
    Teh = '\u062A',                   // teh
    Theh = '\u062B',                  // theh
    Jeem = '\u062C',                  // jeem
    Hah = '\u062D',                   // hah
    Khah = '\u062E',                  // khah
    Dal = '\u062F',                   // dal
    Thal = '\u0630',                  // thal
    Reh = '\u0631',                   // reh
    Zain = '\u0632',                  // zain
    Seen = '\u0633',                  // seen
    Sheen = '\u0634',                 // sheen
    Sad = '\u0635',                   // sad
    Dad = '\u0636',                   // dad
    Tah = '\u0637',                   // tah
    Zah = '\u0638',                   // zah
    Ain = '\u0639',                   // ain
    Ghain = '\u063A',                 // ghain
    Feh = '\u0641',                   // feh
    Qaf = '\u0642',                   // qaf
    Kaf = '\u0643',                   // kaf
    Lam = '\u0644',                   // lam
    Meem = '\u0645',                  // meem
    Noon = '\u0646',                  // noon
    Heh = '\u0647',                   // heh
    Waw = '\u0648',                   // waw
    AlefMaksura = '\u0649',           // alef maksura
    Yeh = '\u064A',                   // yeh
    Peh = '\u067E',                   // peh (Persian)
    Tcheh = '\u0686',                 // tcheh (Persian)
    Jeh = '\u0698',                   // jeh (Persian)
    Keheh = '\u06A9',                 // keheh (Persian)
    Gaf = '\u06AF',                   // gaf (Persian)
}

/// <summary>The isolated presentation forms of the same letters, in the same order.</summary>
public enum IsolatedArabicLetters
{
    Hamza = '\uFE80',                 // hamza isolated
    AlefMaddaAbove = '\uFE81',        // alef with madda above isolated
    AlefHamzaAbove = '\uFE83',        // alef with hamza above isolated
    WawHamzaAbove = '\uFE85',         // waw with hamza above isolated
    AlefHamzaBelow = '\uFE87',        // alef with hamza below isolated
    YehHamzaAbove = '\uFE89',         // yeh with hamza above isolated
    Alef = '\uFE8D',                  // alef isolated
    Beh = '\uFE8F',                   // beh isolated
    TehMarbuta = '\uFE93',            // teh marbuta isolated
    Teh = '\uFE95',                   // teh isolated
    Theh = '\uFE99',                  // theh isolated
    Jeem = '\uFE9D',                  // jeem isolated
    Hah = '\uFEA1',                   // hah isolated
    Khah = '\uFEA5',                  // khah isolated
    Dal = '\uFEA9',                   // dal isolated
    Thal = '\uFEAB',                  // thal isolated
    Reh = '\uFEAD',                   // reh isolated
    Zain = '\uFEAF',                  // zain isolated
    Seen = '\uFEB1',                  // seen isolated
    Sheen = '\uFEB5',                 // sheen isolated
    Sad = '\uFEB9',                   // sad isolated
    Dad = '\uFEBD',                   // dad isolated
    Tah = '\uFEC1',                   // tah isolated
    Zah = '\uFEC5',                   // zah isolated
    Ain = '\uFEC9',                   // ain isolated
    Ghain = '\uFECD',                 // ghain isolated
    Feh = '\uFED1',                   // feh isolated
    Qaf = '\uFED5',                   // qaf isolated
    Kaf = '\uFED9',                   // kaf isolated
    Lam = '\uFEDD',                   // lam isolated
    Meem = '\uFEE1',                  // meem isolated
    Noon = '\uFEE5',                  // noon isolated
    Heh = '\uFEE9',                   // heh isolated
    Waw = '\uFEED',                   // waw isolated
    AlefMaksura = '\uFBFC',           // alef maksura: the Persian yeh's isolated form, as the fixer has always mapped it
    Yeh = '\uFEF1',                   // yeh isolated
    Peh = '\uFB56',                   // peh isolated
    Tcheh = '\uFB7A',                 // tcheh isolated
    Jeh = '\uFB8A',                   // jeh isolated
    Keheh = '\uFB8E',                 // keheh isolated
    Gaf = '\uFB92',                   // gaf isolated
}

/// <summary>One letter and its isolated presentation form.</summary>
public sealed record ArabicMapping(int from, int to);

/// <summary>
/// Maps each known letter to its isolated presentation form; any other character maps to itself.
/// The fixer uses it only to recognise lam and the alef forms whatever code they came in.
/// </summary>
public static class ArabicTable
{
    static readonly ArabicMapping[] Mappings = BuildMappings();
    static readonly Dictionary<int, int> ByLetter = Mappings.ToDictionary(m => m.from, m => m.to);

    /// <summary>The 41 pairs of letter and isolated form.</summary>
    public static IReadOnlyList<ArabicMapping> mapList => Mappings;

    /// <summary>The isolated form of a letter, or the character itself.</summary>
    public static int Convert(int toBeConverted) => ByLetter.TryGetValue(toBeConverted, out var to) ? to : toBeConverted;

    static ArabicMapping[] BuildMappings()
    {
        // Both enumerations list the letters under the same names.
        return [.. Enum.GetValues<GeneralArabicLetters>().Select(g => new ArabicMapping((int)g, (int)Enum.Parse<IsolatedArabicLetters>(g.ToString())))];
    }
}
