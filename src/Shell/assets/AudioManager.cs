using Engine.Audio;
using Engine.Core;

namespace Shell.Assets;

/// <summary>Where clips named by path come from.</summary>
public enum LoadPath
{
    /// <summary>The engine's resources.</summary>
    Resources = 0,
    /// <summary>Files, the data directory before the package directory.</summary>
    StreamingAssets = 1,
}

/// <summary>
/// Plays the app's sound on three kinds of channel: one background-music channel, music tracks
/// known by a generated identifier and by their path, and one-shot sound effects. Every track and
/// effect lives on a child object of the manager's own.
/// </summary>
public sealed partial class AudioManager : ServiceComponent<AudioManager>
{
    /// <summary>Where clips named by path are loaded from.</summary>
    public LoadPath loadPath = LoadPath.Resources;

    /// <summary>Put before a clip's path when a call asks for it.</summary>
    public string searchPath = "";

    AudioSource m_musicAS = null!;
    readonly Dictionary<string, AudioSource> m_musicAudio = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioSource> m_musicPathAudio = new(StringComparer.Ordinal);

    // Paths whose music clip is loading, each with the token of the load that will start its track.
    readonly Dictionary<string, object> m_musicLoading = new(StringComparer.Ordinal);
    readonly List<string> m_removeGuids = [];

    // The path whose clip the background channel holds (none for a clip given as such), and the
    // token of the background load that may still start its music.
    string? m_bgMusicPath;
    object? m_bgMusicLoad;

    /// <summary>The background-music channel.</summary>
    public AudioSource BgmAudioSource => m_musicAS;

    /// <summary>The global volume (0 to 1) that scales every channel.</summary>
    public float volume
    {
        get => AudioListener.Volume;
        set => AudioListener.Volume = value;
    }

    /// <summary>Volume of the background-music channel.</summary>
    public float bgMusicVolume
    {
        get => m_musicAS.Volume;
        set => m_musicAS.Volume = value;
    }

    protected override void OnServiceCreate()
    {
        SceneObject.Name = ObjectName;
        var source = GetComponent<AudioSource>();
        if (source is null)
        {
            source = AddComponent<AudioSource>();
            source.Loop = true;
            source.PlayOnCreate = false;
        }
        m_musicAS = source;
    }

    /// <summary>
    /// Plays a clip by path on the background channel; with <paramref name="isContinue"/> the music
    /// of the same path goes on without loading it again.
    /// </summary>
    public void PlayBgMusic(string resourcePath, bool isContinue = true, bool useSearchPath = false)
    {
        var path = (useSearchPath ? searchPath : "") + resourcePath;
        if (isContinue && m_bgMusicPath == path && m_musicAS.IsPlaying)
        {
            m_bgMusicLoad = null;
            return;
        }
        // Each load makes a new clip, so the path tells whether the same music plays; the latest
        // call wins, and a stop while the clip loads keeps it from starting.
        var load = new object();
        m_bgMusicLoad = load;
        LoadClip(resourcePath, useSearchPath, clip =>
        {
            if (m_bgMusicLoad != load) return;
            m_bgMusicLoad = null;
            if (!EngineObject.Alive(clip)) return;
            PlayBgClip(clip!, isContinue);
            m_bgMusicPath = path;
        }, onFailed: () =>
        {
            if (m_bgMusicLoad == load) m_bgMusicLoad = null;
        });
    }

    /// <summary>Plays a clip on the background channel; with <paramref name="isContinue"/> the same clip goes on.</summary>
    public void PlayBgMusic(AudioClip? clip, bool isContinue = true)
    {
        if (!EngineObject.Alive(clip)) return;
        m_bgMusicLoad = null;
        if (PlayBgClip(clip!, isContinue)) m_bgMusicPath = null;
    }

    /// <summary>Plays the clip from the start unless asked to go on with it playing; whether it started.</summary>
    bool PlayBgClip(AudioClip clip, bool isContinue)
    {
        if (isContinue && m_musicAS.Clip == clip && m_musicAS.IsPlaying) return false;
        m_musicAS.Clip = clip;
        m_musicAS.Play();
        return true;
    }

    /// <summary>Stops the background music, and a clip of it still loading; its clip stays set.</summary>
    public void StopBgMusic()
    {
        m_bgMusicLoad = null;
        m_musicAS.Stop();
    }

    /// <summary>Removes every music track and sound effect; stops the background music when asked.</summary>
    public void StopAll(bool stopBgMusic)
    {
        foreach (var source in m_musicAudio.Values)
        {
            if (!EngineObject.Alive(source)) continue;
            source.Stop();
            SceneObject.DestroyNow(source.SceneObject);
        }
        m_musicAudio.Clear();
        m_musicPathAudio.Clear();
        m_musicLoading.Clear();
        // Every child goes, delayed effects included.
        foreach (var child in Transform.Children.ToArray()) SceneObject.DestroyNow(child.SceneObject);
        if (stopBgMusic) StopBgMusic();
    }

    /// <summary>A child object of the manager at the world origin with a fresh audio source.</summary>
    AudioSource CreateChannel(string name, AudioClip clip, float volume, bool loop, bool keepAcrossScenes)
    {
        var holder = new SceneObject(name);
        if (keepAcrossScenes) SceneObject.KeepAcrossScenes(holder);
        holder.Transform.SetParent(Transform, keepWorldPosition: false);
        holder.Transform.Position = System.Numerics.Vector3.Zero;
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnCreate = false;
        source.Loop = loop;
        source.Volume = volume;
        source.Clip = clip;
        return source;
    }
}
