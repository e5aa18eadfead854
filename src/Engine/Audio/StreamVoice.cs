using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// A streamed clip playing on raylib's device: an audio stream of two blocks that the frame loop
/// refills from the clip's decoder as the device uses them up.
/// </summary>
internal sealed unsafe class StreamVoice : IAudioVoice
{
    // About 90 ms a block at 44.1 kHz: two blocks ride out a slow frame without a gap.
    const int FramesPerBlock = 4096;

    readonly AudioClip _clip;
    readonly AudioStreamDecoder? _decoder;
    readonly AudioStream _stream;
    readonly short[] _block;
    bool _playing;
    bool _disposed;

    public StreamVoice(AudioClip clip)
    {
        _clip = clip;
        _decoder = clip.OpenDecoder();
        _block = new short[FramesPerBlock * clip.Channels];
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBlock);
        _stream = Raylib.LoadAudioStream((uint)clip.Frequency, 16, (uint)clip.Channels);
    }

    public void Play()
    {
        if (_disposed || _decoder is null) return;
        // Starting over: a looping track comes back here at its end.
        _decoder.Rewind();
        Raylib.StopAudioStream(_stream);
        _playing = true;
        Refill();
        Raylib.PlayAudioStream(_stream);
    }

    public void Update()
    {
        if (_playing && !_disposed) Refill();
    }

    void Refill()
    {
        if (_decoder is null) return;
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            var frames = _decoder.Read(_block);
            // Past the end the device gets silence until the clock ends or restarts the track.
            Array.Clear(_block, frames * _clip.Channels, _block.Length - frames * _clip.Channels);
            fixed (short* data = _block) Raylib.UpdateAudioStream(_stream, data, FramesPerBlock);
        }
    }

    public void Stop()
    {
        if (_disposed) return;
        _playing = false;
        Raylib.StopAudioStream(_stream);
    }

    public void SetVolume(float volume)
    {
        if (!_disposed) Raylib.SetAudioStreamVolume(_stream, volume);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _playing = false;
        _clip.RemoveVoice(this);
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _decoder?.Dispose();
    }
}
