using System.Numerics;
using Engine.Core;
using Engine.UI;
using Shell.UI;

namespace GameModule.Tests.Layout;

/// <summary>A rectangle of the screen in device pixels, from the bottom-left corner.</summary>
public readonly record struct ScreenBox(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;
    public Vector2 Centre => (Min + Max) / 2f;

    public static ScreenBox Of(SceneObject obj)
    {
        var corners = new Vector3[4];
        obj.RectTransform!.GetWorldCorners(corners);
        return new(new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>True when the two share more than a sliver (a pixel) of area.</summary>
    public bool Overlaps(ScreenBox other) =>
        MathF.Min(Max.X, other.Max.X) - MathF.Max(Min.X, other.Min.X) > 1f && MathF.Min(Max.Y, other.Max.Y) - MathF.Max(Min.Y, other.Min.Y) > 1f;

    public ScreenBox ClippedTo(float width, float height) =>
        new(Vector2.Max(Min, Vector2.Zero), Vector2.Min(Max, new Vector2(width, height)));

    public bool Inside(float width, float height) => Min.X >= -0.5f && Min.Y >= -0.5f && Max.X <= width + 0.5f && Max.Y <= height + 0.5f;

    public override string ToString() => $"({Min.X:0},{Min.Y:0})-({Max.X:0},{Max.Y:0})";
}

/// <summary>
/// What a child can tap or drag on the screen now: every active object that takes a tap, a press
/// or a drag and has a picture that takes rays. Nested targets count once, by the outermost.
/// </summary>
public static class ScreenTargets
{
    public static List<SceneObject> All()
    {
        var found = new List<SceneObject>();
        // Objects kept across scenes (dialogs, overlays) are on the screen too.
        foreach (var root in World.Current.Scenes.AllRoots().ToList())
            Collect(root.Transform, found);
        return found;
    }

    static void Collect(Transform at, List<SceneObject> found)
    {
        var obj = at.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (IsTarget(obj))
        {
            found.Add(obj);
            return;
        }
        foreach (var child in at.Children) Collect(child, found);
    }

    static bool IsTarget(SceneObject obj) =>
        obj.RectTransform is not null
        && obj.GetComponent<Graphic>() is { RaycastTarget: true, IsActiveAndEnabled: true }
        && obj.GetComponents<Component>().Any(c => c is IPointerClickHandler or IPointerDownHandler or IBeginDragHandler);

    /// <summary>
    /// True for a target that scrolls (a wheel or a list): it runs past the screen's edges on
    /// purpose, and its items are what a finger picks.
    /// </summary>
    public static bool Scrolls(SceneObject target) =>
        target.GetComponentInChildren<DynamicUnlimitedList>() is not null || target.GetComponentInChildren<ScrollRect>() is not null;

    /// <summary>The items of a scrolling target: the pictures that take rays on its list's content.</summary>
    public static IEnumerable<SceneObject> Items(SceneObject target) =>
        target.GetComponentInChildren<DynamicUnlimitedList>()?.content?.Children
            .SelectMany(item => { var found = new List<Graphic>(); item.SceneObject.GetComponentsInChildren(found); return found; })
            .Where(g => g.RaycastTarget && g.IsActiveAndEnabled).Select(g => g.SceneObject) ?? [];

    /// <summary>
    /// Points of the target that a finger would press (its centre and four points halfway to its
    /// corners) where a ray finds something else in front of it.
    /// </summary>
    public static IEnumerable<(Vector2 Point, string Over)> Covered(SceneObject target, float width, float height)
    {
        var box = ScreenBox.Of(target).ClippedTo(width, height);
        var half = box.Size / 4f;
        var events = EventSystem.Current!;
        foreach (var point in new[] { box.Centre, box.Centre + half, box.Centre - half, box.Centre + new Vector2(half.X, -half.Y), box.Centre + new Vector2(-half.X, half.Y) })
        {
            var hit = events.RaycastFirst(point).Object;
            if (hit is null || !IsWithin(hit.Transform, target.Transform)) yield return (point, hit?.Name ?? "nothing");
        }
    }

    static bool IsWithin(Transform t, Transform ancestor)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (at == ancestor) return true;
        return false;
    }
}
