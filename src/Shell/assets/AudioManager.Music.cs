using Engine.App;
using Engine.Audio;
using Engine.Core;

namespace Shell.Assets;

public sealed partial class AudioManager
{
    /// <summary>
    /// Starts or resumes a music track by path and returns its identifier; none when the clip is
    /// loaded by web request (the track starts when it arrives and is found by its path).
    /// </summary>
    public string? PlayMusic(string resourcePath, float volume = 1f, bool isLoop = true, bool dontDestroy = false, bool useSearchPath = false)
    {
        if (string.IsNullOrEmpty(resourcePath))
        {
            Log.Warning("PlayMusic got Null or empty resourcePath");
            return null;
        }
        if (ResumeTrackOf(resourcePath, isLoop) is { } playing) return playing;
        // The clip of this path is on its way: that load starts the one track of the path.
        if (m_musicLoading.ContainsKey(resourcePath)) return null;
        var load = new object();
        m_musicLoading[resourcePath] = load;
        string? identifier = null;
        LoadClip(resourcePath, useSearchPath, clip =>
        {
            // Stopped (or all stopped) while loading: the track is not started.
            if (!m_musicLoading.TryGetValue(resourcePath, out var current) || current != load) return;
            m_musicLoading.Remove(resourcePath);
            identifier = PlayMusicAt(resourcePath, clip, volume, isLoop, dontDestroy);
        }, onFailed: () =>
        {
            if (m_musicLoading.TryGetValue(resourcePath, out var current) && current == load) m_musicLoading.Remove(resourcePath);
        });
        return identifier;
    }

    /// <summary>
    /// The one music track of <paramref name="path"/> with a clip the caller loaded: the live track of
    /// that path goes on (or plays again), else a new track starts and is recorded under the path.
    /// </summary>
    public string? PlayMusicAt(string path, AudioClip? clip, float volume = 1f, bool isLoop = true, bool dontDestroy = false)
    {
        if (ResumeTrackOf(path, isLoop) is { } playing) return playing;
        var identifier = PlayMusic(clip, volume, isLoop, dontDestroy);
        if (identifier is not null) m_musicPathAudio[path] = m_musicAudio[identifier];
        return identifier;
    }

    // The live track of a path, played again when the game code stopped it; none when there is none.
    string? ResumeTrackOf(string path, bool isLoop)
    {
        if (!m_musicPathAudio.TryGetValue(path, out var existing) || !EngineObject.Alive(existing)) return null;
        if (!existing.IsPlaying)
        {
            existing.Loop = isLoop;
            existing.Play();
        }
        return IdentifierOf(existing);
    }

    /// <summary>Starts a new music track with a clip and returns its identifier; none for no clip.</summary>
    public string? PlayMusic(AudioClip? clip, float volume = 1f, bool isLoop = true, bool dontDestroy = false)
    {
        if (!EngineObject.Alive(clip)) return null;
        var identifier = Guid.NewGuid().ToString("D");
        var source = CreateChannel("Music_" + identifier, clip!, volume, isLoop, dontDestroy);
        source.Play();
        m_musicAudio[identifier] = source;
        return identifier;
    }

    /// <summary>Stops and removes the track of an identifier.</summary>
    public void StopMusicByGUID(string guid)
    {
        if (!m_musicAudio.TryGetValue(guid, out var source)) return;
        EndTrack(source, m_musicPathAudio);
        m_musicAudio.Remove(guid);
    }

    /// <summary>Stops and removes the track started by a path.</summary>
    public void StopMusicByPath(string path)
    {
        m_musicLoading.Remove(path);
        if (!m_musicPathAudio.TryGetValue(path, out var source)) return;
        EndTrack(source, m_musicAudio);
        m_musicPathAudio.Remove(path);
    }

    /// <summary>The audio source of the track of an identifier, or none.</summary>
    public AudioSource? GetMusicByGUID(string guid) => Live(m_musicAudio, guid);

    /// <summary>The audio source of the track started by a path, or none.</summary>
    public AudioSource? GetMusicByPath(string path) => Live(m_musicPathAudio, path);

    /// <summary>The track reaper: a track that ended, or whose object went, leaves both maps.</summary>
    protected override void OnFixedStep()
    {
        if (m_musicAudio.Count == 0) return;
        m_removeGuids.Clear();
        foreach (var (guid, source) in m_musicAudio)
            if (!EngineObject.Alive(source) || !source.Loop && !source.IsPlaying) m_removeGuids.Add(guid);
        foreach (var guid in m_removeGuids) StopMusicByGUID(guid);
    }

    string? IdentifierOf(AudioSource source)
    {
        foreach (var (guid, candidate) in m_musicAudio)
            if (candidate == source) return guid;
        return null;
    }

    // A live track stops, leaves the map of its other key and loses its object.
    static void EndTrack(AudioSource source, Dictionary<string, AudioSource> otherMap)
    {
        if (!EngineObject.Alive(source)) return;
        source.Stop();
        RemoveWhere(otherMap, source);
        SceneObject.DestroyNow(source.SceneObject);
    }

    static void RemoveWhere(Dictionary<string, AudioSource> map, AudioSource source)
    {
        foreach (var (key, candidate) in map)
        {
            if (candidate != source) continue;
            map.Remove(key);
            return;
        }
    }

    static AudioSource? Live(Dictionary<string, AudioSource> map, string key) =>
        map.TryGetValue(key, out var source) && EngineObject.Alive(source) ? source : null;
}
