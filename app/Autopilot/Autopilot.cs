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
    private readonly TouchPlan _touch = new();
    private float _waitResult = -1f;
    private float _idle;
    private int _reviveChoice;   // 0 not chosen for this offer, 1 revive, 2 let the count run out
    private float _reviveWait;

    /// <summary>Matches that reached their end since the autopilot started.</summary>
    public int matchesEnded { get; private set; }

    /// <summary>Matches the autopilot started by pressing Start.</summary>
    public int matchesStarted { get; private set; }

    private Minigame_Manager? _lastEnded, _lastStarted;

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
                if (DeclineOffers(sm)) return;
                // The plain continue after a win, start over after a loss.
                if (result != null && result.IsAlive && result.GameObject.ActiveInHierarchy && !result.isLeaving && result.btn_Next != null)
                {
                    _waitResult -= dt;
                    if (_waitResult <= 0f) TapAt(Centre(result.btn_Next.RectTransform));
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

        // Any other screen: its first "PLAY"-like button leads on (the home screen).
        _idle += dt;
        if (_idle < 1f) return;
        _idle = 0f;
        if (DeclineOffers(sm)) return;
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
        var home = sm.formHome;
        if (home != null && home.GameObject.ActiveInHierarchy && !TapChild(home.Transform, "btn_play")) TapChild(home.Transform, "Btn_0");
    }

    /// <summary>Says no to a reward offer that covers the screen; true when it tapped.</summary>
    private bool DeclineOffers(SceneManager sm)
    {
        if (sm.popup_OfferFreeSkin is { } skin && skin.IsAlive && skin.GameObject.ActiveInHierarchy)
            return TapChild(skin.Transform, "Btn_NoThanks");
        if (sm.popup_FreeMoney is { } money && money.IsAlive && money.GameObject.ActiveInHierarchy)
            return TapChild(money.Transform, "Btn_Close");
        if (sm.popup_Earning is { } earning && earning.IsAlive && earning.GameObject.ActiveInHierarchy)
            return TapChild(earning.Transform, "Btn_Collect");
        return false;
    }

    private bool TapChild(Transform root, string name)
    {
        var t = FindDeep(root, name);
        var rt = t?.GameObject.GetComponent<RectTransform>();
        if (rt == null || !t!.GameObject.ActiveInHierarchy) return false;
        TapAt(Centre(rt));
        return true;
    }

    private void TapAt(Vector2 p) => _touch.Tap(p);

    private static Vector2 Centre(RectTransform rt)
    {
        var r = rt.ScreenRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    private static Transform? FindDeep(Transform root, string name)
    {
        if (root.GameObject.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var f = FindDeep(root.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }

    private sealed class RestoreInput : IWorldSystem
    {
        private readonly Autopilot _a;
        public RestoreInput(Autopilot a) => _a = a;
        public int Order => int.MaxValue;
        public void Render() { if (_a.IsAlive) _a.Restore(); }
    }
}
