using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public enum MovementType
{
    Unrestricted = 0,
    Elastic = 1,
    Clamped = 2,
}

/// <summary>
/// A scrolling view: dragging (or the wheel) moves its content inside the viewport, which clips it
/// when it carries a rectangle mask; after a drag the content glides on and springs back inside.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 _pointerStart;
    Vector2 _contentStart;
    bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this element when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back inside (elastic movement).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per step of the wheel.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    [field: NonSerialized] public UiEvent<Vector2> OnValueChanged { get; } = new();

    RectTransform View => Viewport is { IsAlive: true } v ? v : Graphic.RectOf(SceneObject);

    /// <summary>The scroll position: 0 at the left or bottom end, 1 at the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var (content, view) = Bounds();
            return new Vector2(Normalized(content.X, content.Width, view.X, view.Width), Normalized(content.Y, content.Height, view.Y, view.Height));
        }
        set
        {
            if (Content is null) return;
            var (content, view) = Bounds();
            var offset = new Vector2(
                Horizontal ? view.X - (content.Width - view.Width) * value.X - content.X : 0,
                Vertical ? view.Y - (content.Height - view.Height) * value.Y - content.Y : 0);
            Content.AnchoredPosition += offset;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    static float Normalized(float contentMin, float contentSize, float viewMin, float viewSize) =>
        contentSize <= viewSize ? 0f : (viewMin - contentMin) / (contentSize - viewSize);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // From the press, so the movement before the drag threshold is not lost.
        if (Content is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.PressPosition, eventData.PressEventCamera, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.Position, eventData.PressEventCamera, out var pointer)) return;
        var target = _contentStart + Restrict(pointer - _pointerStart);
        var previous = Content.AnchoredPosition;
        Content.AnchoredPosition = target;
        var overshoot = Overshoot();
        if (MovementType == MovementType.Clamped) Content.AnchoredPosition += overshoot;
        else if (MovementType == MovementType.Elastic && overshoot != Vector2.Zero)
            Content.AnchoredPosition += overshoot - new Vector2(Rubber(overshoot.X, View.Rect.Width), Rubber(overshoot.Y, View.Rect.Height));
        var dt = World.Current.Clock.UnscaledDeltaTime;
        if (dt > 0) Velocity = Vector2.Lerp(Velocity, (Content.AnchoredPosition - previous) / dt, MathF.Min(dt * 10, 1));
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        var delta = eventData.ScrollDelta;
        if (!Vertical && Horizontal && delta.X == 0) delta = new Vector2(delta.Y, 0);
        // The wheel moves the view: scrolling up shows what lies above.
        Content.AnchoredPosition += Restrict(new Vector2(-delta.X, -delta.Y) * ScrollSensitivity);
        if (MovementType != MovementType.Unrestricted) Content.AnchoredPosition += Overshoot();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    protected override void OnLateFrame()
    {
        if (Content is null || _dragging) return;
        var dt = World.Current.Clock.UnscaledDeltaTime;
        if (dt <= 0) return;
        var overshoot = MovementType == MovementType.Unrestricted ? Vector2.Zero : Overshoot();
        var position = Content.AnchoredPosition;
        if (overshoot != Vector2.Zero && MovementType == MovementType.Elastic)
        {
            // Spring back inside over about the elasticity time.
            var k = MathF.Min(1f, dt / MathF.Max(Elasticity, 0.001f));
            position += overshoot * k;
            Velocity = Vector2.Zero;
            if (overshoot.LengthSquared() < 0.01f) position += overshoot - overshoot * k;
        }
        else if (overshoot != Vector2.Zero) position += overshoot;
        else if (Inertia && Velocity.LengthSquared() > 1f)
        {
            position += Restrict(Velocity * dt);
            Velocity *= MathF.Pow(DecelerationRate, dt);
        }
        else Velocity = Vector2.Zero;
        if (position == Content.AnchoredPosition) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    Vector2 Restrict(Vector2 delta) => new(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);

    static float Rubber(float overshoot, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overshoot) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overshoot);

    /// <summary>How far the content must move to cover the viewport (or sit at its start when smaller).</summary>
    Vector2 Overshoot()
    {
        var (content, view) = Bounds();
        return Restrict(new Vector2(AxisOffset(content.X, content.XMax, view.X, view.XMax, startAtMax: false),
            AxisOffset(content.Y, content.YMax, view.Y, view.YMax, startAtMax: true)));
    }

    static float AxisOffset(float min, float max, float viewMin, float viewMax, bool startAtMax)
    {
        if (max - min <= viewMax - viewMin)
            // Smaller than the view: keep it at the start (left, or top).
            return startAtMax ? viewMax - max : viewMin - min;
        if (min > viewMin) return viewMin - min;
        if (max < viewMax) return viewMax - max;
        return 0f;
    }

    /// <summary>The content's and the view's rectangles in the view's local space.</summary>
    (RectF Content, RectF View) Bounds()
    {
        var view = View;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in corners)
        {
            var local = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }
        return (RectF.FromMinMax(min, max), view.Rect);
    }
}
