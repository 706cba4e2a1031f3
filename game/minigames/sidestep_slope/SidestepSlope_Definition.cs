/*
 * Ties the rolling-rock race to its map data, scene builder, thumbnail and autopilot, and decides
 * whether a map can be played. Validation runs from the slope's overall shape to the throwers,
 * then the start nodes, then the waypoints, and stops at the first problem. That order matters:
 * the throwers yield the z below which no rock rolls, which the start nodes are tested against,
 * and the foremost start node then bounds the first waypoint. Several limits mirror how the
 * manager moves bots and how the throwers pick their throw point, so a change there needs a
 * matching change here.
 */
using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>The rolling-rock race's home: maps under sidestep_slope/, its rules, thumbnail and autopilot.</summary>
public sealed class SidestepSlope_Definition : MinigameDefinition<SidestepSlopeMapData>
{
    /// <summary>Largest rock radius a map may use.</summary>
    public const float MaxRockRadius = 14f;
    /// <summary>Shortest run-out behind the finish line.</summary>
    public const float MinRunOut = 80f;

    public override Minigame Minigame => Minigame.SidestepSlope;
    public override string MapFolder => "sidestep_slope";
    public override ThumbnailBuilder? Thumbnail => SidestepSlopeThumbnail.Build;
    public override IMatchPilot CreatePilot() => new SidestepSlope_Pilot();

    protected override string IdOf(SidestepSlopeMapData data) => data.id;

    public override Minigame_Manager Build(World world, SidestepSlopeMapData data, Transform? parent) =>
        SidestepSlopeMapBuilder.Build(world, data, parent);

    /// <summary>
    /// Returns null for a playable map, otherwise a message naming the first rule it breaks.
    /// </summary>
    public override string? Validate(string mapId, SidestepSlopeMapData d)
    {
        if (d.nodes_Start == null || d.listTargetMove == null || d.throwers == null || d.camera == null) return "a list is missing";
        // Must precede the range checks: comparisons with NaN are false, so a NaN width would pass
        // both "below 80" and "above 400".
        if (!Finite(d.slopeWidth, d.slopeStartZ, d.slopeLength, d.slopeAngle, d.finishZ, d.runOutLength, d.gravity, d.speedDamagedChar, d.fogStart, d.fogEnd))
            return "a value is not a number";
        if (d.slopeWidth < 80f || d.slopeWidth > 400f) return $"slope width {d.slopeWidth} is outside 80–400";
        if (d.slopeAngle < 3f || d.slopeAngle > 12f) return $"slope angle {d.slopeAngle} is outside 3–12 degrees";
        if (d.slopeLength < 300f || d.slopeLength > 1400f) return $"slope length {d.slopeLength} is outside 300–1400";
        if (d.slopeStartZ < 90f || d.slopeStartZ > 200f) return "the slope must start 90–200 ahead of the plaza's origin";
        // With the default slope (start 100, length 700) the top begins at z 800, so the line may
        // lie from 800 to 860. The default finishZ of 0 fails, so a map has to set it.
        if (d.finishZ < d.SlopeEndZ || d.finishZ > d.SlopeEndZ + 60f) return "the finish line is not on the top of the slope";
        if (d.EndZ - d.finishZ < MinRunOut) return $"the run-out behind the finish is shorter than {MinRunOut}";
        if (!(d.gravity < 0f)) return "gravity must pull down";
        if (!(d.fogEnd > d.fogStart)) return "fog must end beyond where it starts";
        if (d.speedDamagedChar < 0f) return "the knock-back speed is negative";
        if (d.amountAIReviveFree < 0) return "bots have a negative number of revives";

        var g = d.Ground;
        float half = d.slopeWidth / 2f;
        if (d.throwers.Length == 0) return "it has no rock thrower";
        // Lowest z a rock's surface can reach before it is put away, taken over all throwers.
        float safeZ = float.MaxValue;
        for (int i = 0; i < d.throwers.Length; i++)
        {
            var t = d.throwers[i];
            if (t == null) return $"rock thrower {i} is empty";
            string name = $"rock thrower {i}";
            // A nullable lane tells an omitted value from a real lane at x = 0.
            if (t.laneX is not { } lane) return name + " has no target lane";
            if (!float.IsFinite(lane)) return name + "'s target lane is not a number";
            if (t.rocks == null || t.rocks.Length == 0) return name + " has no rock";
            float maxR = 0f;
            for (int k = 0; k < t.rocks.Length; k++)
            {
                var r = t.rocks[k];
                if (r == null || !float.IsFinite(r.radius) || r.radius < 3f || r.radius > MaxRockRadius)
                    return $"{name}: rock {k} has a radius outside 3–{MaxRockRadius}";
                maxR = Math.Max(maxR, r.radius);
            }
            // The largest rock must fit between lane and wall: width 180 and radius 7 allow lanes
            // up to 83 from the centre.
            if (MathF.Abs(lane) > half - maxR) return name + " aims outside the slope";
            if (!float.IsFinite(t.periodThrow) || t.periodThrow < 0.2f || t.periodThrow > 5f) return name + " has a throw period outside 0.2–5 s";
            if (!float.IsFinite(t.delayFirstThrow) || t.delayFirstThrow < 0f || t.delayFirstThrow > 10f) return name + " waits outside 0–10 s before its first throw";
            // The bounds must differ because the thrower steps by 50 and wraps to the lower one;
            // the vertical and forward ranges below may be equal, giving a fixed speed.
            if (Pair(t.speedX) is not { } sx || !(sx.Y > sx.X) || MathF.Abs(sx.X) > 120f || MathF.Abs(sx.Y) > 120f)
                return name + "'s sideways cycle must be two numbers within ±120, the lower first";
            if (Pair(t.speedY) is not { } sy || sy.Y < sy.X) return name + "'s vertical range must be two numbers, the lower first";
            if (Pair(t.speedZ) is not { } sz || sz.Y < sz.X) return name + "'s forward range must be two numbers, the lower first";
            if (t.velocityZMin > -20 || t.velocityZMin < -250) return name + " does not roll its rocks down the slope (z speed outside −250…−20)";
            if (t.minPositionZ_Disable >= t.minPositionZ_Shrink) return name + " puts rocks away before they shrink";
            if (t.minPositionZ_Shrink > d.slopeStartZ) return name + " shrinks rocks on the slope";
            // A rock of radius 7 put away below z 75 gives 68; starters must stay behind that.
            safeZ = Math.Min(safeZ, t.minPositionZ_Disable - maxR);
        }

        if (d.nodes_Start.Length < MapLibrary.LaneCount)
            return $"it has {d.nodes_Start.Length} start nodes; {MapLibrary.LaneCount} are needed";
        for (int i = 0; i < d.nodes_Start.Length; i++)
        {
            var n = d.nodes_Start[i];
            if (!MathUtil.IsFinite(n)) return $"start node {i} is not a number";
            if (n.Z < -SidestepSlopeMapBuilder.PlazaBack + 10f || n.Y < 0f || n.Y > 6f) return $"start node {i} is not on the plaza";
            if (n.Z + CharacterFactory.BodyRadius > safeZ) return $"start node {i} stands where rocks still roll";
            if (MathF.Abs(n.X) > half - CharacterFactory.BodyRadius - 1f) return $"start node {i} stands outside the slope's walls";
            // Bots head for their start x times the spread, so x 50 leads to a column at 75, which
            // must also clear the wall.
            if (MathF.Abs(n.X * SidestepSlope_Manager.botSpreadX) > half - CharacterFactory.BodyRadius - 1f)
                return $"start node {i} sends its bot up outside the slope";
            // Comparing with earlier nodes only tests each pair once.
            for (int j = 0; j < i; j++)
                if (Vector3.Distance(d.nodes_Start[j], n) < 2f * CharacterFactory.BodyRadius) return $"start nodes {j} and {i} overlap";
        }

        var wp = d.listTargetMove;
        if (wp.Length < 2) return $"it has {wp.Length} waypoints; at least 2 are needed";
        float startFront = float.MinValue;
        foreach (var n in d.nodes_Start) startFront = Math.Max(startFront, n.Z);
        for (int i = 0; i < wp.Length; i++)
        {
            var p = wp[i];
            if (!MathUtil.IsFinite(p)) return $"waypoint {i} is not a number";
            if (i == 0 && p.Z <= startFront) return "waypoint 0 is not ahead of the start";
            if (i > 0 && p.Z <= wp[i - 1].Z) return $"waypoint {i} is not above waypoint {i - 1}";
            if (MathF.Abs(p.X) > half) return $"waypoint {i} lies outside the slope";
            if (p.Z > d.EndZ - 10f) return $"waypoint {i} lies past the end of the top";
            // Waypoints sit at a character's pivot, not on the floor; 3 units of error are
            // tolerated.
            if (MathF.Abs(p.Y - (g.HeightAt(p.Z) + CharacterFactory.PivotHeight)) > 3f) return $"waypoint {i} is not on the running surface";
        }
        if (wp[^1].Z <= d.finishZ + 10f) return "the waypoints do not reach the finish";
        // The throwers launch from above this same waypoint; the length check makes the index
        // valid.
        var throwFrom = wp[^2];
        if (throwFrom.Z > d.finishZ) return "rocks would be thrown from past the finish line (the second-to-last waypoint)";
        if (throwFrom.Z < d.SlopeEndZ - 120f) return "rocks would be thrown from low on the slope (the second-to-last waypoint)";
        return null;
    }

    /// <summary>
    /// Gives null for a missing, wrongly sized or non-finite pair, so callers reject and unpack in
    /// one pattern.
    /// </summary>
    private static Vector2? Pair(float[]? a) =>
        a != null && a.Length == 2 && float.IsFinite(a[0]) && float.IsFinite(a[1]) ? new Vector2(a[0], a[1]) : null;

    private static bool Finite(params float[] values)
    {
        foreach (var v in values) if (!float.IsFinite(v)) return false;
        return true;
    }
}
