using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace Shell.UI;

public partial class UGUIDrag
{
    public void OnPointerDown(PointerEventData eventData)
    {
        if (!dragOnPointerDown) return;
        if (DragValidCheckEvent is not null && !DragValidCheckEvent(eventData)) return;
        OnBeginDrag(eventData);
        // NOTE: with the flag set the event system treats the press as a drag already and sends no
        // begin of its own; moves go to the drag step and the release to the drag end.
        eventData.Dragging = true;
        OnDrag(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || m_isDown || dragTarget is null) return;
        if (DragValidCheckEvent is not null && !DragValidCheckEvent(eventData))
        {
            m_canDrag = false;
            return;
        }
        OnPrevBeginDragAction?.Invoke(this, eventData);

        m_dragMoveDamp = StartDamp;
        m_isDown = true;
        m_canDrag = true;
        Tweens.KillAll(dragTarget);
        m_isDragging = true;
        if (OwnGraphic is { } graphic) graphic.RaycastTarget = false;

        m_cachePosition = dragTarget.LocalPosition;
        m_cacheScale = dragTarget.LocalScale;
        m_cacheRotation = dragTarget.LocalEulerAngles;
        m_cacheIndex = dragTarget.SiblingIndex;

        if (dragChangeScale != 0f) dragTarget.TweenScale(m_cacheScale * dragChangeScale, LiftSeconds);
        if (dragChangeRotate != 0f)
            dragTarget.TweenLocalRotation(m_cacheRotation with { Z = m_cacheRotation.Z + dragChangeRotate }, LiftSeconds);

        var lifted = dragTarget.Position;
        dragTarget.Position = lifted with { Z = lifted.Z + dragOffsetZ };
        var pointer = PointerInTargetPlane(eventData);
        m_touchDownTargetOffset = dragTarget.Position - pointer;
        m_worldPos = MoveTargetFor(pointer);

        m_parent = dragTarget.Parent;
        if (dragingParentNode is not null) dragTarget.SetParent(dragingParentNode, keepWorldPosition: true);
        else if (!string.IsNullOrEmpty(dragingParent) && SceneObject.Find(dragingParent) is { } holder)
            dragTarget.SetParent(holder.Transform, keepWorldPosition: true);

        OnBeginDragAction?.Invoke(this, eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !m_canDrag || !m_isDown || dragTarget is null) return;
        KeepDraggingParent();
        if (eventData.Dragging)
        {
            m_isDragging = true;
            m_worldPos = MoveTargetFor(PointerInTargetPlane(eventData));
            if (sendHoverEvent) ReportHover();
        }
        OnDragAction?.Invoke(this, eventData);
    }

    public void OnEndDrag(PointerEventData? eventData)
    {
        if (!IsActiveAndEnabled || !m_canDrag || !m_isDown || dragTarget is null) return;
        m_isDown = false;
        m_isDragging = false;
        OnPrevEndDragAction?.Invoke(this, eventData);

        Tweens.KillAll(dragTarget);
        if (dragChangeScale != 0f) dragTarget.TweenScale(m_cacheScale, SettleSeconds);
        if (dragChangeRotate != 0f) dragTarget.TweenLocalRotation(m_cacheRotation, SettleSeconds);

        if (sendHoverEvent) ReportDrop();
        if (endDragBeforeBack) OnEndDragAction?.Invoke(this, eventData);
        if (releaseAutoBack) BackPosition();
        else StayWhereDropped();
        if (!endDragBeforeBack) OnEndDragAction?.Invoke(this, eventData);
        if (OwnGraphic is { } graphic) graphic.RaycastTarget = true;
    }

    public void OnPointerUp(PointerEventData eventData) => OnEndDrag(eventData);

    /// <summary>The follow movement: the element closes on the move target by a factor that grows each frame.</summary>
    protected override void OnFrame()
    {
        if (!m_canDrag || !m_isDragging || dragTarget is null) return;
        // Kept on whole hundredths so the factor reaches exactly 1 after 70 frames.
        if (m_dragMoveDamp < 1f) m_dragMoveDamp = MathF.Round(m_dragMoveDamp * 100f + 1f) / 100f;
        var f = Math.Clamp(m_dragMoveDamp, 0f, 1f);
        var position = dragTarget.Position;
        position += f * (m_worldPos - position);
        dragTarget.Position = position;
        if (Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(m_worldPos.X, m_worldPos.Y)) > 0.001f)
            OnDragTargetMoveAction?.Invoke(this);
    }

    void StayWhereDropped()
    {
        var target = dragTarget!;
        var position = target.Position;
        target.Position = position with { Z = position.Z - dragOffsetZ };
        if (EngineObject.Alive(m_parent)) target.SetParent(m_parent, keepWorldPosition: true);
        target.SiblingIndex = m_cacheIndex;
        m_canDrag = true;
    }

    void KeepDraggingParent()
    {
        var target = dragTarget!;
        if (dragingParentNode is not null)
        {
            if (target.Parent != dragingParentNode) target.SetParent(dragingParentNode, keepWorldPosition: true);
        }
        else if (!string.IsNullOrEmpty(dragingParent) && target.Parent?.Name != dragingParent && SceneObject.Find(dragingParent) is { } holder)
            target.SetParent(holder.Transform, keepWorldPosition: true);
    }

    /// <summary>The move target for a pointer point: with its touch offset unless the origin follows the pointer, plus the drag offset.</summary>
    Vector3 MoveTargetFor(Vector3 pointer)
    {
        var target = isDragOriginPoint ? pointer : pointer + m_touchDownTargetOffset;
        return target + new Vector3(dragOffset * 0.01f, 0f);
    }

    /// <summary>The pointer's screen point in the plane of the drag target, in world space.</summary>
    Vector3 PointerInTargetPlane(PointerEventData eventData)
    {
        var target = dragTarget!;
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(target, eventData.Position, MappingCamera(), out var world)
            ? world
            : target.Position;
    }

    /// <summary>
    /// The camera that maps the pointer: on a screen overlay, screen pixels are world points already,
    /// so no camera (whatever the main camera is) maps them.
    /// </summary>
    Engine.Rendering.Camera? MappingCamera()
    {
        var canvas = dragTarget!.SceneObject.GetComponentInParent<Canvas>();
        return canvas is not null && canvas.EventCamera is null ? null : rayCastCamera;
    }
}
