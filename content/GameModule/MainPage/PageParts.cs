using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GameModule;

/// <summary>Small builders for the main page's pieces, in the canvas's reference units.</summary>
internal static class PageParts
{
    /// <summary>A picture anchored at <paramref name="anchor"/> of its parent, centred at <paramref name="offset"/> from there.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 offset, Vector2 size, bool raycast = true)
    {
        var rect = (RectTransform)new SceneObject(name, parent, rect: true).Transform;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = offset;
        rect.SizeDelta = size;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A round control with a press squeeze that calls <paramref name="onClick"/>.</summary>
    public static Button Control(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 offset, float size, Action onClick)
    {
        var image = Picture(parent, name, sprite, anchor, offset, new Vector2(size, size));
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        image.SceneObject.AddComponent<Shell.Launch.TapBounce>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
