/*
 * Pins the small value conversions of Util: rounding, number reading, ids, time, random ranges,
 * colour text and JSON. They are static calls checked directly, so there is no fixture, and the
 * one test that changes the thread's culture restores it itself. Many cases sit at edges where a
 * simpler conversion would differ, such as ties, very large floats and short input.
 */
using Shell.Services;

namespace Shell.Tests.Services;

public class UtilConversionTests
{
    /// <summary>
    /// The cast to float comes before the call, so rounding judges the float's value and not the
    /// double in the row. The last rows must come back unchanged: floats that large have no
    /// fraction to round, and a conversion to decimal would overflow.
    /// </summary>
    [Theory]
    [InlineData(0.125, 0.12f)]   // exact tie, goes to the even digit
    [InlineData(0.375, 0.38f)]   // exact tie, goes to the even digit
    [InlineData(1.005, 1f)]      // the float nearest 1.005 lies below it
    [InlineData(2.345, 2.35f)]   // the float nearest 2.345 lies above it
    [InlineData(-0.125, -0.12f)]
    [InlineData(3.14159, 3.14f)]
    [InlineData(8388607.5, 8388607.5f)] // just below 2^23 a float still has a fraction
    [InlineData(8e28, 8e28f)]            // past the largest decimal
    [InlineData(-3e38, -3e38f)]
    [InlineData(float.MaxValue, float.MaxValue)]
    public void Float_rounds_the_float_value_to_two_places_ties_to_even(double input, float expected) =>
        Assert.Equal(expected, Util.Float((float)input));

    /// <summary>
    /// Text gets the same two-place rounding as numbers, and exponent notation must be accepted.
    /// </summary>
    [Theory]
    [InlineData("0.125", 0.12f)]
    [InlineData("2.345", 2.35f)]
    [InlineData("7", 7f)]
    [InlineData("1e30", 1e30f)]
    public void Float_reads_numeric_text_with_a_point(string input, float expected) =>
        Assert.Equal(expected, Util.Float(input));

    [Fact]
    public void Float_reads_a_point_even_under_a_comma_culture()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        // German uses the comma as decimal sign and the point for grouping, so a culture-bound
        // parse would read "1.5" as 15. The finally block matters because the thread may go on to
        // run other tests.
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try { Assert.Equal(1.5f, Util.Float("1.5")); }
        finally { Thread.CurrentThread.CurrentCulture = previous; }
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData(12L, 12)]
    [InlineData(-3, -3)]
    public void Int_converts_numbers_and_numeric_text(object input, int expected) => Assert.Equal(expected, Util.Int(input));

    /// <summary>
    /// An int ends at 2,147,483,647 and even an unsigned one at 4,294,967,295, so any 32-bit step
    /// on the way would break this value.
    /// </summary>
    [Fact]
    public void Long_keeps_values_beyond_32_bits() => Assert.Equal(5_000_000_000L, Util.Long("5000000000"));

    /// <summary>
    /// Text without an underscore comes back whole, and an underscore at the very end leaves an
    /// empty text, not null.
    /// </summary>
    [Theory]
    [InlineData("player_12_34", "34")]
    [InlineData("abc", "abc")]
    [InlineData("trailing_", "")]
    public void Uid_takes_the_part_after_the_last_underscore(string uid, string expected) => Assert.Equal(expected, Util.Uid(uid));

    [Fact]
    public void GUID_is_36_lower_case_characters_in_8_4_4_4_12_groups()
    {
        var guid = Util.GUID();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", guid);
        Assert.NotEqual(guid, Util.GUID());
    }

    [Fact]
    public void GetTimeString_is_milliseconds_since_1970()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var value = long.Parse(Util.GetTimeString());
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Both bounds are inclusive because all three clock readings can fall within the same
        // millisecond.
        Assert.InRange(value, before, after);
    }

    [Fact]
    public void RandomInt_stays_below_max_and_Random_reaches_both_ends_of_its_range()
    {
        // The upper bound is exclusive for integers, so (3, 5) gives only 3 or 4. The float
        // version may return its upper bound, and equal bounds give that one value.
        for (var i = 0; i < 200; i++) Assert.InRange(Util.RandomInt(3, 5), 3, 4);
        for (var i = 0; i < 200; i++) Assert.InRange(Util.Random(1f, 2f), 1f, 2f);
        Assert.Equal(4f, Util.Random(4f, 4f));
    }

    /// <summary>
    /// In the second row the unreadable x counts as 0 and the fourth part is ignored, so 9 does not
    /// become the alpha.
    /// </summary>
    [Theory]
    [InlineData("1,0.5,0", 1f, 0.5f, 0f)]
    [InlineData("0.2,x,1,9", 0.2f, 0f, 1f)]
    public void FormatColor_reads_three_channels_with_opaque_alpha(string text, float r, float g, float b) =>
        Assert.Equal(new Engine.Rendering.Color(r, g, b, 1f), Util.FormatColor(text));

    /// <summary>
    /// An unreadable channel is tolerated but a missing one is not. ThrowsAny leaves the exception
    /// type open, so callers should not rely on a particular one.
    /// </summary>
    [Fact]
    public void FormatColor_with_fewer_than_three_parts_throws_to_the_caller() =>
        Assert.ThrowsAny<Exception>(() => Util.FormatColor("1,2"));

    [Fact]
    public void Json_maps_and_lists_round_trip_including_chinese_text()
    {
        var map = new Dictionary<string, string?> { ["a"] = "1", ["名字"] = "小明" };
        Assert.Equal(map, Util.JsonToDictionary(Util.DictionaryToJson(map)));
        var list = new List<string?> { "x", "中文", "" };
        Assert.Equal(list, Util.JsonToList(Util.ListToJson(list)));
    }

    /// <summary>
    /// A nested object stays a single text value, {"k":1}, which can be passed through
    /// JsonToDictionary again to reach its members.
    /// </summary>
    [Fact]
    public void JsonToDictionary_keeps_non_text_values_as_their_json_text()
    {
        var map = Util.JsonToDictionary("{\"n\":3.5,\"b\":true,\"o\":{\"k\":1}}");
        Assert.Equal("3.5", map["n"]);
        Assert.Equal("true", map["b"]);
        Assert.Equal("{\"k\":1}", map["o"]);
    }

    [Fact]
    public void JsonToJObject_gives_the_array_value() => Assert.Equal(3, Util.JsonToJObject("[1,\"a\",{}]").Count);
}
