/*
 * Checks how Util plays effects, music and background music from asset bundles, caches clips in
 * Util.audioTab, and switches sound on and off. The constructor starts an asset host and writes
 * two bundle files under its data path. A test then calls Util and, where a load is involved,
 * steps the host until a count, callback or log line shows the result. The clip table and listener
 * volume are static, so Dispose puts them back for the next test.
 */
using Engine.Audio;
using Engine.Content;
using Shell.Assets;
using Shell.Services;
using Shell.Tests.Assets;

namespace Shell.Tests.Services;

public sealed class UtilSoundTests : IDisposable
{
    readonly AssetsHost _env;
    readonly LogCapture _log = new();

    public UtilSoundTests()
    {
        AudioDevice.ForceSilent = true;
        _env = new AssetsHost();
        // A clip left here by an earlier test would count as cached, and the bundle load a test
        // waits for or counts would not happen.
        Util.audioTab.Clear();
        new BundleWriter("mainapp_comm.pak3d").AddAudioClip("click", AudioManagerTests.Wav(1f)).AddAudioClip("song", AudioManagerTests.Wav(3f))
            .WriteTo(Path.Combine(_env.DataPath, Util.soundBundleUrl));
        new BundleWriter("mainapp_bgm.pak3d").AddAudioClip("theme", AudioManagerTests.Wav(3f))
            .WriteTo(Path.Combine(_env.DataPath, "mainapp/mainapp_bgm.pak3d"));
    }

    public void Dispose()
    {
        Util.audioTab.Clear();
        _log.Dispose();
        _env.Dispose();
        AudioListener.Volume = 1f;
    }

    /// <summary>
    /// Music tracks are children of the same transform, so this number equals the effects only in
    /// tests that play no music.
    /// </summary>
    int Effects() => AudioManager.Instance.Transform.Children.Count;

    /// <summary>
    /// Counts loads by an exact log line, so a change to that message's wording breaks the cache
    /// tests.
    /// </summary>
    int BundleLoads() => _log.Infos.Count(l => l == "bundleUrl>>>>> " + Util.soundBundleUrl);

    [Fact]
    public void A_second_sound_plays_from_the_cache_without_loading_the_bundle_again()
    {
        Util.PlaySoundName("click");
        _env.StepUntil(() => Effects() == 1);
        AssetBundleManager.Instance.DisposeAsset(Util.soundBundleUrl);
        // The key is the bundle url followed directly by the clip name. With the bundle disposed,
        // a live clip under this key leaves the table as the only source that needs no new load.
        Util.audioTab[Util.soundBundleUrl + "click"] = AudioClip.FromEncoded(AudioManagerTests.Wav(1f), "kept")!;

        Util.PlaySoundName("click");

        // No step lies between the call and this check: a cached clip must start at once, taking
        // the count from 1 to 2.
        Assert.Equal(2, Effects());
        Assert.Equal(1, BundleLoads());
    }

    [Fact]
    public void A_cached_clip_released_with_its_bundle_is_loaded_again()
    {
        Util.PlaySoundName("click");
        _env.StepUntil(() => Effects() == 1);
        // Releases the clip while its table entry stays, so Util has to notice the dead clip and
        // load the bundle a second time.
        AssetBundleManager.Instance.DisposeAll();

        Util.PlaySoundName("click");
        _env.StepUntil(() => Effects() == 2);

        Assert.Equal(2, BundleLoads());
        Assert.True(Util.audioTab[Util.soundBundleUrl + "click"].IsAlive);
    }

    [Fact]
    public void A_missing_clip_warns_and_plays_nothing()
    {
        Util.PlaySound(Util.soundBundleUrl, "nope");
        _env.StepUntil(() => _log.Entries.Any(e => e.Message == "音效不存在" + Util.soundBundleUrl + "   nope"));
        Assert.Equal(0, Effects());
    }

    [Fact]
    public void Music_loops_and_keeps_the_first_clip_cached_under_its_key()
    {
        // A dependency makes the bundle load take frames.
        _env.WriteManifest(_env.DataPath, "mainapp", new() { ["mainapp_comm.pak3d"] = ["extra.pak3d"] });
        _env.WriteBundle(_env.DataPath, "mainapp/extra.pak3d");
        var first = AudioClip.FromEncoded(AudioManagerTests.Wav(2f), "first")!;
        string? id = null;
        Util.PlayMusic("song", started => id = started, 0.5f, isLoop: false);
        // Another load of the same key finished first.
        Util.audioTab[Util.soundBundleUrl + "song"] = first;
        _env.StepUntil(() => id is not null);

        var track = AudioManager.Instance.GetMusicByGUID(id!)!;
        Assert.Same(first, track.Clip);
        // The track loops although the call passed isLoop: false.
        Assert.True(track.Loop);
        Assert.Same(first, Util.audioTab[Util.soundBundleUrl + "song"]);
    }

    [Fact]
    public void Music_of_one_path_played_twice_is_one_track()
    {
        var ids = new List<string?>();
        Util.PlayMusic("song", ids.Add);
        _env.StepUntil(() => ids.Count == 1);
        Util.PlayMusic("song", ids.Add);
        _env.StepUntil(() => ids.Count == 2);

        Assert.NotNull(ids[0]);
        Assert.Equal(ids[0], ids[1]);
        Assert.Single(AudioManager.Instance.Transform.Children, c => c.SceneObject.Name.StartsWith("Music_", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayBGM_goes_on_with_the_theme_already_playing()
    {
        Util.PlayBGM("theme");
        _env.StepUntil(() => AudioManager.Instance.BgmAudioSource.IsPlaying);
        // Moves the play position on, so that a restart by the second PlayBGM would show as a
        // different Time.
        _env.Host.Step(30);
        var time = AudioManager.Instance.BgmAudioSource.Time;

        Util.PlayBGM("theme");

        Assert.Equal(time, AudioManager.Instance.BgmAudioSource.Time);
        Util.PlayBGM("missing");
        _env.StepUntil(() => _log.Entries.Any(e => e.Message == "BGM不存在mainapp/mainapp_bgm.pak3d   missing"));
    }

    [Fact]
    public void The_sound_switch_is_stored_and_sets_both_volumes()
    {
        Assert.True(Util.gGetAudioIsOn());

        Util.gSetAudio(false);
        Assert.False(Util.gGetAudioIsOn());
        Assert.Equal((0f, 0f), (AudioManager.Instance.volume, AudioManager.Instance.bgMusicVolume));

        Util.gSetAudio(true);
        Assert.Equal((1f, 1f), (AudioManager.Instance.volume, AudioManager.Instance.bgMusicVolume));
    }
}
