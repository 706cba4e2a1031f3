/*
 * Runs a scene's screen flow: it tracks the live manager, applies pause and sound flags, and moves
 * to other scenes after a delay. A scene change sets isChangingForm, blocks touches and schedules
 * a load, with the minigame popup in between for some choices. Once the load handle is stored,
 * Update stops doing its work. Popups are made on demand into their fields through Prepare and
 * reused afterwards. The gold counter is a coroutine that steps the label towards the stored gold
 * and then runs one callback.
 */
using System.Collections;
using System.Globalization;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Scenes;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.UI;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// The screen and popup manager of one scene: its form, its popups (made from the game manager's
/// templates on first use), screen changes and the next minigame's choice, touch blocking, the gold
/// counter, pause and the waiting-for-an-ad overlay. The newest scene's instance replaces the old one.
/// </summary>
public sealed class SceneManager : Component, IScreenFlow
{
    /// <summary>
    /// Read it through ins, which also rejects a destroyed manager and one belonging to a world
    /// that is no longer current.
    /// </summary>
    private static SceneManager? _ins;

    /// <summary>The instance of the scene that started last; null when none lives.</summary>
    public static SceneManager? ins =>
        _ins != null && _ins.IsAlive && ReferenceEquals(_ins.World, World.Current) ? _ins : null;

    /// <summary>
    /// Set by LoadScene and not cleared here; once it has a value, Update returns at once.
    /// </summary>
    public SceneLoadHandle? async;
    /// <summary>
    /// Latches on the first accepted change and makes later requests return, so a double tap cannot
    /// schedule two loads. Only Start clears it.
    /// </summary>
    public bool isChangingForm;
    public bool isPause;
    public bool isPauseSound;
    /// <summary>The tick of the gold label counting; it rises in pitch as the count runs.</summary>
    public SoundObject? sound_CountGold;
    /// <summary>
    /// Seconds of timed blocking left. It works beside isBlockInput: the blocker goes away only
    /// when neither asks for it.
    /// </summary>
    public float timeBlock;
    public bool isBlockInput;
    public GameObject? obj_BlockInput;
    public GameObject? obj_WaittingAds;
    public GameObject? obj_RewardAdsNotAvailable;

    /// <summary>
    /// Each field is the slot passed by reference to Prepare: null until first use, then the live
    /// popup.
    /// </summary>
    public Popup_SelectMiniGame? popup_SelectMiniGame;
    public Popup_ChangeDifficulty? popup_ChangeDifficulty;
    public Popup_Minigame? popup_Minigame;
    public Popup_Settings? popup_Settings;
    public Popup_Rate? popup_Rate;
    public Popup_NoAds? popup_NoAds;
    public Popup_TurnOnInternet? popup_TurnOnInternet;
    public Popup_Skin? popup_Skin;
    public Popup_Earning? popup_Earning;
    public Popup_FreeMoney? popup_FreeMoney;
    public Popup_OfferFreeSkin? popup_OfferFreeSkin;
    public Popup_Revive? popup_Revive;

    /// <summary>Every popup shown in this scene; entries are added at each show.</summary>
    public readonly List<PopupBase> popupList = new();

    public Form_Loading? form_Loading;
    public FormBase? formGameplay;
    public FormBase? formHome;
    public Canvas? formCanvas, popupCanvas, loadingCanvas, canvas_Indicator, canvas_Joystick;
    public FormBase? formCurrent;
    public GameObject? obj_Gold;
    public Label? txt_UIMoney;
    /// <summary>
    /// Waits for the running count to end. It is a field and not a local, so it outlives a count
    /// that gets stopped and restarted.
    /// </summary>
    public Action? call_back_tween_gem;
    public Image? iconGold;
    public EffectGem? effectGem;
    /// <summary>Names a prize won once its popup has gone (over the popups).</summary>
    public PrizeReveal? prizeReveal;
    public GameObject? obj_Cup;
    public Label? obj_CupTxt;

    private Coroutine? _tweenGem;
    /// <summary>
    /// The flag values last written to the clock and the audio. _appliedOnce forces the first
    /// write, whatever the flags are.
    /// </summary>
    private bool _appliedPause, _appliedSound, _appliedOnce;

    /// <summary>The running gold count, if any.</summary>
    public bool isTweenGemRunning => _tweenGem != null;

    protected override void Awake()
    {
        // The old manager must be read before _ins is overwritten, or it could no longer be found
        // and destroyed.
        var old = ins;
        if (old != null && !ReferenceEquals(old, this)) Destroy(old.GameObject);
        _ins = this;
        var game = GameManager.Existing;
        if (game != null) game.screenFlow = this;
    }

    protected override void OnDestroy()
    {
        // Each registration is cleared only if it is still this manager's own. A newer scene may
        // have taken it over already, and clearing it blindly would cut that scene off.
        if (ReferenceEquals(_ins, this)) _ins = null;
        var game = GameManager.Existing;
        if (game != null && ReferenceEquals(game.screenFlow, this)) game.screenFlow = null;
        var data = DataManager.Existing;
        if (data != null && _reloadGold != null && data.reloadTextGold == _reloadGold) data.reloadTextGold = null;
    }

    /// <summary>
    /// Kept so that OnDestroy can tell its own callback from one installed by a later scene.
    /// </summary>
    private Action<int>? _reloadGold;

    protected override void Start()
    {
        Log.Warning("Start_SceneManager");
        var game = GameManager.Existing;
        if (game == null) return;
        isChangingForm = false;
        // Before the first open has finished loading the form is not shown here; ShowCurrentForm
        // lets the boot do it later.
        if (game.isLoadedFirstOpen && formCurrent != null)
        {
            Log.Warning("formCurrent.Show()_SceneManager");
            formCurrent.Show();
        }
        var data = DataManager.Existing;
        if (data != null)
        {
            if (txt_UIMoney != null) txt_UIMoney.Text = Number(data.gameSave.gold);
            if (obj_CupTxt != null) obj_CupTxt.Text = Number(data.gameSave.amountWinAll);
            // The lambda reads txt_UIMoney when it runs, so after OpenTweenGem switches labels,
            // updates go to the new one.
            _reloadGold = g => { if (txt_UIMoney != null) txt_UIMoney.Text = Number(g); };
            data.reloadTextGold = _reloadGold;
        }
    }

    protected override void Update()
    {
        if (async != null) return;
        if (obj_WaittingAds != null && AdWaiting.HasSources)
        {
            bool waiting = AdWaiting.IsWaiting();
            // Compares first, so the overlay is switched only when the state changes and not on
            // each frame.
            if (obj_WaittingAds.ActiveSelf != waiting) obj_WaittingAds.SetActive(waiting);
        }
        if (GameManager.Existing == null) return;
        // The clock and the sound follow the flags; a scale someone else set is left alone until a flag changes.
        if (!_appliedOnce || isPause != _appliedPause || isPause)
        {
            World.Time.TimeScale = isPause ? 0f : 1f;
            _appliedPause = isPause;
        }
        if (!_appliedOnce || isPauseSound != _appliedSound)
        {
            World.Audio.Paused = isPauseSound;
            _appliedSound = isPauseSound;
        }
        _appliedOnce = true;
    }

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- IScreenFlow -----------------------------------------------------------------------------

    public void ShowCurrentForm()
    {
        if (formCurrent != null) formCurrent.Show();
        else Log.Error("Lỗi ShowCurrentForm: the scene has no form");
    }

    /// <summary>
    /// Limits the error below to one line per manager, however often the value is read.
    /// </summary>
    private bool _warnedNoBar;

    /// <summary>The loading bar's value; a scene without a loading form reports a full bar so the boot goes on.</summary>
    public float fillAmountProcess
    {
        get
        {
            if (form_Loading != null) return form_Loading.fillAmountProcess;
            if (!_warnedNoBar) { _warnedNoBar = true; Log.Error("Lỗi fillAmountProcess: the scene has no loading screen"); }
            return 2f;
        }
    }

    // ---- screen changes ----------------------------------------------------------------------------

    public void ChangeForm(string formNext, float time)
    {
        if (isChangingForm) return;
        isChangingForm = true;
        AdWaiting.DropShowAOA();
        // The block outlasts the delay by half a second, so touches stay off while the load
        // begins.
        BlockInput(time + 0.5f);
        Log.Warning("ChangeForm" + formNext);
        Timer.Schedule(this, time, () => LoadScene(formNext));
    }

    /// <summary>
    /// Picks the route to the next minigame from the choice kind. Each route ends in LoadGameplay
    /// after the delay, directly or as a popup's callback; with nothing playable it goes home
    /// instead.
    /// </summary>
    public void ChangeForm_Gameplay(float time)
    {
        if (isChangingForm) return;
        var game = GameManager.Existing;
        var data = DataManager.Existing;
        if (game == null || data == null)
        {
            Log.Error("Lỗi ChangeForm_Gameplay: the game manager or the data manager is missing");
            return;
        }
        var save = data.gameSave;
        var kind = Progression.GetChoiceKind(game, save);
        if (kind == MinigameChoiceKind.None)
        {
            Log.Error("Lỗi ChangeForm_Gameplay: no minigame can be played yet; going home");
            // Called before isChangingForm is set, because ChangeForm returns at once when the
            // flag is already true.
            ChangeForm(GameScenes.Home, time);
            return;
        }
        isChangingForm = true;
        BlockInput(time + 0.5f);
        switch (kind)
        {
            case MinigameChoiceKind.DeveloperOverride:
            {
                Log.Warning("ChangeForm_Gameplay0");
                // Copied now, so a change to the field during the delay does not alter which
                // minigame loads.
                var m = game.levelCheat;
                Timer.Schedule(this, time, () => LoadGameplay(m));
                break;
            }
            case MinigameChoiceKind.QuickPlay:
            {
                Log.Warning("ChangeForm_Gameplay1");
                var m = game.minigameQuickPlay;
                Timer.Schedule(this, time, () =>
                {
                    LogCheckpoint(game, data, m);
                    var popup = ShowPopup_SelectMiniGame();
                    var def = Definition(game, m);
                    // The popup is only decoration on the way: without it, or without a definition
                    // to show, the minigame loads directly.
                    if (popup == null || def == null) { LoadGameplay(m); return; }
                    popup.ShowStatic(def, () => LoadGameplay(m));
                });
                break;
            }
            case MinigameChoiceKind.NextInOrder:
                Timer.Schedule(this, time, () =>
                {
                    // The choice is made after the delay, from the save as it stands then. Without
                    // a plugin manager, bosses count as open.
                    bool bosses = PluginManager.Existing?.OpenMinigameBosses ?? true;
                    var m = Progression.ChooseNextMinigame(game, save, bosses).minigame;
                    LogCheckpoint(game, data, m);
                    Log.Warning("ChangeForm_Gameplay2");
                    var popup = ShowPopup_SelectMiniGame();
                    var def = Definition(game, m);
                    if (popup == null || def == null) { LoadGameplay(m); return; }
                    popup.Active(def, () => LoadGameplay(m));
                });
                break;
            default:
            {
                // The remaining kinds go back to the current entry, with neither popup nor
                // checkpoint.
                var m = Progression.CurrentEntry(game, save);
                Log.Warning("ChangeForm_Gameplay3");
                Timer.Schedule(this, time, () => LoadGameplay(m));
                break;
            }
        }
    }

    public Minigame NextMinigame()
    {
        var game = GameManager.Existing;
        var data = DataManager.Existing;
        if (game == null || data == null) return Minigame.None;
        return Progression.NextMinigame(data.gameSave, game.listMinigamesRandom, game.IsPlayable);
    }

    /// <summary>
    /// The enum's number is the index into the array, so the array must be in enum order. Values
    /// outside it give null, which callers treat as nothing to show.
    /// </summary>
    private static Data_Minigame? Definition(GameManager game, Minigame m)
    {
        int i = (int)m;
        return i >= 0 && i < game.arrayDatasMinigame.Length ? game.arrayDatasMinigame[i] : null;
    }

    private static void LogCheckpoint(GameManager game, DataManager data, Minigame m)
    {
        data.GetRankCurrent_MapCurrent((int)m, out int rank, out int map);
        ScreenServices.check_point(Counter.Next(data.gameSave.levelEnded), m.ToString(), rank, map);
    }

    private void LoadGameplay(Minigame m) => LoadScene(GameScenes.Gameplay(m));

    private void LoadScene(string name)
    {
        // The delay or a popup's callback can outlive this manager; a dead one must not start a
        // load.
        if (!IsAlive) return;
        async = World.Scenes.LoadAsync(name);
    }

    // ---- popups ------------------------------------------------------------------------------------

    public Popup_SelectMiniGame? ShowPopup_SelectMiniGame() =>
        ShowPopup(ref popup_SelectMiniGame, GameManager.Existing?.popup_SelectMiniGame, nameof(Popup_SelectMiniGame));

    public Popup_ChangeDifficulty? ShowPopup_ChangeDifficulty() =>
        ShowPopup(ref popup_ChangeDifficulty, GameManager.Existing?.popup_ChangeDifficulty, nameof(Popup_ChangeDifficulty));

    public Popup_Minigame? ShowPopup_Minigame() =>
        ShowPopup(ref popup_Minigame, GameManager.Existing?.popup_Minigame, nameof(Popup_Minigame));

    public Popup_Settings? ShowPopup_Settings() =>
        ShowPopup(ref popup_Settings, GameManager.Existing?.popup_Settings, nameof(Popup_Settings));

    public Popup_Rate? ShowPopup_Rate() =>
        ShowPopup(ref popup_Rate, GameManager.Existing?.popup_Rate, nameof(Popup_Rate));

    public Popup_NoAds? ShowPopup_NoAds() =>
        ShowPopup(ref popup_NoAds, GameManager.Existing?.popup_NoAds, nameof(Popup_NoAds));

    // The game manager holds no template for this notice; the scene builds it from its layout.
    public Popup_TurnOnInternet? ShowPopupTurnOnInternet() =>
        ShowPopup(ref popup_TurnOnInternet, new Template(nameof(Popup_TurnOnInternet), () => SettingsLayouts.TurnOnInternet(World)),
            nameof(Popup_TurnOnInternet));
    /// <summary>Offers the player a revive; <paramref name="actionRevive"/> runs once if it is bought.</summary>
    public Popup_Revive? ShowPopup_Revive(Action actionRevive)
    {
        // Uses Prepare rather than ShowPopup so that the action is in place before Show runs. It
        // is replaced on each offer, so an earlier offer's action cannot run for a later one.
        var p = Prepare(ref popup_Revive, GameManager.Existing?.popup_Revive, nameof(Popup_Revive));
        if (p == null) return null;
        p.actionRevive = actionRevive;
        p.Show();
        return p;
    }

    public Popup_Skin? ShowPopup_Skin() =>
        ShowPopup(ref popup_Skin, GameManager.Existing?.popup_Skin, nameof(Popup_Skin));

    public Popup_Earning? ShowPopup_Earning() =>
        ShowPopup(ref popup_Earning, GameManager.Existing?.popup_Earning, nameof(Popup_Earning));

    public Popup_FreeMoney? ShowPopup_FreeMoney() =>
        ShowPopup(ref popup_FreeMoney, GameManager.Existing?.popup_FreeMoney, nameof(Popup_FreeMoney));

    public Popup_OfferFreeSkin? ShowPopup_OfferFreeSkin() =>
        ShowPopup(ref popup_OfferFreeSkin, GameManager.Existing?.popup_OfferFreeSkin, nameof(Popup_OfferFreeSkin));

    /// <summary>
    /// Shows a popup of this scene, making it from <paramref name="template"/> under the popup canvas the
    /// first time; it is drawn above everything else there and its show work runs anew.
    /// </summary>
    public T? ShowPopup<T>(ref T? slot, Template? template, string name) where T : PopupBase
    {
        var popup = Prepare(ref slot, template, name);
        popup?.Show();
        return popup;
    }

    /// <summary>The popup made, raised and switched off, ready for its show (popups whose show is delayed).</summary>
    public T? Prepare<T>(ref T? slot, Template? template, string name) where T : PopupBase
    {
        // A live popup is reused without looking at the template, so a missing game manager
        // matters only on the first show. A destroyed one is made again. When making fails, the
        // slot stays null and the next call retries.
        if (slot == null || !slot.IsAlive)
        {
            slot = null;
            if (template == null) { Log.Error($"Lỗi ShowPopup: no template for {name}"); return null; }
            if (popupCanvas == null) { Log.Error($"Lỗi ShowPopup: the scene has no popup canvas for {name}"); return null; }
            var made = World.Instantiate(template, popupCanvas.Transform);
            slot = made.GetComponent<T>();
            if (slot == null)
            {
                Log.Error($"Lỗi ShowPopup: the template of {name} has no {typeof(T).Name}");
                // The copy is already in the canvas, so it is removed rather than left behind
                // without its popup component.
                Destroy(made);
                return null;
            }
        }
        // A popup may be reused with the scale of its last show and under newer siblings; both are
        // reset. Switching it off, even if it was open, makes the coming show a fresh activation.
        slot.Transform.LocalScale = System.Numerics.Vector3.One;
        slot.Transform.SetAsLastSibling();
        slot.GameObject.SetActive(false);
        return slot;
    }

    public bool IsOpenPopUp()
    {
        for (int i = 0; i < popupList.Count; i++)
        {
            var p = popupList[i];
            // The list can hold destroyed popups and the same one several times. Dead entries are
            // skipped, and repeats do not change the answer.
            if (p != null && p.IsAlive && p.GameObject.ActiveSelf) return true;
        }
        return false;
    }

    // ---- touch blocking ----------------------------------------------------------------------------

    public void BlockInput(bool isBlock)
    {
        isBlockInput = isBlock;
        // Releasing during a timed block only clears the flag; the countdown hides the blocker
        // when it ends.
        if (timeBlock <= 0f || isBlock) obj_BlockInput?.SetActive(isBlock);
    }

    /// <summary>
    /// Blocks for a time, independently of the flag. Requests do not add up: 2 seconds left and a
    /// new request for 1 stay at 2.
    /// </summary>
    public void BlockInput(float second)
    {
        obj_BlockInput?.SetActive(true);
        timeBlock = MathF.Max(timeBlock, second);
        StartCoroutine(CountTimeBlockInput());
    }

    /// <summary>
    /// Counts in steps of half a second, so a lone block rounds up: 0.8 goes to 0.3 after 0.5 s and
    /// below zero after 1 s, when the blocker is released. Zero is restored so the remainder does
    /// not shorten the next block.
    /// </summary>
    private IEnumerator CountTimeBlockInput()
    {
        yield return new WaitForSeconds(0.5f);
        timeBlock -= 0.5f;
        if (timeBlock <= 0f)
        {
            timeBlock = 0f;
            if (!isBlockInput) obj_BlockInput?.SetActive(false);
        }
        else StartCoroutine(CountTimeBlockInput());
    }

    // ---- gold count --------------------------------------------------------------------------------

    public void OpenTweenGem(Label? txt_gem, int currentGold, Action? _call_back_tween_gem)
    {
        txt_UIMoney = txt_gem;
        if (_tweenGem != null)
        {
            StopCoroutine(_tweenGem);
            _tweenGem = null;
            // A stopped count leaves a number from midway, so the caller's currentGold becomes the
            // new starting point. Without a running count currentGold is not used.
            if (txt_UIMoney != null) txt_UIMoney.Text = Number(currentGold);
        }
        int gold = DataManager.Existing?.gameSave.gold ?? 0;
        // An unreadable label counts as already showing the stored gold, which gives a difference
        // of 0 and no counting.
        _tweenGem = StartCoroutine(TweenGem(gold - Shown(gold), _call_back_tween_gem));
    }

    /// <summary>The number in the gold label; the stored gold (with an error line) when it holds none.</summary>
    private int Shown(int fallback)
    {
        if (txt_UIMoney == null) return fallback;
        if (int.TryParse(txt_UIMoney.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        Log.Error($"Lỗi TweenGem: the gold label holds '{txt_UIMoney.Text}'");
        return fallback;
    }

    /// <summary>The counting step for a difference of <paramref name="gem"/> between gold and the label.</summary>
    public static int GemStep(int gem)
    {
        if (gem > 0)
        {
            if (gem <= 50) return 2;
            if (gem <= 99) return 4;
            if (gem <= 199) return 6;
            if (gem <= 399) return 8;
            if (gem <= 499) return 10;
            if (gem <= 799) return 20;
            if (gem <= 1599) return 40;
            return gem / 30;
        }
        if (gem >= -29) return -2;
        if (gem >= -99) return -5;
        if (gem >= -199) return -10;
        if (gem >= -799) return -20;
        if (gem >= -1599) return -40;
        return gem / 20;
    }

    private static readonly Color CountUp = new(0.5f, 1f, 0.5f);
    private static readonly Color CountDown = new(1f, 0.5f, 0.5f);

    public IEnumerator TweenGem(int gem, Action? _call_back_tween_gem)
    {
        // Without a new callback, one left over from a stopped count is kept and runs at the end
        // of this one; a new callback replaces it.
        if (_call_back_tween_gem != null) call_back_tween_gem = _call_back_tween_gem;
        // Held locally, so a later change of txt_UIMoney does not redirect a count already under
        // way.
        var label = txt_UIMoney;
        if (label == null)
        {
            // With no label there is nothing to count, but the callback still runs after the same
            // closing pause.
            yield return new WaitForSeconds(0.3f);
            FinishTweenGem();
            yield break;
        }
        int gold = DataManager.Existing?.gameSave.gold ?? 0;
        int step = GemStep(gem);
        int shown = Shown(gold);
        var wait = new WaitForSeconds(0.02f);
        // An estimate used only for the pitch. Integer division may put it one short: a difference
        // of 5 with step 2 gives 2, while the loop takes 3 steps.
        int steps = 0, total = Math.Max(1, Math.Abs((gold - shown) / (step != 0 ? step : 1)));
        if (gem > 0)
        {
            while (shown < gold)
            {
                // The last step may pass the target: from 100 to 105 the label shows 102, 104 and
                // 106. The write after the loops puts the exact amount back.
                shown += step;
                label.Text = Number(shown);
                label.Color = CountUp;
                CountTick(steps++, total, true);
                yield return wait;
            }
        }
        else
        {
            while (shown > gold)
            {
                shown += step;
                label.Text = Number(shown);
                label.Color = CountDown;
                CountTick(steps++, total, false);
                yield return wait;
            }
        }
        label.Text = Number(gold);
        label.Color = Color.White;
        yield return new WaitForSeconds(0.3f);
        FinishTweenGem();
    }

    /// <summary>Every other step of a count ticks, climbing while gold comes in and falling while it goes out.</summary>
    private void CountTick(int step, int total, bool up)
    {
        if (step % 2 != 0 || sound_CountGold == null) return;
        // The clamp covers a step count beyond the estimate. Halfway, at step 10 of 20, the pitch
        // is 1.175 going up and 0.95 going down.
        float k = Math.Clamp(step / (float)total, 0f, 1f);
        sound_CountGold.PlaySound(0, up ? 1f + 0.35f * k : 1.1f - 0.3f * k);
    }

    private void FinishTweenGem()
    {
        var cb = call_back_tween_gem;
        // Both fields are cleared before the callback runs, so it may open another count without
        // having that one wiped, and isTweenGemRunning is already false for it.
        call_back_tween_gem = null;
        _tweenGem = null;
        try { cb?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi TweenGem: " + e.Message); }
    }
}
