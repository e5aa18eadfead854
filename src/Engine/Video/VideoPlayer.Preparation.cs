using Engine.Audio;

namespace Engine.Video;

public sealed partial class VideoPlayer
{
    /// <summary>What the probe found: the video's facts, or why there are none.</summary>
    readonly record struct ProbeResult(VideoInfo? Info, string Error);

    [NonSerialized] Task<ProbeResult>? _probe;
    [NonSerialized] string _ffmpeg = "";

    /// <summary>The local file an address names, or null when there is no such file.</summary>
    static string? VideoFile(string url)
    {
        if (url.Length == 0) return null;
        var path = url;
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
            path = uri.LocalPath;
        }
        else if (url.Contains("://", StringComparison.Ordinal)) return null;
        var full = Path.GetFullPath(path);
        return File.Exists(full) ? full : null;
    }

    // NOTE: the "file:" prefix makes ffmpeg read the name as a plain file, so a name that looks like
    // an option or another protocol ("concat:", "http:") cannot change what it does.
    static string ToolInput(string file) => "file:" + file;

    static ProbeResult Probe(string ffprobe, string file)
    {
        try
        {
            using var process = FfmpegProcess.Start(ffprobe, VideoInfo.ProbeArguments(ToolInput(file)));
            using var reader = new StreamReader(process.Output);
            var json = reader.ReadToEnd();
            var code = process.WaitForExit();
            if (code != 0) return new ProbeResult(null, "cannot read " + file + " as a video (ffprobe ended with code " + code + ": " + process.ErrorTail + ")");
            var info = VideoInfo.Parse(json);
            return info is null ? new ProbeResult(null, file + " holds no video picture") : new ProbeResult(info, "");
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or InvalidOperationException or System.Text.Json.JsonException)
        {
            return new ProbeResult(null, "cannot probe " + file + ": " + e.Message);
        }
    }

    void FinishProbe()
    {
        var result = _probe!.Result;
        _probe = null;
        if (result.Info is null)
        {
            Fail(result.Error);
            return;
        }
        _info = result.Info;
        _infoFile = VideoFile(_url);
        if (_infoFile is null) Fail("no video file at '" + _url + "'");
        else StartDecoders(_infoFile);
    }

    void StartDecoders(string file)
    {
        var info = _info!;
        _frames = new VideoFrameReader(_ffmpeg, ToolInput(file), info, _isLooping);
        // More than two channels are mixed down: the device plays stereo at most.
        if (info.HasSound) _sound = new SoundReader(_ffmpeg, ToolInput(file), info.SampleRate, Math.Min(info.Channels, 2), _isLooping);
    }

    void BeginPlaying()
    {
        IsPlaying = true;
        _clock = 0;
        _shown = -1;
        if (_sound is not null)
        {
            _soundOutput = AudioDevice.Backend.CreateStream(_sound.SampleRate, _sound.Channels);
            ApplyVolume();
        }
        ShowDueFrame();
    }
}
