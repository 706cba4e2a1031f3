/*
 * Checks how PlatformPush_Map picks the next tile to drop, finds the nearest tile and lists
 * neighbours, and how a PlatformPush_Block flickers, on small floors drawn as text with no match
 * running. Floor builds a test world holding the map and one block per '#', and the tests call the
 * map directly, setting isFlicker and isFell by hand where the drop cycle would. Tile indices
 * follow the reading order of the picture with water skipped, and the expected numbers depend on
 * that. Each Floor owns its TestWorld, so it has to be disposed.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.PlatformPush;

/// <summary>A bare floor from a picture ('#' a tile, anything else water; the first line is the far row).</summary>
internal sealed class Floor : IDisposable
{
    /// <summary>
    /// Used both as the spacing of the tiles and as the map's widthBlock; the two must agree for
    /// tile positions to fall on whole grid cells.
    /// </summary>
    public const int W = 40;

    public Floor(string[] art, int seed = 1)
    {
        Test = new TestWorld(seed);
        var go = new GameObject(Test.World, "floor");
        Map = go.AddComponent(new PlatformPush_Map { widthBlock = W });
        // Row by row, then column by column: this order gives the tiles their indices. In "#.##"
        // over "..##" the top row holds 0, 1 and 2 and the bottom row 3 and 4.
        for (int r = 0; r < art.Length; r++)
            for (int c = 0; c < art[r].Length; c++)
            {
                if (art[r][c] != '#') continue;
                var tile = new GameObject(Test.World, $"Block_{c}_{r}");
                tile.Transform.SetParent(go.Transform, false);
                // Later rows lie at lower Z, so the tile in column 2 of row 1 sits at (80, 0,
                // -40).
                tile.Transform.LocalPosition = new Vector3(c * W, 0f, -r * W);
                var mesh = new GameObject(Test.World, "tran_MeshBlock");
                mesh.Transform.SetParent(tile.Transform, false);
                var mr = mesh.AddComponent(new MeshRenderer(Primitives.Box(1f), new Material("tile", Color.White)));
                Map.list_BlocksAll.Add(tile.AddComponent(new PlatformPush_Block { tran_MeshBlock = mesh.Transform, meshRenderer_Block = mr }));
            }
        // Has to follow the loop, when list_BlocksAll is complete: StandingInOnePiece reads
        // list_PosBlocksAll with the same indices as Tiles.
        Map.CreateListPosBlock();
    }

    public TestWorld Test { get; }
    public PlatformPush_Map Map { get; }
    public World World => Test.World;
    public List<PlatformPush_Block> Tiles => Map.list_BlocksAll;

    /// <summary>
    /// A flickering tile already counts as gone, because it has been chosen to drop.
    /// </summary>
    public int Standing => Tiles.Count(b => !b.isFell && !b.isFlicker);

    /// <summary>Whether the standing tiles form one piece (edge neighbours only).</summary>
    public bool StandingInOnePiece()
    {
        // Flood fill over tile indices: start at the first standing tile, keep adding standing
        // edge neighbours, and compare the number reached with the number standing.
        var left = Enumerable.Range(0, Tiles.Count).Where(i => !Tiles[i].isFell && !Tiles[i].isFlicker).ToList();
        // No tile or one tile is trivially whole, and left[0] below needs at least one entry.
        if (left.Count <= 1) return true;
        var seen = new HashSet<int> { left[0] };
        var todo = new Queue<int>(seen);
        while (todo.Count > 0)
        {
            int m = todo.Dequeue();
            foreach (int k in left)
                if (!seen.Contains(k) && PlatformPush_Map.IsEdgeNeighbour(Map.list_PosBlocksAll[m], Map.list_PosBlocksAll[k]))
                {
                    seen.Add(k);
                    todo.Enqueue(k);
                }
        }
        return seen.Count == left.Count;
    }

    public int Errors(string text) => Test.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains(text));

    public void Dispose() => Test.Dispose();
}

public class PlatformPushFloorTests
{
    /// <summary>
    /// Part of the error the map logs when no tile can be dropped; the tests count log lines
    /// containing it, so it must match the map's wording.
    /// </summary>
    private const string NoDrop = "Ko tìm đc block có thể sập";

    /// <summary>
    /// A floor that can be worn down ends with one tile, so its drops are the tile count less one:
    /// the bridge has 4 + 7 + 4 = 15 tiles and drops 14. In "##.##" removing any tile still leaves
    /// two pieces, so nothing drops and the error is logged.
    /// </summary>
    public static TheoryData<string, string[], int, bool> Floors => new()
    {
        // name, floor, tiles that drop before the cycle stops, whether it stops on the error
        { "a row drops only its ends", new[] { "#####" }, 4, false },
        { "2 x 1 keeps its last tile", new[] { "##" }, 1, false },
        { "a single tile never drops", new[] { "#" }, 0, false },
        { "a ring", new[] { "###", "#.#", "###" }, 7, false },
        { "a cross", new[] { ".#.", "###", ".#." }, 4, false },
        { "a bridge between pads", new[] { "##...##", "#######", "##...##" }, 14, false },
        { "a lone tile beside a pad goes first", new[] { "#.##", "..##" }, 4, false },
        { "two islands never drop", new[] { "##.##" }, 0, true },
        { "three pieces never drop", new[] { "#.#.#" }, 0, true },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void The_choice_never_splits_the_standing_floor(string name, string[] art, int drops, bool stopsOnError)
    {
        // The choice depends on the seed, so the rule is tried on twelve of them; the number of
        // drops must come out the same each time.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var f = new Floor(art, seed);
            int dropped = 0;
            while (true)
            {
                // The map adds rejected tiles to this list, so each choice starts with an empty
                // one; a tile that would split the floor now may be a valid end later.
                var ignore = new List<int>();
                f.Map.FindIDFallBlockNext(ignore);
                int id = f.Map.idFallingBlock;
                // A negative id means no choice was made, either because one tile is left or
                // because each candidate would split the floor. Only the second case logs the
                // error.
                if (id < 0) break;
                Assert.True(f.Map.IsBlockStanding(id), name);
                // The flags are set in the order of a real drop, and the floor is checked while
                // the tile only flickers, since the split must be ruled out at the moment of
                // choosing.
                f.Tiles[id].isFlicker = true;
                Assert.True(f.StandingInOnePiece(), $"{name}: dropping tile {id} split the floor (seed {seed})");
                f.Tiles[id].isFell = true;
                dropped++;
            }
            Assert.Equal(drops, dropped);
            Assert.Equal(stopsOnError ? 1 : 0, f.Errors(NoDrop));
            if (!stopsOnError && art.Length > 0) Assert.True(f.Standing == 1 || f.Tiles.Count == 0, name);
        }
    }

    /// <summary>
    /// Six tiles in a row have indices 0 to 5. Only 0 and 5 can go, and a single run may hit an end
    /// at once, so thirty seeds are pooled to see 1 to 4 all rejected.
    /// </summary>
    [Fact]
    public void The_ignore_list_holds_every_rejected_candidate()
    {
        // In a row every inner tile splits it: whatever was drawn before an end tile is in the list, once each.
        var seenRejected = new HashSet<int>();
        for (int seed = 1; seed <= 30; seed++)
        {
            using var f = new Floor(new[] { "######" }, seed);
            var ignore = new List<int>();
            f.Map.FindIDFallBlockNext(ignore);
            Assert.Contains(f.Map.idFallingBlock, new[] { 0, 5 });
            Assert.All(ignore, i => Assert.InRange(i, 1, 4));
            Assert.Equal(ignore.Count, ignore.Distinct().Count());
            seenRejected.UnionWith(ignore);
        }
        Assert.Equal(new[] { 1, 2, 3, 4 }, seenRejected.OrderBy(i => i));

        // Two islands: every standing tile is tried and rejected before it gives up.
        using var islands = new Floor(new[] { "##.##" });
        var all = new List<int>();
        islands.Map.FindIDFallBlockNext(all);
        Assert.Equal(-1, islands.Map.idFallingBlock);
        Assert.Equal(new[] { 0, 1, 2, 3 }, all.OrderBy(i => i));
        Assert.Equal(1, islands.Errors(NoDrop));
    }

    [Fact]
    public void An_ignore_list_naming_tiles_that_do_not_stand_ends_the_choice_instead_of_failing()
    {
        using var f = new Floor(new[] { "###" });
        f.Tiles[0].isFell = f.Tiles[0].isFlicker = true;
        // Two standing, three ignored (one has already dropped): nothing is left to draw from.
        var ignore = new List<int> { 0, 1, 2 };
        f.Map.FindIDFallBlockNext(ignore);
        Assert.Equal(-1, f.Map.idFallingBlock);
        Assert.Equal(1, f.Errors(NoDrop));
    }

    [Fact]
    public void The_nearest_tile_keeps_the_lower_index_on_a_tie_and_counts_dropped_tiles()
    {
        using var f = new Floor(new[] { "##", "##" });
        var t = f.Tiles;
        // Halfway between tiles 0 and 1, and the centre of all four.
        Assert.Equal(0, f.Map.FindIDBlockByPosition(new Vector3(Floor.W / 2f, 0f, 0f)));
        // The centre is equally far from the four tiles, and the lowest index wins. The height of
        // 5 must not change that.
        Assert.Equal(0, f.Map.FindIDBlockByPosition(new Vector3(Floor.W / 2f, 5f, -Floor.W / 2f)));
        Assert.Equal(2, f.Map.FindIDBlockByPosition(new Vector3(Floor.W / 2f, 0f, -Floor.W)));
        t[3].isFell = t[3].isFlicker = true;
        // The tile's own position stays on the grid after the drop.
        t[3].tran_MeshBlock!.LocalPosition = new Vector3(0f, -Floor.W, 0f);
        // Three units off tile 3's grid spot at (40, 0, -40). Only the mesh child was lowered, so
        // a search that skipped dropped tiles or measured to the mesh would answer differently.
        Assert.Equal(3, f.Map.FindIDBlockByPosition(new Vector3(Floor.W + 3f, 1.5f, -Floor.W - 3f)));

        using var empty = new Floor(Array.Empty<string>());
        // With no tiles the answer is still 0, so a result of 0 does not prove that a tile exists.
        Assert.Equal(0, empty.Map.FindIDBlockByPosition(new Vector3(5f, 0f, 5f)));
    }

    [Fact]
    public void Neighbours_share_an_edge_stand_and_come_in_index_order()
    {
        using var f = new Floor(new[] { "###", "###", "###" });
        // Index 4 is the centre of the 3 x 3 floor: 1 lies behind it, 3 and 5 beside it and 7 in
        // front.
        Assert.Equal(new[] { 1, 3, 5, 7 }, f.Map.FindIDBlocksNeighborNoFall(4));
        Assert.Equal(new[] { 1, 3 }, f.Map.FindIDBlocksNeighborNoFall(0));
        f.Tiles[1].isFlicker = true;
        f.Tiles[5].isFell = f.Tiles[5].isFlicker = true;
        Assert.Equal(new[] { 3, 7 }, f.Map.FindIDBlocksNeighborNoFall(4));
        Assert.Equal(new[] { 3 }, f.Map.FindIDBlocksNeighborNoFall(0));
        // The tile asked about may itself have dropped; an index off the list has none.
        f.Tiles[4].isFell = f.Tiles[4].isFlicker = true;
        Assert.Equal(new[] { 3, 7 }, f.Map.FindIDBlocksNeighborNoFall(4));
        Assert.Empty(f.Map.FindIDBlocksNeighborNoFall(-1));
        Assert.Empty(f.Map.FindIDBlocksNeighborNoFall(9));

        using var diagonal = new Floor(new[] { "#.", ".#" });
        Assert.Empty(diagonal.Map.FindIDBlocksNeighborNoFall(0));
    }

    [Fact]
    public void The_flicker_goes_to_the_warning_colour_back_and_ends_on_it()
    {
        using var f = new Floor(new[] { "#" });
        var b = f.Tiles[0];
        var start = new Color(0.2f, 0.9f, 0.6f, 1f);
        var warn = new Color(1f, 0.1f, 0.1f, 1f);
        // Set before the flicker starts, since this is the colour it is expected to swing back to.
        b.meshRenderer_Block!.Material.Color = start;
        b.StartEffectFlicker(warn, 1.5f);
        // The 1.5 s flicker has three legs of about half a second: to the warning colour, back,
        // and to the warning colour again. The samples at 0.49 s and 0.99 s fall just short of the
        // turning points, hence the tolerance; after 1.54 s the colour must match exactly.
        f.Test.Run(0.49f);
        AssertNear(warn, b.ColorBlock, 0.08f);
        f.Test.Run(0.5f);
        AssertNear(start, b.ColorBlock, 0.08f);
        f.Test.Run(0.55f);
        Assert.Equal(warn, b.ColorBlock);
        f.Test.Run(1f);
        Assert.Equal(warn, b.ColorBlock);
    }

    /// <summary>
    /// Compares red, green and blue only; alpha is left out.
    /// </summary>
    private static void AssertNear(Color expected, Color actual, float tolerance)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance, $"{actual} is not near {expected}");
    }
}
