/*
 * Builds a small physics world in which character tests run: a fixture, a floor, a TestMatch and
 * characters made on demand. Characters added before Start sit in listChars at the index of their
 * id, with null in the gaps; Start drops the gaps and raises isGameplay_Start, and from then on
 * TestMatch calls Main on each of them every physics step. Without Start the world still ticks and
 * volumes still trigger, but the match drives nobody. What characters ask of the match ends up in
 * its counters and lists, which the tests read.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Input;
using PocketParty.Engine.Physics;
using PocketParty.Game;

namespace PocketParty.Tests.Game.Characters;

/// <summary>
/// A match controller for character tests: drives every character's Main each step once play has started and
/// records what the characters ask of it.
/// </summary>
internal sealed class TestMatch : Minigame_Manager, IHitAndRun_CharMap, ISkewerScurry_BotMap
{
    public bool drive = true;
    public readonly List<Collider_Checkpoint> listCheckpoint = new();
    public override IReadOnlyList<Collider_Checkpoint>? Checkpoints => listCheckpoint;

    public bool popupEndGame;
    public override bool HasPopupEndGame => popupEndGame;
    public int reviveOpened;
    public Action? reviveAction;
    public override void ShowPopup_Revive(Action reborn) { reviveOpened++; reviveAction = reborn; }
    public int effectsDamaged;
    public override void Create_EffectDamaged(Vector3 position, Character character) => effectsDamaged++;

    // hit-and-run boats
    public readonly bool[] balloon = new bool[10];
    public readonly bool[] bomb = new bool[10];
    public float timeBallStandingValue = 2f;
    public readonly List<(int id, bool isPlayer)> bursts = new();
    public bool IsShowingBalloon(int idChar) => balloon[idChar];
    public bool IsShowingBomb(int idChar) => bomb[idChar];
    public float timeBallStanding => timeBallStandingValue;
    public void BalloonBurst_MoveBoat(int idChar, bool isPlayer) => bursts.Add((idChar, isPlayer));

    // skewer gauntlet
    public bool active = true;
    public readonly List<List<ISkewerScurry_BotBlock>> rows = new();
    public readonly List<ISkewerScurry_BotBlock> clear = new();
    public bool isActive => active;
    public float widthBlock => 4f;
    public float heightBlock => 2f;
    public int RowCount => rows.Count;
    public IReadOnlyList<ISkewerScurry_BotBlock> GetRow(int index) => rows[index];
    public IReadOnlyList<ISkewerScurry_BotBlock> blocksClear => clear;

    protected internal override void FixedUpdate()
    {
        // Before Start the list may hold null seats, and the loop below calls Main without a null
        // check, so this guard must stay in front of it.
        if (!drive || !isGameplay_Start) return;
        for (int i = 0; i < listChars.Count; i++) listChars[i].Main();
    }
}

internal sealed class TestBlock : ISkewerScurry_BotBlock
{
    public bool isDanger { get; set; }
    public Vector3 Position { get; set; }
}

/// <summary>A small headless map: the booted game, a floor, a test controller and characters built on demand.</summary>
internal sealed class CharMap : IDisposable
{
    public CharMap(Minigame minigame = Minigame.None, int seed = 1, Action<GameOptions>? configure = null)
    {
        Fixture = new GameFixture(boot: false, configure: configure);
        // Fixes the random draws made from here on, so a test that revives at a random spot gets
        // the same one on every run.
        World.Random.Reseed(seed);
        // Both rotations are static and outlive a single map, so they are cleared here and again
        // in Dispose to keep one test from turning the next one's characters.
        TouchRotateSingle.eulerRotation = Vector3.Zero;
        TouchRotateSingle.eulerRotation_Forward = Vector3.Zero;
        var floor = new GameObject(World, "floor");
        // The box is one unit high and centred at -0.5, which puts its top at height 0. A
        // character placed at y = 1 has its feet one unit lower and so stands exactly on it.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
        var go = new GameObject(World, "match");
        Match = go.AddComponent(new TestMatch { minigame = minigame });
        Touch = go.AddComponent<TouchRotateSingle>();
    }

    public GameFixture Fixture { get; }
    public World World => Fixture.World;
    public InputState Input => World.Input;
    public TestMatch Match { get; }
    public TouchRotateSingle Touch { get; }

    public Player AddPlayer(Vector3 pos) => Add<Player>(pos, 0, "Player");
    public AIBot AddBot(Vector3 pos, int id) => Add<AIBot>(pos, id, "AIBot_" + id);

    /// <summary>A character: capsule body (pivot at its centre, feet one unit below), turning part, model, punch volume.</summary>
    public T Add<T>(Vector3 pos, int id, string name) where T : Character, new()
    {
        var go = new GameObject(World, name);
        go.Transform.Position = pos;
        var cap = go.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });
        var rb = go.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeRotation });
        var rot = new GameObject("rotate", go.Transform);
        var model = ModelCharBuilder.Create(World, rot.Transform);
        // Supplies the living and dead model parts when the builder left them null, since tests
        // read both without checking.
        model.obj_Animation ??= new GameObject("animation", model.Transform);
        if (model.obj_Death == null)
        {
            model.obj_Death = new GameObject("death", model.Transform);
            model.obj_Death.SetActive(false);
        }
        var shadow = new GameObject("shadow", go.Transform);
        var blood = new GameObject("blood", go.Transform);
        blood.SetActive(false);
        // The volume hangs from the model, so it turns with the character. In the model's space it
        // reaches from 0.6 to 1.8 ahead, and it starts switched off so that it touches nobody
        // before AniEvent_ApplyDamage.
        var punchGo = new GameObject("punch", model.Transform, new Vector3(0, 0, 1.2f));
        punchGo.AddComponent(new SphereCollider { Radius = 0.6f, IsTrigger = true });
        var punch = punchGo.AddComponent<Collider_AttackChar>();
        punchGo.SetActive(false);
        model.collider_AttackChar = punch;
        // The initializer runs before AddComponent receives the object, so any start-up code run
        // on adding it finds these fields set.
        var c = go.AddComponent(new T
        {
            idChar = id, speed = 5f, speedBack = 8f, myCollider = cap, myRigidbody = rb, modelChar = model,
            tran_Rotate = rot.Transform, obj_Shadow = shadow, effectBlood = blood, username = name,
        });
        model.character = c;
        punch.charAttacker = c;
        // Once Start has closed the gaps an id is no longer an index: a lone bot with id 1 moves
        // from index 1 to index 0. Late characters are therefore appended.
        if (Match.isGameplay_Start) Match.listChars.Add(c);
        else
        {
            while (Match.listChars.Count <= id) Match.listChars.Add(null!);
            Match.listChars[id] = c;
        }
        while (Match.nodes_Start.Count <= id) Match.nodes_Start.Add(Vector3.Zero);
        // Start positions stay indexed by id even after Start, with zero in unused slots. They
        // must be filled, as some minigames revive a character at its start.
        Match.nodes_Start[id] = pos;
        return c;
    }

    /// <summary>Drops empty seats so the driver only calls real characters.</summary>
    public void Start()
    {
        Match.listChars.RemoveAll(c => c == null);
        Match.isGameplay_Start = true;
    }

    /// <summary>A trigger box at a position.</summary>
    public T Volume<T>(Vector3 pos, Vector3 size, T behaviour) where T : Component
    {
        var go = new GameObject(World, typeof(T).Name);
        go.Transform.Position = pos;
        // The collider is added before the behaviour, so a behaviour that looks for its collider
        // on being added can find it.
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        return go.AddComponent(behaviour);
    }

    /// <summary>Runs physics-step-long frames; input edges last one frame, as from a host.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            World.Tick(0.02f);
            Input.BeginFrame();
        }
    }
    /// <summary>
    /// Rounds up to whole steps of 0.02. The small subtraction keeps a quotient that lands just
    /// above a whole number from costing an extra step: 0.12 gives 6 steps, while 0.03 gives 2.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Ceiling(s / 0.02f - 1e-4f));

    public void Dispose()
    {
        TouchRotateSingle.eulerRotation = Vector3.Zero;
        TouchRotateSingle.eulerRotation_Forward = Vector3.Zero;
        Fixture.Dispose();
    }
}
