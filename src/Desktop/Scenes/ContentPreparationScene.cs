using System.Numerics;
using Desktop.Content;
using Engine.App;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.UI;
using Shell;
using Shell.Launch;

namespace Desktop.Scenes;

/// <summary>
/// A window's first picture: the launch page's own sky, clouds, logo and turning ring, built from code in a
/// moment, so the first picture comes at once. It stays while the sample content is still being
/// built behind it, and at least until it has been shown once; the launch page (whose template,
/// text and services take longer) follows without a jump.
/// </summary>
public static class ContentPreparationScene
{
    public const string Name = "ContentPreparation";

    /// <summary>
    /// Starts reading and decoding the scene's pictures on workers, to be called before the window
    /// opens: the first frame then only uploads them.
    /// </summary>
    public static Pictures LoadPictures() => new(Task.Run(() =>
    {
        // The pictures are the shell's resources; its component types are made known on the main thread, later.
        EngineResources.AddAssembly(typeof(ShellAssembly).Assembly);
        return PictureAssets.ToDictionary(asset => asset, EngineResources.LoadForDrawingAsync<Sprite>);
    }));

    /// <summary>
    /// Registers the scene, drawn with <paramref name="pictures"/>; once its first picture has been
    /// shown and <paramref name="content"/> (if any) is ready, it calls <paramref name="openNext"/> from a frame step.
    /// </summary>
    public static void Register(World world, Pictures pictures, EmbeddedContent? content, Action openNext) =>
        world.Scenes.Register(Name, () => Build(pictures, content, openNext));

    static readonly string[] PictureAssets = ["launch/background", "launch/cloud", "launch/logo", "launch/spinner"];

    /// <summary>The scene's pictures on their way from the workers.</summary>
    public sealed class Pictures(Task<Dictionary<string, ResourceRequest>> requests)
    {
        internal Sprite? Get(string asset) => requests.GetAwaiter().GetResult()[asset].WaitForAsset() as Sprite;
    }

    static void Build(Pictures pictures, EmbeddedContent? content, Action openNext)
    {
        var canvasObject = new SceneObject("Canvas", null, rect: true);
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = MainAppLaunchPageManager.ReferenceResolution(AppInfo.ScreenWidth, AppInfo.ScreenHeight);
        scaler.MatchWidthOrHeight = 1f;
        var root = canvasObject.RectTransform!;

        // NOTE: where the launch page's template puts the same pictures; the page replaces these in place.
        Picture(root, "Background", pictures.Get("launch/background"), Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Picture(root, "CloudLeft", pictures.Get("launch/cloud"), new Vector2(0, 1), new Vector2(0, 1), new Vector2(110, -70), new Vector2(150, 94));
        Picture(root, "CloudRight", pictures.Get("launch/cloud"), Vector2.One, Vector2.One, new Vector2(-120, -56), new Vector2(130, 81));
        var middle = new Vector2(0.5f, 0.5f);
        Picture(root, "Logo", pictures.Get("launch/logo"), middle, middle, new Vector2(0, 120), new Vector2(300, 300));
        Picture(root, "Loading", pictures.Get("launch/spinner"), middle, middle, new Vector2(0, -135), new Vector2(250, 250))
            .SceneObject.AddComponent<LaunchSpinner>();

        canvasObject.AddComponent<ContentPreparation>().Wait(content, openNext);
    }

    static Image Picture(RectTransform parent, string name, Sprite? sprite, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var image = new SceneObject(name, parent, rect: true).AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        var rect = image.RectTransform;
        (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta) = (anchorMin, anchorMax, position, size);
        return image;
    }

    /// <summary>Polls the build once per frame and opens the next scene when it has ended.</summary>
    sealed class ContentPreparation : Behaviour
    {
        EmbeddedContent? _content;
        Action? _openNext;
        bool _shown;

        public void Wait(EmbeddedContent? content, Action openNext) => (_content, _openNext) = (content, openNext);

        protected override void OnFrame()
        {
            // NOTE: a scene opened from this frame would be built before this frame's picture is
            // shown; the first frame only draws.
            if (!_shown)
            {
                _shown = true;
                return;
            }
            if (_content is { IsReady: false } or { IsServing: false } || _openNext is not { } openNext) return;
            _openNext = null;
            if (_content is { BuildSucceeded: false }) Log.Error("content build failed; the launch goes on with what is installed");
            openNext();
        }
    }
}
