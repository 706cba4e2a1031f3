/*
 * Offers a revive during a timed count and turns the answer into a resumed or a lost match. Show
 * pauses the game and restarts the beat tween, whose steps call CountTime. The count ends in
 * LoseIt, while Btn_ReviveByAds asks for an ad that reports back to OnFinish or OnFail.
 * isWacthingVideoAds holds the count during the ad, and isOpened keeps late beats, taps and
 * rewards from acting on a closed popup.
 */
using System.Globalization;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>
/// The second chance after the player's death: the game clock stops and a count of 3, 2, 1, 0 runs on real
/// time; a rewarded ad revives the player and the match goes on, the count running out (or "No thanks")
/// ends the match as a loss.
/// </summary>
public sealed class Popup_Revive : PopupBase
{
    public const string Placement = "Revive";

    public int time;
    public bool isWacthingVideoAds;
    public int goldOld;
    public Label? txt_Time;
    /// <summary>Pulse of the ad-revive button.</summary>
    public TweenComponent? twn_BtnRevive;
    /// <summary>One beat per real second; each beat is a step of the count.</summary>
    public TweenComponent? twn_Countdown;
    public Image? image_ButtonFree;
    public SoundObject? soundCountdown;
    public Action? actionRevive;

    private static readonly Color Grey = new(0.6f, 0.6f, 0.6f);

    public Popup_Revive() => idPopup = PopupUI.Popup_Revive;

    public override void Show()
    {
        base.Show();
        var form = Form_Gameplay.ins;
        // With 2 or less left on the match clock the loss is shown at once. This path returns
        // before the pause is set, so it has none to lift.
        if (form != null && form.timeCur <= 2)
        {
            // No second chance at the very end of a match.
            ClearDying(form);
            form.ShowPopup_EndGame(false, 0f);
            Close(true);
            return;
        }
        // Show displays 3, the next three beats display 2, 1 and 0, and the fourth makes time -1
        // and ends the offer.
        time = 3;
        ShowNumber();
        var data = DataManager.Existing;
        goldOld = data?.gameSave.gold ?? 0;
        var sm = SceneManager.ins;
        sm?.obj_Gold?.SetActive(true);

        twn_BtnRevive?.Restart();
        soundCountdown?.PlaySound(0, -1f);
        twn_Countdown?.Restart();
        if (sm != null) sm.isPause = true;
        isWacthingVideoAds = false;
        form?.soundLast10Serconds?.Pause();
        ScreenServices.ads_reward_offer(Placement, "");
    }

    /// <summary>One step of the count; the step after 0 ends the offer.</summary>
    public void CountTime()
    {
        // The tween keeps beating behind an ad, so beats are dropped here and the count stands
        // still.
        if (isWacthingVideoAds || !isOpened) return;
        var ads = MaxManager.Existing;
        bool ready = ads != null && (ads.isEditor || ads.isRewardedVideoAvailable());
        // Refreshed on each counted beat, since an ad may become available midway. Grey is a tint
        // alone; the button still takes taps.
        if (image_ButtonFree != null) image_ButtonFree.Color = ready ? Color.White : Grey;
        time--;
        if (time >= 0)
        {
            ShowNumber();
            soundCountdown?.PlaySound(0, -1f);
        }
        else if (time == -1) LoseIt();
    }

    public void LoseIt()
    {
        Close(true);
        var form = Form_Gameplay.ins;
        ClearDying(form);
        var sm = SceneManager.ins;
        if (sm != null) sm.isPause = false;
        form?.ShowPopup_EndGame(false, 0f);
    }

    public void Btn_LoseIt()
    {
        if (!isOpened) return;
        SoundManager.Existing?.PlayClick();
        LoseIt();
    }

    /// <summary>
    /// The flag is set before the ad is requested, so a second tap cannot request another and the
    /// count is already held.
    /// </summary>
    public void Btn_ReviveByAds()
    {
        if (!isOpened || isWacthingVideoAds) return;
        SoundManager.Existing?.PlayClick();
        isWacthingVideoAds = true;
        var form = Form_Gameplay.ins;
        string name = form?.minigameCur.ToString() ?? "";
        ScreenServices.ShowRewardedAd(Placement, "Revive_" + name, OnFinish, OnFail);
    }

    private void OnFinish()
    {
        // A late reward after the offer has ended revives nobody.
        if (!isOpened) return;
        var form = Form_Gameplay.ins;
        if (form != null) form.amountRevive++;
        form?.soundLast10Serconds?.UnPause();
        Close(true);
        var sm = SceneManager.ins;
        if (sm != null) sm.isPause = false;
        // Taken out of the field before the call, so it runs once per assignment and a handler
        // assigned during the call is kept.
        var revive = actionRevive;
        actionRevive = null;
        // A failing handler is logged and swallowed, so the analytics event and the hiding of the
        // gold display still follow.
        try { revive?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi Reborn: " + e.Message); }
        LogRevive(form);
        sm?.obj_Gold?.SetActive(false);
    }

    /// <summary>
    /// Without a reward the offer goes on: the next beat counts down from the held number and the
    /// button works again.
    /// </summary>
    private void OnFail() => isWacthingVideoAds = false;

    public override void Close(bool showUIForm)
    {
        twn_Countdown?.Pause();
        twn_BtnRevive?.Pause();
        base.Close(showUIForm);
    }

    private static void LogRevive(Form_Gameplay? form)
    {
        if (form == null) return;
        var mm = form.minigameManager;
        string minigame = (mm != null ? mm.minigame : form.minigameCur).ToString();
        // One more than the matches ended: after 4 the event reports level 5, and without a save
        // it reports 1.
        int level = (DataManager.Existing?.gameSave.levelEnded ?? 0) + 1;
        var manager = AnalyticsManager.Existing;
        try
        {
            // The manager sends the event if there is one; otherwise the same values go straight
            // to the save manager's sink.
            if (manager != null) { manager.level_revive(minigame, form.rankCur, form.mapCur, level, form.timeCur, true); return; }
            var sink = DataManager.Existing?.analytics;
            if (sink == null) return;
            bool quick = AnalyticsManager.IsQuickGame();
            sink.LogEvent("level_revive", ("name_game_cur", minigame), ("rank", form.rankCur), ("map", form.mapCur),
                ("level", level), ("isQuickGame", quick), ("seconds_remaining", form.timeCur), ("reward_Ads", true));
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi level_revive: " + e.Message); }
    }

    /// <summary>
    /// Clears the dying flag on the first character in the list; a missing form, manager or an
    /// empty list is passed over.
    /// </summary>
    private static void ClearDying(Form_Gameplay? form)
    {
        var chars = form?.minigameManager?.listChars;
        if (chars != null && chars.Count > 0 && chars[0] != null) chars[0].isAnimationDyning = false;
    }

    private void ShowNumber()
    {
        if (txt_Time != null) txt_Time.Text = time.ToString(CultureInfo.InvariantCulture);
    }
}
