using System.Collections;
using Engine.App;
using Engine.Audio;
using Engine.Core;
using Engine.Tasks;

namespace Shell.Assets;

public sealed partial class AudioManager
{
    /// <summary>Loads a clip by path and plays it once, after <paramref name="delay"/> seconds.</summary>
    public void PlaySoundEffect(string resourcePath, float volume = 1f, float delay = 0f, bool useSearchPath = false) =>
        LoadClip(resourcePath, useSearchPath, clip =>
        {
            if (clip is null)
            {
                Log.Warning("Sound not found: " + resourcePath);
                return;
            }
            clip.Name = resourcePath;
            PlaySoundEffect(clip, volume, delay);
        });

    /// <summary>Plays a clip once, after <paramref name="delay"/> seconds; its object goes when the clip has played.</summary>
    public void PlaySoundEffect(AudioClip? clip, float volume = 1f, float delay = 0f)
    {
        if (!EngineObject.Alive(clip)) return;
        var source = CreateChannel(clip!.Name, clip, volume, loop: false, keepAcrossScenes: false);
        if (delay <= 0f)
        {
            source.Play();
            SceneObject.Destroy(source.SceneObject, clip.Length);
            return;
        }
        StartTask(DelayPlayAudio(source, delay, clip.Length));
    }

    IEnumerator DelayPlayAudio(AudioSource audioSource, float delay, float clipLength)
    {
        yield return new WaitSeconds(delay);
        if (!EngineObject.Alive(audioSource)) yield break;
        audioSource.Play();
        yield return new WaitSeconds(clipLength);
        if (EngineObject.Alive(audioSource)) SceneObject.Destroy(audioSource.SceneObject);
    }

    /// <summary>Stops the first playing sound effect whose object name contains the path.</summary>
    public void StopSoundEffect(string resourcePath)
    {
        var sources = new List<AudioSource>();
        SceneObject.GetComponentsInChildren(sources);
        foreach (var source in sources)
        {
            if (source.SceneObject == SceneObject || source.Loop || !source.SceneObject.Name.Contains(resourcePath, StringComparison.Ordinal)) continue;
            SceneObject.DestroyNow(source.SceneObject);
            return;
        }
    }
}
