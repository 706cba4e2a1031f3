using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Input;
using PocketParty.Engine.Logging;
using PocketParty.Engine.UI;
using PocketParty.Game;

namespace PocketParty.App.Autopilot;

/// <summary>
/// Plays as the player through the input the game reads: each frame it replaces the host's pointer with
/// its own (press, hold, drag, release). It taps Play on the loading screen, Start in a match and the
/// stand-in result's Next, and runs the match with <see cref="MatchBrain"/>. Installed before the game so
/// its callbacks come first in every frame.
/// </summary>
public sealed class Autopilot : Component
{
    private readonly InputState _mine = new();
    private InputState? _host;
    private long _appliedFrame = -1;
    private readonly MatchBrain _brain = new();
    private readonly PilotTouch _touch = new();
    private readonly UiTaps _ui;
    private readonly HomeErrands _errands;
    private object? _offerSeen, _claimSeen;
    private bool _offerAccept;
    private int _offerTaps;
    private float _offerWait;
    private float _waitResult = -1f;
    private float _idle;
    private int _reviveChoice;   // 0 not chosen for this offer, 1 revive, 2 let the count run out
    private float _reviveWait;

    /// <summary>Matches that reached their end since the autopilot started.</summary>
    public int matchesEnded { get; private set; }

    /// <summary>Matches the autopilot started by pressing Start.</summary>
    public int matchesStarted { get; private set; }

    private Minigame_Manager? _lastEnded, _lastStarted;

    public Autopilot()
    {
        _ui = new UiTaps(_touch);
        _errands = new HomeErrands(_ui);
    }

    /// <summary>Visits to the shop, settings, no-ads and free-gold popups run to their end.</summary>
    public (int shop, int settings, int noAds, int freeGold) errands =>
        (_errands.shopVisits, _errands.settingsVisits, _errands.noAdsVisits, _errands.freeGoldVisits);

    internal HomeErrands Errands => _errands;

    /// <summary>Reward offers the autopilot accepted and declined.</summary>
    public int offersAccepted { get; private set; }
    public int offersDeclined { get; private set; }

    /// <summary>House ads the autopilot closed.</summary>
    public int adsClosed { get; private set; }

    /// <summary>Adds the autopilot to <paramref name="world"/>; call before the game is installed.</summary>
    public static Autopilot Install(World world)
    {
        var go = new GameObject(world, "Autopilot");
        world.DontDestroyOnLoad(go);
        var a = go.AddComponent<Autopilot>();
        world.AddSystem(new RestoreInput(a));
        Log.Info("Autopilot on");
        return a;
    }

    protected override void FixedUpdate() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var w = World;
        if (_appliedFrame == w.Time.FrameCount) return;
        _appliedFrame = w.Time.FrameCount;
        if (!ReferenceEquals(w.Input, _mine)) _host = w.Input;
        _mine.BeginFrame();
        if (_host != null) _mine.ScreenSize = _host.ScreenSize;
        w.Input = _mine;
        try { Decide(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi Autopilot: " + e.Message); }
        _touch.Apply(_mine);
    }

    /// <summary>Gives the host its own input back at the end of the frame.</summary>
    internal void Restore()
    {
        if (_host != null && ReferenceEquals(World.Input, _mine)) World.Input = _host;
    }

    private void Decide()
    {
        float dt = World.Time.UnscaledDeltaTime;
        if (_touch.Busy) return;
        if (CloseHouseAd()) return;
        var sm = SceneManager.ins;
        if (sm == null || sm.isChangingForm || (sm.obj_BlockInput?.ActiveInHierarchy ?? false)) { _touch.Release(); return; }

        // Loading screen: choose the free character and press Play.
        var loading = sm.form_Loading;
        if (loading?.obj_SelectCharacter is { } choice && choice.ActiveInHierarchy)
        {
            if (TapChild(choice.Transform, "Btn_Play")) return;
        }

        var form = Form_Gameplay.ins;
        var mm = form?.minigameManager;
        if (form != null && mm != null)
        {
            // The revive offer: revive or let the count run out, chosen once per offer from the seeded random.
            var revive = sm.popup_Revive;
            if (revive != null && revive.IsAlive && revive.isOpened && revive.GameObject.ActiveInHierarchy)
            {
                _touch.Release();
                if (_reviveChoice == 0) { _reviveChoice = World.Random.Range(0, 2) == 0 ? 1 : 2; _reviveWait = 0.6f; }
                _reviveWait -= dt;
                if (_reviveChoice == 1 && _reviveWait <= 0f && !revive.isWacthingVideoAds && TapChild(revive.Transform, "Btn_ReviveByAds"))
                    _reviveChoice = 2;   // one try; a missing ad lets the count run out
                return;
            }
            _reviveChoice = 0;
            if (mm.isGameplay_End || (form.popupEndGame != null && form.popupEndGame.IsAlive))
            {
                if (!ReferenceEquals(_lastEnded, mm)) { _lastEnded = mm; matchesEnded++; _brain.Reset(); _waitResult = 1.2f; }
                _touch.Release();
                var result = form.popupEndGame;
                // A rating prompt or a reward offer over the result is closed first.
                if (sm.popup_Rate is { } rate && rate.IsAlive && rate.isOpened && rate.GameObject.ActiveInHierarchy)
                {
                    TapChild(rate.Transform, "Btn_Close");
                    return;
                }
                if (AnswerOffers(sm)) return;
                // The plain continue after a win, start over after a loss; a won skin is claimed (for an ad)
                // or passed over by a seeded choice.
                if (result != null && result.IsAlive && result.GameObject.ActiveInHierarchy && !result.isLeaving && result.btn_Next != null)
                {
                    _waitResult -= dt;
                    if (_waitResult > 0f) return;
                    if (result.obj_Case2_OfferSkin is { } claim && claim.ActiveInHierarchy && !ReferenceEquals(_claimSeen, result))
                    {
                        _claimSeen = result;
                        _waitResult = 1.2f;   // a claim whose ad never comes is passed over after this
                        if (World.Random.Range(0, 2) == 0 && _ui.TapIfInteractable(claim.Transform, "obj_BtnClaimAll"))
                        {
                            Log.Info("Autopilot: claims the won skin");
                            return;
                        }
                    }
                    TapAt(Centre(result.btn_Next.RectTransform));
                }
                return;
            }
            // The free booster's overlay covers the screen until the booster is taken.
            if (form.isShowingTutBooster && form.tran_BtnBooster?.GetComponent<RectTransform>() is { } boost)
            {
                TapAt(Centre(boost));
                return;
            }
            if (!mm.isGameplay_Start)
            {
                // Start wants a fresh press.
                if (_touch.Held) { _touch.Release(); return; }
                if (form.obj_BtnStartGame != null && form.obj_BtnStartGame.ActiveInHierarchy)
                {
                    // The start touch is held on: it already runs.
                    if (!ReferenceEquals(_lastStarted, mm)) { _lastStarted = mm; matchesStarted++; }
                    _brain.Reset();
                    _touch.Press(_mine.ScreenSize * new Vector2(0.5f, 0.7f));
                }
                return;
            }
            _brain.Step(form, mm, _touch, _mine.ScreenSize, dt);
            return;
        }

        // Offers are answered at once, whatever screen they cover.
        if (AnswerOffers(sm)) return;
        var home = sm.formHome;
        bool atHome = home != null && home.IsAlive && home.GameObject.ActiveInHierarchy;
        if (!atHome) _errands.LeftHome();
        else if (home is Form_Home h && _errands.Step(World, sm, h, dt)) return;

        // Any other screen: its first "PLAY"-like button leads on (the home screen).
        _idle += dt;
        if (_idle < 1f) return;
        _idle = 0f;
        if (sm.popup_ChangeDifficulty is { } diff && diff.IsAlive && diff.GameObject.ActiveInHierarchy)
        {
            TapChild(diff.Transform, "BtnClose");
            return;
        }
        // The win-all screen: open the free gift, then leave once the leave button shows.
        var winAll = World.FindFirst<Form_WinAll>();
        if (winAll != null && winAll.GameObject.ActiveInHierarchy)
        {
            if (winAll.obj_BtnLoseIt is { } leave && leave.ActiveInHierarchy && !winAll.isLeaving)
                TapChild(leave.Transform, "obj_BtnLoseIt");
            else
                TapChild(winAll.Transform, "obj_BtnOpen");
            return;
        }
        if (atHome && !TapChild(home!.Transform, "btn_play")) TapChild(home!.Transform, "Btn_0");
    }

    /// <summary>
    /// Answers a reward offer that covers the screen: takes it or says no, chosen once per offer from the
    /// seeded random; true when it tapped.
    /// </summary>
    private bool AnswerOffers(SceneManager sm)
    {
        if (Offer(sm.popup_OfferFreeSkin, "Btn_GetIt", "Btn_NoThanks")) return true;
        if (Offer(sm.popup_FreeMoney, "Btn_VideoReward", "Btn_Close")) return true;
        if (Offer(sm.popup_Earning, "Btn_X3Reward", "Btn_Collect")) return true;
        _offerSeen = null;
        return false;
    }

    private bool Offer(PopupBase? popup, string accept, string decline)
    {
        if (popup == null || !popup.IsAlive || !popup.GameObject.ActiveInHierarchy) return false;
        _touch.Release();
        if (!ReferenceEquals(_offerSeen, popup))
        {
            _offerSeen = popup;
            _offerAccept = World.Random.Range(0, 2) == 0;
            _offerTaps = 0;
            _offerWait = 0.6f;
            if (_offerAccept) offersAccepted++;
            else offersDeclined++;
            Log.Info($"Autopilot: {(_offerAccept ? "takes" : "declines")} {popup.GameObject.Name}");
        }
        _offerWait -= World.Time.UnscaledDeltaTime;
        if (_offerWait > 0f || !popup.isOpened) return true;
        _offerWait = 0.8f;
        // One try at the offer; an ad that is not there leaves the popup open, and then it is declined.
        if (_offerAccept && _offerTaps++ == 0 && _ui.TapIfInteractable(popup.Transform, accept)) return true;
        _ui.TapChild(popup.Transform, decline);
        return true;
    }

    /// <summary>Closes a house ad once it may be closed (a rewarded one after its countdown, so it pays).</summary>
    private bool CloseHouseAd()
    {
        if (AppOpenAdsManager.Existing?.service is HouseAppOpenAdService { IsShowing: true } welcome)
        {
            _touch.Release();
            if (welcome.view != null && welcome.view.btn_Close is { } b && b.GameObject.ActiveInHierarchy && _ui.TapChild(welcome.view.Transform, "btn_Close")) adsClosed++;
            return true;
        }
        var house = MaxManager.Existing?.service as HouseAdService;
        if (house == null || !house.IsShowing) return false;
        _touch.Release();
        if (house.Remaining > 0f) return true;
        if (house.view != null && _ui.TapChild(house.view.Transform, "btn_Close")) adsClosed++;
        return true;
    }

    private bool TapChild(Transform root, string name) => _ui.TapChild(root, name);

    private void TapAt(Vector2 p) => _touch.Tap(p);

    private static Vector2 Centre(RectTransform rt) => UiTaps.Centre(rt);

    private sealed class RestoreInput : IWorldSystem
    {
        private readonly Autopilot _a;
        public RestoreInput(Autopilot a) => _a = a;
        public int Order => int.MaxValue;
        public void Render() { if (_a.IsAlive) _a.Restore(); }
    }
}
