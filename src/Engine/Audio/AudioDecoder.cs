using Raylib_cs;

namespace Engine.Audio;

/// <summary>WAV, OGG and MP3 decoding to 16-bit PCM on the CPU, through raylib's wave functions (no device needed).</summary>
internal static unsafe class AudioDecoder
{
    public readonly record struct Decoded(int SampleRate, int Channels, int Frames, byte[] Pcm16);

    static AudioDecoder() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>Decodes WAV, OGG or MP3; null for anything else or damaged data.</summary>
    public static Decoded? Decode(byte[]? bytes)
    {
        var kind = Sniff(bytes);
        if (kind is null) return null;
        var wave = Raylib.LoadWaveFromMemory(kind, bytes!);
        if (wave.Data == null || wave.SampleCount == 0 || wave.SampleRate == 0 || wave.Channels == 0)
        {
            if (wave.Data != null) Raylib.UnloadWave(wave);
            return null;
        }
        // NOTE: Raylib-cs calls the frame count "SampleCount": frames, one sample per channel each.
        try
        {
            if (wave.SampleSize != 16) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            var pcm = new byte[checked((int)(wave.SampleCount * wave.Channels * 2))];
            new ReadOnlySpan<byte>(wave.Data, pcm.Length).CopyTo(pcm);
            return new Decoded((int)wave.SampleRate, (int)wave.Channels, (int)wave.SampleCount, pcm);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    /// <summary>The file kind raylib needs, from the first bytes: ".wav", ".ogg", ".mp3" or null.</summary>
    internal static string? Sniff(byte[]? b)
    {
        if (b is null || b.Length < 12) return null;
        if (b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F' && b[8] == 'W' && b[9] == 'A' && b[10] == 'V' && b[11] == 'E') return ".wav";
        if (b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S') return ".ogg";
        if (b[0] == 'I' && b[1] == 'D' && b[2] == '3') return ".mp3";
        // An MPEG audio frame header: eleven set sync bits, then layer bits that are not 00.
        if (b[0] == 0xFF && (b[1] & 0xE0) == 0xE0 && (b[1] & 0x06) != 0) return ".mp3";
        return null;
    }
}
