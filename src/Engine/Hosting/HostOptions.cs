using Engine.App;

namespace Engine.Hosting;

/// <summary>What a host sets up before the first frame.</summary>
public sealed record HostOptions
{
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Editor;
    public string? PackagePath { get; init; }
    public string? DataPath { get; init; }
    public string? CachePath { get; init; }

    /// <summary>The device's screen in pixels, as layout code sees it.</summary>
    public int ScreenWidth { get; init; } = 2340;
    public int ScreenHeight { get; init; } = 1080;

    /// <summary>The window's starting size; the screen is shown scaled to fit.</summary>
    public int WindowWidth { get; init; } = 1170;
    public int WindowHeight { get; init; } = 540;

    public string Title { get; init; } = "Kids Shell";
    public string SystemLanguage { get; init; } = "English";

    /// <summary>Applies the facts to <see cref="AppInfo"/>; reads the preferences unless the host reads them itself.</summary>
    internal void Apply(bool readPreferences = true)
    {
        AppInfo.Platform = Platform;
        if (PackagePath is not null) AppInfo.PackagePath = Path.GetFullPath(PackagePath);
        if (DataPath is not null) AppInfo.DataPath = Path.GetFullPath(DataPath);
        if (CachePath is not null) AppInfo.CachePath = Path.GetFullPath(CachePath);
        AppInfo.ScreenWidth = ScreenWidth;
        AppInfo.ScreenHeight = ScreenHeight;
        AppInfo.SystemLanguage = SystemLanguage;
        AppInfo.ResetQuit();
        Directory.CreateDirectory(AppInfo.DataPath);
        Directory.CreateDirectory(AppInfo.CachePath);
        if (readPreferences) Preferences.Reload();
    }
}
