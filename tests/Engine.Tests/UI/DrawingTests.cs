using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawingTests
{
    /// <summary>The screen bounds (top-left origin) of the triangles drawn for one image.</summary>
    static RectF DrawnBounds(UiScene scene, out int triangles)
    {
        // The step comes first so that the caller's changes are in the frame. Only the first
        // call's rectangle is returned, which suits scenes with a single image; with nothing drawn
        // it is the default one, all zeros.
        scene.Step();
        var calls = scene.Renderer.LastFrame.Where(c => c.Kind == DrawCallKind.Triangles).ToList();
        triangles = calls.Sum(c => c.VertexCount) / 3;
        return calls.Count == 0 ? default : calls[0].Rect;
    }

    // The image covers screen x 100..300 and, from the top of the 600-pixel screen, y 300..500.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100, 300, 150, 500)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 250, 300, 300, 500)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100, 400, 300, 500)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100, 300, 300, 400)]
    [InlineData(FillMethod.Radial360, 0, 0.5f, 100, 300, 200, 500)]  // clockwise from the bottom: the left half
    [InlineData(FillMethod.Radial360, 0, 0.25f, 100, 400, 200, 500)] // the bottom-left quarter
    [InlineData(FillMethod.Radial90, 0, 1f, 100, 300, 300, 500)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, 100, 300, 200, 500)]  // around the bottom edge, from the left
    public void A_filled_image_draws_only_its_filled_part(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        using var scene = new UiScene();
        var image = scene.AddImage("fill", new(100, 100, 200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        // For a horizontal fill from origin 1, a quarter of the 200 width is 50, kept at the
        // right: x 250..300. A vertical fill from origin 0 starts at the bottom, so half of it is
        // y 400..500 on the screen.
        var bounds = DrawnBounds(scene, out _);
        Assert.Equal(x0, bounds.XMin, 2);
        Assert.Equal(y0, bounds.YMin, 2);
        Assert.Equal(x1, bounds.XMax, 2);
        Assert.Equal(y1, bounds.YMax, 2);
    }

    // A 200x100 sprite over the whole of an element: the part of it kept, as texture coordinates (top-left origin).
    [Theory]
    [InlineData(400, 200, 0.5f, 0.5f, 0f, 0f, 1f, 1f)]         // the same proportions: all of it
    [InlineData(100, 200, 0.5f, 0.5f, 0.375f, 0f, 0.625f, 1f)] // upright: a quarter of its width, from the middle
    [InlineData(100, 200, 0f, 0.5f, 0f, 0f, 0.25f, 1f)]        // pivot at the left: its left quarter
    [InlineData(400, 100, 0.5f, 0f, 0f, 0.5f, 1f, 1f)]         // wider: half its height, from the bottom at a bottom pivot
    [InlineData(400, 100, 0.5f, 1f, 0f, 0f, 1f, 0.5f)]         // the top half at a top pivot
    public void A_covering_image_keeps_its_proportions_and_cuts_what_falls_past_the_element(float width, float height, float pivotX, float pivotY,
        float u0, float v0, float u1, float v1)
    {
        using var scene = new UiScene();
        var image = scene.AddImage("backdrop", new(0, 0, width, height));
        image.Sprite = Sprite.Create(new Texture(200, 100), new RectF(0, 0, 200, 100), new Vector2(0.5f, 0.5f), 100f);
        image.RectTransform.Pivot = new Vector2(pivotX, pivotY);
        image.CoverAspect = true;
        scene.Step();
        var call = scene.Renderer.LastFrame.Single(c => c.Kind == DrawCallKind.Triangles);
        var uvs = scene.Renderer.LastFrameVertices.Skip(call.FirstVertex).Take(call.VertexCount).Select(v => v.Uv).ToList();
        Assert.Equal(u0, uvs.Min(u => u.X), 3);
        Assert.Equal(v0, uvs.Min(u => u.Y), 3);
        Assert.Equal(u1, uvs.Max(u => u.X), 3);
        Assert.Equal(v1, uvs.Max(u => u.Y), 3);
    }

    [Fact]
    public void A_radial_fill_covers_the_area_its_amount_asks_for()
    {
        using var scene = new UiScene();
        var image = scene.AddImage("ring", new(100, 100, 200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        foreach (var amount in new[] { 0.1f, 0.3f, 0.55f, 0.8f, 1f })
        {
            image.FillAmount = amount;
            scene.Step();
            var call = scene.Renderer.LastFrame.Single(c => c.Kind == DrawCallKind.Triangles);
            var area = 0f;
            // Each run of three vertices is one triangle, and the vertices are shared by the whole
            // frame, so the loop has to start at this call's own first one.
            for (var i = call.FirstVertex; i < call.FirstVertex + call.VertexCount; i += 3)
            {
                var v = scene.Renderer.LastFrameVertices;
                var (a, b, c) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
                // Half the cross product of two edges; the absolute value makes the winding order
                // irrelevant.
                area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
            }
            // Along the square's edge the swept area is not linear in the angle; bound it by the neighbouring corners.
            Assert.InRange(area / (200f * 200f), amount - 0.13f, amount + 0.13f);
        }
        image.FillAmount = 0f;
        // At zero there is no triangle call, so Single would throw here; the helper copes with an
        // empty frame.
        DrawnBounds(scene, out var triangles);
        Assert.Equal(0, triangles);
    }

    [Fact]
    public void A_nested_canvas_with_its_own_order_draws_above_later_siblings_and_takes_the_ray_first()
    {
        using var scene = new UiScene();
        var badge = scene.AddImage("badge", new(100, 100, 100, 100));
        var nested = badge.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        // The override lifts the badge over the cover, which is added later and would otherwise
        // hide it.
        nested.SortingOrder = 3;
        badge.AddComponent<GraphicRaycaster>();
        var cover = scene.AddImage("cover", new(0, 0, 400, 400));
        cover.Color = Color.Red;
        scene.Step();
        var triangles = scene.Renderer.LastFrame.Where(c => c.Kind == DrawCallKind.Triangles).ToList();
        // Red first and white second means that the cover is painted before the badge.
        Assert.Equal(Color.Red, triangles[0].Color);
        Assert.Equal(Color.White, triangles[1].Color);
        Assert.Same(badge.SceneObject, EventSystem.Current!.RaycastFirst(new Vector2(150, 150)).Object);

        // Without its own order it draws in hierarchy order, under the cover.
        nested.OverrideSorting = false;
        scene.Step();
        Assert.Equal(Color.White, scene.Renderer.LastFrame.First(c => c.Kind == DrawCallKind.Triangles).Color);
    }

    [Fact]
    public void A_canvas_group_fades_everything_below_it()
    {
        using var scene = new UiScene();
        var panel = scene.AddImage("panel", new(0, 0, 200, 200));
        var child = scene.AddImage("child", new(0, 0, 50, 50), panel.Transform);
        child.Color = new Color(1, 1, 1, 0.5f);
        // The group sits on the panel itself, so it fades the panel too: 1 * 0.5 = 0.5, and for
        // the child 0.5 * 0.5 = 0.25.
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        scene.Step();
        var alphas = scene.Renderer.LastFrame.Where(c => c.Kind == DrawCallKind.Triangles).Select(c => c.Color.A).ToArray();
        Assert.Equal([0.5f, 0.25f], alphas);
    }

    [Fact]
    public void A_rectangle_mask_clips_drawing_and_rays_to_its_rectangle()
    {
        using var scene = new UiScene();
        var view = scene.AddImage("view", new(100, 100, 200, 200));
        // With the view out of the ray test, a hit can come only from the content.
        view.RaycastTarget = false;
        view.AddComponent<RectMask2D>();
        var inside = scene.AddImage("content", new(0, 0, 400, 400), view.Transform);
        scene.Step();
        var clip = scene.Renderer.LastFrame.Single(c => c.Kind == DrawCallKind.PushClip);
        // The mask spans y 100..300 from the bottom, which is 300..500 from the top.
        Assert.Equal(new RectF(100, 300, 200, 200), clip.Rect);
        Assert.Same(inside.SceneObject, EventSystem.Current!.RaycastFirst(new Vector2(150, 150)).Object);
        // The content is twice as wide and high as the view, and its clipped part must not answer
        // outside the mask.
        Assert.False(EventSystem.Current.RaycastFirst(new Vector2(450, 450)).IsValid);
    }
}
