/*
 * Builds a fixed showcase of interface elements for checking by eye. Build makes the camera, a
 * scaled root canvas and the title, then hands the canvas's rectangle to one method per area, and
 * these share no state beyond that parent. The areas are laid out by hand in units of a 1920 by
 * 1080 reference screen, measured from the top left corner, so moving or resizing one card means
 * checking its neighbours. AddImage, AddLabel and AddButton create the elements and Place
 * positions them. What moves afterwards is driven by tweens and click handlers that capture the
 * elements they change.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Rendering.Color;

namespace Desktop.Scenes;

/// <summary>
/// Every interface element on one screen: text in Latin, Chinese and Arabic, buttons (normal and
/// disabled), a progress bar and a ring driven by tweens, a text field, a scrolling list, a raw
/// image, a faded group, a nested canvas drawn on top, and a line drawn through the camera.
/// </summary>
public static class GalleryScene
{
    public const string Name = "gallery";

    static readonly Color Panel = Color.FromBytes(255, 255, 255);
    static readonly Color Accent = Color.FromBytes(255, 150, 30);
    static readonly Color Sky = Color.FromBytes(70, 160, 230);

    public static void Build()
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        // Also sets the background colour, and needs a draw system in the current world.
        DrawBackgroundLine();

        var canvasObject = new SceneObject("Canvas", null, rect: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // The cards fill three columns: x from 40 to 800, 840 to 1460 and 1500 to 1880. They start
        // 110 below the top and end at 1040, which leaves 40 free at the right and at the bottom.
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        // The gallery is laid out for a wide screen: a portrait screen fits its width instead.
        scaler.MatchWidthOrHeight = Engine.App.AppInfo.ScreenWidth >= Engine.App.AppInfo.ScreenHeight ? 1f : 0f;
        canvasObject.AddComponent<GraphicRaycaster>();
        var root = canvas.RectTransform;

        var title = AddLabel(root, "Title", "Engine gallery: text, buttons, fills, fields, lists", 44, Palette.Ink);
        // Anchor and pivot are both the top left corner, so the position is that of the element's
        // own top left corner, and a negative y goes down.
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(40, -30), new Vector2(1500, 60), pivot: new Vector2(0, 1));

        BuildTextColumn(root);
        BuildControls(root);
        BuildFills(root);
        BuildScrollList(root);
        BuildOverlayBadge(root);
    }

    static void BuildTextColumn(RectTransform root)
    {
        var card = AddImage(root, "TextCard", Panel);
        // The card ends at 110 + 520 = 630, and the controls card starts 30 lower, at 660. Its
        // texts are 712 wide, which is 760 less a margin of 24 on both sides.
        Place(card.RectTransform, new Vector2(0, 1), new Vector2(40, -110), new Vector2(760, 520), pivot: new Vector2(0, 1));
        var latin = AddLabel(card.RectTransform, "Latin", "The quick brown fox jumps over the lazy dog. Text wraps inside its box and keeps its alignment.", 30, Palette.Ink);
        Place(latin.RectTransform, new Vector2(0, 1), new Vector2(24, -20), new Vector2(712, 120), pivot: new Vector2(0, 1));
        var chinese = AddLabel(card.RectTransform, "Chinese", "\u4f60\u597d\uff0c\u4e16\u754c\uff01\u6b22\u8fce\u6765\u5230\u513f\u7ae5\u4e50\u56ed\u3002", 40, Palette.Ink);
        Place(chinese.RectTransform, new Vector2(0, 1), new Vector2(24, -160), new Vector2(712, 60), pivot: new Vector2(0, 1));
        // "Hello world, welcome" in Arabic, in reading order.
        var arabic = AddLabel(card.RectTransform, "Arabic", "\u0645\u0631\u062d\u0628\u0627 \u0628\u0627\u0644\u0639\u0627\u0644\u0645\u060c \u0623\u0647\u0644\u0627 \u0648\u0633\u0647\u0644\u0627 123", 40, Palette.Ink);
        // The text box starts at the left like the others, so it is the alignment that brings this
        // right-to-left line to the right edge.
        arabic.Alignment = TextAnchor.UpperRight;
        Place(arabic.RectTransform, new Vector2(0, 1), new Vector2(24, -240), new Vector2(712, 70), pivot: new Vector2(0, 1));

        var raw = new SceneObject("RawImage", card.Transform, rect: true).AddComponent<RawImage>();
        raw.Texture = Checkerboard();
        // This row hangs from the card's bottom left corner, so y counts upwards here. The image
        // covers x from 24 to 184, and the faded group beside it runs from 210 to 736, again 24
        // short of the card's edge.
        Place(raw.RectTransform, new Vector2(0, 0), new Vector2(24, 24), new Vector2(160, 160), pivot: Vector2.Zero);

        var faded = new SceneObject("FadedGroup", card.Transform, rect: true);
        var group = faded.AddComponent<CanvasGroup>();
        // The alpha is set on the parent, so the blue back and the white text fade together while
        // their own colours stay opaque.
        group.Alpha = 0.45f;
        Place(faded.RectTransform!, new Vector2(0, 0), new Vector2(210, 24), new Vector2(526, 160), pivot: Vector2.Zero);
        var fadedBack = AddImage(faded.RectTransform!, "Back", Sky);
        fadedBack.RectTransform.Stretch();
        var fadedText = AddLabel(faded.RectTransform!, "Label", "A canvas group at 45% alpha", 28, Color.White);
        fadedText.Alignment = TextAnchor.MiddleCenter;
        fadedText.RectTransform.Stretch();
    }

    static void BuildControls(RectTransform root)
    {
        var card = AddImage(root, "ControlsCard", Panel);
        Place(card.RectTransform, new Vector2(0, 1), new Vector2(40, -660), new Vector2(760, 380), pivot: new Vector2(0, 1));

        var counter = AddLabel(card.RectTransform, "Clicks", "Clicks: 0", 30, Palette.Ink);
        Place(counter.RectTransform, new Vector2(0, 1), new Vector2(360, -50), new Vector2(380, 50), pivot: new Vector2(0, 1));
        // The click handler captures this local, so the count lives on after the method returns.
        // It is raised before it is shown, and the first click reads 1.
        var clicks = 0;
        var button = AddButton(card.RectTransform, "Button", "Press me", new Vector2(24, -30));
        button.OnClick.AddListener(() => counter.Text = $"Clicks: {++clicks}");
        var disabled = AddButton(card.RectTransform, "DisabledButton", "Disabled", new Vector2(24, -130));
        disabled.Interactable = false;

        var fieldBack = AddImage(card.RectTransform, "InputField", Color.FromBytes(235, 238, 245));
        Place(fieldBack.RectTransform, new Vector2(0, 1), new Vector2(24, -250), new Vector2(712, 90), pivot: new Vector2(0, 1));
        // The field shares a scene object with its background image, while its text and
        // placeholder are two child labels laid over the same area.
        var field = fieldBack.SceneObject.AddComponent<InputField>();
        var text = AddLabel(fieldBack.RectTransform, "Text", "", 32, Palette.Ink);
        text.Alignment = TextAnchor.MiddleLeft;
        text.RectTransform.Stretch(20, 0, 20, 0);
        var placeholder = AddLabel(fieldBack.RectTransform, "Placeholder", "Type here\u2026", 32, Color.Gray);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.RectTransform.Stretch(20, 0, 20, 0);
        // Both labels are handed over before the starting text is set, so the field already has
        // somewhere to show it.
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.Text = "Hello, \u4f60\u597d!";
        // Selects the field at once; when there is no current event system, the step is skipped.
        EventSystem.Current?.SetSelected(field.SceneObject);
    }

    static void BuildFills(RectTransform root)
    {
        var card = AddImage(root, "FillCard", Panel);
        Place(card.RectTransform, new Vector2(0, 1), new Vector2(840, -110), new Vector2(620, 930), pivot: new Vector2(0, 1));

        var caption = AddLabel(card.RectTransform, "BarCaption", "Progress bar (tween)", 30, Palette.Ink);
        Place(caption.RectTransform, new Vector2(0, 1), new Vector2(24, -20), new Vector2(572, 44), pivot: new Vector2(0, 1));
        var track = AddImage(card.RectTransform, "BarTrack", Color.FromBytes(225, 228, 236));
        Place(track.RectTransform, new Vector2(0, 1), new Vector2(24, -80), new Vector2(572, 56), pivot: new Vector2(0, 1));
        var bar = AddImage(track.RectTransform, "BarFill", Accent);
        // The fill covers the whole track and its rectangle keeps its size. Progress shows through
        // FillAmount alone: 0.5 shows 286 of the 572 units.
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var percent = AddLabel(track.RectTransform, "Percent", "0%", 30, Palette.Ink);
        percent.Alignment = TextAnchor.MiddleCenter;
        percent.RectTransform.Stretch();
        // One pass takes 3 s and the yoyo runs it back, so a round trip is 6 s and it repeats
        // without end. The cast cuts off decimals: 0.999 reads 99%, and 100% appears only at a
        // full bar.
        bar.TweenFill(1f, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => percent.Text = $"{(int)(bar.FillAmount * 100)}%");

        var ringCaption = AddLabel(card.RectTransform, "RingCaption", "Radial fills", 30, Palette.Ink);
        Place(ringCaption.RectTransform, new Vector2(0, 1), new Vector2(24, -170), new Vector2(572, 44), pivot: new Vector2(0, 1));
        var ring = AddImage(card.RectTransform, "Ring", Sky);
        Place(ring.RectTransform, new Vector2(0, 1), new Vector2(24, -230), new Vector2(260, 260), pivot: new Vector2(0, 1));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // The tween starts from this value, so the ring swings between 0.95 and 0.4, about 342 and
        // 144 degrees, and is neither full nor empty on the way.
        ring.FillAmount = 0.95f;
        ring.TweenFill(0.4f, 4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var quarter = AddImage(card.RectTransform, "Quarter", Accent);
        Place(quarter.RectTransform, new Vector2(0, 1), new Vector2(320, -230), new Vector2(260, 260), pivot: new Vector2(0, 1));
        quarter.Type = ImageType.Filled;
        quarter.FillMethod = FillMethod.Radial90;
        // The amount is a share of the method's own range: 0.6 of a quarter turn is 54 degrees,
        // and 0.75 of the half turn below is 135.
        quarter.FillAmount = 0.6f;
        var half = AddImage(card.RectTransform, "Half", Color.FromBytes(120, 200, 90));
        Place(half.RectTransform, new Vector2(0, 1), new Vector2(24, -530), new Vector2(572, 200), pivot: new Vector2(0, 1));
        half.Type = ImageType.Filled;
        half.FillMethod = FillMethod.Radial180;
        half.FillAmount = 0.75f;
        var vertical = AddImage(card.RectTransform, "Vertical", Color.FromBytes(190, 120, 230));
        Place(vertical.RectTransform, new Vector2(0, 1), new Vector2(24, -760), new Vector2(572, 140), pivot: new Vector2(0, 1));
        vertical.Type = ImageType.Filled;
        vertical.FillMethod = FillMethod.Vertical;
        vertical.FillAmount = 0.5f;
    }

    static void BuildScrollList(RectTransform root)
    {
        var view = AddImage(root, "ScrollView", Panel);
        Place(view.RectTransform, new Vector2(0, 1), new Vector2(1500, -110), new Vector2(380, 930), pivot: new Vector2(0, 1));
        // Clips the rows to the view, as the content is taller than the card.
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        var content = new SceneObject("Content", view.Transform, rect: true);
        var contentRect = content.RectTransform!;
        // The anchors span the view's top edge, so a SizeDelta of zero means the full width of
        // 380. The pivot at the top makes the content grow downwards when the fitter sets its
        // height.
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = new Vector2(1, 1);
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(16, 16, 16, 16);
        layout.Spacing = 12;
        layout.ChildForceExpandWidth = true;
        // The height comes from the rows: 20 of 64, 19 gaps of 12 and 32 of padding make 1540. The
        // view shows 930, which leaves 610 to scroll. Changing the row count needs no other change
        // here.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = contentRect;

        for (var i = 1; i <= 20; i++)
        {
            var row = AddImage(contentRect, $"Row{i}", i % 2 == 0 ? Color.FromBytes(235, 238, 245) : Color.FromBytes(255, 236, 210));
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 64;
            var label = AddLabel(row.RectTransform, "Label", $"Scrolling row {i}", 28, Palette.Ink);
            label.Alignment = TextAnchor.MiddleLeft;
            label.RectTransform.Stretch(16, 0, 16, 0);
        }
        // Show that the list scrolls: glide part-way down once the layout has sized the content.
        Tweens.Float(1f, 0.6f, 1f, v => scroll.NormalizedPosition = new Vector2(0, v), scroll).SetDelay(0.2f);
    }

    static void BuildOverlayBadge(RectTransform root)
    {
        var badge = new SceneObject("Badge", root.Transform, rect: true);
        var nested = badge.AddComponent<Canvas>();
        // The badge is a child of the root canvas but sorts by its own order, so it stays on top
        // even if cards are added after it.
        nested.OverrideSorting = true;
        nested.SortingOrder = 5;
        var image = badge.AddComponent<Image>();
        image.Color = Color.FromBytes(230, 60, 90);
        Place(image.RectTransform, new Vector2(0, 1), new Vector2(1150, -20), new Vector2(220, 80), pivot: new Vector2(0, 1));
        // It turns about its top left pivot. The lower right corner drops to about 130 below the
        // top of the screen and so overlaps the fill card, which starts at 110.
        badge.Transform.LocalEulerAngles = new Vector3(0, 0, -8);
        var label = AddLabel(image.RectTransform, "Label", "On top!", 34, Color.White);
        label.Alignment = TextAnchor.MiddleCenter;
        label.RectTransform.Stretch();
    }

    static void DrawBackgroundLine()
    {
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.StartWidth = 0.08f;
        line.EndWidth = 0.2f;
        line.Color = Color.FromBytes(255, 200, 80);
        // These are world units seen through the camera, not canvas units, so the canvas scaler
        // has no effect on the line.
        line.SetPositions([new(-11, -4.6f, 0), new(-6, -3.2f, 0), new(0, -4.6f, 0), new(6, -3.2f, 0), new(11, -4.6f, 0)]);
        World.Current.GetSystem<DrawSystem>()!.Background = Color.FromBytes(250, 226, 190);
    }

    static Button AddButton(RectTransform parent, string name, string caption, Vector2 topLeft)
    {
        var image = AddImage(parent, name, Sky);
        // The size is fixed at 300 by 80, so callers must leave that room and keep captions short
        // enough for it.
        Place(image.RectTransform, new Vector2(0, 1), topLeft, new Vector2(300, 80), pivot: new Vector2(0, 1));
        var button = image.SceneObject.AddComponent<Button>();
        var label = AddLabel(image.RectTransform, "Label", caption, 32, Color.White);
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        label.RectTransform.Stretch();
        return button;
    }

    static Image AddImage(RectTransform parent, string name, Color color)
    {
        // No sprite is set, so callers get a plain rectangle in the given colour.
        var image = new SceneObject(name, parent, rect: true).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    static Label AddLabel(RectTransform parent, string name, string text, int size, Color color)
    {
        var label = new SceneObject(name, parent, rect: true).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        // Labels take no part in hit tests, so a tap on a caption reaches the button image behind
        // it.
        label.RaycastTarget = false;
        return label;
    }

    static void Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        // One shared anchor point makes SizeDelta the real size. Elements that should follow their
        // parent's size use Stretch instead.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }

    static Texture Checkerboard()
    {
        // Point filtering keeps the squares sharp when 8 pixels are drawn across 160 units, 20 for
        // each.
        var texture = new Texture(8, 8) { Name = "Checkerboard", FilterMode = FilterMode.Point };
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++)
            texture.SetPixel(x, y, (x + y) % 2 == 0 ? Accent : Palette.Ink);
        // Comes after the loop so that the finished pixels are handed over in one go.
        texture.Apply();
        return texture;
    }
}
