using Engine.Core;

namespace Engine.Audio;

/// <summary>A decoded sound (WAV, OGG or MP3) that audio sources play.</summary>
public sealed class AudioClip : EngineObject
{
    // Kept until the device copy is made; dropped at once when audio is silent.
    byte[]? _pcm16;
    readonly List<IAudioVoice> _voices = [];

    AudioClip(AudioDecoder.Decoded decoded, string name)
    {
        Frequency = decoded.SampleRate;
        Channels = decoded.Channels;
        SampleFrames = decoded.Frames;
        Name = name;
        if (AudioDevice.State != AudioDeviceState.Silent) _pcm16 = decoded.Pcm16;
    }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int SampleFrames { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)((double)SampleFrames / Frequency);

    /// <summary>Decodes WAV, OGG or MP3 bytes into a clip; null when the bytes are none of these or damaged.</summary>
    public static AudioClip? FromEncoded(byte[]? bytes, string name = "AudioClip")
    {
        var decoded = AudioDecoder.Decode(bytes);
        return decoded is null ? null : new AudioClip(decoded.Value, name);
    }

    /// <summary>Reads and decodes a sound file; null when it is missing or not a sound.</summary>
    public static AudioClip? FromFile(string path)
    {
        if (!File.Exists(path)) return null;
        return FromEncoded(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Stops every source playing the clip and frees its samples; the clip is dead afterwards.</summary>
    public void Release()
    {
        if (!IsAlive) return;
        foreach (var voice in _voices.ToArray()) voice.Dispose();
        _voices.Clear();
        AudioDevice.Backend.ReleaseClip(this);
        _pcm16 = null;
        MarkDead();
    }

    /// <summary>The samples for the device copy, handed over once.</summary>
    internal byte[]? TakePcm()
    {
        var pcm = _pcm16;
        _pcm16 = null;
        return pcm;
    }

    internal void AddVoice(IAudioVoice voice) => _voices.Add(voice);
    internal void RemoveVoice(IAudioVoice voice) => _voices.Remove(voice);
}
