using System.Collections;
using Engine.App;
using Engine.Core;
using Engine.Messaging;
using Engine.Web;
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

    // The configuration read and the clean-up run independently; the overlay does not wait for the configuration.
    protected override void OnCreate() => StartTask(ReadConfig());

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
