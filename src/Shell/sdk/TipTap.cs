using Engine.Core;
using Engine.UI;

namespace Shell.Sdk;

/// <summary>The tap binding of one event tip: a tap on the visible tip removes it.</summary>
public sealed class TipTap : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => SceneObject.GetComponentInParent<EventTipManager>()?.ClickTip();
}
