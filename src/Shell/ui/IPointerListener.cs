using Engine.Core;
using Engine.UI;

namespace Shell.UI;

/// <summary>Called with the object that carries the listener and the unchanged event data.</summary>
public delegate void DelegateCallback(SceneObject go, PointerEventData eventData);

/// <summary>
/// Relays the pointer events of an interface element to callback lists, so code can react to taps,
/// presses and drags on any element without a component of its own. No filtering, no state.
/// </summary>
public sealed class IPointerListener : PointerRelay<DelegateCallback>
{
    /// <summary>The listener on <paramref name="go"/>, added when it has none.</summary>
    public static IPointerListener Get(SceneObject go) => go.GetComponent<IPointerListener>() ?? go.AddComponent<IPointerListener>();

    protected override void Call(DelegateCallback callback, PointerEventData eventData) => callback(SceneObject, eventData);
}
