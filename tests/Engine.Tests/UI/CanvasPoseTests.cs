/*
 * Draws a first frame, changes one thing and compares the next frame with a rectangle worked out
 * by hand. The fixture builds the same small scene for each test, and a table supplies the changes
 * with their expected rectangles. Layout counts y upwards from the bottom of the 600-pixel screen
 * while drawn rectangles count it downwards from the top, so heights have to be turned over
 * between the two. The label tests do the same for text whose wrapping depends on a width that is
 * set from outside.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The canvas keeps each element's matrix to the screen and its rectangle from frame to frame; every
/// change made between frames must show in the next frame's drawing and pointer rays.
/// </summary>
public class CanvasPoseTests
{
    /// <summary>An 800×600 canvas; a panel of 200×100 at (100, 100) from the bottom-left; an image filling it.</summary>
    public sealed class Fixture : IDisposable
    {
        public readonly UiScene Scene = new();
        public readonly RectTransform Panel;
        public readonly RectTransform Other;
        public readonly Image Fill;

        public Fixture()
        {
            // With anchors and pivot at zero, AnchoredPosition is the distance of the panel's
            // bottom-left corner from the canvas's, and resizing or scaling keeps that corner in
            // place.
            Panel = new SceneObject("panel", Scene.Canvas.Transform, rect: true).RectTransform!;
            Panel.AnchorMin = Panel.AnchorMax = Vector2.Zero;
            Panel.Pivot = Vector2.Zero;
            Panel.SizeDelta = new Vector2(200, 100);
            Panel.AnchoredPosition = new Vector2(100, 100);
            // A second parent for the fill, well apart from the panel so that a move to it shows.
            Other = Scene.AddImage("other", new(400, 0, 100, 100)).RectTransform;
            Fill = new SceneObject("fill", Panel, rect: true).AddComponent<Image>();
            Fill.RectTransform.Stretch();
        }

        /// <summary>Where the fill image was drawn in the last frame (device pixels, top-left origin).</summary>
        public RectF Drawn => Scene.Renderer.LastFrame.Single(c => c.Kind == DrawCallKind.Triangles && c.Color == Color.Red).Rect;

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// The expected top is 600 minus the height of the upper edge: 50×60 at y 100 gives 600 - 160 =
    /// 440. Scaling and turning go around the pivot, so a quarter turn points the panel's 200 width
    /// upwards and its 100 height to the left, at x 0..100. LocalPosition counts from the canvas
    /// centre (400, 300), so (-300, -300) is the point (100, 0).
    /// </summary>
    public static TheoryData<string, Action<Fixture>, RectF> Changes => new()
    {
        { "panel moved", f => f.Panel.AnchoredPosition = new Vector2(150, 100), new(150, 400, 200, 100) },
        { "panel resized", f => f.Panel.SizeDelta = new Vector2(50, 60), new(100, 440, 50, 60) },
        { "panel pivot moved", f => f.Panel.Pivot = Vector2.One, new(-100, 500, 200, 100) },
        { "panel scaled", f => f.Panel.LocalScale = new Vector3(2, 2, 1), new(100, 300, 400, 200) },
        { "panel turned a quarter", f => f.Panel.LocalEulerAngles = new Vector3(0, 0, 90), new(0, 300, 100, 200) },
        { "panel placed by its local position", f => f.Panel.LocalPosition = new Vector3(-300, -300, 0), new(100, 500, 200, 100) },
        { "fill given margins", f => f.Fill.RectTransform.SizeDelta = new Vector2(-20, -20), new(110, 410, 180, 80) },
        { "fill moved under another parent", f => f.Fill.Transform.SetParent(f.Other, keepWorldPosition: false), new(400, 500, 100, 100) },
        { "panel moved above a canvas that draws itself", f =>
            {
                f.Fill.SceneObject.AddComponent<Canvas>().OverrideSorting = true;
                f.Fill.SceneObject.AddComponent<GraphicRaycaster>();
                // The nested canvas draws one frame first, so it has a pose to keep when only its
                // ancestor moves afterwards.
                f.Scene.Step();
                f.Panel.AnchoredPosition = new Vector2(150, 100);
            }, new(150, 400, 200, 100) },
        { "panel moved while hidden", f =>
            {
                f.Panel.SceneObject.SetActive(false);
                // A frame passes while the panel is hidden, so the move happens at a time when it
                // isn't being drawn.
                f.Scene.Step();
                f.Panel.AnchoredPosition = new Vector2(0, 0);
                f.Panel.SceneObject.SetActive(true);
            }, new(0, 500, 200, 100) },
        { "fill hidden, panel resized, fill shown", f =>
            {
                // Here only the fill is hidden; it has to take up its parent's new size when it
                // comes back.
                f.Fill.SceneObject.SetActive(false);
                f.Scene.Step();
                f.Panel.SizeDelta = new Vector2(300, 200);
                f.Fill.SceneObject.SetActive(true);
            }, new(100, 300, 300, 200) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_frames_moves_the_drawing_and_the_rays(string change, Action<Fixture> apply, RectF expected)
    {
        using var f = new Fixture();
        // Drawn looks for a single red call, so the colour tells the fill from the other images.
        f.Fill.Color = Color.Red;
        f.Scene.Step(2);
        Assert.Equal(new RectF(100, 400, 200, 100), f.Drawn);

        apply(f);
        f.Scene.Step();

        var drawn = f.Drawn;
        Assert.True(Near(expected, drawn), $"{change}: drawn at {drawn}, expected {expected}");
        // Pointer positions count from the bottom-left corner.
        var events = f.Scene.Test.Host.World.GetSystem<EventSystem>()!;
        Assert.Same(f.Fill.SceneObject, events.RaycastFirst(new Vector2(expected.Center.X, 600 - expected.Center.Y)).Object);
        // A point just inside the old top-left corner, so close to it that margins of 10 already
        // leave it out. Where the new rectangle still covers it, as when the panel is scaled, the
        // old place proves nothing and the check is skipped.
        var before = new Vector2(102, 402);
        if (!expected.Contains(before)) Assert.NotSame(f.Fill.SceneObject, events.RaycastFirst(new Vector2(before.X, 600 - before.Y)).Object);
    }

    [Fact]
    public void A_label_narrowed_between_frames_wraps_its_text_into_more_lines()
    {
        using var f = new Fixture();
        var label = new SceneObject("label", f.Panel, rect: true).AddComponent<Label>();
        label.RectTransform.Stretch();
        label.FontSize = 20;
        label.Text = "one two three";
        f.Scene.Step();
        var oneLine = f.Scene.Renderer.LastFrame.Single(c => c.Kind == DrawCallKind.Glyphs).Rect;

        // Wide enough for the longest word but not for two words, so each gets a line of its own.
        f.Panel.SizeDelta = new Vector2(label.MeasureWidth("three") + 2, 100);
        f.Scene.Step();

        var wrapped = f.Scene.Renderer.LastFrame.Single(c => c.Kind == DrawCallKind.Glyphs).Rect;
        // Two lines would be about twice as high; the factor 2.5 asks for the third.
        Assert.True(wrapped.Height > oneLine.Height * 2.5f, $"one line {oneLine}, wrapped {wrapped}");
        Assert.True(wrapped.Width < oneLine.Width / 2, $"one line {oneLine}, wrapped {wrapped}");
    }

    [Fact]
    public void A_label_in_a_column_takes_the_height_of_its_wrapped_text_and_follows_a_new_text_or_leaving()
    {
        using var f = new Fixture();
        // Keeps the panel's spare height out of the rows, which are to be exactly as high as they
        // ask.
        f.Panel.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        var label = new SceneObject("label", f.Panel, rect: true).AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "one";
        f.Panel.SizeDelta = new Vector2(label.MeasureWidth("three") + 2, 300);
        var below = f.Scene.AddImage("below", default, f.Panel).RectTransform;
        below.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 10;
        f.Scene.Step();
        var line = label.Font!.LineHeight(20);
        Assert.Equal(line, label.RectTransform.Size.Y, 3);
        // The position is that of the lower image's bottom edge: the label's height plus the
        // image's own 10, measured down from the top of the column.
        Assert.Equal(-line - 10, below.AnchoredPosition.Y, 3);

        label.Text = "one two three";
        f.Scene.Step();
        Assert.Equal(3 * line, label.RectTransform.Size.Y, 3);
        Assert.Equal(-3 * line - 10, below.AnchoredPosition.Y, 3);

        // An inactive label gives up its place, which leaves only the image's own 10.
        label.SceneObject.SetActive(false);
        f.Scene.Step();
        Assert.Equal(-10, below.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Rotation brings in small rounding errors, so an exact comparison would be too strict.
    /// </summary>
    static bool Near(RectF a, RectF b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
}
