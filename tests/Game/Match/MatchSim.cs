using System.Numerics;
using PocketParty.Engine.Core;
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
    public void UIStartGame() => start++;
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

/// <summary>
/// A whole lane race headless: the booted game, a map from the library (or given data), the player with its
/// camera, a test screen and a clock that ticks every 0.9 s of game time and ends the match on the tick after 0.
/// Frames are one physics step long.
/// </summary>
internal sealed class MatchSim : IDisposable
{
    public const float Step = 0.02f;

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
    private int _ticks;
    private bool _wasAlive = true;

    /// <summary>Holds or releases the touch for the coming frames.</summary>
    public void Hold(bool held) => World.Input.SetPointer(new Vector2(270, 700), held);

    public void Frame()
    {
        World.Tick(Step);
        World.Input.BeginFrame();
        var mm = Match!;
        if (mm.isGameplay_Start)
        {
            timePlayed += Step;
            // The clock: one tick every 0.9 s; below 0 it ends the match and stops.
            if (Host.timeCur >= 0 && timePlayed >= (_ticks + 1) * 0.9f - 1e-4f)
            {
                _ticks++;
                Host.timeCur--;
                if (Host.timeCur < 0) mm.EndGame();
            }
        }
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
        int n = (int)MathF.Ceiling(s / Step - 1e-4f);
        for (int i = 0; i < n; i++) { each?.Invoke(); Frame(); }
    }

    /// <summary>Frames until the intro glide is over (the start button is offered).</summary>
    public void RunIntro(float max = 10f)
    {
        for (int i = 0; i < max / Step && !Match!.isGameplay_Intro; i++) Frame();
    }

    /// <summary>Intro, Start, then play until the popup has been asked for or <paramref name="max"/> seconds passed.</summary>
    public void Play(Func<MatchSim, bool>? hold, float max = 36f)
    {
        RunIntro();
        Match!.StartGame();
        for (int i = 0; i < max / Step && Host.popupWin == null; i++)
        {
            if (hold != null) Hold(hold(this));
            Frame();
        }
    }

    public IEnumerable<AIBot> Bots => Match!.listChars.OfType<AIBot>();

    public void Dispose() => Fixture.Dispose();
}
