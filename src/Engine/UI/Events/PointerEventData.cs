using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What a pointer ray hit: the element, its graphic and canvas, and the camera that maps its canvas.</summary>
public readonly record struct RaycastResult(SceneObject? Object, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, Camera? EventCamera)
{
    public bool IsValid => Object is not null && Object.IsAlive;
}

/// <summary>One pointer's state as the event system sees it, passed to every pointer handler.</summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Screen pixels from the bottom-left corner.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement for scroll handlers.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The element under the pointer now, and the one that was under it at the press.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The element the pointer is over (the one that got the last enter).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The element that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The element hit at the press, whether it handles it or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The element that takes drag events for this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>Every element the pointer is inside, from the entered one up.</summary>
    public List<SceneObject> Hovered { get; } = [];

    public bool IsPointerDown { get; internal set; }

    /// <summary>Set once the pointer has moved past the drag threshold (or at once without it).</summary>
    public bool Dragging { get; set; }

    /// <summary>A release here still counts as a click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>False starts a drag at the first movement (a handler of drag initialisation may clear it).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; set; }
    public float ClickTime { get; set; }

    /// <summary>The camera of the canvas the press hit (null for screen overlays).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.EventCamera;

    /// <summary>The camera of the canvas the pointer is over now.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.EventCamera;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    public override string ToString() => $"Pointer {PointerId} at {Position} (press {PressPosition}, dragging {Dragging})";
}
