using Engine.Core;

namespace Engine.UI;

/// <summary>Sizes an element asks of the layout it is in; a negative value leaves that size to the content.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>Leave this element out of its parent's layout.</summary>
    public bool IgnoreLayout { get; set; }

    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;

    /// <summary>Share of the space left over that the element takes (relative to its siblings).</summary>
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}
