/*
 * Runs the end of a match, from booking the result to leaving the scene. Open sets form and isWin
 * before Show, because Show reads both to book the match through Progression and then picks
 * ShowWin or ShowLose. Each of these waits RevealDelay, asks for an interstitial and lets its
 * callback bring up sounds, follow-up popups and the remaining buttons. A win that completes the
 * bar skips the panel and loads the trophy scene. The exit buttons share isLeaving, and those that
 * pay go through Credit, which books gold before moving on.
 */
using System.Globalization;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// Closes every match: books the result, shows the win panel (gold, triple it for an ad, skin progress) or the
/// lose panel (replay for an ad, start over), and leads to the next match, home, or the trophy scene.
/// </summary>
public sealed class Popup_EndGame : PopupBase
{
    public const int GoldWin = 100;
    /// <summary>
    /// Used both for blocking input and for the timer that asks for the interstitial, so no button
    /// can be pressed before that request.
    /// </summary>
    public const float RevealDelay = 0.5f;

    public bool isWin;
    /// <summary>
    /// Set only after the Interstitial call returns; AfterInterWin reads it to avoid asking for a
    /// rating right after an ad.
    /// </summary>
    public bool isShowedInter;
    /// <summary>
    /// Gold the exits pay out: GoldWin after a win, 0 after a loss. The rewarded buttons pay three
    /// times this.
    /// </summary>
    public int goldClaim;
    public int amountNode;
    /// <summary>
    /// Quick-play rank from before this match, kept so that Btn_Replay can hand it to
    /// Progression.Replay.
    /// </summary>
    public int rankQuickGameOld;
    public int currentGold;
    /// <summary>
    /// Share of the skin bar one win adds. From 0, the first win gives 50 and the second 100, which
    /// brings the offer; the third resets to 0 and ends at 50.
    /// </summary>
    public int processPerLevel = 50;
    /// <summary>
    /// Skin progress before this win's share was added, for example 50 at the win that reaches 100.
    /// </summary>
    public float currentProcess;

    public Form_Gameplay? form;
    public LevelProgressBar? levelProgressBar;
    public NodeProgressBar? nodeProgressBar;
    public GameObject? WinPanel, LosePanel;
    public GameObject? obj_Case1_NoOffer, obj_Case2_OfferSkin;
    public Label? txt_progress, txt_MultiMoney, txt_MultiMoneyClaimAll, txt_StartOver, txt_Gold;
    public GameObject? obj_BtnMultiMoney, obj_BtnClaimAll, obj_Btn100IsEnough, obj_Btn100IsEnough_skin;
    public RectTransform? rect_BGOfferSkin;
    public GameObject? obj_IconSkin;
    /// <summary>Pulse of the offered skin's icon once the offer is reached.</summary>
    public TweenComponent? twn_IconSkin;
    public SoundObject? soundWin, soundLose;
    public GameObject? obj_Fail_BtnHomeOnTop, obj_BtnReplay, obj_BtnStartOver;
    public GameObject? obj_EmojiCry, obj_StarReduce;
    public Popup_EndGame_SkinOffer? skinOffer_No;
    /// <summary>Names the skin the bar has just won, before the claim buttons come.</summary>
    public PrizeReveal? prizeReveal;
    /// <summary>
    /// Delay and hold add up to 1.1 s, which ends before ShowButtonOffer brings the claim buttons
    /// at 1.4 s.
    /// </summary>
    public const float PrizeDelay = 0.1f, PrizeHold = 1.0f;

    /// <summary>An exit is under way: a second press must not credit or move on twice.</summary>
    public bool isLeaving { get; private set; }

    /// <summary>The button a player who simply goes on presses: plain continue after a win, start over after a loss.</summary>
    public Button? btn_Next
    {
        // Null until the button is active in the hierarchy, so a caller gets nothing to press
        // while the reveal timers are still running.
        get
        {
            var go = isWin ? obj_Btn100IsEnough : obj_BtnStartOver;
            // After a win the skin offer has its own continue button, which takes over while that
            // panel is active.
            if (isWin && obj_Case2_OfferSkin is { } skin && skin.ActiveSelf) go = obj_Btn100IsEnough_skin;
            return go != null && go.ActiveInHierarchy ? go.GetComponent<Button>() : null;
        }
    }

    public Popup_EndGame() => idPopup = PopupUI.Popup_EndGame;

    /// <summary>Builds the popup on the scene's popup canvas, books the result and shows it.</summary>
    public static Popup_EndGame? Open(Form_Gameplay host, bool isWin)
    {
        var sm = SceneManager.ins;
        // Booking happens in Show, so returning null here means the match has not been booked by
        // this popup.
        if (sm?.popupCanvas == null) { Log.Error("Lỗi ShowPopup_EndGame: the scene has no popup canvas"); return null; }
        var popup = EndGameLayout.Build(host.World, sm.popupCanvas.Transform);
        popup.form = host;
        popup.isWin = isWin;
        Log.Warning("ShowPopup_EndGame " + (isWin ? "win" : "lose"));
        popup.Show();
        return popup;
    }

    private Minigame Minigame => form?.minigameCur ?? Minigame.None;
    private string NameMinigame => Minigame.ToString();
    private int RankCur => form?.rankCur ?? 0;
    private int MapCur => form?.mapCur ?? 0;

    public override void Show()
    {
        // Without both managers nothing is booked and goldClaim is not set, so the buttons only
        // lead on. The home button is shown at once because AfterInterLose will not run to reveal
        // it.
        var game = GameManager.Existing;
        var data = DataManager.Existing;
        if (game == null || data == null)
        {
            // Nothing to book into: still offer a way on.
            Log.Error("Lỗi Popup_EndGame: the game manager or the data manager is missing");
            base.Show();
            WinPanel?.SetActive(isWin);
            LosePanel?.SetActive(!isWin);
            obj_Fail_BtnHomeOnTop?.SetActive(true);
            if (isWin) ShowButtonOffer();
            return;
        }
        var save = data.gameSave;
        // Quick play shows the star nodes of one minigame; a normal match shows the level bar.
        bool quick = game.minigameQuickPlay != Minigame.None;
        int mg = (int)Minigame;

        // Taken before booking, so it holds the gold the player had when the match ended.
        currentGold = save.gold;
        // The result is booked in one place; what follows shows it and tells the analytics.
        var result = Progression.BookEndOfMatch(game, save, mg, RankCur, isWin);
        amountNode = result.barLength;
        rankQuickGameOld = result.rankQuickGameOld;
        var analytics = AnalyticsManager.Existing;
        // Reporting runs inside Guard so that an exception there cannot keep the player from
        // seeing the result panel.
        Guard(() => analytics?.checkpoint_endgame(save.levelEnded, NameMinigame, RankCur, MapCur, isWin));
        var sm = SceneManager.ins;
        sm?.obj_Gold?.SetActive(true);
        form?.soundLast10Serconds?.Pause();
        Guard(() => AttributionEventRegister.af_achievement_unlocked(save.levelEnded, NameMinigame, isWin));

        if (isWin) ShowWin(data, save, quick, result, analytics, sm);
        else ShowLose(save, quick, result, analytics, sm);
        // Saved last because ShowWin still changes the skin progress after the booking; an earlier
        // save would miss that change.
        data.SaveGame();
    }

    private void ShowLose(GameSave save, bool quick, Progression.EndOfMatch result, AnalyticsManager? analytics, SceneManager? sm)
    {
        base.Show();
        LosePanel?.SetActive(true);
        WinPanel?.SetActive(false);
        // Stays hidden until AfterInterLose, or the popup it opens, has finished.
        obj_Fail_BtnHomeOnTop?.SetActive(false);
        obj_EmojiCry?.SetActive(true);
        obj_StarReduce?.SetActive(false);
        levelProgressBar?.GameObject.SetActive(!quick);
        nodeProgressBar?.GameObject.SetActive(quick);
        // The bars show where the match started from; the node of this match then turns red.
        if (quick)
        {
            if (txt_StartOver != null) txt_StartOver.Text = "Lose A Star";
            // The 0 marks a loss, where ShowWin passes 1; the old rank is passed because the
            // booking has already changed the record.
            nodeProgressBar?.Refresh(Minigame, 0, result.rankQuickGameOld);
        }
        else
        {
            if (txt_StartOver != null) txt_StartOver.Text = "Start Over";
            levelProgressBar?.RefreshLevelProgressBar(0, result.levelBefore);
        }
        Guard(() => analytics?.level_fail(NameMinigame, RankCur, MapCur, save.levelEnded, result.failCount));
        // Btn_Home also goes through Credit after a loss, so this zero is what makes it pay
        // nothing.
        goldClaim = 0;
        ScreenServices.ads_reward_offer("Restart_PopupLose", "");
        sm?.BlockInput(RevealDelay);
        Timer.Schedule(this, RevealDelay, () => Interstitial("Home_EndGame", AfterInterLose, false));
    }

    private void AfterInterLose()
    {
        // The callback can arrive after the popup has been destroyed, for instance when the scene
        // changed during the ad.
        if (!IsAlive) return;
        Timer.Schedule(this, 0.05f, () =>
        {
            soundLose?.PlaySound(0, -1f);
            // The music is lowered only when the sound really plays; otherwise it would drop for
            // no audible reason.
            if (soundLose?.audioSource?.IsPlaying == true) SoundManager.Existing?.DuckMusic(StingerSeconds(soundLose));
        });
        var sm = SceneManager.ins;
        var game = GameManager.Existing;
        // The free skin is offered only once timeOffer has passed the interval. With 180, a
        // timeOffer of 200 brings the offer and 120 just shows the home button. Opening the offer
        // sets timeOffer back to 0.
        long interval = PluginManager.Existing?.timeOffer ?? 180;
        if (NoConnection()) ThenHomeButton(HomePopups.ShowPopupTurnOnInternet(sm));
        else if (interval >= (game?.timeOffer ?? 0)) ShowHomeOnTop();
        else ThenHomeButton(HomePopups.ShowPopup_OfferFreeSkin(sm));
    }

    // A follow-up popup that is not there must not hide the way home.
    private void ThenHomeButton(PopupBase? popup)
    {
        // Popup_OfferFreeSkin closes itself inside Show when no skin is left to offer. Subscribing
        // to OnClosed after that would wait for an event already gone, so the home button is shown
        // directly.
        if (popup == null || !popup.isOpened) { ShowHomeOnTop(); return; }
        popup.OnClosed += ShowHomeOnTop;
    }

    private void ShowHomeOnTop()
    {
        if (IsAlive) obj_Fail_BtnHomeOnTop?.SetActive(true);
    }

    private void ShowWin(DataManager data, GameSave save, bool quick, Progression.EndOfMatch result, AnalyticsManager? analytics, SceneManager? sm)
    {
        goldClaim = GoldWin;
        levelProgressBar?.GameObject.SetActive(!quick);
        nodeProgressBar?.GameObject.SetActive(quick);
        if (quick) nodeProgressBar?.Refresh(Minigame, 1, result.rankQuickGameOld);
        else levelProgressBar?.RefreshLevelProgressBar(1, result.levelBefore);
        // All property and event calls share one Guard, so the first one that throws skips the
        // rest but not the panel.
        Guard(() =>
        {
            if (analytics == null) return;
            analytics.OnSetProperty("level_played", save.levelPass);
            if (save.daysPlayed == 0) analytics.OnSetProperty("level_played_1stday", save.levelPass);
            // Whole seconds since the gameplay scene loaded, or 0 when there is no form.
            int played = form != null ? (int)(World.Time.RealTime - form.timeSceneLoaded) : 0;
            analytics.level_complete(NameMinigame, RankCur, MapCur, save.levelEnded, played);
        });
        // The trophy scene replaces the win panel. Progress is saved before the load starts, and
        // the early return means this match adds nothing to the skin bar.
        if (result.barCompleted)
        {
            data.SaveGame();
            GameObject.SetActive(false);
            if (sm != null) sm.ChangeForm(GameScenes.Trophy, 0f);
            else World.Scenes.Load(GameScenes.Trophy);
            return;
        }
        base.Show();
        WinPanel?.SetActive(true);
        LosePanel?.SetActive(false);
        // Both button groups start hidden; ShowButtonOffer brings in the one that fits the skin
        // progress.
        obj_Case1_NoOffer?.SetActive(false);
        obj_Case2_OfferSkin?.SetActive(false);
        if (txt_Gold != null) txt_Gold.Text = "+" + goldClaim.ToString(CultureInfo.InvariantCulture);

        // Progress is still at 100 or more only if an earlier win reached the offer. It has to be
        // cleared before this win's share is added, or the sum would be 150 and the offer would
        // come again at once.
        if (save.progressSkin >= 100f)
        {
            // An offer reached at an earlier win, claimed or not: the other kind's turn.
            string key = save.currentSkinUnlock?.keyID ?? "";
            if (skinOffer_No != null)
            {
                // The match is case-sensitive: a key with "Hair" switches to hand, one with "hand"
                // to hair, and another key leaves the kind as it is.
                if (key.Contains("Hair", StringComparison.Ordinal)) skinOffer_No.skin = Skin.hand;
                else if (key.Contains("hand", StringComparison.Ordinal)) skinOffer_No.skin = Skin.hair;
            }
            save.progressSkin = 0f;
            save.currentSkinUnlock = new Skin_Save("");
        }
        // Must be read before the next line adds this win's share.
        currentProcess = save.progressSkin;
        save.progressSkin += processPerLevel;
        if (skinOffer_No != null)
        {
            // Set before the bar is started by CallRunProcess in AfterInterWin, because this
            // callback is what brings the win buttons.
            skinOffer_No.OnProgressComplete = ShowButtonOffer;
            skinOffer_No.ShowOffer();
        }
        sm?.BlockInput(RevealDelay);
        Timer.Schedule(this, RevealDelay, () =>
        {
            // Cleared first because without the ad gateway AfterInterWin runs inside the
            // Interstitial call, before the result can be stored; it then correctly sees that no
            // ad was shown.
            isShowedInter = false;
            bool shown = Interstitial("Home_EndGame", AfterInterWin, false);
            isShowedInter = shown;
        });
    }

    private void AfterInterWin()
    {
        if (!IsAlive) return;
        Timer.Schedule(this, 0.05f, () =>
        {
            soundWin?.PlaySound(0, -1f);
            if (soundWin?.audioSource?.IsPlaying == true) SoundManager.Existing?.DuckMusic(StingerSeconds(soundWin));
        });
        // Normally the filling bar calls ShowButtonOffer when done. Without a skin offer nothing
        // would, and the player would be left without buttons.
        if (skinOffer_No != null) skinOffer_No.CallRunProcess();
        else ShowButtonOffer();
        var sm = SceneManager.ins;
        var game = GameManager.Existing;
        var save = DataManager.Existing?.gameSave;
        if (save == null) return;
        long interval = PluginManager.Existing?.timeOffer ?? 180;
        // At most one follow-up popup opens, tried in this order: missing connection, free skin,
        // rating.
        if (NoConnection())
        {
            HomePopups.ShowPopupTurnOnInternet(sm);
        }
        else if (save.progressSkin < 100f && interval < (game?.timeOffer ?? 0))
        {
            var popup = HomePopups.ShowPopup_OfferFreeSkin(sm);
            if (popup != null && popup.isOpened)
            {
                // The icon is hidden while the other popup is open and returns when it closes; the
                // isOpened check keeps it visible if that popup closed itself at once.
                obj_IconSkin?.SetActive(false);
                popup.OnClosed += () => { if (IsAlive) obj_IconSkin?.SetActive(true); };
            }
        }
        else if (save.starRate < 0 && !isShowedInter && save.levelEnded > 1)
        {
            sm?.ShowPopup_Rate();
        }
    }

    /// <summary>Reveals the win panel's buttons once the skin bar has filled; continue comes after the ad buttons.</summary>
    public void ShowButtonOffer()
    {
        var save = DataManager.Existing?.gameSave;
        // Shown on the rewarded buttons; 100 gold reads as 300, the same product that
        // Btn_MultiReward and Btn_ClaimAll credit.
        string triple = (goldClaim * 3).ToString(CultureInfo.InvariantCulture);
        if (save != null && save.progressSkin >= 100f)
        {
            ScreenServices.ads_reward_offer("ClaimAll_PopupWin", "");
            if (skinOffer_No != null) skinOffer_No.IncreaseDataCountTimeOffer();
            else Counter.Inc(ref save.countTimeShowOffer_EndGame);
            // Everything is hidden first, then staged: the box grows from 0.5 s to 1.3 s, the
            // claim button comes at 1.4 s and plain continue at 2.8 s.
            obj_Case1_NoOffer?.SetActive(false);
            obj_Case2_OfferSkin?.SetActive(false);
            txt_progress?.GameObject.SetActive(false);
            obj_BtnClaimAll?.SetActive(false);
            obj_Btn100IsEnough_skin?.SetActive(false);
            if (txt_MultiMoneyClaimAll != null) txt_MultiMoneyClaimAll.Text = triple;
            twn_IconSkin?.Play();
            RevealWonSkin();
            Timer.Schedule(this, 0.5f, GrowOfferBackdrop);
            Timer.Schedule(this, 1.4f, () => { obj_Case2_OfferSkin?.SetActive(true); obj_BtnClaimAll?.SetActive(true); });
            Timer.Schedule(this, 2.8f, () => obj_Btn100IsEnough_skin?.SetActive(true));
        }
        else
        {
            ScreenServices.ads_reward_offer("MultiReward_PopupWin", "");
            Timer.Schedule(this, 0.5f, () =>
            {
                obj_Case1_NoOffer?.SetActive(true);
                obj_Case2_OfferSkin?.SetActive(false);
                obj_Btn100IsEnough?.SetActive(false);
                if (txt_MultiMoney != null) txt_MultiMoney.Text = "+" + triple;
            });
            // Comes 1.3 s after the tripling button, so the rewarded choice is seen first.
            Timer.Schedule(this, 1.8f, () => obj_Btn100IsEnough?.SetActive(true));
        }
    }

    private void RevealWonSkin()
    {
        var d = skinOffer_No?.currentSkin;
        if (prizeReveal == null || d == null) return;
        // Falls back to the key when the skin has no display name.
        string name = string.IsNullOrEmpty(d.nameCharSkin) ? d.keyID : d.nameCharSkin;
        prizeReveal.Show(skinOffer_No!.main?.Texture, name, PrizeReveal.DefaultCaption, PrizeHold, PrizeDelay);
    }

    private void GrowOfferBackdrop()
    {
        if (rect_BGOfferSkin == null) return;
        var rt = rect_BGOfferSkin;
        // Start values are captured once, since the tween overwrites both properties on each step.
        float from = rt.SizeDelta.Y;
        var icon = obj_IconSkin?.GetComponent<RectTransform>();
        var iconFrom = icon?.AnchoredPosition ?? Vector2.Zero;
        Tweens.Value(0f, 1f, 0.8f, k =>
        {
            // Height moves linearly to 920: from 400, the halfway step gives 400 + 520 * 0.5 =
            // 660. Width is kept.
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, from + (920f - from) * k);
            // The won skin moves to the middle of the grown box.
            if (icon != null) icon.AnchoredPosition = new Vector2(iconFrom.X * (1f - k), iconFrom.Y);
        }).SetTarget(this);
    }

    // ---- buttons ---------------------------------------------------------------------------------

    public void Btn_Next()
    {
        if (isLeaving) return;
        SoundManager.Existing?.PlayClick();
        // Set before the ad request rather than in its callback, so a second press during the ad
        // is ignored.
        isLeaving = true;
        // LastInterShown is passed as isSkip, which ties this request to whether the last
        // interstitial succeeded.
        Interstitial("Continue_EndGame", () => Credit(goldClaim, obj_Btn100IsEnough_skin, "Continue_EndGame", NextMatch), LastInterShown);
    }

    public void Btn_MultiReward()
    {
        // The flag is not set here, so the player can still choose another exit if the ad gives no
        // reward. It is checked again in the callback because another exit may have been taken
        // meanwhile.
        if (isLeaving) return;
        ScreenServices.ShowRewardedAd("MultiReward_EndGame", "MultiReward_EndGame", () =>
        {
            if (isLeaving) return;
            isLeaving = true;
            Credit(goldClaim * 3, obj_BtnMultiMoney, "MultiReward_EndGame", NextMatch);
        }, null);
    }

    public void Btn_ClaimAll()
    {
        if (isLeaving) return;
        ScreenServices.ShowRewardedAd("ClaimAll_EndGame", "ClaimAll_EndGame", () =>
        {
            if (isLeaving) return;
            isLeaving = true;
            // Guarded so that a failure in granting the skin still lets the gold be credited and
            // the next match start.
            Guard(() => skinOffer_No?.GetSkin());
            Credit(goldClaim * 3, obj_BtnMultiMoney, "ClaimAll_EndGame", NextMatch);
        }, null);
    }

    public void Btn_Home()
    {
        if (isLeaving) return;
        SoundManager.Existing?.PlayClick();
        isLeaving = true;
        // Pays goldClaim on the way home: 100 after a win, 0 after a loss.
        Interstitial("Home_EndGame", () => Credit(goldClaim, obj_Btn100IsEnough_skin, "Home_EndGame", GoHome), LastInterShown);
    }

    public void Btn_Replay()
    {
        if (isLeaving) return;
        SoundManager.Existing?.PlayClick();
        ScreenServices.ShowRewardedAd("Replay_EndGame", "Replay_" + NameMinigame, () =>
        {
            if (isLeaving) return;
            isLeaving = true;
            var game = GameManager.Existing;
            var data = DataManager.Existing;
            if (game != null && data != null)
            {
                // Hands over the rank from before the match and the form's levelCur, then saves
                // before the scene changes. If a manager is missing, the next match still starts.
                Progression.Replay(data.gameSave, (int)Minigame, game.minigameQuickPlay != Minigame.None, rankQuickGameOld, form?.levelCur ?? 0);
                data.SaveGame();
            }
            NextMatch();
        }, null);
    }

    public void Btn_StartOver()
    {
        if (isLeaving) return;
        SoundManager.Existing?.PlayClick();
        isLeaving = true;
        // Leads to the home scene without passing through Credit, as a loss has no gold to pay.
        Interstitial("StartOver_EndGame", GoHome, LastInterShown);
    }

    // ---- helpers ---------------------------------------------------------------------------------

    /// <summary>How long the music stays low under a result sound: the clip's length, a little less than its tail.</summary>
    private static float StingerSeconds(SoundObject? s)
    {
        var defs = s?.listDataSound;
        var clip = defs != null && defs.Length > 0 ? defs[0]?.clip : null;
        // A 3 s clip gives 2.6 s; a 0.6 s clip is raised to the 0.5 s minimum. Only the first
        // sound entry counts, and no clip gives 0.
        return clip != null ? Math.Max(0.5f, clip.Length - 0.4f) : 0f;
    }

    private static bool LastInterShown => MaxManager.Existing?.isInterLastSuccess ?? false;

    private static void NextMatch() => SceneManager.ins?.ChangeForm_Gameplay(0f);

    private static void GoHome() => SceneManager.ins?.ChangeForm(GameScenes.Home, 0f);

    /// <summary>Asks for an interstitial; without the ad gateway the chain simply goes on.</summary>
    private static bool Interstitial(string placement, Action next, bool isSkip)
    {
        var ads = MaxManager.Existing;
        if (ads != null) return ads.ShowInterstitial(placement, next, isSkip);
        Log.Error(string.Format("Lỗi null  '{0}' ", nameof(MaxManager)));
        // The next step runs before this method returns false, so callers must have their state
        // ready before calling.
        Guard(next);
        return false;
    }

    /// <summary>Flies the gold from <paramref name="from"/> to the gold counter, books it, then goes on.</summary>
    private void Credit(int amount, GameObject? from, string nameEvent, Action next)
    {
        var sm = SceneManager.ins;
        var effect = sm?.effectGem;
        // Without a live effect the gold is booked directly, so a missing animation costs the
        // player nothing.
        if (effect == null || !effect.IsAlive)
        {
            DataManager.Existing?.ChangeGold(amount, nameEvent, true, false);
            Guard(next);
            return;
        }
        // From here the effect is handed the amount and the next step; calling either here as well
        // would credit or move on twice.
        effect.CreditGold(amount, CentreOf(from), nameEvent, next);
    }

    private Vector2 CentreOf(GameObject? go)
    {
        var rt = go?.GetComponent<RectTransform>();
        // Without a rectangle the gold starts from the middle of the screen. Otherwise a rectangle
        // at (100, 200) sized 80 by 40 gives (140, 220).
        if (rt == null) return World.Input.ScreenSize * 0.5f;
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>
    /// Never reports a missing connection when the ad manager says it runs in the editor.
    /// </summary>
    private static bool NoConnection() =>
        Popup_TurnOnInternet.IsNeeded() && !(MaxManager.Existing?.isEditor ?? false);

    private static void Guard(Action? a)
    {
        // Logs and swallows exceptions so the chain goes on; only running out of memory is let
        // through. A null action does nothing.
        try { a?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi Popup_EndGame: " + e.Message); }
    }
}
