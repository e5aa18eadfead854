using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns this frame's pointers into interface events: rays against the graphics that take them,
/// front to back; enter and exit; down, up and click; begin drag, drag and end drag after the drag
/// threshold; drop and scroll. Also keeps the selected element (the focused text field).
/// </summary>
public sealed partial class EventSystem : FrameSystem
{
    readonly Dictionary<int, PointerEventData> _pointers = [];
    readonly List<RaycastResult> _hits = [];
    SceneObject? _selected;

    /// <summary>The event system of the running world, if one runs.</summary>
    public static EventSystem? Current => World.IsRunning ? World.Current.GetSystem<EventSystem>() : null;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds within which a second press on the same element counts as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The selected element (the focused text field); null when none.</summary>
    public SceneObject? CurrentSelected => _selected is { IsAlive: true } ? _selected : null;

    /// <summary>Makes an element the selected one, telling the old and the new.</summary>
    public void SetSelected(SceneObject? selected)
    {
        if (selected == CurrentSelected) return;
        var old = CurrentSelected;
        _selected = selected;
        if (old is not null) EventDispatch.Execute<IDeselectHandler>(old, Dummy, static (h, _) => h.OnDeselect());
        if (selected is not null) EventDispatch.Execute<ISelectHandler>(selected, Dummy, static (h, _) => h.OnSelect());
    }

    static readonly PointerEventData Dummy = new(int.MinValue);

    /// <summary>True when the pointer (by id; any pointer when omitted) is over an element that takes rays.</summary>
    public bool IsPointerOverElement(int? pointerId = null)
    {
        foreach (var (id, data) in _pointers)
            if ((pointerId is null || id == pointerId) && data.PointerCurrentRaycast.IsValid) return true;
        return false;
    }

    public override void PointerEvents()
    {
        var input = InputSystem.Current;
        var pointers = input.Pointers;
        for (var i = 0; i < pointers.Count; i++) Process(pointers[i]);
        if (input.Scroll != Vector2.Zero && pointers.Count > 0 && _pointers.TryGetValue(pointers[0].Id, out var first))
        {
            first.ScrollDelta = input.Scroll;
            EventDispatch.ExecuteHierarchy<IScrollHandler>(first.PointerCurrentRaycast.Object, first, static (h, d) => h.OnScroll(d));
            first.ScrollDelta = Vector2.Zero;
        }
    }

    void Process(in PointerState pointer)
    {
        if (!_pointers.TryGetValue(pointer.Id, out var data))
        {
            data = new PointerEventData(pointer.Id) { Position = pointer.Position };
            _pointers[pointer.Id] = data;
        }
        data.Reset();
        data.Delta = pointer.Position - data.Position;
        data.Position = pointer.Position;
        var hit = RaycastFirst(pointer.Position);
        data.PointerCurrentRaycast = hit;

        // Fingers are over something only while they touch; the mouse always hovers.
        if (pointer.IsMouse || pointer.IsDown || pointer.WentDown) UpdateHover(data, hit.Object);
        if (pointer.WentDown) Press(data, hit);
        if (data.IsPointerDown) Drag(data);
        if (pointer.WentUp && data.IsPointerDown)
        {
            Release(data, hit);
            if (!pointer.IsMouse) UpdateHover(data, null);
        }
    }

    void Press(PointerEventData data, RaycastResult hit)
    {
        data.IsPointerDown = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = hit;
        data.Delta = Vector2.Zero;

        var target = hit.Object;
        var pressed = EventDispatch.ExecuteHierarchy<IPointerDownHandler>(target, data, static (h, d) => h.OnPointerDown(d))
                      ?? EventDispatch.GetEventHandler<IPointerClickHandler>(target);
        var now = World.Clock.UnscaledTime;
        data.ClickCount = pressed is not null && pressed == data.PointerPress && now - data.ClickTime < MultiClickTime ? data.ClickCount + 1 : 1;
        data.ClickTime = (float)now;
        data.PointerPress = pressed;
        data.RawPointerPress = target;
        data.PointerDrag = EventDispatch.GetEventHandler<IDragHandler>(target);
        if (data.PointerDrag is not null)
            EventDispatch.Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        SetSelected(EventDispatch.GetEventHandler<ISelectHandler>(target));
    }

    void Drag(PointerEventData data)
    {
        if (data.PointerDrag is not { IsAlive: true } dragTarget) return;
        var moving = data.Delta != Vector2.Zero;
        if (!data.Dragging)
        {
            var threshold = data.UseDragThreshold ? DragThreshold : 0f;
            var travelled = Vector2.DistanceSquared(data.PressPosition, data.Position);
            if (!(travelled >= threshold * threshold && (moving || threshold > 0 && travelled > 0))) return;
            EventDispatch.Execute<IBeginDragHandler>(dragTarget, data, static (h, d) => h.OnBeginDrag(d));
            data.Dragging = true;
        }
        if (!moving) return;
        // A drag taken by another element than the pressed one ends the press without a click.
        if (data.PointerPress is not null && data.PointerPress != dragTarget)
        {
            EventDispatch.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        EventDispatch.Execute<IDragHandler>(dragTarget, data, static (h, d) => h.OnDrag(d));
    }

    void Release(PointerEventData data, RaycastResult hit)
    {
        EventDispatch.Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
        var clickHandler = EventDispatch.GetEventHandler<IPointerClickHandler>(hit.Object);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            EventDispatch.Execute<IPointerClickHandler>(data.PointerPress, data, static (h, d) => h.OnPointerClick(d));
        else if (data.PointerDrag is not null && data.Dragging)
            EventDispatch.ExecuteHierarchy<IDropHandler>(hit.Object, data, static (h, d) => h.OnDrop(d));
        if (data.PointerDrag is not null && data.Dragging)
            EventDispatch.Execute<IEndDragHandler>(data.PointerDrag, data, static (h, d) => h.OnEndDrag(d));

        data.IsPointerDown = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
    }

    /// <summary>Sends exit to what the pointer left and enter to what it came into, below their common parent.</summary>
    void UpdateHover(PointerEventData data, SceneObject? target)
    {
        var old = data.PointerEnter is { IsAlive: true } o ? o : null;
        if (target == old) return;
        var common = CommonAncestor(old, target);
        for (var t = old?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            EventDispatch.Execute<IPointerExitHandler>(t.SceneObject, data, static (h, d) => h.OnPointerExit(d));
        data.PointerEnter = target;
        data.Hovered.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent) data.Hovered.Add(t.SceneObject);
        for (var t = target?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            EventDispatch.Execute<IPointerEnterHandler>(t.SceneObject, data, static (h, d) => h.OnPointerEnter(d));
    }

    static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is not { IsAlive: true } || b is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t.SceneObject;
        return null;
    }

    protected override void OnDetached()
    {
        _pointers.Clear();
        _selected = null;
    }
}
