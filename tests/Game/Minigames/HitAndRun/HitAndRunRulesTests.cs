/*
 * Pins the rules of the boat race: waves, bursts, bombs, revival, ranking, refused maps and the
 * rise in difficulty by rank. Most race tests begin with Start, which builds a simulation and
 * plays the intro, then call StartGame to set the waves going and UntilWave to reach a known
 * moment in one. Boats travel towards minus z, so distance gained is the earlier z minus the later
 * one. The map tests need no race and work on data read from the embedded maps.
 */
using System.Numerics;
using System.Text.Json;
using PocketParty.App.Autopilot;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;

namespace PocketParty.Tests.Game.Minigames.HitAndRun;

public class HitAndRunRulesTests
{
    private const string MapId = "HitAndRun_0_0";

    /// <summary>
    /// The caller owns the returned simulation and has to dispose of it, hence the "using var _ =
    /// sim" in the tests. Passing allBalloons replaces the map's random list with a single value,
    /// so a wave drawn from it can only bring one kind: true gives balloons and false gives bombs.
    /// StartGame is left to the caller, which can still change the match before the first wave.
    /// </summary>
    private static (MatchSim sim, HitAndRun_Manager mm, HitAndRun_Map map) Start(bool? allBalloons = null, int seed = 4)
    {
        var sim = new MatchSim(MapId, seed: seed);
        var mm = Assert.IsType<HitAndRun_Manager>(sim.Manager);
        var map = mm.hitAndRun_Map!;
        if (allBalloons is bool b)
        {
            map.listRandomBall.Clear();
            map.listRandomBall.Add(b);
        }
        sim.RunIntro();
        return (sim, mm, map);
    }

    /// <summary>A touch down for two frames, then up.</summary>
    private static void Tap(MatchSim sim)
    {
        sim.Hold(true);
        sim.Frame();
        sim.Frame();
        sim.Hold(false);
        // One more frame lets the game see the release before the caller goes on.
        sim.Frame();
    }

    /// <summary>
    /// Steps until the wave counter reaches the wanted number, for at most 10 s, then runs a little
    /// further into that wave. The equality check fails on a timeout and also when the counter has
    /// already gone past, so waves must be asked for in rising order.
    /// </summary>
    private static void UntilWave(MatchSim sim, HitAndRun_Map map, int wave, float after)
    {
        sim.RunWhile(() => map.amountWaves < wave, 10f);
        Assert.Equal(wave, map.amountWaves);
        sim.Seconds(after);
    }

    [Fact]
    public void Bursts_surge_by_their_order_in_the_wave_and_show_the_points()
    {
        var (sim, mm, map) = Start();
        using var _ = sim;
        var boats = map.listBoats;
        var before = boats.Select(b => b.Transform.Position.Z).ToArray();
        // StartGame has not been called, so these ten bursts are the only thing that moves the
        // boats. The first burst in a wave earns 10 points and each later one earns a point less,
        // down to 1 for the tenth.
        for (int k = 0; k < boats.Count; k++) boats[k].BalloonBurst_MoveBoat(k == 0);
        Assert.Equal(10, map.amountCharCorrectInWave);
        Assert.Equal("+10", boats[0].txt_Point!.Text);
        Assert.Equal("+1", boats[9].txt_Point!.Text);
        Assert.True(boats[0].txt_Point!.GameObject.ActiveSelf);
        Assert.All(boats, b => Assert.False(b.obj_Balloon!.ActiveSelf));
        sim.Seconds(map.timeMoveBoat + 0.2f);
        // The surge is the points over ten times speedBoatMax. The two checks below fix
        // speedBoatMax at 25 on this map, so the fifth boat (k = 4) gains 6 / 10 * 25 = 15.
        for (int k = 0; k < boats.Count; k++)
            Assert.Equal((10 - k) / 10f * map.speedBoatMax, before[k] - boats[k].Transform.Position.Z, 2);
        Assert.Equal(25f, before[0] - boats[0].Transform.Position.Z, 2);
        Assert.Equal(2.5f, before[9] - boats[9].Transform.Position.Z, 2);
        // The rider goes with its boat; the label rises and fades, then goes.
        Assert.Equal(boats[0].Transform.Position, mm.listChars[0].Transform.Position);
        sim.Seconds(map.timeMoveBoat + 0.2f);
        Assert.False(boats[0].txt_Point!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Punching_twice_in_a_wave_bursts_the_balloon_once()
    {
        var (sim, mm, map) = Start(allBalloons: true);
        using var _ = sim;
        mm.StartGame();
        var boat = map.listBoats[0];
        // Stopping just after timeBallUp means the balloon has finished rising and can be punched.
        UntilWave(sim, map, 1, map.timeBallUp + 0.05f);
        Assert.True(boat.obj_Balloon!.ActiveSelf);
        float z0 = boat.Transform.Position.Z;
        Tap(sim);
        sim.Seconds(0.4f);
        Assert.False(boat.obj_Balloon.ActiveSelf, "the punch did not reach the balloon");
        // The points are read from the label because bots may burst theirs first, so the player's
        // place in the wave is not known in advance. A label of "+7" would mean a gain of 7 * 25 /
        // 10 = 17.5.
        int points = int.Parse(boat.txt_Point!.Text.TrimStart('+'));
        Tap(sim);
        sim.Seconds(map.timeMoveBoat + 0.3f);
        // Shows that the second tap fell in the same wave; in a later wave it could have burst a
        // new balloon and the distance below would prove nothing.
        Assert.Equal(1, map.amountWaves);
        Assert.Equal(points * map.speedBoatMax / 10f, z0 - boat.Transform.Position.Z, 2);
    }

    [Fact]
    public void Waves_skip_finished_riders_and_go_on_while_the_player_is_dead_until_the_match_ends()
    {
        var (sim, mm, map) = Start(seed: 8);
        using var _ = sim;
        // Both ways back to life are switched off, so the player stays dead through the waves that
        // follow.
        sim.Host.autoRevive = false;
        mm.isPlayerReviveFree = false;
        mm.StartGame();
        var done = (AIBot)mm.listChars[3];
        // Set before StartGame so that the first wave already finds this rider finished, although
        // its boat is still on the start line.
        done.isFinish = true;
        UntilWave(sim, map, 1, 0.3f);
        sim.Player.OnTriggerEnter_Die(ColliderKillChar.Water);
        for (int w = 2; w <= 4; w++)
        {
            UntilWave(sim, map, w, map.timeBallUp + 0.05f);
            var finished = map.listBoats[3];
            Assert.False(finished.isShowingBalloon || finished.isShowingBomb, $"wave {w} reached a finished rider");
            Assert.False(finished.obj_Balloon!.ActiveSelf || finished.obj_Bomb!.ActiveSelf);
            // A rider still in the race must be served in the same wave; otherwise a wave that
            // brought nothing at all would pass the checks above.
            var other = map.listBoats[5];
            Assert.True(other.isShowingBalloon || other.isShowingBomb);
        }
        Assert.False(sim.Player.isAlive);
        Assert.Equal(Char_State.Win, done.state_Apply);

        sim.RunWhile(() => !mm.isGameplay_End, 40f);
        Assert.True(mm.isGameplay_End);
        int atEnd = map.amountWaves;
        sim.Seconds(8f);
        // A wave already on its way when the match ends may still be counted, so one more is
        // allowed. Two or more within 8 s would mean that the wave loop outlived the match.
        Assert.InRange(map.amountWaves, atEnd, atEnd + 1);
        Assert.False(sim.Host.popupWin);
    }

    [Fact]
    public void A_bomb_throws_its_puncher_into_the_water_and_the_revive_brings_the_shadow_back_on_the_boat()
    {
        var (sim, mm, map) = Start(allBalloons: false);
        using var _ = sim;
        mm.StartGame();
        var boat = map.listBoats[0];
        var me = sim.Player;
        UntilWave(sim, map, 1, map.timeBallUp + 0.05f);
        Assert.True(boat.obj_Bomb!.ActiveSelf);
        Assert.False(boat.obj_Balloon!.ActiveSelf);
        // Taken before the punch. A bomb gives no surge, so the revived player must stand at
        // exactly this position again.
        var at = me.Transform.Position;
        Tap(sim);
        sim.Seconds(0.4f);
        Assert.False(me.isAlive);
        Assert.Equal(Char_State.Death, me.state_Apply);
        Assert.False(me.obj_Shadow!.ActiveSelf);
        Assert.False(boat.obj_Bomb.ActiveSelf);
        Assert.True(boat.obj_EffectExplode!.ActiveSelf);

        sim.Seconds(1.5f);
        Assert.True(me.isAlive);
        Assert.Equal(1, sim.Host.revive + (mm.isPlayerReviveFree ? 1 : 0));
        Assert.True(me.obj_Shadow.ActiveSelf, "the shadow stayed hidden after the water revive");
        Assert.True(me.timeUndying < 0f);
        Assert.Equal(at, me.Transform.Position);
        Assert.Same(boat.Transform, me.Transform.Parent);
        // A kinematic body is not moved by forces, so the rider keeps its place as a child of the
        // boat.
        Assert.True(me.myRigidbody!.IsKinematic);
        // The model's offset under the player is checked later than the revival itself, to give it
        // time to settle back at its rest height.
        sim.Seconds(0.6f);
        Assert.Equal(new Vector3(0f, -CharacterFactory.PivotHeight, 0f), me.tran_Rotate!.LocalPosition);
    }

    [Fact]
    public void The_race_is_ranked_by_progress_towards_minus_z_and_a_never_ranked_close_leader_waits_for_its_crowns()
    {
        var (sim, mm, map) = Start(seed: 9);
        using var _ = sim;
        mm.StartGame();
        sim.Host.timeCur = 26;
        sim.World.Tick(MatchSim.Step);
        // Everyone level on the start line: the first places given out start at 1.
        Assert.Equal(Enumerable.Range(1, 10), mm.listChars.Select(c => c.top).OrderBy(t => t));
        // Gains of 12 and 6 separate these two boats clearly from each other, so their order does
        // not hang on a tie. The leader then reads 0 and the runner-up 1, whereas the level start
        // gave places 1 to 10.
        map.listBoats[6].Surge(12f, 0.2f);
        map.listBoats[2].Surge(6f, 0.2f);
        sim.Seconds(0.4f);
        Assert.Equal(0, mm.listChars[6].top);
        Assert.Equal(1, mm.listChars[2].top);
    }

    [Fact]
    public void The_autopilot_plays_boat_race_after_boat_race()
    {
        using var t = new TestWorld(3, new ManualClock(GameFixture.Start));
        var pilot = Autopilot.Install(t.World);
        var options = new GameOptions
        {
            Store = new KeyValueStore(), isIOS = false, isRemoveAllAds = true,
            levelCheat = Minigame.HitAndRun, isPlayMinigameNow = true,
        };
        Assert.True(PocketPartyGame.Install(t.World, options));
        // The limit is 9000 frames, and the loop stops as soon as the third match has ended.
        for (int i = 0; i < 60 * 150 && pilot.matchesEnded < 3; i++) t.Frame();
        Assert.True(pilot.matchesEnded >= 3, $"{pilot.matchesEnded} matches ended; start {Form_Gameplay.ins?.minigameManager?.isGameplay_Start}");
        Assert.False(t.Logged(LogLevel.Error, "Lỗi"), string.Join("\n", t.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text)));
    }

    // ---- refused maps -------------------------------------------------------------------------

    private static string Broken(Action<HitAndRunMapData> change)
    {
        Assert.True(MapLibrary.TryLoad<HitAndRunMapData>(MapId, MapLibrary.ReadEmbedded(MapId), out var d, out var error), error);
        change(d);
        return JsonSerializer.Serialize(d, ContentJson.Options);
    }

    /// <summary>
    /// Each row pairs a changed map with the message it must cause. Since the course runs towards
    /// minus z, a finishZ of 40 lies behind the start. Node 4 is put 5 units beside node 3, under
    /// the minimum of 12, and node 2 is moved 20 units off the line that the others share.
    /// </summary>
    public static IEnumerable<object[]> BrokenMaps() => new[]
    {
        new object[] { Broken(d => d.waves[1].amount = -2), "wave 1 has a negative amount (-2)" },
        new object[] { Broken(d => d.nodes_Start = d.nodes_Start.Take(9).ToArray()), "it has 9 start nodes; 10 are needed" },
        new object[] { Broken(d => d.finishZ = 40f), "the finish line must lie ahead of the start" },
        new object[] { Broken(d => d.nodes_Start[4] = d.nodes_Start[3] + new Vector3(5f, 0f, 0f)), "start nodes 3 and 4 are closer than 12" },
        new object[] { Broken(d => d.nodes_Start[2] = d.nodes_Start[2] + new Vector3(0f, 0f, -20f)), "start node 2 is not on the start line" },
        new object[] { Broken(d => d.waves = new[] { new HitAndRunWaveData { kind = HitAndRun_WaveKind.Bomb, amount = 2 } }), "no wave brings balloons" },
        new object[] { Broken(d => d.timeBallStanding = 0f), "timeBallStanding 0 is outside 0.3–5" },
        new object[] { Broken(d => d.boats = new Vector3[11]), "it has 11 boats; at most 10 ride" },
        new object[] { Broken(d => d.props = new[] { new HitAndRunPropData { kind = HitAndRun_PropKind.Rock, x = 0f, z = -50f } }), "prop 0 (Rock) stands in the course" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_bad_map_is_refused_with_one_error_naming_it_and_its_rule(string json, string rule)
    {
        using var test = new TestWorld();
        Assert.Null(MapLibrary.Create(test.World, MapId, json, out var error));
        var line = Assert.Single(test.Lines, l => l.Level == LogLevel.Error);
        // Both the log line and the returned error begin with the map id and the rule; StartsWith
        // leaves room for further text after them.
        Assert.StartsWith($"Lỗi LoadMap: map '{MapId}': {rule}", line.Text);
        Assert.StartsWith($"map '{MapId}': {rule}", error);
        // Refusal must leave nothing behind in the scene, and a half-built map would show up here
        // as a root object.
        Assert.Empty(test.World.ActiveScene.Roots);
    }

    [Fact]
    public void Harder_ranks_bring_longer_courses_more_bombs_and_quicker_rivals()
    {
        // Each slot gathers an average for one rank; the division by 3.0 below relies on three
        // maps per rank.
        double[] length = new double[5], bombs = new double[5], skill = new double[5];
        for (int r = 0; r < 5; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.HitAndRun, r))
            {
                Assert.True(MapLibrary.TryLoad<HitAndRunMapData>(id, MapLibrary.ReadEmbedded(id), out var d, out var error), error);
                var pattern = d.ExpandWaves();
                length[r] += -d.finishZ / 3.0;
                // True in the pattern stands for a balloon, so the false entries are the bombs.
                // Three bombs in a pattern of twelve make a share of 0.25, which adds about 0.083
                // to the rank's average.
                bombs[r] += pattern.Count(b => !b) / (double)pattern.Count / 3.0;
                // Takes the middle of the starting intelligence range and subtracts ten times the
                // standing time, so a shorter standing time counts as harder. For example, a
                // minimum of 40, a range of 20 and a standing time of 2 give 40 + 10 - 20 = 30.
                skill[r] += (d.pointIntelligence_StartMin + d.pointIntelligence_StartRange / 2.0 - d.timeBallStanding * 10.0) / 3.0;
            }
        for (int r = 1; r < 5; r++)
        {
            Assert.True(length[r] > length[r - 1], $"rank {r} is not longer than rank {r - 1}");
            // Neighbouring ranks may have equal bomb shares, while length and skill must rise
            // strictly.
            Assert.True(bombs[r] >= bombs[r - 1], $"rank {r} has fewer bombs than rank {r - 1}");
            Assert.True(skill[r] > skill[r - 1], $"rank {r}'s rivals are not quicker than rank {r - 1}'s");
        }
    }
}
