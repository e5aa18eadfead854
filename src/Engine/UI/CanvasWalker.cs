using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What a walk over a canvas tree hands to its visitor for each element.</summary>
internal readonly struct ElementState(in Matrix4x4 localToDraw, RectF rect, float alpha, bool blocksRaycasts, Canvas canvas, RectF? clip)
{
    public Matrix4x4 LocalToDraw { get; } = localToDraw;

    /// <summary>The element's local rectangle, relative to its pivot.</summary>
    public RectF Rect { get; } = rect;

    public float Alpha { get; } = alpha;
    public bool BlocksRaycasts { get; } = blocksRaycasts;

    /// <summary>The nearest canvas above the element.</summary>
    public Canvas Canvas { get; } = canvas;

    /// <summary>The screen rectangle (device pixels, top-left origin) the element is clipped to, if any.</summary>
    public RectF? Clip { get; } = clip;

    public Matrix3x2 LocalToDraw2D => new(LocalToDraw.M11, LocalToDraw.M12, LocalToDraw.M21, LocalToDraw.M22, LocalToDraw.M41, LocalToDraw.M42);
}

internal interface ICanvasVisitor
{
    void Visit(Graphic graphic, in ElementState state);
    void EnterClip(RectF clip);
    void ExitClip();

    /// <summary>Around the part of the tree a cached layer holds: its element, then its children.</summary>
    void EnterLayer(CachedLayer layer);
    void ExitLayer(CachedLayer layer);
}

/// <summary>
/// Walks the part of a canvas tree that the canvas draws, parents before children (so later is in
/// front), carrying the transform to device pixels, the groups' alpha and ray blocking, and clips.
/// </summary>
internal static class CanvasWalker
{
    public static void Walk<TVisitor>(Canvas drawRoot, ref TVisitor visitor) where TVisitor : struct, ICanvasVisitor
    {
        var root = drawRoot.Transform;
        var parent = root.Parent;
        drawRoot.Above.Set((parent?.LocalToWorld ?? Matrix4x4.Identity) * drawRoot.WorldToDraw, parent is RectTransform r ? r.Rect : default);
        var (alpha, blocks) = GroupsAbove(parent);
        Visit(root, drawRoot, in drawRoot.Above, alpha, blocks, drawRoot, null, ref visitor);
    }

    static void Visit<TVisitor>(Transform node, Canvas drawRoot, in DrawPose parentPose, float alpha, bool blocks, Canvas canvas, RectF? clip,
        ref TVisitor visitor) where TVisitor : struct, ICanvasVisitor
    {
        var obj = node.SceneObject;
        if (!obj.ActiveSelf) return;
        var parts = InterfaceParts.Of(obj);
        var ownCanvas = parts.Canvas;
        if (ownCanvas is { Enabled: true })
        {
            if (ownCanvas != drawRoot && ownCanvas.OverrideSorting) return; // it draws itself
            canvas = ownCanvas;
        }
        ref readonly var pose = ref Follow(node, in parentPose);

        var group = parts.Group;
        if (group is { Enabled: true })
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }

        var isRect = node is RectTransform;
        var layer = parts.Layer;
        var cached = layer is { Enabled: true } && isRect;
        if (cached) visitor.EnterLayer(layer!);
        var graphic = parts.Graphic;
        if (graphic is { Enabled: true } && isRect)
            visitor.Visit(graphic, new ElementState(pose.ToDraw, pose.Rect, alpha, blocks, canvas, clip));

        var mask = parts.Mask;
        var masked = mask is { Enabled: true } && isRect;
        if (masked)
        {
            var own = ScreenBounds(pose.Rect, pose.ToDraw);
            clip = clip is { } outer ? ScreenRect.Intersect(outer, own) : own;
            visitor.EnterClip(clip.Value);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], drawRoot, in pose, alpha, blocks, canvas, clip, ref visitor);
        if (masked) visitor.ExitClip();
        if (cached) visitor.ExitLayer(layer!);
    }

    /// <summary>
    /// The node's matrix to device pixels and its rectangle, worked out again only when its own pose
    /// changed or its parent's did since the last walk (both walks of a frame, and still frames, reuse them).
    /// </summary>
    static ref readonly DrawPose Follow(Transform node, in DrawPose parent)
    {
        ref var pose = ref node.DrawPose;
        if (pose.Version == node.PoseVersion && pose.ParentStamp == parent.Stamp) return ref pose;
        if (node is RectTransform rect)
        {
            var local = rect.LocalMatrixAt(rect.LocalPositionIn(parent.Rect));
            pose.Set(local * parent.ToDraw, rect.RectIn(parent.Rect.Size));
        }
        else pose.Set(node.LocalMatrix * parent.ToDraw, default);
        pose.Version = node.PoseVersion;
        pose.ParentStamp = parent.Stamp;
        return ref pose;
    }

    /// <summary>The alpha and ray blocking of the groups above a node.</summary>
    internal static (float Alpha, bool Blocks) GroupsAbove(Transform? from)
    {
        float alpha = 1f;
        var blocks = true;
        for (var t = from; t is not null; t = t.Parent)
        {
            var group = InterfaceParts.Of(t.SceneObject).Group;
            if (group is not { Enabled: true }) continue;
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
            if (group.IgnoreParentGroups) break;
        }
        return (alpha, blocks);
    }

    internal static RectF ScreenBounds(RectF local, Matrix4x4 toDraw)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        Span<Vector2> corners = [local.Min, new(local.XMin, local.YMax), local.Max, new(local.XMax, local.YMin)];
        foreach (var c in corners)
        {
            var p = Vector3.Transform(new Vector3(c, 0), toDraw);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return RectF.FromMinMax(min, max);
    }
}

/// <summary>Draws each visited graphic through the backend, or into the recording of the cached layer it lies in.</summary>
internal struct DrawVisitor(IRenderBackend screen) : ICanvasVisitor
{
    readonly IRenderBackend _screen = screen;
    IRenderBackend _target = screen;
    CachedLayer? _layer;

    public void Visit(Graphic graphic, in ElementState state)
    {
        if (state.Alpha <= 0f) return;
        graphic.Draw(new DrawContext(_target, state.LocalToDraw2D, state.Rect, state.Alpha, state.Canvas));
    }

    public void EnterClip(RectF clip) => _target.PushClip(clip);
    public void ExitClip() => _target.PopClip();

    public void EnterLayer(CachedLayer layer)
    {
        if (_layer is not null) return;
        _layer = layer;
        _target = layer.BeginRecording(_screen);
    }

    public void ExitLayer(CachedLayer layer)
    {
        if (_layer != layer) return;
        _layer = null;
        _target = _screen;
        layer.EndRecording(_screen);
    }
}
