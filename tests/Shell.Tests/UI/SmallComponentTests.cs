/*
 * Tests three small pieces against a headless engine host: a drawer that outlines a polygon
 * collider, a timer that destroys its object, and one-component setters for rect transforms. The
 * line test goes through real files: it writes a bundle and a manifest to the host's data folder,
 * then steps frames until the loaded material shows up on the renderer. The timer test steps with
 * a fixed frame time, while the transform tests call the helpers and read the result without
 * stepping. The host is a field, so it exists before a test body builds its first scene object.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Shell.Tests.Assets;
using Shell.UI;

namespace Shell.Tests.UI;

public sealed class SmallComponentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each theory row gets its
    /// own host and Dispose ends it after that row.
    /// </summary>
    readonly AssetsHost _env = new();

    public void Dispose() => _env.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_line_drawer_closes_the_colliders_outline_and_textures_it_once_the_bundle_arrives(bool bundleHasTexture)
    {
        var texture = new Texture(4, 4);
        // The material goes into the bundle in both rows; only the texture named "line" depends on
        // the row. The false row thus has a bundle that lacks just that one asset.
        var writer = new BundleWriter("mainapp_ui_texture.pak3d").AddMaterial("Custom_Pipe", """{ "color": "#FF8800" }""");
        if (bundleHasTexture) writer.AddTexture("line", texture.EncodeToPng());
        writer.WriteTo(Path.Combine(_env.DataPath, "mainapp/mainapp_ui_texture.pak3d"));
        _env.WriteManifest(_env.DataPath, "mainapp", new() { ["mainapp_ui_texture.pak3d"] = [] });
        var obj = new SceneObject("Track");
        var points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(0, 1) };
        obj.AddComponent<PolygonCollider2D>().Points = points;
        obj.AddComponent<LineDrawer>();

        // The true row stops as soon as the material is set. The false row never gets one, so the
        // frame count passing 200 is what ends its wait.
        _env.StepUntil(() => obj.GetComponent<LineRenderer>() is { Material: not null } || _env.Host.World.Clock.FrameCount > 200);

        var line = obj.GetComponent<LineRenderer>()!;
        Assert.Equal(5, line.PositionCount);
        // Four corners give five positions: k % 4 runs 0, 1, 2, 3, 0, so the last position repeats
        // the first and closes the outline.
        Assert.Equal(Enumerable.Range(0, 5).Select(k => new Vector3(points[k % 4], 0)), Enumerable.Range(0, 5).Select(line.GetPosition));
        Assert.Equal((0.035f, 0.035f, 20, LineTextureMode.Tile), (line.StartWidth, line.EndWidth, line.SortingOrder, line.TextureMode));
        if (!bundleHasTexture)
        {
            // The outline stands without the texture, but the material stays unset although the
            // bundle does hold it.
            Assert.Null(line.Material);
            return;
        }
        Assert.Equal(TextureWrapMode.Repeat, line.Material!.MainTexture!.WrapMode);
        Assert.Equal(Color.FromBytes(255, 136, 0), line.Material.Color);
    }

    [Fact]
    public void An_auto_destroyed_object_lives_for_its_time_after_its_first_frame()
    {
        var obj = new SceneObject("Spark");
        obj.AddComponent<AutoDestroyObject>().time = 0.5f;

        // 25 frames of 0.02 s add up to the full 0.5 s, yet the object still lives because its
        // time only counts from its first frame. Two more frames make 0.54 s and pass the limit.
        _env.Host.Step(25, 0.02f);
        Assert.True(obj.IsAlive);
        _env.Host.Step(2, 0.02f);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void Transform_helpers_change_one_component_and_keep_the_rest()
    {
        var parent = new SceneObject("Parent", null, rect: true).RectTransform!;
        parent.SizeDelta = new Vector2(400, 300);
        var rect = new SceneObject("Box", parent, rect: true).RectTransform!;
        rect.AnchoredPosition = new Vector2(1, 2);
        rect.SizeDelta = new Vector2(50, 60);
        parent.LocalPosition = new Vector3(10, 20, 30);

        rect.SetAnchoredPosX(7);
        rect.SetHeight(80);
        Assert.Equal((new Vector2(7, 2), new Vector2(50, 80)), (rect.AnchoredPosition, rect.SizeDelta));

        // This Z is a world value: the result is 35, not the parent's 30 plus 35. X and Y still
        // follow the parent.
        rect.SetPosZ(35);
        rect.SetLocalScaleY(2);
        Assert.Equal(new Vector3(7 + 10, 2 + 20, 35), rect.Position);
        Assert.Equal(new Vector3(1, 2, 1), rect.LocalScale);

        // With stretched anchors the size delta is the difference to the parent's width.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // SetWidth writes the size delta, not the resulting width, so a negative argument is
        // valid: 400 - 100 = 300.
        rect.SetWidth(-100);
        Assert.Equal(300f, rect.Size.X);
    }

    // Each helper: which vector it changes and which component; every other vector and component stays.
    public static TheoryData<string, string, int> Helpers => new()
    {
        { nameof(TransformEx.SetAnchoredPosX), "anchored", 0 }, { nameof(TransformEx.SetAnchoredPosY), "anchored", 1 },
        { nameof(TransformEx.SetWidth), "size", 0 }, { nameof(TransformEx.SetHeight), "size", 1 },
        { nameof(TransformEx.SetPosX), "world", 0 }, { nameof(TransformEx.SetPosY), "world", 1 }, { nameof(TransformEx.SetPosZ), "world", 2 },
        { nameof(TransformEx.SetLocalPosX), "local", 0 }, { nameof(TransformEx.SetLocalPosY), "local", 1 }, { nameof(TransformEx.SetLocalPosZ), "local", 2 },
        { nameof(TransformEx.SetLocalScaleX), "scale", 0 }, { nameof(TransformEx.SetLocalScaleY), "scale", 1 }, { nameof(TransformEx.SetLocalScaleZ), "scale", 2 },
    };

    [Theory]
    [MemberData(nameof(Helpers))]
    public void Each_transform_helper_sets_its_one_component(string helper, string vector, int component)
    {
        // A parent that moves and scales, so that world and local positions differ, and a corner
        // anchor, so that anchored and local positions differ too.
        var parent = new SceneObject("Parent", null, rect: true).RectTransform!;
        parent.LocalPosition = new Vector3(100, 200, 300);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.SizeDelta = new Vector2(400, 300);
        var rect = new SceneObject("Box", parent, rect: true).RectTransform!;
        rect.AnchorMin = rect.AnchorMax = Vector2.One;
        rect.AnchoredPosition = new Vector2(3, 4);
        rect.LocalPosition = rect.LocalPosition with { Z = 5 };
        rect.SizeDelta = new Vector2(50, 60);
        rect.LocalScale = new Vector3(1.5f, 2.5f, 3.5f);
        // Takes a snapshot of all five vectors. The two-dimensional ones are padded with a zero Z
        // so that one component index works on them all.
        Dictionary<string, Vector3> Read() => new()
        {
            ["anchored"] = new(rect.AnchoredPosition, 0), ["size"] = new(rect.SizeDelta, 0),
            ["world"] = rect.Position, ["local"] = rect.LocalPosition, ["scale"] = rect.LocalScale,
        };
        var before = Read();

        // Invoked by name with a null target, as the helpers are static. The 9 matches none of the
        // starting values set above, so a helper that did nothing would fail.
        typeof(TransformEx).GetMethod(helper)!.Invoke(null, [rect, 9f]);

        var after = Read();
        var expected = before[vector];
        // Vector3 is a value type, so this changes a copy and leaves the snapshot in before intact
        // for the loop below.
        expected[component] = 9f;
        Assert.Equal(expected, after[vector]);
        // What follows from the change: a local move moves the world position and the anchored one.
        foreach (var (name, value) in before)
        {
            // The changed vector is already checked in full, and the other views of the same
            // position have to move with it; only the remaining vectors must be untouched.
            if (name == vector || Follows(vector, name)) continue;
            Assert.Equal(value, after[name]);
        }
    }

    // Anchored, local and world positions are one position seen three ways.
    static bool Follows(string changed, string other) =>
        changed is "anchored" or "local" or "world" && other is "anchored" or "local" or "world";
}
