using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// What a match controller needs from the screen around it: the gameplay form (clock, intro and start
/// captions, confetti) and the screen manager (scene change in progress, indicator layer, popups).
/// The gameplay screen implements it and hands itself to <see cref="Minigame_Manager.host"/> before the
/// controller's first frame.
/// </summary>
public interface IMatchHost
{
    /// <summary>Seconds the match clock shows.</summary>
    int timeCur { get; }

    /// <summary>A screen change is loading: the controller stands still.</summary>
    bool isChangingForm { get; }

    /// <summary>The screen layer the character tags live on; null lets the controller make its own.</summary>
    Transform? IndicatorLayer { get; }

    /// <summary>An end-of-match popup already exists in the scene.</summary>
    bool HasPopupEndGame { get; }

    /// <summary>The intro glide has ended: offer the start button.</summary>
    void UIIntroGame();

    /// <summary>Play has begun: show and start the clock.</summary>
    void UIStartGame();

    /// <summary>Shows the win confetti (called every step while the player runs out; must be idempotent).</summary>
    void ShowConfetti();

    /// <summary>Opens the end-of-match popup with the win flag; does nothing when one is already open.</summary>
    void ShowPopup_EndGame(bool isWin, float delay);

    /// <summary>Opens the revive popup; <paramref name="reborn"/> revives the player.</summary>
    void ShowPopup_Revive(Action reborn);
}

/// <summary>
/// Stands in when no screen hosts the match (headless runs, a map opened on its own): the clock shows
/// what it is told, the popup requests are logged and remembered, the revive is granted at once.
/// </summary>
public sealed class DetachedMatchHost : IMatchHost
{
    public int timeCur { get; set; } = Constants.TIME_GAMEPLAY;
    public bool isChangingForm { get; set; }
    public Transform? IndicatorLayer { get; set; }
    public bool HasPopupEndGame => popupEndGame != null;

    /// <summary>The win flag of the end-of-match popup once it was asked for.</summary>
    public bool? popupEndGame;
    public int introShown, startShown, confettiShown, reviveShown;

    public void UIIntroGame() => introShown++;
    public void UIStartGame() => startShown++;
    public void ShowConfetti() => confettiShown++;

    public void ShowPopup_EndGame(bool isWin, float delay)
    {
        if (popupEndGame != null) return;
        popupEndGame = isWin;
        Log.Warning("ShowPopup_EndGame " + (isWin ? "win" : "lose"));
    }

    public void ShowPopup_Revive(Action reborn)
    {
        reviveShown++;
        reborn?.Invoke();
    }
}
