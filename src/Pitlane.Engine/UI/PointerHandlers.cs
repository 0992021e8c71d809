namespace Pitlane.Engine.UI;

// Components of UI objects implement these to receive the primary pointer. The UI system sends the
// press to the nearest handler at or above the topmost graphic hit, and the rest of the gesture to
// the same object.

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Press and release on the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
