using System.Globalization;
using Engine.App;

namespace SQLiteExtension;

// Typed values travel as text in the "en-US" number format, whatever the device's language.
public sealed partial class SQLite
{
    static readonly CultureInfo Numbers = CultureInfo.GetCultureInfo("en-US");

    delegate bool Parser<T>(string text, out T value);

    /// <summary>Stores an int as decimal text.</summary>
    public void SetValue(string tableName, string key, int value) => SetValue(tableName, key, value.ToString(Numbers));

    /// <summary>Stores a bool as "1" or "0".</summary>
    public void SetValue(string tableName, string key, bool value) => SetValue(tableName, key, BoolText(value));

    /// <summary>Stores a float as decimal text with a point.</summary>
    public void SetValue(string tableName, string key, float value) => SetValue(tableName, key, value.ToString(Numbers));

    /// <summary>Stores a double as decimal text with a point.</summary>
    public void SetValue(string tableName, string key, double value) => SetValue(tableName, key, value.ToString(Numbers));

    /// <summary>Stores an int64 as decimal text.</summary>
    public void SetValue(string tableName, string key, long value) => SetValue(tableName, key, value.ToString(Numbers));

    /// <summary>The stored int, or the default when the key is missing or its text is not an int.</summary>
    public int GetValue(string tableName, string key, int defaultValue) =>
        GetNumber(tableName, key, defaultValue, defaultValue.ToString(Numbers), ParseInt);

    /// <summary>The stored float, or the default when the key is missing or its text is not a number.</summary>
    public float GetValue(string tableName, string key, float defaultValue) =>
        GetNumber(tableName, key, defaultValue, defaultValue.ToString(Numbers), ParseFloat);

    /// <summary>The stored int64, or the default when the key is missing or its text is not an integer.</summary>
    public long GetValue(string tableName, string key, long defaultValue) =>
        GetNumber(tableName, key, defaultValue, defaultValue.ToString(Numbers), ParseLong);

    /// <summary>The stored double, or the default when the key is missing or its text is not a number.</summary>
    public double GetValue(string tableName, string key, double defaultValue) =>
        GetNumber(tableName, key, defaultValue, defaultValue.ToString(Numbers), ParseDouble);

    /// <summary>True only when the stored text is exactly "1"; the default when the key is missing.</summary>
    public bool GetValue(string tableName, string key, bool defaultValue) =>
        GetValue(tableName, key, BoolText(defaultValue)) == "1";

    static string BoolText(bool value) => value ? "1" : "0";

    /// <summary>
    /// A damaged or foreign text must not throw into the launch: it is logged and the default returned.
    /// </summary>
    T GetNumber<T>(string tableName, string key, T defaultValue, string defaultText, Parser<T> parse)
    {
        var text = GetValue(tableName, key, defaultText);
        if (text is not null && parse(text, out var value)) return value;
        Log.Error(LogPrefix + tableName + "   Key:" + key + "   not a " + typeof(T).Name + ": " + (text ?? "null"));
        return defaultValue;
    }

    static bool ParseInt(string text, out int value) => int.TryParse(text, NumberStyles.Integer, Numbers, out value);

    static bool ParseLong(string text, out long value) => long.TryParse(text, NumberStyles.Integer, Numbers, out value);

    // No thousands separators: "1,5" written under another language must not read as 15.
    static bool ParseFloat(string text, out float value) => float.TryParse(text, NumberStyles.Float, Numbers, out value);

    static bool ParseDouble(string text, out double value) => double.TryParse(text, NumberStyles.Float, Numbers, out value);
}
