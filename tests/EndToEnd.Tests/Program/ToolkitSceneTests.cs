using System.Numerics;
using Desktop.Scenes;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace EndToEnd.Tests.Program;

public sealed class ToolkitSceneTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "e2e-toolkit-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;
    ToolkitSlots? _slots;

    public ToolkitSceneTests()
    {
        _host = new HeadlessHost(new HostOptions { DataPath = _root, ScreenWidth = 2340, ScreenHeight = 1080 });
        ToolkitScene.FillSlots = slots => _slots = slots;
        ToolkitScene.Build();
    }

    public void Dispose()
    {
        ToolkitScene.FillSlots = null;
        _host.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    static Vector2 ScreenOf(SceneObject obj) => new(obj.Transform.Position.X, obj.Transform.Position.Y);

    [Fact]
    public void The_opening_show_drops_the_ball_in_the_basket_and_turns_the_wheel_to_eight()
    {
        _host.Step(330);

        var basket = SceneObject.Find("Canvas/DragCard/Basket")!;
        var ball = SceneObject.Find("Canvas/DragCard/Ball")!;
        Assert.True(Vector2.Distance(ScreenOf(basket), ScreenOf(ball)) < 60, $"ball at {ScreenOf(ball)}, basket at {ScreenOf(basket)}");
        var stars = SceneObject.Find("Canvas/DragCard/Stars")!.Transform;
        Assert.Equal([true, false, false], stars.Children.Select(s => s.SceneObject.ActiveSelf));

        // The tile in the wheel's frame shows the number 8.
        var frame = ScreenOf(SceneObject.Find("Canvas/WheelCard/Wheel/Frame")!);
        var content = SceneObject.Find("Canvas/WheelCard/Wheel/Content")!.Transform;
        var framed = content.Children.OrderBy(c => Vector2.Distance(new Vector2(c.Position.X, c.Position.Y), frame)).First();
        Assert.Equal("8", framed.Find("Face/Number")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Equal(["ArabicTextBox", "AvatarStage"], new[] { _slots!.TextBox.Name, _slots.AvatarStage.Name });
    }

    [Fact]
    public void A_ball_dropped_outside_the_basket_glides_back_to_where_it_was_picked_up()
    {
        var ball = SceneObject.Find("Canvas/DragCard/Ball")!;
        var input = _host.Input;
        _host.Step(1);
        // Take the ball before the opening show does, and drop it on the empty card.
        var home = ScreenOf(ball);
        input.Press(home);
        _host.Step(1);
        input.MoveTo(home + new Vector2(260, 0));
        _host.Step(90);
        Assert.True(ScreenOf(ball).X > home.X + 200);
        input.Release();
        _host.Step(60);

        Assert.Equal(home, ScreenOf(ball));
        Assert.All(SceneObject.Find("Canvas/DragCard/Stars")!.Transform.Children, s => Assert.False(s.SceneObject.ActiveSelf));
    }
}
