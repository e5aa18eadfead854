/*
 * Opens each screen at each device shape and measures its objects in screen pixels. The first test
 * gathers targets through ScreenTargets, turns them into ScreenBox rectangles and collects faults
 * in a list, so one run reports them together with a listing of the targets. The second builds a
 * box round the dressed figure from its skeleton and compares it with the screen, the targets and
 * the panel.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Skeleton;

namespace GameModule.Tests.Layout;

/// <summary>
/// Every screen at every device shape: nothing a child taps or drags is cut off by the screen's
/// edge, covered by something in front of it, overlapping another target, or smaller than 96
/// device pixels.
/// </summary>
public sealed class ScreenLayoutTests(BuiltGames games) : IClassFixture<BuiltGames>
{
    public static TheoryData<string, string> Screens()
    {
        var rows = new TheoryData<string, string>();
        foreach (var app in (string[])["mainapp", "shapes", "animals", "dressup"])
        foreach (var shape in DeviceShapes.Screens.Keys)
            rows.Add(app, shape);
        return rows;
    }


    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_target_is_whole_on_the_screen_uncovered_apart_and_big_enough(string app, string shape)
    {
        var (width, height) = DeviceShapes.Screens[shape];
        using var stage = new ScreenStage(games, app, width, height);
        var targets = ScreenTargets.All();
        var listing = string.Join("\n", targets.Select(t => Path(t) + " " + ScreenBox.Of(t)));
        // Without a minimum, a screen that came up empty would run through the loops below with no
        // faults and pass.
        Assert.True(targets.Count >= 2, $"only {targets.Count} targets on the {app} screen:\n{listing}");
        var faults = new List<string>();
        foreach (var target in targets)
        {
            var box = ScreenBox.Of(target);
            // A scrolling target may run past the edges, so its items are measured for size
            // instead; the covering check below still applies to it.
            if (ScreenTargets.Scrolls(target))
            {
                foreach (var item in ScreenTargets.Items(target))
                    if (ScreenBox.Of(item).Size is { } size && (size.X < 96 || size.Y < 96)) faults.Add($"{Path(item)} is {size.X:0}×{size.Y:0} pixels");
            }
            else
            {
                if (!box.Inside(width, height)) faults.Add($"{Path(target)} is cut off: {box}");
                if (box.Size.X < 96 || box.Size.Y < 96) faults.Add($"{Path(target)} is {box.Size.X:0}×{box.Size.Y:0} pixels");
            }
            foreach (var (point, over) in ScreenTargets.Covered(target, width, height))
                faults.Add($"{Path(target)} is covered at {point.X:0},{point.Y:0} by {over}");
        }
        // Clipping keeps parts beyond the edge from counting as overlap. A box wholly outside
        // turns inside out, for example x from 1100 to 1080 on a 1080 wide screen, and its
        // negative width overlaps nothing.
        ScreenBox Visible(SceneObject o) => ScreenBox.Of(o).ClippedTo(width, height);
        for (var i = 0; i < targets.Count; i++)
        for (var j = i + 1; j < targets.Count; j++)
            if (Visible(targets[i]).Overlaps(Visible(targets[j])))
                faults.Add($"{Path(targets[i])} overlaps {Path(targets[j])}");
        Assert.True(faults.Count == 0, $"{app} on {shape}:\n" + string.Join("\n", faults.Distinct()) + "\nthe targets:\n" + listing);
    }

    [Theory]
    [InlineData("phone")]
    [InlineData("tablet")]
    [InlineData("phone-portrait")]
    [InlineData("tablet-portrait")]
    public void The_dressed_figure_stands_whole_on_the_screen_clear_of_the_panel_and_the_buttons(string shape)
    {
        var (width, height) = DeviceShapes.Screens[shape];
        using var stage = new ScreenStage(games, "dressup", width, height);
        var figure = SceneObject.Find("Avatar")!.GetComponent<SkeletonAnimation>()!;
        var box = FigureBox(figure);
        Assert.True(box.Inside(width, height), $"the figure {box} runs off the {width}×{height} screen");
        Assert.True(box.Size.Y >= height * 0.2f, $"the figure {box} is tiny");
        // The panel is added by name because All returns it only if it takes input itself.
        var inTheWay = ScreenTargets.All().Select(t => t).Append(SceneObject.Find("Canvas/Panel")!)
            .Where(o => ScreenBox.Of(o).Overlaps(box)).Select(Path).ToList();
        Assert.True(inTheWay.Count == 0, $"the figure {box} lies under " + string.Join(", ", inTheWay));
    }

    // From the feet to the top of the hair, as wide as the arms reach: the skeleton's bones put on
    // the screen, the head grown by the hair's reach (a head picture is 320 wide, its face 160 from the top).
    static ScreenBox FigureBox(SkeletonAnimation figure)
    {
        var camera = Camera.Main!;
        var scale = figure.Transform.LocalScale.X;
        Vector2 Screen(Vector2 skeleton)
        {
            // Skeleton units become world units through the figure's scale and PixelsPerUnit: at
            // scale 0.5 and 100 pixels per unit, 160 becomes 0.8. The X scale serves both axes, so
            // this relies on even scaling.
            var world = figure.Transform.Position + new Vector3(skeleton * scale / figure.SkeletonData!.PixelsPerUnit, 0f);
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }
        var points = figure.Bones.Select(b => Screen(b.SkeletonPosition)).ToList();
        var head = figure.Bones.First(b => b.Name == "head").SkeletonPosition;
        // Bones are points and say nothing of the pictures hung on them, so the head bone gets two
        // corners, 160 to each side and 170 above.
        points.Add(Screen(head + new Vector2(-160, 170)));
        points.Add(Screen(head + new Vector2(160, 170)));
        // The skeleton's origin stands for the feet, in case no bone reaches that low.
        points.Add(Screen(Vector2.Zero));
        return new ScreenBox(new Vector2(points.Min(p => p.X), points.Min(p => p.Y)), new Vector2(points.Max(p => p.X), points.Max(p => p.Y)));
    }

    static string Path(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent) names.Insert(0, t.SceneObject.Name);
        return string.Join("/", names);
    }
}
