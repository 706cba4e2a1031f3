using System.Collections;
using System.Globalization;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.Tweens;
using PocketParty.Engine.UI;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>
/// The form of every gameplay scene: copies the chosen map (its root carries the match controller),
/// seats the player at index 0, shows the title, the instructions and the Start area, runs the match
/// clock and ends the match when it runs out, and grants the speed booster.
/// </summary>
public sealed partial class Form_Gameplay : FormBase, IMatchHost
{
    private static Form_Gameplay? _ins;

    /// <summary>The form of the running gameplay scene; null outside a match.</summary>
    public static Form_Gameplay? ins =>
        _ins != null && _ins.IsAlive && ReferenceEquals(_ins.World, World.Current) ? _ins : null;

    /// <summary>Seconds between two ticks of the match clock (game time).</summary>
    public const float timeTick = 0.9f;

    public Minigame minigameCur;
    public int rankCur, mapCur;
    public int levelCur;
    public int timeCur;
    public int amountRevive;
    public bool isClickBooster;

    public GameObject? fakeLoading;
    public GameObject? Obj_Time;
    public Label? txt_Time;
    public Label? txt_Title, txt_Des;
    public GameObject? obj_Des;
    public GameObject? obj_TimeUp;
    public GameObject? obj_BtnSettings, obj_BtnStartGame;
    public GameObject? tran_BtnBooster;
    public GameObject? obj_Tutorial_Booster;
    public Image? img_BGTutorial_Booster;
    public TweenComponent? twn_Tutorial_Booster;
    public GameObject? obj_RewardAds_Booster;
    public TouchRotateSingle? touchRotateSingle;
    public ParticleSystem? confetiFx;
    public SoundObject? soundLast10Serconds;
    public GameObject? obj_Tutorial;
    public Player? player;
    public Indicator? indicatorPlayer;
    public Minigame_Manager? minigameManager;
    public Label? txt_Gold, txt_Cup;

    /// <summary>Developer switch of the settings popup: hides the match's screens for clean captures.</summary>
    public static bool isHideUIGameplay;

    /// <summary>The scene was opened without the boot objects and is on its way back to the loading screen.</summary>
    public bool isWithoutManagers { get; private set; }

    /// <summary>The end-of-match result shown in this scene, once asked for.</summary>
    public Popup_EndGame? popupEndGame;

    /// <summary>When the scene came up (real time), for the seconds a match took.</summary>
    public double timeSceneLoaded;

    private bool _endGameAsked;
    private Coroutine? _countdown;
    private PopupBase? _popupSettings;
    private static readonly Color ClockWhite = Color.White;
    private static readonly Color ClockRed = new(1f, 0.5f, 0.5f);

    /// <summary>Seconds of a match of <paramref name="m"/>.</summary>
    public static int MatchLength(Minigame m) => m switch
    {
        Minigame.SnakeBlock => 35,
        Minigame.PlatformPush or Minigame.HitAndRun or Minigame.SidestepSlope => 30,
        Minigame.SkewerScurry or Minigame.GhostChaser => 25,
        Minigame.OnTheCuttingBoard => 20,
        _ => Constants.TIME_GAMEPLAY,
    };

    protected override void Awake()
    {
        timeSceneLoaded = World.Time.RealTime;
        if (GameManager.Existing == null)
        {
            isWithoutManagers = true;
            Log.Error("Lỗi Form_Gameplay: the scene was opened without the boot scene; going to the loading screen");
            var sm = SceneManager.ins;
            if (sm != null) sm.ChangeForm(GameScenes.Boot, 0f);
            else World.Scenes.LoadAsync(GameScenes.Boot);
            return;
        }
        var old = ins;
        if (old != null && !ReferenceEquals(old, this)) Destroy(old.GameObject);
        _ins = this;
        var sound = SoundManager.Existing;
        sound?.ReloadListAllSound();
        // One song runs on from match to match, so back-to-back matches hear its later sections.
        sound?.PlayMusic(sound.dataMusic_Gameplay);
        var data = DataManager.Existing;
        if (data != null) data.GetRankCurrent_MapCurrent((int)minigameCur, out rankCur, out mapCur);
        amountRevive = 0;
        timeCur = MatchLength(minigameCur);
        Obj_Time?.SetActive(false);
        fakeLoading?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_ins, this)) _ins = null;
    }

    public override void Show()
    {
        base.Show();
        var game = GameManager.Existing;
        var data = DataManager.Existing;
        if (game == null || data == null) return;
        var save = data.gameSave;
        Counter.Inc(ref save.levelStart);
        obj_Tutorial?.SetActive(false);
        tran_BtnBooster?.SetActive(false);
        obj_BtnSettings?.SetActive(false);
        obj_BtnStartGame?.SetActive(false);
        obj_Tutorial_Booster?.SetActive(false);

        if (txt_Gold != null) txt_Gold.Text = save.gold.ToString(CultureInfo.InvariantCulture);
        if (txt_Cup != null) txt_Cup.Text = save.amountWinAll.ToString(CultureInfo.InvariantCulture);
        levelCur = save.level;
        var def = Definition(game, minigameCur);
        if (txt_Title != null) txt_Title.Text = def?.txt_Title ?? "";
        if (txt_Des != null) txt_Des.Text = def?.txt_Tutorial ?? "";
        obj_Des?.SetActive(true);

        float alpha = isHideUIGameplay ? 0f : 1f;
        var sm = SceneManager.ins;
        SetAlpha(sm?.formCanvas, alpha);
        SetAlpha(sm?.loadingCanvas, alpha);
        SetAlpha(sm?.canvas_Joystick, alpha);

        // From a few matches on, an offline player is asked to turn the network on.
        if (save.levelEnded >= (PluginManager.Existing?.Level_PopupTurnOnInternet ?? 2) && !DeviceConnection.IsOnline && !(MaxManager.Existing?.isEditor ?? false))
            sm?.ShowPopupTurnOnInternet();

        var analytics = AnalyticsManager.Existing;
        if (analytics != null)
        {
            int level = save.levelStart;
            Guard(() => analytics.OnSetProperty("start_minigame", level));
            Guard(() => analytics.level_start(minigameCur, rankCur, mapCur, Counter.Next(save.levelEnded), save.gold));
        }

        if (minigameManager == null && !CreateMap(data)) return;
        var mm = minigameManager!;
        mm.host = this;
        if (player != null && !mm.listChars.Contains(player)) mm.listChars.Insert(0, player);
        if (indicatorPlayer != null && !mm.listIndicators.Contains(indicatorPlayer)) mm.listIndicators.Insert(0, indicatorPlayer);
        Timer.Schedule(this, 0.5f, () => MaxManager.Existing?.ReloadBanner());
    }

    /// <summary>Copies the map (a registered template, else the authored map data); on a bad map logs one error naming it and goes home.</summary>
    private bool CreateMap(DataManager data)
    {
        var maps = data.GetListPrefabMap((int)minigameCur, rankCur);
        string id = mapCur >= 0 && mapCur < maps.Length ? maps[mapCur] : "";
        Minigame_Manager? mm = null;
        var template = id.Length > 0 ? MapTemplates.Of(World).Find(id) : null;
        if (template != null)
        {
            string? problem = null;
            GameObject? copy = null;
            try { copy = World.Instantiate(template); }
            catch (Exception e) when (e is not OutOfMemoryException) { problem = "it could not be built: " + e.Message; }
            mm = copy?.GetComponent<Minigame_Manager>();
            if (copy != null && mm == null) problem = "its root has no match controller";
            if (problem != null)
            {
                Log.Error($"Lỗi LoadMap: map '{id}' of {minigameCur} cannot be played, {problem}");
                if (copy != null) Destroy(copy);
                mm = null;
            }
        }
        else if (id.Length > 0) mm = MapLibrary.Create(World, id, out _);   // logs its own error naming the map
        else Log.Error($"Lỗi LoadMap: {minigameCur} has no map {mapCur} in rank {rankCur}");
        if (mm == null)
        {
            SceneManager.ins?.ChangeForm(GameScenes.Home, 0f);
            return false;
        }
        minigameManager = mm;
        return true;
    }

    /// <summary>The controller has set the match up: the buttons appear half a second later.</summary>
    public void UIIntroGame()
    {
        obj_Tutorial?.SetActive(true);
        SceneManager.ins?.canvas_Joystick?.GameObject.SetActive(true);
        Timer.Schedule(this, 0.5f, () =>
        {
            var save = DataManager.Existing?.gameSave;
            bool showBooster = PluginManager.Existing?.isShowBooster ?? true;
            if (showBooster && save != null && save.levelEnded > 0 && minigameCur != Minigame.HitAndRun)
                tran_BtnBooster?.SetActive(true);
            obj_BtnSettings?.SetActive(true);
            obj_BtnStartGame?.SetActive(true);
            // The free booster points at the booster button, which hit-and-run never shows: offering it there
            // would leave its overlay blocking the screen. It waits for the next match of another minigame.
            if (save != null && save.levelEnded > 0 && !save.isShowedTutBooster && minigameCur != Minigame.HitAndRun)
            {
                // The free booster, once per save: in the second match played.
                save.isShowedTutBooster = true;
                obj_RewardAds_Booster?.SetActive(false);
                SceneManager.ins?.BlockInput(0.9f);
                Timer.Schedule(this, 0.8f, () =>
                {
                    if (img_BGTutorial_Booster != null) img_BGTutorial_Booster.Enabled = true;
                    obj_Tutorial_Booster?.SetActive(true);
                    twn_Tutorial_Booster?.Restart();
                });
            }
        });
    }

    /// <summary>The Start area's press: only a press of this frame, before the match has started.</summary>
    public void Btn_StartGame()
    {
        var input = World.Input;
        if (!input.PointerDown) return;
        Begin(true);
    }

    /// <summary>Start pressed from the keyboard: as a touch on the Start area, without a drag to begin.</summary>
    public void StartFromKey()
    {
        if (obj_BtnStartGame is not { ActiveSelf: true }) return;
        Begin(false);
    }

    private void Begin(bool touch)
    {
        var mm = minigameManager;
        if (mm == null || mm.isGameplay_Start) return;
        SoundManager.Existing?.PlayClick();
        obj_BtnStartGame?.SetActive(false);
        // The touch that starts the match already steers.
        if (touch) touchRotateSingle?.BeginDrag(World.Input.PointerPosition);
        mm.StartGame();
        Timer.Schedule(this, 1.5f, () =>
        {
            if (PluginManager.Existing?.isShowBooster ?? true) tran_BtnBooster?.SetActive(false);
        });
    }

    /// <summary>The match has started: the clock appears and ticks.</summary>
    public void UIStartGame()
    {
        obj_Des?.SetActive(false);
        if (timeCur < 0) return;
        ShowTime();
        Obj_Time?.SetActive(true);
        if (_countdown != null) StopCoroutine(_countdown);
        _countdown = StartCoroutine(CountdownGameplay());
    }

    /// <summary>The match clock: one tick every 0.9 s of game time, ending on the tick after 0.</summary>
    public IEnumerator CountdownGameplay()
    {
        var wait = new WaitForSeconds(timeTick);
        while (true)
        {
            int before = timeCur;
            timeCur--;
            bool popup = HasPopupEndGame;
            if (before == 11 && !popup) soundLast10Serconds?.PlaySound(0, -1f);
            if (timeCur <= 10 && txt_Time != null)
            {
                var label = txt_Time;
                Tweens.Kill(label);
                Tweens.To(() => label.Color, c => label.Color = c, timeCur % 2 != 0 ? ClockWhite : ClockRed, 1f).SetTarget(label);
            }
            if (timeCur < 0)
            {
                _countdown = null;
                if (!popup)
                {
                    obj_TimeUp?.SetActive(true);
                    Timer.Schedule(this, 2.5f, () => obj_TimeUp?.SetActive(false));
                }
                try { minigameManager?.EndGame(); }
                catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi EndGame: " + e.Message); }
                yield break;
            }
            ShowTime();
            yield return wait;
        }
    }

    public void Btn_Setting()
    {
        var sm = SceneManager.ins;
        if (sm == null) return;
        if (_popupSettings != null && _popupSettings.IsAlive && _popupSettings.GameObject.ActiveSelf) return;
        SoundManager.Existing?.PlayClick();
        _popupSettings = sm.ShowPopup(ref _popupSettings, GameManager.Existing?.popup_Settings, "Popup_Settings");
    }

    /// <summary>Shows the confetti burst in front of the camera (a win); asking again while it plays changes nothing.</summary>
    public void ShowConfetti()
    {
        if (confetiFx == null || confetiFx.GameObject.ActiveSelf) return;
        var cam = Camera.Main;
        if (cam != null)
        {
            var t = cam.Transform;
            confetiFx.Transform.Position = t.Position + t.Forward * 35f - t.Up * 12f;
        }
        confetiFx.GameObject.SetActive(true);
        confetiFx.Restart();
    }

    // ---- what the match controller asks of the screen ------------------------------------------

    int IMatchHost.timeCur => timeCur;

    bool IMatchHost.isChangingForm => SceneManager.ins?.isChangingForm ?? false;

    public Transform? IndicatorLayer => SceneManager.ins?.canvas_Indicator?.Transform;

    public bool HasPopupEndGame => popupEndGame != null && popupEndGame.IsAlive;

    public void ShowPopup_EndGame(bool isWin, float delay)
    {
        if (HasPopupEndGame || _endGameAsked) return;
        _endGameAsked = true;
        Timer.Schedule(this, Math.Max(0f, delay), () => popupEndGame = Popup_EndGame.Open(this, isWin));
    }

    public void ShowPopup_Revive(Action reborn)
    {
        if (SceneManager.ins?.ShowPopup_Revive(reborn) != null) return;
        // Without the popup (no scene manager or template) the player gets up at once rather than being stuck.
        amountRevive++;
        try { reborn?.Invoke(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi Reborn: " + e.Message); }
    }

    private void ShowTime()
    {
        if (txt_Time != null) txt_Time.Text = Seconds(timeCur);
    }

    private static readonly string[] s_seconds = BuildSeconds();
    private static string[] BuildSeconds()
    {
        var a = new string[100];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    private static string Seconds(int v) => v >= 0 && v < s_seconds.Length ? s_seconds[v] : v.ToString(CultureInfo.InvariantCulture);

    internal static Data_Minigame? Definition(GameManager game, Minigame m)
    {
        int i = (int)m;
        return i >= 0 && i < game.arrayDatasMinigame.Length ? game.arrayDatasMinigame[i] : null;
    }

    private static void SetAlpha(Canvas? canvas, float alpha)
    {
        if (canvas == null) return;
        var g = canvas.GetComponent<CanvasGroup>() ?? canvas.GameObject.AddComponent<CanvasGroup>();
        g.Alpha = alpha;
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi LogEvent: " + e.Message); }
    }
}
