namespace Engine.UI;

// The pointer events an element's components can take. An event goes to the nearest object, from the graphic under
// the pointer up through its parents, that has an enabled component taking it; every such component on that object gets it.

/// <summary>The pointer went down on the element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }

/// <summary>The pointer that went down on the element came up (wherever it is now).</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }

/// <summary>The pointer went down and came up on the element without dragging something else.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>A pointer went down on the element and may start a drag; the handler may drop the drag threshold.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEvent e); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }

/// <summary>The pointer moved while dragging the element.</summary>
public interface IDragHandler { void OnDrag(PointerEvent e); }

public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }

/// <summary>The mouse wheel turned over the element.</summary>
public interface IScrollHandler { void OnScroll(PointerEvent e); }
