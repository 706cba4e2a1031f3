namespace PocketParty.Game;

/// <summary>
/// Developer switches the settings popup's developer panel flips for the rest of the run.
/// </summary>
public static class DeveloperSwitches
{
    /// <summary>Hides the match's user interface (clean captures).</summary>
    public static bool isHideUIGameplay;
}
