using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Shell.Assets;
using Shell.Launch;
using Shell.UI;
using Color = Engine.Rendering.Color;

namespace GameModule.Games.Dressup;

/// <summary>
/// The dress-up game on the scene's canvas: the home button and the saved players' cards on the
/// left, the figure in the middle, the wardrobe panel with its picture tabs on the right. Every
/// button bounces and pops; each change makes the figure wave. Its pictures are the sprites of
/// the game's bundle, found by name.
/// </summary>
public sealed partial class DressupGame : Behaviour
{
    const string LogPrefix = "Dressup>>> ";

    public DressupFigure? figure;
    public string bundleUrl = "dressup/dressup_main.pak3d";

    public AudioClip? tapSound;
    public AudioClip? swishSound;
    public AudioClip? cheerSound;

    /// <summary>Reference pixels from the bottom of the screen to the figure's feet.</summary>
    public float feetHeight = 70f;

    /// <summary>Size of the figure against its skeleton pixels.</summary>
    public float figureScale = 1.2f;

    const float LeftColumn = 120f;
    const float ButtonSize = 170f;

    ContentBundle? _bundle;

    protected override void OnFirstFrame()
    {
        _bundle = AssetBundleManager.Instance.GetAssetBundle(bundleUrl);
        var root = SceneObject.RectTransform!;
        BuildHome(root);
        BuildPanel(root);
        BuildPlayers(root);
        WearSelected();
        Log.Info(LogPrefix + "ready, " + _players.Count + " saved players");
    }

    /// <summary>A sprite of the game's bundle by name; none (and an error line) when it is missing.</summary>
    Sprite? Picture(string name)
    {
        var sprite = _bundle?.LoadAsset<Sprite>(name);
        if (sprite is null) Log.Error(LogPrefix + "no picture " + name + " in " + bundleUrl);
        return sprite;
    }

    Image AddImage(RectTransform parent, string name, string picture, Vector2 position, float size, Color? tint = null)
    {
        var image = new SceneObject(name, parent.Transform, rect: true).AddComponent<Image>();
        image.Sprite = Picture(picture);
        image.Color = tint ?? Color.White;
        image.PreserveAspect = true;
        var rect = image.RectTransform;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(size);
        rect.AnchoredPosition = position;
        return image;
    }

    /// <summary>A picture button: it shrinks while held and springs back, pops, then acts.</summary>
    Image AddButton(RectTransform parent, string name, string picture, Vector2 position, float size, Action onTap)
    {
        var image = AddImage(parent, name, picture, position, size);
        image.SceneObject.AddComponent<TapBounce>();
        IPointerListener.Get(image.SceneObject).OnClick += (_, _) =>
        {
            Play(tapSound);
            onTap();
        };
        return image;
    }

    static void Anchor(RectTransform rect, Vector2 anchor)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
    }

    void Play(AudioClip? clip) => AudioManager.Instance.PlaySoundEffect(clip, 1f, 0f);

    // Every frame, so a new screen size or a canvas laid out after the first frame moves it too.
    protected override void OnFrame() => PlaceFigure();

    // The figure stands between the left column and the panel, its feet a little above the bottom.
    void PlaceFigure()
    {
        if (figure is null || Camera.Main is not { } camera) return;
        var canvas = SceneObject.GetComponent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1f;
        var corners = new Vector3[4];
        _panel!.RectTransform.GetWorldCorners(corners);
        var left = (LeftColumn + ButtonSize / 2 + 20f) * scale;
        var screenX = (left + corners[0].X) / 2f;
        var feet = camera.ScreenToWorldPoint(new Vector3(screenX, feetHeight * scale, 0f));
        figure.Transform.Position = new Vector3(feet.X, feet.Y, 0f);
        // One skeleton pixel is one reference pixel at scale 1, whatever the screen's size.
        var unitsPerReferencePixel = camera.UnitsPerPixel * scale;
        figure.Transform.LocalScale = new Vector3(figureScale * unitsPerReferencePixel * 100f);
    }
}
