using Engine.Core;

namespace Shell.UI;

/// <summary>Changes one component of a position, size or scale and keeps the others.</summary>
public static class TransformEx
{
    public static void SetAnchoredPosX(this RectTransform t, float newX) => t.AnchoredPosition = t.AnchoredPosition with { X = newX };
    public static void SetAnchoredPosY(this RectTransform t, float newY) => t.AnchoredPosition = t.AnchoredPosition with { Y = newY };

    /// <summary>Sets the size delta's x: the width only when the anchors meet horizontally.</summary>
    public static void SetWidth(this RectTransform t, float newX) => t.SizeDelta = t.SizeDelta with { X = newX };

    /// <summary>Sets the size delta's y: the height only when the anchors meet vertically.</summary>
    public static void SetHeight(this RectTransform t, float newY) => t.SizeDelta = t.SizeDelta with { Y = newY };

    public static void SetPosX(this Transform t, float newX) => t.Position = t.Position with { X = newX };
    public static void SetPosY(this Transform t, float newY) => t.Position = t.Position with { Y = newY };
    public static void SetPosZ(this Transform t, float newZ) => t.Position = t.Position with { Z = newZ };

    public static void SetLocalPosX(this Transform t, float newX) => t.LocalPosition = t.LocalPosition with { X = newX };
    public static void SetLocalPosY(this Transform t, float newY) => t.LocalPosition = t.LocalPosition with { Y = newY };
    public static void SetLocalPosZ(this Transform t, float newZ) => t.LocalPosition = t.LocalPosition with { Z = newZ };

    public static void SetLocalScaleX(this Transform t, float newX) => t.LocalScale = t.LocalScale with { X = newX };
    public static void SetLocalScaleY(this Transform t, float newY) => t.LocalScale = t.LocalScale with { Y = newY };
    public static void SetLocalScaleZ(this Transform t, float newZ) => t.LocalScale = t.LocalScale with { Z = newZ };
}
