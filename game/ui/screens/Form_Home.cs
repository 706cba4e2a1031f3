/*
 * Runs the home screen: Show resets the stand, picks two outfits to offer, fills in the labels and
 * opens at most one arrival popup. The stand's state is a pair, the turn in _yaw and the index in
 * idCharSelect, where one step of the index matches 120 degrees. Arrows, drags and unlocks all
 * move that pair and then reach CheckSelected, which writes the look to the save if the character
 * may be worn. A separate coroutine keeps the no-ads button in step with the clock.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// The hub: the player's character on a turning stand between two offered full sets (try or unlock for a
/// rewarded ad), the level bar, the next minigame, the name, the no-ads countdown and the way into play.
/// </summary>
public sealed class Form_Home : FormBase, INoAdsCountdown, ISkinShopHome
{
    public const string NoAdsCaption = "No Ads";
    public const string NoAdsFormat = "{0:00} : {1:00}";
    public const string TryFreeCaption = "Try Free";
    public const string UnlockCaption = "Unlock";
    public const float TurnSeconds = 0.45f;

    public GameObject? obj_FakeLoading;
    public InputField? name_InputField;
    public LevelProgressBar? progressBar;
    /// <summary>The season over the level bar: one more than the bars completed.</summary>
    public Label? txt_Season;
    public GameObject? obj_BtnSetting, obj_BtnQuickplay, obj_BtnSkin, obj_BtnOfferGold;
    public Button? btn_play;
    public Button? btn_NoAds;
    public Label? txt_NoAds;
    public ModelChar? modelChar;
    public CharacterFormHome[] listChars = Array.Empty<CharacterFormHome>();
    public Transform? tran_RotateChars;
    /// <summary>
    /// Index into listChars: 0 is the player's own character, 1 and 2 are the offered ones. It must
    /// change together with the stand's turn, or the marks and the saved look belong to another
    /// character than the one in front.
    /// </summary>
    public int idCharSelect;
    public int[] listIDSkinOffer = Array.Empty<int>();
    /// <summary>
    /// Indexes into the game's array of full sets; -1 means no offer. HasOffers needs both, and the
    /// arrows, drag and unlock button do nothing without it.
    /// </summary>
    public int idOfferSkin2 = -1, idOfferSkin3 = -1;
    /// <summary>
    /// Unlocks made during the current showing; Show clears them, and MayWear reads them to decide
    /// whether a look may go into the save.
    /// </summary>
    public bool isSkin2_Unlock, isSkin3_Unlock;
    public Label? txt_UnlockChar2, txt_UnlockChar3;
    public GameObject? obj_BtnLeft, obj_BtnRight;
    public Image? img_MinigameCur;
    public Label? txt_NameMinigameCur;
    public GameObject? obj_Logo, obj_MinigameCur;

    /// <summary>Turning the stand by dragging across it.</summary>
    public DragArea? dragArea;
    /// <summary>Degrees of stand turn per canvas unit dragged.</summary>
    public float dragDegreesPerUnit = 0.3f;

    /// <summary>
    /// Not wrapped to 0..360, so going on from character 2 to 0 turns from 240 to 360 rather than
    /// back to 0.
    /// </summary>
    private float _yaw;
    private Tween _turn;
    /// <summary>
    /// True once the pointer has moved the stand during a hold; a press without movement leaves it
    /// false, so release settles nothing.
    /// </summary>
    private bool _dragging;
    private Coroutine? _countdown;

    /// <summary>The stand's current turn about the vertical axis, in degrees.</summary>
    public float StandYaw => _yaw;

    /// <summary>True while the stand shows the two offered characters.</summary>
    public bool HasOffers => idOfferSkin2 >= 0 && idOfferSkin3 >= 0;

    protected override void Awake()
    {
        SoundManager.Existing?.ReloadListAllSound();
    }

    protected override void Update()
    {
        // The characters keep facing the camera while the stand turns under them.
        for (int i = 0; i < listChars.Length; i++)
        {
            var c = listChars[i];
            if (c != null && c.IsAlive) c.Transform.Rotation = Quaternion.Identity;
        }
    }

    // The drag area reports its movement during the frame's update, so it is read afterwards.
    protected override void LateUpdate() => UpdateDrag();

    // ---- show ------------------------------------------------------------------------------------------

    public override void Show()
    {
        base.Show();
        var music = SoundManager.Existing;
        music?.PlayMusic(music.dataMusic_Home);
        var game = GameManager.Existing;
        var data = DataManager.Existing;
        // Forgets an earlier quick-play choice on return to the hub.
        if (game != null) game.minigameQuickPlay = Minigame.None;
        if (obj_FakeLoading != null) obj_FakeLoading.SetActive(true);
        var plugin = PluginManager.Existing;
        obj_BtnQuickplay?.SetActive(!(plugin?.isHideQuickPlay ?? false));
        idCharSelect = 0;
        SetYaw(0f);
        var save = data?.gameSave;
        if (name_InputField != null && save != null) name_InputField.SetTextWithoutNotify(CleanName(save.username));
        progressBar?.RefreshLevelProgressBar(-1);
        // The season is amountWinAll plus one: 4 shows "Season 5", and a missing save shows
        // "Season 1".
        if (txt_Season != null) txt_Season.Text = "Season " + ((save?.amountWinAll ?? 0) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Cleared before the offers are chosen, because ShowStandOfOne does not touch them and
        // HasOffers has to be false on that path.
        idOfferSkin2 = idOfferSkin3 = -1;
        isSkin2_Unlock = isSkin3_Unlock = false;

        if (game != null && save != null) ChooseOffers(game, save);
        else ShowStandOfOne();

        modelChar?.WearSkinByGameSave(true);
        bool tryFree = plugin?.TryFree_FormHome ?? true;
        string caption = tryFree ? TryFreeCaption : UnlockCaption;
        if (txt_UnlockChar2 != null) txt_UnlockChar2.Text = caption;
        if (txt_UnlockChar3 != null) txt_UnlockChar3.Text = caption;

        ShowNextMinigame(game, save);

        SetNoAdsButton(true, NoAdsCaption);
        // The button is first set to its pressable state; the countdown takes it over only when
        // the stored day is today.
        if (save != null && data != null && save.dayNoAds == data.Today()) StartCountdownNoAds();

        ArrivalPopup(game, save, plugin);
        Timer.Schedule(this, 0.5f, () => MaxManager.Existing?.ReloadBanner());
    }

    /// <summary>
    /// Picks two different sets at random for characters 1 and 2. With fewer than two candidates or
    /// three characters it falls back to the single stand and leaves both offer ids at -1.
    /// </summary>
    private void ChooseOffers(GameManager game, GameSave save)
    {
        var candidates = HomeOffer.Candidates(listIDSkinOffer, game.arrayDataSkin_Full, save.listSkins_Full, game.isIOS);
        if (candidates.Count < 2 || listChars.Length < 3) { ShowStandOfOne(); return; }
        var rng = World.Random;
        int pick = rng.Range(0, candidates.Count);
        idOfferSkin2 = candidates[pick];
        // Taking the first pick out keeps the second from repeating it: from 3, 5, 8 with 5
        // picked, the second comes from 3 and 8.
        candidates.RemoveAt(pick);
        idOfferSkin3 = candidates[rng.Range(0, candidates.Count)];
        Dress(listChars[1], idOfferSkin2);
        Dress(listChars[2], idOfferSkin3);
        for (int i = 0; i < listChars.Length; i++)
        {
            listChars[i].GameObject.SetActive(true);
            // Character 0 wears the player's own look, so it gets no unlock button.
            listChars[i].obj_BtnUnlockSkin?.SetActive(i > 0);
        }
        obj_BtnLeft?.SetActive(true);
        obj_BtnRight?.SetActive(true);
        if (dragArea != null) dragArea.GameObject.SetActive(true);
        ScreenServices.ads_reward_offer("UnlockSkin_Home", "");
        RefreshSelectedMarks();
    }

    /// <summary>
    /// Clears the separate parts and puts on one full set. CheckSelected later copies all four ids,
    /// so choosing this character also stores -1 for hair, hand and body.
    /// </summary>
    private static void Dress(CharacterFormHome c, int idFull)
    {
        var m = c.modelChar;
        if (m == null) return;
        m.idSkin_Hair = -1;
        m.idSkin_Hand = -1;
        m.idSkin_Body = -1;
        m.idSkin_Full = idFull;
        m.WearSkinByIDCur(true);
    }

    /// <summary>Too few sets left to offer: only the player's character stands there.</summary>
    private void ShowStandOfOne()
    {
        obj_BtnLeft?.SetActive(false);
        obj_BtnRight?.SetActive(false);
        if (dragArea != null) dragArea.GameObject.SetActive(false);
        for (int i = 0; i < listChars.Length; i++)
        {
            if (listChars[i] == null) continue;
            listChars[i].GameObject.SetActive(i == 0);
            listChars[i].obj_BtnUnlockSkin?.SetActive(false);
        }
        RefreshSelectedMarks();
    }

    /// <summary>
    /// Shows the next minigame's picture and name, or the logo when the next one is random, there
    /// is no current entry, or game or save is missing.
    /// </summary>
    private void ShowNextMinigame(GameManager? game, GameSave? save)
    {
        Data_Minigame? def = null;
        if (game != null && save != null && !save.isRandomMinigameNext)
        {
            var cur = Progression.CurrentEntry(game, save);
            // None is ruled out first because the value is used directly as an array index.
            if (cur != Minigame.None) def = game.arrayDatasMinigame[(int)cur];
        }
        obj_Logo?.SetActive(def == null);
        obj_MinigameCur?.SetActive(def != null);
        img_MinigameCur?.GameObject.SetActive(def != null);
        txt_NameMinigameCur?.GameObject.SetActive(def != null);
        if (def == null) return;
        if (img_MinigameCur != null) img_MinigameCur.Texture = MinigameArt.Thumbnail(def, game!.isIOS);
        if (txt_NameMinigameCur != null) txt_NameMinigameCur.Text = string.IsNullOrEmpty(def.nameDisplay) ? def.minigame.ToString() : def.nameDisplay;
    }

    /// <summary>
    /// Opens at most one popup, in order of priority: offline earnings, the free-skin offer, then
    /// the request to go online. Each of the first two branches returns even when its popup did not
    /// open, so a later one never takes its place.
    /// </summary>
    private void ArrivalPopup(GameManager? game, GameSave? save, PluginManager? plugin)
    {
        if (game == null || save == null) return;
        var sm = SceneManager.ins;
        if (game.isShowOfflineEarning)
        {
            HomePopups.ShowPopup_Earning(sm);
            return;
        }
        // The comparison is strict: with the default of 180, a timeOffer of exactly 180 does not
        // open the offer.
        if ((plugin?.timeOffer ?? 180) < game.timeOffer)
        {
            // The gold and cup displays come back when the offer closes; without the offer they stay.
            var popup = HomePopups.ShowPopup_OfferFreeSkin(sm);
            if (popup != null)
            {
                SetHud(sm, false);
                // The scene manager is looked up again on closing instead of reusing the one
                // captured when the popup opened.
                popup.OnClosed = () => SetHud(SceneManager.ins, true);
            }
            return;
        }
        if (save.levelEnded >= (plugin?.Level_PopupTurnOnInternet ?? 2) && !DeviceConnection.IsOnline && !(MaxManager.Existing?.isEditor ?? false))
            HomePopups.ShowPopupTurnOnInternet(sm);
    }

    private static void SetHud(SceneManager? sm, bool on)
    {
        sm?.obj_Gold?.SetActive(on);
        sm?.obj_Cup?.SetActive(on);
    }

    // ---- no-ads countdown --------------------------------------------------------------------------------

    /// <summary>
    /// Seconds left of a no-ads period started on day <c>dayNoAds</c> at second <c>secondNoAds</c>, at
    /// <paramref name="now"/>; negative once it has run out. A start later than now (the clock was set back)
    /// never counts for more than one whole period.
    /// </summary>
    public static int NoAdsRemaining(GameSave save, DateTime now)
    {
        // dayNoAds counts days from 1 January 1970, and secondNoAds is the second within that day,
        // so both elapsed and the end of the period are measured from that day's midnight.
        var start = new DateTime(1970, 1, 1).AddDays(save.dayNoAds);
        long elapsed = (long)Math.Floor((now - start).TotalSeconds);
        // For a start at second 36000 and a time of day of 36100 this gives the whole period less
        // 100. If the clock reads 35000, the sum exceeds the period by 1000 and the clamp below
        // cuts it back. The arithmetic is done in long so that a large day difference is clamped
        // before the cast to int.
        long remaining = save.secondNoAds + (long)Constants.SECOND_REMOVEADS - elapsed;
        return (int)Math.Clamp(remaining, int.MinValue, Constants.SECOND_REMOVEADS);
    }

    /// <summary>The caption while <paramref name="remaining"/> seconds are left.</summary>
    public static string NoAdsText(int remaining) =>
        string.Format(CultureInfo.InvariantCulture, NoAdsFormat, remaining / 60, remaining % 60);

    void INoAdsCountdown.CountdownNoAds() => StartCountdownNoAds();

    /// <summary>
    /// Stops a running countdown first, so that two loops never write the same button.
    /// </summary>
    public void StartCountdownNoAds()
    {
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = StartCoroutine(CountdownNoAds());
    }

    /// <summary>
    /// Works out the remaining time afresh from the clock on each pass instead of subtracting one,
    /// so a late or skipped wait does not add up to an error. The wait runs on real time and is not
    /// tied to the speed of the game.
    /// </summary>
    public IEnumerator CountdownNoAds()
    {
        var wait = new WaitForSecondsRealtime(1f);
        while (true)
        {
            var save = DataManager.Existing?.gameSave;
            if (save == null) break;
            int remaining = NoAdsRemaining(save, World.Clock.Now);
            // Zero still counts as running and shows "00 : 00"; the button becomes pressable again
            // on the first negative value, or when there is no save.
            if (remaining < 0) break;
            SetNoAdsButton(false, NoAdsText(remaining));
            yield return wait;
        }
        SetNoAdsButton(true, NoAdsCaption);
        _countdown = null;
    }

    private void SetNoAdsButton(bool pressable, string caption)
    {
        if (btn_NoAds != null) btn_NoAds.Interactable = pressable;
        if (txt_NoAds != null && txt_NoAds.Text != caption) txt_NoAds.Text = caption;
    }

    // ---- the stand ---------------------------------------------------------------------------------------

    private void SetYaw(float yaw)
    {
        _yaw = yaw;
        if (tran_RotateChars != null) tran_RotateChars.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
    }

    /// <summary>
    /// Ends the previous turn before starting another, since both would write _yaw each frame.
    /// </summary>
    private void TurnTo(float yaw, float seconds)
    {
        if (_turn.IsActive) _turn.Kill();
        _turn = Tweens.To(() => _yaw, SetYaw, yaw, seconds).SetEase(Ease.OutBack).SetTarget(this);
    }

    private int LastIndex => Math.Max(0, listChars.Length - 1);

    /// <summary>
    /// Moves one character on or back, wrapping at both ends of the list. The target is counted
    /// from the nearest full step, so an unfinished turn or an overshoot does not pile up: from
    /// about 118 degrees, next goes to 240.
    /// </summary>
    public void ClickToNextSkin(bool isNext)
    {
        if (!HasOffers) return;
        TurnTo(Snap(_yaw) + (isNext ? 120f : -120f), TurnSeconds);
        SceneManager.ins?.BlockInput(TurnSeconds);
        idCharSelect += isNext ? 1 : -1;
        if (idCharSelect < 0) idCharSelect = LastIndex;
        else if (idCharSelect > LastIndex) idCharSelect = 0;
        RefreshSelectedMarks();
        // The look is saved only after the turn, and CheckSelected reads idCharSelect at that
        // moment, not at the press.
        Timer.Schedule(this, TurnSeconds, CheckSelected);
    }

    public void Btn_Next() { SoundManager.Existing?.PlayClick(); ClickToNextSkin(true); }

    public void Btn_Previous() { SoundManager.Existing?.PlayClick(); ClickToNextSkin(false); }

    /// <summary>
    /// Nearest multiple of 120: 130 gives 120 and -100 gives -120. An exact half goes to the even
    /// step, so 60 gives 0 and 180 gives 240.
    /// </summary>
    private static float Snap(float yaw) => MathF.Round(yaw / 120f) * 120f;

    private bool MayWear(int id) => id == 0 || (id == 1 && isSkin2_Unlock) || (id == 2 && isSkin3_Unlock);

    /// <summary>
    /// Stores the selected character's look in the save if it is the player's own or has been
    /// unlocked. For a locked offer it returns without a change, so the save keeps the last
    /// permitted look while the player browses.
    /// </summary>
    public void CheckSelected()
    {
        if (idCharSelect < 0 || idCharSelect >= listChars.Length) return;
        if (!MayWear(idCharSelect)) return;
        var m = listChars[idCharSelect].modelChar;
        var save = DataManager.Existing?.gameSave;
        if (m == null || save == null) return;
        save.idSkin_Hair = m.idSkin_Hair;
        save.idSkin_Hand = m.idSkin_Hand;
        save.idSkin_Body = m.idSkin_Body;
        save.idSkin_Full = m.idSkin_Full;
    }

    /// <summary>The shop hides the gold-offer button while it is open and shows it again on close.</summary>
    public void ShowBtnOfferGold(bool show) => obj_BtnOfferGold?.SetActive(show);

    /// <summary>
    /// Puts the stand at once on the selected character if it may be worn, otherwise on the
    /// player's own, and dresses that character from the save. The running turn is stopped first,
    /// or it would overwrite the yaw set here.
    /// </summary>
    public void BackToSkinCur()
    {
        if (_turn.IsActive) _turn.Kill();
        // -120 faces the same way as 240, the position of character 2.
        if (idCharSelect == 2 && isSkin3_Unlock) SetYaw(-120f);
        else if (idCharSelect == 1 && isSkin2_Unlock) SetYaw(120f);
        else { SetYaw(0f); idCharSelect = 0; }
        RefreshSelectedMarks();
        if (idCharSelect >= 0 && idCharSelect < listChars.Length) listChars[idCharSelect].modelChar?.WearSkinByGameSave(true);
    }

    /// <summary>Dragging turns the stand freely; letting go settles it on the nearest character.</summary>
    private void UpdateDrag()
    {
        var area = dragArea;
        // Losing the drag area or the offers in mid-drag drops the drag without settling the
        // stand.
        if (area == null || !area.IsActiveAndEnabled || !HasOffers) { _dragging = false; return; }
        if (area.IsHeld)
        {
            float dx = area.DeltaCanvas.X;
            if (dx != 0f)
            {
                // A settling turn is stopped only at the first real movement, so merely touching
                // the area lets it finish.
                if (!_dragging && _turn.IsActive) _turn.Kill();
                _dragging = true;
                // At 0.3 degrees per unit, dragging 100 units to the right turns the stand by -30
                // degrees.
                SetYaw(_yaw - dx * dragDegreesPerUnit);
            }
            return;
        }
        if (!_dragging) return;
        _dragging = false;
        float target = Snap(_yaw);
        int step = (int)MathF.Round(target / 120f);
        int count = listChars.Length;
        // The remainder of a negative step is negative in C#, so count is added before the second
        // remainder: with three characters, -120 degrees is step -1 and gives index 2.
        // ChooseOffers requires three characters before it makes an offer, which keeps count above
        // zero.
        idCharSelect = ((step % count) + count) % count;
        RefreshSelectedMarks();
        TurnTo(target, 0.25f);
        SceneManager.ins?.BlockInput(0.25f);
        Timer.Schedule(this, 0.25f, CheckSelected);
    }

    private void RefreshSelectedMarks()
    {
        for (int i = 0; i < listChars.Length; i++)
        {
            var c = listChars[i];
            if (c == null) continue;
            // An inactive character is never marked, even when its index is selected.
            bool on = i == idCharSelect && c.GameObject.ActiveSelf;
            c.obj_CharSelected?.SetActive(on);
            c.img_ArrowCharSelected?.GameObject.SetActive(on);
        }
    }

    // ---- unlocking an offered look -------------------------------------------------------------------

    public void Btn_UnlockSkinByIDChar(int id)
    {
        SoundManager.Existing?.PlayClick();
        if (!HasOffers) return;
        // Any id other than 1 is taken as character 2.
        id = id == 1 ? 1 : 2;
        var game = GameManager.Existing;
        var m = id < listChars.Length ? listChars[id].modelChar : null;
        int skin = m?.idSkin_Full ?? -1;
        string key = game != null && skin >= 0 && skin < game.arrayDataSkin_Full.Length ? game.arrayDataSkin_Full[skin].keyID : "";
        ScreenServices.ShowRewardedAd("OfferSkin_Home", "SkinHome_" + key, () => OnUnlocked(id, skin), null);
    }

    private void OnUnlocked(int id, int skin)
    {
        // The ad may finish after this form has been destroyed, in which case nothing is granted.
        if (!IsAlive) return;
        var save = DataManager.Existing?.gameSave;
        bool tryFree = PluginManager.Existing?.TryFree_FormHome ?? true;
        if (save != null && skin >= 0 && skin < save.listSkins_Full.Length && save.listSkins_Full[skin] != null)
        {
            var s = save.listSkins_Full[skin];
            s.isUnlock = true;
            // The two flags are opposites: a free try sets play1Game_Unlock1Time, a full unlock
            // sets isBuy.
            s.isBuy = !tryFree;
            s.play1Game_Unlock1Time = tryFree;
        }
        var c = listChars[id];
        c.obj_BtnUnlockSkin?.SetActive(false);
        var fx = c.effect_ChangeSkin;
        if (fx != null && c.modelChar != null)
        {
            fx.StartColor = ModelChar.PaletteColor(c.modelChar.idColor);
            fx.GameObject.SetActive(true);
            fx.Restart();
        }
        if (id == 1)
        {
            // Must be set before the turn or the check below, because CheckSelected refuses a
            // character that MayWear does not allow.
            isSkin2_Unlock = true;
            // Turns the shorter way to character 1: back from 2, forward from 0. If it is already
            // in front there is no turn to wait for, so the look is saved at once.
            if (idCharSelect == 2) ClickToNextSkin(false);
            else if (idCharSelect == 1) CheckSelected();
            else ClickToNextSkin(true);
            idCharSelect = 1;
        }
        else
        {
            isSkin3_Unlock = true;
            if (idCharSelect == 1) ClickToNextSkin(true);
            else if (idCharSelect == 2) CheckSelected();
            else ClickToNextSkin(false);
            // With three characters the calls above already end on 2, since going back from 0
            // wraps to the last index.
            idCharSelect = 2;
        }
        RefreshSelectedMarks();
    }

    // ---- buttons -----------------------------------------------------------------------------------------

    public void Btn_Play()
    {
        SoundManager.Existing?.PlayClick();
        SceneManager.ins?.ChangeForm_Gameplay(0f);
    }

    public void Btn_QuickPlay()
    {
        SoundManager.Existing?.PlayClick();
        SceneManager.ins?.ShowPopup_Minigame();
    }

    public void Btn_Skin_Outfit()
    {
        SoundManager.Existing?.PlayClick();
        var sm = SceneManager.ins;
        var popup = HomePopups.ShowPopup_Skin(sm);
        // If the shop did not open, the home buttons stay, because no closing handler would bring
        // them back.
        if (popup == null) return;
        SetHomeChrome(false);
        popup.OnClosed = () => SetHomeChrome(true);
    }

    private void SetHomeChrome(bool on)
    {
        progressBar?.GameObject.SetActive(on);
        obj_BtnSetting?.SetActive(on);
        obj_BtnSkin?.SetActive(on);
        btn_play?.GameObject.SetActive(on);
        SceneManager.ins?.obj_Cup?.SetActive(on);
    }

    public void Btn_Setting() { SoundManager.Existing?.PlayClick(); HomePopups.ShowPopup_Settings(SceneManager.ins); }

    public void Btn_NoAds() { SoundManager.Existing?.PlayClick(); HomePopups.ShowPopup_NoAds(SceneManager.ins); }

    public void BtnClaimGold() { SoundManager.Existing?.PlayClick(); HomePopups.ShowPopup_FreeMoney(SceneManager.ins); }

    public void Btn_OpenSceneNangCup() => World.Scenes.Load(GameScenes.Trophy);

    /// <summary>The name as typed; an empty one keeps the old name (tags in a match need something to show).</summary>
    /// <summary>Longest name kept; longer input (a paste, an old record) is cut.</summary>
    public const int NameLimit = 16;

    /// <summary>A name as stored and shown: trimmed, without control characters, at most <see cref="NameLimit"/> long.</summary>
    public static string CleanName(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var sb = new System.Text.StringBuilder(typed.Length);
        // Control characters go before the trim, so that spaces next to them at either end are
        // trimmed too.
        foreach (char c in typed) if (!char.IsControl(c)) sb.Append(c);
        string name = sb.ToString().Trim();
        // The cut can leave a space at the end, so it is trimmed again: "Captain Awesome Joe" is
        // cut after the second space and becomes the 15 characters "Captain Awesome".
        if (name.Length > NameLimit) name = name[..NameLimit].TrimEnd();
        return name;
    }

    /// <summary>
    /// Stores the cleaned name and shows it in the field. Input that cleans to nothing, such as
    /// spaces alone, leaves the save as it was and puts the old name back.
    /// </summary>
    public void EndEditName()
    {
        var save = DataManager.Existing?.gameSave;
        if (save == null || name_InputField == null) return;
        string typed = CleanName(name_InputField.Text);
        if (typed.Length == 0)
        {
            name_InputField.SetTextWithoutNotify(save.username);
            return;
        }
        save.username = typed;
        // The field is rewritten only if cleaning changed the text, and without notifying its
        // listeners.
        if (name_InputField.Text != typed) name_InputField.SetTextWithoutNotify(typed);
    }
}
