/*
 * Pins the exact addresses ContentAddress builds: the root folders, the time stamp and the forms
 * made from a server's base address, separator and query suffix. Expected values are written out
 * in full, so a change of format fails a row. RootPath depends on static platform and debug
 * settings, which the tests set and Dispose puts back.
 */
using Engine.App;
using Shell.Store;
using Shell.Update;
using static Shell.Update.AppUpdateAndDownloader;

namespace Shell.Tests.Update;

public sealed class ContentAddressTests : IDisposable
{
    /// <summary>
    /// Month 3 differs from minute 4 and the hour is past noon, so the stamp shows which parts and
    /// which clock are used.
    /// </summary>
    static readonly DateTime Local = new(2026, 3, 7, 15, 4, 9);
    /// <summary>
    /// Read when the instance is created, before the test body can change the platform.
    /// </summary>
    readonly RuntimePlatform _platform = AppInfo.Platform;

    public void Dispose()
    {
        AppInfo.Platform = _platform;
        AppConst.ResetConfig();
    }

    /// <summary>
    /// The debug flag picks "test" or "production", and the editor shares the "ios" folder. Version
    /// 0 is written out like any other number.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true, 7, "android/test/7/")]
    [InlineData(RuntimePlatform.Android, false, 7, "android/production/7/")]
    [InlineData(RuntimePlatform.IOS, true, 12, "ios/test/12/")]
    [InlineData(RuntimePlatform.Editor, false, 0, "ios/production/0/")]
    public void Root_path_is_platform_build_and_version_folders(RuntimePlatform platform, bool debug, int version, string expected)
    {
        AppInfo.Platform = platform;
        AppConst.DebugMode = debug;
        Assert.Equal(expected, ContentAddress.RootPath(version));
    }

    [Fact]
    public void The_time_stamp_follows_the_pattern_year_minute_day_hour12_minute_second()
    {
        // 15:04:09 on the 7th: minute 04 stands where the month would be, the hour is on the 12-hour clock.
        Assert.Equal("20260407030409", ContentAddress.TimeStamp(Local));
    }

    /// <summary>
    /// "%2F" replaces only the separators of the path, never those of the base address, and an
    /// empty separator falls back to "/". The suffix comes straight after "?", before the "ran"
    /// parameter. Probes carry the suffix but no "ran", and packages carry neither.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string, string> Servers => new()
    {
        // url, slash, suffix → probe, file list, content file, package
        { "http://a/", "/", "", "http://a/android/test/1/mainapp.zip.txt", "http://a/android/test/1/mainapp.txt?ran=20260407030409", "http://a/android/test/1/mainapp/x.pak3d?ran=abc", "http://a/android/test/1/puzzle.zip" },
        { "http://a/", "/", "k=v", "http://a/android/test/1/mainapp.zip.txt?k=v", "http://a/android/test/1/mainapp.txt?k=v&ran=20260407030409", "http://a/android/test/1/mainapp/x.pak3d?k=v&ran=abc", "http://a/android/test/1/puzzle.zip" },
        { "http://a/", "%2F", "", "http://a/android%2Ftest%2F1%2Fmainapp.zip.txt", "http://a/android%2Ftest%2F1%2Fmainapp.txt?ran=20260407030409", "http://a/android%2Ftest%2F1%2Fmainapp%2Fx.pak3d?ran=abc", "http://a/android%2Ftest%2F1%2Fpuzzle.zip" },
        { "http://a/", "", "", "http://a/android/test/1/mainapp.zip.txt", "http://a/android/test/1/mainapp.txt?ran=20260407030409", "http://a/android/test/1/mainapp/x.pak3d?ran=abc", "http://a/android/test/1/puzzle.zip" },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public void Every_address_form_applies_the_servers_separator_to_the_path_and_its_suffix_to_the_query(
        string url, string slash, string suffix, string probe, string fileList, string contentFile, string package)
    {
        var server = new ConfigUrls(url, slash, suffix);
        const string root = "android/test/1/";
        Assert.Equal(probe, ContentAddress.Probe(server, root, "mainapp.zip.txt"));
        Assert.Equal(fileList, ContentAddress.FileList(server, root, "mainapp", Local));
        Assert.Equal(contentFile, ContentAddress.ContentFile(server, root, "mainapp/x.pak3d", "abc"));
        Assert.Equal(package, ContentAddress.Below(server, root, "puzzle.zip"));
    }

    [Fact]
    public void Encoding_collapses_double_separators_before_replacing_them()
    {
        // Collapsing first turns "a//b/c" into "a/b/c" and then into "a%2Fb%2Fc". In the reverse
        // order the result would be "a%2F%2Fb%2Fc", where no "//" is left to collapse.
        Assert.Equal("a%2Fb%2Fc", ContentAddress.Encode("a//b/c", "%2F"));
        Assert.Equal("a/b/c", ContentAddress.Encode("a//b//c", "/"));
    }
}
