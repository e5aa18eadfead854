using Engine.App;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Video;

/// <summary>
/// Plays a video file into a render texture at the video's own frame rate, with its sound through
/// the engine's audio. The system's ffmpeg decodes it in child processes that the player owns:
/// stopping, disabling or destroying the player ends and reaps them.
/// </summary>
public sealed partial class VideoPlayer : Behaviour
{
    // Fields, not properties, so template copies and scene files carry them.
    string _url = "";
    bool _isLooping;
    float _volume = 1f;
    bool _mute;
    RenderTexture? _targetTexture;
    float _stallSeconds = 10f;

    // Run-time state, [NonSerialized] so a copy of the player starts fresh instead of sharing decoders.
    [NonSerialized] VideoInfo? _info;
    [NonSerialized] string? _infoFile;
    [NonSerialized] VideoFrameReader? _frames;
    [NonSerialized] SoundReader? _sound;
    [NonSerialized] IAudioStream? _soundOutput;
    [NonSerialized] bool _playWhenPrepared;
    // Set at the end of a video that does not loop: playing it again prepares without a second prepared event.
    [NonSerialized] bool _replay;

    /// <summary>Raised once the first frame is decoded; <see cref="Width"/> and <see cref="Height"/> are known then.</summary>
    [field: NonSerialized] public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised when the video reached its end: each time round when looping, once otherwise.</summary>
    [field: NonSerialized] public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Raised when the video cannot be prepared or its decoder failed; playback has stopped then.</summary>
    [field: NonSerialized] public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>The video file: a path or a "file://" address. Changing it stops the player.</summary>
    public string Url
    {
        get => _url;
        set
        {
            if (_url == value) return;
            Stop();
            _url = value ?? "";
        }
    }

    /// <summary>Whether the video starts over at its end.</summary>
    public bool IsLooping
    {
        get => _isLooping;
        set
        {
            _isLooping = value;
            if (_frames is not null) _frames.Looping = value;
            if (_sound is not null) _sound.Looping = value;
        }
    }

    /// <summary>The texture the frames are written into; it takes the video's size with the first frame.</summary>
    public RenderTexture? TargetTexture
    {
        get => Alive(_targetTexture) ? _targetTexture : null;
        set => _targetTexture = value;
    }

    /// <summary>The sound's volume, 0 to 1 (the listener's volume scales it).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the sound without changing <see cref="Volume"/>.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>
    /// The longest real time the player waits for a frame the decoder owes it; then the decoder
    /// counts as stalled and playback ends with an error.
    /// </summary>
    public float StallSeconds
    {
        get => _stallSeconds;
        set => _stallSeconds = Math.Max(0.1f, value);
    }

    /// <summary>True from the prepared event until the player stops or the video ended.</summary>
    [field: NonSerialized] public bool IsPrepared { get; private set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, an error, or the end of a video that does not loop.</summary>
    [field: NonSerialized] public bool IsPlaying { get; private set; }

    /// <summary>The picture's size in pixels; 0 until the video was prepared.</summary>
    public int Width => _info?.Width ?? 0;
    public int Height => _info?.Height ?? 0;

    /// <summary>Frames per second; 0 until the video was prepared.</summary>
    public double FrameRate => _info?.FrameRate ?? 0;

    /// <summary>The video's length in seconds as the file gives it; 0 until prepared.</summary>
    public double Length => _info?.Length ?? 0;

    /// <summary>Seconds into the current pass of the video.</summary>
    public double Time => _clock;

    /// <summary>Index of the frame on show in the current pass; -1 before the first.</summary>
    public long Frame => _shown;

    /// <summary>Starts decoding, so that <see cref="Play"/> can start at once; <see cref="PrepareCompleted"/> follows.</summary>
    public void Prepare()
    {
        _replay = false;
        StartPreparing();
    }

    void StartPreparing()
    {
        if (!IsAlive || _probe is not null || _frames is not null) return;
        var file = VideoFile(_url);
        if (file is null)
        {
            Fail("no video file at '" + _url + "'");
            return;
        }
        if (FfmpegTools.Locate() is not { } tools)
        {
            Fail("ffmpeg is not installed (no ffmpeg and ffprobe on the search path); cannot play " + file);
            return;
        }
        _ffmpeg = tools.Ffmpeg;
        if (_info is not null && _infoFile == file) StartDecoders(file);
        else _probe = Task.Run(() => Probe(tools.Ffprobe, file));
    }

    /// <summary>Plays from the start, preparing first when needed; nothing while already playing.</summary>
    public void Play()
    {
        if (!IsAlive || IsPlaying) return;
        if (!IsPrepared)
        {
            _playWhenPrepared = true;
            StartPreparing();
            return;
        }
        BeginPlaying();
    }

    /// <summary>Stops playing, ends the decoders and rewinds; the next <see cref="Play"/> prepares again.</summary>
    public void Stop()
    {
        _playWhenPrepared = false;
        _replay = false;
        _probe = null;
        _waitingSince = 0;
        ReleaseDecoders();
        _clock = 0;
        _shown = -1;
    }

    void ReleaseDecoders()
    {
        _frames?.Dispose();
        _sound?.Dispose();
        _soundOutput?.Dispose();
        _frames = null;
        _sound = null;
        _soundOutput = null;
        IsPrepared = false;
        IsPlaying = false;
        _pictureReadySince = 0;
    }

    /// <summary>The running decoders' process ids.</summary>
    internal IReadOnlyList<int> DecoderProcessIds =>
        new[] { _frames?.ProcessId, _sound?.ProcessId }.OfType<int>().ToArray();

    /// <summary>Frames written into the target texture since the player was made.</summary>
    [field: NonSerialized] internal long FramesShown { get; private set; }

    /// <summary>Sample frames of sound handed to the audio output since the player was made.</summary>
    [field: NonSerialized] internal long SoundFramesPlayed { get; private set; }

    protected override void OnFrame()
    {
        if (_probe is { IsCompleted: true }) FinishProbe();
        if (_frames is null) return;
        if (_frames.State == DecoderState.Failed)
        {
            Fail(_frames.Error ?? "the decoder failed");
            return;
        }
        if (_sound is { State: DecoderState.Failed })
        {
            Fail("sound: " + (_sound.Error ?? "the decoder failed"));
            return;
        }
        if (Stalled())
        {
            Fail($"the decoder stalled: no frame for {_stallSeconds:0.#} s");
            return;
        }
        if (!IsPrepared)
        {
            if (_frames.HasFrame && SoundCanStart()) Prepared();
            return;
        }
        if (IsPlaying) Advance(World.Current.Clock.UnscaledDeltaTime);
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();

    // Picture and sound start together: a sound decoder that comes up after the picture's would
    // leave the sound behind the picture for the whole clip. A sound that never comes is not waited for long.
    const double SoundStartWaitSeconds = 2;
    [NonSerialized] long _pictureReadySince;

    bool SoundCanStart()
    {
        if (_sound is not { State: DecoderState.Running } sound || sound.Ring.Count > 0) return true;
        if (_pictureReadySince == 0) _pictureReadySince = System.Diagnostics.Stopwatch.GetTimestamp();
        return System.Diagnostics.Stopwatch.GetElapsedTime(_pictureReadySince).TotalSeconds >= SoundStartWaitSeconds;
    }

    void Prepared()
    {
        _pictureReadySince = 0;
        IsPrepared = true;
        if (!_replay) PrepareCompleted?.Invoke(this);
        _replay = false;
        if (_playWhenPrepared && IsPrepared && !IsPlaying) BeginPlaying();
    }

    // When the decoder began to owe a frame; 0 while frames wait to be shown or none is owed.
    [NonSerialized] long _waitingSince;

    /// <summary>Whether the running decoder has owed a frame for longer than <see cref="StallSeconds"/>.</summary>
    bool Stalled()
    {
        if (_frames is not { State: DecoderState.Running } frames || frames.HasFrame)
        {
            _waitingSince = 0;
            return false;
        }
        if (_waitingSince == 0) _waitingSince = System.Diagnostics.Stopwatch.GetTimestamp();
        return System.Diagnostics.Stopwatch.GetElapsedTime(_waitingSince).TotalSeconds > _stallSeconds;
    }

    void ApplyVolume() => _soundOutput?.SetVolume(_mute ? 0f : _volume);

    void Fail(string message)
    {
        Log.Error("VIDEO: " + message);
        Stop();
        ErrorReceived?.Invoke(this, message);
    }
}
