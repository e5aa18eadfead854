/*
 * Checks the music tracks, sound effects and background music of AudioManager in a headless world
 * with the audio device forced silent. The tests make short WAV clips in memory or write them as
 * files, call the manager, step frames, and then look at its child objects, its lookups by id and
 * path, and the log. A track given as a clip or found in the engine resources starts within the
 * call. One read from StreamingAssets arrives some frames later, so those tests set loadPath first
 * and poll until the track or a log entry shows up.
 */
using Engine.Audio;
using Engine.Core;
using Shell.Assets;

namespace Shell.Tests.Assets;

public sealed class AudioManagerTests : IDisposable
{
    readonly AssetsHost _env;
    /// <summary>
    /// Created by its initializer, so before the constructor body builds the world; messages logged
    /// while the host starts are already within its span.
    /// </summary>
    readonly LogCapture _log = new();

    public AudioManagerTests()
    {
        // Set before the host exists, so that nothing built with the world can see the device in
        // its other mode.
        AudioDevice.ForceSilent = true;
        _env = new AssetsHost();
    }

    public void Dispose()
    {
        _log.Dispose();
        _env.Dispose();
    }

    /// <summary>A mono 16-bit WAV file of the given length in seconds, at 8000 samples per second.</summary>
    internal static byte[] Wav(float seconds)
    {
        // The length is cut to whole samples: 0.5 s gives 4000. The content is a sawtooth that
        // climbs from 0 to 63 * 256 = 16128 and starts again every 64 samples, which stays inside
        // the range of a short.
        var samples = new short[(int)(seconds * 8000)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(i % 64 * 256);
        return WavFile.Encode(samples, 8000);
    }

    /// <summary>
    /// The name matters to effects: their scene object takes it, and StopSoundEffect searches in
    /// it.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "clip") => AudioClip.FromEncoded(Wav(seconds), name)!;

    // Frames of 1/16 s: exact in binary, so waits end on predictable frames.
    void StepSeconds(float seconds) => _env.Host.Step((int)Math.Round(seconds * 16), 1f / 16);

    [Fact]
    public void A_track_is_a_child_named_after_its_identifier_at_the_world_origin()
    {
        var manager = AudioManager.Instance;
        // Moves the manager off the origin so that the position check below means something: a
        // child left at local zero would then stand at (5, 5, 0) in the world.
        manager.Transform.Position = new System.Numerics.Vector3(5, 5, 0);

        var id = manager.PlayMusic(Clip(1f), 0.5f, isLoop: true, dontDestroy: false)!;

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        var source = manager.GetMusicByGUID(id)!;
        Assert.Equal("Music_" + id, source.Name);
        Assert.Same(manager.Transform, source.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, source.Transform.Position);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Volume);
        // The cast picks the clip overload, as a bare null would fit the path overload too. No
        // clip means no id.
        Assert.Null(manager.PlayMusic((AudioClip?)null));
    }

    [Fact]
    public void A_non_looping_track_leaves_both_maps_at_the_first_fixed_step_after_its_clip_ends()
    {
        _env.WriteFile(_env.PackagePath, "music/short.wav", Wav(0.5f));
        var manager = AudioManager.Instance;
        manager.loadPath = LoadPath.StreamingAssets;

        // The id is null although the request is accepted, because the clip is still to be loaded;
        // from here on the track can be found by its path.
        Assert.Null(manager.PlayMusic("music/short.wav", isLoop: false));
        _env.StepUntil(() => manager.GetMusicByPath("music/short.wav") is not null, 500);
        var source = manager.GetMusicByPath("music/short.wav")!;

        // 0.3 * 16 = 4.8 rounds to 5 frames, or 0.3125 s, which is inside the 0.5 s clip. The
        // second call brings the total to 0.625 s, past its end.
        StepSeconds(0.3f);
        Assert.NotNull(manager.GetMusicByPath("music/short.wav"));
        StepSeconds(0.3f);
        Assert.Null(manager.GetMusicByPath("music/short.wav"));
        Assert.False(source.IsAlive);
    }

    /// <summary>
    /// Without a stop, the two requests must share one track; with a stop during the load, neither
    /// may start one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayMusic_twice_while_the_clip_loads_starts_one_track_that_StopMusicByPath_ends(bool stopWhileLoading)
    {
        _env.WriteFile(_env.PackagePath, "music/loop.wav", Wav(1f));
        var manager = AudioManager.Instance;
        manager.loadPath = LoadPath.StreamingAssets;

        manager.PlayMusic("music/loop.wav");
        manager.PlayMusic("music/loop.wav");
        if (stopWhileLoading) manager.StopMusicByPath("music/loop.wav");
        // Frames until a second track would show (about half a second of real time for the file read).
        _env.Host.StepUntil(() => manager.Transform.Children.Count > 1, 500);

        // The wait above goes to the host directly because its condition is expected to stay
        // false: it uses up its 500 frames, whereas the helper of AssetsHost would fail the test
        // at that bound.
        Assert.Equal(stopWhileLoading ? 0 : 1, manager.Transform.Children.Count);
        // In the case stopped earlier there is no track left, so this also checks that stopping an
        // absent path does no harm.
        manager.StopMusicByPath("music/loop.wav");
        _env.Host.Step();
        Assert.Empty(manager.Transform.Children);
    }

    [Fact]
    public void A_music_clip_that_failed_to_load_can_be_asked_for_again()
    {
        var manager = AudioManager.Instance;
        manager.loadPath = LoadPath.StreamingAssets;
        manager.PlayMusic("music/late.wav");
        // The failure has to be logged before the file is written, or the first request might
        // still find it and the retry would go untested.
        _env.StepUntil(() => _log.Entries.Any(e => e.Message.StartsWith("Sound not found: ", StringComparison.Ordinal)), 500);

        _env.WriteFile(_env.PackagePath, "music/late.wav", Wav(1f));
        manager.PlayMusic("music/late.wav");
        // The wait is the assertion: it fails the test if the second request brings no track
        // within 500 frames.
        _env.StepUntil(() => manager.GetMusicByPath("music/late.wav") is not null, 500);
    }

    [Fact]
    public void PlayMusic_of_a_path_already_playing_gives_the_same_track_and_resumes_a_stopped_loop()
    {
        _env.WriteFile(_env.PackagePath, "music/loop.wav", Wav(1f));
        var manager = AudioManager.Instance;
        manager.loadPath = LoadPath.StreamingAssets;
        manager.PlayMusic("music/loop.wav", isLoop: true);
        _env.StepUntil(() => manager.GetMusicByPath("music/loop.wav") is not null, 500);
        var source = manager.GetMusicByPath("music/loop.wav")!;
        StepSeconds(0.2f);
        // No frame runs between this reading and the comparison below, so the times must match
        // exactly; a restart would put the time back to zero.
        var time = source.Time;

        var id = manager.PlayMusic("music/loop.wav");
        Assert.Same(source, manager.GetMusicByGUID(id!));
        Assert.Equal(time, source.Time);
        Assert.Single(manager.Transform.Children);

        // A loop stopped on its source stays registered under its path, even after two more
        // frames. The next request therefore finds the same source, starts it again and gives it
        // the new loop setting.
        source.Stop();
        StepSeconds(0.1f);
        Assert.Same(source, manager.GetMusicByPath("music/loop.wav"));
        Assert.Equal(id, manager.PlayMusic("music/loop.wav", isLoop: false));
        Assert.True(source.IsPlaying);
        Assert.False(source.Loop);
    }

    [Fact]
    public void A_delayed_effect_starts_after_its_delay_and_goes_one_clip_length_later()
    {
        var manager = AudioManager.Instance;
        // The last argument is the delay, so the clip should sound from 0.5 s to 1.0 s after this
        // call.
        manager.PlaySoundEffect(Clip(0.5f, "ding"), 1f, 0.5f);
        var effect = manager.Transform.Children.Single().SceneObject;
        var source = effect.GetComponent<AudioSource>()!;
        Assert.Equal("ding", effect.Name);

        // The steps are 7, 2, 6 and 3 frames, so the checks fall at 0.4375, 0.5625, 0.9375 and
        // 1.125 s: just before and after the start at 0.5 s, then just before and after the end at
        // 1.0 s.
        StepSeconds(0.4375f);
        Assert.False(source.IsPlaying);
        StepSeconds(0.125f);
        Assert.True(source.IsPlaying);
        StepSeconds(0.375f);
        Assert.True(effect.IsAlive);
        StepSeconds(0.1875f);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void An_effect_without_delay_plays_at_once_and_goes_after_its_clip_length()
    {
        var manager = AudioManager.Instance;
        manager.PlaySoundEffect(Clip(0.25f, "tap"));
        var effect = manager.Transform.Children.Single().SceneObject;
        Assert.True(effect.GetComponent<AudioSource>()!.IsPlaying);
        // Three frames reach 0.1875 s, before the clip's end at 0.25 s; two more reach 0.3125 s,
        // after it.
        StepSeconds(0.1875f);
        Assert.True(effect.IsAlive);
        StepSeconds(0.125f);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void PlayBgMusic_goes_on_with_the_playing_clip_when_asked_and_restarts_it_otherwise()
    {
        var manager = AudioManager.Instance;
        var clip = Clip(2f);
        manager.PlayBgMusic(clip, isContinue: true);
        StepSeconds(0.5f);
        var playedFor = manager.BgmAudioSource.Time;
        Assert.True(playedFor > 0.4f);

        manager.PlayBgMusic(clip, isContinue: true);
        // No frame has passed since the reading, so equality shows that the call left the playing
        // position alone.
        Assert.Equal(playedFor, manager.BgmAudioSource.Time);

        manager.PlayBgMusic(clip, isContinue: false);
        Assert.Equal(0f, manager.BgmAudioSource.Time);
        Assert.True(manager.BgmAudioSource.Loop);
    }

    /// <summary>
    /// The stop comes while nothing is playing yet, so it has to cancel the pending load and not
    /// just silence the source.
    /// </summary>
    [Theory]
    [InlineData("StopBgMusic")]
    [InlineData("StopAll")]
    public void Background_music_stopped_while_its_clip_loads_does_not_start(string stop)
    {
        _env.WriteFile(_env.PackagePath, "music/theme.wav", Wav(1f));
        _env.WriteFile(_env.PackagePath, "music/probe.wav", Wav(1f));
        var manager = AudioManager.Instance;
        manager.loadPath = LoadPath.StreamingAssets;

        manager.PlayBgMusic("music/theme.wav");
        if (stop == "StopBgMusic") manager.StopBgMusic();
        else manager.StopAll(true);
        // A track asked for after the stop loads the same way: once it plays, the theme's load is done too.
        manager.PlayMusic("music/probe.wav");
        _env.StepUntil(() => manager.GetMusicByPath("music/probe.wav") is not null, 500);
        // A few more frames give a wrongly kept theme the chance to start before the check.
        _env.Host.Step(3);

        Assert.False(manager.BgmAudioSource.IsPlaying);
    }

    [Fact]
    public void The_later_of_two_background_loads_wins()
    {
        _env.WriteFile(_env.PackagePath, "music/first.wav", Wav(1f));
        // The two files differ in length, 1 s against 2 s, so the length of the clip tells which
        // load won.
        _env.WriteFile(_env.PackagePath, "music/second.wav", Wav(2f));
        var manager = AudioManager.Instance;
        manager.loadPath = LoadPath.StreamingAssets;

        manager.PlayBgMusic("music/first.wav");
        manager.PlayBgMusic("music/second.wav");
        _env.StepUntil(() => manager.BgmAudioSource.IsPlaying, 500);
        // The wait above ends with whichever clip plays first. These frames let the other load
        // arrive, so a late first clip that replaced the second would be noticed.
        _env.Host.Step(30);

        Assert.Equal(2f, manager.BgmAudioSource.Clip!.Length, 2);
    }

    [Fact]
    public void PlayBgMusic_of_the_path_already_playing_goes_on_when_asked_and_restarts_otherwise()
    {
        _env.WriteFile(_env.PackagePath, "music/theme.wav", Wav(2f));
        _env.WriteFile(_env.PackagePath, "music/probe.wav", Wav(1f));
        var manager = AudioManager.Instance;
        manager.loadPath = LoadPath.StreamingAssets;
        manager.PlayBgMusic("music/theme.wav", isContinue: true);
        _env.StepUntil(() => manager.BgmAudioSource.IsPlaying, 500);
        StepSeconds(0.5f);
        // Kept to compare by reference: a second load of the same path gives another clip object,
        // as the restart below relies on.
        var clip = manager.BgmAudioSource.Clip;

        manager.PlayBgMusic("music/theme.wav", isContinue: true);
        // Once a track asked for afterwards plays, a second load of the theme would have arrived too.
        manager.PlayMusic("music/probe.wav");
        _env.StepUntil(() => manager.GetMusicByPath("music/probe.wav") is not null, 500);
        StepSeconds(0.5f);
        Assert.Same(clip, manager.BgmAudioSource.Clip);
        // Two half-second runs add up to at least 1.0 s of uninterrupted play, so 0.9 leaves a
        // margin.
        Assert.True(manager.BgmAudioSource.Time > 0.9f, "the music restarted");

        manager.PlayBgMusic("music/theme.wav", isContinue: false);
        // The restart loads the path again, so the old clip stays in place for some frames; the
        // time is worth reading once the clip object has changed.
        _env.StepUntil(() => !ReferenceEquals(clip, manager.BgmAudioSource.Clip), 500);
        Assert.True(manager.BgmAudioSource.Time < 0.5f);
    }

    [Fact]
    public void StopAll_without_background_removes_tracks_and_effects_and_leaves_the_music_playing()
    {
        var manager = AudioManager.Instance;
        manager.PlayBgMusic(Clip(5f));
        var id = manager.PlayMusic(Clip(5f))!;
        manager.PlaySoundEffect(Clip(5f, "a"));
        // This effect is still waiting out its 2 s delay when StopAll is called, so its pending
        // start has to be cancelled as well.
        manager.PlaySoundEffect(Clip(5f, "b"), 1f, 2f);

        manager.StopAll(false);

        Assert.Empty(manager.Transform.Children);
        Assert.Null(manager.GetMusicByGUID(id));
        Assert.True(manager.BgmAudioSource.IsPlaying);
        // 40 frames go past the 2 s delay, so an effect that survived would have shown itself. The
        // 5 s clips are long enough that none of them ends by itself before this point.
        StepSeconds(2.5f);
        Assert.Empty(manager.Transform.Children);

        manager.StopAll(true);
        Assert.False(manager.BgmAudioSource.IsPlaying);
    }

    [Fact]
    public void StopSoundEffect_stops_one_effect_whose_name_holds_the_path()
    {
        var manager = AudioManager.Instance;
        manager.PlaySoundEffect(Clip(5f, "sfx/click"));
        manager.PlaySoundEffect(Clip(5f, "sfx/click"));
        // A track whose clip has the same name: its object is called "Music_" plus the id, so the
        // search for "click" must pass it over.
        manager.PlayMusic(Clip(5f, "sfx/click"), isLoop: true);

        manager.StopSoundEffect("click");

        // Three children less one: a single match is stopped although two effects fit the name.
        Assert.Equal(2, manager.Transform.Children.Count);
        manager.StopSoundEffect("nothing");
        Assert.Equal(2, manager.Transform.Children.Count);
    }

    [Fact]
    public void Failed_loads_and_empty_paths_warn_and_play_nothing()
    {
        var manager = AudioManager.Instance;
        manager.loadPath = LoadPath.StreamingAssets;
        // The empty path is refused within the call, while the missing file is known to be missing
        // after its load has run, hence the wait before the log is checked.
        Assert.Null(manager.PlayMusic(""));
        manager.PlaySoundEffect("missing.wav");
        _env.StepUntil(() => _log.Entries.Any(e => e.Message.StartsWith("Sound not found: ")), 500);
        Assert.Contains(_log.Entries, e => e.Message == "PlayMusic got Null or empty resourcePath");
        Assert.Empty(manager.Transform.Children);
    }

    [Fact]
    public void From_the_engine_resources_a_track_starts_at_once_and_a_missing_effect_warns_with_its_path()
    {
        // A new GUID in the name gives the test a resource folder of its own next to the data
        // directory.
        var folder = Path.Combine(_env.DataPath, "..", "resources-" + Guid.NewGuid().ToString("N"));
        _env.WriteFile(folder, "sounds/theme.wav", Wav(1f));
        Engine.Resources.EngineResources.AddFolder(folder);
        // loadPath keeps its default here, which makes paths refer to the engine resources; they
        // are written without an extension, so "sounds/theme" finds theme.wav.
        var manager = AudioManager.Instance;

        var id = manager.PlayMusic("sounds/theme");

        Assert.NotNull(id);
        Assert.Same(manager.GetMusicByGUID(id!), manager.GetMusicByPath("sounds/theme"));
        Assert.Null(manager.PlayMusic("sounds/none"));
        manager.PlaySoundEffect("sounds/none");
        Assert.Contains(_log.Entries, e => e.Message == "Sound not found: sounds/none");
    }

    [Fact]
    public void The_volumes_are_the_listener_and_the_background_channel()
    {
        var manager = AudioManager.Instance;
        manager.volume = 0.25f;
        manager.bgMusicVolume = 0.5f;
        Assert.Equal(0.25f, AudioListener.Volume);
        Assert.Equal(0.5f, manager.BgmAudioSource.Volume);
        // The listener volume is static and outlives this world, so it is put back to full for the
        // tests that follow.
        manager.volume = 1f;
    }
}
