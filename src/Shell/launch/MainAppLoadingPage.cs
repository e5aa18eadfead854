using System.Collections;
using Engine.App;
using Engine.Core;
using Engine.Messaging;
using Engine.Resources;
using Engine.Web;
using Shell.Sdk;
using Shell.Assets;
using Shell.Services;
using Shell.Store;

namespace Shell.Launch;

/// <summary>
/// The loading page between two apps: it re-reads config.json, frees what the previous app left,
/// stops effects and music tracks, and places the loading overlay, whose own logic (in the
/// game-code module) loads the recorded app and removes itself.
/// </summary>
public sealed class MainAppLoadingPage : Behaviour
{
    /// <summary>The loading page scene.</summary>
    public const string SceneName = "MainApp_LoadingPage";

    /// <summary>The bundle that holds the overlay template.</summary>
    public const string OverlayBundle = "mainapp/mainapp_loadingpage_assets.pak3d";

    /// <summary>The overlay template inside that bundle.</summary>
    public const string OverlayTemplate = "LoadingPage";

    /// <summary>The name of the overlay instance that survives scene changes.</summary>
    public const string OverlayName = "[LoadingPage]";

    /// <summary>Makes the loading page scene known to the scene manager (once).</summary>
    public static void RegisterScene()
    {
        var scenes = World.Current.Scenes;
        if (!scenes.IsKnown(SceneName)) scenes.Register(SceneName, () => new SceneObject(SceneName).AddComponent<MainAppLoadingPage>());
    }

    /// <summary>The card shown instead of a blank screen when the app's scene cannot be opened.</summary>
    public const string ProblemTemplate = "launch/AppProblem";

    // The configuration read and the clean-up run independently; the overlay does not wait for the configuration.
    protected override void OnCreate()
    {
        World.Current.Scenes.SceneLoadFailed += OnSceneLoadFailed;
        StartTask(ReadConfig());
    }

    protected override void OnDestroyed() => World.Current.Scenes.SceneLoadFailed -= OnSceneLoadFailed;

    // The overlay asked for a scene nobody has: the page stays, says so, and its control goes home.
    void OnSceneLoadFailed(string scene)
    {
        var reason = LaunchProblem.EventReason(LaunchProblem.Reason.AppSceneMissing);
        Log.Error("MainAppLoadingPage>>> app not entered, no scene " + scene + ": " + reason);
        AnalyticsManager.SendEvent("launch_problem", new Dictionary<string, string> { ["reason"] = reason }, false);
        SceneObject.DestroyNow(SceneObject.Find(OverlayName));
        var template = EngineResources.Load<SceneObject>(ProblemTemplate);
        if (template is null)
        {
            Log.Error("MainAppLoadingPage>>> template missing: " + ProblemTemplate);
            return;
        }
        var page = SceneObject.Instantiate(template);
        page.Name = template.Name;
        var card = page.GetComponentInChildren<LaunchProblem>(includeInactive: true);
        card?.Show(LaunchProblem.Reason.AppSceneMissing, () => World.Current.Scenes.Load(MainAppLaunchPageManager.MainPageScene));
    }

    protected override void OnFirstFrame()
    {
        Util.ClearMemory();
        AudioManager.Instance.StopAll(false);
        MessageBus.Cleanup();
        AssetBundleManager.Instance.LoadAsset(OverlayBundle, bundle =>
        {
            // A switch that came before the bundle did replaced this page; the newer page places the one overlay.
            if (!Alive(this)) return;
            var template = bundle.LoadAsset<SceneObject>(OverlayTemplate);
            if (template is null) return;
            SceneObject.DestroyNow(SceneObject.Find(OverlayName));
            var overlay = SceneObject.Instantiate(template);
            SceneObject.KeepAcrossScenes(overlay);
            overlay.Name = OverlayName;
        }, null);
    }

    static IEnumerator ReadConfig()
    {
        using var request = WebRequest.Get(ResManager.streamingAssetPath + "config.json").Send();
        yield return request;
        if (request.IsConnectionError || request.IsProtocolError)
        {
            Log.Error("config.json error");
            yield break;
        }
        AppConst.SetConfig(request.Text ?? "");
    }
}
