namespace PocketParty.Engine.UI;

/// <summary>
/// A pressable element. <see cref="OnClick"/> runs when the pointer is pressed and released over the same
/// button with no drag in between (a press that turns into scrolling a list does not click) and the button
/// is interactable at release.
/// </summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Button() => PressScale = 0.93f;

    public UiEvent OnClick { get; } = new();

    public void OnPointerDown(PointerEventData e) { }
    public void OnPointerUp(PointerEventData e) { }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks from code, as if the player had tapped it (ignored when not interactable).</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
