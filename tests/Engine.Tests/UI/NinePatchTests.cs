/*
 * Checks how sliced and tiled UI images turn into triangles, and how sprite borders arrive from
 * content bundles. The geometry tests give an image a 16 × 16 sprite, step a headless scene and
 * compare the distinct vertex positions and texture coordinates with cut lines worked out by hand.
 * The bundle tests write a bundle in memory, load it back, and read either the border of the
 * loaded sprites or the error logged when a border is too wide.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Content;
using Engine.UI;

namespace Engine.Tests.UI;

public class NinePatchTests
{
    /// <summary>A 16 × 16 sprite with the given edges, 100 pixels per unit (one canvas unit per pixel).</summary>
    static Sprite Patch(float border) =>
        Sprite.Create(new Texture(16, 16), new RectF(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 100f, border: new Vector4(border));

    /// <summary>The triangles of the one image drawn this frame.</summary>
    static Vertex[] DrawnVertices(UiScene scene)
    {
        // The renderer only holds vertices of a frame already drawn, so the image must be fully
        // set up before this step. Assert.Single also fails on a second triangle call, so the
        // helper suits scenes that draw one batch.
        scene.Step();
        var call = Assert.Single(scene.Renderer.LastFrame, c => c.Kind == DrawCallKind.Triangles);
        return scene.Renderer.LastFrameVertices.Skip(call.FirstVertex).Take(call.VertexCount).ToArray();
    }

    /// <summary>
    /// Reduces coordinates to sorted distinct cut lines, so corners shared by neighbouring quads
    /// count once. Rounding comes first, because float noise would otherwise split one line into
    /// two.
    /// </summary>
    static float[] Stops(IEnumerable<float> values) => values.Select(v => MathF.Round(v, 3)).Distinct().Order().ToArray();

    // The image lies at x 100 on the canvas; a pixel of the sprite is one canvas unit at multiplier 1.
    [Theory]
    [InlineData(200f, 4f, 1f, true, 9, new[] { 100f, 104f, 296f, 300f })]
    [InlineData(200f, 4f, 1f, false, 8, new[] { 100f, 104f, 296f, 300f })]
    [InlineData(200f, 4f, 2f, true, 9, new[] { 100f, 102f, 298f, 300f })]  // denser pixels: thinner edges
    [InlineData(6f, 4f, 1f, true, 6, new[] { 100f, 103f, 106f })]         // narrower than both edges: they shrink, no middle column
    public void A_sliced_image_keeps_its_edges_and_stretches_the_middle(float width, float border, float multiplier, bool fillCenter, int quads, float[] xStops)
    {
        using var scene = new UiScene();
        var image = scene.AddImage("panel", new(100, 100, width, 100));
        image.Sprite = Patch(border);
        image.Type = ImageType.Sliced;
        image.FillCenter = fillCenter;
        image.PixelsPerUnitMultiplier = multiplier;

        var vertices = DrawnVertices(scene);

        // Each quad is two triangles with six vertices. The full grid has 3 × 3 = 9 quads, 8
        // without the centre, and 6 when the middle column has no width.
        Assert.Equal(quads * 6, vertices.Length);
        // At multiplier 2 the 4-pixel edge is 4 / 2 = 2 units, giving cuts at 102 and 298. At
        // width 6 the two edges of 4 shrink to 3 each and meet at 103.
        Assert.Equal(xStops, Stops(vertices.Select(v => v.Position.X)));
        // The texture is cut at its edges whatever the size on screen.
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, Stops(vertices.Select(v => v.Uv.X)));
    }

    [Fact]
    public void A_sliced_image_without_a_border_is_drawn_as_one_stretched_picture()
    {
        using var scene = new UiScene();
        var image = scene.AddImage("plain", new(100, 100, 200, 100));
        image.Sprite = Patch(0);
        image.Type = ImageType.Sliced;

        // Zero edges leave nothing to cut, so one quad of six vertices is expected instead of a
        // grid.
        Assert.Equal(6, DrawnVertices(scene).Length);
    }

    [Fact]
    public void A_tiled_image_repeats_the_picture_at_its_own_size_and_cuts_the_last_tiles()
    {
        using var scene = new UiScene();
        var image = scene.AddImage("floor", new(100, 100, 40, 20));
        image.Sprite = Patch(0);
        image.Type = ImageType.Tiled;

        var vertices = DrawnVertices(scene);

        // 16-unit tiles over 40 × 20: three across (the last one half wide), two up (the top one a quarter high).
        Assert.Equal(3 * 2 * 6, vertices.Length);
        // Tiles start at 100, 116 and 132; the third would end at 148 and is cut at the image's
        // right side, 140.
        Assert.Equal(new[] { 100f, 116f, 132f, 140f }, Stops(vertices.Select(v => v.Position.X)));
        // The last column is 8 of 16 units wide, so its texture stops at 0.5.
        Assert.Equal(new[] { 0f, 0.5f, 1f }, Stops(vertices.Select(v => v.Uv.X)));
        // The top row is 4 of 16 units high. Its cut falls at 0.75 and not 0.25 because V runs
        // downwards: the tile starts at the picture's bottom, V = 1, and covers a quarter of it.
        Assert.Equal(new[] { 0f, 0.75f, 1f }, Stops(vertices.Select(v => v.Uv.Y)));
    }

    [Fact]
    public void A_tiled_image_with_a_border_repeats_only_its_middle_between_fixed_edges()
    {
        using var scene = new UiScene();
        var image = scene.AddImage("frame", new(100, 100, 40, 40));
        image.Sprite = Patch(4);
        image.Type = ImageType.Tiled;
        scene.Step();

        // Reads the vertices of the whole frame, so the check does not depend on how many draw
        // calls the tiles take. The repeat is 16 - 4 - 4 = 8 units wide, and four of them fill 104
        // to 136.
        var x = Stops(scene.Renderer.LastFrameVertices.Select(v => v.Position.X));
        // Edges of 4, a middle of 32 filled with 8-unit repeats.
        Assert.Equal(new[] { 100f, 104f, 112f, 120f, 128f, 136f, 140f }, x);
    }
}

public sealed class SpriteBorderFileTests : IDisposable
{
    readonly TestHost _env = new();

    /// <summary>
    /// Runs after each test. Bundles are unloaded through a static call, not through the host, and
    /// both tests use the same bundle name, so each test must clear its own.
    /// </summary>
    public void Dispose()
    {
        ContentBundle.UnloadAll(true);
        _env.Dispose();
    }

    [Fact]
    public void A_bundle_cut_and_a_template_reference_both_give_a_sprite_its_edges()
    {
        var bundle = ContentBundle.FromBytes(new BundleWriter("ui.pak3d")
            .AddSprite("button", BundleFixtures.Png(16, 16), new SpriteCut("button", 0, 0, 16, 16) { Border = [5, 4, 3, 2] })
            .AddSprite("plain", BundleFixtures.Png(16, 16))
            .AddTemplate("Panel", """
                { "name": "Panel", "rect": true, "components": [
                  { "type": "Image", "fields": { "Sprite": { "asset": "plain", "border": [6, 6, 6, 6] }, "Type": "Sliced" } } ] }
                """)
            .ToBytes())!;

        // The four edges all differ, so a swapped side would show up here.
        Assert.Equal(new Vector4(5, 4, 3, 2), bundle.LoadAsset<Sprite>("button")!.Border);
        var plain = bundle.LoadAsset<Sprite>("plain")!;
        var image = bundle.LoadAsset<SceneObject>("Panel")!.GetComponent<Image>()!;
        Assert.Equal(new Vector4(6), image.Sprite!.Border);
        // The border in the template's reference makes a sprite of its own over the same texture;
        // the bundle's "plain" sprite must keep its zero border.
        Assert.Same(plain.Texture, image.Sprite.Texture);
        Assert.Equal(Vector4.Zero, plain.Border);
    }

    [Fact]
    public void A_template_border_wider_than_its_sprite_is_reported_with_its_field()
    {
        // The two nines add up to 18 pixels on a 16-pixel sprite, although either one alone would
        // fit.
        var bundle = ContentBundle.FromBytes(new BundleWriter("ui.pak3d")
            .AddSprite("plain", BundleFixtures.Png(16, 16))
            .AddTemplate("Panel", """
                { "name": "Panel", "rect": true, "components": [ { "type": "Image", "fields": { "Sprite": { "asset": "plain", "border": [9, 0, 9, 0] } } } ] }
                """)
            .ToBytes())!;
        using var log = new LogCapture();

        // A bad border refuses the whole template, not just the one field, so the load gives null.
        Assert.Null(bundle.LoadAsset<SceneObject>("Panel"));
        Assert.Contains(log.Errors, e => e.Contains("field 'Sprite.border'") && e.Contains("does not fit"));
    }
}
