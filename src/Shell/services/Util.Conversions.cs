using System.Globalization;
using Engine.Rendering;

namespace Shell.Services;

public static partial class Util
{
    static readonly CultureInfo Numbers = CultureInfo.GetCultureInfo("en-US");

    // Random() covers both ends: 2^24 + 1 evenly spaced steps from min to max.
    const int RandomSteps = 1 << 24;

    /// <summary>A number or numeric text as a 32-bit integer.</summary>
    public static int Int(object o) => Convert.ToInt32(o, Numbers);

    /// <summary>A number or numeric text as a 64-bit integer.</summary>
    public static long Long(object o) => Convert.ToInt64(o, Numbers);

    /// <summary>A number or numeric text as a 32-bit float rounded to 2 decimal places, ties to even.</summary>
    public static float Float(object o)
    {
        var single = Convert.ToSingle(o, Numbers);
        // From 2^23 up a float has no fraction to round, and past about 7.9e28 no decimal holds it.
        if (!float.IsFinite(single) || Math.Abs(single) >= 8_388_608f) return single;
        // NOTE: rounds the float's own binary value: 1.005f lies below 1.005 and gives 1.
        // A decimal of the widened value keeps enough digits for every float's side of a tie.
        return (float)Math.Round((decimal)(double)single, 2, MidpointRounding.ToEven);
    }

    /// <summary>An integer from <paramref name="min"/> up to but excluding <paramref name="max"/>.</summary>
    public static int RandomInt(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Random(float min, float max) =>
        min + (max - min) * (System.Random.Shared.Next(0, RandomSteps + 1) / (float)RandomSteps);

    /// <summary>The part of <paramref name="uid"/> after its last "_", or all of it.</summary>
    public static string Uid(string uid)
    {
        var last = uid.LastIndexOf('_');
        return last < 0 ? uid : uid[(last + 1)..];
    }

    /// <summary>A new random identifier: 36 characters, lower-case hexadecimal in 8-4-4-4-12 groups.</summary>
    public static string GUID() => Guid.NewGuid().ToString("D");

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC as decimal text.</summary>
    public static string GetTimeString() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(Numbers);

    /// <summary>"r,g,b" as an opaque colour; a part that is not a number gives 0. Fewer than three parts throw.</summary>
    public static Color FormatColor(string str)
    {
        var parts = str.Split(',');
        if (parts.Length < 3) throw new FormatException("FormatColor needs three parts: " + str);
        return new Color(Channel(parts[0]), Channel(parts[1]), Channel(parts[2]), 1f);
    }

    static float Channel(string part) => float.TryParse(part, NumberStyles.Float, Numbers, out var value) ? value : 0f;
}
