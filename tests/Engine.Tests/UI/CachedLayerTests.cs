/*
 * Tests a cached layer by counting its redraws and reading the draw calls of the last frame. Each
 * test builds the same small scene, steps it until the layer has its picture, changes something or
 * nothing, steps again and compares. Redraws counts over the layer's whole life, so the first
 * drawing is 1 and a single later change makes it 2. The remaining tests cover nesting, switching
 * the layer off, pointer input and allocation.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A cached layer draws its part of the canvas once into a kept picture and shows that picture in
/// the part's place every frame; any change to what the part draws draws the picture again.
/// </summary>
public class CachedLayerTests
{
    /// <summary>
    /// Four distinct colours let a list of colours stand for the drawing order; Over also serves as
    /// the new colour when a test recolours the first image.
    /// </summary>
    static readonly Color Under = new(1, 0, 0), First = new(0, 1, 0), Second = new(0, 0, 1), Over = new(1, 1, 0);

    /// <summary>An image under the layer, the layer with two images, and an image over it.</summary>
    sealed class LayeredScene : IDisposable
    {
        public UiScene Ui { get; } = new();
        public CachedLayer Layer { get; }
        public Image First { get; }
        public Image Second { get; }
        public Texture Texture { get; } = new(4, 4) { Name = "second" };

        /// <summary>
        /// Creation order matters: the layer is made between the under and over images, and the
        /// expected colours rely on its content being drawn between them.
        /// </summary>
        public LayeredScene()
        {
            Ui.AddImage("under", new RectF(0, 0, 800, 600)).Color = Under;
            var layerObject = new SceneObject("layer", Ui.Canvas.Transform, rect: true);
            var rect = layerObject.RectTransform!;
            // Anchors at opposite corners with no extra size stretch the layer over the whole
            // canvas, so its children's rectangles read like those placed directly on it.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            Layer = layerObject.AddComponent<CachedLayer>();
            First = Ui.AddImage("first", new RectF(100, 100, 200, 100), rect);
            First.Color = CachedLayerTests.First;
            Second = Ui.AddImage("second", new RectF(400, 100, 100, 300), rect);
            Second.Color = CachedLayerTests.Second;
            // Its own texture lets a test find this image's draw call and change the pixels behind
            // it.
            Second.Sprite = Sprite.FromTexture(Texture, new Vector2(0.5f));
            Ui.AddImage("over", new RectF(50, 50, 20, 20)).Color = Over;
        }

        /// <summary>
        /// Colours of the last frame's triangle calls in drawing order; calls of other kinds are
        /// dropped.
        /// </summary>
        public List<Color> Colours => [.. Ui.Renderer.LastFrame.Where(c => c.Kind == DrawCallKind.Triangles).Select(c => c.Color)];

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_still_layer_is_drawn_once_and_shown_in_its_place_every_frame()
    {
        using var scene = new LayeredScene();
        scene.Ui.Step(10);
        Assert.Equal(1, scene.Layer.Redraws);
        Assert.Equal([Under, First, Second, Over], scene.Colours);
        var second = scene.Ui.Renderer.LastFrame.Single(c => c.Texture == scene.Texture);
        // The rectangle was given with y from the top and is drawn with y from the bottom: 600 -
        // 100 - 300 = 200.
        Assert.Equal(new RectF(400, 200, 100, 300), second.Rect);
    }

    /// <summary>
    /// Each name needs a case in the switch below; one without it would change nothing, leave the
    /// count at 1 and fail.
    /// </summary>
    public static TheoryData<string> Changes => ["colour", "move", "hide", "fade", "sprite", "pixels", "sampling", "release"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_to_what_the_layer_draws_draws_it_again_once(string change)
    {
        using var scene = new LayeredScene();
        scene.Ui.Step(3);
        var before = scene.Colours;
        switch (change)
        {
            case "colour": scene.First.Color = Over; break;
            case "move": scene.Second.RectTransform.AnchoredPosition += new Vector2(1, 0); break;
            case "hide": scene.First.SceneObject.SetActive(false); break;
            case "fade": scene.Second.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f; break;
            case "sprite": scene.Second.Sprite = Sprite.FromTexture(new Texture(4, 4) { Name = "other" }, new Vector2(0.5f)); break;
            // The image keeps the same sprite and texture here; only the texture's content
            // changes.
            case "pixels":
                scene.Texture.SetPixel(0, 0, Color.Black);
                scene.Texture.Apply();
                break;
            case "sampling": scene.Texture.FilterMode = FilterMode.Point; break;
            case "release": scene.Texture.Release(); break;
        }
        scene.Ui.Step(3);
        // One drawing at the start and one for the change: three more frames must not add a third.
        Assert.Equal(2, scene.Layer.Redraws);
        // The other changes leave the colours as they were, so only the redraw count can show
        // them.
        if (change is "colour" or "hide" or "fade") Assert.NotEqual(before, scene.Colours);
    }

    [Fact]
    public void A_layer_inside_a_layer_draws_as_part_of_the_outer_one()
    {
        using var scene = new LayeredScene();
        var inner = scene.First.SceneObject.AddComponent<CachedLayer>();
        scene.Ui.Step(3);
        scene.First.Color = Over;
        scene.Ui.Step(3);
        // The inner layer keeps no picture of its own, so its change counts as the outer layer's
        // second drawing.
        Assert.Equal(0, inner.Redraws);
        Assert.Equal(2, scene.Layer.Redraws);
        Assert.Equal([Under, Over, Second, Over], scene.Colours);
    }

    [Fact]
    public void A_layer_turned_off_and_on_draws_its_elements_directly_then_keeps_them_again()
    {
        using var scene = new LayeredScene();
        scene.Ui.Step(3);
        scene.Layer.Enabled = false;
        scene.First.Color = Over;
        scene.Ui.Step(3);
        Assert.Equal([Under, Over, Second, Over], scene.Colours);
        scene.Layer.Enabled = true;
        scene.Ui.Step(3);
        // Frames drawn while the layer is off do not count; the second drawing comes from turning
        // it on again.
        Assert.Equal(2, scene.Layer.Redraws);
        Assert.Equal([Under, Over, Second, Over], scene.Colours);
    }

    [Fact]
    public void Pointer_rays_reach_the_elements_of_a_layer()
    {
        using var scene = new LayeredScene();
        var log = scene.First.SceneObject.AddComponent<EventLog>();
        scene.Ui.Step();
        // The point lies in the first image, which spans x 100 to 300 and y 100 to 200, and also
        // over the under image, so the click must reach the upper one.
        scene.Ui.Click(new Vector2(150, 150));
        Assert.Contains("click first", log.Events);
    }

    [Fact]
    public void Steady_frames_with_a_layer_allocate_nothing()
    {
        using var scene = new LayeredScene();
        // These frames let the first drawing and other one-time allocations happen before
        // measuring starts.
        scene.Ui.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Ui.Step(30);
        // The counter covers this thread alone, and a single object allocated in any of the 30
        // frames fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
