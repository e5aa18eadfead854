/*
 * Switches between sub-apps through Util.gEnterApp, and loads an overlay through Util.LoadScene,
 * on a headless AssetsHost whose frames advance only when a test steps it. gEnterApp writes the
 * target into the "mainapp" store and opens the loading page, which then brings in the overlay
 * from a bundle. Tests that want an overlay call WriteOverlayBundle before the switch, step the
 * host until it has arrived, and then read the store, the active scene and the kept scene.
 * Configuration, message bus and store are reached through static members, so Dispose resets the
 * first two after each test.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Messaging;
using Shell.Assets;
using Shell.Launch;
using Shell.Services;
using Shell.Store;
using Shell.Tests.Assets;
using SQLiteExtension;

namespace Shell.Tests.Launch;

public sealed class AppSwitchTests : IDisposable
{
    /// <summary>
    /// Position and scale are deliberately not the defaults, so a test can tell that they were
    /// reset. The child "Bar" is what identifies the overlay when it does not carry the usual name.
    /// </summary>
    const string OverlayTemplate = """
        { "name": "LoadingPage", "position": [7, 8, 9], "scale": [3, 3, 3], "children": [ { "name": "Bar" } ] }
        """;

    readonly AssetsHost _env;
    readonly LogCapture _log = new();

    public AppSwitchTests()
    {
        // Set before the host is built, so it already holds when a test first reaches for
        // AudioManager.
        AudioDevice.ForceSilent = true;
        _env = new AssetsHost();
    }

    public void Dispose()
    {
        _log.Dispose();
        _env.Dispose();
        // These two are static and would carry a test's timeOut, UpdateMode or listeners into the
        // next one.
        AppConst.ResetConfig();
        MessageBus.Reset();
    }

    /// <summary>
    /// The bundle goes into the package folder, not the data folder. A test that skips this call
    /// runs without an overlay.
    /// </summary>
    void WriteOverlayBundle() =>
        new BundleWriter("mainapp_loadingpage_assets.pak3d").AddTemplate(MainAppLoadingPage.OverlayTemplate, OverlayTemplate)
            .WriteTo(Path.Combine(_env.PackagePath, MainAppLoadingPage.OverlayBundle));

    /// <summary>
    /// The default is null, so a null result means the key was not stored.
    /// </summary>
    static string? Stored(string key) => SQLite.Instance.GetValue("mainapp", key, null);

    /// <summary>
    /// Looks only at the roots of the kept scene, by name. An overlay placed in the active scene is
    /// not counted.
    /// </summary>
    int SurvivingOverlays() => _env.Host.World.Scenes.Kept.Roots.Count(r => r.Name == MainAppLoadingPage.OverlayName);

    [Fact]
    public void gEnterApp_records_the_target_with_a_lower_case_name_and_opens_the_loading_page()
    {
        // Only the first argument has capitals that must disappear: "PuzzleGame" is stored as
        // "puzzlegame", while "Puzzle_Main" keeps its case. The version arrives as the text "12"
        // and is read back as an integer.
        Util.gEnterApp("PuzzleGame", "puzzlegame/puzzle.pak3d", "Puzzle_Main", "12");
        _env.Host.Step();

        Assert.Equal("puzzlegame", Stored("nextApp"));
        Assert.Equal("puzzlegame/puzzle.pak3d", Stored("nextAppBundleName"));
        Assert.Equal("Puzzle_Main", Stored("nextAppSceneName"));
        Assert.Equal(12, SQLite.Instance.GetValue("mainapp", "nextAppVersion", 0));
        Assert.Equal(MainAppLoadingPage.SceneName, _env.Host.World.Scenes.Active.Name);
        Assert.NotNull(SceneObject.Find(MainAppLoadingPage.SceneName)?.GetComponent<MainAppLoadingPage>());
    }

    [Fact]
    public void A_version_that_is_no_integer_fails_after_three_keys_and_before_any_scene_change()
    {
        var before = _env.Host.World.Scenes.Active;
        Assert.Throws<FormatException>(() => Util.gEnterApp("a", "b", "c", "1.5"));
        _env.Host.Step();

        // The scene name is stored but the version is not, so the version is parsed after the
        // other values are written. The frame stepped above would have carried out a scene change
        // had one been requested.
        Assert.Equal("c", Stored("nextAppSceneName"));
        Assert.Null(Stored("nextAppVersion"));
        Assert.Same(before, _env.Host.World.Scenes.Active);
    }

    [Fact]
    public void An_app_scene_nobody_has_keeps_the_loading_page_and_shows_the_problem_card_whose_control_goes_home()
    {
        Shell.ShellAssembly.Register();
        WriteOverlayBundle();
        // Gives the way home a scene to open; without it the last assertion could not be met.
        World.Current.Scenes.Register(Shell.Launch.MainAppLaunchPageManager.MainPageScene, () => new SceneObject("MainPageRoot"));
        Util.gEnterApp("nosuchgame", "nosuchgame/nosuchgame_main.pak3d", "Nosuchgame_Main", "1");
        // Waits for the overlay to exist first, so that the count of zero further down shows it
        // was removed and not merely late.
        _env.StepUntil(() => SurvivingOverlays() == 1);

        // What the overlay's logic does once the app's bundle is in: open the app's scene.
        World.Current.Scenes.Load("Nosuchgame_Main");
        _env.Host.Step(3);

        // The failed load leaves the loading page active, and the card appears there.
        Assert.Equal(MainAppLoadingPage.SceneName, _env.Host.World.Scenes.Active.Name);
        var card = SceneObject.Find("AppProblem")?.GetComponentInChildren<LaunchProblem>(includeInactive: true);
        Assert.True(card is not null, string.Join("\n", _log.Errors));
        Assert.Equal(LaunchProblem.Reason.AppSceneMissing, card.Shown);
        Assert.Equal(0, SurvivingOverlays());
        Assert.Contains(_log.Errors, e => e.Contains("no scene Nosuchgame_Main", StringComparison.Ordinal));

        card.OnClickRetry();
        _env.Host.Step(2);
        Assert.Equal(Shell.Launch.MainAppLaunchPageManager.MainPageScene, _env.Host.World.Scenes.Active.Name);
    }

    [Fact]
    public void Two_switches_in_a_row_leave_exactly_one_overlay()
    {
        WriteOverlayBundle();

        Util.gEnterApp("one", "x", "y", "1");
        // Here the first overlay has arrived before the second switch starts; the next test covers
        // switches that overlap.
        _env.StepUntil(() => SurvivingOverlays() == 1);
        Util.gEnterApp("two", "x", "y", "1");
        _env.Host.Step(5);

        Assert.Equal(1, SurvivingOverlays());
        Assert.Equal("two", Stored("nextApp"));
    }

    /// <summary>
    /// With 0 frames both switches are requested before the host steps at all; with 1 or 3 the
    /// first loading page has had frames to begin its work.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Two_switches_before_the_first_overlay_arrived_still_leave_one(int framesBetween)
    {
        WriteOverlayBundle();

        Util.gEnterApp("one", "x", "y", "1");
        _env.Host.Step(framesBetween);
        Util.gEnterApp("two", "x", "y", "1");
        _env.StepUntil(() => SurvivingOverlays() > 0);
        // The wait above ends at the first overlay. Ten more frames give a second one time to turn
        // up and be counted.
        _env.Host.Step(10);

        Assert.Equal(1, SurvivingOverlays());
    }

    [Fact]
    public void Without_the_overlay_bundle_the_loading_page_stays_empty()
    {
        // No bundle was written, so the page has nothing to show, yet it must remain the active
        // scene.
        Util.gEnterApp("one", "x", "y", "1");
        _env.Host.Step(10);
        Assert.Equal(0, SurvivingOverlays());
        Assert.Equal(MainAppLoadingPage.SceneName, _env.Host.World.Scenes.Active.Name);
    }

    [Fact]
    public void The_loading_page_rereads_the_configuration_stops_sounds_but_the_background_and_clears_the_bus()
    {
        File.WriteAllText(Path.Combine(_env.PackagePath, "config.json"), """{ "UpdateMode": false, "timeOut": 33 }""");
        // Set to the opposite of the file's value, so that false afterwards can only come from
        // rereading it.
        AppConst.UpdateMode = true;
        var audio = AudioManager.Instance;
        audio.PlayBgMusic(AudioClip.FromEncoded(AudioManagerTests.Wav(5f), "bgm"));
        audio.PlaySoundEffect(AudioClip.FromEncoded(AudioManagerTests.Wav(5f), "fx"));
        // Both listeners are added the same way; only the permanent mark on "kept" separates the
        // one that survives from the one that is cleared.
        MessageBus.MarkPermanent("kept");
        MessageBus.AddListener("kept", _ => { });
        MessageBus.AddListener("dropped", _ => { });

        Util.gEnterApp("one", "x", "y", "1");
        // The value 33 from the file doubles as the signal that the page has read its
        // configuration.
        _env.StepUntil(() => AppConst.timeOut == 33);

        Assert.False(AppConst.UpdateMode);
        Assert.Empty(audio.Transform.Children);
        Assert.True(audio.BgmAudioSource.IsPlaying);
        Assert.Equal(1, MessageBus.ListenerCount("kept"));
        Assert.Equal(0, MessageBus.ListenerCount("dropped"));
    }

    [Fact]
    public void An_unreadable_configuration_is_logged_and_the_previous_one_stays()
    {
        AppConst.UpdateMode = true;
        Util.gEnterApp("one", "x", "y", "1");
        // Contains compares whole entries here, so the logged error has to be exactly this text.
        _env.StepUntil(() => _log.Errors.Contains("config.json error"));
        Assert.True(AppConst.UpdateMode);
    }

    [Fact]
    public void LoadScene_places_the_overlay_in_the_current_scene_at_the_origin_with_unit_scale()
    {
        WriteOverlayBundle();
        var called = false;

        Util.LoadScene(() => called = true);
        _env.StepUntil(() => called);

        // Found by its child, since the name differs. Single also fails if two overlays were
        // placed.
        var overlay = _env.Host.World.Scenes.Active.Roots.Single(r => r.Transform.Find("Bar") is not null);
        // The template says position 7, 8, 9 and scale 3, so zero and one show that LoadScene
        // overrides the template's placement.
        Assert.Equal(Vector3.Zero, overlay.Transform.LocalPosition);
        Assert.Equal(Vector3.One, overlay.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, overlay.Transform.LocalRotation);
        Assert.NotEqual(MainAppLoadingPage.OverlayName, overlay.Name);
        Assert.Equal(0, SurvivingOverlays());
    }

    [Fact]
    public void LoadScene_without_the_overlay_bundle_never_calls_back()
    {
        var called = false;
        Util.LoadScene(() => called = true);
        // The callback reports success only: after twenty frames without a bundle it has still not
        // been called, so a caller cannot rely on it to learn of a failure.
        _env.Host.Step(20);
        Assert.False(called);
    }
}
