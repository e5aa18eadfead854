/*
 * Runs the toolkit scene in an in-process host of 2340 by 1080 and checks where its objects end up
 * after a set number of steps. The host is a field, so it exists before the constructor builds the
 * scene; each test then steps it, sends input if needed, and finds objects by their path under
 * Canvas.
 */
using System.Numerics;
using Desktop.Scenes;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace EndToEnd.Tests.Program;

[Collection(InProcessHosts.Name)]
public sealed class ToolkitSceneTests : IDisposable
{
    readonly TestHost _env = new(new HostOptions { ScreenWidth = 2340, ScreenHeight = 1080 });
    ToolkitSlots? _slots;

    public ToolkitSceneTests()
    {
        // The static hook is set before Build so that its call is not missed; the slots it hands
        // over are checked in the opening-show test.
        ToolkitScene.FillSlots = slots => _slots = slots;
        ToolkitScene.Build();
    }

    public void Dispose()
    {
        // The hook is static and would otherwise keep pointing at this finished test instance.
        ToolkitScene.FillSlots = null;
        _env.Dispose();
    }

    static Vector2 ScreenOf(SceneObject obj) => new(obj.Transform.Position.X, obj.Transform.Position.Y);

    [Fact]
    public void The_opening_show_drops_the_ball_in_the_basket_and_turns_the_wheel_to_eight()
    {
        _env.Host.Step(330);

        var basket = SceneObject.Find("Canvas/DragCard/Basket")!;
        var ball = SceneObject.Find("Canvas/DragCard/Ball")!;
        Assert.True(Vector2.Distance(ScreenOf(basket), ScreenOf(ball)) < 60, $"ball at {ScreenOf(ball)}, basket at {ScreenOf(basket)}");
        var stars = SceneObject.Find("Canvas/DragCard/Stars")!.Transform;
        // One ball in the basket lights one star, the first.
        Assert.Equal([true, false, false], stars.Children.Select(s => s.SceneObject.ActiveSelf));

        // The tile in the wheel's frame shows the number 8.
        var frame = ScreenOf(SceneObject.Find("Canvas/WheelCard/Wheel/Frame")!);
        var content = SceneObject.Find("Canvas/WheelCard/Wheel/Content")!.Transform;
        // The tile nearest the frame's position is taken, so the check does not depend on the
        // order of the children.
        var framed = content.Children.OrderBy(c => Vector2.Distance(new Vector2(c.Position.X, c.Position.Y), frame)).First();
        Assert.Equal("8", framed.Find("Face/Number")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Equal(["ArabicTextBox", "AvatarStage"], new[] { _slots!.TextBox.Name, _slots.AvatarStage.Name });
    }

    [Fact]
    public void A_ball_dropped_outside_the_basket_glides_back_to_where_it_was_picked_up()
    {
        var ball = SceneObject.Find("Canvas/DragCard/Ball")!;
        var input = _env.Host.Input;
        _env.Host.Step(1);
        // Take the ball before the opening show does, and drop it on the empty card.
        var home = ScreenOf(ball);
        input.Press(home);
        _env.Host.Step(1);
        // The drag goes 260 to the right, and the check below asks for more than 200, which leaves
        // room for a ball that trails the pointer.
        input.MoveTo(home + new Vector2(260, 0));
        _env.Host.Step(90);
        Assert.True(ScreenOf(ball).X > home.X + 200);
        input.Release();
        _env.Host.Step(60);

        // No tolerance here: within 60 steps the glide must end exactly on the starting position.
        Assert.Equal(home, ScreenOf(ball));
        Assert.All(SceneObject.Find("Canvas/DragCard/Stars")!.Transform.Children, s => Assert.False(s.SceneObject.ActiveSelf));
    }
}
