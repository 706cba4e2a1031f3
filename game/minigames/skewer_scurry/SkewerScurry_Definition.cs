/*
 * Ties the skewer gauntlet into the minigame system: it hands out the map builder, thumbnail and
 * pilot, and decides whether an authored map is playable. Validate stops at the first problem and
 * returns its message, or null for a usable map. Its checks run in dependency order, from list
 * presence and grid shape through numbers, obstacles and start blocks to the trap groups, because
 * later ones index the grid that earlier ones proved rectangular. Path turns a trap into the
 * blocks it crosses, which lets Validate reject groups whose traps overlap.
 */
using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>The skewer gauntlet's home: maps under skewer_scurry/, their rules, thumbnail and autopilot.</summary>
public sealed class SkewerScurry_Definition : MinigameDefinition<SkewerScurryMapData>
{
    public override Minigame Minigame => Minigame.SkewerScurry;
    public override string MapFolder => "skewer_scurry";
    public override ThumbnailBuilder? Thumbnail => SkewerScurryThumbnail.Build;
    public override IMatchPilot CreatePilot() => new SkewerScurry_Pilot();

    protected override string IdOf(SkewerScurryMapData data) => data.id;

    /// <summary>
    /// The thumbnail goes through the same map builder, so a change there shows in both the match
    /// and the preview.
    /// </summary>
    public override Minigame_Manager Build(World world, SkewerScurryMapData data, Transform? parent) =>
        SkewerScurryMapBuilder.Build(world, data, parent);

    public override string? Validate(string mapId, SkewerScurryMapData d)
    {
        if (d.rows == null || d.obstacles == null || d.startBlocks == null || d.groups == null || d.camera == null) return "a list is missing";
        if (d.rows.Length is < 3 or > 16) return $"it has {d.rows.Length} rows; 3–16 are allowed";
        // A null first row counts as 0 blocks and so fails the range check below instead of
        // throwing.
        int cols = d.rows[0]?.Length ?? 0;
        if (cols is < 3 or > 16) return $"row 0 has {cols} blocks; 3–16 are allowed";
        for (int r = 0; r < d.rows.Length; r++)
        {
            var row = d.rows[r];
            if (row == null || row.Length != cols) return $"row {r} has {row?.Length ?? 0} blocks; row 0 has {cols}";
            // Trim strips dots from both ends only, so "....." leaves nothing and passes while
            // "..x.." leaves "x" and is rejected.
            if (row.Trim('.').Length != 0) return $"row {r} has a block that is not '.'";
        }
        // The ranges here and below are written as negated positives because every comparison with
        // NaN is false: a NaN size fails this form but would slip through "< 8 || > 30".
        if (!(d.widthBlock >= 8f && d.widthBlock <= 30f) || !(d.heightBlock >= 8f && d.heightBlock <= 30f))
            return $"block size {d.widthBlock} × {d.heightBlock} is outside 8–30";
        if (!(d.spdMove_Trap >= 30f && d.spdMove_Trap <= 400f)) return $"skewer speed {d.spdMove_Trap} is outside 30–400";
        if (!(d.fogEnd > d.fogStart)) return "fog must end beyond where it starts";
        if (!(d.TimeScale >= 0f && d.TimeScale <= 4f)) return $"time scale {d.TimeScale} is outside 0–4";
        if (d.amountAIReviveFree < 0) return "bot revives cannot be negative";
        var c = d.camera;
        if (!Finite(c.posIntro, c.angleIntro, c.posStart, c.angleStart, c.posPlay, c.anglePlay, c.pos_CameraWin, c.angle_CameraWin)
            || !(c.speedStart > 0f) || !(c.speedPlay > 0f && c.speedPlay <= 1f))
            return "a camera pose is not a number or its speed is out of range";

        int rows = d.rows.Length;
        // Serves three later checks: repeated obstacles, start blocks placed on an obstacle, and
        // where a trap's path stops.
        var obstacle = new bool[rows, cols];
        for (int i = 0; i < d.obstacles.Length; i++)
        {
            var o = d.obstacles[i];
            if (o == null || o.Length != 2) return $"obstacle {i} is not [row, column]";
            if (o[0] < 0 || o[0] >= rows || o[1] < 0 || o[1] >= cols)
                return $"obstacle {i} names block ({o[0]}, {o[1]}), which the {rows} × {cols} grid does not have";
            if (obstacle[o[0], o[1]]) return $"obstacle {i} repeats block ({o[0]}, {o[1]})";
            obstacle[o[0], o[1]] = true;
        }

        // Extra entries are allowed, but the loop below holds them to the same rules as the needed
        // ones.
        if (d.startBlocks.Length < MapLibrary.LaneCount)
            return $"it has {d.startBlocks.Length} start blocks; {MapLibrary.LaneCount} are needed";
        var taken = new bool[rows, cols];
        for (int i = 0; i < d.startBlocks.Length; i++)
        {
            var s = d.startBlocks[i];
            if (s == null || s.Length != 2) return $"start block {i} is not [row, column]";
            if (s[0] < 0 || s[0] >= rows || s[1] < 0 || s[1] >= cols) return $"start block {i} ({s[0]}, {s[1]}) lies off the grid";
            if (obstacle[s[0], s[1]]) return $"start block {i} ({s[0]}, {s[1]}) is an obstacle";
            if (taken[s[0], s[1]]) return $"start block {i} ({s[0]}, {s[1]}) is taken by another character";
            taken[s[0], s[1]] = true;
        }

        // The map never strikes with the same group twice in a row, so a single group would leave
        // it no next choice.
        if (d.groups.Length < 2) return $"it has {d.groups.Length} trap groups; at least 2 are needed";
        for (int g = 0; g < d.groups.Length; g++)
        {
            var group = d.groups[g];
            if (group?.traps == null) return $"trap group {g} is empty";
            // An enum can hold a number that names no member, so the value itself has to be
            // checked.
            if (!Enum.IsDefined(group.type)) return $"trap group {g} has an unknown type";
            if (group.type == SkewerScurry_TrapManager.TrapType.All && group.traps.Length < SkewerScurry_TrapManager.maxFiring)
                return $"trap group {g} fires all of its traps but has {group.traps.Length}; it needs {SkewerScurry_TrapManager.maxFiring}";
            if (group.type == SkewerScurry_TrapManager.TrapType.Random)
            {
                if (group.amountRandom < 1) return $"trap group {g} fires {group.amountRandom} traps";
                if (group.traps.Length < group.amountRandom)
                    return $"trap group {g} draws {group.amountRandom} traps from {group.traps.Length}";
            }
            // Holds the crossing trap's index plus one, so 0 can mean untouched. If trap 0 (Left,
            // row 2) stores 1 at (2, 3), trap 1 (Top, column 3) finds it there and the message
            // names traps 0 and 1. Every listed trap is compared, even in a Random group, since
            // any of them may be drawn together.
            var covered = new int[rows, cols];
            for (int t = 0; t < group.traps.Length; t++)
            {
                var trap = group.traps[t];
                if (trap == null || !Enum.IsDefined(trap.side)) return $"trap {t} of group {g} has no side";
                bool onRow = trap.side is SkewerScurry_TrapPos.Left or SkewerScurry_TrapPos.Right;
                int lines = onRow ? rows : cols;
                if (trap.line < 0 || trap.line >= lines)
                    return $"trap {t} of group {g} is aimed at {(onRow ? "row" : "column")} {trap.line}, off the grid (0–{lines - 1})";
                // The overlap check can't replace this one: a trap with an obstacle right at its
                // edge has an empty path, so its duplicate would cross nothing.
                for (int u = 0; u < t; u++)
                    if (group.traps[u] != null && group.traps[u].side == trap.side && group.traps[u].line == trap.line)
                        return $"traps {u} and {t} of group {g} are the same trap";
                // Traps of one group strike together: two paths over one block would warn it twice.
                foreach (var (r, col) in Path(d, obstacle, trap))
                {
                    // Left and Right traps on one row pass only when an obstacle on that row
                    // separates their paths.
                    if (covered[r, col] != 0) return $"traps {covered[r, col] - 1} and {t} of group {g} both cross block ({r}, {col})";
                    covered[r, col] = t + 1;
                }
            }
        }
        return null;
    }

    /// <summary>The blocks a trap strikes across: from the edge next to it up to the first obstacle.</summary>
    public static IEnumerable<(int row, int col)> Path(SkewerScurryMapData d, bool[,] obstacle, SkewerScurryTrapData trap)
    {
        // Needs a rectangular grid, an obstacle array of the same size and a line within it;
        // Validate confirms these before enumerating.
        int rows = d.rows.Length, cols = d.rows[0].Length;
        bool onRow = trap.side is SkewerScurry_TrapPos.Left or SkewerScurry_TrapPos.Right;
        int n = onRow ? cols : rows;
        for (int i = 0; i < n; i++)
        {
            // Step i counts inward from the trap's own edge. With 6 columns, a Right trap on row 2
            // visits (2, 5), then (2, 4); an obstacle at (2, 3) ends the path after those two.
            var (r, c) = trap.side switch
            {
                SkewerScurry_TrapPos.Top => (i, trap.line),
                SkewerScurry_TrapPos.Down => (rows - 1 - i, trap.line),
                SkewerScurry_TrapPos.Left => (trap.line, i),
                _ => (trap.line, cols - 1 - i),
            };
            if (obstacle[r, c]) yield break;
            yield return (r, c);
        }
    }

    private static bool Finite(params Vector3[] vs)
    {
        foreach (var v in vs) if (!MathUtil.IsFinite(v)) return false;
        return true;
    }
}
