using Shell.Launch;
using Shell.Store;

namespace GameModule;

/// <summary>What a game's tile shows, and so what a tap on it does.</summary>
public enum TileState
{
    /// <summary>Not on the device: a tap installs it.</summary>
    NotInstalled = 0,
    /// <summary>On the device, downloaded: a tap opens it.</summary>
    Installed = 1,
    /// <summary>Shipped inside the app: a tap opens it; it cannot be removed.</summary>
    BuiltIn = 2,
    /// <summary>On the device, with a newer version on the servers: a tap brings it up to date, then opens it.</summary>
    UpdateAvailable = 3,
}

/// <summary>One game of the catalogue: its name and how to enter it.</summary>
public sealed record GameEntry(string Name, int Version)
{
    /// <summary>The game's first bundle: "NAME/NAME_main.pak3d".</summary>
    public string Bundle => SubAppEntry.MainBundle(Name);

    /// <summary>The game's first scene: the name with a capital, then "_Main" ("Shapes_Main").</summary>
    public string Scene => SubAppEntry.MainScene(Name);
}

/// <summary>The games of the configuration that the main page shows, and the state of each.</summary>
public static class GameCatalogue
{
    /// <summary>The store key of a game's installed version.</summary>
    public const string InstalledVersionKey = "install_app_";

    /// <summary>
    /// The configured sub-apps that the page has a tile picture for, in the configuration's order;
    /// sub-apps without a picture are not games a child plays.
    /// </summary>
    public static List<GameEntry> Games(Func<string, bool> hasPicture)
    {
        var games = new List<GameEntry>();
        foreach (var name in AppConst.getAllSubAppName() ?? [])
        {
            if (name.Length == 0 || !hasPicture(name) || games.Exists(g => g.Name == name)) continue;
            games.Add(new GameEntry(name, Math.Max(1, AppConst.getSubAppVersion(name))));
        }
        return games;
    }

    /// <summary>True when the game ships inside the app on this platform.</summary>
    public static bool IsBuiltIn(string name, string builtInList) =>
        builtInList.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Contains(name);

    /// <summary>
    /// The tile's state: installed or not by the device's files; an installed game whose stored version
    /// is older than the configured one has an update; a stored version that is missing (-1) is not older.
    /// </summary>
    public static TileState StateOf(bool installed, bool builtIn, int storedVersion, int configuredVersion)
    {
        if (!installed) return TileState.NotInstalled;
        if (storedVersion >= 0 && storedVersion < configuredVersion) return TileState.UpdateAvailable;
        return builtIn ? TileState.BuiltIn : TileState.Installed;
    }
}
