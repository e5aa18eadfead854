using System.Collections;
using Engine.App;
using Engine.Core;
using Shell.Assets;
using SQLiteExtension;

namespace GameModule;

/// <summary>
/// The logic of the loading overlay: reads the app that <c>Util.gEnterApp</c> recorded, loads its
/// bundle with the bundle's dependencies, opens its scene and removes the overlay.
/// </summary>
public sealed class LoadingPageLogic : Behaviour
{
    const string StoreTable = "mainapp";

    protected override void OnFirstFrame()
    {
        var store = SQLite.Instance;
        var bundle = store.GetValue(StoreTable, "nextAppBundleName", "") ?? "";
        var scene = store.GetValue(StoreTable, "nextAppSceneName", "") ?? "";
        if (bundle.Length == 0 || scene.Length == 0)
        {
            Log.Error("LoadingPage>>> no app to enter");
            SceneObject.Destroy(SceneObject);
            return;
        }
        AssetBundleManager.Instance.LoadAsset(bundle, _ => StartTask(Open(scene)), () =>
        {
            Log.Error("LoadingPage>>> bundle not loaded: " + bundle);
            SceneObject.Destroy(SceneObject);
        });
    }

    IEnumerator Open(string scene)
    {
        World.Current.Scenes.Load(scene);
        // The scene changes at the end of this frame; the overlay goes once the new scene is up.
        yield return null;
        SceneObject.Destroy(SceneObject);
    }
}
