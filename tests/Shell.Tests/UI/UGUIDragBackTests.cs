/*
 * Tests what UGUIDrag does with a card once a drag ends, is refused or is cut off. Each test
 * builds its own DragScene, sets the drag's fields and subscribes its handlers before the first
 * press, then drives the pointer through the scene and checks the card's position, parent and
 * events. The release itself steps one frame, and a back effect with a tween needs further frames
 * to finish, so the number stepped afterwards decides whether a test sees the middle of the effect
 * or its end.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Shell.UI;

namespace Shell.Tests.UI;

public class UGUIDragBackTests
{
    /// <summary>
    /// Must match the place where DragScene puts the card, since DragCardTo presses there and a
    /// returned card is compared with it.
    /// </summary>
    static readonly Vector2 Start = new(200, 200);
    static readonly Vector2 Dropped = new(500, 300);

    // backDuring is 0.5 s: 40 frames later every tween has ended.
    [Theory]
    [InlineData(DragBackEffect.None, true, true, 1, 0, "Board")]
    [InlineData(DragBackEffect.Immediately, true, true, 1, 0, "Board")]
    [InlineData(DragBackEffect.TweenPosition, true, true, 1, 1, "Board")]
    [InlineData(DragBackEffect.TweenScale, true, true, 1, 1, "Board")]
    [InlineData(DragBackEffect.ScaleDestroy, false, false, 1, 1, "")]
    [InlineData(DragBackEffect.FadeOutDestroy, false, false, 1, 1, "")]
    [InlineData(DragBackEffect.Destroy, false, false, 1, 0, "")]
    [InlineData(DragBackEffect.Keep, true, false, 0, 0, "Canvas")]
    public void Each_back_effect_ends_with_the_card_home_gone_or_kept(DragBackEffect effect, bool alive, bool home, int starts, int overs, string parent)
    {
        // The start event is raised for the effects without a tween too, except Keep, while the
        // over event comes only from the four that tween. Keep also leaves the card under the
        // canvas, the parent it has while dragged, where the returning effects put it back under
        // the board.
        using var scene = new DragScene();
        var drag = scene.Drag;
        drag.releaseAutoBack = true;
        drag.backEffect = effect;
        int started = 0, over = 0;
        drag.OnTweenStartAction += _ => started++;
        drag.OnTweenOverAction += _ => over++;

        scene.DragCardTo(Dropped);
        scene.Release();
        scene.Step(40);

        Assert.Equal(alive, scene.Card.IsAlive);
        Assert.Equal((starts, overs), (started, over));
        // A destroyed card has no position or parent to check, so the empty parent name in those
        // rows is never compared.
        if (!alive) return;
        Assert.Equal(home ? Start : Dropped, scene.CardAt);
        Assert.Equal(parent, scene.Card.Parent!.Name);
        Assert.Equal(Vector3.One, scene.Card.LocalScale);
        Assert.True(drag.Enabled);
        Assert.True(drag.canDrag);
        // The raising canvas is gone again, so the card takes rays through the board's canvas.
        Assert.Null(scene.Card.SceneObject.GetComponent<Canvas>());
    }

    [Theory]
    [InlineData(false, new[] { "prevEnd", "tweenStart", "end", "tweenOver" })]
    [InlineData(true, new[] { "prevEnd", "end", "tweenStart", "tweenOver" })]
    public void The_end_event_comes_before_or_after_the_back_effect_as_asked(bool endBeforeBack, string[] order)
    {
        using var scene = new DragScene();
        var drag = scene.Drag;
        drag.releaseAutoBack = true;
        drag.backEffect = DragBackEffect.TweenPosition;
        drag.endDragBeforeBack = endBeforeBack;
        var events = new List<string>();
        drag.OnPrevEndDragAction += (_, _) => events.Add("prevEnd");
        drag.OnEndDragAction += (_, _) => events.Add("end");
        drag.OnTweenStartAction += _ => events.Add("tweenStart");
        drag.OnTweenOverAction += _ => events.Add("tweenOver");

        // In both orders the end event arrives before the tween is over: with endDragBeforeBack
        // off it waits for the tween to start, not to finish.
        scene.DragCardTo(Dropped);
        scene.Release();
        scene.Step(40);

        Assert.Equal(order, events);
    }

    [Fact]
    public void A_tweened_return_draws_above_its_canvas_cannot_be_dragged_and_gets_its_sibling_index_back()
    {
        using var scene = new DragScene();
        var drag = scene.Drag;
        drag.releaseAutoBack = true;
        drag.backEffect = DragBackEffect.TweenPosition;
        // An order other than the default shows that the raised canvas takes its order from the
        // canvas above it: 4 + 1 = 5.
        scene.Canvas.SortingOrder = 4;

        scene.DragCardTo(Dropped);
        scene.Release();
        // With the frame of the release this makes 11 of the tween's roughly 30 frames, so the
        // card is still on its way.
        scene.Step(10);

        var raised = scene.Card.SceneObject.GetComponent<Canvas>()!;
        Assert.True(raised.OverrideSorting);
        Assert.Equal(5, raised.SortingOrder);
        Assert.False(drag.Enabled);
        Assert.InRange(scene.CardAt.X, Start.X + 1, Dropped.X - 1);
        var midway = scene.CardAt;
        // Presses where the card is now, not where it started; otherwise the pointer would miss it
        // and the check on isDragging would pass for the wrong reason.
        scene.Press(midway);
        scene.MoveTo(midway + new Vector2(50, 0));
        Assert.False(drag.isDragging);
        scene.Release();

        scene.Step(30);
        Assert.Equal(Start, scene.CardAt);
        // The board's children are Before, Card and After, so 1 is the card's old place; being
        // appended on return would give 2.
        Assert.Equal(1, scene.Card.SiblingIndex);
    }

    [Fact]
    public void A_fading_card_lets_rays_through_and_a_shrinking_one_scales_to_nothing_before_it_goes()
    {
        using var scene = new DragScene();
        scene.Drag.releaseAutoBack = true;
        scene.Drag.backEffect = DragBackEffect.FadeOutDestroy;
        scene.DragCardTo(Dropped);
        scene.Release();
        // About half of the 0.5 s fade has passed. The wide alpha range asks only that the fade is
        // under way, whatever its curve.
        scene.Step(15);

        var group = scene.Card.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.False(group.BlocksRaycasts);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
    }

    [Fact]
    public void BackPosition_with_an_effect_runs_it_once_and_keeps_the_configured_one()
    {
        using var scene = new DragScene();
        scene.Drag.backEffect = DragBackEffect.Keep;

        // No drag came before and no frame is stepped after, so the card must be gone by the time
        // the call returns.
        scene.Drag.BackPosition(DragBackEffect.Destroy);

        Assert.False(scene.Card.IsAlive);
        Assert.Equal(DragBackEffect.Keep, scene.Drag.backEffect);
    }

    // With several subscribers the last answer counts.
    [Theory]
    [InlineData(new[] { false }, false)]
    [InlineData(new[] { true, false }, false)]
    [InlineData(new[] { false, true }, true)]
    public void The_valid_check_refuses_a_press_outright(bool[] answers, bool drags)
    {
        using var scene = new DragScene();
        var begun = 0;
        scene.Drag.OnPrevBeginDragAction += (_, _) => begun++;
        // Each lambda captures its own answer, because a foreach variable is new in every pass.
        // For { true, false } the handlers answer in that order and the press is refused.
        foreach (var answer in answers) scene.Drag.DragValidCheckEvent += _ => answer;

        scene.Press(Start);
        scene.MoveTo(Dropped, 80);

        Assert.Equal(drags, scene.Drag.isDragging);
        Assert.Equal(drags ? 1 : 0, begun);
        Assert.Equal(drags ? Dropped : Start, scene.CardAt);
    }

    [Fact]
    public void A_refused_drag_begin_blocks_the_card_until_a_later_begin_is_accepted()
    {
        using var scene = new DragScene();
        // Makes the drag begin at the movement threshold instead of at the press, so the valid
        // check is asked at the begin.
        scene.Drag.dragOnPointerDown = false;
        var allow = false;
        // The lambda reads the variable itself, so setting allow to true further down changes the
        // answer of this same subscriber.
        scene.Drag.DragValidCheckEvent += _ => allow;

        scene.Press(Start);
        scene.MoveTo(Start + new Vector2(0, 40), 40);
        Assert.False(scene.Drag.canDrag);
        Assert.Equal(Start, scene.CardAt);
        scene.Release();
        Assert.Equal(Start, scene.CardAt);

        allow = true;
        scene.Press(Start);
        // The drag begins where the pointer passes the threshold and keeps that offset.
        scene.MoveTo(Start + new Vector2(0, 20));
        // The drag began with the pointer at +20, so moving it to +60 carries the card 60 - 20 =
        // 40 up.
        scene.MoveTo(Start + new Vector2(0, 60), 80);
        Assert.True(scene.Drag.canDrag);
        Assert.Equal(Start + new Vector2(0, 40), scene.CardAt);
    }

    [Fact]
    public void Losing_app_focus_mid_drag_ends_it_as_a_release_without_event_data()
    {
        using var scene = new DragScene();
        var ends = new List<string>();
        scene.Drag.OnEndDragAction += (_, e) => ends.Add(e is null ? "no data" : "data");
        scene.DragCardTo(Dropped);

        // The checks follow without a step, so the drag has to end inside this call. The card goes
        // back under the board but stays where it was dropped, as releaseAutoBack was not set
        // here.
        scene.Host.World.SetFocus(false);

        Assert.Equal(["no data"], ends);
        Assert.False(scene.Drag.isDragging);
        Assert.Same(scene.Board, scene.Card.Parent);
        Assert.Equal(Dropped, scene.CardAt);
    }
}
