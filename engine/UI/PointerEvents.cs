using System.Numerics;

namespace PocketParty.Engine.UI;

/// <summary>The pointer as the UI sees it while an event is delivered. One instance is reused.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; internal set; }

    /// <summary>True once the press turned into a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The element under the pointer when the event was raised (may be null).</summary>
    public RectTransform? Hit { get; internal set; }

    /// <summary>The pointer position in <paramref name="rt"/>'s own coordinates (where its <see cref="RectTransform.Rect"/> lives).</summary>
    public Vector2 LocalPosition(RectTransform rt) => rt.ScreenToLocal(Position);

    /// <summary>The movement of this frame measured in <paramref name="rt"/>'s own units.</summary>
    public Vector2 LocalDelta(RectTransform rt) => rt.ScreenToLocal(Position) - rt.ScreenToLocal(Position - Delta);
}

/// <summary>Receives the press of the pointer on the element or a child.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Receives the release of a press that began on the element or a child.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Receives a press and a release on the same element, with no drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Receives the movement of a held pointer.</summary>
public interface IDragHandler
{
    /// <summary>Whether the pointer must move a few pixels before dragging starts (false: at once).</summary>
    bool UsesDragThreshold => true;

    /// <summary>The pointer went down on the element: a drag may follow (a gliding list stops here).</summary>
    void OnInitializePotentialDrag(PointerEventData e) { }

    void OnBeginDrag(PointerEventData e) { }
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e) { }
}

/// <summary>Receives the mouse wheel over the element.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Told when it gains or loses the keyboard focus (text fields, dropdowns).</summary>
public interface ISelectHandler
{
    void OnSelect();
    void OnDeselect();
}
