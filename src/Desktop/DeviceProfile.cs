/*
 * Describes the simulated device as two independent sizes, the screen and the window. Parse picks
 * a base profile by name, rotates it for portrait, then applies a window size if one follows the
 * "@".
 */
namespace Desktop;

/// <summary>A device the window plays: the screen the app sees and the window that shows it.</summary>
public sealed record DeviceProfile(string Name, int ScreenWidth, int ScreenHeight, int WindowWidth, int WindowHeight, bool IsTablet)
{
    /// <summary>
    /// The default window is half the screen on each side: 2340x1080 shows in 1170x540.
    /// </summary>
    public static readonly DeviceProfile Phone = new("phone", 2340, 1080, 1170, 540, IsTablet: false);
    public static readonly DeviceProfile Tablet = new("tablet", 2048, 1536, 1024, 768, IsTablet: true);

    /// <summary>
    /// Parses "phone", "tablet", "phone-portrait", "tablet-portrait", optionally followed by
    /// "@WIDTHxHEIGHT" for the window size.
    /// </summary>
    public static DeviceProfile Parse(string text)
    {
        // The limit of two leaves a second "@" inside the size, where the number parsing rejects
        // it.
        var parts = text.Split('@', 2);
        var name = parts[0].Trim().ToLowerInvariant();
        var profile = name switch
        {
            "phone" => Phone,
            "tablet" => Tablet,
            "phone-portrait" => Phone.Rotated(),
            "tablet-portrait" => Tablet.Rotated(),
            _ => throw new FormatException($"unknown device '{parts[0]}' (phone, tablet, phone-portrait, tablet-portrait)"),
        };
        if (parts.Length == 2) profile = profile.WithWindow(parts[1]);
        return profile;
    }

    /// <summary>
    /// The right-hand sides read the unrotated profile, so the swap needs no temporaries: 2340x1080
    /// becomes 1080x2340.
    /// </summary>
    DeviceProfile Rotated() => this with
    {
        Name = Name + "-portrait",
        ScreenWidth = ScreenHeight,
        ScreenHeight = ScreenWidth,
        WindowWidth = WindowHeight,
        WindowHeight = WindowWidth,
    };

    /// <summary>
    /// Changes the window alone, even if its proportions then differ from the screen's.
    /// </summary>
    DeviceProfile WithWindow(string size)
    {
        var wh = size.ToLowerInvariant().Split('x');
        // Both sides must lie within 64 to 16384 inclusive.
        if (wh.Length != 2 || !int.TryParse(wh[0], out var w) || !int.TryParse(wh[1], out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
            throw new FormatException($"bad window size '{size}' (expected WIDTHxHEIGHT, e.g. 1280x720)");
        return this with { WindowWidth = w, WindowHeight = h };
    }
}
