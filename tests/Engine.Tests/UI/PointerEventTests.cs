/*
 * Checks which UI elements get pointer events, and in what order, when a finger or mouse is
 * injected into a headless scene. Handler components on the images append "kind name" strings to
 * one shared list, so the list records order across elements. Each test changes the input, steps a
 * frame after each change, and then compares the list. The full EventLog handler is used for most
 * cases, while DragOnly and ClickOnly split the roles between a parent and its child.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The images cover 100 to 400 and 200 to 500 on both axes, so a click at (250, 250) lies in
    /// both. The front one is added later under the same parent and so lies on top. The caller has
    /// to dispose the returned scene.
    /// </summary>
    static (UiScene Scene, List<string> Log, Image Back, Image Front) TwoOverlapping()
    {
        var scene = new UiScene();
        var log = new List<string>();
        var back = scene.AddImage("back", new(100, 100, 300, 300));
        var front = scene.AddImage("front", new(200, 200, 300, 300));
        back.AddComponent<EventLog>().Events = log;
        front.AddComponent<EventLog>().Events = log;
        return (scene, log, back, front);
    }

    [Theory]
    [InlineData(true, "front")]
    [InlineData(false, "back")]
    public void Click_reaches_only_the_front_most_raycast_target(bool frontTakesRays, string expected)
    {
        var (scene, log, _, front) = TwoOverlapping();
        // This underscore is a real variable, not a discard; it disposes the scene when the test
        // ends.
        using var _ = scene;
        front.RaycastTarget = frontTakesRays;
        scene.Click(new Vector2(250, 250));
        // Comparing the whole list also proves that the other image got nothing. The click is a
        // touch, so it enters with the press and exits with the release.
        Assert.Equal([$"enter {expected}", $"down {expected}", $"up {expected}", $"click {expected}", $"exit {expected}"], log);
    }

    [Theory]
    [InlineData(true, false, "front")]
    [InlineData(false, false, "back")]
    [InlineData(false, true, "front")]
    public void A_group_that_blocks_rays_stops_them_and_one_that_does_not_lets_them_through(bool groupBlocks, bool innerGroupRestores, string expected)
    {
        var (scene, log, _, front) = TwoOverlapping();
        using var _ = scene;
        // The front image sits in a group (and, in one row, a nested group that starts afresh).
        var holder = new SceneObject("holder", scene.Canvas.Transform, rect: true);
        holder.RectTransform!.Stretch();
        holder.AddComponent<CanvasGroup>().BlocksRaycasts = groupBlocks;
        // The holder joined the canvas after both images, so the front image stays above the back
        // one when it moves inside.
        front.Transform.SetParent(holder.Transform);
        if (innerGroupRestores)
        {
            var inner = front.AddComponent<CanvasGroup>();
            // The inner group keeps its own default for blocking rays, and ignoring its parents
            // stops the holder's false from reaching the image.
            inner.IgnoreParentGroups = true;
        }
        scene.Click(new Vector2(250, 250));
        Assert.Contains($"click {expected}", log);
        Assert.All(log, e => Assert.EndsWith(expected, e));
    }

    /// <summary>
    /// The distances lie on either side of the drag threshold: 5 pixels still counts as a click, 15
    /// is a drag.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(15f, true)]
    public void A_drag_begins_only_past_the_threshold_and_then_cancels_the_childs_click(float distance, bool drags)
    {
        using var scene = new UiScene();
        var log = new List<string>();
        var list = scene.AddImage("list", new(0, 0, 400, 400));
        var dragLog = list.AddComponent<DragOnly>();
        dragLog.Events = log;
        // The item covers the press point but handles only clicks, so a drag that starts on it has
        // to find its handler on the parent list.
        var item = scene.AddImage("item", new(50, 50, 100, 100), list.Transform);
        item.AddComponent<ClickOnly>().Events = log;

        scene.Input.Press(new Vector2(100, 100));
        scene.Step();
        // Even after 15 pixels the pointer is at (100, 115), still inside the item's 50 to 150. A
        // missing click is therefore due to the drag, not to leaving the item.
        scene.Input.MoveTo(new Vector2(100, 100 + distance));
        scene.Step();
        scene.Input.Release();
        scene.Step();

        if (drags) Assert.Equal(["begin list", "drag list", "end list"], log);
        else Assert.Equal(["click item"], log);
    }

    [Fact]
    public void The_mouse_enters_and_exits_elements_and_their_parents_once()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        var panel = scene.AddImage("panel", new(0, 0, 400, 400));
        panel.AddComponent<EventLog>().Events = log;
        var a = scene.AddImage("a", new(0, 0, 100, 100), panel.Transform);
        a.AddComponent<EventLog>().Events = log;
        var b = scene.AddImage("b", new(200, 0, 100, 100), panel.Transform);
        b.AddComponent<EventLog>().Events = log;

        foreach (var point in new Vector2[] { new(50, 50), new(250, 50), new(700, 500) })
        {
            // The mouse id matters: a mouse hovers without a press, while the default pointer is a
            // finger.
            scene.Input.MoveTo(point, InjectedInput.MouseId);
            scene.Step();
        }
        // The child comes before its parent on entering and on leaving. Moving from a to b stays
        // inside the panel, so the panel gets no event until the pointer leaves it at (700, 500).
        Assert.Equal(["enter a", "enter panel", "exit a", "enter b", "exit b", "exit panel"], log);
    }

    [Fact]
    public void A_finger_is_over_an_element_only_while_it_touches()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        scene.AddImage("pad", new(0, 0, 200, 200)).AddComponent<EventLog>().Events = log;
        scene.Input.MoveTo(new Vector2(50, 50));
        scene.Step();
        // Moving a finger that does not touch must leave no trace, not even an enter.
        Assert.Empty(log);
        scene.Click(new Vector2(50, 50));
        Assert.Equal(["enter pad", "down pad", "up pad", "click pad", "exit pad"], log);
    }

    [Fact]
    public void A_disabled_or_destroyed_handler_gets_nothing()
    {
        var (scene, log, back, front) = TwoOverlapping();
        using var _ = scene;
        front.GetComponent<EventLog>()!.Enabled = false;
        scene.Click(new Vector2(250, 250));
        // The front image still takes the ray; with no handler on it the press goes nowhere.
        Assert.Empty(log);
        // Destruction takes effect at once, so the next click no longer meets the front image and
        // reaches the back one.
        SceneObject.DestroyNow(front.SceneObject);
        scene.Click(new Vector2(250, 250));
        Assert.Contains("click back", log);
    }

    /// <summary>
    /// Has no click handler, so a click on the child cannot be logged under the list's name.
    /// </summary>
    sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; set; } = [];
        public void OnBeginDrag(PointerEventData e) => Events.Add($"begin {Name}");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {Name}");
        public void OnEndDrag(PointerEventData e) => Events.Add($"end {Name}");
    }

    sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        /// <summary>
        /// A test must assign its shared list here; events added to the initial list would go
        /// unseen.
        /// </summary>
        public List<string> Events { get; set; } = [];
        public void OnPointerClick(PointerEventData e) => Events.Add($"click {Name}");
    }
}
