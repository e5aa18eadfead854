/*
 * Checks transform arithmetic and hierarchy rules: reparenting, Euler angles, sibling order, and
 * the anchor layout of RectTransform. Each test builds a small tree inside a TestHost and compares
 * the resulting positions with figures worked out by hand. Near compares vectors with a tolerance,
 * since rotations and divisions leave small floating point errors.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Passes when the distance between the points is strictly below the tolerance, and prints both
    /// vectors otherwise.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_the_world_position_unless_asked_not_to()
    {
        using var host = new TestHost();
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.LocalPosition = new Vector3(12, 4, 0);

        child.SetParent(parent);
        Near(new Vector3(12, 4, 0), child.Position);
        // The parent's transform is undone step by step: (12, 4) minus (10, 0) is (2, 4), turned
        // back by 90 degrees it is (4, -2), and divided by scale 2 it is (2, -1).
        Near(new Vector3(2, -1, 0), child.LocalPosition);
        // The child's world scale of 1 is kept by halving its local scale under a parent scaled by
        // 2.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);

        var other = new SceneObject("o").Transform;
        other.LocalPosition = new Vector3(1, 1, 0);
        other.SetParent(parent, keepWorldPosition: false);
        Near(new Vector3(1, 1, 0), other.LocalPosition);
        // Here the local values stay and the world position moves: (1, 1) scaled is (2, 2), turned
        // by 90 degrees is (-2, 2), and shifted by (10, 0) is (8, 2).
        Near(new Vector3(8, 2, 0), other.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 300)]
    public void Euler_angles_survive_a_trip_through_the_rotation(float x, float y, float z)
    {
        using var host = new TestHost();
        var t = new SceneObject("t").Transform;
        t.LocalRotation = Engine.Core.EulerMath.FromEulerDegrees(new Vector3(x, y, z));
        // The angles are turned back into a rotation before comparing, because different angle
        // triples can describe the same rotation.
        var back = Engine.Core.EulerMath.FromEulerDegrees(t.LocalEulerAngles);
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // near -1; Abs accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(back, t.LocalRotation)) > 0.9999f, $"{t.LocalEulerAngles}");
    }

    [Fact]
    public void A_rotation_about_z_turns_x_into_y()
    {
        using var host = new TestHost();
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(0, 1, 0), t.TransformPoint(Vector3.UnitX));
    }

    [Fact]
    public void Sibling_index_orders_children_and_a_cycle_is_refused()
    {
        using var host = new TestHost();
        var parent = new SceneObject("p").Transform;
        var a = new SceneObject("a", parent).Transform;
        var b = new SceneObject("b", parent).Transform;
        var c = new SceneObject("c", parent).Transform;
        // Moving c to the front shifts the others up by one: a, b, c becomes c, a, b.
        c.SiblingIndex = 0;
        Assert.Equal(["c", "a", "b"], parent.Children.Select(t => t.Name));
        a.SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], parent.Children.Select(t => t.Name));
        Assert.Equal(1, b.SiblingIndex);
        // Since a is a child of parent, this would make parent its own ancestor.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta. In the third row the anchors
    /// span everything, so the width is 400 - 20 = 380 and the height 200 - 10 = 190. In the second
    /// row the anchor is the bottom left corner (-200, -100), and the offset (10, 20) puts the rect
    /// at (-190, -80).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored, sizeDelta -> rect in parent space (x, y, w, h); parent is 400 x 200 centred
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, -50, -25, 100, 50)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, -190, -80, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -10, -190, -95, 380, 190)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 0, 0, 40, 40, 160, 60, 40, 40)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0, 0, 0, 30, -200, 0, 400, 30)]
    public void Rect_transforms_lay_out_inside_their_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var host = new TestHost();
        var parent = new SceneObject("p", null, rect: true).RectTransform!;
        parent.SizeDelta = new Vector2(400, 200);
        var child = new SceneObject("c", parent, rect: true).RectTransform!;
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sizeX, sizeY);

        var r = child.Rect;
        // Rect is measured from the child's own pivot, and LocalPosition is where that pivot sits,
        // so their sum is the lower left corner in the parent's space.
        var min = child.LocalPosition + new Vector3(r.X, r.Y, 0);
        Near(new Vector3(x, y, 0), min);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }

    [Fact]
    public void Stretch_fills_the_parent_with_margins()
    {
        using var host = new TestHost();
        var parent = new SceneObject("p", null, rect: true).RectTransform!;
        parent.SizeDelta = new Vector2(400, 200);
        var child = new SceneObject("c", parent, rect: true).RectTransform!;
        // An off-centre pivot shows that the margins decide the area whatever the pivot is.
        child.Pivot = new Vector2(0.3f, 0.8f);
        child.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        var min = child.LocalPosition + new Vector3(child.Rect.X, child.Rect.Y, 0);
        // The parent's lower left corner is (-200, -100); margins of 10 and 20 move it to (-190,
        // -80). The width is 400 - 10 - 30 = 360 and the height 200 - 20 - 40 = 140.
        Near(new Vector3(-190, -80, 0), min);
        Assert.Equal(360, child.Rect.Width, 3);
        Assert.Equal(140, child.Rect.Height, 3);
    }

    [Fact]
    public void Adding_a_rect_transform_replaces_the_plain_one_keeping_parent_children_and_position()
    {
        using var host = new TestHost();
        var parent = new SceneObject("p");
        var obj = new SceneObject("o", parent.Transform);
        obj.Transform.LocalPosition = new Vector3(3, 4, 5);
        var child = new SceneObject("c", obj.Transform);
        // The object gets a new transform in place of the old one, so the links from its parent
        // and from its child must both be redirected, as the checks below confirm.
        var rect = obj.AddComponent<RectTransform>();
        Assert.Same(rect, obj.Transform);
        Assert.Same(parent.Transform, rect.Parent);
        Assert.Same(rect, child.Transform.Parent);
        Assert.Same(rect, parent.Transform.GetChild(0));
        Near(new Vector3(3, 4, 5), rect.LocalPosition);
    }
}
