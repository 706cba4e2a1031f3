/*
 * Drives the ghost chase in a MatchSim and checks how a boss moves between intro, chase, hit and
 * grab, and what becomes of the characters it catches. Most tests run the intro, start the game,
 * put the boss in a chosen state and then call the bossAnimEvent handlers by hand in the order of
 * the clip, so the outcome does not hang on animation timing. HoldInHand makes a catch by keeping
 * a character at the hand's collider while frames run. Several tests also follow listCharAlive,
 * which a dead character leaves and does not rejoin on revival.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;
using State = PocketParty.Game.GhostChaser_BossManager.State;

namespace PocketParty.Tests.Game.Minigames.GhostChaser;

public class GhostChaserBossTests
{
    /// <summary>
    /// IsType also fails on null, so a map that did not load stops the test here and not at some
    /// later member access.
    /// </summary>
    private static _GhostChaser_Manager Chase(MatchSim sim) => Assert.IsType<_GhostChaser_Manager>(sim.Manager);

    /// <summary>Holds a living character inside a boss's grabbing hand for a few frames.</summary>
    private static void HoldInHand(MatchSim sim, GhostChaser_BossManager boss, Character c, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The position is set again before every frame because the character may move in
            // between. Once it is dead it is left alone, so that the place the boss carries it to
            // can be checked.
            if (c.isAlive) c.Transform.Position = boss.colHandTaken!.Transform.Position;
            sim.Frame();
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void With_two_bosses_the_start_button_comes_only_after_both_have_screamed(int first, int second)
    {
        using var sim = new MatchSim("GhostChaser_2_0");
        var mm = Chase(sim);
        sim.Frame();
        Assert.Equal(2, mm.boss.Length);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(State.Intro, mm.boss[i].state);
            Assert.Equal(mm.nodeStartBoss[i], mm.boss[i].targetIntro);
            Assert.Equal(mm.nodeGoto2Side[i], mm.boss[i].targetIntro2);
            // The scream is ours to call here.
            mm.boss[i].IntroState.isCheck = true;
        }
        Assert.False(mm.map!.borderUp!.ActiveSelf);

        mm.boss[first].bossAnimEvent!.OnEndScream();
        // Four seconds pass after the first scream with the intro still open and the border still
        // down, which shows that the match waits for the other boss and not for a timer.
        sim.Seconds(4f);
        Assert.Equal(State.Idle, mm.boss[first].state);
        Assert.False(mm.isGameplay_Intro);
        Assert.Equal(0, sim.Host.intro);
        Assert.False(mm.map.borderUp.ActiveSelf);

        mm.boss[second].bossAnimEvent!.OnEndScream();
        sim.RunIntro(6f);
        Assert.True(mm.isGameplay_Intro);
        Assert.Equal(1, sim.Host.intro);
        Assert.True(mm.map.borderUp.ActiveSelf);
    }

    [Fact]
    public void One_boss_walks_to_its_own_intro_point_screams_and_pressing_start_twice_starts_once()
    {
        using var sim = new MatchSim("GhostChaser_0_0");
        var mm = Chase(sim);
        sim.Frame();
        var boss = Assert.Single(mm.boss);
        // A lone boss takes its target from nodeStartOneBoss, not from the nodeStartBoss list that
        // the two-boss map uses.
        Assert.Equal(mm.nodeStartOneBoss, boss.targetIntro);
        sim.RunIntro();
        Assert.True(mm.isGameplay_Intro);
        Assert.True(boss.isIntroDone);
        Assert.Equal(State.Idle, boss.state);
        Assert.True(boss.FlatDistance(boss.targetIntro) <= GhostChaser_BossManager.ArriveDistance);

        mm.StartGame();
        var side = boss.currentState;
        mm.StartGame();
        // The count of one after two calls is what proves that the second press did nothing; the
        // state alone would look the same if GoSide had been entered twice.
        Assert.Equal(1, sim.Host.start);
        Assert.Equal(State.GoSide, boss.state);
        Assert.Same(boss.GoSideState, side);
        sim.RunWhile(() => boss.state == State.GoSide, 8f);
        Assert.True(boss.GoSideState.isCheck);
        // Someone may already be within reach when the boss arrives, so an attack is as valid here
        // as the chase.
        Assert.True(boss.state is State.Chase or State.Hit or State.Taken, boss.state.ToString());
    }

    [Fact]
    public void A_grab_that_catches_nobody_returns_to_the_chase_after_the_player()
    {
        using var sim = new MatchSim("GhostChaser_1_0");
        var mm = Chase(sim);
        sim.RunIntro();
        mm.StartGame();
        sim.Frame();
        var boss = mm.boss[0];
        var bot = (AIBot)mm.listChars[4];
        // Aiming at a bot first gives the later check its meaning: the player can only be the
        // target at the end if ending the grab changed it.
        boss.target = bot;
        boss.SwitchState(boss.TakenState);
        Assert.Equal(State.Taken, boss.state);
        var ev = boss.bossAnimEvent!;
        ev.OnTaken();
        Assert.True(boss.colHandTaken!.Enabled);
        // No frame runs between OnTaken and OnEndTaken, so the open hand has no chance to catch
        // anyone.
        ev.OnEndTaken();
        Assert.Equal(State.Chase, boss.state);
        Assert.Same(sim.Player, boss.target);
        Assert.False(boss.colHandTaken.Enabled);
        // What is left of the clip finds no one to eat.
        ev.OnEaten();
        ev.OnEndEaten();
        Assert.Equal(State.Chase, boss.state);
        sim.Seconds(0.5f);
        Assert.True(bot.isAlive);
    }

    [Theory]
    [InlineData("GhostChaser_0_0", GhostChaser_BossManager.BossSkin.Plush)]
    [InlineData("GhostChaser_0_1", GhostChaser_BossManager.BossSkin.Bird)]
    public void A_protected_character_passes_the_hand_and_an_unprotected_one_is_carried_at_the_skins_carry_point(string id, GhostChaser_BossManager.BossSkin skin)
    {
        using var sim = new MatchSim(id);
        var mm = Chase(sim);
        sim.RunIntro();
        mm.StartGame();
        var boss = mm.boss[0];
        Assert.Equal(skin, boss.bossSkin);
        // Held in its intro pose: the hand stays where the test puts characters.
        boss.currentState = null;
        var ev = boss.bossAnimEvent!;
        var bot = (AIBot)mm.listChars[2];

        // A positive timeUndying protects the bot, so the hand may pass through it without killing
        // it, holding it or removing it from the living.
        bot.timeUndying = 1f;
        ev.OnTaken();
        HoldInHand(sim, boss, bot, 4);
        Assert.True(bot.isAlive);
        Assert.Null(boss.heldChar);
        Assert.Contains(bot, mm.listCharAlive);

        // Closing the hand for one frame ends the first overlap, so the next OnTaken is a new grab
        // on a bot that is no longer protected.
        boss.colHandTaken!.Enabled = false;
        sim.Frame();
        bot.timeUndying = -1f;
        ev.OnTaken();
        HoldInHand(sim, boss, bot, 4);
        Assert.False(bot.isAlive, $"bot at {bot.Transform.Position} hand {boss.colHandTaken.Transform.Position} enabled {boss.colHandTaken.Enabled} held {boss.heldChar?.username} und {bot.timeUndying}");
        Assert.Same(bot, boss.heldChar);
        Assert.DoesNotContain(bot, mm.listCharAlive);
        Assert.False(boss.colHandTaken.Enabled);
        // The parent depends on the skin: Bird carries its catch on the event object's joint, and
        // the other skin on the transform of colHandAttack, not on the hand that made the catch.
        var carry = skin == GhostChaser_BossManager.BossSkin.Bird ? ev.joint : boss.colHandAttack!.Transform;
        Assert.NotNull(carry);
        Assert.Same(carry, bot.Transform.Parent);
        Assert.True(Vector3.Distance(ev.posTaken, bot.Transform.LocalPosition) < 1e-3f, $"{bot.Transform.LocalPosition} vs {ev.posTaken}");
    }

    [Fact]
    public void Time_up_during_an_attack_lets_it_finish_then_the_boss_chases_once_and_stands_idle()
    {
        using var sim = new MatchSim("GhostChaser_3_0");
        var mm = Chase(sim);
        sim.RunIntro();
        mm.StartGame();
        sim.Frame();
        var boss = mm.boss[1];
        boss.SwitchState(boss.HitState);
        // The clock is emptied only after the hit has begun. The handlers must still play out in
        // full: the hand opens on OnHit, closes on OnEndHit, and the state changes only on
        // OnEndAnimHit.
        sim.Host.timeCur = 0;
        var ev = boss.bossAnimEvent!;
        ev.OnHit();
        Assert.True(boss.colHandAttack!.Enabled);
        var pool = mm.GetComponentInChildren<ObjectPooler>()!;
        Assert.Contains(pool.Transform.Children, t => t.GameObject.ActiveSelf && t.GameObject.Name == "SmokeEffect");
        ev.OnEndHit();
        Assert.False(boss.colHandAttack.Enabled);
        ev.OnEndAnimHit();
        Assert.Equal(State.Chase, boss.state);
        Assert.Same(sim.Player, boss.target);
        // The end of the attack leads to Chase whatever the clock says; the next frame in Chase
        // then turns the boss to Idle, and the further second shows that it stays there.
        sim.Frame();
        Assert.Equal(State.Idle, boss.state);
        sim.Seconds(1f);
        Assert.Equal(State.Idle, boss.state);
    }

    [Fact]
    public void An_eaten_player_drops_at_the_origin_and_comes_back_at_its_start_with_its_camera_but_not_among_the_living()
    {
        using var sim = new MatchSim("GhostChaser_1_1");
        var mm = Chase(sim);
        sim.RunIntro();
        mm.StartGame();
        sim.Frame();
        var boss = mm.boss[0];
        var me = sim.Player;
        var cam = me.cameraPlayer!.Transform;
        boss.target = me;
        boss.SwitchState(boss.TakenState);
        var ev = boss.bossAnimEvent!;
        ev.OnTaken();
        HoldInHand(sim, boss, me, 3);
        Assert.False(me.isAlive);
        Assert.Same(me, boss.heldChar);
        // The camera must be detached at the catch, or it would be carried around along with the
        // player in the boss's hand.
        Assert.Null(cam.Parent);
        Assert.DoesNotContain(me, mm.listCharAlive);

        ev.OnEaten();
        Assert.True(me.modelChar!.obj_Death!.ActiveSelf);
        ev.OnEndEaten();
        Assert.Null(boss.heldChar);
        // Letting go puts the player at the origin under the same parent as the manager. The move
        // to the start node comes only with the revival, after the wait below.
        Assert.Equal(Vector3.Zero, me.Transform.Position);
        Assert.Same(mm.Transform.Parent, me.Transform.Parent);
        Assert.Equal(State.Chase, boss.state);

        sim.Seconds(3.3f);
        Assert.True(me.isAlive);
        Assert.Equal(1, sim.Host.revive);
        var node = mm.nodes_Start[0];
        Assert.True(MathF.Abs(me.Transform.Position.X - node.X) < 2f && MathF.Abs(me.Transform.Position.Z - node.Z) < 2f);
        Assert.Same(me.obj_Camera, cam.Parent);
        // Being alive and being listed are separate: a revived player has isAlive set but stays
        // out of listCharAlive.
        Assert.DoesNotContain(me, mm.listCharAlive);
    }

    [Fact]
    public void The_living_start_with_the_player_then_the_bots_in_order_and_the_revived_stay_out()
    {
        using var sim = new MatchSim("GhostChaser_2_2");
        var mm = Chase(sim);
        sim.RunIntro();
        // The lists are compared in order, which matters because a boss looking for a substitute
        // target takes the first match in listCharAlive.
        Assert.Equal(mm.listChars, mm.listCharAlive);
        mm.StartGame();
        var bot = (AIBot)mm.listChars[5];
        bot.OnTriggerEnter_Die(ColliderKillChar.Smash);
        Assert.DoesNotContain(bot, mm.listCharAlive);
        Assert.Equal(9, mm.listCharAlive.Count);
        sim.Seconds(4f);
        Assert.True(bot.isAlive);
        Assert.DoesNotContain(bot, mm.listCharAlive);
        // A second death changes nothing.
        bot.OnTriggerEnter_Die(ColliderKillChar.Smash);
        Assert.Equal(9, mm.listCharAlive.Count);
    }

    [Fact]
    public void With_the_target_out_of_reach_the_first_of_the_living_within_range_is_attacked_once()
    {
        using var sim = new MatchSim("GhostChaser_1_2");
        var mm = Chase(sim);
        sim.RunIntro();
        mm.StartGame();
        sim.Frame();
        var boss = mm.boss[0];
        boss.SwitchState(boss.ChaseState);
        boss.ChangeTargetToPlayer();
        var at = boss.Transform.Position;
        // The player is moved 150 units away, out of reach, so that ChaseStep has to look for
        // someone else.
        sim.Player.Transform.Position = at + new Vector3(0f, 1.5f, -150f);
        var early = (AIBot)mm.listChars[3];
        var late = (AIBot)mm.listChars[6];
        // The later bot is placed nearer on purpose: it is 10 units away on the flat, while the
        // earlier one is at the square root of 14² + 4², about 14.6. Picking the earlier one shows
        // that list order decides, not distance.
        late.Transform.Position = at + new Vector3(10f, 1.5f, 0f);
        early.Transform.Position = at + new Vector3(-14f, 1.5f, 4f);
        boss.ChaseStep();
        Assert.Same(early, boss.target);
        Assert.True(boss.state is State.Hit or State.Taken);
        var attack = boss.currentState;
        // A further update must leave the attack running; choosing a new state here would restart
        // or replace it.
        boss.currentState!.UpdateState(boss);
        Assert.Same(attack, boss.currentState);
    }

    [Fact]
    public void Time_up_with_the_player_dead_shows_no_win_and_reports_a_loss()
    {
        using var sim = new MatchSim("GhostChaser_0_2");
        var mm = Chase(sim);
        sim.Host.autoRevive = false;
        sim.RunIntro();
        Assert.Equal(mm.pos_CameraWin, camFollower.ins!.localPositionWinGame);
        mm.StartGame();
        sim.Frame();
        sim.Player.OnTriggerEnter_Die(ColliderKillChar.Smash);
        sim.Seconds(4f);
        // Revive reaches one although autoRevive is off and the player stays dead, so it counts
        // the offer and not a return to life.
        Assert.Equal(1, sim.Host.revive);
        mm.EndGame();
        sim.Seconds(3.5f);
        Assert.Equal(0, sim.Host.confetti);
        Assert.NotEqual(4, camFollower.ins!.state);
        Assert.False(sim.Host.popupWin);
    }

    [Fact]
    public void A_catch_revived_before_the_meal_ends_is_let_go_at_its_start_node()
    {
        using var sim = new MatchSim("GhostChaser_1_0");
        var mm = Chase(sim);
        sim.RunIntro();
        mm.StartGame();
        var boss = mm.boss[0];
        // Without a current state the boss does not move on by itself, so the grab lasts until the
        // test ends it.
        boss.currentState = null;
        var bot = (AIBot)mm.listChars[7];
        var home = bot.Transform.Parent;
        boss.bossAnimEvent!.OnTaken();
        HoldInHand(sim, boss, bot, 3);
        Assert.NotSame(home, bot.Transform.Parent);

        // The bot is revived while still in the hand. Within one frame the boss must drop its hold
        // and the bot must be back under its old parent, or a living bot would be carried about
        // and then eaten by the remaining events.
        bot.Reborn();
        sim.Frame();
        Assert.Same(home, bot.Transform.Parent);
        Assert.Null(boss.heldChar);
        var node = mm.nodes_Start[7];
        Assert.True(MathF.Abs(bot.Transform.Position.X - node.X) < 3f && MathF.Abs(bot.Transform.Position.Z - node.Z) < 3f, bot.Transform.Position.ToString());
        // The rest of the clip finds nobody to eat.
        boss.bossAnimEvent.OnEaten();
        boss.bossAnimEvent.OnEndEaten();
        Assert.True(bot.isAlive);
    }
}
