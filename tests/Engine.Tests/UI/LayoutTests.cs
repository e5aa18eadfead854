/*
 * Checks layout groups, size fitters and scrolling by comparing sizes and positions with sums done
 * by hand. A shared helper builds a scrolling column of rows, and the tests step a frame before
 * they read what the layout has set. A label's preferred sizes are compared with measurements
 * taken straight from its font, with no frame needed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The content is anchored to the view's top edge and stretched to its width, so it extends
    /// downwards as its fitted height grows. Inertia is off so that a released drag does not carry
    /// on. The caller has to dispose the scene.
    /// </summary>
    static (UiScene Scene, ScrollRect Scroll, RectTransform Content) List(int rows)
    {
        var scene = new UiScene();
        var view = scene.AddImage("view", new(100, 100, 200, 300));
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Inertia = false;
        var content = new SceneObject("content", view.Transform, rect: true).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The order is left, right, top, bottom, as the expected sums in the column test show.
        group.Padding = new Padding(10, 10, 5, 15);
        group.Spacing = 4;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (var i = 0; i < rows; i++)
            scene.AddImage($"row{i}", default, content.Transform).AddComponent<LayoutElement>().PreferredHeight = 50;
        return (scene, scroll, content);
    }

    [Fact]
    public void A_fitted_column_sizes_itself_to_its_rows_and_stacks_them_from_the_top()
    {
        var (scene, _, content) = List(5);
        using var _ = scene;
        scene.Step();
        // Padding 20, five rows 250 and four gaps 16 make 286.
        Assert.Equal(5 + 15 + 5 * 50 + 4 * 4, content.Size.Y, 3);
        var second = content.GetChild(1) as RectTransform;
        Span<Vector3> corners = stackalloc Vector3[4];
        // Corner 1 is the top-left one, expected at x 110 and y 341.
        second!.GetWorldCorners(corners);
        // View top at 400; padding 5, one row of 50, spacing 4.
        Assert.Equal(400 - 5 - 50 - 4, corners[1].Y, 3);
        Assert.Equal(100 + 10, corners[1].X, 3);
        Assert.Equal(200 - 20, second.Size.X, 3); // rows stretch across the padded width
    }

    [Fact]
    public void Dragging_scrolls_the_content_and_it_stays_within_its_ends()
    {
        var (scene, scroll, content) = List(10);
        using var _ = scene;
        scene.Step();
        // 1 is the top end of the scroll range and 0 the bottom end.
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);
        var start = content.AnchoredPosition;

        scene.Input.Press(new Vector2(200, 200));
        scene.Step();
        // Ten rows make 20 + 500 + 36 = 556 against a view of 300, so 256 can be scrolled and a
        // drag of 120 stays inside the ends.
        scene.Input.MoveTo(new Vector2(200, 320));
        scene.Step();
        Assert.Equal(start.Y + 120, content.AnchoredPosition.Y, 2);
        scene.Input.Release();
        scene.Step();

        scroll.NormalizedPosition = new Vector2(0, 0.25f);
        scene.Step();
        Assert.Equal(0.25f, scroll.NormalizedPosition.Y, 3);

        // Dragged far past the start, it springs back to the top.
        scene.Input.Press(new Vector2(200, 200));
        scene.Step();
        scene.Input.MoveTo(new Vector2(200, -2000));
        scene.Step();
        scene.Input.Release();
        // The spring back takes time, so 120 frames pass before the check.
        scene.Step(120);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 2);
    }

    [Fact]
    public void A_label_prefers_its_one_line_width_and_the_height_of_its_wrapped_lines()
    {
        using var scene = new UiScene();
        var label = new SceneObject("label", scene.Canvas.Transform, rect: true).AddComponent<Label>();
        label.Text = "one two three four";
        label.FontSize = 20;
        var font = label.Font!;
        Assert.Equal(TextLayout.MeasureWidth("one two three four", font, 20), label.PreferredWidth, 3);
        // One unit wider than the first three words, so only the last one wraps and there are two
        // lines. The rectangle's own height of 100 plays no part in the preferred height.
        label.RectTransform.SizeDelta = new Vector2(TextLayout.MeasureWidth("one two three", font, 20) + 1, 100);
        Assert.Equal(font.LineHeight(20) * 2, label.PreferredHeight, 3);
        label.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scene.Step();
        Assert.Equal(label.PreferredWidth, label.RectTransform.Size.X, 3);
    }
}
