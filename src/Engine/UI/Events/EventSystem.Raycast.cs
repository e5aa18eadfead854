/*
 * Finds the graphics under a screen point by walking the draw system's ordered canvases from last
 * to first and testing each visited graphic. RaycastAll refills the caller's list, while
 * RaycastFirst does so on the shared _hits, and pointer processing uses its answer for hover,
 * press and release. RayVisitor appends hits in walk order.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

public sealed partial class EventSystem
{
    /// <summary>Every element under a screen point that takes rays, front-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var draw = World.GetSystem<DrawSystem>();
        if (draw is null) return;
        // Screen y counts up but draw space counts down: at height 1080, y 100 becomes 980.
        var drawPoint = new Vector2(screenPoint.X, World.Renderer.ScreenHeight - screenPoint.Y);
        var ordered = draw.Ordered;
        for (var i = ordered.Count - 1; i >= 0; i--)
        {
            if (ordered[i] is not Canvas { DrawsItself: true } canvas || !canvas.IsActiveAndEnabled) continue;
            if (canvas.IsRootCanvas) canvas.UpdatePlacement();
            // Limits the reversal to this canvas's hits: with 2 present and 3 added, only indices
            // 2 to 4 turn round.
            var first = results.Count;
            var visitor = new RayVisitor(drawPoint, screenPoint, results);
            CanvasWalker.Walk(canvas, ref visitor);
            // Within a canvas later elements lie in front.
            results.Reverse(first, results.Count - first);
        }
    }

    /// <summary>The front-most element under a screen point; an invalid result when there is none.</summary>
    public RaycastResult RaycastFirst(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    readonly struct RayVisitor(Vector2 drawPoint, Vector2 screenPoint, List<RaycastResult> results) : ICanvasVisitor
    {
        public void Visit(Graphic graphic, in ElementState state)
        {
            if (!graphic.RaycastTarget || !state.BlocksRaycasts) return;
            if (InterfaceParts.Of(state.Canvas.SceneObject).Raycaster is not { Enabled: true }) return;
            if (state.Clip is { } clip && !clip.Contains(drawPoint)) return;
            // A matrix without an inverse, such as one with zero scale, gives no local point, so
            // the graphic is skipped.
            if (!Matrix3x2.Invert(state.LocalToDraw2D, out var drawToLocal)) return;
            var local = Vector2.Transform(drawPoint, drawToLocal);
            if (!state.Rect.Contains(local) || !graphic.IsRaycastLocationValid(local)) return;
            results.Add(new RaycastResult(graphic.SceneObject, graphic, state.Canvas, screenPoint, state.Canvas.EventCamera));
        }

        /// <summary>
        /// Empty because Visit reads the clip from the element's state.
        /// </summary>
        public void EnterClip(RectF clip) { }
        public void ExitClip() { }
        public void EnterLayer(CachedLayer layer) { }
        public void ExitLayer(CachedLayer layer) { }
    }
}
