using Engine.Core;
using Engine.UI;

namespace Shell.UI;

/// <summary>
/// Six callback lists fed by the event system: each handler calls its list's subscribers, in the
/// order they subscribed, when there are any.
/// </summary>
public abstract class PointerRelay<TCallback> : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler,
    IPointerExitHandler, IPointerUpHandler, IDragHandler where TCallback : Delegate
{
    public TCallback? OnClick;
    public TCallback? OnDown;
    public TCallback? OnEnter;
    public TCallback? OnExit;
    public TCallback? OnUp;
    public TCallback? OnDragging;

    public void OnPointerClick(PointerEventData eventData) => Relay(OnClick, eventData);
    public void OnPointerDown(PointerEventData eventData) => Relay(OnDown, eventData);
    public void OnPointerEnter(PointerEventData eventData) => Relay(OnEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Relay(OnExit, eventData);
    public void OnPointerUp(PointerEventData eventData) => Relay(OnUp, eventData);
    public void OnDrag(PointerEventData eventData) => Relay(OnDragging, eventData);

    void Relay(TCallback? list, PointerEventData eventData)
    {
        if (list is not null) Call(list, eventData);
    }

    protected abstract void Call(TCallback callback, PointerEventData eventData);
}
