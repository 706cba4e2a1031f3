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

    public void ShowPopup_Revive(Action reborn)
    {
        revive++;
        reborn();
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
/// A whole lane race headless: the booted game, a map from the library (or given data), the player with its
/// camera, a test screen and a clock that ticks every 0.9 s of game time and ends the match on the tick after 0.
/// Frames are one physics step long.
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
        var mm = json == null ? MapLibrary.Create(World, mapId, out var error) : MapLibrary.Create(World, mapId, json, out error);
        Error = error;
        Match = mm as WackyRun_Manager;
        if (Match == null) return;
        Match.host = Host;
        Host.clock = new GameObject(World, "TestClock").AddComponent(new TestClock { match = Match });
        Player = CharacterFactory.CreatePlayer(World);
        Match.listChars.Add(Player);
    }

    public GameFixture Fixture { get; }
    public World World => Fixture.World;
    public GameSave Save => Fixture.Save;
    public TestHost Host { get; }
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
        var mm = Match!;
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
        for (int i = 0; i < max / FrameTime && !Match!.isGameplay_Intro; i++) Frame();
    }

    /// <summary>Intro, Start, then play until the popup has been asked for or <paramref name="max"/> seconds passed.</summary>
    public void Play(Func<MatchSim, bool>? hold, float max = 36f)
    {
        RunIntro();
        Match!.StartGame();
        for (int i = 0; i < max / FrameTime && Host.popupWin == null; i++)
        {
            if (hold != null) Hold(hold(this));
            Frame();
        }
    }

    public IEnumerable<AIBot> Bots => Match!.listChars.OfType<AIBot>();

    /// <summary>A careful player: runs only when the stretch ahead stays clear and the spot it reaches is safe to wait on.</summary>
    public static bool Careful(MatchSim s)
    {
        var p = s.Player;
        if (!p.isAlive || p.isFinish) return true;
        var mm = s.Match!;
        var pos = p.Transform.Position;
        float t = mm.timeHazard;
        float v = mm.speedChar * (p.isBooster ? 1.5f : 1f) * Step;
        const int ahead = 30, wait = 45;
        bool runSafe = true;
        for (int k = 1; k <= ahead && runSafe; k++) runSafe = IsSafe(mm, pos.X, pos.Y, pos.Z + v * k, t + Step * k);
        for (int k = 1; k <= wait && runSafe; k++) runSafe = IsSafe(mm, pos.X, pos.Y, pos.Z + v * ahead, t + Step * (ahead + k));
        if (runSafe) return true;
        bool standSafe = true;
        for (int k = 1; k <= wait && standSafe; k++) standSafe = IsSafe(mm, pos.X, pos.Y, pos.Z, t + Step * k);
        return !standSafe;
    }

    /// <summary>Whether a body standing at (x, z) touches no live kill box at a hazard time.</summary>
    public static bool IsSafe(WackyRun_Manager mm, float x, float y, float z, float time)
    {
        const float r = CharacterFactory.BodyRadius + 1.2f;
        float feet = y - CharacterFactory.PivotHeight;
        for (int i = 0; i < mm.listHazards.Count; i++)
        {
            var h = mm.listHazards[i];
            if (!h.IsDeadly(time)) continue;
            if (h.kind == WackyRun_HazardKind.Trapdoor)
            {
                // Over the hole while it is open.
                var b = h.listKillBoxes[0];
                if (MathF.Abs(z - h.origin.Z) < b.half.Z + CharacterFactory.BodyRadius) return false;
                continue;
            }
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

    public void Dispose() => Fixture.Dispose();
}
