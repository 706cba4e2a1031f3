/*
 * Checks how a survival match ends, how hit effects are reused and what happens without a player,
 * using a controller that adds no rules to Minigame_Manager. Arena sets up a floor, ten start
 * nodes, the player, a recording host and a clock; its Start passes the intro and starts the
 * match. Tests then kill characters or call EndGame themselves instead of waiting for the clock.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Match;

/// <summary>A survival-family controller with no rules of its own.</summary>
internal sealed class TestSurvival : Minigame_Manager
{
    public override MatchFamily family => MatchFamily.Survival;
    protected internal override void Start() => InitGame();
    protected internal override void FixedUpdate() => DriveMatch();
}

public class SurvivalAndEffectsTests
{
    private sealed class Arena : IDisposable
    {
        public Arena(bool reviveAtOnce = false)
        {
            Fixture = new GameFixture(boot: false);
            Fixture.Data.LoadData();
            var floor = new GameObject(World, "floor");
            floor.Transform.Position = new Vector3(0, -1, 0);
            // Centred at y -1 and 2 high, the box has its top at y 0, just below the start nodes.
            floor.AddComponent(new BoxCollider { Size = new Vector3(400, 2, 400) });
            Host = new TestHost(World) { autoRevive = reviveAtOnce };
            Match = new GameObject(World, "arena").AddComponent(new TestSurvival { host = Host });
            // Ten nodes 12 apart and centred on x 0: i = 0 gives -54 and i = 9 gives 54.
            for (int i = 0; i < 10; i++) Match.nodes_Start.Add(new Vector3(i * 12 - 54, 1.6f, 0));
            Player = CharacterFactory.CreatePlayer(World);
            // The player has to be the first entry, because the controller looks for it at index
            // 0.
            Match.listChars.Add(Player);
            Host.clock = new GameObject(World, "TestClock").AddComponent(new TestClock { match = Match });
        }

        public GameFixture Fixture { get; }
        public World World => Fixture.World;
        public TestHost Host { get; }
        public TestSurvival Match { get; }
        public Player Player { get; }

        /// <summary>
        /// Part frames round up: 0.1 s is 2.5 frames, so 3 ticks run and 0.12 s pass.
        /// </summary>
        public void Seconds(float s) { for (int i = 0; i < s / 0.04f; i++) World.Tick(0.04f); }

        public void Start()
        {
            Seconds(0.1f);
            for (int i = 0; i < 300 && !Match.isGameplay_Intro; i++) Seconds(0.04f);
            Match.StartGame();
        }

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void A_survivor_faces_the_camera_with_confetti_and_the_popup_opens_as_a_win_3_s_later()
    {
        using var a = new Arena();
        a.Start();
        a.Seconds(2f);
        var dead = (AIBot)a.Match.listChars[3];
        // With no revives left the bot stays dead, so the end can be seen to give Win to the
        // living only.
        dead.amountRevive = 0;
        dead.OnTriggerEnter_Die(ColliderKillChar.Smash);
        a.Seconds(0.5f);
        a.Match.EndGame();
        // The second call must change nothing; the single popup request counted at the end proves
        // it.
        a.Match.EndGame();
        Assert.True(a.Host.confetti > 0);
        Assert.Equal(4, camFollower.ins!.state);
        a.Seconds(0.3f);
        Assert.All(a.Match.listChars.Where(c => c.isAlive), c => Assert.Equal(Char_State.Win, c.state_Apply));
        Assert.Equal(Char_State.Death, dead.state_Apply);
        Assert.Null(a.Host.popupWin);
        a.Seconds(3f);
        Assert.True(a.Host.popupWin);
        Assert.Equal(1, a.Host.popupRequests);
    }

    [Fact]
    public void A_player_dead_and_not_revived_gets_one_loss_popup()
    {
        using var a = new Arena();
        a.Start();
        a.Seconds(1f);
        a.Player.OnTriggerEnter_Die(ColliderKillChar.Smash);
        a.Seconds(2f);
        // The arena's host leaves the revive popup open by default, so the request is counted but
        // the player stays dead.
        Assert.Equal(1, a.Host.revive);
        Assert.False(a.Player.isAlive);
        a.Match.EndGame();
        Assert.Equal(0, a.Host.confetti);
        a.Seconds(3.2f);
        Assert.False(a.Host.popupWin);
        a.Seconds(3f);
        Assert.Equal(1, a.Host.popupRequests);
    }

    [Fact]
    public void The_end_does_nothing_more_when_a_popup_is_already_open()
    {
        using var a = new Arena();
        a.Start();
        // The test opens this popup itself, which already makes popupRequests 1. Still finding 1
        // after 4 s means the controller asked for none.
        a.Host.ShowPopup_EndGame(false, 0f);
        a.Match.EndGame();
        a.Seconds(4f);
        Assert.Equal(0, a.Host.confetti);
        Assert.Equal(1, a.Host.popupRequests);
    }

    [Fact]
    public void Hit_effects_come_from_a_pool_in_the_character_s_colour()
    {
        using var a = new Arena();
        a.Start();
        var bot = a.Match.listChars[2];
        // Both effects are requested without a tick between them, so the first is still active and
        // the pool has to grow to two.
        a.Match.Create_EffectDamaged(new Vector3(1, 2, 3), bot);
        a.Match.Create_EffectDamaged(new Vector3(4, 5, 6), a.Player);
        Assert.Equal(2, a.Match.list_EffectsDamaged.Count);
        var first = a.Match.list_EffectsDamaged[0];
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.Equal(ModelChar.PaletteColor(bot.modelChar!.idColor), first.effectBlood!.StartColor);
        Assert.True(first.GameObject.ActiveSelf);
        a.Seconds(2f);
        Assert.False(first.GameObject.ActiveSelf);
        // The first effect has switched itself off by now, so it is taken again: the count stays
        // 2, while its position and colour change to those of the new hit.
        a.Match.Create_EffectDamaged(new Vector3(7, 8, 9), a.Player);
        Assert.Equal(2, a.Match.list_EffectsDamaged.Count);
        Assert.Equal(new Vector3(7, 8, 9), first.Transform.Position);
        Assert.Equal(ModelChar.PaletteColor(a.Player.modelChar!.idColor), first.effectBlood!.StartColor);
    }

    [Fact]
    public void A_match_without_a_player_logs_one_error_and_seats_nobody()
    {
        using var test = new TestWorld();
        var mm = new GameObject(test.World, "arena").AddComponent(new TestSurvival());
        // One frame is enough for the controller to start, miss the player and log the error.
        test.Frame();
        Assert.Empty(mm.listChars);
        Assert.Single(test.Lines, l => l.Level == PocketParty.Engine.Logging.LogLevel.Error && l.Text.Contains("no player at index 0"));
    }
}
