using System.Globalization;
using System.Numerics;
using Engine.Core;
using Shell.Assets;
using Shell.Launch;
using SQLiteExtension;

namespace Shell.Services;

// Switching apps through the loading page, and the loading overlay inside the current scene.
public static partial class Util
{
    /// <summary>
    /// Records the app to enter (its name lower-cased, bundle, scene and version) and opens the
    /// loading page, whose overlay loads it. A version that is not a decimal integer throws before any scene change.
    /// </summary>
    public static void gEnterApp(string appId, string bundleUrl, string sceneName, string ver)
    {
        appId = appId.ToLowerInvariant();
        var store = SQLite.Instance;
        store.SetValue(StoreTable, "nextApp", appId);
        store.SetValue(StoreTable, "nextAppBundleName", bundleUrl);
        store.SetValue(StoreTable, "nextAppSceneName", sceneName);
        store.SetValue(StoreTable, "nextAppVersion", int.Parse(ver, NumberStyles.Integer, Numbers));
        // At most one surviving overlay: the loading page makes a new one.
        SceneObject.DestroyNow(SceneObject.Find(MainAppLoadingPage.OverlayName));
        MainAppLoadingPage.RegisterScene();
        World.Current.Scenes.Load(MainAppLoadingPage.SceneName);
    }

    /// <summary>
    /// Places a loading overlay in the current scene at the origin with unit scale, then calls
    /// <paramref name="callback"/>; nothing happens when the overlay's bundle or template is missing.
    /// </summary>
    public static void LoadScene(Action? callback) =>
        AssetBundleManager.Instance.LoadAsset(MainAppLoadingPage.OverlayBundle, bundle =>
        {
            var template = bundle.LoadAsset<SceneObject>(MainAppLoadingPage.OverlayTemplate);
            if (template is null) return;
            var overlay = SceneObject.Instantiate(template);
            overlay.Transform.LocalScale = Vector3.One;
            overlay.Transform.LocalRotation = Quaternion.Identity;
            overlay.Transform.LocalPosition = Vector3.Zero;
            callback?.Invoke();
        }, null);
}
