namespace Shell.UI;

/// <summary>One vowel mark taken out of a line: the mark and its index in the line before removal.</summary>
internal sealed class TashkeelLocation(char tashkeel, int position)
{
    public char tashkeel = tashkeel;
    public int position = position;
}

/// <summary>
/// The per-line work of the Arabic fixer: marks out and back in, digits, lam-alef, and the
/// reordering into drawing order. The switches are process-wide and keep the last call's values.
/// </summary>
internal static partial class ArabicFixerTool_Qrix
{
    /// <summary>Put the removed marks back into the output.</summary>
    internal static bool showTashkeel_Qrix = true;

    /// <summary>Merge shadda with a fatha, damma or kasra on the same letter into one pair, put back in canonical order.</summary>
    internal static bool combineTashkeel_Qrix = true;

    /// <summary>Replace ASCII digits with Arabic-Indic digits.</summary>
    internal static bool useHinduNumbers_Qrix;

    /// <summary>A position whose character is dropped from the output.</summary>
    internal const char RemovedLetter = '\uFFFF';

    const char Fathatan = '\u064B';         // fathatan
    const char Dammatan = '\u064C';         // dammatan
    const char Kasratan = '\u064D';         // kasratan
    const char Fatha = '\u064E';            // fatha
    const char Damma = '\u064F';            // damma
    const char Kasra = '\u0650';            // kasra
    const char Shadda = '\u0651';           // shadda
    const char Sukun = '\u0652';            // sukun
    const char MaddahAbove = '\u0653';      // maddah above
    const char ShaddaFatha = '\uFC60';      // shadda with fatha
    const char ShaddaDamma = '\uFC61';      // shadda with damma
    const char ShaddaKasra = '\uFC62';      // shadda with kasra

    const char LamIsolated = '\uFEDD';              // lam isolated form
    const char AlefMaddaIsolated = '\uFE81';        // alef with madda above isolated form
    const char AlefHamzaAboveIsolated = '\uFE83';   // alef with hamza above isolated form
    const char AlefHamzaBelowIsolated = '\uFE87';   // alef with hamza below isolated form
    const char AlefIsolated = '\uFE8D';             // alef isolated form

    static bool IsMark(char c) => c is >= Fathatan and <= MaddahAbove or >= ShaddaFatha and <= ShaddaKasra;

    /// <summary>Fixes one line: marks out, lam-alef and digits, marks back when shown, drawing order.</summary>
    internal static string FixLine(string str)
    {
        var stripped = RemoveTashkeel(str, out var locations);
        var output = stripped.ToCharArray();
        var test = new char[output.Length];
        for (var k = 0; k < test.Length; k++) test[k] = (char)ArabicTable.Convert(output[k]);
        var carriesMark = showTashkeel_Qrix ? LettersCarryingMarks(str, output.Length) : null;

        var i = 0;
        while (i < test.Length)
        {
            if (useHinduNumbers_Qrix && output[i] is >= '0' and <= '9') output[i] = (char)('\u0660' + (output[i] - '0'));
            // A lam whose mark is shown keeps its alef as a letter: the renderer joins the two into
            // the ligature with the mark on the lam, where one ligature character would take it to the alef.
            if (i < test.Length - 1 && test[i] == LamIsolated && LamAlefLigature(test[i + 1]) is { } ligature && carriesMark?[i] != true)
            {
                // NOTE: the pair becomes one ligature so the alef is not lost; the marker keeps the
                // mark positions of the stripped line valid until the reordering drops it.
                output[i] = ligature;
                output[i + 1] = RemovedLetter;
                i += 2;
                continue;
            }
            i++;
        }

        var letters = showTashkeel_Qrix ? ReturnTashkeel(output, locations) : output;
        return ToVisualOrder(letters);
    }

    /// <summary>For each letter of the line without marks, whether a mark follows it in the line.</summary>
    static bool[] LettersCarryingMarks(string str, int letters)
    {
        var carries = new bool[letters];
        var k = -1;
        foreach (var c in str)
        {
            if (!IsMark(c)) k++;
            else if (k >= 0 && k < letters) carries[k] = true;
        }
        return carries;
    }

    /// <summary>The isolated lam-alef ligature for lam followed by this alef form, or none.</summary>
    static char? LamAlefLigature(char alef) => alef switch
    {
        AlefMaddaIsolated => '\uFEF5',        // lam with alef with madda above isolated form
        AlefHamzaAboveIsolated => '\uFEF7',   // lam with alef with hamza above isolated form
        AlefHamzaBelowIsolated => '\uFEF9',   // lam with alef with hamza below isolated form
        AlefIsolated => '\uFEFB',             // lam with alef isolated form
        _ => null,
    };

    /// <summary>
    /// The line without its marks, and the marks with their positions. When combining, a shadda and a
    /// fatha, damma or kasra on the same letter (no letter between them) become one record.
    /// </summary>
    internal static string RemoveTashkeel(string str, out List<TashkeelLocation> tashkeelLocation)
    {
        tashkeelLocation = [];
        var kept = new System.Text.StringBuilder(str.Length);
        // Marks merged into an earlier one are not put back, so later marks sit that much closer.
        var merged = 0;
        // Whether the last record sits on the letter now being read (no letter came since it).
        var lastOnThisLetter = false;
        for (var j = 0; j < str.Length; j++)
        {
            var c = str[j];
            if (!IsMark(c))
            {
                kept.Append(c);
                lastOnThisLetter = false;
                continue;
            }
            if (combineTashkeel_Qrix && lastOnThisLetter && Combined(tashkeelLocation[^1].tashkeel, c) is { } combined)
            {
                tashkeelLocation[^1].tashkeel = combined;
                merged++;
                continue;
            }
            tashkeelLocation.Add(new TashkeelLocation(c, j - merged));
            lastOnThisLetter = true;
        }
        return kept.ToString();
    }

    /// <summary>The one character for shadda met with fatha, damma or kasra (either way round), or none.</summary>
    static char? Combined(char recorded, char next) => (recorded, next) switch
    {
        (Shadda, Fatha) or (Fatha, Shadda) => ShaddaFatha,
        (Shadda, Damma) or (Damma, Shadda) => ShaddaDamma,
        (Shadda, Kasra) or (Kasra, Shadda) => ShaddaKasra,
        _ => null,
    };

    /// <summary>
    /// The marks a record puts back. The combined characters are spacing presentation forms that
    /// no shaper draws over a letter, so a combined pair comes back as its two marks in their
    /// canonical order (the vowel, then shadda, as the combined character decomposes), whichever
    /// order they were typed in.
    /// </summary>
    static ReadOnlySpan<char> MarksOf(char tashkeel) => tashkeel switch
    {
        ShaddaFatha => [Fatha, Shadda],
        ShaddaDamma => [Damma, Shadda],
        ShaddaKasra => [Kasra, Shadda],
        _ => new[] { tashkeel },
    };

    /// <summary>Puts the marks back: after each letter, every mark whose position is the next output index.</summary>
    internal static char[] ReturnTashkeel(char[] letters, List<TashkeelLocation> tashkeelLocation)
    {
        var result = new List<char>(letters.Length + 2 * tashkeelLocation.Count);
        // Positions count records, not characters: a combined pair takes one position.
        var j = 0;
        // A mark at position 0 (a line that starts with a mark) goes in before the first letter.
        PutMarks();
        foreach (var letter in letters)
        {
            result.Add(letter);
            j++;
            PutMarks();
        }
        return [.. result];

        void PutMarks()
        {
            foreach (var location in tashkeelLocation)
            {
                if (location.position != j) continue;
                result.AddRange(MarksOf(location.tashkeel));
                j++;
            }
        }
    }
}
