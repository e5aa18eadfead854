/*
 * Draws sprites through a real frame and reads back what the renderer recorded. Each test builds a
 * host and camera with Scene, places sprites with Place, calls Step once and then inspects
 * LastFrame, which holds the draw calls of that step. Changes to a sprite must therefore come
 * before Step to show up in the assertions.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SpriteRendererTests
{
    // An 800 × 600 screen under a camera of orthographic size 5: 60 pixels per world unit, the origin at (400, 300).
    static TestHost Scene()
    {
        var env = new TestHost(new HostOptions { ScreenWidth = 800, ScreenHeight = 600 });
        new SceneObject("Main Camera").AddComponent<Camera>().Transform.LocalPosition = new Vector3(0, 0, -10);
        return env;
    }

    /// <summary>A 100 × 50 pixel sprite (one unit by half a unit) with its pivot at the bottom-left.</summary>
    static Sprite Card(string name) =>
        Sprite.Create(new Texture(100, 50) { Name = name }, new RectF(0, 0, 100, 50), Vector2.Zero, 100f);

    static SpriteRenderer Place(string name, Vector3 position)
    {
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = Card(name);
        renderer.Transform.LocalPosition = position;
        return renderer;
    }

    /// <summary>
    /// Texture v counts from the top, so an unflipped sprite has v = 1 at its bottom edge and 0 at
    /// its top. Each flip swaps the two values of its own axis only.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 1f, 1f, 0f)]
    [InlineData(true, false, 1f, 0f, 1f, 0f)]
    [InlineData(false, true, 0f, 1f, 0f, 1f)]
    public void A_sprite_is_drawn_at_its_world_place_and_size_and_mirrored_by_its_flips(bool flipX, bool flipY, float uLeft, float uRight, float vBottom, float vTop)
    {
        using var env = Scene();
        var renderer = Place("card", new Vector3(1, 0, 0));
        renderer.FlipX = flipX;
        renderer.FlipY = flipY;
        renderer.Color = new Color(1f, 0.5f, 0f, 1f);

        env.Step();

        var call = Assert.Single(env.Host.Renderer.LastFrame, c => c.Kind == DrawCallKind.Triangles);
        // The pivot is the bottom-left corner, so x = 400 + 1 × 60 = 460. The bottom edge sits at
        // y = 300, and half a unit is 30 pixels, which puts the top at 270.
        Assert.Equal(new RectF(460, 270, 60, 30), call.Rect);
        Assert.Equal(renderer.Color, call.Color);
        var vertices = env.Host.Renderer.LastFrameVertices;
        // The first vertex is the bottom-left corner, the third the top-right.
        Assert.Equal(new Vector2(uLeft, vBottom), vertices[0].Uv);
        Assert.Equal(new Vector2(uRight, vTop), vertices[2].Uv);
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_not_by_creation_and_a_missing_sprite_draws_nothing()
    {
        using var env = Scene();
        var front = Place("front", Vector3.Zero);
        front.SortingOrder = 2;
        // Created after "front" but left at the default sorting order, so drawing by creation
        // would give the reverse of the expected list.
        Place("back", Vector3.Zero);
        Place("empty", Vector3.Zero).Sprite = null;

        env.Step();

        var drawn = env.Host.Renderer.LastFrame.Where(c => c.Kind == DrawCallKind.Triangles).Select(c => c.Texture!.Name);
        Assert.Equal(["back", "front"], drawn);
    }
}
