using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Space inside a layout group's rectangle, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom);

/// <summary>
/// Places its active children one after another along an axis (0 horizontal, 1 vertical), with
/// padding, spacing and alignment, sizing them from their layout sizes when it controls their size.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    readonly List<RectTransform> _children = [];
    ChildSizes[] _sizes = [];
    float _preferredMain, _preferredCross, _minMain, _minCross;

    protected LayoutGroup(int axis) => Axis = axis;

    /// <summary>0: children in a row; 1: children in a column.</summary>
    internal int Axis { get; }

    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;

    protected override void OnEnabled() => LayoutRebuilder.Register(this);
    protected override void OnDisabled() => LayoutRebuilder.Unregister(this);

    internal float PreferredSize(int axis) => axis == Axis ? _preferredMain : _preferredCross;
    internal float MinSize(int axis) => axis == Axis ? _minMain : _minCross;

    float PaddingOn(int axis) => axis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;

    /// <summary>Works out the group's own sizes from its children (children's groups first).</summary>
    internal void CalculateSizes()
    {
        CollectChildren();
        float main = 0, minMain = 0, cross = 0, minCross = 0;
        var crossAxis = 1 - Axis;
        foreach (var child in _children)
        {
            var parts = InterfaceParts.Of(child.SceneObject);
            main += LayoutSizes.Preferred(parts, Axis);
            minMain += LayoutSizes.Min(parts, Axis);
            cross = MathF.Max(cross, LayoutSizes.Preferred(parts, crossAxis));
            minCross = MathF.Max(minCross, LayoutSizes.Min(parts, crossAxis));
        }
        var gaps = Math.Max(0, _children.Count - 1) * Spacing;
        _preferredMain = main + gaps + PaddingOn(Axis);
        _minMain = minMain + gaps + PaddingOn(Axis);
        _preferredCross = cross + PaddingOn(crossAxis);
        _minCross = minCross + PaddingOn(crossAxis);
    }

    /// <summary>Sizes and places the children inside the group's rectangle.</summary>
    internal void Arrange()
    {
        // NOTE: places the children CalculateSizes collected in the same layout pass; nothing run
        // between the two (other groups' sizes, size fitters) changes which children take part.
        var rect = Graphic.RectOf(SceneObject);
        var size = rect.Size;
        var crossAxis = 1 - Axis;
        var innerMain = Component(size, Axis) - PaddingOn(Axis);
        var innerCross = Component(size, crossAxis) - PaddingOn(crossAxis);
        var controlMain = Axis == 0 ? ChildControlWidth : ChildControlHeight;
        var controlCross = Axis == 0 ? ChildControlHeight : ChildControlWidth;
        var expandMain = Axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var expandCross = Axis == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;

        // Each child's sizes are read once: a label measures its text to answer them.
        MeasureChildren(crossAxis, controlMain, controlCross);

        // Main axis: preferred sizes, then the space left over shared by flexibility.
        float used = 0, flexible = 0;
        for (var i = 0; i < _children.Count; i++)
        {
            used += _sizes[i].Main;
            flexible += expandMain ? MathF.Max(1f, _sizes[i].FlexibleMain) : _sizes[i].FlexibleMain;
        }
        used += Math.Max(0, _children.Count - 1) * Spacing;
        var spare = innerMain - used;
        var start = 0f;
        if (spare > 0 && (flexible <= 0 || !controlMain))
            start = spare * AlignmentFraction(Axis);

        var pos = start;
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            ref readonly var sizes = ref _sizes[i];
            var mainSize = sizes.Main;
            if (controlMain && spare > 0 && flexible > 0)
            {
                var share = expandMain ? MathF.Max(1f, sizes.FlexibleMain) : sizes.FlexibleMain;
                mainSize += spare * share / flexible;
            }
            float crossSize;
            if (!controlCross) crossSize = sizes.Cross;
            else if (expandCross || sizes.FlexibleCross > 0) crossSize = innerCross;
            else crossSize = Math.Clamp(sizes.Cross, sizes.MinCross, MathF.Max(innerCross, sizes.MinCross));
            var crossPos = (innerCross - crossSize) * AlignmentFraction(crossAxis);
            Place(child, Axis == 0 ? new Vector2(pos, crossPos) : new Vector2(crossPos, pos), Axis == 0 ? new Vector2(mainSize, crossSize) : new Vector2(crossSize, mainSize));
            pos += mainSize + Spacing;
        }
    }

    /// <summary>A child's sizes for one arrangement: controlled sizes from its layout sizes, others as they are.</summary>
    struct ChildSizes
    {
        public float Main, Cross, MinCross, FlexibleMain, FlexibleCross;
    }

    void MeasureChildren(int crossAxis, bool controlMain, bool controlCross)
    {
        if (_sizes.Length < _children.Count) _sizes = new ChildSizes[_children.Count * 2];
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            var parts = InterfaceParts.Of(child.SceneObject);
            _sizes[i] = new ChildSizes
            {
                Main = controlMain ? LayoutSizes.Preferred(parts, Axis) : Component(child.Size, Axis),
                Cross = controlCross ? LayoutSizes.Preferred(parts, crossAxis) : Component(child.Size, crossAxis),
                MinCross = LayoutSizes.Min(parts, crossAxis),
                FlexibleMain = LayoutSizes.Flexible(parts, Axis),
                FlexibleCross = LayoutSizes.Flexible(parts, crossAxis),
            };
        }
    }

    /// <summary>Puts a child at an offset from the top-left inside the padding, with a size.</summary>
    void Place(RectTransform child, Vector2 offsetFromTopLeft, Vector2 childSize)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = childSize;
        var pivot = child.Pivot;
        var x = Padding.Left + offsetFromTopLeft.X + pivot.X * childSize.X;
        var y = -(Padding.Top + offsetFromTopLeft.Y + (1 - pivot.Y) * childSize.Y);
        child.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>0 at the start (left or top), 0.5 centred, 1 at the end, from the child alignment.</summary>
    float AlignmentFraction(int axis)
    {
        var a = (int)ChildAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    void CollectChildren()
    {
        _children.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform r && r.SceneObject.ActiveSelf && !LayoutSizes.Ignored(r)) _children.Add(r);
    }
}

/// <summary>Lays its children out in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup() : LayoutGroup(0);

/// <summary>Lays its children out in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup() : LayoutGroup(1);
