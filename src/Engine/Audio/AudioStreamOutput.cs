using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Sound that arrives while it plays (a video's track): 16-bit PCM pumped from a ring each frame,
/// to the device, or in silence at the pace of the frame clock.
/// </summary>
internal interface IAudioStream : IDisposable
{
    /// <summary>Moves sound from the ring to the output: what the device asks for, or <paramref name="seconds"/> of it in silence. Gives the sample frames taken.</summary>
    int Pump(PcmRing ring, double seconds);

    void SetVolume(float volume);
}

/// <summary>Drops the sound at the rate it would play, so the decoder keeps its pace without a device.</summary>
internal sealed class SilentAudioStream(int sampleRate, int channels) : IAudioStream
{
    double _owed;

    public int Pump(PcmRing ring, double seconds)
    {
        _owed += seconds * sampleRate;
        var frames = (int)_owed;
        _owed -= frames;
        var frameBytes = channels * 2;
        return ring.Skip(frames * frameBytes) / frameBytes;
    }

    public void SetVolume(float volume) { }
    public void Dispose() { }
}

/// <summary>A raylib audio stream: each of its two halves is refilled from the ring once the device played it.</summary>
internal sealed unsafe class DeviceAudioStream : IAudioStream
{
    const int HalfFrames = 4096;

    readonly AudioStream _stream;
    readonly byte[] _half;
    readonly int _frameBytes;
    bool _disposed;

    public DeviceAudioStream(int sampleRate, int channels)
    {
        _frameBytes = channels * 2;
        _half = new byte[HalfFrames * _frameBytes];
        Raylib.SetAudioStreamBufferSizeDefault(HalfFrames);
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 16, (uint)channels);
        Raylib.PlayAudioStream(_stream);
    }

    public int Pump(PcmRing ring, double seconds)
    {
        if (_disposed) return 0;
        var taken = 0;
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            var read = ring.Read(_half);
            // A decoder that lags leaves a short gap rather than a stale half.
            Array.Clear(_half, read, _half.Length - read);
            fixed (byte* data = _half) Raylib.UpdateAudioStream(_stream, data, HalfFrames);
            taken += read / _frameBytes;
            if (read == 0) break;
        }
        return taken;
    }

    public void SetVolume(float volume)
    {
        if (!_disposed) Raylib.SetAudioStreamVolume(_stream, volume);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
    }
}
