using System.Numerics;

namespace Platform;

/// <summary>The state of one pointer (touch or mouse) handed to pointer handlers. Positions are screen pixels, origin bottom-left.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public int clickCount;
    public float clickTime;
    /// <summary>True once the pointer moved past the drag threshold with a drag handler under it.</summary>
    public bool dragging;
    /// <summary>False lets a drag begin on the first movement (sliders set this).</summary>
    public bool useDragThreshold = true;
    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public Vector2 scrollDelta;
    public bool eligibleForClick;
    /// <summary>The object whose down handler took the press (or the raw hit when none did).</summary>
    public GameObject? pointerPress;
    /// <summary>The object the press first hit (before bubbling).</summary>
    public GameObject? rawPointerPress;
    public GameObject? pointerDrag;
    public GameObject? pointerEnter;
    /// <summary>The object under the pointer this frame and its distance (0 for UI).</summary>
    public GameObject? pointerCurrentRaycast;
    public float raycastDistance;
    /// <summary>True when the hit was a 3D object found through a world raycaster.</summary>
    public bool isWorldHit;
    /// <summary>Set by a handler to stop the event from reaching further targets (not used for bubbling).</summary>
    public bool used;
    public void Use() => used = true;

    internal readonly List<GameObject> hovered = new();
    internal bool pressed;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Called on press for the object that will drag, before the threshold is reached.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>
/// Finds 3D objects under a screen point (the rendering or physics layer registers one with the event system).
/// UI hits win over world hits; a world hit receives the same pointer handlers on its components.
/// </summary>
public interface IWorldRaycaster
{
    /// <summary>Higher runs first when several raycasters are registered.</summary>
    int Priority => 0;
    bool Raycast(Vector2 screenPoint, out GameObject? hit, out float distance);
    /// <summary>Where the object shows on screen, for automation taps; null when unknown or off screen.</summary>
    Vector2? ScreenPointOf(GameObject go) => null;
}
