/*
 * Checks which fingers reach two side-by-side buttons when multi-touch is on or off. Both buttons
 * write into one shared log, so its entries show the events of both in order. The tests place
 * fingers by id, step a frame after each change and then read the log. The switch is static but
 * belongs to the running world, so it is set after the scene is made.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.UI;

/// <summary>With multi-touch off only the first finger down reaches the controls.</summary>
public class MultiTouchTests
{
    static (UiScene Scene, List<string> Log) TwoButtons(bool multiTouch)
    {
        var scene = new UiScene();
        var log = new List<string>();
        scene.AddImage("left", new(0, 0, 300, 300)).AddComponent<EventLog>().Events = log;
        scene.AddImage("right", new(400, 0, 300, 300)).AddComponent<EventLog>().Events = log;
        InputSystem.MultiTouchEnabled = multiTouch;
        return (scene, log);
    }

    /// <summary>
    /// Left falls in the first button (x 0 to 300) and Right in the second (x 400 to 700).
    /// </summary>
    static readonly Vector2 Left = new(100, 150), Right = new(500, 150);

    // A finger on the left button, then a second one on the right while the first still touches.
    static void SecondFingerBesideTheFirst(UiScene scene)
    {
        // The step between the presses settles that finger 0 came down first; in one frame the
        // order would be less plain.
        scene.Input.Press(Left, id: 0);
        scene.Step();
        scene.Input.Press(Right, id: 1);
        scene.Step();
    }

    [Theory]
    [InlineData(true, "click left,click right")]
    [InlineData(false, "click left")]
    public void A_second_finger_beside_the_first_presses_only_with_multi_touch_on(bool multiTouch, string clicks)
    {
        var (scene, log) = TwoButtons(multiTouch);
        using var _ = scene;
        SecondFingerBesideTheFirst(scene);
        scene.Input.Release(0);
        scene.Input.Release(1);
        scene.Step();

        Assert.Equal(clicks, string.Join(",", log.Where(e => e.StartsWith("click", StringComparison.Ordinal))));
    }

    [Fact]
    public void A_finger_left_out_stays_out_until_it_lifts_and_then_counts_again()
    {
        var (scene, log) = TwoButtons(multiTouch: false);
        using var _ = scene;
        SecondFingerBesideTheFirst(scene);
        // The first finger lifts while the second rests: the second does not become a press.
        scene.Input.Release(0);
        scene.Step();
        scene.Input.Release(1);
        scene.Step();
        Assert.DoesNotContain("down right", log);

        // The same id touches anew after lifting, so being left out lasts for one touch and not
        // for the finger's id.
        scene.Input.Tap(Right, id: 1);
        scene.Step();
        Assert.Contains("click right", log);
    }

    [Fact]
    public void The_switch_belongs_to_the_running_world()
    {
        using (var scene = new UiScene())
        {
            Assert.True(InputSystem.MultiTouchEnabled);
            InputSystem.MultiTouchEnabled = false;
            Assert.False(InputSystem.MultiTouchEnabled);
        }
        // The first scene is disposed by now, so the value read here comes from a new world that
        // starts with multi-touch on.
        using var next = new UiScene();
        Assert.True(InputSystem.MultiTouchEnabled);
    }
}
