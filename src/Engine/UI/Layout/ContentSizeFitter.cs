using Engine.Core;

namespace Engine.UI;

public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Sizes its own element to its content (text, image, layout group or layout element) on each axis.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    protected override void OnEnabled() => LayoutRebuilder.Register(this);
    protected override void OnDisabled() => LayoutRebuilder.Unregister(this);

    internal void Fit()
    {
        var rect = Graphic.RectOf(SceneObject);
        var size = rect.Size;
        if (HorizontalFit != FitMode.Unconstrained)
            size.X = HorizontalFit == FitMode.MinSize ? LayoutSizes.Min(rect, 0) : LayoutSizes.Preferred(rect, 0);
        // Height of wrapped text depends on the width just set.
        rect.SetSize(size);
        if (VerticalFit != FitMode.Unconstrained)
            size.Y = VerticalFit == FitMode.MinSize ? LayoutSizes.Min(rect, 1) : LayoutSizes.Preferred(rect, 1);
        rect.SetSize(size);
    }
}
