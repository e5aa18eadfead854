using Engine.Core;

namespace Engine.UI;

/// <summary>The minimum, preferred and flexible sizes of an element on an axis (0 width, 1 height).</summary>
internal static class LayoutSizes
{
    public static bool Ignored(RectTransform rect) =>
        InterfaceParts.Of(rect.SceneObject).Element is { Enabled: true, IgnoreLayout: true };

    public static float Min(RectTransform rect, int axis)
    {
        var element = Element(rect);
        var own = element is null ? -1 : axis == 0 ? element.MinWidth : element.MinHeight;
        if (own >= 0) return own;
        return InterfaceParts.Of(rect.SceneObject).LayoutGroup is { Enabled: true } group ? group.MinSize(axis) : 0f;
    }

    public static float Preferred(RectTransform rect, int axis)
    {
        var element = Element(rect);
        var own = element is null ? -1 : axis == 0 ? element.PreferredWidth : element.PreferredHeight;
        float content;
        if (own >= 0) content = own;
        else if (InterfaceParts.Of(rect.SceneObject).LayoutGroup is { Enabled: true } group) content = group.PreferredSize(axis);
        else if (InterfaceParts.Of(rect.SceneObject).Graphic is { Enabled: true } graphic)
        {
            var size = graphic.PreferredSize;
            content = axis == 0 ? size.X : size.Y;
        }
        else content = 0f;
        return MathF.Max(content, Min(rect, axis));
    }

    public static float Flexible(RectTransform rect, int axis)
    {
        var element = Element(rect);
        var own = element is null ? -1 : axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;
        return MathF.Max(own, 0f);
    }

    static LayoutElement? Element(RectTransform rect) =>
        InterfaceParts.Of(rect.SceneObject).Element is { Enabled: true } e ? e : null;
}
