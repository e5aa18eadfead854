using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;
using Engine.UI;

namespace Shell.UI;

/// <summary>Shape of the area around the trigger point in which colliders are found.</summary>
public enum TriggerType
{
    Point = 0,
    Circle = 1,
    Range = 2,
}

/// <summary>What a released element does.</summary>
public enum DragBackEffect
{
    None = 0,
    Immediately = 1,
    TweenPosition = 2,
    TweenScale = 3,
    ScaleDestroy = 4,
    FadeOutDestroy = 5,
    Destroy = 6,
    Keep = 7,
}

/// <summary>Asked before a drag begins; false refuses it.</summary>
public delegate bool DragValidCheck(PointerEventData eventData);

/// <summary>
/// Makes an interface element draggable with a finger or the mouse. While dragged the element
/// follows the pointer with a short smoothing ramp, may be lifted (scaled, turned, moved in depth)
/// under a dragging parent, and tells colliders under its trigger shape about hovering and dropping.
/// On release it stays where it was dropped or goes back with one of the back effects.
/// </summary>
public partial class UGUIDrag : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    const float LiftSeconds = 0.4f;
    const float SettleSeconds = 0.25f;
    const float StartDamp = 0.3f;

    public Vector3 m_cachePosition;
    public Vector3 m_cacheScale;
    public Vector3 m_cacheRotation;
    public int m_cacheIndex;
    public Vector3 m_defaultPosition;
    public Vector3 m_defaultScale;
    public Vector3 m_defaultRotation;
    public int m_defaultIndex;

    /// <summary>Current follow factor.</summary>
    public float m_dragMoveDamp;

    public Vector3 m_worldPos;
    public Vector3 m_touchDownTargetOffset;
    public Transform? m_parent;
    public bool m_isDown;
    public bool m_isDragging;
    public bool m_canDrag = true;

    /// <summary>The element that moves; this component's own by default.</summary>
    public RectTransform? dragTarget;

    /// <summary>Maps screen points into the element's plane; the main camera by default.</summary>
    public Camera? rayCastCamera;

    /// <summary>Layers of the colliders the trigger shape finds (bit n for layer n); none by default.</summary>
    public int rayCastMask;

    public float raycastDepth = 100f;

    /// <summary>True: the element's origin sits on the pointer; false: it keeps its offset from the pointer.</summary>
    public bool isDragOriginPoint;

    /// <summary>Extra offset of the move target, in hundredths of a world unit.</summary>
    public Vector2 dragOffset;

    public float dragOffsetZ;

    /// <summary>Scale while dragged; 0 means no scale tween at all.</summary>
    public float dragChangeScale = 1f;

    /// <summary>Degrees added to the local z rotation while dragged; 0 means no rotation tween.</summary>
    public float dragChangeRotate;

    public Transform? dragingParentNode;

    /// <summary>Name of the object to move the element under while dragged, when no node is set.</summary>
    public string dragingParent = "Canvas";

    /// <summary>The drag begins at the press instead of after the drag threshold.</summary>
    public bool dragOnPointerDown = true;

    /// <summary>Centre of the trigger shape; the drag target by default.</summary>
    public Transform? triggerPos;

    public TriggerType triggerType = TriggerType.Point;
    public float triggerRadius = 1f;

    /// <summary>Half width and half height of the range box, world units.</summary>
    public Vector2 triggerRange = Vector2.One;

    public bool sendHoverEvent;
    public string onHoverMethodName = "OnHover";
    public string onHoverOutMethodName = "OnHoverOut";
    public string onDropMethodName = "OnDrop";

    /// <summary>On release, run the back effect.</summary>
    public bool releaseAutoBack;

    public DragBackEffect backEffect = DragBackEffect.None;

    /// <summary>Duration of the back tweens, seconds.</summary>
    public float backDuring = 0.5f;

    public Ease tweenEase = Ease.Linear;

    /// <summary>While a back tween runs, draw the element above its whole canvas.</summary>
    public bool backKeepTop = true;

    /// <summary>Raise <see cref="OnEndDragAction"/> before the back effect instead of after it.</summary>
    public bool endDragBeforeBack;

    public event Action<UGUIDrag, PointerEventData?>? OnPrevBeginDragAction;
    public event Action<UGUIDrag, PointerEventData?>? OnBeginDragAction;
    public event Action<UGUIDrag, PointerEventData?>? OnDragAction;
    public event Action<UGUIDrag>? OnDragTargetMoveAction;
    public event Action<UGUIDrag, PointerEventData?>? OnEndDragAction;
    public event Action<UGUIDrag, PointerEventData?>? OnPrevEndDragAction;
    public event Action<UGUIDrag>? OnTweenStartAction;
    public event Action<UGUIDrag>? OnTweenOverAction;

    /// <summary>Asked before a drag begins; with several subscribers the last one's answer counts.</summary>
    public event DragValidCheck? DragValidCheckEvent;

    /// <summary>Replaces the hover messages when subscribed.</summary>
    public event Action<UGUIDrag, Collider2D[]>? OnHoverColliderAction;

    /// <summary>Replaces the drop messages when subscribed.</summary>
    public event Action<UGUIDrag, Collider2D[]>? OnDropColliderAction;

    /// <summary>Replaces the hover-out message when subscribed.</summary>
    public event Action<UGUIDrag>? OnHoverColliderOutAction;

    /// <summary>The parent of the drag target before the drag.</summary>
    public Transform? prevParent => m_parent;

    /// <summary>True while a drag has begun and its movement is active.</summary>
    public bool isDragging => m_isDragging && m_isDown;

    /// <summary>Whether dragging is allowed; setting false also ends the drag state.</summary>
    public bool canDrag
    {
        get => m_canDrag;
        set
        {
            m_canDrag = value;
            if (value) return;
            m_isDown = false;
            m_isDragging = false;
        }
    }

    /// <summary>The move target in world space.</summary>
    public Vector3 dragTargetWorldPos
    {
        get => m_worldPos;
        set => m_worldPos = value;
    }

    /// <summary>World position of the drag target minus that of the trigger point.</summary>
    public Vector3 orginToTriggerOffset =>
        dragTarget is null || triggerPos is null ? Vector3.Zero : dragTarget.Position - triggerPos.Position;

    protected override void OnFirstFrame()
    {
        dragTarget ??= Transform as RectTransform;
        if (dragTarget is not null)
        {
            m_defaultScale = dragTarget.LocalScale;
            m_defaultRotation = dragTarget.LocalEulerAngles;
            m_defaultPosition = dragTarget.LocalPosition;
            m_defaultIndex = dragTarget.SiblingIndex;
        }
        triggerPos ??= dragTarget;
        rayCastCamera ??= Camera.Main;
    }

    protected override void OnEnabled() => ClearDragState();
    protected override void OnDisabled() => ClearDragState();

    void ClearDragState()
    {
        m_isDown = false;
        m_isDragging = false;
    }

    protected override void OnAppFocus(bool hasFocus)
    {
        if (!hasFocus && m_canDrag && m_isDragging) OnEndDrag(null);
    }

    /// <summary>Puts the drag target back at the local position recorded before the first frame.</summary>
    public void SetDefaultPosition()
    {
        if (dragTarget is not null) dragTarget.LocalPosition = m_defaultPosition;
    }

    /// <summary>Puts the drag target back at the local rotation recorded before the first frame.</summary>
    public void SetDefaultRotation()
    {
        if (dragTarget is not null) dragTarget.LocalEulerAngles = m_defaultRotation;
    }

    /// <summary>Puts the drag target back at the local scale recorded before the first frame.</summary>
    public void SetDefaultScale()
    {
        if (dragTarget is not null) dragTarget.LocalScale = m_defaultScale;
    }

    /// <summary>Puts the drag target back at the sibling index recorded before the first frame.</summary>
    public void SetDefaultIndex()
    {
        if (dragTarget is not null) dragTarget.SiblingIndex = m_defaultIndex;
    }

    /// <summary>The graphic on this component's own object, which stops taking rays during a drag.</summary>
    Graphic? OwnGraphic => GetComponent<Graphic>();
}
