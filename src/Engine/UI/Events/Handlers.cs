namespace Engine.UI;

/// <summary>Called when a pointer goes down on the element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Called on the element that took the press when the pointer goes up.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Called when the pointer was pressed and released on the element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Called when the pointer comes over the element.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>Called when the pointer leaves the element.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>Called at the press on the element that will take the drag, before any movement.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

/// <summary>Called once the pointer has moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

/// <summary>Called for every movement of a drag.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>Called when a drag ends with the release.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }

/// <summary>Called on the element under the pointer when a drag is released over it.</summary>
public interface IDropHandler { void OnDrop(PointerEventData eventData); }

/// <summary>Called with wheel movement over the element.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>Called when the element becomes the selected one (a pressed text field, for example).</summary>
public interface ISelectHandler { void OnSelect(); }

/// <summary>Called when another element (or none) becomes selected.</summary>
public interface IDeselectHandler { void OnDeselect(); }
