using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A sound (WAV, OGG or MP3) that audio sources play. Short sounds are decoded whole; long OGG and
/// MP3 tracks are streamed: decoded a block at a time from their file (or their encoded bytes) while
/// they play, so a three-minute song costs its encoded size, not tens of megabytes of samples.
/// </summary>
public sealed class AudioClip : EngineObject
{
    // Kept until the device copy is made; dropped at once when audio is silent.
    byte[]? _pcm16;
    // Streamed clips: the kind (".ogg", ".mp3") and how to open a fresh stream of the encoded sound.
    readonly string? _streamKind;
    readonly Func<Stream>? _openStream;
    readonly List<IAudioVoice> _voices = [];

    AudioClip(AudioDecoder.Decoded decoded, string name)
    {
        Frequency = decoded.SampleRate;
        Channels = decoded.Channels;
        SampleFrames = decoded.Frames;
        Name = name;
        if (AudioDevice.State != AudioDeviceState.Silent) _pcm16 = decoded.Pcm16;
    }

    AudioClip(string kind, Func<Stream> openStream, AudioStreamDecoder probe, string name)
    {
        _streamKind = kind;
        _openStream = openStream;
        Frequency = probe.SampleRate;
        Channels = probe.Channels;
        SampleFrames = checked((int)probe.TotalFrames);
        Name = name;
    }

    /// <summary>OGG and MP3 sounds at least this long (seconds) are streamed while they play instead of decoded whole.</summary>
    public static float StreamAboveSeconds { get; set; } = 10f;

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int SampleFrames { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)((double)SampleFrames / Frequency);

    /// <summary>Whether the clip is decoded while it plays rather than held as samples.</summary>
    public bool IsStreamed => _openStream is not null;

    /// <summary>Decodes WAV, OGG or MP3 bytes into a clip; null when the bytes are none of these or damaged. Long OGG and MP3 stream from the bytes.</summary>
    public static AudioClip? FromEncoded(byte[]? bytes, string name = "AudioClip")
    {
        var kind = AudioDecoder.Sniff(bytes);
        if (kind is null) return null;
        if (TryStreamed(kind, () => new MemoryStream(bytes!, writable: false), name) is { } streamed) return streamed;
        var decoded = AudioDecoder.Decode(bytes);
        return decoded is null ? null : new AudioClip(decoded.Value, name);
    }

    /// <summary>Reads a sound file; null when it is missing or not a sound. Long OGG and MP3 stream from the file while they play.</summary>
    public static AudioClip? FromFile(string path)
    {
        if (!File.Exists(path)) return null;
        var name = Path.GetFileNameWithoutExtension(path);
        var head = new byte[12];
        using (var file = File.OpenRead(path)) file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (AudioDecoder.Sniff(head) is { } kind && TryStreamed(kind, () => File.OpenRead(path), name) is { } streamed) return streamed;
        return FromEncoded(File.ReadAllBytes(path), name);
    }

    /// <summary>A streamed clip when the kind streams and the sound is long enough; otherwise null (decode it whole).</summary>
    static AudioClip? TryStreamed(string kind, Func<Stream> open, string name)
    {
        if (kind is not (".ogg" or ".mp3")) return null;
        using var probe = AudioStreamDecoder.Open(kind, open());
        if (probe is null || (double)probe.TotalFrames / probe.SampleRate < StreamAboveSeconds) return null;
        return new AudioClip(kind, open, probe, name);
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

    /// <summary>A decoder over a fresh stream of a streamed clip; null for a clip held whole or a source gone bad.</summary>
    internal AudioStreamDecoder? OpenDecoder()
    {
        if (_openStream is null || _streamKind is null) return null;
        try
        {
            return AudioStreamDecoder.Open(_streamKind, _openStream());
        }
        catch (IOException)
        {
            return null;
        }
    }

    internal void AddVoice(IAudioVoice voice) => _voices.Add(voice);
    internal void RemoveVoice(IAudioVoice voice) => _voices.Remove(voice);
}
