/*
 * Plays a switch into a sub-app whose loading logic and scene components live in a hot-update
 * module and not in the shell. The constructor unpacks the built module into the data folder and
 * takes over the build's settings; RunLoader then loads the module, WriteContent writes the
 * bundles, and Util.gEnterApp starts the switch. The module must be loaded before the overlay is
 * created, because the overlay names its component by a type inside it. Loaded modules and
 * settings are static and are reset around each test.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Platform.HotUpdate;
using Shell.Assets;
using Shell.Launch;
using Shell.Services;
using Shell.Store;
using Shell.Tests.Assets;

namespace Shell.Tests.Launch;

/// <summary>
/// The road of a sub-app headless: the module the content builder made is unpacked into "bytes/",
/// verified and loaded; the loading overlay's logic (a module component) loads the sub-app's bundle
/// with its dependency and opens its scene, whose module component then runs.
/// </summary>
[Collection(BuiltContentCollection.Name)]
public sealed class GameModuleRoadTests : IDisposable
{
    const string OverlayTemplate = """
        { "name": "LoadingPage", "components": [ { "type": "GameModule.LoadingPageLogic" } ] }
        """;

    /// <summary>
    /// The speed of 120 degrees per second is what the angle check in the first test is worked out
    /// from.
    /// </summary>
    const string PuzzleScene = """
        { "objects": [ { "name": "Wheel", "components": [ { "type": "GameModule.Spinner", "fields": { "degreesPerSecond": 120 } } ] } ] }
        """;

    readonly AssetsHost _env;

    public GameModuleRoadTests(BuiltContent content)
    {
        AudioDevice.ForceSilent = true;
        // Clears modules an earlier test loaded, so each test sees just what its own RunLoader
        // brings in.
        HotUpdateRuntime.Reset();
        _env = new AssetsHost();
        content.ExtractBytesInto(_env.DataPath);
        DeploymentSettings.Current = DeploymentSettings.Load(content.PackageFolder);
    }

    public void Dispose()
    {
        _env.Dispose();
        DeploymentSettings.Current = new DeploymentSettings();
        HotUpdateRuntime.Reset();
    }

    void RunLoader()
    {
        var holder = new SceneObject("Launch");
        // The component is added while the holder is inactive, so it starts on activation, and the
        // step then gives it a frame to run.
        holder.SetActive(false);
        holder.AddComponent<LoadDll>();
        holder.SetActive(true);
        _env.Host.Step();
    }

    void WriteContent()
    {
        new BundleWriter("mainapp_loadingpage_assets.pak3d").AddTemplate(MainAppLoadingPage.OverlayTemplate, OverlayTemplate)
            .WriteTo(Path.Combine(_env.DataPath, MainAppLoadingPage.OverlayBundle));
        // The manifest lists puzzle_art.pak3d as a dependency of puzzle.pak3d, and the bundle
        // below names it too; the two must agree.
        _env.WriteManifest(_env.DataPath, "puzzle", new() { ["puzzle.pak3d"] = ["puzzle_art.pak3d"] });
        _env.WriteBundle(_env.DataPath, "puzzle/puzzle_art.pak3d");
        new BundleWriter("puzzle.pak3d").AddDependency("puzzle_art.pak3d").AddScene("Puzzle_Main", PuzzleScene)
            .WriteTo(Path.Combine(_env.DataPath, "puzzle/puzzle.pak3d"));
    }

    [Fact]
    public void A_signed_module_drives_the_switch_into_a_sub_app_whose_scene_runs_its_components()
    {
        RunLoader();
        var module = Assert.Single(HotUpdateRuntime.LoadedModules);
        WriteContent();

        Util.gEnterApp("Puzzle", "puzzle/puzzle.pak3d", "Puzzle_Main", "1");
        _env.StepUntil(() => _env.Host.World.Scenes.Active.Name == "Puzzle_Main");
        _env.Host.Step(30, 1f / 60);

        var wheel = SceneObject.Find("Wheel")!;
        // Compared by name, because the type exists only in the module loaded at run time.
        var spinner = wheel.Components.Single(c => c.GetType().FullName == "GameModule.Spinner");
        Assert.Same(module, spinner.GetType().Assembly);
        // 30 frames at 1/60 s are 0.5 s, and 0.5 × 120 = 60 degrees. Each frame turns 2 degrees,
        // so the range allows five frames either way.
        Assert.InRange(wheel.Transform.LocalEulerAngles.Z, 50f, 70f);
        // The test asks only for puzzle.pak3d, so finding this bundle shows that its dependency
        // was loaded along with it.
        Assert.NotNull(AssetBundleManager.Instance.GetAssetBundle("puzzle/puzzle_art.pak3d"));
        Assert.Null(SceneObject.Find(MainAppLoadingPage.OverlayName));
    }

    [Fact]
    public void Without_a_trusted_module_the_overlay_template_finds_no_logic_and_nothing_switches()
    {
        // Only the signature is deleted; the module file stays, so its absence from LoadedModules
        // below is due to the missing signature.
        File.Delete(Path.Combine(_env.DataPath, LoadDll.BytesFolder, LoadDll.ModuleFileName + ModuleSignature.FileSuffix));
        RunLoader();
        WriteContent();

        Util.gEnterApp("Puzzle", "puzzle/puzzle.pak3d", "Puzzle_Main", "1");
        _env.Host.Step(30);

        Assert.Empty(HotUpdateRuntime.LoadedModules);
        // With no logic on the overlay, nothing opens the sub-app's scene, and the loading page
        // stays although the bundles are in place.
        Assert.Equal(MainAppLoadingPage.SceneName, _env.Host.World.Scenes.Active.Name);
    }
}
