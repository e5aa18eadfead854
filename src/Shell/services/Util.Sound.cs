using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Shell.Assets;

namespace Shell.Services;

// Sound effects, music and fonts from the main app's bundles, with loaded clips cached by bundle + name.
public static partial class Util
{
    const string BgmBundleUrl = "mainapp/mainapp_bgm.pak3d";
    const string FontBundleUrl = "mainapp/mainapp_font.pak3d";
    const string ChineseFontName = "chineseFont";

    /// <summary>Clips already loaded, by bundle address + clip name.</summary>
    public static readonly Dictionary<string, AudioClip> audioTab = new(StringComparer.Ordinal);

    /// <summary>The bundle of the common sound effects and music.</summary>
    public static string soundBundleUrl = "mainapp/mainapp_comm.pak3d";

    /// <summary>The cached font "chineseFont" of the font bundle.</summary>
    public static Font? chinesefont;

    /// <summary>Plays a sound effect of a bundle, from the cache when it was loaded before.</summary>
    public static void PlaySound(string bundleUrl, string soundName, float volume = 1f, float delay = 0f) =>
        WithCachedClip(bundleUrl, soundName, "音效不存在", refuseCachedMeanwhile: true,
            clip => AudioManager.Instance.PlaySoundEffect(clip, volume, delay));

    /// <summary>Plays a sound effect of the common sound bundle.</summary>
    public static void PlaySoundName(string soundName, float volume = 1f, float delay = 0f) => PlaySound(soundBundleUrl, soundName, volume, delay);

    /// <summary>Plays a clip of the common sound bundle as looping music and hands the track's identifier to <paramref name="action"/>.</summary>
    public static void PlayMusic(string soundName, Action<string?>? action, float volume = 1f, bool isLoop = true) =>
        WithCachedClip(soundBundleUrl, soundName, "音效不存在", refuseCachedMeanwhile: false, clip => action?.Invoke(AudioManager.Instance.PlayMusicAt(soundBundleUrl + soundName, clip, volume, isLoop: true, dontDestroy: false)));

    /// <summary>Plays a clip of the music bundle as background music, going on when it already plays.</summary>
    public static void PlayBGM(string name) =>
        WithCachedClip(BgmBundleUrl, name, "BGM不存在", refuseCachedMeanwhile: false, clip => AudioManager.Instance.PlayBgMusic(clip, isContinue: true));

    /// <summary>
    /// The clip from the cache or from its bundle. When two loads of one key finish, the first clip
    /// stays cached: music plays it, a sound effect (<paramref name="refuseCachedMeanwhile"/>) warns instead.
    /// </summary>
    static void WithCachedClip(string bundleUrl, string name, string missingText, bool refuseCachedMeanwhile, Action<AudioClip> play)
    {
        var key = bundleUrl + name;
        if (audioTab.TryGetValue(key, out var cached))
        {
            if (EngineObject.Alive(cached))
            {
                play(cached);
                return;
            }
            // The clip went with its bundle's disposal: load it again rather than stay silent.
            audioTab.Remove(key);
        }
        AssetBundleManager.Instance.LoadAsset(bundleUrl, bundle =>
        {
            var clip = bundle.LoadAsset<AudioClip>(name);
            if (clip is null || refuseCachedMeanwhile && audioTab.ContainsKey(key))
            {
                LogWarning(missingText + bundleUrl + "   " + name);
                return;
            }
            audioTab.TryAdd(key, clip);
            play(audioTab[key]);
        }, null);
    }

    /// <summary>The font "chineseFont" once the font bundle is loaded; until then the default font, and the bundle starts loading.</summary>
    public static Font? GetChineseFont()
    {
        if (chinesefont is not null) return chinesefont;
        var bundle = AssetBundleManager.Instance.GetAssetBundle(FontBundleUrl);
        if (bundle is null)
        {
            AssetBundleManager.Instance.LoadAsset(FontBundleUrl, null, null);
            return GetDefaultFont();
        }
        chinesefont = bundle.LoadAsset<Font>(ChineseFontName);
        return chinesefont;
    }

    /// <summary>The engine's built-in default font.</summary>
    public static Font? GetDefaultFont() => SystemFonts.Default;
}
