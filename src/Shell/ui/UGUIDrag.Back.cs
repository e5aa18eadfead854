/*
 * Sends the drag target back to where its drag began, or removes it, depending on the configured
 * effect. The tweened effects lock the component first and end in a callback that either unlocks
 * it or destroys the target. The returning effects rely on the parent, sibling index and local
 * values stored when the drag began. Immediate return and plain destruction run no tween, so they
 * raise the start event but not the over event.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace Shell.UI;

public partial class UGUIDrag
{
    /// <summary>Runs the configured back effect.</summary>
    public void BackPosition()
    {
        if (backEffect == DragBackEffect.Keep || dragTarget is null) return;
        OnTweenStartAction?.Invoke(this);
        var target = dragTarget;
        switch (backEffect)
        {
            case DragBackEffect.TweenPosition:
                StartReturn();
                target.TweenLocalRotation(m_cacheRotation, backDuring).SetEase(tweenEase);
                target.TweenScale(m_cacheScale, backDuring).SetEase(tweenEase);
                BackKeepTop();
                // The three tweens share one duration, and only this one carries the callback, so
                // the return finishes once.
                target.TweenLocalPosition(m_cachePosition, backDuring).SetEase(tweenEase).OnComplete(FinishReturn);
                break;
            case DragBackEffect.TweenScale:
                StartReturn();
                target.LocalPosition = m_cachePosition;
                // The element jumps home at zero scale and grows there to its cached scale.
                target.LocalScale = Vector3.Zero;
                target.LocalEulerAngles = m_cacheRotation;
                BackKeepTop();
                target.TweenScale(m_cacheScale, backDuring).SetEase(tweenEase).OnComplete(FinishReturn);
                break;
            case DragBackEffect.ScaleDestroy:
                Lock();
                target.TweenScale(Vector3.Zero, backDuring).SetEase(tweenEase).OnComplete(DestroyTarget);
                break;
            case DragBackEffect.FadeOutDestroy:
                Lock();
                var group = target.SceneObject.AddComponent<CanvasGroup>();
                group.BlocksRaycasts = false;
                group.TweenAlpha(0f, backDuring).SetEase(tweenEase).OnComplete(DestroyTarget);
                break;
            case DragBackEffect.Destroy:
                SceneObject.DestroyNow(target.SceneObject);
                break;
            default:
                // None and Immediately both end up here.
                ReturnAtOnce();
                break;
        }
    }

    /// <summary>Runs <paramref name="effect"/> once; the configured effect is back in place afterwards.</summary>
    public void BackPosition(DragBackEffect effect)
    {
        var configured = backEffect;
        backEffect = effect;
        // Running tweens are unaffected when the field is restored, because their callbacks do not
        // read it.
        try { BackPosition(); }
        finally { backEffect = configured; }
    }

    /// <summary>Draws the drag target above its whole canvas (nothing when <see cref="backKeepTop"/> is clear); returns its canvas.</summary>
    public Canvas? BackKeepTop()
    {
        if (!backKeepTop || dragTarget is null) return null;
        var canvas = dragTarget.SceneObject.GetComponent<Canvas>() ?? dragTarget.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        if (!canvas.IsRootCanvas)
        {
            var root = canvas.RootCanvas;
            canvas.SortingLayerName = root.SortingLayerName;
            // One above the root on the same sorting layer: a root order of 5 gives 6.
            canvas.SortingOrder = root.SortingOrder + 1;
        }
        return canvas;
    }

    /// <summary>A returning element cannot be dragged: the component rests until the tween ends.</summary>
    void Lock()
    {
        Enabled = false;
        m_canDrag = false;
    }

    void StartReturn()
    {
        Lock();
        // The cached position is local to the old parent, so the element must be back under it
        // before the tweens start; keeping the world position avoids a visible jump.
        if (EngineObject.Alive(m_parent)) dragTarget!.SetParent(m_parent, keepWorldPosition: true);
    }

    void FinishReturn()
    {
        // If the target died during the tween, the component stays locked and no over event
        // follows.
        if (dragTarget is null || !dragTarget.IsAlive) return;
        RemoveRaisingCanvas();
        Enabled = true;
        m_canDrag = true;
        dragTarget.SiblingIndex = m_cacheIndex;
        OnTweenOverAction?.Invoke(this);
    }

    void DestroyTarget()
    {
        // The over event is raised even when the target is already gone.
        if (dragTarget is { IsAlive: true }) SceneObject.DestroyNow(dragTarget.SceneObject);
        OnTweenOverAction?.Invoke(this);
    }

    void ReturnAtOnce()
    {
        var target = dragTarget!;
        // The parent comes first, since the local values and sibling index below are relative to
        // it.
        if (EngineObject.Alive(m_parent)) target.SetParent(m_parent, keepWorldPosition: true);
        target.LocalPosition = m_cachePosition;
        target.LocalScale = m_cacheScale;
        target.LocalEulerAngles = m_cacheRotation;
        target.SiblingIndex = m_cacheIndex;
        m_canDrag = true;
        m_isDown = false;
        m_isDragging = false;
        RemoveRaisingCanvas();
    }

    /// <summary>Removes the canvas that raised the element, unless the element takes rays through a raycaster of its own.</summary>
    void RemoveRaisingCanvas()
    {
        var obj = dragTarget!.SceneObject;
        if (obj.GetComponent<Canvas>() is { } canvas && obj.GetComponent<GraphicRaycaster>() is null) SceneObject.DestroyNow(canvas);
    }
}
