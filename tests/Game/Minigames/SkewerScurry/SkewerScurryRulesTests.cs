/*
 * Tests the trap, block and bot rules of SkewerScurry on small maps built in code. GauntletMaps
 * edits a plain 5 × 5 map, turns it into JSON and starts a MatchSim from it, then gives access to
 * the resulting map and traps. Tests that need a running match call Start and advance the
 * simulation until a trap flag changes; the others call the trap, block or group methods directly.
 * What they inspect is mainly the trap's progress (isReady, isStrike, isDoneActive,
 * isDoneDeactive) and the map's blocksDanger and blocksClear lists.
 */
using System.Text.Json;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;
using Side = PocketParty.Game.SkewerScurry_TrapPos;
using Type = PocketParty.Game.SkewerScurry_TrapManager.TrapType;

namespace PocketParty.Tests.Game.Minigames.SkewerScurry;

/// <summary>Small gauntlet maps written as data, for the trap rules and the load errors.</summary>
internal static class GauntletMaps
{
    public const string Id = "SkewerScurry_0_0";

    /// <summary>A 5 × 5 grid, no obstacles, two groups: rows 0 and 2 from the left, columns 1 and 3 from the top.</summary>
    public static SkewerScurryMapData Plain()
    {
        // The groups also hold a second pair from the opposite side: rows 1 and 3 from the right,
        // and columns 0 and 4 from below. Within a group the traps run along one axis on different
        // lines, so no two cross the same block, which the loader would refuse. Ten start blocks
        // are the minimum it accepts.
        var d = new SkewerScurryMapData
        {
            id = Id,
            rows = Enumerable.Repeat(".....", 5).ToArray(),
            startBlocks = new[] { new[] { 4, 4 }, new[] { 4, 0 }, new[] { 4, 2 }, new[] { 3, 0 }, new[] { 3, 2 },
                new[] { 3, 4 }, new[] { 1, 0 }, new[] { 1, 2 }, new[] { 1, 4 }, new[] { 4, 3 } },
            spdMove_Trap = 120f,
            groups = new[]
            {
                Group(Type.All, 4, (Side.Left, 0), (Side.Left, 2), (Side.Right, 1), (Side.Right, 3)),
                Group(Type.All, 4, (Side.Top, 1), (Side.Top, 3), (Side.Down, 0), (Side.Down, 4)),
            },
        };
        return d;
    }

    /// <summary>
    /// The amount matters for Random groups. An All group given 1 still fires four traps, as the
    /// firing test below expects.
    /// </summary>
    public static SkewerScurryGroupData Group(Type type, int amount, params (Side side, int line)[] traps) => new()
    {
        type = type,
        amountRandom = amount,
        traps = traps.Select(t => new SkewerScurryTrapData { side = t.side, line = t.line }).ToArray(),
    };

    public static string Json(SkewerScurryMapData d) => JsonSerializer.Serialize(d, ContentJson.Options);

    /// <summary>
    /// Builds a new Plain map on each call, so a change may freely overwrite arrays or elements
    /// without touching another test's map.
    /// </summary>
    public static string Json(Action<SkewerScurryMapData> change)
    {
        var d = Plain();
        change(d);
        return Json(d);
    }

    /// <summary>
    /// Without a change the plain map is played. The map reaches the match as JSON text, so a
    /// careless edit shows up as a load error in sim.Error.
    /// </summary>
    public static MatchSim Sim(Action<SkewerScurryMapData>? change = null, int seed = 1)
    {
        var sim = new MatchSim(Id, seed, json: Json(change ?? (_ => { })));
        sim.Host.autoRevive = true;
        return sim;
    }

    public static SkewerScurry_map Map(MatchSim sim) => ((SkewerScurry_Manager)sim.Manager!).mapManager!;

    /// <summary>
    /// The line is a row for traps that move along X and a column for the others. Single throws if
    /// no trap or more than one matches, so tests whose two groups name the same side and line rely
    /// on listTraps holding that trap once.
    /// </summary>
    public static SkewerScurry_Trap Trap(MatchSim sim, Side side, int line) =>
        Map(sim).listTraps.Single(t => t.trapPos == side && (t.isMoveX ? t.row : t.col) == line);
}

public class SkewerScurryRulesTests
{
    /// <summary>
    /// The intro has to be played out before StartGame; tests that skip this helper work on a map
    /// whose match has not begun.
    /// </summary>
    private static void Start(MatchSim sim)
    {
        sim.RunIntro();
        sim.Manager!.StartGame();
    }

    /// <summary>
    /// Returns a snapshot of all errors logged so far, not just those since the last call, so later
    /// counts include earlier errors.
    /// </summary>
    private static List<(LogLevel Level, string Text)> Errors(MatchSim sim) => sim.Fixture.Test.Lines.Where(l => l.Level == LogLevel.Error).ToList();

    /// <summary>
    /// Adds up the differences in red, green and blue and ignores alpha. Being 0.01 off in each
    /// channel gives 0.03 and counts as near; 0.1 off in one channel does not.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.06f;

    [Fact]
    public void With_two_groups_the_groups_strike_in_turn_and_each_shakes_the_camera_once()
    {
        using var sim = GauntletMaps.Sim();
        var map = GauntletMaps.Map(sim);
        Start(sim);
        var order = new List<SkewerScurry_TrapManager>();
        var shakesAtDone = new List<int>();
        bool wasDone = false;
        // The predicate doubles as the sampler: it records the current group and the shake count,
        // then keeps the match going until a result appears.
        sim.RunWhile(() =>
        {
            var g = map.groupCurrent;
            if (g != null && (order.Count == 0 || !ReferenceEquals(order[^1], g))) order.Add(g);
            // Records only the step from not done to done, so a group that stays done over several
            // frames is counted once.
            if (g != null && g.isDone && !wasDone) shakesAtDone.Add(map.amountShake);
            wasDone = g?.isDone ?? false;
            return sim.Host.popupWin == null;
        }, 40f);
        Assert.True(order.Count >= 3, $"only {order.Count} groups in a match");
        // The draw itself: two groups always alternate; with three, never the same twice and each in turn.
        var probe = map;
        // The draws come after the sampled match because they move the map's own record of the
        // last index. With two groups the next index is always 1 - last, so 0 gives 1 and 1 gives
        // 0.
        int last = probe.randomIndexNoLoop(2);
        for (int i = 0; i < 40; i++) { int next = probe.randomIndexNoLoop(2); Assert.Equal(1 - last, next); last = next; }
        var seen = new int[3];
        // The first of these draws is compared with the last two-group draw, so the remembered
        // index must survive a change in the number of groups.
        for (int i = 0; i < 300; i++) { int next = probe.randomIndexNoLoop(3); Assert.NotEqual(last, next); seen[next]++; last = next; }
        // An even spread of 300 draws over three groups is 100 each; the wide range leaves room
        // for chance while still catching a group that is starved or favoured.
        Assert.All(seen, n => Assert.InRange(n, 60, 140));
        for (int i = 1; i < order.Count; i++) Assert.NotSame(order[i - 1], order[i]);
        // Four traps strike per group, and the camera shook once for each group that finished.
        Assert.Equal(Enumerable.Range(1, shakesAtDone.Count), shakesAtDone);
        Assert.Empty(Errors(sim));
    }

    [Fact]
    public void When_the_clock_runs_out_during_a_wind_up_the_group_gets_ready_but_never_strikes_nor_blinks()
    {
        using var sim = GauntletMaps.Sim();
        var map = GauntletMaps.Map(sim);
        Start(sim);
        // Half a second has to land inside the wind-up. Sampled later, once a trap is ready, the
        // path would already be listed and the empty-list check below would fail.
        sim.Seconds(0.5f);
        var group = map.groupCurrent!;
        Assert.True(map.isActive);
        // The path is already dangerous during the wind-up, though not yet listed or blinking.
        var path = group.traps[0].BlocksDanger;
        Assert.All(path, b => Assert.True(b.isDanger));
        Assert.Empty(map.blocksDanger);
        sim.Host.timeCur = 0;
        sim.Seconds(6f);
        Assert.All(group.traps.Take(4), t => Assert.True(t.isReady));
        Assert.All(map.listTraps, t => Assert.False(t.isStrike || t.IsDeadly));
        // The clock must also hold back the next draw, which with two groups would have switched
        // to the other one.
        Assert.Same(group, map.groupCurrent);
        Assert.Equal(0, map.amountShake);
        Assert.Empty(map.blocksDanger);
        var colour = path[0].ActiveFace()!.Material.Color;
        Assert.False(Near(path[0].warnningColor, colour));
    }

    [Fact]
    public void A_warned_block_blinks_for_its_path_and_is_safe_again_once_the_skewer_turns_home()
    {
        using var sim = GauntletMaps.Sim();
        var map = GauntletMaps.Map(sim);
        Start(sim);
        var trap = map.groupCurrent!.traps[0];
        var block = trap.BlocksDanger[0];
        var face = block.ActiveFace()!;
        // The resting colour is read before the blink begins, as the baseline for the last colour
        // check.
        var before = face.SharedMaterial.Color;
        sim.RunWhile(() => !trap.isReady, 3f);
        Assert.Contains(block, map.blocksDanger);
        Assert.DoesNotContain(block, map.blocksClear);
        // The colour is sampled at one moment of the blink, so this wait depends on the blink's
        // rhythm.
        sim.Seconds(0.5f);
        Assert.True(Near(block.warnningColor, face.Material.Color), face.Material.Color.ToHex());
        sim.RunWhile(() => !trap.isDoneActive, 5f);
        Assert.True(trap.IsDeadly);
        // One frame is allowed between isDoneActive and the cleared path. IsDeadly is checked on
        // both sides of it, because the block turns safe before the skewer does.
        sim.Frame();
        // The return has begun: the path shows safe while the skewer, still deadly, slides home.
        Assert.False(block.isDanger);
        Assert.Contains(block, map.blocksClear);
        Assert.True(trap.IsDeadly);
        sim.RunWhile(() => !trap.isDoneDeactive, 10f);
        Assert.False(trap.IsDeadly);
        Assert.Equal(trap.OriginalPosXZ, trap.PosXZ, 2);
        Assert.True(Near(before, face.Material.Color), face.Material.Color.ToHex());
        Assert.Empty(Errors(sim));
    }

    [Fact]
    public void A_block_warned_by_two_traps_at_once_is_listed_twice_as_dangerous_and_once_as_safe_afterwards()
    {
        using var sim = GauntletMaps.Sim();
        var map = GauntletMaps.Map(sim);
        // The match is never started here, so the test fills the two lists itself before using
        // them.
        map.FillListBlocksDangerAndClear();
        var block = map.Rows[2].Blocks[2];

        block.Warning();
        // The first warning takes the block out of the clear list. The second finds nothing to
        // take out, logs the message checked below, and still adds another danger entry.
        block.Warning();
        Assert.Single(Errors(sim), l => l.Text == "(kiem soat)block khong co trong list clear");
        Assert.Equal(2, map.blocksDanger.Count(b => b == block));
        Assert.DoesNotContain(block, map.blocksClear);

        // Each clear removes one danger entry, so two warnings need two clears. The second must
        // not add the block to the clear list again: the counts go from 2 and 0 to 0 and 1.
        block.Clear();
        block.Clear();
        Assert.DoesNotContain(block, map.blocksDanger);
        Assert.Equal(1, map.blocksClear.Count(b => b == block));
        // Still the one error from the double warning, so neither of the matching clears logged
        // anything.
        Assert.Single(Errors(sim));
        // Warned again, no copy of it is left among the safe blocks the bots choose from.
        block.Warning();
        Assert.DoesNotContain(block, map.blocksClear);
        // A block cleared that was never warned says so and is still listed safe once.
        var other = map.Rows[0].Blocks[0];
        other.Clear();
        Assert.Contains(Errors(sim), l => l.Text == "(kiem soat)block khong co trong list Danger");
        Assert.Equal(1, map.blocksClear.Count(b => b == other));
    }

    [Fact]
    public void A_block_whose_faces_are_both_hidden_is_still_marked_dangerous_without_a_blink()
    {
        using var sim = GauntletMaps.Sim();
        var map = GauntletMaps.Map(sim);
        map.FillListBlocksDangerAndClear();
        var block = map.Rows[1].Blocks[1];
        // With both faces switched off there is nothing to blink, but the danger flag and the
        // lists must work without a visible face.
        block.box_DamMau!.GameObject.SetActive(false);
        block.box_NhatMau!.GameObject.SetActive(false);
        var colours = new[] { block.box_DamMau.SharedMaterial.Color, block.box_NhatMau.SharedMaterial.Color };
        block.Warning();
        sim.Seconds(0.3f);
        Assert.True(block.isDanger);
        Assert.Contains(block, map.blocksDanger);
        Assert.DoesNotContain(block, map.blocksClear);
        Assert.Equal(colours, new[] { block.box_DamMau.Material.Color, block.box_NhatMau.Material.Color });
        Assert.Empty(Errors(sim));
        // An obstacle is never listed.
        var crate = map.Rows[0].Blocks[1];
        // An ordinary block is turned into an obstacle by hand, so that only this flag can keep it
        // off the danger list.
        crate.isObtacle = true;
        int before = map.blocksDanger.Count;
        crate.SignBlocksDanger();
        Assert.Equal(before, map.blocksDanger.Count);
    }

    /// <summary>
    /// Paths are counted from the trap's own side. From the right along row 2 it takes columns 4, 3
    /// and 2 and stops before the crate in column 1: length 3, ending at (2, 2). From below in
    /// column 1 it takes rows 4, 3 and 2. A crate on the very first block leaves length 0 and no
    /// end block.
    /// </summary>
    public static IEnumerable<object[]> Paths() => new[]
    {
        // side, line, obstacle (row, col) or none, path length, ends at (row, col) or none, obstacle met
        new object[] { Side.Left, 2, null!, 5, new[] { 2, 4 }, false },
        new object[] { Side.Right, 2, new[] { 2, 1 }, 3, new[] { 2, 2 }, true },
        new object[] { Side.Top, 3, new[] { 0, 3 }, 0, null!, true },
        new object[] { Side.Down, 1, new[] { 1, 1 }, 3, new[] { 2, 1 }, true },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_path_runs_from_the_trap_to_the_first_obstacle_or_the_far_edge(Side side, int line, int[]? obstacle, int length, int[]? end, bool meets)
    {
        using var sim = GauntletMaps.Sim(d =>
        {
            d.obstacles = obstacle == null ? Array.Empty<int[]>() : new[] { obstacle };
            d.groups[0] = GauntletMaps.Group(Type.Random, 1, (side, line));
        });
        Assert.Equal("", sim.Error);
        var trap = GauntletMaps.Trap(sim, side, line);
        // The path is computed directly, without starting the match, so the result depends only on
        // the layout.
        trap.ComputePath();
        Assert.Equal(length, trap.BlocksDanger.Count);
        Assert.Equal(end, trap.blockTarget == null ? null : new[] { trap.blockTarget.row, trap.blockTarget.col });
        Assert.Equal(meets, trap.obtacleBlock != null);
        var map = GauntletMaps.Map(sim);
        // The travel axis decides both the block size and the coordinate compared: width and X, or
        // height and Z. directionMove carries the sign, so subtracting a step backs up towards the
        // trap's own side.
        float step = trap.isMoveX ? map.widthBlock : map.heightBlock;
        if (trap.blockTarget == null)
        {
            // Nothing to cross: the drive ends one block short of the obstacle, which is home, and comes back.
            var o = trap.obtacleBlock!.Position;
            Assert.Equal((trap.isMoveX ? o.X : o.Z) - step * trap.directionMove, trap.DriveEnd(), 3);
            Assert.Equal(trap.OriginalPosXZ, trap.DriveEnd(), 3);
        }
        else Assert.Equal(trap.isMoveX ? trap.blockTarget.Position.X : trap.blockTarget.Position.Z, trap.DriveEnd(), 3);
    }

    [Fact]
    public void A_trap_that_meets_an_obstacle_first_marks_nothing_and_still_strikes_and_returns()
    {
        using var sim = GauntletMaps.Sim(d =>
        {
            // The crate blocks column 1 at once, so the trap from the top never reaches row 3 and
            // the two traps do not count as crossing. Both groups are the same and fire 2 of 2, so
            // the blocked trap strikes whichever group is drawn.
            d.obstacles = new[] { new[] { 0, 1 } };
            d.groups[0] = GauntletMaps.Group(Type.Random, 2, (Side.Top, 1), (Side.Left, 3));
            d.groups[1] = GauntletMaps.Group(Type.Random, 2, (Side.Top, 1), (Side.Left, 3));
        });
        var map = GauntletMaps.Map(sim);
        var trap = GauntletMaps.Trap(sim, Side.Top, 1);
        Start(sim);
        sim.RunWhile(() => !trap.isStrike, 5f);
        Assert.Empty(trap.BlocksDanger);
        sim.RunWhile(() => !map.groupCurrent!.isDone, 10f);
        Assert.True(trap.isDoneDeactive);
        Assert.False(trap.IsDeadly);
        Assert.Equal(trap.OriginalPosXZ, trap.PosXZ, 2);
        Assert.Equal(1, map.amountShake);
        Assert.Empty(Errors(sim));
    }

    [Fact]
    public void A_random_group_fires_at_most_four_traps_and_an_all_group_its_first_four()
    {
        using var sim = GauntletMaps.Sim(d =>
        {
            // A crate in row 0 splits it between a trap on each side: six traps, none crossing another.
            d.obstacles = new[] { new[] { 0, 2 } };
            d.groups[0] = GauntletMaps.Group(Type.Random, 6,
                (Side.Left, 0), (Side.Left, 1), (Side.Left, 2), (Side.Left, 3), (Side.Left, 4), (Side.Right, 0));
            d.groups[1] = GauntletMaps.Group(Type.All, 1, (Side.Top, 1), (Side.Top, 2), (Side.Top, 3), (Side.Down, 0), (Side.Down, 4));
        });
        Assert.Equal("", sim.Error);
        var map = GauntletMaps.Map(sim);
        sim.Frame();
        foreach (var group in map.trapsManager)
        {
            // The order is copied before ReadyTrap, because a Random group may rearrange its traps
            // to bring the drawn ones to the front. An All group must keep its order.
            var first = group.traps.ToArray();
            group.ReadyTrap(null);
            Assert.Equal(4, group.Firing);
            sim.Seconds(2f);
            Assert.Equal(4, group.traps.Count(t => t.isReady));
            // Together with the count of 4 above, this shows that the ready traps are exactly the
            // first four and that those beyond them stay idle.
            Assert.All(group.traps.Take(4), t => Assert.True(t.isReady));
            if (group.type == Type.All) Assert.Equal(first, group.traps);
            foreach (var t in group.traps) t.isReady = false;
        }
    }

    [Fact]
    public void A_character_caught_by_a_striking_skewer_dies_and_one_beside_the_line_lives()
    {
        // Both groups strike rows 0 and 2 from the left and rows 1 and 3 from the right, so row 4
        // is spared whichever is drawn.
        using var sim = GauntletMaps.Sim(d => d.groups[1] = d.groups[0]);
        var map = GauntletMaps.Map(sim);
        Start(sim);
        var bots = sim.Bots.ToList();
        // One bot stands in row 0 (struck from the left), one in row 4 (no trap of the group), both held still.
        var inLine = bots[0];
        var beside = bots[1];
        // Runs with each check of the loop to put both bots back and aim them at their own
        // position; otherwise they would walk off their rows before the strike.
        void Hold()
        {
            inLine.Transform.Position = new System.Numerics.Vector3(map.Rows[0].Blocks[2].Position.X, 1.6f, map.Rows[0].Blocks[2].Position.Z);
            beside.Transform.Position = new System.Numerics.Vector3(map.Rows[4].Blocks[2].Position.X, 1.6f, map.Rows[4].Blocks[2].Position.Z);
            inLine.pos_TargetMove = inLine.Transform.Position;
            beside.pos_TargetMove = beside.Transform.Position;
        }
        sim.RunWhile(() => { Hold(); return inLine.isAlive; }, 8f);
        Assert.False(inLine.isAlive);
        Assert.Equal(ColliderKillChar.HorizontalSlice, inLine.colliderKillChar);
        Assert.True(beside.isAlive);
    }

    [Fact]
    public void A_bot_aimed_at_a_point_against_the_wall_moves_on_once_it_can_get_no_nearer()
    {
        using var sim = GauntletMaps.Sim();
        var map = GauntletMaps.Map(sim);
        Start(sim);
        var bot = sim.Bots.First();
        var corner = map.Rows[0].Blocks[0].Position;
        // The far corner of the corner block: a body stops a radius short of both walls.
        var target = corner + new System.Numerics.Vector3(-map.widthBlock / 2f, 0f, map.heightBlock / 2f);
        bot.Transform.Position = corner + new System.Numerics.Vector3(10f, 1.6f, -10f);
        // The target and run state are set by hand so that the bot heads for the corner and not
        // for a point it chose itself.
        bot.pos_TargetMove = target;
        bot.isRunSmart = true;
        bot.state_New = Char_State.Run;
        sim.RunWhile(() => bot.pos_TargetMove == target, 3f);
        Assert.NotEqual(target, bot.pos_TargetMove);
        // Being more than 3 units away shows that the bot gave up on the point and did not change
        // target because it had arrived.
        Assert.True(System.Numerics.Vector3.Distance(bot.Transform.Position, target) > 3f);
    }
}
