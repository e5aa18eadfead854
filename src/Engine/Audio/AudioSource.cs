using Engine.Core;

namespace Engine.Audio;

/// <summary>Plays a clip on its scene object: volume, loop, play on creation; its clock follows the frame clock.</summary>
public sealed class AudioSource : Behaviour
{
    // Fields, not properties, so template copies and scene files carry them.
    AudioClip? _clip;
    float _volume = 1f;
    bool _loop;
    bool _playOnCreate = true;

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => Alive(_clip) ? _clip : null;
        set
        {
            if (_clip == value) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>The source's volume, 0 to 1 (the listener's volume scales it).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Playback?.Voice.SetVolume(_volume);
        }
    }

    /// <summary>Whether the clip starts over when it ends.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Whether the source plays as soon as it is created on an active object.</summary>
    public bool PlayOnCreate
    {
        get => _playOnCreate;
        set => _playOnCreate = value;
    }

    /// <summary>True from <see cref="Play"/> until the clip ended (never, when looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying => Playback is { Clip.IsAlive: true };

    /// <summary>Seconds into the clip; 0 when not playing.</summary>
    public float Time => (float)(Playback?.Position ?? 0);

    AudioPlayback? Playback => World.IsRunning ? AudioSystem.For(World.Current).PlaybackOf(this) : null;

    /// <summary>Plays the clip from the start; nothing without a clip.</summary>
    public void Play()
    {
        if (Clip is not { } clip || !IsAlive) return;
        AudioSystem.For(World.Current).Start(this, clip);
    }

    /// <summary>Stops playing and rewinds.</summary>
    public void Stop()
    {
        if (World.IsRunning) World.Current.GetSystem<AudioSystem>()?.End(this);
    }

    protected override void OnCreate()
    {
        if (_playOnCreate) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();
}
