using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>
/// An invisible touch area that reports how far the pointer was dragged over it this frame — for turning a
/// preview model by dragging. Read <see cref="DeltaPixels"/> (or <see cref="DeltaCanvas"/>) in LateUpdate, or
/// listen to <see cref="OnDragDelta"/>, which runs during the frame's update.
/// </summary>
public sealed class DragArea : Graphic, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private long _frame = -1;
    private Vector2 _delta;

    public DragArea() => Color = Color.Clear;

    /// <summary>Pointer movement in window pixels during this frame's drag (zero when not dragged this frame).</summary>
    public Vector2 DeltaPixels => _frame == World.Time.FrameCount ? _delta : Vector2.Zero;

    /// <summary>The same movement in this element's canvas units.</summary>
    public Vector2 DeltaCanvas
    {
        get
        {
            var d = DeltaPixels;
            var rt = RectTransform;
            rt.EnsureLaidOut();
            var m = rt.fromScreen;
            return new Vector2(d.X * m.M11 + d.Y * m.M21, d.X * m.M12 + d.Y * m.M22);
        }
    }

    /// <summary>True while the pointer that pressed this area is held.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Movement since the press, in window pixels.</summary>
    public Vector2 TotalPixels { get; private set; }

    /// <summary>Called with each frame's movement in window pixels.</summary>
    public UiEvent<Vector2> OnDragDelta { get; } = new();

    bool IDragHandler.UsesDragThreshold => false;

    public void OnPointerDown(PointerEventData e)
    {
        IsHeld = true;
        TotalPixels = Vector2.Zero;
    }

    public void OnPointerUp(PointerEventData e) => IsHeld = false;

    public void OnDrag(PointerEventData e)
    {
        _frame = World.Time.FrameCount;
        _delta = e.Delta;
        TotalPixels += e.Delta;
        OnDragDelta.Invoke(e.Delta);
    }

    protected internal override void OnDisable() => IsHeld = false;

    internal override void Draw(UiRenderer r, RectTransform rt) { }
}
