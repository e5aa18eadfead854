/*
 * Checks how tweens start, run, loop and end by stepping a headless host through frames of fixed
 * length and reading the tweened values afterwards. The host is made first, then the scene objects
 * and tweens, and then it is stepped to let the tweens run. With linear easing an expected value
 * is the start plus the distance times elapsed time over duration. The easing curves are checked
 * on their own, without a host.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.Tweens;

public class TweenTests
{
    // Frames of 0.1 s keep the arithmetic plain.
    const float Frame = 0.1f;

    [Fact]
    public void Killing_without_completing_stops_where_it_is_and_skips_the_completion()
    {
        using var host = new TestHost();
        var t = new SceneObject("mover").Transform;
        var completed = 0;
        var tween = t.TweenLocalPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // Five frames are 0.5 s of a 1 s tween, so X is halfway, at 5. The 20 frames after the
        // kill are long enough to show any further motion.
        host.Step(5, Frame);
        tween.Kill();
        host.Step(20, Frame);
        Assert.Equal(5f, t.LocalPosition.X, 3);
        Assert.Equal(0, completed);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_completes_once()
    {
        using var host = new TestHost();
        var t = new SceneObject("mover").Transform;
        var completed = 0;
        var tween = t.TweenScale(2f, 1f).OnComplete(() => completed++);
        host.Step(2, Frame);
        tween.Kill(complete: true);
        // The second call finds the tween already ended and must not run the callback again.
        tween.Kill(complete: true);
        host.Step(20, Frame);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Killing_all_tweens_of_a_target_leaves_other_targets_running()
    {
        using var host = new TestHost();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var aDone = false;
        a.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => aDone = true);
        a.TweenScale(3f, 1f);
        b.TweenScale(3f, 1f);
        host.Step(1, Frame);
        Assert.Equal(2, Engine.Tweens.Tweens.KillAll(a));
        // The count covers only tweens that are still alive, so a second call finds none.
        Assert.Equal(0, Engine.Tweens.Tweens.KillAll(a));
        host.Step(20, Frame);
        Assert.False(aDone);
        Assert.NotEqual(new Vector3(3), a.LocalScale);
        Assert.Equal(new Vector3(3), b.LocalScale);
    }

    [Fact]
    public void A_delay_waits_then_the_tween_starts_from_the_value_at_that_moment()
    {
        using var host = new TestHost();
        var obj = new SceneObject("panel");
        var group = obj.AddComponent<CanvasGroup>();
        group.TweenAlpha(0f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        host.Step(3, Frame);
        Assert.Equal(1f, group.Alpha);
        group.Alpha = 0.8f; // changed during the delay: the tween starts from here
        host.Step(3, Frame); // 0.6 s: started at 0.5, one frame into a 1 s tween
        // One frame covers a tenth of the way from 0.8 to 0: 0.8 * 0.9 = 0.72.
        Assert.Equal(0.72f, group.Alpha, 3);
        host.Step(10, Frame);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void An_unscaled_tween_runs_while_game_time_is_stopped()
    {
        using var host = new TestHost();
        var image = new SceneObject("bar", null, rect: true).AddComponent<Image>();
        image.FillAmount = 0f;
        var scaled = 0f;
        image.TweenFill(1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaledTime: true);
        // The control: this tween has the same length but follows game time, so with TimeScale at
        // 0 it must stay at 0.
        Engine.Tweens.Tweens.Float(0f, 1f, 1f, v => scaled = v).SetEase(Ease.Linear);
        host.World.Clock.TimeScale = 0f;
        host.Step(5, Frame);
        Assert.Equal(0.5f, image.FillAmount, 3);
        Assert.Equal(0f, scaled);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_without_completing()
    {
        using var host = new TestHost();
        var obj = new SceneObject("gone");
        var completed = false;
        var tween = obj.Transform.TweenScale(2f, 1f).OnComplete(() => completed = true);
        host.Step(1, Frame);
        // The object goes after one frame, with 0.9 s of the tween left; the 20 frames that follow
        // would finish it if it were still running.
        SceneObject.DestroyNow(obj);
        host.Step(20, Frame);
        Assert.False(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_yoyo_loop_goes_there_and_back()
    {
        using var host = new TestHost();
        var values = new List<float>();
        Engine.Tweens.Tweens.Float(0f, 1f, 0.5f, values.Add).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // Each pass takes 0.5 s, so a frame moves the value by 0.2. The two passes fill ten
        // frames, and the other two show that a finished loop sends no more values. Rounding
        // removes the small error of adding up 0.1.
        host.Step(12, Frame);
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f, 0.8f, 0.6f, 0.4f, 0.2f, 0f], values.Select(v => MathF.Round(v, 3)).ToArray());
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)] // overshoots on the way
    [InlineData(Ease.Unset, 0.5f, 0.75f)]       // the default ease
    public void Eases_follow_their_curves(Ease ease, float t, float expected)
    {
        // Worked at 0.5: OutQuad is 1 - 0.5 * 0.5 = 0.75 and OutExpo is 1 - 2^-5 = 0.96875. The
        // two ends are compared without a tolerance, so a curve has to start and land exactly.
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 4);
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
    }

    [Fact]
    public void Rotation_tweens_take_each_angle_the_way_given()
    {
        using var host = new TestHost();
        var t = new SceneObject("spinner").Transform;
        t.TweenLocalRotation(new Vector3(0, 0, 90), 1f).SetEase(Ease.Linear);
        // Half of the time gives half of the 90 degrees.
        host.Step(5, Frame);
        Assert.Equal(45f, t.LocalEulerAngles.Z, 2);
    }
}
