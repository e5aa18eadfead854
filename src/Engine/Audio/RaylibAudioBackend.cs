/*
 * Turns clips into voices on raylib's device. CreateVoice gives a streamed clip its own
 * StreamVoice; a clip held whole gets one Sound, made on first use and cached, and a DeviceVoice
 * over an alias of it. Both kinds register with the clip, so AudioClip.Release can dispose them
 * before ReleaseClip unloads the Sound whose samples the aliases share.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>Plays through raylib's audio device: one sound per clip, one alias of it per playing source.</summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Keyed by reference, without keeping the clip alive.
    /// </summary>
    readonly ConditionalWeakTable<AudioClip, SoundHolder> _sounds = new();

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        if (clip.IsStreamed)
        {
            var streamed = new StreamVoice(clip);
            clip.AddVoice(streamed);
            return streamed;
        }
        var sound = SoundOf(clip);
        var voice = new DeviceVoice(clip, sound is { } s ? Raylib.LoadSoundAlias(s) : null);
        clip.AddVoice(voice);
        return voice;
    }

    public IAudioStream CreateStream(int sampleRate, int channels) => new DeviceAudioStream(sampleRate, channels);

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void ReleaseClip(AudioClip clip)
    {
        // Streamed clips and clips that never played have no entry.
        if (!_sounds.TryGetValue(clip, out var holder)) return;
        _sounds.Remove(clip);
        if (holder.Sound is { } sound) Raylib.UnloadSound(sound);
    }

    Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var known)) return known.Sound;
        // A null Sound is cached too: TakePcm hands the samples over once, so a second attempt
        // would find none.
        var holder = new SoundHolder { Sound = MakeSound(clip) };
        _sounds.Add(clip, holder);
        return holder.Sound;
    }

    static Sound? MakeSound(AudioClip clip)
    {
        var pcm = clip.TakePcm();
        if (pcm is null) return null;
        fixed (byte* data = pcm)
        {
            // SampleCount is in frames: one second of 44.1 kHz stereo gives 44100, not 88200, over
            // 176400 bytes.
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleFrames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // raylib copies the samples into its own buffer here.
            var sound = Raylib.LoadSoundFromWave(wave);
            return Raylib.IsSoundValid(sound) ? sound : null;
        }
    }

    sealed class SoundHolder
    {
        public Sound? Sound;
    }

    /// <summary>
    /// With a null alias the voice is mute, while AudioSystem still runs the source's clock.
    /// </summary>
    sealed class DeviceVoice(AudioClip clip, Sound? alias) : IAudioVoice
    {
        bool _disposed;

        public void Play()
        {
            if (!_disposed && alias is { } s) Raylib.PlaySound(s);
        }

        public void Stop()
        {
            if (!_disposed && alias is { } s) Raylib.StopSound(s);
        }

        public void SetVolume(float volume)
        {
            if (!_disposed && alias is { } s) Raylib.SetSoundVolume(s, volume);
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            // This changes the clip's voice list, so AudioClip.Release loops over a copy.
            clip.RemoveVoice(this);
            if (alias is { } s)
            {
                Raylib.StopSound(s);
                Raylib.UnloadSoundAlias(s);
            }
        }
    }
}
