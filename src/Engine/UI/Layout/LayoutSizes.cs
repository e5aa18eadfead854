/*
 * Resolves an element's minimum and preferred sizes from an enabled LayoutElement, then its
 * LayoutGroup, then (preferred only) its Graphic; group answers are totals stored by
 * CalculateSizes, so nested groups must be calculated before their parents.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>The minimum, preferred and flexible sizes of an element on an axis (0 width, 1 height).</summary>
internal static class LayoutSizes
{
    public static bool Ignored(RectTransform rect) =>
        InterfaceParts.Of(rect.SceneObject).Element is { Enabled: true, IgnoreLayout: true };

    public static float Min(RectTransform rect, int axis) => Min(InterfaceParts.Of(rect.SceneObject), axis);

    public static float Preferred(RectTransform rect, int axis) => Preferred(InterfaceParts.Of(rect.SceneObject), axis);

    // The forms below take the parts already looked up, so a group measuring a child looks once.
    public static float Min(InterfaceParts parts, int axis)
    {
        var element = Element(parts);
        var own = element is null ? -1 : axis == 0 ? element.MinWidth : element.MinHeight;
        // Zero counts as set: a MinWidth of 0 hides the group's minimum, while -1 falls through to
        // it.
        if (own >= 0) return own;
        return parts.LayoutGroup is { Enabled: true } group ? group.MinSize(axis) : 0f;
    }

    public static float Preferred(InterfaceParts parts, int axis)
    {
        var element = Element(parts);
        var own = element is null ? -1 : axis == 0 ? element.PreferredWidth : element.PreferredHeight;
        float content;
        // The group is asked before the graphic, so a panel with a background image takes its
        // children's size, not the sprite's.
        if (own >= 0) content = own;
        else if (parts.LayoutGroup is { Enabled: true } group) content = group.PreferredSize(axis);
        else if (parts.Graphic is { Enabled: true } graphic) content = graphic.PreferredSizeOn(axis);
        else content = 0f;
        // A larger minimum wins: 50 preferred with a minimum of 80 gives 80.
        return MathF.Max(content, Min(parts, axis));
    }

    public static float Flexible(InterfaceParts parts, int axis)
    {
        var element = Element(parts);
        var own = element is null ? -1 : axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;
        // Turns an unset -1 into 0, so it cannot reduce a group's flexible sum.
        return MathF.Max(own, 0f);
    }

    static LayoutElement? Element(InterfaceParts parts) => parts.Element is { Enabled: true } e ? e : null;
}
