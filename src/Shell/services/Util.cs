using Engine.App;

namespace Shell.Services;

/// <summary>
/// Small static services for the shell and the game-code module. Split by concern into partial
/// files: settings, platform, paths, files, textures, sound, scene tree, conversions, events.
/// Main thread only.
/// </summary>
public static partial class Util
{
    /// <summary>Writes an information line to the engine's log.</summary>
    public static void Log(string s) => Engine.App.Log.Info(s);

    /// <summary>Writes a warning line to the engine's log.</summary>
    public static void LogWarning(string s) => Engine.App.Log.Warning(s);

    /// <summary>Writes an error line to the engine's log.</summary>
    public static void LogError(string s) => Engine.App.Log.Error(s);
}
