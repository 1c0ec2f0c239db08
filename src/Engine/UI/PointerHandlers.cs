namespace Engine.UI;

// Pointer events go to the nearest object, from the touched target up through its parents,
// that has a component implementing the handler.

/// <summary>A finger went down on the element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The finger that went down on the element was lifted (wherever it is now).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Down and up on the same element without a drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>The finger moved past the drag threshold after going down on the element.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Each movement while dragging.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>The drag ended (finger lifted or cancelled).</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>The mouse wheel turned over the element (<see cref="PointerEventData.ScrollDelta"/>, notches; +Y away from the user).</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }
