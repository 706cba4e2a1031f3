namespace PocketParty.Engine.Animation;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: follows the time scale, stops at 0.</summary>
    Normal,

    /// <summary>Real time: keeps moving while the game is paused (popups, menus).</summary>
    UnscaledTime,
}
