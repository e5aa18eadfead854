/*
 * Drives a UGUIDrag card in a DragScene with an injected pointer and checks where the card goes,
 * what it reports and to whom. Options are set before the press, because the press frame already
 * begins the drag. Press, MoveTo and Release each step the host, so a test's timeline is the sum
 * of their frames. The card trails the pointer by a factor that grows frame by frame, which is why
 * many tests hold a move for 80 frames before judging the position. Reports are read from
 * subscribed events or from the MessageLog components on the card and the targets.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Shell.UI;

namespace Shell.Tests.UI;

public class UGUIDragTests
{
    /// <summary>
    /// Writes the drag events down in the order they fire. The two end events also note whether
    /// they came with pointer data, so an end without data shows up as a different entry.
    /// </summary>
    static List<string> Record(UGUIDrag drag)
    {
        var events = new List<string>();
        drag.OnPrevBeginDragAction += (_, _) => events.Add("prevBegin");
        drag.OnBeginDragAction += (_, _) => events.Add("begin");
        drag.OnDragAction += (_, _) => events.Add("drag");
        drag.OnPrevEndDragAction += (_, e) => events.Add(e is null ? "prevEnd(no data)" : "prevEnd");
        drag.OnEndDragAction += (_, e) => events.Add(e is null ? "end(no data)" : "end");
        drag.OnTweenStartAction += _ => events.Add("tweenStart");
        drag.OnTweenOverAction += _ => events.Add("tweenOver");
        return events;
    }

    [Fact]
    public void A_press_begins_the_drag_at_once_under_the_dragging_parent_and_the_drop_puts_it_back_in_its_place()
    {
        using var scene = new DragScene();
        var events = Record(scene.Drag);

        // The card's centre is at (200, 200), so this touch leaves it 10 left of and 10 above the
        // pointer. The pointer's later stop at (410, 290) therefore puts the card at (400, 300).
        scene.Press(new Vector2(210, 190));

        Assert.True(scene.Drag.isDragging);
        Assert.Equal(["prevBegin", "begin", "drag"], events);
        Assert.Equal("Canvas", scene.Card.Parent!.Name);
        // The image lets pointer rays through while the card is carried; the drop turns it back
        // on.
        Assert.False(scene.Card.GetComponent<Image>()!.RaycastTarget);

        scene.MoveTo(new Vector2(410, 290), 80);
        scene.Release();

        // The card kept its offset from the touch point and is back on the board, between its old siblings.
        Assert.Equal(new Vector2(400, 300), scene.CardAt);
        Assert.Same(scene.Board, scene.Card.Parent);
        // Index 1 is the place between the "Before" and "After" siblings. Merely reparenting the
        // card would not guarantee it.
        Assert.Equal(1, scene.Card.SiblingIndex);
        // The 80 frames of the move add a single "drag": the event follows pointer moves, not
        // frames. No tween events appear, as the scale was left at its default.
        Assert.Equal(["prevBegin", "begin", "drag", "drag", "prevEnd", "end"], events);
        Assert.False(scene.Drag.isDragging);
        Assert.True(scene.Card.GetComponent<Image>()!.RaycastTarget);
    }

    // The follow factor starts at 0.31 in the press frame and grows by 0.01 a frame; each frame
    // closes that fraction of the way to the pointer.
    [Theory]
    [InlineData(1, 0.32f, 68f)]
    [InlineData(3, 0.34f, 100f * 0.68f * 0.67f * 0.66f)]
    [InlineData(69, 1f, 0f)]
    [InlineData(90, 1f, 0f)]
    public void The_card_follows_the_pointer_by_a_growing_factor_and_sits_on_it_after_70_frames(int frames, float damp, float remaining)
    {
        using var scene = new DragScene();
        var moves = 0;
        scene.Drag.OnDragTargetMoveAction += _ => moves++;
        scene.Press(new Vector2(200, 200));
        Assert.Equal(0.31f, scene.Drag.m_dragMoveDamp, 4);
        // The card was pressed at its centre and already sits on the pointer, so the press frame
        // has no distance to close and reports no move.
        Assert.Equal(0, moves);

        scene.MoveTo(new Vector2(300, 200), frames);

        Assert.Equal(damp, scene.Drag.m_dragMoveDamp, 4);
        Assert.Equal(remaining, 300f - scene.CardAt.X, 2);
        // Each frame that left the card more than 0.001 short of the pointer said so, and no other.
        var expectedMoves = 0;
        var left = 100.0;
        for (var k = 1; k <= frames; k++)
        {
            // Replays the follow rule: the first frame leaves 100 × 0.68 = 68. After 20 frames
            // about 0.002 is left and after 21 less than 0.001, so the rows with 69 and 90 frames
            // both expect 20 reports. Min holds the factor at 1 once it is full.
            left *= 1 - Math.Min(1, 0.31 + 0.01 * k);
            if (left > 0.001) expectedMoves++;
        }
        Assert.Equal(expectedMoves, moves);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 420f, 280f)]
    [InlineData(true, 0f, 0f, 400f, 300f)]
    [InlineData(true, 500f, -300f, 405f, 297f)]
    public void The_card_keeps_its_touch_offset_or_puts_its_origin_on_the_pointer_plus_the_drag_offset(bool originOnPointer, float offsetX, float offsetY, float x, float y)
    {
        using var scene = new DragScene();
        scene.Drag.isDragOriginPoint = originOnPointer;
        scene.Drag.dragOffset = new Vector2(offsetX, offsetY);

        // The press is 20 left of and 20 above the card's centre. With the touch offset kept, the
        // card ends at (400 + 20, 300 - 20); with the origin on the pointer that offset is
        // dropped. A drag offset counts in hundredths of a pixel here: 500 and -300 shift the card
        // by 5 and -3.
        scene.Press(new Vector2(180, 220));
        scene.MoveTo(new Vector2(400, 300), 80);

        Assert.Equal(new Vector2(x, y), scene.CardAt);
    }

    [Fact]
    public void A_lifted_card_grows_in_0_4_seconds_and_shrinks_back_in_0_25_seconds()
    {
        using var scene = new DragScene();
        scene.Drag.dragChangeScale = 1.2f;

        scene.Press(new Vector2(200, 200));
        // At 60 frames a second the press frame and these 12 make about 0.22 s, midway through the
        // growth; 13 more pass 0.4 s. After the release, 9 frames are 0.15 s and 17 are about 0.28
        // s, on either side of 0.25 s.
        scene.Step(12);
        Assert.InRange(scene.Card.LocalScale.X, 1.05f, 1.199f);
        scene.Step(13);
        Assert.Equal(1.2f, scene.Card.LocalScale.X, 4);

        scene.Release();
        scene.Step(8);
        Assert.InRange(scene.Card.LocalScale.X, 1.001f, 1.15f);
        scene.Step(8);
        Assert.Equal(1f, scene.Card.LocalScale.X, 4);
    }

    // The target's box is 40 wide; the card is dropped at (500, 300); layer 3 is in the mask unless the row says otherwise.
    [Theory]
    [InlineData(TriggerType.Point, 0f, 0f, 0f, 1 << 3, true)]
    [InlineData(TriggerType.Point, 30f, 0f, 0f, 1 << 3, false)]
    [InlineData(TriggerType.Point, 0f, 0f, 0f, 0, false)]          // no layer in the default mask
    [InlineData(TriggerType.Circle, 30f, 0f, 0f, 1 << 3, true)]    // radius 15 reaches the box edge at 10
    [InlineData(TriggerType.Circle, 40f, 0f, 0f, 1 << 3, false)]
    [InlineData(TriggerType.Range, 0f, 30f, 0f, 1 << 3, false)]    // a flat box of half height 2
    [InlineData(TriggerType.Range, 0f, 30f, 90f, 1 << 3, true)]    // turned upright it reaches 25 up
    public void Hover_and_drop_reach_the_colliders_under_the_trigger_shape_and_the_own_object_hears_the_list(
        TriggerType shape, float dx, float dy, float turn, int mask, bool hit)
    {
        using var scene = new DragScene();
        var target = scene.AddTarget("Basket", new Vector2(500 + dx, 300 + dy), layer: 3);
        var drag = scene.Drag;
        drag.sendHoverEvent = true;
        drag.rayCastMask = mask;
        drag.triggerType = shape;
        drag.triggerRadius = 15f;
        // These are half extents, measured from the card's centre: the box reaches 25 sideways and
        // 2 up or down. It turns with the card, which is what the row with 90 degrees relies on.
        drag.triggerRange = new Vector2(25f, 2f);
        scene.Card.LocalEulerAngles = new Vector3(0, 0, turn);

        scene.DragCardTo(new Vector2(500, 300));
        // Hover is judged when the pointer moves, and on the first move the card was still far
        // behind. Moving again now that it has arrived gives a hover result for its final place.
        scene.MoveTo(new Vector2(500, 301));
        scene.MoveTo(new Vector2(500, 300), 80);
        scene.Release();

        Assert.Equal(hit ? "hover 1" : "hoverout", scene.Log.Messages[^2]);
        Assert.Equal(hit ? "drop 1" : "drop 0", scene.Log.Messages[^1]);
        // Hover repeats on further pointer moves over the target, so only the distinct messages
        // are compared. The target hears the dragged object's name, while the card's own log gets
        // the number of colliders.
        Assert.Equal(hit ? ["hover Card", "drop Card"] : [], target.Messages.Distinct());
        // The range query still answers after the drop, from where the card now lies.
        Assert.Equal(hit, drag.IsInRange(null!));
    }

    [Fact]
    public void Subscribed_collider_events_replace_the_messages()
    {
        using var scene = new DragScene();
        var target = scene.AddTarget("Basket", new Vector2(500, 300), layer: 3);
        var drag = scene.Drag;
        drag.sendHoverEvent = true;
        drag.rayCastMask = 1 << 3;
        var seen = new List<string>();
        drag.OnHoverColliderAction += (_, c) => seen.Add($"hover {c.Length}");
        drag.OnHoverColliderOutAction += _ => seen.Add("out");
        drag.OnDropColliderAction += (_, c) => seen.Add($"drop {c.Length}");

        scene.Press(new Vector2(200, 200));
        // In the first frame of this move the card gets only to x = 200 + 0.32 × 300 = 296, while
        // the basket begins at 480, so the report is "out".
        scene.MoveTo(new Vector2(500, 300), 80);
        scene.MoveTo(new Vector2(500, 301));
        scene.Release();

        // The press, the first move (the card still far behind) and the last move each report once.
        Assert.Equal(["out", "out", "hover 1", "drop 1"], seen);
        Assert.Empty(target.Messages);
        Assert.Empty(scene.Log.Messages);
        // The card has a MessageLog too but no collider in this test, so the search finds only the
        // basket's.
        Assert.Single(drag.FindInRangeComponents<MessageLog>());
    }

    // The lift in depth while dragged is taken back at the drop.
    [Fact]
    public void A_card_lifted_in_depth_while_dragged_is_put_down_at_its_own_depth()
    {
        using var scene = new DragScene();
        scene.Card.LocalPosition = scene.Card.LocalPosition with { Z = 3 };
        // Read after Z was changed and in world space, so the test compares against the card's own
        // depth and not against zero.
        var depth = scene.Card.Position.Z;
        scene.Drag.dragOffsetZ = -5f;

        scene.Press(new Vector2(210, 190));
        // The lift is complete in the press frame; unlike the movement across the screen, it does
        // not approach its goal gradually.
        Assert.Equal(depth - 5f, scene.Card.Position.Z, 3);
        scene.MoveTo(new Vector2(410, 290), 80);
        scene.Release();

        Assert.Equal(depth, scene.Card.Position.Z, 3);
    }

    // Game code moved the card elsewhere mid-drag: the next drag step puts it under the dragging parent again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_card_taken_from_the_dragging_parent_mid_drag_goes_back_under_it(bool parentNode)
    {
        using var scene = new DragScene();
        var holder = new SceneObject("Holder", scene.Canvas.Transform, rect: true).Transform;
        // Without a node of its own the drag uses the canvas as dragging parent; with one, the
        // card hangs under that node.
        if (parentNode) scene.Drag.dragingParentNode = holder;
        scene.Press(new Vector2(210, 190));
        var dragging = scene.Card.Parent;
        Assert.Equal(parentNode ? "Holder" : "Canvas", dragging!.Name);

        scene.Card.SetParent(scene.Board, keepWorldPosition: true);
        scene.MoveTo(new Vector2(300, 250));

        Assert.Same(dragging, scene.Card.Parent);
        scene.Release();
        // The drop returns the card to the parent it had before the press, not to the dragging
        // parent.
        Assert.Same(scene.Board, scene.Card.Parent);
    }

    // The dragged card has a collider of its own under the trigger: it hears the list, never itself as a dragged object.
    [Fact]
    public void The_dragged_objects_own_collider_gets_no_hover_or_drop_message_about_itself()
    {
        using var scene = new DragScene();
        var target = scene.AddTarget("Basket", new Vector2(500, 300), layer: 3);
        scene.Card.SceneObject.Layer = 3;
        scene.Card.SceneObject.AddComponent<Engine.Physics.BoxCollider2D>().Size = new Vector2(100, 100);
        scene.Drag.sendHoverEvent = true;
        scene.Drag.rayCastMask = 1 << 3;

        scene.DragCardTo(new Vector2(500, 300));
        scene.MoveTo(new Vector2(500, 301));
        scene.Release();

        Assert.Equal(["hover Card", "drop Card"], target.Messages.Distinct());
        // Messages sent to a collider end in the dragged object's name, those to the card's own
        // object in a count or nothing. An entry ending in " Card" in this log would mean the card
        // was treated as its own target.
        Assert.DoesNotContain(scene.Log.Messages, m => m.EndsWith(" Card", StringComparison.Ordinal));
        // The list still counts the card's own collider: basket and card make 2. Only the message
        // to that collider is left out.
        Assert.Equal("drop 2", scene.Log.Messages[^1]);
    }
}
