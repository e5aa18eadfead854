using Engine.Core;

namespace Engine.UI;

/// <summary>Clips the elements below to this element's rectangle (for scrolling views).</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform RectTransform => Graphic.RectOf(SceneObject);
}
