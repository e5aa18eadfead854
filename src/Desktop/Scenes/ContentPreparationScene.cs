using System.Numerics;
using Desktop.Content;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using Shell.Launch;

namespace Desktop.Scenes;

/// <summary>
/// What a window shows while the sample content is still being built behind it: the launch page's
/// own sky, logo and turning ring, so the first picture comes at once and the launch follows
/// without a jump once the build has ended.
/// </summary>
public static class ContentPreparationScene
{
    public const string Name = "ContentPreparation";

    /// <summary>Registers the scene; when <paramref name="content"/> is ready it calls <paramref name="openNext"/> at the end of a frame.</summary>
    public static void Register(World world, EmbeddedContent content, Action openNext) =>
        world.Scenes.Register(Name, () => Build(content, openNext));

    static void Build(EmbeddedContent content, Action openNext)
    {
        var canvasObject = new SceneObject("Canvas", null, rect: true);
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = AppInfo.ScreenWidth >= AppInfo.ScreenHeight ? 1f : 0f;
        var root = canvasObject.RectTransform!;

        var sky = Picture(root, "Background", "launch/background", Vector2.Zero);
        sky.RectTransform.Stretch();
        Picture(root, "Logo", "launch/logo", new Vector2(0, 160)).SetNativeSize();
        var ring = Picture(root, "Spinner", "launch/spinner", new Vector2(0, -220));
        ring.SetNativeSize();
        ring.SceneObject.AddComponent<LaunchSpinner>();

        canvasObject.AddComponent<ContentPreparation>().Wait(content, openNext);
    }

    static Image Picture(RectTransform parent, string name, string asset, Vector2 position)
    {
        var image = new SceneObject(name, parent, rect: true).AddComponent<Image>();
        image.Sprite = EngineResources.Load<Sprite>(asset);
        image.RaycastTarget = false;
        var rect = image.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        return image;
    }

    /// <summary>Polls the build once per frame and opens the next scene when it has ended.</summary>
    sealed class ContentPreparation : Behaviour
    {
        EmbeddedContent? _content;
        Action? _openNext;

        public void Wait(EmbeddedContent content, Action openNext) => (_content, _openNext) = (content, openNext);

        protected override void OnFrame()
        {
            if (_content is not { IsReady: true } content || _openNext is not { } openNext) return;
            _openNext = null;
            if (!content.BuildSucceeded) Log.Error("content build failed; the launch goes on with what is installed");
            openNext();
        }
    }
}
