/*
 * Presents the next minigame and then hands control back through a callback. Active plays the
 * slowing reel and ShowStatic shows the picture directly; both go through Run, which stops the
 * previous routine first. Each routine draws through Picture, ends with the frame's Pulse and
 * calls Complete. The popup does not close itself at the end.
 */
using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.UI;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// Shows the minigame about to be played with its difficulty stars: a slowing reel through every
/// playable minigame in normal play, the chosen one at once in quick play.
/// </summary>
public sealed class Popup_SelectMiniGame : PopupBase
{
    public const float RollSeconds = 3f;
    public const float FirstPause = 0.05f;
    public const float PauseGrowth = 0.03f;

    public Label? txtGameName;
    public SoundObject? soundRandom;
    public Card_Star[] listStarDifficulty = Array.Empty<Card_Star>();
    public Image? imgMainGame;
    public RectTransform? gameImg_container;
    public Transform? frame_container;

    /// <summary>Raised each time a picture is shown (the reel's and the final one).</summary>
    public event Action<Data_Minigame>? PictureShown;

    private Coroutine? _running;

    public Popup_SelectMiniGame() => idPopup = PopupUI.Popup_SelectMiniGame;

    public override void Show()
    {
        base.Show();
        var sm = SceneManager.ins;
        sm?.obj_Gold?.SetActive(false);
        sm?.obj_Cup?.SetActive(false);
    }

    public void ShowStatic(Data_Minigame nextMinigame, Action OnComplete) => Run(I_ShowStatic(nextMinigame, OnComplete));

    public void Active(Data_Minigame nextMinigame, Action OnComplete) => Run(I_Active(nextMinigame, OnComplete));

    /// <summary>
    /// Switches the object off directly, without going through Close.
    /// </summary>
    public void CloseMySelf() => GameObject.SetActive(false);

    private void Run(IEnumerator routine)
    {
        if (_running != null) StopCoroutine(_running);
        _running = StartCoroutine(routine);
    }

    private void Picture(Data_Minigame def)
    {
        bool ios = GameManager.Existing?.isIOS ?? false;
        if (imgMainGame != null)
        {
            imgMainGame.Texture = MinigameArt.Thumbnail(def, ios);
            imgMainGame.PreserveAspect = true;
        }
        if (txtGameName != null) txtGameName.Text = def.nameDisplay;
        // Raised after the picture and name are set, so a listener finds them already updated.
        PictureShown?.Invoke(def);
    }

    /// <summary>
    /// Started through Active it is tracked in _running; run directly, a later Run would not stop
    /// it.
    /// </summary>
    public IEnumerator I_Active(Data_Minigame nextMinigame, Action OnComplete)
    {
        soundRandom?.PlaySound(0, -1f);
        Card_Star.Light(listStarDifficulty, DataManager.Existing?.gameSave.difficultyMinigame ?? 0);

        bool rolling = true;
        // The timer changes nothing but this run's own local, so one left over from a stopped reel
        // cannot end a newer one.
        Timer.Schedule(this, RollSeconds, () => rolling = false);
        var list = GameManager.Existing?.listDatasMinigame_Available;
        int j = 0;
        float t = FirstPause;
        var wait = new WaitForSeconds(t);
        // Pauses run 0.05, 0.08, 0.11 and so on; twelve add up to 2.58 s, so about thirteen
        // pictures fit in 3 s. The flag is read between pauses, so the last one plays out in full.
        // An empty list still waits out the time.
        while (rolling)
        {
            if (list != null && list.Count > 0)
            {
                // Wraps to the first entry, so a short list repeats until the time is up.
                if (j >= list.Count) j = 0;
                Picture(list[j]);
            }
            wait.Seconds = t;
            yield return wait;
            j++;
            t += PauseGrowth;
        }
        Picture(nextMinigame);
        yield return new WaitForSeconds(1f);
        yield return Pulse();
        Complete(OnComplete);
    }

    public IEnumerator I_ShowStatic(Data_Minigame nextMinigame, Action OnComplete)
    {
        Picture(nextMinigame);
        int rank = 0;
        var save = DataManager.Existing?.gameSave;
        int idx = (int)nextMinigame.minigame;
        // The minigame's number is its index in the save, so it is checked against the array; with
        // no entry the rank stays 0.
        if (save?.list_Minigames != null && idx >= 0 && idx < save.list_Minigames.Length && save.list_Minigames[idx] != null)
            rank = Progression.ClampRank(save.list_Minigames[idx].rankQuickGame);
        Card_Star.Light(listStarDifficulty, rank);
        yield return new WaitForSeconds(1.5f);
        yield return Pulse();
        Complete(OnComplete);
    }

    /// <summary>
    /// Grows the frame to 1.2 and back, then holds: 0.15 + 1.25 = 1.4 s, waited even without a
    /// frame.
    /// </summary>
    private IEnumerator Pulse()
    {
        if (frame_container != null) UiFade.ScaleTo(frame_container, 1.2f, 0.15f);
        yield return new WaitForSeconds(0.15f);
        if (frame_container != null) UiFade.ScaleTo(frame_container, 1f, 0.15f);
        yield return new WaitForSeconds(1.25f);
    }

    private void Complete(Action onComplete)
    {
        // Cleared before the callback, which may start a new run; clearing it afterwards would
        // lose that run's handle.
        _running = null;
        try { onComplete?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { PocketParty.Engine.Logging.Log.Error("Lỗi SelectMiniGame: " + e.Message); }
    }
}
