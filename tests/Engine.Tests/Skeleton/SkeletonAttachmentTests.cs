/*
 * Checks how a skeleton figure's attachments reach the screen: their order, place, size, colour
 * and image. The constructor sets up a camera and a figure for each test. Tests change the figure
 * by attachment name, then call Quads, which steps one frame and returns its triangle draw calls
 * in drawing order. Expected positions are worked out in world units and turned into pixels with
 * PixelsPerWorldUnit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeleton;

namespace Engine.Tests.Skeleton;

public sealed class SkeletonAttachmentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, and field initialisers run before the
    /// constructor body, so the host exists before the first scene object is made.
    /// </summary>
    readonly TestHost _host = new();
    readonly SkeletonAnimation _figure;
    readonly Camera _camera;

    public SkeletonAttachmentTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        _figure = new SceneObject("Figure").AddComponent<SkeletonAnimation>();
        _figure.SkeletonData = SkeletonFixtures.Data();
    }

    public void Dispose()
    {
        _host.Dispose();
        // Loaded bundles are held in static state that outlives the test instance, so they are
        // unloaded here to keep them out of the next test.
        Engine.Content.ContentBundle.UnloadAll(true);
    }

    /// <summary>
    /// Each call advances the host by a frame, so a result describes the figure as it was at that
    /// call and has to be fetched again after a change.
    /// </summary>
    List<DrawCall> Quads()
    {
        _host.Step();
        return [.. _host.Host.Renderer.LastFrame.Where(c => c.Kind == DrawCallKind.Triangles)];
    }

    float PixelsPerWorldUnit => 1f / _camera.UnitsPerPixel;

    [Fact]
    public void Shown_attachments_draw_in_slot_order_at_their_bones_with_their_colours()
    {
        var quads = Quads();
        // body_1 and sleeve are shown; sleeve1 is hidden and has no picture.
        Assert.Equal(2, quads.Count);
        var centre = new Vector2(_host.Host.Renderer.ScreenWidth / 2f, _host.Host.Renderer.ScreenHeight / 2f);
        // body_1: 40x60 skeleton pixels at the root, 100 pixels per world unit.
        Assert.Equal(0.4f * PixelsPerWorldUnit, quads[0].Rect.Width, 1);
        Assert.Equal(0.6f * PixelsPerWorldUnit, quads[0].Rect.Height, 1);
        Assert.Equal(centre.X, quads[0].Rect.X + quads[0].Rect.Width / 2, 1);
        // sleeve: the 4x4 image's own size, 110 px right of the root, half-transparent red.
        Assert.Equal(centre.X + 1.1f * PixelsPerWorldUnit, quads[1].Rect.X + quads[1].Rect.Width / 2, 1);
        Assert.Equal(0.04f * PixelsPerWorldUnit, quads[1].Rect.Width, 1);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), quads[1].Color);
    }

    [Fact]
    public void Attachments_are_shown_hidden_recoloured_and_given_images_by_name()
    {
        var texture = new Texture(8, 16);
        // Hiding body_1 moves sleeve up to index 0 of the drawn quads, and sleeve1, shown here,
        // follows at index 1.
        Assert.True(_figure.ShowAttachment("body_1", false));
        Assert.True(_figure.ShowAttachment("sleeve1"));
        Assert.True(_figure.SetAttachmentImage("sleeve1", texture));
        Assert.True(_figure.SetAttachmentColor("sleeve", new Color(0.5f, 1, 1, 1)));

        var quads = Quads();
        Assert.Equal(2, quads.Count);
        // The material colour multiplies the attachment's own half-transparent red.
        Assert.Equal(new Color(0.5f, 0, 0, 128 / 255f), quads[0].Color);
        Assert.Same(texture, quads[1].Texture);
        // The image is 16 pixels tall, at 100 pixels per unit 0.16 units.
        Assert.Equal(0.16f * PixelsPerWorldUnit, quads[1].Rect.Height, 1);
        // Another figure of the same description keeps its own colours.
        var other = new SceneObject("Other").AddComponent<SkeletonAnimation>();
        // Both figures share one SkeletonData, so a tint stored there would leak into this one.
        // White shows that the colour lives in each figure's own material.
        other.SkeletonData = _figure.SkeletonData;
        Assert.Equal(Color.White, other.FindAttachment("sleeve")!.Material.Color);
    }

    [Fact]
    public void Names_the_figure_lacks_are_refused()
    {
        Assert.Null(_figure.FindAttachment("crown"));
        Assert.False(_figure.ShowAttachment("crown"));
        Assert.False(_figure.SetAttachmentColor("crown", Color.White));
        Assert.False(_figure.MoveAttachment("crown", Vector3.One));
    }

    [Fact]
    public void An_attachment_moves_by_world_units_whatever_the_figure_scale()
    {
        // With the figure doubled, an offset taken in local space would move the quad by a whole
        // unit instead of the half that is expected.
        _figure.Transform.LocalScale = new Vector3(2, 2, 1);
        var before = Quads()[0].Rect;
        Assert.True(_figure.MoveAttachment("body_1", new Vector3(0, -0.5f, 0)));
        var after = Quads()[0].Rect;
        // Screen y grows downwards.
        Assert.Equal(0.5f * PixelsPerWorldUnit, after.Y - before.Y, 1);
        Assert.Equal(before.X, after.X, 2);
    }
}
