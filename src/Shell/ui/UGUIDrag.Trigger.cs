using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Shell.UI;

public partial class UGUIDrag
{
    /// <summary>The colliders of <see cref="rayCastMask"/> under the trigger shape; empty when none.</summary>
    public Collider2D[] GetRangeColliders()
    {
        var centre = triggerPos ?? dragTarget;
        if (centre is null) return [];
        var world = centre.Position;
        var point = new Vector2(world.X, world.Y);
        return triggerType switch
        {
            TriggerType.Point => Physics2D.OverlapPointAll(point, rayCastMask, -raycastDepth, raycastDepth),
            TriggerType.Circle => Physics2D.OverlapCircleAll(point, triggerRadius, rayCastMask, -raycastDepth, raycastDepth),
            TriggerType.Range => Physics2D.OverlapBoxAll(point, triggerRange * 2f, centre.EulerAngles.Z, rayCastMask, -raycastDepth, raycastDepth),
            _ => [],
        };
    }

    /// <summary>Every component of type <typeparamref name="T"/> on the colliders' objects, at most one per collider, in collider order.</summary>
    public List<T> FindInRangeComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var collider in GetRangeColliders())
            if (collider.GetComponent<T>() is { } component) found.Add(component);
        return found;
    }

    /// <summary>
    /// True when some collider of the mask lies in the trigger shape. The collider passed in does not
    /// narrow the test.
    /// </summary>
    public bool IsInRange(Collider2D collider) => GetRangeColliders().Length > 0;

    void ReportHover()
    {
        var colliders = GetRangeColliders();
        if (colliders.Length > 0)
        {
            if (OnHoverColliderAction is not null) OnHoverColliderAction(this, colliders);
            else SendToColliders(onHoverMethodName, colliders);
            return;
        }
        if (OnHoverColliderOutAction is not null) OnHoverColliderOutAction(this);
        else SceneObject.SendMessage(onHoverOutMethodName);
    }

    void ReportDrop()
    {
        var colliders = GetRangeColliders();
        if (OnDropColliderAction is not null) OnDropColliderAction(this, colliders);
        else SendToColliders(onDropMethodName, colliders);
    }

    /// <summary>Each other object under the shape hears about the dragged one; the own object hears the whole list.</summary>
    void SendToColliders(string message, Collider2D[] colliders)
    {
        var dragged = dragTarget!.SceneObject;
        foreach (var collider in colliders)
            if (collider.SceneObject != SceneObject) collider.SceneObject.SendMessage(message, dragged);
        SceneObject.SendMessage(message, colliders);
    }
}
