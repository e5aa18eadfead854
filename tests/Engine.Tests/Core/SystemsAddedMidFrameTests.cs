/*
 * Checks that a system added from inside a button's click handler does not break the running frame
 * and is drawn at once. The tap goes through the host's input to the raycaster and the button,
 * whose listener adds a Marker that counts its draws.
 */
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.Core;

public sealed class SystemsAddedMidFrameTests
{
    sealed class Marker : FrameSystem
    {
        public int Drawn;
        public override void Draw(Engine.Rendering.IRenderBackend backend) => Drawn++;
    }

    [Fact]
    public void A_tap_handler_that_adds_a_system_keeps_the_frame_running_and_the_new_system_joins_that_frame()
    {
        using var host = new TestHost();
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var button = new SceneObject("Button", canvas.Transform, rect: true);
        button.RectTransform!.Stretch();
        button.AddComponent<Image>();
        Marker? added = null;
        button.AddComponent<Button>().OnClick.AddListener(() => added = host.World.AddSystem(new Marker()));
        host.Step();

        host.Host.Input.Tap(new System.Numerics.Vector2(50, 50));
        host.Step(2);

        Assert.NotNull(added);
        // If the tap is handled in the first of the two frames, a marker that joined one frame
        // late would count 1 and fail.
        Assert.True(added!.Drawn >= 2);
    }
}
