/*
 * Plays the library's SkewerScurry maps in simulated matches and checks their data. AllMaps lists
 * the map ids and Sim builds a match with steering input; both are shared by the piloted run,
 * which must win every map, and the idle run, which must win some and lose some. The remaining
 * tests read map data without playing: difficulty must rise with rank, the shipped content must
 * list the same maps, and a map broken in one way must be refused with a single error.
 */
using PocketParty.Engine.Core;
using PocketParty.Tests;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.SkewerScurry;

public class SkewerScurryPlaytests
{
    /// <summary>
    /// Walks the ranks from 0 up to MAX_RANK_EACH_MINIGAME - 1 and yields one id per row, so each
    /// map runs and fails as its own theory case.
    /// </summary>
    public static IEnumerable<object[]> AllMaps()
    {
        for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.SkewerScurry, r)) yield return new object[] { id };
    }

    /// <summary>A match of the map with the steering input the gameplay screen gives.</summary>
    internal static MatchSim Sim(string id, int seed, bool autoRevive = false)
    {
        var sim = new MatchSim(id, seed);
        sim.Host.autoRevive = autoRevive;
        // The rotation is static and would otherwise carry over from a match played earlier in the
        // same process.
        TouchRotateSingle.eulerRotation = default;
        new GameObject(sim.World, "touch").AddComponent<TouchRotateSingle>();
        return sim;
    }

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void A_careful_pilot_survives_every_map(string id)
    {
        using var sim = Sim(id, seed: 3);
        var mm = (SkewerScurry_Manager)sim.Manager!;
        string? death = null;
        sim.RunIntro();
        mm.StartGame();
        var pilot = new SkewerScurry_Pilot();
        var touch = new PilotTouch();
        // Runs for at most 40 simulated seconds and stops as soon as a result appears. Within a
        // turn the order matters: the pilot decides, the touch is written to the input, and only
        // then does the frame read it.
        for (int i = 0; i < 40f / MatchSim.FrameTime && sim.Host.popupWin == null; i++)
        {
            if (sim.Player.isAlive) pilot.Step(mm, sim.Player, touch, MatchSim.Screen, MatchSim.FrameTime);
            else touch.Release();
            touch.Apply(sim.World.Input);
            sim.Frame();
            // Only the first death is kept, with the nearest block as it stood on that frame, so
            // that a failure message shows what killed the pilot.
            if (!sim.Player.isAlive && death == null)
            {
                var p = sim.Player.Transform.Position;
                var b = mm.mapManager!.NearestBlock(p);
                death = $"died at {sim.timePlayed:F1} s at ({p.X:F1}, {p.Z:F1}) block ({b?.row}, {b?.col}) danger {b?.isDanger}";
            }
        }
        // popupWin is nullable and null fails this assertion too, so running out of time counts as
        // a failure. The message then reads "no popup", unless a death was recorded.
        Assert.True(sim.Host.popupWin, $"{id}: {death ?? "no popup"}");
    }
}

public class SkewerScurryMapTests
{
    [Fact]
    public void A_player_who_never_moves_sometimes_loses_and_sometimes_survives()
    {
        int lost = 0, won = 0;
        foreach (var row in SkewerScurryPlaytests.AllMaps())
        {
            using var sim = SkewerScurryPlaytests.Sim((string)row[0], seed: 5);
            sim.Play(null);
            // A match that ends without a result counts as lost, since null is not equal to true.
            if (sim.Host.popupWin == true) won++; else lost++;
        }
        Assert.True(lost > 0 && won > 0, $"lost {lost}, won {won}");
    }

    [Fact]
    public void Traps_grow_faster_and_groups_cover_more_of_a_smaller_grid_with_the_rank()
    {
        // One slot per rank. Each map adds a third of its value, so a slot holds the rank's
        // average only while the rank has exactly three maps.
        double[] speed = new double[5], share = new double[5], room = new double[5];
        for (int r = 0; r < 5; r++)
        {
            foreach (var id in MapLibrary.MapIds(Minigame.SkewerScurry, r))
            {
                Assert.True(MapLibrary.TryLoad<SkewerScurryMapData>(id, MapLibrary.ReadEmbedded(id), out var d, out var error), error);
                var obstacle = new bool[d.RowCount, d.ColumnCount];
                foreach (var o in d.obstacles) obstacle[o[0], o[1]] = true;
                int open = d.RowCount * d.ColumnCount - d.obstacles.Length;
                // Blocks one strike of a group covers, on average over its traps, against the open blocks.
                double covered = d.groups.Average(g =>
                    g.traps.Average(t => SkewerScurry_Definition.Path(d, obstacle, t).Count()) * Math.Min(g.type == SkewerScurry_TrapManager.TrapType.All ? 4 : g.amountRandom, 4));
                speed[r] += d.spdMove_Trap / 3.0;
                // Adds this map's covered fraction. With one crate on a 5 × 5 grid, 24 blocks are
                // open; if the groups average 4 strikes of 4.5 blocks, covered is 18 and the
                // fraction 0.75, which adds 0.25 to the rank.
                share[r] += covered / open / 3.0;
                room[r] += open / 3.0;
                Assert.True(d.obstacles.Length > 0, id + " has no obstacles");
            }
        }
        for (int r = 1; r < 5; r++)
        {
            Assert.True(speed[r] > speed[r - 1], $"rank {r} skewers are not faster");
            Assert.True(share[r] > share[r - 1], $"rank {r} groups cover {share[r]:P0} of the grid, rank {r - 1} {share[r - 1]:P0}");
            // Room may stay equal from one rank to the next, whereas speed and coverage must
            // strictly rise.
            Assert.True(room[r] <= room[r - 1], $"rank {r} has more room than rank {r - 1}");
        }
    }

    [Fact]
    public void The_gauntlet_is_playable_from_the_shipped_content()
    {
        Assert.True(ContentLoader.TryLoad(null, out var content, out var error), error);
        var def = content.arrayDatasMinigame[(int)Minigame.SkewerScurry];
        for (int r = 0; r < 5; r++)
        {
            Assert.Equal(MapLibrary.MapIds(Minigame.SkewerScurry, r), def.rankMinigames[r].prefab_Maps);
            Assert.Equal(MapLibrary.MapIds(Minigame.SkewerScurry, r), def.rankMinigames[r].prefab_Maps_IOS);
            // Turns each map into a text of its crates and size, such as "1,2;3,0|5x5", so that
            // Distinct can compare layouts. Crates listed in another order give a different text.
            var layouts = MapLibrary.MapIds(Minigame.SkewerScurry, r).Select(id =>
            {
                MapLibrary.TryLoad<SkewerScurryMapData>(id, MapLibrary.ReadEmbedded(id), out var d, out _);
                return string.Join(";", d.obstacles.Select(o => $"{o[0]},{o[1]}")) + "|" + d.rows.Length + "x" + d.rows[0].Length;
            });
            Assert.Equal(3, layouts.Distinct().Count());
        }
    }

    /// <summary>
    /// Each case pairs a map's JSON with the reason expected for it. The edits start from a fresh
    /// Plain map, so they cannot leak between cases. The last case edits the text itself, because
    /// an unknown side name cannot be written through the typed data.
    /// </summary>
    public static IEnumerable<object[]> BrokenMaps() => new[]
    {
        new object[] { GauntletMaps.Json(d => d.groups[0].traps[1].line = 5), "trap 1 of group 0 is aimed at row 5, off the grid (0–4)" },
        new object[] { GauntletMaps.Json(d => d.groups[1].traps[0].line = -1), "trap 0 of group 1 is aimed at column -1, off the grid" },
        new object[] { GauntletMaps.Json(d => d.rows[3] = "......"), "row 3 has 6 blocks; row 0 has 5" },
        new object[] { GauntletMaps.Json(d => d.rows[1] = "..#.."), "row 1 has a block that is not '.'" },
        new object[] { GauntletMaps.Json(d => d.obstacles = new[] { new[] { 2, 7 } }), "obstacle 0 names block (2, 7), which the 5 × 5 grid does not have" },
        new object[] { GauntletMaps.Json(d => d.obstacles = new[] { new[] { 2 } }), "obstacle 0 is not [row, column]" },
        new object[] { GauntletMaps.Json(d => d.groups = d.groups.Take(1).ToArray()), "1 trap groups; at least 2 are needed" },
        new object[] { GauntletMaps.Json(d => d.groups[0].traps = d.groups[0].traps.Take(3).ToArray()), "trap group 0 fires all of its traps but has 3" },
        new object[] { GauntletMaps.Json(d => d.groups[1] = GauntletMaps.Group(SkewerScurry_TrapManager.TrapType.Random, 3, (SkewerScurry_TrapPos.Top, 0), (SkewerScurry_TrapPos.Top, 2))), "trap group 1 draws 3 traps from 2" },
        new object[] { GauntletMaps.Json(d => d.groups[1] = GauntletMaps.Group(SkewerScurry_TrapManager.TrapType.Random, 2, (SkewerScurry_TrapPos.Top, 0), (SkewerScurry_TrapPos.Left, 2))), "traps 0 and 1 of group 1 both cross block (2, 0)" },
        new object[] { GauntletMaps.Json(d => { d.obstacles = new[] { new[] { 4, 4 } }; }), "start block 0 (4, 4) is an obstacle" },
        new object[] { GauntletMaps.Json(d => d.startBlocks = d.startBlocks.Take(9).ToArray()), "9 start blocks; 10 are needed" },
        new object[] { GauntletMaps.Json(d => d.spdMove_Trap = 0f), "skewer speed 0 is outside 30–400" },
        new object[] { GauntletMaps.Json(d => d.id = "SkewerScurry_4_4"), "its id is 'SkewerScurry_4_4'" },
        new object[] { GauntletMaps.Json(GauntletMaps.Plain()).Replace("\"Left\"", "\"Sideways\""), "broken data" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_is_refused_at_load_with_one_error_naming_it_and_its_rule(string json, string reason)
    {
        using var test = new TestWorld();
        Assert.Null(MapLibrary.Create(test.World, GauntletMaps.Id, json, out var error));
        // Single demands exactly one error line, so a map that set off a second complaint would
        // fail as well.
        var line = Assert.Single(test.Lines, l => l.Level == PocketParty.Engine.Logging.LogLevel.Error);
        Assert.StartsWith("Lỗi LoadMap: map 'SkewerScurry_0_0': ", line.Text);
        Assert.Contains(reason, line.Text);
        Assert.Contains(reason, error);
        // A refused map must leave no half-built objects in the scene.
        Assert.Empty(test.World.ActiveScene.Roots);
    }
}
