using System.Globalization;

namespace Platform.Host;

/// <summary>
/// The gate's question: a number of two or three digits, read out digit by digit in words of the
/// system language ("seven, four, one"), to be typed on the keypad. Reading words is a grown-up's
/// skill; a blind try hits it at most once in a hundred.
/// </summary>
internal readonly record struct GateNumber(int Value)
{
    /// <summary>The digits to type, as text ("741").</summary>
    public string Digits => Value.ToString(CultureInfo.InvariantCulture);

    public static GateNumber Draw(Random random) => new(random.Next(10, 1000));

    /// <summary>The digits as words of <paramref name="systemLanguage"/>, English where no words are known.</summary>
    public string Words(string systemLanguage) => NumberWords.Spell(Digits, systemLanguage);
}

/// <summary>The words of the ten digits in the languages the app speaks, with the separator each writes between them.</summary>
internal static class NumberWords
{
    sealed record Language(string[] Digits, string Separator);

    static readonly Language English = new(["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"], ", ");
    static readonly Language Chinese = new(["零", "一", "二", "三", "四", "五", "六", "七", "八", "九"], "、");
    static readonly Language Arabic = new(["صفر", "واحد", "اثنان", "ثلاثة", "أربعة", "خمسة", "ستة", "سبعة", "ثمانية", "تسعة"], "، ");

    static readonly Dictionary<string, Language> ByLanguage = new(StringComparer.OrdinalIgnoreCase)
    {
        ["English"] = English,
        ["Chinese"] = Chinese,
        ["ChineseSimplified"] = Chinese,
        ["ChineseTraditional"] = Chinese,
        ["Arabic"] = Arabic,
        ["French"] = new(["zéro", "un", "deux", "trois", "quatre", "cinq", "six", "sept", "huit", "neuf"], ", "),
        ["German"] = new(["null", "eins", "zwei", "drei", "vier", "fünf", "sechs", "sieben", "acht", "neun"], ", "),
        ["Spanish"] = new(["cero", "uno", "dos", "tres", "cuatro", "cinco", "seis", "siete", "ocho", "nueve"], ", "),
        ["Portuguese"] = new(["zero", "um", "dois", "três", "quatro", "cinco", "seis", "sete", "oito", "nove"], ", "),
        ["Russian"] = new(["ноль", "один", "два", "три", "четыре", "пять", "шесть", "семь", "восемь", "девять"], ", "),
    };

    /// <summary>Whether the language has words of its own (others are read in English).</summary>
    public static bool Knows(string systemLanguage) => ByLanguage.ContainsKey(systemLanguage);

    public static string Spell(string digits, string systemLanguage)
    {
        var language = ByLanguage.GetValueOrDefault(systemLanguage, English);
        return string.Join(language.Separator, digits.Select(d => language.Digits[d - '0']));
    }
}
