using PocketParty.Engine.Core;

namespace PocketParty.Engine.UI;

/// <summary>
/// A full-screen invisible element that swallows every touch beneath it while active: put it on the top
/// canvas and switch its object on and off (the screen manager does this during transitions). With a
/// colour of some alpha it doubles as the dim backdrop of a popup. <see cref="OnBlocked"/> runs when a tap
/// lands on it (tap-outside-to-close).
/// </summary>
public sealed class InputBlocker : Graphic, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IScrollHandler
{
    public InputBlocker() => Color = Color.Clear;

    /// <summary>Keep the element stretched over its whole parent.</summary>
    public bool FillParent { get; set; } = true;

    public UiEvent OnBlocked { get; } = new();

    protected internal override void Awake()
    {
        base.Awake();
        if (FillParent) RectTransform.Stretch();
    }

    protected internal override void OnEnable()
    {
        if (FillParent) RectTransform.Stretch();
    }

    public void OnPointerDown(PointerEventData e) { }
    public void OnPointerUp(PointerEventData e) { }
    public void OnPointerClick(PointerEventData e) => OnBlocked.Invoke();
    public void OnDrag(PointerEventData e) { }
    public void OnScroll(PointerEventData e) { }

    internal override void Draw(UiRenderer r, RectTransform rt)
    {
        var c = DrawColor;
        if (c.A <= 0.002f) return;
        var rect = rt.rect;
        r.Quad(r.White, rt.toScreen, rect.X, rect.Y, rect.XMax, rect.YMax, 0, 0, 1, 1, c, c);
    }
}
