using System.Numerics;
using Shell.UI;

namespace Shell.Tests.UI;

public class DynamicUnlimitedListTests
{
    [Theory]
    [InlineData(UnlimitedType.Vertical, -390f)]
    [InlineData(UnlimitedType.Horizontal, 390f)]
    public void A_view_of_ten_steps_gets_a_pool_of_fourteen_cells_named_from_minus_two(UnlimitedType axis, float rest)
    {
        using var scene = new ListScene(axis);
        scene.Start(100);

        Assert.Equal(rest, scene.List.startBirthPos);
        Assert.Equal(Enumerable.Range(-2, 14).Select(i => i.ToString()), scene.CellNames);
        Assert.Equal(14, scene.List.rectList.Count);
        Assert.False(scene.List.itemPerfabs!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Cells_wrap_around_the_items_and_a_rebuild_reuses_and_trims_the_pool()
    {
        using var scene = new ListScene();
        scene.Start(5);
        var cells = scene.List.rectList.ToArray();
        scene.Fills.Clear();

        // A view of 200 fits one step beyond the first cell: six cells, the first six kept.
        scene.List.thisRect!.SizeDelta = new Vector2(300, 200);
        scene.Start(3);
        scene.Step();

        Assert.Equal(["-2=1", "-1=2", "0=0", "1=1", "2=2", "3=0"], scene.Fills.Take(6));
        Assert.Equal(cells.Take(6), scene.Content.Transform.Children);
        Assert.Equal(6, scene.Content.Transform.ChildCount);
    }

    [Fact]
    public void Each_step_of_dragging_renames_exactly_one_cell_and_refills_it_once()
    {
        using var scene = new ListScene();
        scene.Start(10);
        // The first frame brings the window from the built cells to where the content stands: -6 to 7.
        scene.Step();
        Assert.Equal(Enumerable.Range(-6, 14), scene.List.rectList.Select(c => int.Parse(c.Name)).Order());
        scene.Fills.Clear();
        var input = scene.Host.Input;
        input.Press(new Vector2(400, 600));
        scene.Step();
        input.MoveTo(new Vector2(400, 620));
        scene.Step();

        for (var step = 1; step <= 5; step++)
        {
            input.MoveTo(new Vector2(400, 620 + step * 110));
            scene.Step();
            Assert.Equal(step, scene.Fills.Count);
            // The cell that left at the near end comes back at the far end.
            Assert.Equal($"{7 + step}={(7 + step) % 10}", scene.Fills[^1]);
        }
        Assert.Equal(Enumerable.Range(-1, 14), scene.List.rectList.Select(c => int.Parse(c.Name)).Order());
    }

    // Vertical, ten items, standing at p = 23.
    [Theory]
    [InlineData(NavigateType.Forward, 5, 25f, true)]
    [InlineData(NavigateType.Backward, 5, 15f, true)]
    [InlineData(NavigateType.Forward, 3, 23f, false)]
    [InlineData(NavigateType.Backward, 3, 13f, true)]
    [InlineData(NavigateType.Nearby, 5, 25f, true)]
    [InlineData(NavigateType.Nearby, 1, 21f, true)]
    public void Navigation_glides_to_the_lattice_position_its_strategy_picks_and_reports_the_item(NavigateType type, int item, float steps, bool glides)
    {
        using var scene = new ListScene();
        scene.Start(10);
        scene.StandAt(23);
        scene.List.navigateType = type;

        scene.List.NavigateTo(item);
        Assert.Equal(glides, scene.List.lTween.Count == 1);
        scene.Step(200);

        Assert.Equal(steps, scene.Steps, 3);
        Assert.Equal(glides ? [$"{steps}={item}"] : [], scene.Reports);
    }

    // Vertical, ten items, standing below rest at p = -23 (item 7): backward goes down to the item's next place.
    [Theory]
    [InlineData(5, -25f)]
    [InlineData(8, -32f)]    // -22 holds item 8 too, but above: backward passes it by
    [InlineData(1, -29f)]
    public void Backward_navigation_below_rest_goes_down_to_the_items_next_place(int item, float steps)
    {
        using var scene = new ListScene();
        scene.Start(10);
        scene.StandAt(-23);
        scene.List.navigateType = NavigateType.Backward;

        scene.List.NavigateTo(item);
        scene.Step(200);

        Assert.Equal(steps, scene.Steps, 3);
    }

    // Horizontal, ten items: the nearer way to the item, whichever way round the list turns.
    [Theory]
    [InlineData(-23f, 5, -25f)]   // two cells forward, not eight back
    [InlineData(-23f, 1, -21f)]   // two cells back, not eight forward
    [InlineData(-23.4f, 6, -26f)]
    [InlineData(0f, 3, -3f)]
    public void Nearby_navigation_of_a_horizontal_list_takes_the_nearer_way(float from, int item, float steps)
    {
        using var scene = new ListScene(UnlimitedType.Horizontal);
        scene.Start(10);
        scene.StandAt(from);
        scene.List.navigateType = NavigateType.Nearby;

        scene.List.NavigateTo(item);
        scene.Step(200);

        Assert.Equal(steps, scene.Steps, 3);
        Assert.Equal([$"{-steps}={item}"], scene.Reports);
    }

    static readonly List<string> UnboundReports = [];

    static void UnboundReport(int item, Engine.Core.RectTransform? cell) => UnboundReports.Add(item.ToString(System.Globalization.CultureInfo.InvariantCulture));

    // A report given as a static method belongs to no object: it is not called.
    [Fact]
    public void A_report_bound_to_no_object_is_not_called()
    {
        using var scene = new ListScene();
        UnboundReports.Clear();
        scene.List.StartInit(10, false, (_, _) => { }, UnboundReport);
        scene.List.navigateType = NavigateType.Forward;

        scene.List.NavigateTo(4);
        scene.Step(200);

        Assert.Equal(4f, scene.Steps, 3);
        Assert.Empty(UnboundReports);
    }

    // Horizontal positions count cells the other way: item i stands at p = -i.
    [Theory]
    [InlineData(NavigateType.Forward, 0f, 3, -3f)]
    [InlineData(NavigateType.Backward, 0f, 3, 7f)]
    [InlineData(NavigateType.Forward, -23f, 5, -25f)]
    [InlineData(NavigateType.Backward, -23f, 5, -15f)]
    public void Horizontal_navigation_and_its_report_count_cells_the_other_way(NavigateType type, float from, int item, float steps)
    {
        using var scene = new ListScene(UnlimitedType.Horizontal);
        scene.Start(10);
        scene.StandAt(from);
        scene.List.navigateType = type;

        scene.List.NavigateTo(item);
        scene.Step(200);

        Assert.Equal(steps, scene.Steps, 3);
        Assert.Equal([$"{-steps}={item}"], scene.Reports);
    }

    [Theory]
    [InlineData(2f, 2f)]     // 3000 units would take 3 s; capped
    [InlineData(-1f, 3f)]    // a negative cap leaves the time by distance
    [InlineData(5f, 3f)]
    public void A_navigation_glide_takes_a_second_per_thousand_units_up_to_its_cap(float cap, float seconds)
    {
        using var scene = new ListScene();
        scene.Start(1000);
        scene.List.navigateType = NavigateType.Forward;
        // Stand 3000 units before the cell of an item (27.27 steps back from it).
        var steps = 3000f / scene.List.curItemDis;
        scene.StandAt(-steps + MathF.Round(steps));
        scene.List.NavigateTo((int)MathF.Round(steps), cap);

        Assert.Equal(seconds, Assert.Single(scene.List.lTween).Duration, 3);
    }

    /// <summary>Drags the content up in steps of 10, then by <paramref name="last"/> in the frame of the release; returns where the drag left it.</summary>
    static float Fling(ListScene scene, float last)
    {
        var input = scene.Host.Input;
        input.Press(new Vector2(400, 300));
        scene.Step();
        for (var y = 320; y <= 360; y += 10)
        {
            input.MoveTo(new Vector2(400, y));
            scene.Step();
        }
        // Where the drag leaves the content; the glide takes its first step in the same frame.
        var released = scene.Content.AnchoredPosition.Y + last;
        input.MoveTo(new Vector2(400, 360 + last));
        input.Release();
        scene.Step();
        return released;
    }

    [Theory]
    [InlineData(10f, 0.4f)]
    [InlineData(1000f, 4f)]
    public void A_fling_glides_on_from_where_the_content_is_for_its_length_over_500_a_second(float last, float seconds)
    {
        using var scene = new ListScene();
        scene.Start(10);
        scene.Step();

        var released = Fling(scene, last);
        var glide = Assert.Single(scene.List.lTween);
        Assert.Equal(seconds, glide.Duration, 3);
        var first = scene.Content.AnchoredPosition.Y;

        // The glide starts where the drag left the content: no jump by the rest offset.
        Assert.InRange(first, released, released + last * 20f);
        scene.Step((int)(seconds * 60) + 5);
        Assert.Equal(released + last * 20f, scene.Content.AnchoredPosition.Y, 2);
        Assert.Equal([$"{MathF.Round(scene.Steps)}={((int)MathF.Round(scene.Steps) % 10 + 10) % 10}"], scene.Reports);
    }

    [Fact]
    public void An_aligned_list_snaps_to_a_cell_and_reports_that_cell()
    {
        using var scene = new ListScene();
        scene.Start(10, align: true);
        scene.Step();

        Fling(scene, 10f);
        scene.Step(60);

        var steps = scene.Steps;
        Assert.Equal(MathF.Round(steps), steps, 3);
        var k = (int)MathF.Round(steps);
        Assert.Equal([$"{k}={(k % 10 + 10) % 10}"], scene.Reports);
    }

    [Fact]
    public void Starting_a_drag_during_a_glide_stops_the_glide_at_once()
    {
        using var scene = new ListScene();
        scene.Start(10);
        scene.List.navigateType = NavigateType.Forward;
        scene.List.NavigateTo(8);
        scene.Step(5);
        var input = scene.Host.Input;
        input.Press(new Vector2(400, 600));
        scene.Step();
        input.MoveTo(new Vector2(400, 620));
        scene.Step();
        input.MoveTo(new Vector2(400, 630));
        scene.Step();
        var held = scene.Content.AnchoredPosition.Y;

        scene.Step(60);

        Assert.Empty(scene.List.lTween);
        Assert.Equal(held, scene.Content.AnchoredPosition.Y);
        Assert.Empty(scene.Reports);
    }
}
