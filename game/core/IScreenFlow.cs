namespace PocketParty.Game;

/// <summary>
/// What the boot and the progression need from the screen layer. The screen manager implements it and
/// hands itself to <see cref="GameManager.screenFlow"/>; until it does, <see cref="PlaceholderScreens"/> stands in.
/// </summary>
public interface IScreenFlow
{
    /// <summary>Shows the current form (the loading screen during boot).</summary>
    void ShowCurrentForm();

    /// <summary>The loading bar's value; the boot waits for it to pass 1.2 in a normal build.</summary>
    float fillAmountProcess { get; }

    /// <summary>Opens the scene of a form after <paramref name="delay"/> seconds; ignored while a change runs.</summary>
    void ChangeForm(string formNext, float delay);

    /// <summary>Chooses the next minigame and opens its gameplay scene; ignored while a change runs.</summary>
    void ChangeForm_Gameplay(float delay);
}
