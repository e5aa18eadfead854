using Shell.Assets;
using SQLiteExtension;

namespace Shell.Services;

public static partial class Util
{
    const string StoreTable = "mainapp";
    const string AudioToggleKey = "audioToggle";

    /// <summary>The stored sound switch; on when never set.</summary>
    public static bool gGetAudioIsOn() => SQLite.Instance.GetValue(StoreTable, AudioToggleKey, true);

    /// <summary>Stores the sound switch and sets the effect and background-music volumes to 1 or 0.</summary>
    public static void gSetAudio(bool isOn)
    {
        SQLite.Instance.SetValue(StoreTable, AudioToggleKey, isOn);
        var level = isOn ? 1f : 0f;
        AudioManager.Instance.volume = level;
        AudioManager.Instance.bgMusicVolume = level;
    }
}
