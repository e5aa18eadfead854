using System.Collections;
using Engine.App;
using Engine.Core;
using Engine.Tasks;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Platform.Ads;
using Shell.Assets;
using SQLiteExtension;

namespace GameModule;

/// <summary>
/// The logic of the loading overlay: reads the app that <c>Util.gEnterApp</c> recorded, loads its
/// bundle with the bundle's dependencies, opens its scene and removes the overlay. Meanwhile the
/// coming game's tile picture (a sun when it has none, as on the way home) breathes in the middle
/// of a ring of turning dots: no words, nothing flashing.
/// </summary>
public sealed class LoadingPageLogic : Behaviour
{
    const string StoreTable = "mainapp";
    const float FadeSeconds = 0.35f;

    protected override void OnFirstFrame()
    {
        var store = SQLite.Instance;
        ShowComing(store.GetValue(StoreTable, "nextApp", "") ?? "");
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

    void ShowComing(string app)
    {
        // The dots and the sun are the shell's code-drawn disc, tinted by their images.
        var discs = new List<Image>();
        Transform.Find("Orbit")?.SceneObject.GetComponentsInChildren(discs);
        foreach (var disc in discs) disc.Sprite = AdArt.Disc;
        if (Transform.Find("Picture")?.SceneObject.GetComponent<Image>() is not { } picture) return;
        picture.Sprite = AdArt.Disc;
        if (MainPageArt.TileOf(app) is { } tile)
        {
            picture.Sprite = tile;
            picture.Color = Color.White;
        }
        picture.Transform.TweenScale(1.08f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    IEnumerator Open(string scene)
    {
        World.Current.Scenes.Load(scene);
        // The scene changes at the end of this frame; the overlay goes once the new scene is up,
        // fading so that a quick load does not flash it, and letting taps through meanwhile.
        yield return null;
        if (SceneObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.BlocksRaycasts = false;
            group.TweenAlpha(0f, FadeSeconds);
            yield return new WaitSeconds(FadeSeconds);
        }
        SceneObject.Destroy(SceneObject);
    }
}
