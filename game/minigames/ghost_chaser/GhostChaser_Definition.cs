/*
 * Supplies what the monster chase needs to run: its map folder, thumbnail, autopilot and map
 * builder, and the rules a map's data must meet. Nearly all the logic is in Validate, which works
 * from the general to the particular: arena and gate, characters, bosses, roaming zone, then
 * obstacles. Later checks lean on earlier ones, so their order matters. For each obstacle,
 * BossPoints lists the spots the bosses walk to and Covers tests whether the obstacle is in the
 * way. Nothing here changes the map data or keeps state between calls.
 */
using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>The monster chase's home: maps under ghost_chaser/, their rules, thumbnail and autopilot.</summary>
public sealed class GhostChaser_Definition : MinigameDefinition<GhostChaserMapData>
{
    /// <summary>Start nodes and intro points keep this far from the walls.</summary>
    public const float WallMargin = 8f;

    public override Minigame Minigame => Minigame.GhostChaser;
    public override string MapFolder => "ghost_chaser";
    public override ThumbnailBuilder? Thumbnail => GhostChaserThumbnail.Build;
    public override IMatchPilot CreatePilot() => new GhostChaser_Pilot();

    protected override string IdOf(GhostChaserMapData data) => data.id;

    public override Minigame_Manager Build(World world, GhostChaserMapData data, Transform? parent) =>
        GhostChaserMapBuilder.Build(world, data, parent);

    /// <summary>
    /// Returns the first broken rule as text, or null when the map passes, so a map with several
    /// faults shows them one at a time.
    /// </summary>
    public override string? Validate(string mapId, GhostChaserMapData d)
    {
        // Must come first: the checks below read these members without testing for null again.
        // Empty entries inside bosses and obstacles are caught in their own loops.
        if (d.gate == null || d.camera == null || d.nodes_Start == null || d.bosses == null || d.obstacles == null ||
            d.nodeStartBoss == null || d.nodeGoto2Side == null)
            return "a list is missing";
        // Ranges are written as a negated "inside" test because every comparison with NaN is
        // false; a NaN size therefore fails here, while "X < 120" would let it through.
        if (!(d.arenaSize.X >= 120f && d.arenaSize.X <= 800f && d.arenaSize.Z >= 120f && d.arenaSize.Z <= 800f))
            return "the arena's size is outside 120–800";
        if (!(d.wallHeight >= 6f && d.wallHeight <= 30f)) return "the wall height is outside 6–30";
        var g = d.gate;
        // Leaves at least 60 units of wall beside the gate in total: an arena 120 wide takes a
        // gate of 50 to 60.
        if (!(g.width >= 50f && g.width <= d.arenaSize.X - 60f)) return "the gate is narrower than 50 or too wide for the arena";
        if (!(g.roomDepth >= 50f && g.roomDepth <= 300f)) return "the gate room's depth is outside 50–300";
        // One NaN or infinite term makes the whole sum non-finite, so a single test covers the
        // three values.
        if (!float.IsFinite(g.PosOpen + g.PosClose + g.AngleOpen) || !(g.timeOpenClose > 0f && g.timeOpen > 0f && g.timeClose > 0f))
            return "the gate's motion is not a number or takes no time";
        if (!Enum.IsDefined(g.openType)) return "the gate's ease is unknown";
        if (!(d.speedChar > 0f && d.speedChar <= 200f)) return "the characters' speed is outside 0–200";
        if (d.maxCharacter < 1 || d.maxCharacter > MapLibrary.LaneCount) return $"it seats {d.maxCharacter} characters; 1–{MapLibrary.LaneCount} are allowed";
        if (d.amountAIReviveFree < 0) return "bot revives are negative";
        // Each character needs a start node of its own; the match manager puts the player on node
        // 0.
        if (d.nodes_Start.Length < d.maxCharacter) return $"it has {d.nodes_Start.Length} start nodes for {d.maxCharacter} characters";
        for (int i = 0; i < d.nodes_Start.Length; i++)
            if (!d.InArena(d.nodes_Start[i], WallMargin)) return $"start node {i} lies outside the arena";

        if (d.bosses.Length == 0) return "it has no boss";
        for (int i = 0; i < d.bosses.Length; i++)
        {
            var b = d.bosses[i];
            if (b == null) return $"boss {i} is empty";
            if (!GhostChaserBossSkins.TryParse(b.bossSkin, out _)) return $"boss {i} wears skin '{b.bossSkin}', which has no model";
            if (!d.InGateRoom(b.position, 6f)) return $"boss {i} does not wait in the gate room";
            // Keeps the player able to outrun a boss: with characters at 40, a boss at 40 is
            // refused and one at 39 passes.
            if (!(b.speed > 0f && b.speed < d.speedChar)) return $"boss {i} is not slower than the characters";
            if (!(b.rangeAttack >= 10f && b.rangeAttack <= 60f)) return $"boss {i} has an attack range outside 10–60";
            // Slower, a meal would outlast the 3 s before the eaten player may come back.
            if (!(b.spdAttack >= 1f && b.spdAttack <= 4f)) return $"boss {i} has an attack speed outside 1–4";
            if (!(b.rangeDetectAI >= 0f && float.IsFinite(b.rangeDetectAI))) return $"boss {i} has a detection range that is not a number";
            if (!(b.timeLookAtTarget >= 0f && b.timeLookAtTarget <= 2f)) return $"boss {i} turns for longer than 2 s";
        }
        // A lone boss takes its intro point from nodeStartOneBoss and keeps its own targetIntro2.
        // With two or more, the manager overwrites both targets from the per-boss arrays, so those
        // are checked instead.
        if (d.bosses.Length == 1)
        {
            if (!d.InArena(d.nodeStartOneBoss, WallMargin)) return "the boss's nodeStartOneBoss lies outside the arena";
            if (!d.InArena(d.bosses[0].targetIntro2, WallMargin)) return "the boss's targetIntro2 lies outside the arena";
        }
        else
        {
            for (int i = 0; i < d.bosses.Length; i++)
            {
                if (i >= d.nodeStartBoss.Length) return $"boss {i} has no nodeStartBoss";
                if (i >= d.nodeGoto2Side.Length) return $"boss {i} has no nodeGoto2Side";
                if (!d.InArena(d.nodeStartBoss[i], WallMargin)) return $"nodeStartBoss {i} lies outside the arena";
                if (!d.InArena(d.nodeGoto2Side[i], WallMargin)) return $"nodeGoto2Side {i} lies outside the arena";
            }
        }

        if (!MathUtil.IsFinite(d.zoneCenter) || !MathUtil.IsFinite(d.zoneSize) || !(d.zoneSize.X > 0f && d.zoneSize.Z > 0f))
            return "the roaming zone has no size";
        // The zone has no yaw, so its lowest and highest corners bound it; height is dropped by
        // setting Y to 0.
        var zoneMin = d.zoneCenter - d.zoneSize / 2f;
        var zoneMax = d.zoneCenter + d.zoneSize / 2f;
        if (!d.InArena(new Vector3(zoneMin.X, 0f, zoneMin.Z), 0f) || !d.InArena(new Vector3(zoneMax.X, 0f, zoneMax.Z), 0f))
            return "the roaming zone reaches outside the arena";

        for (int i = 0; i < d.obstacles.Length; i++)
        {
            var o = d.obstacles[i];
            if (o == null) return $"obstacle {i} is empty";
            if (!Enum.IsDefined(o.kind)) return $"obstacle {i} has an unknown kind";
            // Finiteness is tested first because these "too small" and "too large" comparisons
            // would all be false for NaN.
            if (!MathUtil.IsFinite(o.size) || !float.IsFinite(o.yaw) || o.size.X < 2f || o.size.Y < 4f || o.size.Z < 2f || o.size.X > 200f || o.size.Z > 200f)
                return $"obstacle {i} has a size outside 2–200";
            if (!d.InArena(o.position, 0f)) return $"obstacle {i} stands outside the arena";
            float reach = MathF.Max(o.size.X, o.size.Z) / 2f + CharacterFactory.BodyRadius + 2f;
            for (int n = 0; n < d.nodes_Start.Length; n++)
                if (Covers(o, d.nodes_Start[n], CharacterFactory.BodyRadius + 2f)) return $"obstacle {i} stands on start node {n}";
            // Applies only within 30 units of the arena's +Z edge. Half the longer side is used
            // whatever the yaw: for a 20 by 10 prop and a gate 50 wide, its centre must be at
            // least 37 units plus the body radius from the middle.
            if (reach > 0f && o.position.Z > d.HalfZ - 30f && MathF.Abs(o.position.X) < g.width / 2f + reach)
                return $"obstacle {i} blocks the gate";
            // A boss must be able to stand on the points it walks to (it waits to arrive there).
            foreach (var (name, point) in BossPoints(d))
                if (Covers(o, point, BossClearance)) return $"obstacle {i} stands on {name}";
        }
        return null;
    }

    /// <summary>Room a boss needs around the points it walks to.</summary>
    public const float BossClearance = 12f;

    /// <summary>
    /// Indexes both arrays without a bounds check, so it may run only after Validate has confirmed
    /// an entry for each boss.
    /// </summary>
    private static IEnumerable<(string, Vector3)> BossPoints(GhostChaserMapData d)
    {
        if (d.bosses.Length == 1)
        {
            yield return ("the boss's nodeStartOneBoss", d.nodeStartOneBoss);
            yield return ("the boss's targetIntro2", d.bosses[0].targetIntro2);
            yield break;
        }
        for (int i = 0; i < d.bosses.Length; i++)
        {
            yield return ($"nodeStartBoss {i}", d.nodeStartBoss[i]);
            yield return ($"nodeGoto2Side {i}", d.nodeGoto2Side[i]);
        }
    }

    /// <summary>Whether the obstacle's footprint, widened by <paramref name="margin"/>, covers a point.</summary>
    private static bool Covers(GhostChaserObstacleData o, Vector3 p, float margin)
    {
        // Undoes the obstacle's yaw so the point can be compared with its unrotated half sizes. A
        // 20 by 4 prop turned 90 degrees has its long side along world Z, so a point 8 units away
        // along X lands at 8 on its short axis: outside with margin 0 (limit 2), covered with
        // margin 12 (limit 14). Height is ignored.
        var local = Vector3.Transform(p - o.position, Quaternion.Inverse(MathUtil.Euler(0f, o.yaw, 0f)));
        return MathF.Abs(local.X) <= o.size.X / 2f + margin && MathF.Abs(local.Z) <= o.size.Z / 2f + margin;
    }
}
