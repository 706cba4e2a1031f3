using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.UI;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

/// <summary>A race controller on a flat test track: the real set-up and driver, a finish line far ahead.</summary>
internal sealed class TestTrackMatch : Minigame_Manager
{
    public int endCalls, startCalls;
    public override MatchFamily family => MatchFamily.Race;

    protected internal override void Start() => InitGame();

    protected internal override void FixedUpdate() => DriveMatch();

    public override void StartGame() { startCalls++; base.StartGame(); }

    public override void EndGame() { endCalls++; base.EndGame(); }
}

/// <summary>Maps for the fixture's map ids: a floor, start nodes, bots and a finish line.</summary>
internal static class TestMaps
{
    /// <summary>Distance from the start line to the finish.</summary>
    public const float FinishZ = 400f;

    public static void Install(World world) => MapTemplates.Of(world).AddResolver(id => Template(world, id));

    public static Template? Template(World world, string id)
    {
        int cut = id.IndexOf('_');
        if (cut <= 0 || !Enum.TryParse<Minigame>(id[..cut], out var m)) return null;
        return new Template(id, () => Build(world, id, m));
    }

    private static GameObject Build(World world, string id, Minigame m)
    {
        var root = new GameObject(world, "Map_" + id);
        var mm = root.AddComponent(new TestTrackMatch { minigame = m, prefab_AIBot = CharacterFactory.BotTemplate(world) });
        var floor = new GameObject(world, "floor");
        floor.Transform.SetParent(root.Transform, false);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, FinishZ * 0.5f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(300f, 1f, FinishZ + 200f) });
        for (int i = 0; i < 10; i++) mm.nodes_Start.Add(new Vector3(-135f + i * 30f, CharacterFactory.PivotHeight, 0f));
        var finish = new GameObject(world, "finish");
        finish.Transform.SetParent(root.Transform, false);
        finish.Transform.LocalPosition = new Vector3(0f, 5f, FinishZ);
        finish.AddComponent(new BoxCollider { Size = new Vector3(300f, 10f, 4f), IsTrigger = true });
        finish.AddComponent<Collider_FinishChar>();
        return root;
    }
}

/// <summary>Helpers to run a match of the booted game headless.</summary>
internal static class InMatch
{
    public static Form_Gameplay Form => Form_Gameplay.ins!;
    public static TestTrackMatch Controller => (TestTrackMatch)Form_Gameplay.ins!.minigameManager!;

    /// <summary>A booted game whose record has ended <paramref name="levelEnded"/> matches, inside its next match.</summary>
    public static GameFixture Open(int levelEnded = 0, bool tutBoosterShown = false, Action<GameOptions>? configure = null)
    {
        var store = levelEnded == 0 ? null : Screens.AfterFirstRun();
        var g = Screens.Boot(store, configure);
        g.Frames(2);
        if (levelEnded == 0)
        {
            Screens.PressPlay(g);
        }
        else
        {
            g.Save.levelEnded = levelEnded;
            g.Save.isShowedTutBooster = tutBoosterShown;
            Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 15f));
            g.Frames(2);
            g.Save.isRandomMinigameNext = false;
            Screens.Manager.ChangeForm_Gameplay(0f);
        }
        Assert.True(Screens.RunUntil(g, () => Form_Gameplay.ins?.minigameManager != null, 10f), "the match did not open");
        return g;
    }

    /// <summary>Runs until the intro is over and the Start area shows.</summary>
    public static void UntilStartOffered(GameFixture g) =>
        Assert.True(Screens.RunUntil(g, () => Form.obj_BtnStartGame!.ActiveSelf, 6f), "Start never appeared");

    /// <summary>Presses the Start area and lets go.</summary>
    public static void PressStart(GameFixture g)
    {
        var p = g.World.Input.ScreenSize * 0.5f;
        var input = g.World.Input;
        input.BeginFrame(); input.SetPointer(p, true); g.Test.Frame();
        input.BeginFrame(); input.SetPointer(p, false); g.Test.Frame();
    }

    public static void Frames(GameFixture g, float seconds, float dt = 1f / 60f)
    {
        for (float t = 0f; t < seconds - 1e-5f; t += dt) { g.World.Input.BeginFrame(); g.Test.Frame(dt); }
    }

    public static bool Showing(GameObject? go) => go != null && go.ActiveInHierarchy;

    public static Label? Caption(Button b) => b.Caption();
}
