using System.Numerics;
using Engine.Core;
using Shell.UI;

namespace Shell.Tests.UI;

public class PointerListenerTests
{
    /// <summary>Gets the listener of the named class twice and subscribes to every list; returns the component.</summary>
    static object Listen(string kind, SceneObject card, List<string> log)
    {
        void Note(string name, SceneObject go) => log.Add($"{name} {go.Name}");
        switch (kind)
        {
            case nameof(IPointerListener):
                var a = IPointerListener.Get(card);
                Assert.Same(a, IPointerListener.Get(card));
                a.OnClick += (go, _) => Note("click", go);
                a.OnDown += (go, _) => Note("down", go);
                a.OnEnter += (go, _) => Note("enter", go);
                a.OnExit += (go, _) => Note("exit", go);
                a.OnUp += (go, _) => Note("up", go);
                a.OnDragging += (go, _) => Note("drag", go);
                a.OnDown += (_, _) => log.Add("second down subscriber");
                return a;
            default:
                var b = EventTriggerListener.Get(card);
                Assert.Same(b, EventTriggerListener.Get(card));
                b.OnClick += (go, _) => Note("click", go);
                b.OnDown += (go, _) => Note("down", go);
                b.OnEnter += (go, _) => Note("enter", go);
                b.OnExit += (go, _) => Note("exit", go);
                b.OnUp += (go, _) => Note("up", go);
                b.OnDragging += (go, _) => Note("drag", go);
                b.OnDown += (_, _) => log.Add("second down subscriber");
                return b;
        }
    }

    [Theory]
    [InlineData(nameof(IPointerListener))]
    [InlineData(nameof(EventTriggerListener))]
    public void A_press_drag_and_release_reach_every_list_in_order_and_Get_adds_one_listener(string kind)
    {
        using var scene = new DragScene();
        scene.Drag.Enabled = false;
        var log = new List<string>();
        var listener = Listen(kind, scene.Card.SceneObject, log);
        Assert.Single(scene.Card.SceneObject.Components, c => c.GetType() == listener.GetType());

        scene.Press(new Vector2(200, 200));
        scene.MoveTo(new Vector2(200, 215));
        scene.MoveTo(new Vector2(200, 230));
        scene.Release();

        // Two drag steps past the threshold; the click comes from the event system, released over the card.
        Assert.Equal(["enter Card", "down Card", "second down subscriber", "drag Card", "drag Card", "up Card", "click Card", "exit Card"], log);
    }
}
