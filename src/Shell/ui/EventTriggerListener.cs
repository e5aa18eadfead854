using Engine.Core;
using Engine.UI;

namespace Shell.UI;

/// <summary>Called with the object that carries the listener and the unchanged event data.</summary>
public delegate void VoidDelegate1(SceneObject go, PointerEventData eventData);

/// <summary>The same relay of pointer events as <see cref="IPointerListener"/>, under the other callback type's name.</summary>
public sealed class EventTriggerListener : PointerRelay<VoidDelegate1>
{
    /// <summary>The listener on <paramref name="go"/>, added when it has none.</summary>
    public static EventTriggerListener Get(SceneObject go) => go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();

    protected override void Call(VoidDelegate1 callback, PointerEventData eventData) => callback(SceneObject, eventData);
}
