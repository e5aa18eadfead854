namespace Engine.App;

/// <summary>The platform the app behaves as; decides which platform answers apply.</summary>
public enum RuntimePlatform
{
    Editor = 0,
    Android = 1,
    IOS = 2,
}

public enum NetworkReachability
{
    NotReachable = 0,
    ViaCarrierData = 1,
    ViaLocalAreaNetwork = 2,
}

/// <summary>Facts about the running app, set by the host before the first frame.</summary>
public static class AppInfo
{
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Editor;

    /// <summary>The read-only content that ships with the app: a folder, or an app archive.</summary>
    public static string PackagePath { get; set; } = Path.Combine(AppContext.BaseDirectory, "package");

    /// <summary>The writable, persistent directory.</summary>
    public static string DataPath { get; set; } = DefaultDirectory("data");

    /// <summary>The temporary directory.</summary>
    public static string CachePath { get; set; } = DefaultDirectory("cache");

    /// <summary>The system language by its English name ("English", "Chinese", "Arabic", ...).</summary>
    public static string SystemLanguage { get; set; } = "English";

    public static NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalAreaNetwork;

    /// <summary>The screen size in device pixels that layout code sees.</summary>
    public static int ScreenWidth { get; set; } = 2340;
    public static int ScreenHeight { get; set; } = 1080;

    public static string Identifier { get; set; } = "com.studio.kidsshell";
    public static string Version { get; set; } = "1.0.0";

    public static bool IsMobile => Platform is RuntimePlatform.Android or RuntimePlatform.IOS;

    /// <summary>Set once quitting was asked for; the host ends the loop after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised when quitting is asked for.</summary>
    public static event Action? Quitting;

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Forgets a quit request; a new host starts fresh.</summary>
    internal static void ResetQuit() => QuitRequested = false;

    static string DefaultDirectory(string leaf)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, "kidsshell", leaf);
    }

    /// <summary>How long ago this process started (start-up figures in the log).</summary>
    public static TimeSpan SinceProcessStart => DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
}
