/*
 * Plays real clips through VideoPlayer, whose decoders run as ffmpeg processes, and checks its
 * events, frame counts, clock, errors and process clean-up; a second class checks how probe
 * answers are parsed. xUnit shares one VideoClips among the player tests but makes a new class
 * instance, and so a new TestHost, for each of them. Decoders start in their own time, so tests
 * wait with StepUntil, which runs frames until a condition holds or the frame limit is reached and
 * returns whether it held. Listeners are attached before Play or Prepare so that no event is
 * missed. The process checks rely on Linux, through /proc and signals.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Content;
using Engine.Video;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : IClassFixture<VideoClips>, IDisposable
{
    // Generous bounds for work that waits on the real decoder; the clips decode in milliseconds.
    const int PrepareFrames = 3_000;

    readonly TestHost _env = new();
    /// <summary>
    /// Owned by the class fixture and used by the other tests too, so Dispose leaves it alone and
    /// tests must not change the files.
    /// </summary>
    readonly VideoClips _clips;

    public VideoPlayerTests(VideoClips clips) => _clips = clips;

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Makes a player on its own object without starting it. The 128x128 target matches none of the
    /// clips' sizes, so a test can tell whether the player has resized it.
    /// </summary>
    VideoPlayer NewPlayer(string url, bool loop = false)
    {
        var player = new SceneObject("video").AddComponent<VideoPlayer>();
        player.Url = url;
        player.IsLooping = loop;
        player.TargetTexture = new RenderTexture(128, 128);
        return player;
    }

    /// <summary>
    /// Linux keeps the /proc entry of an ended process until its parent reaps it, so true means
    /// both ended and reaped, not just killed.
    /// </summary>
    static bool Gone(int pid) => !Directory.Exists("/proc/" + pid);

    const int SignalStop = 19; // SIGSTOP on Linux

    /// <summary>
    /// Process.Kill can only end a process; pausing one needs a signal sent through libc. The
    /// result is 0 when the signal was sent.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    static extern int SendSignal(int pid, int signal);

    [Theory]
    [InlineData("blue", 64, 48, 10.0)]
    [InlineData("pattern", 96, 54, 25.0)]
    [InlineData("sound", 80, 60, 10.0)]
    public void Prepare_reports_the_size_and_rate_once_without_playing(string clip, int width, int height, double rate)
    {
        var player = NewPlayer(clip switch { "blue" => _clips.Blue, "pattern" => _clips.Pattern, _ => _clips.WithSound });
        var prepared = 0;
        player.PrepareCompleted += p => prepared++;

        player.Prepare();
        // Read before any frame has run: Prepare returns at once and the size stays 0 until the
        // probe's answer is in.
        Assert.Equal(0, player.Width);
        Assert.True(_env.Host.StepUntil(() => player.IsPrepared, PrepareFrames));
        // Extra frames after preparation, in which a second event or an unasked start of playback
        // would show.
        _env.Step(5);

        Assert.Equal(1, prepared);
        Assert.Equal((width, height), (player.Width, player.Height));
        Assert.Equal(rate, player.FrameRate, 3);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.FramesShown);
        // Preparing leaves the target at its own size; it takes the clip's size once frames are
        // shown, as the next test checks.
        Assert.Equal(128, player.TargetTexture!.Width);
    }

    [Fact]
    public void A_played_clip_shows_every_frame_at_its_own_rate_then_ends_once()
    {
        var player = NewPlayer(_clips.Blue);
        var ends = new List<double>();
        // The event also marks the end of a clip that does not loop. Its time is noted to compare
        // the length played with the clip's.
        player.LoopPointReached += p => ends.Add(_env.World.Clock.UnscaledTime);
        player.Play();
        Assert.True(_env.Host.StepUntil(() => player.IsPlaying, PrepareFrames));
        // Read once playback runs, so the decoder's start-up time does not count towards the
        // clip's second.
        var started = _env.World.Clock.UnscaledTime;

        // This wait must follow the one for IsPlaying: the player is also not playing before it
        // starts, so alone it would succeed at once.
        Assert.True(_env.Host.StepUntil(() => !player.IsPlaying, PrepareFrames));
        _env.Step(30);

        Assert.Single(ends);
        Assert.True(ends[0] - started >= 1.0 - 1e-6, $"ended {ends[0] - started} s into a 1 s clip");
        // One second at 10 frames per second: all ten pictures are shown, none skipped or counted
        // twice.
        Assert.Equal(10, player.FramesShown);
        // Reaching the end gives up the preparation and the decoders, while the last picture stays
        // in the target texture.
        Assert.False(player.IsPrepared);
        Assert.Empty(player.DecoderProcessIds);
        var texture = player.TargetTexture!;
        Assert.Equal((64, 48), (texture.Width, texture.Height));
        var pixel = texture.GetPixel(32, 24);
        // H.264 and the conversion to YUV and back shift colours slightly, so each channel may be
        // off by 8: red 0x33 = 51 passes from 43 to 59.
        Assert.InRange(pixel.RByte, VideoClips.BlueColor.R - 8, VideoClips.BlueColor.R + 8);
        Assert.InRange(pixel.GByte, VideoClips.BlueColor.G - 8, VideoClips.BlueColor.G + 8);
        Assert.InRange(pixel.BByte, VideoClips.BlueColor.B - 8, VideoClips.BlueColor.B + 8);
    }

    [Fact]
    public void Playing_again_from_the_end_shows_the_clip_again_without_a_second_prepared_event()
    {
        // How a house ad repeats its video: looping off, and play again when the end is reached.
        var player = NewPlayer(_clips.Blue);
        var prepared = 0;
        var ends = 0;
        player.PrepareCompleted += p => prepared++;
        player.LoopPointReached += p =>
        {
            // Play is called from inside the end event, so the player must allow a restart there.
            // The second end does not restart, which leaves two rounds.
            if (++ends < 2) p.Play();
        };
        player.Play();

        Assert.True(_env.Host.StepUntil(() => ends == 2, PrepareFrames));

        Assert.Equal(1, prepared);
        // Two rounds of ten frames: the count runs on across the restart.
        Assert.Equal(20, player.FramesShown);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Frames_follow_the_video_clock_not_the_frame_count()
    {
        // 25 frames per second stepped at 100 frames per second: a new picture every fourth frame.
        var player = NewPlayer(_clips.Pattern);
        player.Play();
        Assert.True(_env.Host.StepUntil(() => player.IsPlaying, PrepareFrames));
        var seen = new List<long>();
        // The cap of 200 steps, 2 s of video time, keeps a clip that never ends from hanging the
        // test.
        while (player.IsPlaying && seen.Count < 200)
        {
            // The condition never holds, so this runs exactly one frame, with a length of 0.01 s.
            _env.Host.StepUntil(() => false, 1, 0.01f);
            seen.Add(player.Frame);
        }

        Assert.Equal(13, player.FramesShown);
        // Never a frame ahead of its time, never one skipped.
        for (var i = 1; i < seen.Count; i++) Assert.InRange(seen[i] - seen[i - 1], 0, 1);
        // 13 frames at 25 per second last 0.52 s, or about 52 steps of 10 ms; 50 leaves a little
        // room at either end.
        Assert.True(seen.Count >= 50, $"played for {seen.Count} frames of 10 ms");
    }

    [Fact]
    public void A_looping_clip_starts_over_and_reports_each_end()
    {
        var player = NewPlayer(_clips.Pattern, loop: true);
        var loops = 0;
        player.LoopPointReached += p => loops++;
        player.Play();
        Assert.True(_env.Host.StepUntil(() => player.IsPlaying, PrepareFrames));

        Assert.True(_env.Host.StepUntil(() => loops >= 3, PrepareFrames));

        Assert.True(player.IsPlaying);
        // One round lasts 13/25 = 0.52 s. After three loops a Time still in that range shows it
        // starts over instead of adding up.
        Assert.InRange(player.Time, 0, 0.52);
        // At least, not exactly, 39: the fourth round may already have shown frames when the third
        // end is seen.
        Assert.True(player.FramesShown >= 3 * 13, $"{player.FramesShown} frames for three rounds");
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("new address")]
    public void Ending_the_player_ends_and_reaps_its_decoders(string how)
    {
        var player = NewPlayer(_clips.WithSound);
        player.Play();
        // A clip with sound has two decoders, one more than the silent clip. Waiting for both
        // makes sure that neither escapes the check below.
        Assert.True(_env.Host.StepUntil(() => player.IsPlaying && player.DecoderProcessIds.Count == 2, PrepareFrames));
        // Copied before the player ends, since its own list is emptied when it lets go of the
        // decoders.
        var pids = player.DecoderProcessIds.ToArray();

        switch (how)
        {
            case "stop": player.Stop(); break;
            case "disable": player.Enabled = false; break;
            case "destroy": SceneObject.DestroyNow(player.SceneObject); break;
            // Giving a playing player another clip ends the current playback; it does not carry on
            // with the new one by itself.
            default: player.Url = _clips.Blue; break;
        }

        // Checked without a step: playback ends within the call itself, while the processes get
        // some frames to go away.
        Assert.False(player.IsPlaying);
        Assert.True(_env.Host.StepUntil(() => pids.All(Gone), PrepareFrames), "a decoder process outlived the player");
    }

    [Fact]
    public void Sound_is_drained_at_the_video_clock_through_the_engine_audio()
    {
        var player = NewPlayer(_clips.WithSound);
        player.Play();
        Assert.True(_env.Host.StepUntil(() => player.IsPlaying, PrepareFrames));
        Assert.True(_env.Host.StepUntil(() => !player.IsPlaying, PrepareFrames));

        // 1 s at 22,050 Hz, less what was still buffered when the picture ended; the encoder may pad
        // the sound to its last whole frame of 1,024 samples (22,528).
        Assert.InRange(player.SoundFramesPlayed, 15_000, 22_050 + 1_024);
    }

    [Fact]
    public void A_killed_decoder_ends_playback_with_an_error_and_not_an_end()
    {
        // Looping, so the clip cannot run out by itself before the kill, and an end event could
        // only come from mistaking the dead decoder for a finished clip.
        var player = NewPlayer(_clips.Blue, loop: true);
        string? error = null;
        var ends = 0;
        player.ErrorReceived += (p, message) => error = message;
        player.LoopPointReached += p => ends++;
        player.Play();
        Assert.True(_env.Host.StepUntil(() => player.IsPlaying && player.DecoderProcessIds.Count == 1, PrepareFrames));
        var pid = player.DecoderProcessIds[0];

        using (var log = new LogCapture())
        {
            System.Diagnostics.Process.GetProcessById(pid).Kill();
            Assert.True(_env.Host.StepUntil(() => error is not null, PrepareFrames), "no error after the decoder was killed");
            // One failure gives one error line, although frames go on being stepped until the
            // error is seen.
            Assert.Single(log.Errors);
        }

        Assert.Contains("code", error);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, ends);
        // The player did not end this process itself, but it still has to reap it.
        Assert.True(_env.Host.StepUntil(() => Gone(pid), PrepareFrames));
    }

    [Fact]
    public void A_decoder_that_hangs_ends_playback_with_an_error_after_the_stall_limit()
    {
        // Looping keeps the player in need of new frames; a one-second clip could otherwise finish
        // before the stall is noticed.
        var player = NewPlayer(_clips.Blue, loop: true);
        string? error = null;
        player.ErrorReceived += (p, message) => error = message;
        player.Play();
        Assert.True(_env.Host.StepUntil(() => player.IsPlaying && player.DecoderProcessIds.Count == 1, PrepareFrames));
        var pid = player.DecoderProcessIds[0];
        // Short only once playing: a loaded machine may take longer than that for the first frame.
        player.StallSeconds = 0.5f;

        // Stopped, not killed: the process lives on and sends nothing.
        Assert.Equal(0, SendSignal(pid, SignalStop));

        Assert.True(_env.Host.StepUntil(() => error is not null, PrepareFrames), "no error from a stopped decoder");
        Assert.Contains("stalled", error);
        Assert.False(player.IsPlaying);
        // A stopped process does not act on an ordinary SIGTERM until it is resumed, so the player
        // has to end it by a means that works on a stopped one as well.
        Assert.True(_env.Host.StepUntil(() => Gone(pid), PrepareFrames), "the stopped decoder was not ended and reaped");
    }

    [Fact]
    public void Without_ffmpeg_preparation_fails_with_one_clear_log_line()
    {
        var empty = Directory.CreateDirectory(_env.File("no-tools")).FullName;
        var player = NewPlayer(_clips.Blue);
        var errors = new List<string>();
        player.ErrorReceived += (p, message) => errors.Add(message);
        // The search path is static and outlives this test, so the finally block sets it back to
        // null even when an assert fails; otherwise later tests would find no ffmpeg.
        FfmpegTools.SearchPath = empty;
        try
        {
            using var log = new LogCapture();
            player.Play();
            // Several frames, so that a player trying again each frame would log more than the one
            // line allowed.
            _env.Step(10);

            var line = Assert.Single(log.Errors);
            Assert.Contains("ffmpeg is not installed", line);
        }
        finally
        {
            FfmpegTools.SearchPath = null;
        }
        // The listener gets the failure once too, matching the single log line.
        Assert.Single(errors);
        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData("missing file", "no video file")]
    [InlineData("not a video", "cannot read")]
    [InlineData("web address", "no video file")]
    public void A_file_that_is_not_a_video_fails_preparation(string what, string expected)
    {
        // The three addresses fail in two ways: a missing file and a web address are both reported
        // as no video file, while a text file named .mp4 is found but cannot be read.
        var url = what switch
        {
            "missing file" => _env.File("nothing-here.mp4"),
            "not a video" => _clips.NotAVideo,
            _ => "http://127.0.0.1:9/clip.mp4",
        };
        var player = NewPlayer(url);
        string? error = null;
        player.ErrorReceived += (p, message) => error = message;

        player.Prepare();

        Assert.True(_env.Host.StepUntil(() => error is not null, PrepareFrames));
        Assert.Contains(expected, error);
        Assert.False(player.IsPrepared);
    }

    [Fact]
    public void A_copy_of_a_playing_player_has_its_own_decoders_and_listeners()
    {
        var player = NewPlayer(_clips.Blue, loop: true);
        var errors = 0;
        player.ErrorReceived += (p, m) => errors++;
        player.Play();
        Assert.True(_env.Host.StepUntil(() => player.IsPlaying, PrepareFrames));

        // Copied while the source is playing, the moment when running decoders and attached
        // listeners could be carried over by mistake.
        var copy = SceneObject.Instantiate(player.SceneObject).GetComponent<VideoPlayer>()!;
        string? copyError = null;
        copy.ErrorReceived += (p, m) => copyError = m;
        // The copy is made to fail on purpose. Its error must reach only its own listener, so the
        // source's count stays 0.
        copy.Url = _clips.NotAVideo;
        copy.Play();
        Assert.True(_env.Host.StepUntil(() => copyError is not null, PrepareFrames));
        // Taken after the copy has failed, so the frames counted from here on were shown without
        // it.
        var shownBefore = player.FramesShown;

        // More frames than the decoder keeps buffered: only a decoder of its own brings them.
        Assert.True(_env.Host.StepUntil(() => player.FramesShown > shownBefore + 8, PrepareFrames), "the original stopped after its copy stopped");
        Assert.Equal(0, errors);
        Assert.True(player.IsPlaying);
        Assert.Equal(0, copy.FramesShown);
    }

    [Fact]
    public void A_file_address_plays_like_a_path()
    {
        var player = NewPlayer(new Uri(_clips.Blue).AbsoluteUri);
        player.Prepare();

        Assert.True(_env.Host.StepUntil(() => player.IsPrepared, PrepareFrames));
        Assert.Equal(64, player.Width);
    }
}

/// <summary>
/// Feeds ffprobe-style JSON straight to VideoInfo.Parse, so these tests need neither a host nor
/// ffmpeg.
/// </summary>
public sealed class VideoInfoTests
{
    [Theory]
    [InlineData("""{"streams":[{"codec_type":"video","width":640,"height":360,"avg_frame_rate":"30000/1001","r_frame_rate":"30000/1001"}],"format":{"duration":"3.5"}}""", 640, 360, 29.97003, 0)]
    // An unknown average falls back to the stream's base rate, and that to 25.
    [InlineData("""{"streams":[{"codec_type":"video","width":8,"height":6,"avg_frame_rate":"0/0","r_frame_rate":"24/1"}]}""", 8, 6, 24.0, 0)]
    [InlineData("""{"streams":[{"codec_type":"video","width":8,"height":6,"avg_frame_rate":"0/0","r_frame_rate":"0/0"}]}""", 8, 6, 25.0, 0)]
    // Sound listed first still leaves the picture's facts; its channels are kept.
    [InlineData("""{"streams":[{"codec_type":"audio","sample_rate":"44100","channels":6},{"codec_type":"video","width":4,"height":2,"avg_frame_rate":"10/1"}]}""", 4, 2, 10.0, 6)]
    public void Probe_answers_give_size_rate_and_sound(string json, int width, int height, double rate, int channels)
    {
        var info = VideoInfo.Parse(json)!;

        Assert.Equal((width, height, channels), (info.Width, info.Height, info.Channels));
        // Rates come as fractions in text: "30000/1001" gives 29.97003, compared to four decimals.
        Assert.Equal(rate, info.FrameRate, 4);
        // Zero channels stands for a clip without sound, so HasSound must agree with the count.
        Assert.Equal(channels > 0, info.HasSound);
    }

    /// <summary>
    /// Sound alone, a picture of size 0x0 and an answer without streams each give null rather than
    /// an exception, so callers have to check for null.
    /// </summary>
    [Theory]
    [InlineData("""{"streams":[{"codec_type":"audio","sample_rate":"44100","channels":2}]}""")]
    [InlineData("""{"streams":[{"codec_type":"video","width":0,"height":0}]}""")]
    [InlineData("""{}""")]
    public void A_probe_answer_without_a_picture_is_no_video(string json) => Assert.Null(VideoInfo.Parse(json));
}
