namespace Engine.Audio;

/// <summary>Where sound goes: the audio device, or nowhere (the clocks run the same either way).</summary>
internal interface IAudioBackend
{
    /// <summary>A playback channel for one source playing one clip.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>An output for sound that arrives while it plays, in 16-bit PCM.</summary>
    IAudioStream CreateStream(int sampleRate, int channels);

    /// <summary>The listener's volume, scaling every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Frees what the backend made for a clip.</summary>
    void ReleaseClip(AudioClip clip);
}

/// <summary>One source's playback of a clip on a backend.</summary>
internal interface IAudioVoice : IDisposable
{
    void Play();
    void Stop();
    void SetVolume(float volume);

    /// <summary>Called every frame while the voice plays: a streamed voice decodes its next blocks here.</summary>
    void Update() { }
}

/// <summary>Plays nothing; audio sources keep their own clocks, so lengths and delays still hold.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
{
    public IAudioVoice CreateVoice(AudioClip clip)
    {
        // Nothing will ever play the samples.
        clip.TakePcm();
        return new SilentVoice();
    }
    public IAudioStream CreateStream(int sampleRate, int channels) => new SilentAudioStream(sampleRate, channels);
    public void SetMasterVolume(float volume) { }
    public void ReleaseClip(AudioClip clip) { }

    sealed class SilentVoice : IAudioVoice
    {
        public void Play() { }
        public void Stop() { }
        public void SetVolume(float volume) { }
        public void Dispose() { }
    }
}
