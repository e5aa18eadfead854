namespace Platform.Host;

/// <summary>What the desktop host activity answers with: the device profile, the opener, the update check.</summary>
public sealed record DesktopHostOptions
{
    /// <summary>Whether the device profile is a tablet.</summary>
    public bool IsTablet { get; init; }

    /// <summary>Whether the app may post notifications.</summary>
    public bool NotificationsEnabled { get; init; } = true;

    /// <summary>Where the content server publishes the newest app version; empty means never an upgrade.</summary>
    public string VersionCheckUrl { get; init; } = "";

    /// <summary>The desktop's opener for store and web addresses; null when there is none.</summary>
    public Action<string>? OpenAddress { get; init; }
}
