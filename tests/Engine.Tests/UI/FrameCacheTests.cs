/*
 * Alternates changes and checks on live scenes to show that no stale result survives a change.
 * Drawing is judged by the number of triangle calls in a new frame, label sizes by asking the
 * label directly with no frame in between, and a transform's matrix by rebuilding it from its
 * parts.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>What the canvas keeps between frames must follow every change made between them.</summary>
public class FrameCacheTests
{
    /// <summary>
    /// Counts draw calls of the triangle kind, not single triangles; the one image used here makes
    /// one call.
    /// </summary>
    static int TrianglesDrawn(UiScene scene)
    {
        scene.Step();
        return scene.Renderer.LastFrame.Count(c => c.Kind == DrawCallKind.Triangles);
    }

    [Fact]
    public void Components_added_or_removed_after_a_frame_change_the_next_frame()
    {
        using var scene = new UiScene();
        var image = scene.AddImage("a", new(10, 10, 50, 50));
        Assert.Equal(1, TrianglesDrawn(scene));

        var group = image.SceneObject.AddComponent<CanvasGroup>();
        // At alpha 0 the image is not sent to the renderer at all, rather than drawn invisibly.
        group.Alpha = 0f;
        Assert.Equal(0, TrianglesDrawn(scene));

        SceneObject.Destroy(group);
        // The destroyed component gets a full frame to go before the counted one.
        scene.Step();
        Assert.Equal(1, TrianglesDrawn(scene));

        SceneObject.Destroy(image);
        scene.Step();
        Assert.Equal(0, TrianglesDrawn(scene));
        Assert.Null(scene.Test.Host.World.GetSystem<EventSystem>()!.RaycastFirst(new Vector2(30, 560)).Object);
    }

    [Fact]
    public void A_label_answers_its_width_and_height_questions_after_each_change()
    {
        using var scene = new UiScene();
        var label = new SceneObject("label", scene.Canvas.Transform, rect: true).AddComponent<Label>();
        // 60 units are too few for the whole text, so PreferredHeight depends on the wrapping
        // while PreferredWidth stays that of one line.
        label.RectTransform.SizeDelta = new Vector2(60, 20);
        label.FontSize = 20;
        label.Text = "one two three four";
        var longWidth = label.PreferredWidth;
        var wrappedHeight = label.PreferredHeight;
        Assert.True(wrappedHeight > label.Font!.LineHeight(20) * 1.5f, "the text wraps at 60 units");

        label.Text = "one";
        Assert.True(label.PreferredWidth < longWidth / 2);
        Assert.True(label.PreferredHeight < wrappedHeight);

        // Going back to the first text must give the very same numbers, so a result kept from
        // "one" would show.
        label.Text = "one two three four";
        Assert.Equal(longWidth, label.PreferredWidth);
        Assert.Equal(wrappedHeight, label.PreferredHeight);
    }

    public static TheoryData<Vector3, Vector3, Vector3> Poses => new()
    {
        { new(1, 2, 3), new(0, 0, 0), new(1, 1, 1) },
        { new(-5, 7, 0), new(0, 0, 30), new(2, 0.5f, 1) },
        { new(3, -1, 4), new(10, 20, 30), new(-1, 3, 2) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_local_matrix_is_scale_then_rotation_then_translation(Vector3 position, Vector3 euler, Vector3 scale)
    {
        using var host = new TestHost();
        var t = new SceneObject("t").Transform;
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        t.LocalScale = scale;
        // System.Numerics multiplies row vectors from the left, so the leftmost matrix acts first.
        // The rotation is read back from the transform, which keeps the check independent of the
        // order in which the Euler angles are applied.
        var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(position);
        var actual = t.LocalMatrix;
        for (var row = 0; row < 4; row++)
            for (var column = 0; column < 4; column++)
                Assert.Equal(expected[row, column], actual[row, column], 4);
    }
}
