/*
 * Plays whole lane races headlessly on plain generated tracks and checks the rules for ending,
 * winning, ranking, reviving and starting. Each test builds its own simulation with Race, passes
 * the intro with StartPlay, then steps frames of 0.04 s and compares the controller, the racers
 * and the recording host with fixed times. A finish at 5000 is out of running reach and leaves the
 * end to the clock. To get a crossing or a death at a chosen moment, tests move a racer or call
 * its death handler directly.
 */
using System.Numerics;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Match;

public class RaceRulesTests
{
    /// <summary>A plain track; <paramref name="finishZ"/> far away keeps everyone from finishing.</summary>
    private static MatchSim Race(float finishZ, int seed = 5) =>
        new(TestMaps.Id, seed, json: TestMaps.Json(TestMaps.Plain(finishZ)));

    /// <summary>
    /// RunIntro returns without complaint at its 10 s limit, so the assertion keeps a test from
    /// pressing Start before the intro is over.
    /// </summary>
    private static void StartPlay(MatchSim sim)
    {
        sim.RunIntro();
        Assert.True(sim.Match!.isGameplay_Intro);
        sim.Match.StartGame();
    }

    /// <summary>Puts the player just before the line, holding, so it crosses within a few steps.</summary>
    private static void SendPlayerToLine(MatchSim sim, float finishZ)
    {
        var p = sim.Player.Transform.Position;
        sim.Player.Transform.Position = new Vector3(p.X, p.Y, finishZ - 6f);
        sim.Hold(true);
    }

    [Fact]
    public void Nobody_finishes_everyone_alive_loses_and_the_loss_popup_opens_3_s_after_the_clock()
    {
        using var sim = Race(5000f);
        StartPlay(sim);
        Assert.Equal(1, sim.Host.start);
        // The clock counts from 30 and ends the match on the tick that reaches -1, the 31st. 31
        // ticks of 0.9 s make 27.9 s, so at 27.8 s the match must still run.
        sim.Seconds(27.8f);
        Assert.False(sim.Match!.isGameplay_End);
        sim.RunWhile(() => !sim.Match.isGameplay_End, 2f);
        Assert.True(sim.Match.isGameplay_End);
        Assert.Equal(-1, sim.Host.timeCur);
        Assert.Equal(31, sim.Host.clock!.ticks);
        float endedAt = (float)sim.World.Time.Time;
        sim.Seconds(0.5f);
        Assert.All(sim.Match.listChars.Where(c => c.isAlive), c => Assert.Equal(Char_State.Lose, c.state_Apply));
        Assert.Null(sim.Host.popupWin);
        // With the 0.5 s above, this stops 3.3 s after the end, just past the 3 s delay.
        // Assert.False rejects null, so the next check proves both that a popup opened and that it
        // reports a loss.
        sim.Seconds(2.8f);
        Assert.False(sim.Host.popupWin);
        Assert.InRange(sim.Host.popupAt - endedAt, 2.9f, 3.1f);
        sim.Seconds(5f);
        Assert.Equal(1, sim.Host.popupRequests);
        Assert.Empty(sim.Match.listCharsWon);
    }

    [Fact]
    public void A_player_who_crosses_in_the_last_moment_runs_out_after_the_clock_and_still_wins()
    {
        const float finish = 5000f;
        using var sim = Race(finish);
        StartPlay(sim);
        // At timeCur 0 one tick of 0.9 s is left. The crossing has to fall inside it: 0.4 s of
        // waiting plus at most 0.3 s of running makes 0.7 s.
        sim.RunWhile(() => sim.Host.timeCur > 0, 30f);
        sim.Seconds(0.4f);
        SendPlayerToLine(sim, finish);
        sim.RunWhile(() => !sim.Player.isFinish, 0.3f);
        Assert.True(sim.Player.isFinish);
        Assert.False(sim.Match!.isGameplay_End);
        sim.RunWhile(() => !sim.Match.isGameplay_End, 1f);
        Assert.True(sim.Match.isGameplay_End);
        // The player is still running out past the line when the clock ends the match; the end
        // must not cut that short, so one frame later it still runs.
        Assert.True(sim.Player.timeRunToWin > 0f);
        sim.Frame();
        Assert.Equal(Char_State.Run, sim.Player.state_Apply);
        sim.Seconds(1f);
        Assert.Equal(Char_State.Win, sim.Player.state_Apply);
        Assert.Equal(4, camFollower.ins!.state);
        Assert.True(sim.Host.confetti > 0);
        // The loss check at 3 s after the clock sees a winner still on its way and leaves the popup to it.
        sim.Seconds(4f);
        Assert.True(sim.Host.popupWin);
        Assert.Equal(1, sim.Host.popupRequests);
        Assert.All(sim.Bots.Where(b => b.isAlive), b => Assert.Equal(Char_State.Lose, b.state_Apply));
    }

    [Fact]
    public void A_bot_finishing_first_does_not_end_the_match_and_the_player_can_still_win()
    {
        const float finish = 320f;
        using var sim = Race(finish, seed: 9);
        StartPlay(sim);
        // The player never holds the touch here, so a bot arrives first. 600 frames are 24 s, less
        // than the 27.9 s of the clock, and the loop stops at the first finish.
        for (int i = 0; i < 600 && sim.Match!.listCharsWon.Count == 0; i++) sim.Frame();
        var first = Assert.Single(sim.Match!.listCharsWon);
        Assert.IsType<AIBot>(first);
        Assert.True(sim.Match.hasCharFinishLine);
        sim.Seconds(2f);
        Assert.Equal(Char_State.Win, first.state_Apply);
        Assert.False(sim.Match.isGameplay_End);
        Assert.Null(sim.Host.popupWin);
        Assert.Equal(0, sim.Host.confetti);

        SendPlayerToLine(sim, finish);
        sim.Seconds(0.4f);
        Assert.True(sim.Player.isFinish);
        Assert.Contains(sim.Player, sim.Match.listCharsWon);
        Assert.NotSame(sim.Player, sim.Match.listCharsWon[0]);
        sim.Seconds(1.2f);
        Assert.Equal(Char_State.Win, sim.Player.state_Apply);
        Assert.Equal(new Vector3(0, 180, 0), Round(MathUtilEuler(sim.Player.modelChar!.Transform.Rotation)));
        Assert.Null(sim.Host.popupWin);
        sim.Seconds(3f);
        Assert.True(sim.Host.popupWin);
    }

    [Fact]
    public void Ranking_starts_at_26_orders_the_living_by_progress_and_freezes_at_the_first_finish()
    {
        const float finish = 900f;
        using var sim = Race(finish, seed: 4);
        StartPlay(sim);
        // Two ticks have passed after 2 s, so timeCur is 28 and racers still hold the unranked
        // value 100. Four ticks after 4 s bring it to 26, where ranking begins.
        sim.Seconds(2f);
        Assert.All(sim.Match!.listChars, c => Assert.Equal(100, c.top));
        sim.Seconds(2f);
        Assert.True(sim.Host.timeCur <= 26);
        sim.Frame();

        var chars = sim.Match.listChars;
        var dead = sim.Bots.First();
        dead.OnTriggerEnter_Die(ColliderKillChar.Smash);
        sim.Frame();
        // A dead racer gets the fixed value 50, and the living share places 0 to n-1 without a
        // gap.
        Assert.Equal(50, dead.top);
        var alive = chars.Where(c => c.isAlive).ToList();
        Assert.Equal(Enumerable.Range(0, alive.Count), alive.Select(c => c.top).OrderBy(t => t));
        var byProgress = alive.OrderByDescending(c => c.Transform.Position.Z).ToList();
        for (int i = 1; i < byProgress.Count; i++)
            Assert.True(byProgress[i - 1].top < byProgress[i].top || byProgress[i - 1].Transform.Position.Z == byProgress[i].Transform.Position.Z);
        var leader = byProgress[0];
        Assert.Equal(0, leader.top);
        sim.Frame();
        Assert.True(leader.indicator!.obj_Crown1!.ActiveSelf);
        Assert.False(byProgress[^1].indicator!.obj_Crown1!.ActiveSelf);

        // The last one crosses first: from then on nobody's place changes.
        var last = byProgress[^1];
        last.Transform.Position = new Vector3(last.Transform.Position.X, last.Transform.Position.Y, finish - 4f);
        sim.Frame();
        Assert.True(sim.Match.hasCharFinishLine);
        var frozen = chars.Select(c => c.top).ToList();
        sim.Seconds(3f);
        Assert.Equal(frozen, chars.Select(c => c.top).ToList());
    }

    [Fact]
    public void A_killed_racer_without_checkpoint_comes_back_above_its_own_start_node()
    {
        using var sim = Race(5000f);
        StartPlay(sim);
        sim.Hold(true);
        sim.Seconds(0.6f);
        Assert.Equal(-1, sim.Player.idCheckpoint);
        // The touch is released right after the death, since a revived player that still held it
        // would run out of the 0.5 range checked around the node.
        sim.Player.OnTriggerEnter_Die(ColliderKillChar.Smash);
        sim.Hold(false);
        sim.Seconds(0.1f);
        Assert.Equal(Char_State.Death, sim.Player.state_Apply);
        sim.Seconds(1.5f);
        Assert.True(sim.Player.isAlive);
        var node = sim.Match!.nodes_Start[0];
        Assert.Equal(node.X, sim.Player.Transform.Position.X, 0.5f);
        Assert.InRange(sim.Player.Transform.Position.Z, node.Z - 0.5f, node.Z + 0.5f);
        Assert.True(sim.Player.timeUndying > 0f);
        Assert.Equal(0, sim.Host.revive);
    }

    [Fact]
    public void Checkpoints_are_numbered_in_track_order_and_the_player_revives_at_the_last_one_touched()
    {
        using var sim = Race(5000f);
        StartPlay(sim);
        Assert.Equal(Enumerable.Range(0, sim.Match!.listCheckpoint.Count), sim.Match.listCheckpoint.Select(c => c.idCheckpoint));
        sim.Hold(true);
        for (int i = 0; i < 200 && sim.Player.idCheckpoint < 0; i++) sim.Frame();
        Assert.Equal(0, sim.Player.idCheckpoint);
        // Running on past the checkpoint makes the later position check meaningful: the player has
        // to be brought back, not just revived where it died.
        sim.Seconds(0.5f);
        sim.Player.OnTriggerEnter_Die(ColliderKillChar.HorizontalSlice);
        sim.Hold(false);
        sim.Seconds(1.8f);
        Assert.True(sim.Player.isAlive);
        Assert.Equal(sim.Match.listCheckpoint[0].Transform.Position.Z, sim.Player.Transform.Position.Z, 1f);
    }

    [Fact]
    public void Bots_stay_in_their_lanes_and_punches_knock_nobody()
    {
        using var sim = Race(5000f, seed: 12);
        StartPlay(sim);
        int attacks = 0;
        // The callback runs before each frame and counts bot-frames in Attack, not single punches.
        // A count above 0 shows that punches were thrown while nobody was found Damaged.
        sim.Seconds(12f, () =>
        {
            foreach (var b in sim.Bots)
            {
                Assert.Equal(sim.Match!.nodes_Start[b.idChar].X, b.Transform.Position.X, 0.01f);
                if (b.state_Apply == Char_State.Attack) attacks++;
                Assert.NotEqual(Char_State.Damaged, b.state_Apply);
            }
        });
        Assert.True(attacks > 0);
        Assert.All(sim.Bots, b => Assert.True(b.Transform.Position.Z > 50f));
    }

    [Fact]
    public void Start_twice_starts_once_and_the_match_stands_still_while_a_screen_loads()
    {
        using var sim = Race(5000f);
        StartPlay(sim);
        // TestHost begins a countdown on each UIStartGame call, so a second start would make
        // timeCur fall twice as fast.
        sim.Match!.StartGame();
        Assert.Equal(1, sim.Host.start);
        sim.Host.isChangingForm = true;
        sim.Hold(true);
        var before = sim.Player.Transform.Position.Z;
        sim.Seconds(1f);
        Assert.Equal(before, sim.Player.Transform.Position.Z, 0.01f);
        sim.Host.isChangingForm = false;
        sim.Seconds(0.5f);
        Assert.True(sim.Player.Transform.Position.Z > before + 10f);
    }

    private static Vector3 MathUtilEuler(Quaternion q) => PocketParty.Engine.Core.MathUtil.ToEuler(q);

    /// <summary>
    /// Rounding hides float noise. Y is also wrapped to 0..359 because a half turn can have either
    /// sign: -179.99 rounds to -180, and adding 360 gives 180.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X) % 360, (MathF.Round(v.Y) + 360) % 360, MathF.Round(v.Z) % 360);
}
