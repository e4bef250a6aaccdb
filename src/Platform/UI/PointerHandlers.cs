namespace Platform.UI;

/// <summary>Receives the press of a finger that went down over the object (or a child graphic).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
/// <summary>Receives the release of a press this object received, wherever the finger is then.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
/// <summary>Receives a release over the same object that received the press.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>Receives the start of a drag: the pressed finger moved past the drag threshold.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
/// <summary>Receives one notification per frame in which the dragging finger moved.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
/// <summary>Receives the release that ends a drag.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
