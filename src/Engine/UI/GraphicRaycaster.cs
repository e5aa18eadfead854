using Engine.Core;

namespace Engine.UI;

/// <summary>Lets pointer rays reach the graphics of its canvas; a canvas without one takes no pointer events.</summary>
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Graphics lying behind their own canvas's camera plane are skipped when set.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;
}
