using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using static Engine.Rendering.Palette;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

/// <summary>The two spots of the toolkit screen kept for text and avatar pieces that are added later.</summary>
public sealed record ToolkitSlots(RectTransform TextBox, RectTransform AvatarStage);

/// <summary>
/// The interface toolkit on one screen: a ball to drag into a basket, a number wheel that glides and
/// snaps, frame animations, nine-patch buttons of three sizes over a tiled strip, clouds drawn by
/// sprite renderers outside the canvas, and two spots for a text box and an avatar.
/// </summary>
public static partial class ToolkitScene
{
    public const string Name = "toolkit";

    /// <summary>
    /// Called once the screen is built, with the text-box and avatar spots: the place to add the
    /// Arabic text box and the dressed, animated avatar.
    /// </summary>
    public static Action<ToolkitSlots>? FillSlots { get; set; }

    sealed record Art(Sprite Panel, Sprite Circle, Sprite Star, Sprite Play, Sprite Heart, Sprite Dots, AudioSource Pop);

    public static void Build()
    {
        World.Current.GetSystem<DrawSystem>()!.Background = SkyTop;
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var soundObject = new SceneObject("Pop");
        var pop = soundObject.AddComponent<AudioSource>();
        pop.Clip = ToolkitArt.Pop();
        var art = new Art(ToolkitArt.RoundedPanel(), ToolkitArt.Circle(), ToolkitArt.Star(), ToolkitArt.Play(), ToolkitArt.Heart(), ToolkitArt.DotTile(), pop);
        BuildSky();

        var canvasObject = new SceneObject("Canvas", null, rect: true);
        canvasObject.Layer = 5;
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(2340, 1080);
        scaler.MatchWidthOrHeight = Engine.App.AppInfo.ScreenWidth >= Engine.App.AppInfo.ScreenHeight ? 1f : 0f;
        canvasObject.AddComponent<GraphicRaycaster>();
        var root = canvasObject.RectTransform!;

        var tour = canvasObject.AddComponent<ToolkitTour>();
        BuildDragAndDrop(Card(root, art, "DragCard", 40, 560), art, tour);
        tour.wheel = BuildWheel(Card(root, art, "WheelCard", 630, 380), art);
        BuildAnimations(Card(root, art, "AnimationCard", 1040, 360), art);
        BuildButtons(Card(root, art, "ButtonCard", 1430, 480), art);
        var slots = BuildSlots(Card(root, art, "SlotCard", 1940, 360), art);
        FillSlots?.Invoke(slots);
    }

    /// <summary>Clouds and a sun in the sky above the cards, drawn through the camera by sprite renderers.</summary>
    static void BuildSky()
    {
        var cloud = ToolkitArt.Cloud();
        (Vector3 Position, float Scale, bool Flip)[] clouds = [(new(-8.5f, 4.1f, 0), 1.2f, false), (new(-2f, 4.3f, 0), 0.9f, true), (new(5.5f, 4.0f, 0), 1.3f, false)];
        for (var i = 0; i < clouds.Length; i++)
        {
            var renderer = new SceneObject($"Cloud{i}").AddComponent<SpriteRenderer>();
            renderer.Sprite = cloud;
            renderer.FlipX = clouds[i].Flip;
            renderer.SortingOrder = 1;
            renderer.Transform.LocalPosition = clouds[i].Position;
            renderer.Transform.LocalScale = new Vector3(clouds[i].Scale);
        }
        var sun = new SceneObject("Sun").AddComponent<SpriteRenderer>();
        sun.Sprite = ToolkitArt.Circle(256);
        sun.Color = Sun;
        sun.SortingOrder = 0;
        sun.Transform.LocalPosition = new Vector3(9.4f, 4.2f, 0);
        sun.Transform.LocalScale = new Vector3(0.55f);
    }

    /// <summary>A rounded card of the screen, its bottom-left corner at (x, 40), 830 high.</summary>
    static RectTransform Card(RectTransform root, Art art, string name, float x, float width)
    {
        var card = Sliced(root, name, art.Panel, Cream);
        Place(card.RectTransform, new Vector2(x, 40), new Vector2(width, 830));
        return card.RectTransform;
    }

    static Image Sliced(RectTransform parent, string name, Sprite sprite, Color color)
    {
        var image = Picture(parent, name, sprite, color);
        image.Type = ImageType.Sliced;
        return image;
    }

    static Image Picture(RectTransform parent, string name, Sprite? sprite, Color color)
    {
        var image = new SceneObject(name, parent, rect: true).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>Places a rectangle by its bottom-left corner in its parent, pivot in the centre.</summary>
    static void Place(RectTransform rect, Vector2 bottomLeft, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = bottomLeft + size / 2f;
    }

    static TapFeedback Tappable(Component target, Art art)
    {
        var feedback = target.SceneObject.AddComponent<TapFeedback>();
        feedback.sound = art.Pop;
        return feedback;
    }
}
