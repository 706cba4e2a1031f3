/*
 * Ties the moving-block race to the minigame framework by naming its map folder and handing out
 * its map builder, thumbnail and autopilot. Most of the code is Validate, which returns the first
 * fault it finds in a map as a readable message, or null when its checks pass. It works through
 * board, islands, checkpoints and snakes in that order, since later steps index into data that
 * earlier ones have proved present and well formed. The private helpers at the end decide when two
 * snake loops may share cells.
 */
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>The moving-block race's home: maps under snake_block/, its rules, thumbnail and autopilot.</summary>
public sealed class SnakeBlock_Definition : MinigameDefinition<SnakeBlockMapData>
{
    /// <summary>Fastest a snake may crawl per physics step: slower than a runner, so a rider can keep up.</summary>
    public const float MaxSnakeSpeed = 1.1f;

    public override Minigame Minigame => Minigame.SnakeBlock;
    public override string MapFolder => "snake_block";
    /// <summary>
    /// Passes the method itself as a delegate, so no scene is built until the caller runs it.
    /// </summary>
    public override ThumbnailBuilder? Thumbnail => SnakeBlockThumbnail.Build;
    public override IMatchPilot CreatePilot() => new SnakeBlock_Pilot();

    protected override string IdOf(SnakeBlockMapData data) => data.id;

    public override Minigame_Manager Build(World world, SnakeBlockMapData data, Transform? parent) =>
        SnakeBlockMapBuilder.Build(world, data, parent);

    public override string? Validate(string mapId, SnakeBlockMapData d)
    {
        // Guards the containers only; null entries inside them are caught in the loops below,
        // before their fields are read.
        if (d.islands == null || d.checkpoints == null || d.snakes == null || d.camera == null) return "a list is missing";
        if (d.boardWidth is < 2 or > 12) return $"board width {d.boardWidth} is outside 2–12 cells";
        if (d.boardLength is < 4 or > 80) return $"board length {d.boardLength} is outside 4–80 cells";
        // Comparisons written as !(a < b) also reject NaN, which would slip through a plain a >= b
        // test. The same form guards fog, speed and block step.
        if (!(d.gravity < 0f) || !float.IsFinite(d.gravity)) return "gravity must pull down";
        if (!(d.fogEnd > d.fogStart)) return "fog must end beyond where it starts";

        // Islands: on the board, in course order, the first wide enough for the start line-up.
        if (d.islands.Length < 2) return "it needs a start island and a finish island";
        for (int i = 0; i < d.islands.Length; i++)
        {
            var isl = d.islands[i];
            if (isl == null) return $"island {i} is empty";
            if (isl.x0 > isl.x1 || isl.z0 > isl.z1) return $"island {i} has its corners the wrong way round";
            // Two opposite corners are enough, because a rectangle whose corners are on the board
            // lies wholly on it.
            if (!OnBoard(d, isl.x0, isl.z0) || !OnBoard(d, isl.x1, isl.z1)) return $"island {i} lies off the board";
            // Strictly increasing z means islands can't overlap, and makes the last entry the
            // farthest one, which the finish checks rely on.
            if (i > 0 && isl.z0 <= d.islands[i - 1].z1) return $"island {i} does not start beyond island {i - 1}";
        }
        if (d.islands[0].x1 - d.islands[0].x0 < 1) return "the start island is narrower than two cells";

        // Finish and checkpoints.
        var last = d.islands[^1];
        // Cells are centred on whole numbers, so an island's near edge is z0 - 0.5. With z0 = 16
        // and z1 = 19, finishZ may run from 15.5 to 18.
        if (!float.IsFinite(d.finishZ) || d.finishZ < last.z0 - 0.5f || d.finishZ > last.z1 - 1f)
            return "the finish line is not on the last island with a run-out of a cell behind it";
        if (d.checkpoints.Length == 0) return "it has no checkpoints";
        float prevZ = float.NegativeInfinity;
        for (int i = 0; i < d.checkpoints.Length; i++)
        {
            var c = d.checkpoints[i];
            if (c == null || c.Length != 2 || !float.IsFinite(c[0]) || !float.IsFinite(c[1])) return $"checkpoint {i} is not an [x, z] cell";
            // Checkpoints may be fractional, so the nearest whole cell decides which island holds
            // them.
            var isl = SnakeBlockMapBuilder.IslandAt(d, (int)MathF.Round(c[0]), (int)MathF.Round(c[1]));
            if (isl == null) return $"checkpoint {i} is not on an island";
            if (isl == d.islands[0]) return $"checkpoint {i} is on the start island";
            // The fallen come back within 20 units of it: all of that must be island.
            const float spread = 23f / SnakeBlockMapData.CellSize;
            // The spread is 23 / 50 = 0.46 cells and an island reaches half a cell past its outer
            // cell centres, so a checkpoint may sit at most 0.04 cells outside those centres.
            if (c[0] - spread < isl.x0 - 0.5f || c[0] + spread > isl.x1 + 0.5f || c[1] - spread < isl.z0 - 0.5f || c[1] + spread > isl.z1 + 0.5f)
                return $"checkpoint {i} is too close to its island's edge for the fallen to come back on land";
            if (c[1] <= prevZ) return $"checkpoint {i} is not after checkpoint {i - 1}";
            prevZ = c[1];
        }
        var lastCp = d.checkpoints[^1];
        if (SnakeBlockMapBuilder.IslandAt(d, (int)MathF.Round(lastCp[0]), (int)MathF.Round(lastCp[1])) != last || lastCp[1] < d.finishZ + 0.5f)
            return "the last checkpoint is not behind the finish line";

        // Snakes.
        var owner = new Dictionary<(int, int), int>();
        for (int s = 0; s < d.snakes.Length; s++)
        {
            var sn = d.snakes[s];
            if (sn == null) return $"snake {s} is empty";
            if (sn.blocks < 2) return $"snake {s} has fewer than two blocks";
            if (sn.waypoints == null || sn.waypoints.Length < 4) return $"snake {s} has fewer than four waypoints (a loop needs corners)";
            for (int j = 0; j < sn.waypoints.Length; j++)
            {
                var w = sn.waypoints[j];
                if (w == null || w.Length != 2) return $"waypoint {j} of snake {s} is not an [x, z] cell";
                if (!OnBoard(d, w[0], w[1])) return $"waypoint {j} of snake {s} is off the board";
            }
            for (int j = 0; j < sn.waypoints.Length; j++)
            {
                var a = sn.waypoints[j];
                var b = sn.waypoints[(j + 1) % sn.waypoints.Length];
                if (a[0] == b[0] && a[1] == b[1]) return $"waypoints {j} and {(j + 1) % sn.waypoints.Length} of snake {s} are the same cell";
                // LoopCells steps x and z together for the sum of both distances, so a slanted leg
                // would overshoot its end: [1, 3] to [3, 4] would take three diagonal steps.
                if (a[0] != b[0] && a[1] != b[1]) return $"the leg from waypoint {j} of snake {s} is not straight along x or z";
            }
            var loop = sn.LoopCells();
            var mine = new HashSet<(int, int)>();
            foreach (var cell in loop)
            {
                // LoopCells leaves out each leg's end because the next leg adds it as its start,
                // so a repeat here means the loop really touches itself.
                if (!mine.Add(cell)) return $"the loop of snake {s} runs over cell [{cell.x}, {cell.z}] twice";
                if (SnakeBlockMapBuilder.IslandAt(d, cell.x, cell.z) != null) return $"snake {s} crawls over an island at [{cell.x}, {cell.z}]";
                // The other snake always has a lower index and has passed the waypoint checks, so
                // its loop can be walked here.
                if (owner.TryGetValue(cell, out int other) && !SameLoop(d.snakes[other], sn) && !Crossing(d, s, other, cell))
                    return $"snakes {other} and {s} run along the same cells at [{cell.x}, {cell.z}]";
                // Keeps the first snake to claim a cell; later ones are compared with that one.
                owner.TryAdd(cell, s);
            }
            // Leaves at least two cells of the loop free: a loop of 8 cells takes at most 6
            // blocks.
            if (sn.blocks > loop.Count - 2) return $"snake {s} has {sn.blocks} blocks for a loop of {loop.Count} cells (at most {loop.Count - 2})";
            if (sn.start < 0 || sn.start >= loop.Count) return $"snake {s} starts off its loop";
            if (!(sn.speed > 0f) || sn.speed > MaxSnakeSpeed) return $"snake {s} crawls at {sn.speed} a step; it must be above 0 and at most {MaxSnakeSpeed}";
            // With 50-unit cells, the step may be from 40 up to but not including 50.
            if (!(sn.distanceBlocks >= SnakeBlockMapData.CellSize * 0.8f && sn.distanceBlocks < SnakeBlockMapData.CellSize))
                return $"snake {s} has a block step of {sn.distanceBlocks}; it must be at least {SnakeBlockMapData.CellSize * 0.8f} and under {SnakeBlockMapData.CellSize}";
        }
        // Snakes sharing a loop must start apart and keep their distance (same pace).
        for (int s = 0; s < d.snakes.Length; s++)
            for (int o = 0; o < s; o++)
            {
                var a = d.snakes[o];
                var b = d.snakes[s];
                if (!SameLoop(a, b)) continue;
                if (a.speed != b.speed || a.distanceBlocks != b.distanceBlocks) return $"snakes {o} and {s} share a loop at different paces";
                var loop = a.LoopCells();
                var mine = new HashSet<(int, int)>();
                // Blocks 0 and 1 both count on the start cell, and each later block one cell
                // further back. The double modulo wraps negative indexes: with start 1, four
                // blocks and 8 cells, the indexes are 1, 1, 0 and 7.
                for (int k = 0; k < a.blocks; k++) mine.Add(loop[((a.start - Math.Max(0, k - 1)) % loop.Count + loop.Count) % loop.Count]);
                for (int k = 0; k < b.blocks; k++)
                    if (mine.Contains(loop[((b.start - Math.Max(0, k - 1)) % loop.Count + loop.Count) % loop.Count])) return $"snakes {o} and {s} start on top of each other";
            }
        return null;
    }

    private static bool SameLoop(SnakeBlockSnakeData a, SnakeBlockSnakeData b)
    {
        // Waypoints must match in order, so the same ring listed from another corner or in reverse
        // is a different loop, and its shared cells are then refused as not crossing.
        if (a.waypoints.Length != b.waypoints.Length) return false;
        for (int i = 0; i < a.waypoints.Length; i++)
            if (a.waypoints[i][0] != b.waypoints[i][0] || a.waypoints[i][1] != b.waypoints[i][1]) return false;
        return true;
    }

    private static bool OnBoard(SnakeBlockMapData d, int x, int z) => x >= 0 && x < d.boardWidth && z >= 0 && z < d.boardLength;

    /// <summary>Two loops may share a cell only where they cross: one runs along x there and the other along z.</summary>
    private static bool Crossing(SnakeBlockMapData d, int s, int other, (int x, int z) cell) =>
        RunsAlong(d.snakes[s], cell) is { } a && RunsAlong(d.snakes[other], cell) is { } b && a != b;

    /// <summary>True when the loop runs along x through the cell, false along z, null at a corner.</summary>
    private static bool? RunsAlong(SnakeBlockSnakeData sn, (int x, int z) cell)
    {
        var loop = sn.LoopCells();
        int i = loop.IndexOf(cell);
        // Crossing treats null as no crossing, so loops that meet at a corner of either one are
        // refused.
        if (i < 0) return null;
        var prev = loop[(i - 1 + loop.Count) % loop.Count];
        var next = loop[(i + 1) % loop.Count];
        // An unchanged z between neighbouring cells means that step ran along x; if the steps in
        // and out differ, the cell is a corner.
        bool inX = prev.z == cell.z, outX = next.z == cell.z;
        if (inX != outX) return null;
        return inX;
    }
}
