/*
 * Checks how AppConst.SetConfig turns config JSON into the static record its accessors read, and
 * how getSubAppVersion looks up that record. A valid object replaces the whole record, with
 * defaults for missing keys. Text that is not a configuration leaves the old record in place, and
 * a mistyped value costs only its own key; both log an error. Most tests first load a record with
 * other values, so that kept, replaced and default values can be told apart. The record outlives a
 * test, so it is reset before and after each one.
 */
using Shell.Store;

namespace Shell.Tests.Store;

public sealed class AppConstTests : IDisposable
{
    public AppConstTests() => AppConst.ResetConfig();

    public void Dispose() => AppConst.ResetConfig();

    // json, DebugMode, UpdateMode, wrapVersion, testLocalUrl, androidLocalPro
    [Theory]
    [InlineData("{}", true, true, 0, false, "")]
    [InlineData("""{"wrapVersion":12,"resVersion":3}""", true, true, 12, false, "")]
    [InlineData("""{"DebugMode":false,"UpdateMode":false}""", false, false, 0, false, "")]
    [InlineData("""{"debugmode":false,"WrapVersion":5}""", true, true, 0, false, "")]
    [InlineData("""{"testLocalUrl":true,"androidLocalPro":"puzzle,cars","unknown":[1,{}]}""", true, true, 0, true, "puzzle,cars")]
    [InlineData("""{"androidLocalPro":"","subappName":null}""", true, true, 0, false, "")]
    public void A_valid_config_json_sets_its_keys_and_leaves_missing_ones_at_the_defaults(
        string json, bool debugMode, bool updateMode, int wrapVersion, bool testLocalUrl, string androidLocalPro)
    {
        // These values differ from the defaults, so anything carried over would show: for "{}",
        // wrapVersion must go from 99 to 0 and androidLocalPro from "old" to empty.
        AppConst.SetConfig("""{"wrapVersion":99,"DebugMode":false,"androidLocalPro":"old"}""");

        // Keys match by exact case: "debugmode" and "WrapVersion" set nothing, so DebugMode stays
        // true and wrapVersion 0. Unknown keys are passed over.
        AppConst.SetConfig(json);

        Assert.Equal(debugMode, AppConst.DebugMode);
        Assert.Equal(updateMode, AppConst.UpdateMode);
        Assert.Equal(wrapVersion, AppConst.wrapVersion);
        Assert.Equal(testLocalUrl, AppConst.config.testLocalUrl);
        Assert.Equal(androidLocalPro, AppConst.getAndroidLocalPro());
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("""{"wrapVersion":3} trailing""")]
    public void A_config_json_that_is_not_a_valid_configuration_keeps_the_previous_record(string json)
    {
        // 9 and false are not the defaults (0 and true), so a fall back to defaults would fail
        // below just as a partial update would.
        AppConst.SetConfig("""{"wrapVersion":9,"UpdateMode":false}""");
        var previous = AppConst.config;
        using var log = new LogCapture();

        AppConst.SetConfig(json);

        // Compares the reference, not the values. Inputs such as "null", "[]" and "42" are valid
        // JSON but not objects, and text after a complete object rejects it as a whole.
        Assert.Same(previous, AppConst.config);
        Assert.Equal(9, AppConst.wrapVersion);
        Assert.False(AppConst.UpdateMode);
        Assert.Contains(log.Errors, e => e.StartsWith("config.json error"));
    }

    [Theory]
    [InlineData("""{"timeOut":"10","DebugMode":false,"wrapVersion":4}""", "timeOut")]
    [InlineData("""{"wrapVersion":"5","DebugMode":false}""", "wrapVersion")]
    [InlineData("""{"wrapVersion":1.5,"DebugMode":false}""", "wrapVersion")]
    [InlineData("""{"DebugMode":"false","wrapVersion":4}""", "DebugMode")]
    [InlineData("""{"iosLocalPro":null,"DebugMode":false,"wrapVersion":4}""", "iosLocalPro")]
    public void A_mistyped_value_keeps_its_default_with_an_error_and_the_rest_of_the_file_applies(string json, string key)
    {
        // None of these may survive: a mistyped key goes to its default, not to the value it had
        // before.
        AppConst.SetConfig("""{"wrapVersion":9,"timeOut":7,"iosLocalPro":"x","subappVersion":[3]}""");
        using var log = new LogCapture();

        AppConst.SetConfig(json);

        var defaults = new AppConst.Config();
        var config = AppConst.config;
        // The expected values come from the row's own JSON, so a row names only its bad key. The
        // typed getters would throw on a bad value such as "5" or 1.5, hence the key check before
        // each one.
        var read = System.Text.Json.JsonDocument.Parse(json).RootElement;
        Assert.Equal(key == "wrapVersion" ? defaults.wrapVersion : read.GetProperty("wrapVersion").GetInt32(), config.wrapVersion);
        Assert.Equal(key == "DebugMode" ? defaults.DebugMode : read.GetProperty("DebugMode").GetBoolean(), config.DebugMode);
        // Rows either leave out timeOut, iosLocalPro and subappVersion or give them a bad value,
        // so the default is right for all three in each row.
        Assert.Equal(defaults.timeOut, config.timeOut);
        Assert.Equal(defaults.iosLocalPro, config.iosLocalPro);
        Assert.Equal(defaults.subappVersion, config.subappVersion);
        Assert.Contains(log.Errors, e => e.StartsWith("config.json error " + key + ":", StringComparison.Ordinal));
    }

    [Fact]
    public void SetConfig_replaces_values_set_through_the_accessors()
    {
        AppConst.SetConfig("""{"UpdateMode":false,"eventLevel":2}""");
        AppConst.UpdateMode = true;
        AppConst.eventLevel = 0;
        Assert.True(AppConst.config.UpdateMode);

        // The accessor wrote true into the current record; this call builds a new one, so that
        // write is lost.
        AppConst.SetConfig("""{"UpdateMode":false}""");

        Assert.False(AppConst.UpdateMode);
        Assert.Equal(0, AppConst.eventLevel);
    }

    [Theory]
    [InlineData("a", 1)]
    [InlineData("b", 2)]
    [InlineData("A", -1)]
    [InlineData("x", -1)]
    [InlineData("", -1)]
    public void getSubAppVersion_gives_the_version_of_the_first_equal_name(string name, int expected)
    {
        // "a" stands at index 0 and 2, and the lookup must give 1, not 3. Names compare by exact
        // case, so "A" gives -1.
        AppConst.SetConfig("""{"subappName":["a","b","a"],"subappVersion":[1,2,3]}""");

        Assert.Equal(expected, AppConst.getSubAppVersion(name));
    }

    [Fact]
    public void A_list_with_one_bad_entry_keeps_the_good_entries_in_their_places_and_logs_the_bad_one()
    {
        using var log = new LogCapture();
        // Names and versions are paired by index, so the bad entry must keep its slot. If "x" were
        // dropped, "b" would get 3 and "c" would have no version.
        AppConst.SetConfig("""{"subappName":["a","b","c"],"subappVersion":[1,"x",3]}""");

        Assert.Equal(1, AppConst.getSubAppVersion("a"));
        Assert.Equal(-1, AppConst.getSubAppVersion("b"));
        Assert.Equal(3, AppConst.getSubAppVersion("c"));
        Assert.Contains(log.Errors, e => e.StartsWith("config.json error subappVersion[1]:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{"subappName":["a","b"],"subappVersion":[1]}""")]
    public void getSubAppVersion_without_a_version_for_the_name_logs_and_gives_minus_one(string json)
    {
        AppConst.SetConfig(json);
        using var log = new LogCapture();

        // "{}" has no names to search. In the other row "b" is found at index 1, but the version
        // list ends at index 0. Both must give -1 instead of throwing.
        Assert.Equal(-1, AppConst.getSubAppVersion("b"));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void SetConfig_logs_the_record_on_one_line()
    {
        using var log = new LogCapture();

        AppConst.SetConfig("""
            {"wrapVersion":-4,"resVersion":2,"timeOut":15,"eventLevel":1,"testLocalUrl":true,
             "iosLocalPro":"i1","androidLocalPro":"a1,a2","subappName":["a1","a2"],"subappVersion":[3,4]}
            """);

        // The spacing between fields is uneven and matched exactly. The lists are joined by
        // commas, and subappVersion is read from the JSON but not part of the line.
        Assert.Equal(
            "wrapVersion:-4     resVersion:2     timeOut:15     eventLevel:1   testLocalUrl:True"
            + "  iosLocalPro:i1  androidLocalPro:a1,a2  subappName:a1,a2",
            Assert.Single(log.Infos));
    }
}
