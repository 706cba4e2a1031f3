/*
 * Checks the SnakeBlock maps in three ways: broken variants are refused with the right rule, the
 * navigation obstacles follow the moving snakes, and difficulty rises from rank to rank. The
 * broken variants come from editing the JSON of one embedded map, so each differs from a valid map
 * in a single respect. The obstacle test steps a real match frame by frame, while the difficulty
 * test only reads map data.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using PocketParty.Engine.Logging;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.SnakeBlock;

public class SnakeBlockMapTests
{
    private const string Id = "SnakeBlock_0_0";

    private static string Mutated(Action<JsonObject> change)
    {
        // Parses the embedded text anew for each case, so edits do not pile up from one case to
        // the next.
        var json = JsonNode.Parse(MapLibrary.ReadEmbedded(Id)!)!.AsObject();
        change(json);
        return json.ToJsonString();
    }

    public static IEnumerable<object[]> BadMaps()
    {
        yield return Case(j => j["snakes"]![0]!["blocks"] = 1, "snake 0 has fewer than two blocks");
        yield return Case(j => j["snakes"]![1]!["waypoints"]![2] = new JsonArray(99, 3), "waypoint 2 of snake 1 is off the board");
        yield return Case(j => j["snakes"]![0]!["waypoints"]![1] = new JsonArray(-1, 4), "waypoint 1 of snake 0 is off the board");
        yield return Case(j => j["snakes"]![0]!["waypoints"]![1] = new JsonArray(2, 4), "the leg from waypoint 0 of snake 0 is not straight along x or z");
        // This loop is straight and closed, so it passes the leg rule and is refused only because
        // it runs over an island cell.
        yield return Case(j => j["snakes"]![0]!["waypoints"] = new JsonArray(new JsonArray(1, 1), new JsonArray(1, 4), new JsonArray(0, 4), new JsonArray(0, 1)),
            "snake 0 crawls over an island at [1, 1]");
        yield return Case(j => j["snakes"]![0]!["speed"] = 1.5, "snake 0 crawls at 1.5 a step");
        yield return Case(j => j["snakes"]![0]!["blocks"] = 5, "snake 0 has 5 blocks for a loop of 6 cells");
        yield return Case(j => j["checkpoints"]![0] = new JsonArray(3.0, 3.0), "checkpoint 0 is not on an island");
        yield return Case(j => j["islands"]![1]!["z0"] = 1, "island 1 does not start beyond island 0");
        yield return Case(j => j["finishZ"] = 2.0, "the finish line is not on the last island");
        yield return Case(j => j["snakes"] = new JsonArray(), null);
    }

    /// <summary>
    /// A null rule is turned into an empty string, which the theory reads as a map that must load.
    /// </summary>
    private static object[] Case(Action<JsonObject> change, string? rule) => new object[] { Mutated(change), rule ?? "" };

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void A_broken_map_is_refused_with_one_error_naming_the_map_and_its_rule(string json, string rule)
    {
        using var sim = new MatchSim(Id, json: json);
        if (rule.Length == 0)
        {
            // A course without snakes is legal (and unwinnable): it builds, with no obstacle cells at all.
            Assert.NotNull(sim.Manager);
            var array = ((SnakeBlock_Manager)sim.Manager!).arraySnakesBlock!;
            Assert.Empty(array.list_ObjNavObstacles!);
            sim.Seconds(0.5f);
            Assert.Empty(array.listPosBlocks);
            return;
        }
        Assert.Null(sim.Manager);
        Assert.Contains(rule, sim.Error);
        var errors = sim.Fixture.Test.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        var line = Assert.Single(errors);
        Assert.StartsWith($"Lỗi LoadMap: map '{Id}': ", line);
        Assert.Contains(rule, line);
    }

    [Fact]
    public void Every_map_has_five_ranks_of_three_and_each_loop_cell_one_obstacle_that_follows_the_blocks()
    {
        for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME; r++)
            Assert.Equal(3, MapLibrary.MapIds(Minigame.SnakeBlock, r).Length);
        using var sim = SnakeBlockSim.Create("SnakeBlock_2_0");
        var mm = SnakeBlockSim.Of(sim);
        var array = mm.arraySnakesBlock!;
        var cells = array.list_PosNavObstacles!;
        // Where loops share a cell, it must have one obstacle and not one per snake; the count is
        // compared with the distinct loop cells below.
        Assert.Equal(cells.Count, cells.Distinct().Count());
        int loopCells = mm.mapData!.snakes.SelectMany(s => s.LoopCells()).Distinct().Count();
        Assert.Equal(loopCells, cells.Count);
        var mesh = PocketParty.Engine.Navigation.NavigationSystem.Of(sim.World).Mesh;
        for (int f = 0; f < 150; f++)
        {
            sim.Frame();
            // After each step: open to the bots exactly where a settled block lies.
            var settled = new HashSet<Vector2>();
            foreach (var s in array.arraySnakesBlock)
                foreach (var b in s.listBlocks)
                {
                    var l = b.LocalPosition;
                    // A block is settled when both coordinates are whole numbers. One at x = 2.4
                    // is between cells and opens neither, so bots cannot step onto a block that is
                    // still moving.
                    if (l.X == MathF.Round(l.X) && l.Z == MathF.Round(l.Z)) settled.Add(new Vector2(l.X, l.Z));
                }
            for (int i = 0; i < cells.Count; i++)
            {
                bool open = settled.Contains(cells[i]);
                // An active obstacle closes its cell, hence the negation. The lists of positions
                // and obstacles run in parallel, so index i means the same cell in both.
                Assert.Equal(!open, array.list_ObjNavObstacles![i].ActiveSelf);
                var centre = mm.CellCenter((int)cells[i].X, (int)cells[i].Y);
                // Also asks the navigation mesh at the cell's centre, because switching an
                // obstacle has to reach the mesh within the same frame.
                Assert.True(mesh.TryGetCell(centre, out int gx, out int gz));
                Assert.True(open == mesh.IsWalkable(gx, gz), $"frame {f}: cell {cells[i]} open {open} but the mesh says {mesh.IsWalkable(gx, gz)} (blocks {mesh.GetBlockCount(gx, gz)}, baked {mesh.IsBakedWalkable(gx, gz)})");
            }
        }
    }

    [Fact]
    public void Harder_ranks_have_faster_or_shorter_snakes_over_longer_gaps()
    {
        double[] pace = new double[5], blocks = new double[5], gaps = new double[5];
        for (int r = 0; r < 5; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.SnakeBlock, r))
            {
                Assert.True(MapLibrary.TryLoad<SnakeBlockMapData>(id, MapLibrary.ReadEmbedded(id), out var d, out var error), error);
                pace[r] += d.snakes.Average(s => s.speed) / 3;
                blocks[r] += d.snakes.Average(s => s.blocks) / 3;
                // Counts the rows of water between neighbouring islands: if one ends at z1 = 2 and
                // the next starts at z0 = 6, then 6 - 2 - 1 = 3 rows lie between them. The sums
                // are averaged over the rank's three maps.
                gaps[r] += Enumerable.Range(1, d.islands.Length - 1).Sum(i => d.islands[i].z0 - d.islands[i - 1].z1 - 1) / 3.0;
            }
        for (int r = 1; r < 5; r++)
        {
            Assert.True(pace[r] >= pace[r - 1], $"rank {r} snakes are slower than rank {r - 1}'s");
            Assert.True(blocks[r] <= blocks[r - 1], $"rank {r} snakes are longer than rank {r - 1}'s");
            // Total water may dip by up to half a row between neighbouring ranks; the last
            // assertion makes sure that it still grows from the first rank to the fifth.
            Assert.True(gaps[r] >= gaps[r - 1] - 0.5, $"rank {r} has less water to cross than rank {r - 1}");
        }
        Assert.True(gaps[4] > gaps[0]);
    }
}
