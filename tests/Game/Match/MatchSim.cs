using System.Collections;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Sequences;
using PocketParty.Game;

namespace PocketParty.Tests.Game.Match;

/// <summary>The screen around a match in tests: records what the controller asks of it.</summary>
internal sealed class TestHost : IMatchHost
{
    private readonly World _world;
    public TestHost(World world) => _world = world;

    public int timeCur { get; set; } = Constants.TIME_GAMEPLAY;
    public bool isChangingForm { get; set; }
    public Transform? IndicatorLayer { get; set; }
    public bool HasPopupEndGame => popupWin != null;

    public bool? popupWin;
    public float popupAt = -1f;
    public int popupRequests, intro, start, confetti, revive;

    public void UIIntroGame() => intro++;

    public void UIStartGame()
    {
        start++;
        clock?.Begin(this);
    }

    /// <summary>The clock started by <see cref="UIStartGame"/>.</summary>
    public TestClock? clock;
    public void ShowConfetti() => confetti++;

    public void ShowPopup_EndGame(bool isWin, float delay)
    {
        popupRequests++;
        if (popupWin != null) return;
        popupWin = isWin;
        popupAt = (float)_world.Time.Time;
    }

    /// <summary>The revive popup grants the revive at once (else it stays open).</summary>
    public bool autoRevive = true;

    public void ShowPopup_Revive(Action reborn)
    {
        revive++;
        if (autoRevive) reborn();
    }
}

/// <summary>The match clock as the gameplay screen runs it: one tick every 0.9 s of game time; below 0 it ends the match.</summary>
internal sealed class TestClock : Component
{
    public Minigame_Manager? match;
    public int ticks;

    public void Begin(TestHost host) => StartCoroutine(Countdown(host));

    private IEnumerator Countdown(TestHost host)
    {
        var wait = new WaitForSeconds(0.9f);
        while (true)
        {
            yield return wait;
            ticks++;
            host.timeCur--;
            if (host.timeCur < 0)
            {
                match?.EndGame();
                yield break;
            }
        }
    }
}

/// <summary>
/// A whole match headless: the booted game, a map from the library (or given data) of any minigame, the player
/// with its camera, a test screen and a clock that ticks every 0.9 s of game time and ends the match on the tick
/// after 0. A frame is <see cref="StepsPerFrame"/> physics steps long.
/// </summary>
internal sealed class MatchSim : IDisposable
{
    /// <summary>Physics step; a frame runs <see cref="StepsPerFrame"/> of them.</summary>
    public const float Step = 0.02f;
    public const int StepsPerFrame = 2;
    public const float FrameTime = Step * StepsPerFrame;

    public MatchSim(string mapId, int seed = 1, int levelEnded = 0, string? json = null, Action<GameFixture>? before = null)
    {
        Fixture = new GameFixture(boot: false);
        World.Random.Reseed(seed);
        Fixture.Data.LoadData();
        Save.levelEnded = levelEnded;
        before?.Invoke(Fixture);
        Host = new TestHost(World);
        // The drag stick of the gameplay screen: minigames that steer read it.
        TouchRotateSingle.eulerRotation = Vector3.Zero;
        TouchRotateSingle.eulerRotation_Forward = Vector3.Zero;
        new GameObject(World, "TouchRotateSingle").AddComponent<TouchRotateSingle>();
        var mm = json == null ? MapLibrary.Create(World, mapId, out var error) : MapLibrary.Create(World, mapId, json, out error);
        Error = error;
        Manager = mm;
        Match = mm as WackyRun_Manager;
        if (mm == null) return;
        mm.host = Host;
        Host.timeCur = Form_Gameplay.MatchLength(mm.minigame);
        Host.clock = new GameObject(World, "TestClock").AddComponent(new TestClock { match = mm });
        Player = CharacterFactory.CreatePlayer(World);
        mm.listChars.Add(Player);
    }

    public GameFixture Fixture { get; }
    public World World => Fixture.World;
    public GameSave Save => Fixture.Save;
    public TestHost Host { get; }
    /// <summary>The match's controller, whatever its minigame (null when the map failed).</summary>
    public Minigame_Manager? Manager { get; }
    /// <summary>The controller when the map is a lane race.</summary>
    public WackyRun_Manager? Match { get; }
    public Player Player { get; } = null!;
    public string Error { get; }

    /// <summary>Seconds since Start was pressed.</summary>
    public float timePlayed;
    /// <summary>Match time at which each character crossed the line (-1 never).</summary>
    public readonly Dictionary<Character, float> finishedAt = new();
    public int playerDeaths;
    private bool _wasAlive = true;

    /// <summary>Holds or releases the touch for the coming frames.</summary>
    public void Hold(bool held) => World.Input.SetPointer(new Vector2(270, 700), held);

    public void Frame()
    {
        World.Tick(FrameTime);
        World.Input.BeginFrame();
        var mm = Manager!;
        if (mm.isGameplay_Start) timePlayed += FrameTime;
        for (int i = 0; i < mm.listChars.Count; i++)
        {
            var c = mm.listChars[i];
            if (c != null && c.isFinish && !finishedAt.ContainsKey(c)) finishedAt[c] = timePlayed;
        }
        if (_wasAlive && !Player.isAlive) playerDeaths++;
        _wasAlive = Player.isAlive;
    }

    public void Seconds(float s, Action? each = null)
    {
        int n = (int)MathF.Ceiling(s / FrameTime - 1e-4f);
        for (int i = 0; i < n; i++) { each?.Invoke(); Frame(); }
    }

    /// <summary>Frames while <paramref name="condition"/> holds, for at most <paramref name="max"/> seconds.</summary>
    public void RunWhile(Func<bool> condition, float max)
    {
        for (int i = 0; i < max / FrameTime && condition(); i++) Frame();
    }

    /// <summary>Frames until the intro glide is over (the start button is offered).</summary>
    public void RunIntro(float max = 10f)
    {
        for (int i = 0; i < max / FrameTime && !Manager!.isGameplay_Intro; i++) Frame();
    }

    /// <summary>Intro, Start, then play until the popup has been asked for or <paramref name="max"/> seconds passed.</summary>
    public void Play(Func<MatchSim, bool>? hold, float max = 36f)
    {
        RunIntro();
        Manager!.StartGame();
        for (int i = 0; i < max / FrameTime && Host.popupWin == null; i++)
        {
            if (hold != null) Hold(hold(this));
            Frame();
        }
    }

    /// <summary>Window size the pilots steer in.</summary>
    public static readonly Vector2 Screen = new(540, 960);

    /// <summary>Intro, Start, then the pilot plays through the touch until the popup is asked for or <paramref name="max"/> seconds passed (<paramref name="each"/> runs after every frame).</summary>
    public void PlayWith(IMatchPilot pilot, float max = 40f, Action? each = null)
    {
        RunIntro();
        Manager!.StartGame();
        var touch = new PilotTouch();
        for (int i = 0; i < max / FrameTime && Host.popupWin == null; i++)
        {
            if (Player.isAlive && !Player.isFinish) pilot.Step(Manager, Player, touch, Screen, FrameTime);
            else touch.Release();
            touch.Apply(World.Input);
            Frame();
            each?.Invoke();
        }
    }

    public IEnumerable<AIBot> Bots => Manager!.listChars.OfType<AIBot>();

    /// <summary>
    /// A careful player: plans a few seconds ahead over run/stop choices (a stop after running locks it in its punch for
    /// a while) and follows the plan that gets farthest while never touching a live hazard; plans again when the plan
    /// runs out or the player is not where the plan said.
    /// </summary>
    public static bool Careful(MatchSim s) => (s._planner ??= new CarefulPlanner()).Decide(s);

    private CarefulPlanner? _planner;

    /// <summary>Whether a body standing at (x, z) touches no live kill box at a hazard time.</summary>
    public static bool IsSafe(WackyRun_Manager mm, float x, float y, float z, float time) => IsSafe(mm.listHazards, x, y, z, time);

    /// <summary>Body radius plus the margin the careful player keeps from a kill box.</summary>
    private const float SafeRadius = CharacterFactory.BodyRadius + 1.2f;

    /// <summary>How far along the track a hazard's kill boxes can reach from its origin, margin included.</summary>
    public static float Reach(WackyRun_Hazard h)
    {
        float reach = 0f;
        foreach (var (center, half) in h.listKillBoxes) reach = MathF.Max(reach, center.Length() + half.Length());
        return reach + SafeRadius + 0.01f;
    }

    /// <summary><see cref="IsSafe(WackyRun_Manager, float, float, float, float)"/> against the given hazards only.</summary>
    public static bool IsSafe(IReadOnlyList<WackyRun_Hazard> hazards, float x, float y, float z, float time)
    {
        const float r = SafeRadius;
        float feet = y - CharacterFactory.PivotHeight;
        for (int i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            if (!h.IsDeadly(time)) continue;
            if (h.kind == WackyRun_HazardKind.Trapdoor)
            {
                // Over the hole while it is open.
                var b = h.listKillBoxes[0];
                if (MathF.Abs(z - h.origin.Z) < b.half.Z + CharacterFactory.BodyRadius) return false;
                continue;
            }
            // Hazards move across and up, never along the track: one out of reach in z cannot touch the body.
            if (MathF.Abs(z - h.origin.Z) > Reach(h)) continue;
            h.Pose(time, out var hp, out var hr);
            var inv = Quaternion.Inverse(hr);
            foreach (var (center, half) in h.listKillBoxes)
            {
                for (int k = 0; k < 3; k++)
                {
                    var world = new Vector3(x, feet + 3f + 2.25f * k, z);
                    var local = Vector3.Transform(world - hp, inv) - center;
                    var clamped = Vector3.Clamp(local, -half, half);
                    if (Vector3.DistanceSquared(local, clamped) < r * r) return false;
                }
            }
        }
        return true;
    }

    public void Dispose()
    {
        TouchRotateSingle.eulerRotation = Vector3.Zero;
        TouchRotateSingle.eulerRotation_Forward = Vector3.Zero;
        Fixture.Dispose();
    }
}

/// <summary>Space-time search over frames: positions reached by running, stops, and the punch lock after a run.</summary>
internal sealed class CarefulPlanner
{
    private const int Horizon = 80, Lock = 14, Follow = 6, StandAtEnd = 20;
    private readonly List<bool> _plan = new();
    private readonly List<float> _expectZ = new();
    private int _at;

    public bool Decide(MatchSim s)
    {
        var p = s.Player;
        if (!p.isAlive || p.isFinish) { _plan.Clear(); return true; }
        if (p.timeUndying > 0f && p.colliderKillChar != ColliderKillChar.Water) { _plan.Clear(); return true; }
        if (_at < _plan.Count && _at < Follow && MathF.Abs(_expectZ[_at] - p.Transform.Position.Z) < 0.5f) return _plan[_at++];
        Plan(s);
        _at = 0;
        return _plan.Count > 0 ? _plan[_at++] : true;
    }

    // Search tables kept between plans: state (frame, steps run, mode) -> how it was reached; hazard checks by (sub-step, time step).
    private const int Modes = Lock + 2, Subs = 2 * Horizon + 3, Times = 2 * (Horizon + StandAtEnd) + 3;
    private readonly bool[] _seen = new bool[(Horizon + 1) * (Horizon + 1) * Modes];
    private readonly (int k, int m, bool hold)[] _from = new (int, int, bool)[(Horizon + 1) * (Horizon + 1) * Modes];
    private readonly sbyte[] _safe = new sbyte[Subs * Times];
    private readonly List<(int k, int m)>[] _reached = Enumerable.Range(0, Horizon + 1).Select(_ => new List<(int k, int m)>()).ToArray();

    private readonly List<WackyRun_Hazard> _near = new();

    private static int State(int f, int k, int m) => (f * (Horizon + 1) + k) * Modes + m;

    private void Plan(MatchSim s)
    {
        var mm = s.Match!;
        var p = s.Player;
        var pos = p.Transform.Position;
        float v = mm.speedChar * (p.isBooster ? 1.5f : 1f) * MatchSim.Step;
        float t0 = mm.timeHazard;
        int startMode = p.state_Apply == Char_State.Run ? 0 : p.state_Apply == Char_State.Attack ? 2 + Lock / 2 : 1;
        // modes: 0 running, 1 idle, 2.. locked (frames left + 1)
        Array.Clear(_seen);
        Array.Clear(_safe);
        foreach (var list in _reached) list.Clear();
        _reached[0].Add((0, startMode));
        _seen[State(0, 0, startMode)] = true;
        // Only hazards within reach of the stretch this plan can cover matter.
        _near.Clear();
        foreach (var h in mm.listHazards)
        {
            float reach = h.kind == WackyRun_HazardKind.Trapdoor ? h.listKillBoxes[0].half.Z + CharacterFactory.BodyRadius : MatchSim.Reach(h);
            if (h.origin.Z > pos.Z - reach && h.origin.Z < pos.Z + v * Subs + reach) _near.Add(h);
        }
        bool Safe(int sub, int step)
        {
            ref sbyte known = ref _safe[sub * Times + step];
            if (known == 0) known = MatchSim.IsSafe(_near, pos.X, pos.Y, pos.Z + v * sub, t0 + MatchSim.Step * step) ? (sbyte)1 : (sbyte)-1;
            return known > 0;
        }
        bool Move(int f, int k, bool run) =>
            run ? Safe(2 * k + 1, 2 * f + 1) && Safe(2 * k + 2, 2 * f + 2) : Safe(2 * k, 2 * f + 1) && Safe(2 * k, 2 * f + 2);
        for (int f = 0; f < Horizon; f++)
        {
            var next = _reached[f + 1];
            foreach (var (k, m) in _reached[f])
            {
                void Go(int k2, int m2, bool hold)
                {
                    int at = State(f + 1, k2, m2);
                    if (_seen[at]) return;
                    _seen[at] = true;
                    _from[at] = (k, m, hold);
                    next.Add((k2, m2));
                }
                if (m == 0)
                {
                    if (Move(f, k, true)) Go(k + 1, 0, true);
                    if (Move(f, k, false)) Go(k, Lock + 1, false);
                }
                else if (m == 1)
                {
                    if (Move(f, k, true)) Go(k + 1, 0, true);
                    if (Move(f, k, false)) Go(k, 1, false);
                }
                else if (Move(f, k, false)) Go(k, m - 1, false);
            }
            if (next.Count == 0) break;
        }
        _plan.Clear();
        _expectZ.Clear();
        // The farthest end that can be waited on; ties go to the earliest such plan found.
        (int f, int k, int m) best = (-1, -1, -1);
        for (int f = Horizon; f >= 1 && best.f < 0; f--)
        {
            int bestK = -1, bestM = -1;
            foreach (var key in _reached[f])
            {
                if (key.k <= bestK) continue;
                bool standable = true;
                for (int w = 0; w < StandAtEnd && standable; w++) standable = Move(f + w, key.k, false);
                if (standable) { bestK = key.k; bestM = key.m; }
            }
            if (bestK >= 0) best = (f, bestK, bestM);
        }
        if (best.f < 0) { _plan.Add(true); _expectZ.Add(pos.Z); return; }
        var steps = new List<(bool hold, int k)>();
        var cur = best;
        while (cur.f > 0)
        {
            var (pk, pm, hold) = _from[State(cur.f, cur.k, cur.m)];
            steps.Add((hold, pk));
            cur = (cur.f - 1, pk, pm);
        }
        steps.Reverse();
        foreach (var (hold, k) in steps) { _plan.Add(hold); _expectZ.Add(pos.Z + v * 2 * k); }
    }
}
