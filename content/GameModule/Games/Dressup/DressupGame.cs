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
    // Upright screens: the home button, the cards and the save button share the top row.
    const float TopRow = -115f;
    const float UprightCardStep = 200f;
    const float TopBand = 230f;

    /// <summary>Reference pixels from the figure's feet to the top of its head, with room to jump.</summary>
    const float FigureHeight = 800f;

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

    // Wide screens: the figure stands between the left column and the panel, its feet a little
    // above the bottom. Upright: in the middle, on the panel, as big as the room below the top row allows.
    void PlaceFigure()
    {
        if (figure is null || Camera.Main is not { } camera) return;
        var canvas = SceneObject.GetComponent<Canvas>();
        var scale = canvas?.ScaleFactor ?? 1f;
        var corners = new Vector3[4];
        _panel!.RectTransform.GetWorldCorners(corners);
        float screenX, feetY, size = 1f;
        if (UprightFit.Upright)
        {
            screenX = AppInfo.ScreenWidth / 2f;
            feetY = corners[1].Y + 20f * scale;
            var room = (AppInfo.ScreenHeight - TopBand * scale - feetY) / scale;
            size = Math.Clamp(room / FigureHeight, 0.3f, 1f);
        }
        else
        {
            var left = (LeftColumn + ButtonSize / 2 + 20f) * scale;
            screenX = (left + corners[0].X) / 2f;
            feetY = feetHeight * scale;
        }
        var feet = camera.ScreenToWorldPoint(new Vector3(screenX, feetY, 0f));
        figure.Transform.Position = new Vector3(feet.X, feet.Y, 0f);
        // One skeleton pixel is one reference pixel at scale 1, whatever the screen's size.
        var unitsPerReferencePixel = camera.UnitsPerPixel * scale;
        figure.Transform.LocalScale = new Vector3(figureScale * size * unitsPerReferencePixel * 100f);
    }
}
