using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A transform laid out inside its parent's rectangle: anchors are fractions of the parent's size,
/// the pivot a fraction of its own size; y grows upwards.
/// </summary>
public class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);
    float _z;

    public Vector2 AnchorMin { get => _anchorMin; set => Change(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Change(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Change(ref _pivot, value); }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Change(ref _anchoredPosition, value); }

    /// <summary>Size beyond the span the anchors give; the whole size when the anchors meet.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Change(ref _sizeDelta, value); }

    // Layout sets the same values frame after frame; only a real change makes the canvas work poses out again.
    void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        PoseChanged();
    }

    RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public RectF Rect => RectIn(ParentRect?.Size ?? Vector2.Zero);

    public Vector2 Size => SizeIn(ParentRect?.Size ?? Vector2.Zero);

    /// <summary>The size inside a parent of the given size (zero: no parent rectangle).</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The local rectangle inside a parent of the given size.</summary>
    internal RectF RectIn(Vector2 parentSize)
    {
        var size = SizeIn(parentSize);
        return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Sets the size along one axis without moving the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect;
        SizeDelta = parent is null ? size : size - parent.Size * (_anchorMax - _anchorMin);
    }

    /// <summary>Stretches to fill the parent with the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left - (left + right) * _pivot.X, bottom - (bottom + top) * _pivot.Y);
        PoseChanged();
    }

    /// <summary>The point of the parent's local space the anchored position is measured from.</summary>
    Vector2 AnchorReference => ParentRect is { } parent ? AnchorReferenceIn(parent.Rect) : Vector2.Zero;

    Vector2 AnchorReferenceIn(RectF parentRect) => parentRect.Min + parentRect.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);

    public override Vector3 LocalPosition
    {
        get => LocalPositionIn(ParentRect?.Rect ?? default);
        set
        {
            var anchored = new Vector2(value.X, value.Y) - AnchorReference;
            if (anchored == _anchoredPosition && value.Z == _z) return;
            _anchoredPosition = anchored;
            _z = value.Z;
            PoseChanged();
        }
    }

    /// <summary>The local position inside a parent with the given rectangle (empty: no parent rectangle).</summary>
    internal Vector3 LocalPositionIn(RectF parentRect)
    {
        var p = AnchorReferenceIn(parentRect) + _anchoredPosition;
        return new Vector3(p.X, p.Y, _z);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    internal void CopyLayoutFrom(RectTransform source)
    {
        _anchorMin = source._anchorMin;
        _anchorMax = source._anchorMax;
        _pivot = source._pivot;
        _anchoredPosition = source._anchoredPosition;
        _sizeDelta = source._sizeDelta;
        _z = source._z;
        PoseChanged();
    }
}
