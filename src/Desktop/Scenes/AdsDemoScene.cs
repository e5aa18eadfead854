/*
 * Builds a small canvas for trying out ads by hand: two round buttons that ask the SDK service for
 * an ad and log how it ended, and a more-games button in the corner. Build lays out the canvas
 * first and starts the SDK service last; the buttons reach the service only when tapped, through
 * its shared instance.
 */
using System.Numerics;
using Engine.App;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Platform.Ads;
using Shell;
using Shell.Sdk;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

/// <summary>
/// "--scene ads": the advertising road without the launch page. The SDK service starts on the
/// embedded server's document; the left button asks for a rewarded network ad, the right one for a
/// house ad; the more-games button cycles in the corner.
/// </summary>
public static class AdsDemoScene
{
    public const string Name = "ads";

    /// <summary>Button centres as fractions of the screen, from the bottom left (the input's convention).</summary>
    public static readonly Vector2 RewardedAt = new(0.3f, 0.5f), HouseAdAt = new(0.7f, 0.5f);

    static readonly Color Calm = Color.FromBytes(214, 238, 250);

    public static void Build()
    {
        ShellAssembly.Register();
        var canvasObject = new SceneObject("Canvas", null, rect: true);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var back = new SceneObject("Background", canvasObject.Transform, rect: true).AddComponent<Image>();
        back.Color = Calm;
        back.RectTransform.Stretch();

        // Sizes follow the screen height alone: at 1000 px high a button is 320 px across,
        // whatever the width.
        var size = AppInfo.ScreenHeight * 0.32f;
        RoundButton(canvasObject.Transform, "Rewarded", RewardedAt, size, Color.FromBytes(255, 205, 70), AdArt.Ring,
            () => SDKManager.Instance.ShowAds((int)AdsType.REWARDED, "demo", done => Log.Info("ads demo: rewarded ended " + done)));
        RoundButton(canvasObject.Transform, "HouseAd", HouseAdAt, size, Color.FromBytes(255, 140, 170), AdArt.Panel,
            () => SDKManager.Instance.ShowAds((int)AdsType.BANNER, "demo", done => Log.Info("ads demo: house ad ended " + done)));

        // Null means there is no button to show, and the corner then stays empty.
        if (MoreGameButton.ShowMoreGameBtn() is { } more)
        {
            more.Transform.SetParent(canvasObject.Transform, keepWorldPosition: false);
            var rect = more.RectTransform!;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0f);
            rect.AnchoredPosition = new Vector2(size * 0.55f, size * 0.55f);
            // The scale follows the round buttons: a size of 320 gives 320 / 200 * 0.6 = 0.96.
            rect.LocalScale = new Vector3(size / 200f * 0.6f);
        }

        var sdk = SDKManager.Instance;
        sdk.Init();
        // Asked for ahead of the first tap, and only after Init has started the service.
        sdk.LoadRewardAds();
    }

    static void RoundButton(Transform parent, string name, Vector2 at, float size, Color color, Engine.Rendering.Sprite picture, Action tapped)
    {
        var holder = new SceneObject(name, parent, rect: true);
        var rect = holder.RectTransform!;
        // Equal anchors pin the holder to one point of the parent, so SizeDelta is its full size
        // rather than an offset from a stretched one.
        rect.AnchorMin = rect.AnchorMax = at;
        rect.SizeDelta = new Vector2(size);
        var disc = holder.AddComponent<Image>();
        disc.Sprite = AdArt.Disc;
        disc.Color = color;
        var mark = new SceneObject("Picture", holder.Transform, rect: true).AddComponent<Image>();
        mark.Sprite = picture;
        // The picture lies over the disc; left as a raycast target it would be hit in place of the
        // disc that belongs to the button.
        mark.RaycastTarget = false;
        // A quarter of the size is kept free on each side, so the picture fills the middle half of
        // the disc.
        mark.RectTransform.Stretch(size * 0.25f, size * 0.25f, size * 0.25f, size * 0.25f);
        holder.AddComponent<Button>().OnClick.AddListener(() =>
        {
            AdArt.PlayTap();
            // The scale is set outright before the tween, so each tap starts from 0.88 again;
            // OutBack swings a little past 1 before it settles.
            holder.Transform.LocalScale = new Vector3(0.88f);
            holder.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack);
            tapped();
        });
    }
}
