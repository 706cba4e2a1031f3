/*
 * Tests the Sidestep Slope minigame from single rocks up to whole matches, and the loading of its
 * maps. Most tests start a MatchSim on a shipped map, take the SidestepSlope_Manager and its
 * thrower, and step frame by frame or let a pilot play. Uphill is towards higher Z: characters
 * climb through listTargetMove to finishZ while rocks come down towards the shrink and disable
 * lines. Rocks already roll before StartGame, which several tests rely on. The map tests load the
 * data without a match, either to compare ranks or to break one value and check the refusal.
 */
using System.Numerics;
using System.Text.Json;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.SidestepSlope;

/// <summary>The rolling-rock slope: throws, rocks, waypoints, the course, its maps and who wins them.</summary>
public class SidestepSlopeTests
{
    /// <summary>
    /// The map for tests that need just one, and the base from which the broken maps are made.
    /// </summary>
    private const string FirstMap = "SidestepSlope_0_0";

    public static IEnumerable<object[]> AllMaps()
    {
        for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.SidestepSlope, r)) yield return new object[] { id };
    }

    private static SidestepSlopeMapData Load(string id)
    {
        Assert.True(MapLibrary.TryLoad<SidestepSlopeMapData>(id, MapLibrary.ReadEmbedded(id), out var d, out var error), error);
        return d;
    }

    /// <summary>A match of a shipped map (the harness steers through the drag stick, as in the game).</summary>
    private static MatchSim Sim(string id, int seed = 1)
    {
        // A map that fails to load leaves Manager null; asserting here shows the load error
        // instead of a null reference later.
        var sim = new MatchSim(id, seed: seed);
        Assert.True(sim.Manager != null, sim.Error);
        return sim;
    }

    private static SidestepSlope_Manager Slope(MatchSim sim) => Assert.IsType<SidestepSlope_Manager>(sim.Manager);

    // ---- throws and rocks ---------------------------------------------------------------------

    [Fact]
    public void Rocks_leave_the_thrower_at_50_then_minus_25_and_25_in_turn_from_above_the_second_to_last_waypoint()
    {
        using var sim = Sim(FirstMap);
        var mm = Slope(sim);
        var thrower = Assert.Single(mm.listSidestepSlope_Maps);
        Assert.Same(thrower, mm.sidestepSlope_Map);
        var seen = new List<float>();
        var from = mm.listTargetMove[^2];
        int thrown = 0;
        // The rock thrown in the previous frame. Its downhill speed is checked one frame late,
        // because it has to go through a physics step first.
        SidestepSlope_Rock? last = null;
        // Rocks roll from the map's first frame, before the start.
        for (int i = 0; i < 200 && seen.Count < 6; i++)
        {
            sim.Frame();
            // From its first physics step on, a thrown rock rolls down the slope at 80.
            if (last != null) Assert.Equal(-80f, last.rigid!.Velocity.Z, 2);
            last = null;
            // An unchanged count means no throw happened in this frame. When it changes, the
            // active rock highest up the slope is the new one.
            if (thrower.amountThrown == thrown) continue;
            thrown = thrower.amountThrown;
            // The newest rock is still in the air, high over the top of the slope.
            var rock = thrower.listRocks.Where(r => r.GameObject.ActiveSelf).MaxBy(r => r.Transform.Position.Z)!;
            Assert.InRange(rock.Transform.Position.Y, from.Y + 30f, from.Y + 60f);
            Assert.InRange(rock.Transform.Position.Z, from.Z - 10f, from.Z);
            seen.Add(rock.rigid!.Velocity.X);
            last = rock;
        }
        // Six throws have been seen by now and the game still has not started.
        Assert.False(mm.isGameplay_Start);
        Assert.Equal(new[] { 50f, -25f, 25f, -25f, 25f, -25f }, seen.Select(v => MathF.Round(v, 2)));
    }

    /// <summary>
    /// The rows fit one rule: add 50 to the last speed, counting from zero, and go back to the
    /// lower bound when the sum passes the upper one. For -40 to 60 that gives 50, then 100 is too
    /// much so -40, then 10, then 60, which is still allowed, then 110 and so -40 again.
    /// </summary>
    [Theory]
    [InlineData(-25f, 50f, new[] { 50f, -25f, 25f, -25f, 25f })]
    [InlineData(-40f, 60f, new[] { 50f, -40f, 10f, 60f, -40f })]
    [InlineData(-15f, 30f, new[] { -15f, -15f, -15f, -15f, -15f })]
    public void The_sideways_cycle_steps_by_50_and_falls_back_to_its_lower_bound(float low, float high, float[] expected)
    {
        using var test = new TestWorld();
        var thrower = new GameObject(test.World, "thrower").AddComponent(new SidestepSlope_Map { speedX = new Vector2(low, high) });
        // The lambda ignores its argument: the expected array only sets how many times NextSpeedX
        // is called, and each call moves the same thrower one step on.
        Assert.Equal(expected, expected.Select(_ => thrower.NextSpeedX()));
    }

    [Fact]
    public void A_rock_shrinks_once_at_the_bottom_and_comes_back_full_size_when_it_is_reused()
    {
        using var sim = Sim(FirstMap);
        var mm = Slope(sim);
        var thrower = mm.sidestepSlope_Map!;
        // One frame is enough for the first throw, which puts a rock in the list.
        sim.Frame();
        var rock = thrower.listRocks[0];
        Assert.True(rock.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, rock.Transform.LocalScale);

        // Roll it onto the plaza just above the shrink line.
        rock.Transform.Position = new Vector3(0f, rock.radius + 0.5f, thrower.minPositionZ_Shrink + 3f);
        var scales = new List<float>();
        // Capped at 100 frames; the assertion after the loop tells a rock that was put away from a
        // loop that ran out.
        while (rock.GameObject.ActiveSelf && scales.Count < 100)
        {
            sim.Frame();
            scales.Add(rock.Transform.LocalScale.X);
        }
        Assert.False(rock.GameObject.ActiveSelf);
        // Once started, the shrink only goes one way: it is never restarted from full size.
        int first = scales.FindIndex(s => s < 1f);
        // FindIndex gives -1 if the rock never shrank, and then the loop below would have nothing
        // sensible to compare.
        Assert.True(first >= 0);
        for (int i = first + 1; i < scales.Count; i++) Assert.True(scales[i] <= scales[i - 1], $"scale rose again at frame {i}");
        // The last scale was recorded in the frame that put the rock away, so the rock must have
        // been nearly gone by then and not vanish at a visible size.
        Assert.InRange(scales[^1], 0f, 0.2f);
        Assert.True(rock.Transform.Position.Z < thrower.minPositionZ_Disable);

        // The put-away rock is the one handed out next; thrown again it is whole and stays whole.
        int made = thrower.listRocks.Count;
        Assert.Same(rock, thrower.GetRockNotUsed());
        while (!rock.GameObject.ActiveSelf) sim.Frame();
        // An unchanged count shows that the thrower reused the rock instead of making another.
        Assert.Equal(made, thrower.listRocks.Count);
        // Ten frames are watched because a shrink left over from the last roll would only show as
        // the scale falls over time.
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(Vector3.One, rock.Transform.LocalScale);
            sim.Frame();
        }
    }

    [Fact]
    public void A_rock_that_is_already_shrinking_is_not_shrunk_again_and_a_reused_one_drops_its_old_shrink()
    {
        using var sim = Sim(FirstMap);
        var thrower = Slope(sim).sidestepSlope_Map!;
        sim.Frame();
        var rock = thrower.listRocks[0];
        // Below the shrink line but at half size, like a rock in mid-shrink. With no shrink really
        // running, the scale must stay at exactly 0.5; a change would mean that a new one had
        // begun.
        rock.Transform.Position = new Vector3(0f, rock.radius + 0.5f, thrower.minPositionZ_Shrink - 1f);
        rock.Transform.LocalScale = new Vector3(0.5f);
        sim.Frame();
        Assert.Equal(0.5f, rock.Transform.LocalScale.X);

        // Below the line at full size it starts one shrink; asked again it keeps that one.
        rock.Transform.LocalScale = Vector3.One;
        // Shrink is asked for by hand here, and the next frame finds the rock below the line at
        // full size as well; the two requests must lead to a single shrink.
        rock.Shrink();
        sim.Frame();
        Assert.True(rock.isShrinking);
        // A rock caught mid-shrink and thrown again keeps its full size.
        Assert.True(rock.Transform.LocalScale.X < 1f);
        rock.ResetForThrow(new Vector3(0f, 200f, 600f));
        // The shrink begun above is still fresh, so eight frames give it time to show if
        // ResetForThrow had not dropped it.
        for (int i = 0; i < 8; i++) sim.Frame();
        Assert.Equal(Vector3.One, rock.Transform.LocalScale);
    }

    // ---- characters ---------------------------------------------------------------------------

    [Fact]
    public void Bots_walk_the_waypoints_in_their_own_column_and_never_past_the_last()
    {
        using var sim = Sim(FirstMap);
        var mm = Slope(sim);
        sim.RunIntro();
        var wp = mm.listTargetMove;
        foreach (var bot in sim.Bots)
        {
            // A character's idChar is also the index of its start node.
            var node = mm.nodes_Start[bot.idChar];
            Assert.Equal(0, bot.idBlockTarget);
            Assert.Equal(-1, bot.idCheckpoint);
            // The bot's column is its start X times 1.5, so a node at X = 20 leads to a column at
            // 30, spreading the bots out on the slope. Height and Z come from the waypoint.
            Assert.Equal(new Vector3(node.X * 1.5f, wp[0].Y, wp[0].Z), bot.pos_TargetMove);
            Assert.Equal(mm.speedChar, bot.speed);
            Assert.Equal(mm.speedDamagedChar, bot.speedBack);
            // Bots get their own run-out time after the line, within 0.2 of the player's fixed
            // value of 1.
            Assert.InRange(bot.timeRunToWin, 0.8f, 1.2f);
        }
        Assert.Equal(mm.speedDamagedChar, sim.Player.speedBack);
        Assert.Equal(1f, sim.Player.timeRunToWin);

        var b = sim.Bots.First();
        float x = mm.nodes_Start[b.idChar].X * 1.5f;
        // Farther than 15 units: it keeps its target.
        b.Transform.Position = b.pos_TargetMove - new Vector3(0f, 0f, 16f);
        b.Retarget(mm);
        Assert.Equal(0, b.idBlockTarget);
        // Runs past the end on purpose: with four waypoints the expected targets are 1, 2, 3, 3,
        // 3, so the last one has to hold when asked again.
        for (int i = 1; i < wp.Count + 2; i++)
        {
            // Fourteen units short of the target is inside the 15-unit limit, so each call moves
            // on by one waypoint. The position is worked out anew because the previous round
            // changed the target.
            b.Transform.Position = b.pos_TargetMove - new Vector3(0f, 0f, 14f);
            b.Retarget(mm);
            int at = Math.Min(i, wp.Count - 1);
            Assert.Equal(at, b.idBlockTarget);
            Assert.Equal(new Vector3(x, wp[at].Y, wp[at].Z), b.pos_TargetMove);
        }
    }

    [Fact]
    public void A_squashed_player_comes_back_where_it_fell_and_a_finished_one_is_pinned_once_it_celebrates()
    {
        using var sim = Sim(FirstMap);
        var mm = Slope(sim);
        sim.RunIntro();
        mm.StartGame();
        var p = sim.Player;
        // Two units above the surface at Z = 300, well away from the start, so a return to a start
        // node would fail the Z check below.
        p.Transform.Position = new Vector3(20f, mm.ground.HeightAt(300f) + 2f, 300f);
        sim.Frame();
        // Taken after a frame has run, so it is the place where the player really is when it dies.
        var fell = p.Transform.Position;
        p.OnTriggerEnter_Die(ColliderKillChar.Smash);
        sim.RunWhile(() => !p.isAlive, 3f);
        Assert.True(p.isAlive);
        // A revived player must be protected for a while, or the next rock could kill it at once.
        Assert.True(p.timeUndying > 0f);
        // It comes back 12 to 15.5 units above the place of death and drops in from there, with Z
        // unchanged to within one unit.
        Assert.InRange(p.Transform.Position.Y - fell.Y, 12f, 15.5f);
        Assert.InRange(p.Transform.Position.Z - fell.Z, -1f, 1f);

        // Across the line: it runs out its second, celebrates and no longer moves with physics.
        p.Transform.Position = new Vector3(0f, mm.ground.HeightAt(mm.finishZ) + 2f, mm.finishZ - 4f);
        // Keeps the stick held so that the player runs on from 4 units before the line.
        sim.Hold(true);
        sim.RunWhile(() => p.state_Apply != Char_State.Win, 4f);
        Assert.True(p.isFinish);
        Assert.Equal(Char_State.Win, p.state_Apply);
        // One more frame after the win state is reached, since the body need only be pinned by
        // then.
        sim.Frame();
        Assert.True(p.myRigidbody!.IsKinematic);
    }

    /// <summary>
    /// A pilot that pushes in one fixed direction at each step and ignores the match, to press the
    /// player against a wall.
    /// </summary>
    private sealed class Sideways : IMatchPilot
    {
        public Vector3 dir;
        public void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt) => PilotSteer.Toward(touch, screen, dir);
    }

    /// <summary>
    /// The first row pushes almost straight into the left wall; the second pushes right but also
    /// uphill, so the player slides along the wall while it climbs.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.1f)]
    [InlineData(1f, 0.6f)]
    public void Running_into_a_wall_keeps_the_player_on_the_slope(float x, float z)
    {
        using var sim = Sim("SidestepSlope_3_1");
        var mm = Slope(sim);
        sim.PlayWith(new Sideways { dir = new Vector3(x, 0f, z) }, 10f);
        var p = sim.Player.Transform.Position;
        Assert.InRange(p.X, -mm.ground.width / 2f, mm.ground.width / 2f);
        // The lower bound catches a player that sank through the slope or dropped off its side;
        // the wide upper one leaves room for being in the air.
        Assert.InRange(p.Y, mm.ground.HeightAt(p.Z) - 2f, mm.ground.HeightAt(p.Z) + 40f);
    }

    // ---- maps ---------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void A_careful_player_wins_every_map_with_time_to_spare(string id)
    {
        using var sim = Sim(id, seed: 2);
        // Read before play begins, so an error here comes from loading or setup.
        Assert.DoesNotContain(sim.Fixture.Test.Lines, l => l.Level == LogLevel.Error);
        sim.PlayWith(new SidestepSlope_Pilot());
        Assert.True(sim.Host.popupWin, $"{id}: the careful player did not win (z {sim.Player.Transform.Position.Z:F0}, deaths {sim.playerDeaths})");
        // Leaves at least 4 seconds of the 30-second match that the shipped-content test expects.
        Assert.True(sim.finishedAt[sim.Player] < 26f, $"{id}: finished at {sim.finishedAt[sim.Player]:F1} s");
    }

    /// <summary>
    /// Single matches may go either way, so results are added up over all maps with one seed. The
    /// careless player must lose at least once, be beaten by a bot at least once, and still win
    /// more than it loses.
    /// </summary>
    [Fact]
    public void A_player_who_just_runs_straight_up_sometimes_loses_and_bots_sometimes_get_there_first()
    {
        int lost = 0, beaten = 0, won = 0;
        foreach (var row in AllMaps())
        {
            using var sim = Sim((string)row[0], seed: 6);
            sim.PlayWith(new SidestepSlope_Pilot(careful: false));
            // Null when nobody finished; the type test below is then false, so such a match is not
            // counted as beaten.
            var first = sim.Manager!.listCharsWon.FirstOrDefault();
            if (sim.Host.popupWin != true) lost++;
            else won++;
            if (first is AIBot) beaten++;
        }
        Assert.True(lost > 0, "the careless player never lost");
        Assert.True(beaten > 0, "no bot ever got there before the careless player");
        Assert.True(won > lost, $"the careless player lost {lost} of {lost + won}");
    }

    [Fact]
    public void Higher_ranks_throw_more_rocks_down_narrower_slopes()
    {
        // Averages over the maps of each rank, built up by adding each map's value divided by the
        // number of maps.
        double[] rate = new double[5], width = new double[5], throwers = new double[5];
        for (int r = 0; r < 5; r++)
        {
            var ids = MapLibrary.MapIds(Minigame.SidestepSlope, r);
            var layouts = new HashSet<string>();
            foreach (var id in ids)
            {
                var d = Load(id);
                // A thrower with period p throws 1/p rocks a second, so periods of 2 s and 0.5 s
                // together give 2.5. Comparing rates rather than thrower counts catches ranks that
                // differ only in their timing.
                rate[r] += d.throwers.Sum(t => 1.0 / t.periodThrow) / ids.Length;
                width[r] += d.slopeWidth / ids.Length;
                throwers[r] += (double)d.throwers.Length / ids.Length;
                // Lanes, speed cycles and periods joined into one key. The set must end up as
                // large as the rank's map list, so two maps of one rank may not share the same
                // throwers.
                layouts.Add(string.Join(";", d.throwers.Select(t => $"{t.laneX}/{t.speedX[0]}/{t.speedX[1]}/{t.periodThrow}")));
            }
            Assert.Equal(ids.Length, layouts.Count);
        }
        for (int r = 1; r < 5; r++)
        {
            Assert.True(rate[r] > rate[r - 1], $"rank {r} throws {rate[r]:F2} rocks a second, rank {r - 1} {rate[r - 1]:F2}");
            Assert.True(width[r] < width[r - 1], $"rank {r} is not narrower than rank {r - 1}");
            // The number of throwers may stay level from one rank to the next, whereas the rate
            // must rise and the width must shrink each time.
            Assert.True(throwers[r] >= throwers[r - 1], $"rank {r} has fewer throwers than rank {r - 1}");
        }
    }

    [Fact]
    public void The_slope_race_is_playable_from_the_shipped_content()
    {
        Assert.True(ContentLoader.TryLoad(null, out var content, out var error), error);
        var slope = content.arrayDatasMinigame[(int)Minigame.SidestepSlope];
        for (int r = 0; r < 5; r++)
        {
            Assert.Equal(MapLibrary.MapIds(Minigame.SidestepSlope, r), slope.rankMinigames[r].prefab_Maps);
            Assert.Equal(MapLibrary.MapIds(Minigame.SidestepSlope, r), slope.rankMinigames[r].prefab_Maps_IOS);
        }
        Assert.Equal(30, Form_Gameplay.MatchLength(Minigame.SidestepSlope));
    }

    /// <summary>
    /// Loads the sound map, applies one change and writes it back as JSON, so each case passes
    /// through the real parser. The options must be able to write NaN, which System.Text.Json
    /// refuses by default, for the row with no valid slope angle.
    /// </summary>
    private static string Broken(Action<SidestepSlopeMapData> change)
    {
        var d = Load(FirstMap);
        change(d);
        return JsonSerializer.Serialize(d, ContentJson.Options);
    }

    /// <summary>
    /// Each row is a label, the broken JSON and part of the expected error. The start node for the
    /// bot sent off the slope is itself on the slope; its column at 1.5 times X is not: at a width
    /// of 120, X = 50 leads to 75, past the edge at 60. The unknown member is made by editing the
    /// text, since the typed data cannot hold a misspelt name. The whole array is built at once, so
    /// a change that throws takes down all rows.
    /// </summary>
    public static IEnumerable<object[]> BrokenMaps() => new[]
    {
        new object[] { "no target lane", Broken(d => d.throwers[0].laneX = null), "rock thrower 0 has no target lane" },
        new object[] { "lane off the slope", Broken(d => d.throwers[0].laneX = d.slopeWidth), "rock thrower 0 aims outside the slope" },
        new object[] { "no thrower", Broken(d => d.throwers = Array.Empty<SidestepSlopeThrowerData>()), "it has no rock thrower" },
        new object[] { "no rock", Broken(d => d.throwers[0].rocks = Array.Empty<SidestepSlopeRockData>()), "rock thrower 0 has no rock" },
        new object[] { "throws too fast", Broken(d => d.throwers[0].periodThrow = 0f), "rock thrower 0 has a throw period outside 0.2–5 s" },
        new object[] { "cycle upside down", Broken(d => d.throwers[0].speedX = new[] { 50f, -25f }), "rock thrower 0's sideways cycle" },
        new object[] { "rocks roll uphill", Broken(d => d.throwers[0].velocityZMin = 80), "does not roll its rocks down the slope" },
        new object[] { "waypoints stop short", Broken(d => d.listTargetMove = d.listTargetMove.Take(d.listTargetMove.Length - 1).ToArray()), "the waypoints do not reach the finish" },
        new object[] { "one waypoint", Broken(d => d.listTargetMove = d.listTargetMove.Take(1).ToArray()), "1 waypoints; at least 2 are needed" },
        new object[] { "waypoints out of order", Broken(d => (d.listTargetMove[1], d.listTargetMove[2]) = (d.listTargetMove[2], d.listTargetMove[1])), "waypoint 2 is not above waypoint 1" },
        new object[] { "waypoint in the air", Broken(d => d.listTargetMove[1] += new Vector3(0f, 30f, 0f)), "waypoint 1 is not on the running surface" },
        new object[] { "thrown past the finish", Broken(d => d.listTargetMove[^2] = new Vector3(0f, d.SlopeHeight + 1.5f, d.finishZ + 20f)), "rocks would be thrown from past the finish line" },
        new object[] { "start under the rocks", Broken(d => d.nodes_Start[3] = new Vector3(d.nodes_Start[3].X, 1.6f, 90f)), "start node 3 stands where rocks still roll" },
        new object[] { "bot sent off the slope", Broken(d => d.nodes_Start[2] = new Vector3(d.slopeWidth / 2f - 10f, 1.6f, d.nodes_Start[2].Z)), "start node 2 sends its bot up outside the slope" },
        new object[] { "nine start nodes", Broken(d => d.nodes_Start = d.nodes_Start.Take(9).ToArray()), "9 start nodes; 10 are needed" },
        new object[] { "no run-out", Broken(d => d.runOutLength = 40f), "the run-out behind the finish is shorter than 80" },
        new object[] { "not a number", Broken(d => d.slopeAngle = float.NaN), "a value is not a number" },
        new object[] { "steep slope", Broken(d => d.slopeAngle = 30f), "slope angle 30 is outside 3–12 degrees" },
        new object[] { "unknown member", Broken(_ => { }).Replace("\"periodThrow\"", "\"periodThrown\""), "broken data" },
        new object[] { "wrong id", Broken(d => d.id = "SidestepSlope_4_4"), "its id is 'SidestepSlope_4_4'" },
    };

    [Fact]
    public void The_slopes_physics_tuning_holds_while_its_map_is_loaded_and_goes_with_it()
    {
        using var sim = Sim(FirstMap);
        var physics = PocketParty.Engine.Physics.PhysicsWorld.Of(sim.World);
        // The values are checked while the map is still loaded, before the manager is destroyed
        // below.
        var during = physics.Settings;
        Assert.False(during.AuxiliaryContactPoints);
        Assert.Equal(SidestepSlope_Manager.solverIterations, during.SolverIterations);
        Assert.Equal(Slope(sim).gravity, during.Gravity.Y);

        // The next minigame must find the world as it was: a leak would change every match after this one.
        sim.World.DestroyImmediate(sim.Manager!.GameObject);
        // Read again from the same physics world, with no frame in between, so the settings must
        // be restored as part of destroying the manager's object.
        var after = physics.Settings;
        // Fresh settings serve as the yardstick, so the test keeps working if the engine's default
        // iteration counts change.
        var defaults = new PocketParty.Engine.Physics.PhysicsSettings();
        Assert.True(after.AuxiliaryContactPoints);
        Assert.Equal(defaults.SolverIterations, after.SolverIterations);
        Assert.Equal(defaults.RelaxationIterations, after.RelaxationIterations);
    }

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_fails_at_load_with_one_error_naming_it_and_builds_nothing(string what, string json, string reason)
    {
        using var test = new TestWorld();
        // The JSON is always loaded under the first map's id, which is how the row with another id
        // inside it comes to be refused.
        var mm = MapLibrary.Create(test.World, FirstMap, json, out var error);
        Assert.Null(mm);
        var line = Assert.Single(test.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith($"Lỗi LoadMap: map '{FirstMap}': ", line.Text);
        Assert.Contains(reason, line.Text);
        // The caller gets the reason through the out parameter as well as through the log.
        Assert.Contains(reason, error);
        // Nothing may be left in the scene, so a refusal has to come before objects are built or
        // clean up after them.
        Assert.Empty(test.World.ActiveScene.Roots);
        _ = what;
    }
}
