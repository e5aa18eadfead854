using Engine.Core;

namespace Engine.Audio;

/// <summary>One source's playback: its voice on the backend and its clock.</summary>
internal sealed class AudioPlayback(AudioClip clip, IAudioVoice voice)
{
    public AudioClip Clip { get; } = clip;
    public IAudioVoice Voice { get; } = voice;
    public double Position { get; set; }
}

/// <summary>
/// Runs the clocks of playing sources on the frame clock's real time, first thing in each frame,
/// so "is playing" ends after the clip's length on the device and in silence alike.
/// </summary>
internal sealed class AudioSystem : FrameSystem
{
    readonly Dictionary<AudioSource, AudioPlayback> _playing = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> _ended = [];

    public static AudioSystem For(World world) => world.GetSystem<AudioSystem>() ?? world.AddSystem(new AudioSystem());

    public AudioPlayback? PlaybackOf(AudioSource source) => _playing.GetValueOrDefault(source);

    public void Start(AudioSource source, AudioClip clip)
    {
        End(source);
        var voice = AudioDevice.Backend.CreateVoice(clip);
        voice.SetVolume(source.Volume);
        voice.Play();
        _playing[source] = new AudioPlayback(clip, voice);
    }

    public void End(AudioSource source)
    {
        if (!_playing.Remove(source, out var playback)) return;
        playback.Voice.Dispose();
    }

    public override void Input()
    {
        var delta = World.Clock.UnscaledDeltaTime;
        foreach (var (source, playback) in _playing)
        {
            if (!playback.Clip.IsAlive || !source.IsAlive)
            {
                _ended.Add(source);
                continue;
            }
            playback.Voice.Update();
            playback.Position += delta;
            var length = playback.Clip.Length;
            if (playback.Position < length) continue;
            if (!source.Loop || length <= 0)
            {
                _ended.Add(source);
                continue;
            }
            // NOTE: the device has no loop flag for sounds: the clock wraps and the voice starts over.
            playback.Position %= length;
            playback.Voice.Play();
        }
        foreach (var source in _ended) End(source);
        _ended.Clear();
    }

    protected override void OnDetached()
    {
        foreach (var playback in _playing.Values) playback.Voice.Dispose();
        _playing.Clear();
    }
}
