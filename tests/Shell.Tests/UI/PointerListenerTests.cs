using System.Numerics;
using Engine.Core;
using Shell.UI;

namespace Shell.Tests.UI;

public class PointerListenerTests
{
    /// <summary>Subscribes a note to every list of a listener, and a second subscriber to its presses.</summary>
    static void Subscribe<T>(PointerRelay<T> relay, Func<string, T> note, T second) where T : Delegate
    {
        relay.OnClick = (T)Delegate.Combine(relay.OnClick, note("click"))!;
        relay.OnDown = (T)Delegate.Combine(relay.OnDown, note("down"), second)!;
        relay.OnEnter = (T)Delegate.Combine(relay.OnEnter, note("enter"))!;
        relay.OnExit = (T)Delegate.Combine(relay.OnExit, note("exit"))!;
        relay.OnUp = (T)Delegate.Combine(relay.OnUp, note("up"))!;
        relay.OnDragging = (T)Delegate.Combine(relay.OnDragging, note("drag"))!;
    }

    /// <summary>Gets the listener of the named class twice and subscribes to every list; returns the component.</summary>
    static object Listen(string kind, SceneObject card, List<string> log)
    {
        if (kind == nameof(IPointerListener))
        {
            var a = IPointerListener.Get(card);
            Assert.Same(a, IPointerListener.Get(card));
            Subscribe<DelegateCallback>(a, name => (go, _) => log.Add($"{name} {go.Name}"), (_, _) => log.Add("second down subscriber"));
            return a;
        }
        var b = EventTriggerListener.Get(card);
        Assert.Same(b, EventTriggerListener.Get(card));
        Subscribe<VoidDelegate1>(b, name => (go, _) => log.Add($"{name} {go.Name}"), (_, _) => log.Add("second down subscriber"));
        return b;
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
