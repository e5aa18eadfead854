using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tweens;
using Engine.UI;
using Shell.UI;

namespace GameModule.Games.Shapes;

/// <summary>
/// A bright piece in the tray. It is carried with <see cref="UGUIDrag"/>: its trigger looks for holes
/// while it moves (the hole under it swells) and, when let go, the sorter's rule decides whether it
/// drops into its hole or glides back to the tray.
/// </summary>
public sealed class ShapePiece : Behaviour
{
    public ShapeKind kind;
    public UGUIDrag? drag;

    /// <summary>Where it stays once home; null while it is still to be sorted.</summary>
    public ShapeHole? home;

    /// <summary>Told about every pick and every drop with its outcome.</summary>
    public event Action<ShapePiece>? Picked;
    public event Action<ShapePiece, DropResult>? Dropped;

    ShapeHole? _hovered;
    float _radius;

    /// <summary>
    /// Makes the piece draggable. A <paramref name="triggerRadius"/> above 0 (canvas units) lets a piece
    /// count when its centre is that close to a hole; 0 asks for the centre inside the hole's shape.
    /// </summary>
    public void Arm(float triggerRadius)
    {
        _radius = triggerRadius;
        drag = SceneObject.AddComponent<UGUIDrag>();
        drag.dragChangeScale = 1.15f;
        drag.sendHoverEvent = true;
        drag.rayCastMask = 1 << ShapeHole.Layer;
        drag.triggerType = triggerRadius > 0f ? TriggerType.Circle : TriggerType.Point;
        drag.backDuring = 0.4f;
        drag.tweenEase = Ease.OutBack;
        // The trigger works in world units: the canvas's scale for this screen turns canvas units into them.
        drag.OnPrevBeginDragAction += (d, _) =>
        {
            // A piece taken while it still pops in starts from its full size, and comes back to it.
            Tweens.KillAll(Transform, complete: true);
            d.triggerRadius = _radius * (Transform.Parent?.LossyScale.X ?? 1f);
        };
        drag.OnBeginDragAction += (_, _) => Picked?.Invoke(this);
        drag.OnHoverColliderAction += (_, colliders) => HoverOver(ShapeSorter.Judge(kind, colliders).Hole);
        drag.OnHoverColliderOutAction += _ => HoverOver(null);
        // Judged at the drag's very end, once the piece is back under its tray, so the glide home or
        // back starts from where the child let go.
        drag.OnEndDragAction += (d, _) => Land(ShapeSorter.Judge(kind, d.GetRangeColliders()));
    }

    void HoverOver(ShapeHole? hole)
    {
        if (hole == _hovered) return;
        _hovered?.Hover(false);
        _hovered = hole;
        _hovered?.Hover(true);
    }

    void Land(DropResult result)
    {
        HoverOver(null);
        if (result.Outcome == DropOutcome.Home) GoInto(result.Hole!);
        else
        {
            result.Hole?.Refuse();
            drag!.BackPosition(DragBackEffect.TweenPosition);
        }
        Dropped?.Invoke(this, result);
    }

    // Into the hole for good: no more dragging, no more pointer rays.
    void GoInto(ShapeHole hole)
    {
        home = hole;
        drag!.canDrag = false;
        drag.Enabled = false;
        if (SceneObject.GetComponent<Image>() is { } image) image.RaycastTarget = false;
        Transform.SetParent(hole.Transform, keepWorldPosition: true);
        Tweens.KillAll(Transform);
        Transform.TweenLocalPosition(Vector3.Zero, 0.25f).SetEase(Ease.OutQuad);
        Transform.TweenScale(Vector3.One, 0.25f);
        hole.Welcome();
    }
}
