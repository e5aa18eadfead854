/*
 * Checks how Util derives its platform answers, content paths and language test from AppInfo.
 * AppInfo and Util.gIsIOS are process-wide, so the fields capture the AppInfo values before the
 * constructor replaces the paths, and Dispose puts them back.
 */
using Engine.App;
using Shell.Services;

namespace Shell.Tests.Services;

public sealed class UtilPlatformTests : IDisposable
{
    readonly RuntimePlatform _platform = AppInfo.Platform;
    readonly string _data = AppInfo.DataPath, _package = AppInfo.PackagePath, _language = AppInfo.SystemLanguage;

    public UtilPlatformTests()
    {
        AppInfo.DataPath = "/d";
        AppInfo.PackagePath = "/p";
    }

    public void Dispose()
    {
        (AppInfo.Platform, AppInfo.DataPath, AppInfo.PackagePath, AppInfo.SystemLanguage) = (_platform, _data, _package, _language);
        // This flag is not captured beforehand; it is set to true whatever it was.
        Util.gIsIOS = true;
    }

    /// <summary>
    /// The pretence counts only in the editor: the Android row sets it to true and is still
    /// Android, and the iOS row clears it and is still iOS. The editor is never mobile and reads
    /// from the package path instead of the data path.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Editor, true, true, false, false, "/p/")]
    [InlineData(RuntimePlatform.Editor, false, false, true, false, "/p/")]
    [InlineData(RuntimePlatform.Android, true, false, true, true, "/d/")]
    [InlineData(RuntimePlatform.IOS, false, true, false, true, "/d/")]
    public void Platform_tests_and_the_data_path_follow_the_platform_and_the_editor_pretence(
        RuntimePlatform platform, bool pretendIos, bool ios, bool android, bool mobile, string dataPath)
    {
        AppInfo.Platform = platform;
        Util.gIsIOS = pretendIos;
        Assert.Equal((ios, android, mobile, platform == RuntimePlatform.Editor), (Util.IsIOS(), Util.IsAndroid(), Util.IsMobile(), Util.IsEditor()));
        Assert.Equal(dataPath, Util.DataPath);
        Assert.False(Util.IsIOSCNArea());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "file:////d/")]
    [InlineData(RuntimePlatform.Editor, "file://{cwd}/Assets//p/")]
    public void GetRelativePath_names_the_content_folder_as_a_file_address(RuntimePlatform platform, string expected)
    {
        AppInfo.Platform = platform;
        Assert.Equal(expected.Replace("{cwd}", Directory.GetCurrentDirectory()), Util.GetRelativePath());
    }

    [Theory]
    [InlineData("ChineseSimplified", true)]
    [InlineData("ChineseTraditional", true)]
    [InlineData("Chinese", true)]
    [InlineData("English", false)]
    public void IsChinese_knows_the_three_chinese_languages(string language, bool expected)
    {
        AppInfo.SystemLanguage = language;
        Assert.Equal(expected, Util.IsChinese());
    }
}
