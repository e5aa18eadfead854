using Engine.App;

namespace Shell.Services;

public static partial class Util
{
    /// <summary>On a mobile platform the data directory + "/", else the package directory + "/".</summary>
    public static string DataPath => (AppInfo.IsMobile ? AppInfo.DataPath : AppInfo.PackagePath) + "/";

    /// <summary>The "file://" address of the content the app reads its files from.</summary>
    public static string GetRelativePath()
    {
        if (!IsEditor())
            return AppInfo.IsMobile ? "file:///" + DataPath : "file://" + AppInfo.PackagePath + "/";
        var current = Directory.GetCurrentDirectory().Replace('\\', '/');
        return "file://" + current + "/Assets/" + AppInfo.PackagePath + "/";
    }

    /// <summary>Where the app's shipped content lies for this platform.</summary>
    public static string AppContentPath() => AppInfo.Platform switch
    {
        RuntimePlatform.IOS => InstallLocation + "/Raw/",
        RuntimePlatform.Android => "jar:file://" + InstallLocation + "!/assets/",
        _ => InstallLocation + "/",
    };

    /// <summary>The folder the program was installed into, without a trailing separator.</summary>
    static string InstallLocation => AppContext.BaseDirectory.TrimEnd('/', '\\');
}
