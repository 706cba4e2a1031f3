/*
 * Ties the lane race into the minigame framework: its map folder, thumbnail, pilot and map
 * builder, plus the rules a map must pass. Building is handed straight to WackyRunMapBuilder and
 * checks nothing here, so the map rules live in Validate alone. Validate works from the start line
 * to the end of the track and then through the hazards, and its later checks lean on values that
 * earlier ones have already accepted.
 */
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>The lane race's home: maps under wacky_run/, its rules, thumbnail and autopilot.</summary>
public sealed class WackyRun_Definition : MinigameDefinition<WackyRunMapData>
{
    public override Minigame Minigame => Minigame.WackyRun;
    public override string MapFolder => "wacky_run";
    public override ThumbnailBuilder? Thumbnail => WackyRunThumbnail.Build;
    public override IMatchPilot CreatePilot() => new WackyRun_Pilot();

    protected override string IdOf(WackyRunMapData data) => data.id;

    public override Minigame_Manager Build(World world, WackyRunMapData data, Transform? parent) =>
        WackyRunMapBuilder.Build(world, data, parent);

    /// <summary>
    /// Returns null for a usable map, otherwise a message for the first rule broken. Many range
    /// tests are written as !(in range) because comparisons with NaN are false, so a NaN is
    /// rejected too.
    /// </summary>
    public override string? Validate(string mapId, WackyRunMapData d)
    {
        if (d.nodes_Start == null || d.nodes_Start.Length < MapLibrary.LaneCount)
            return $"it has {d.nodes_Start?.Length ?? 0} start nodes; {MapLibrary.LaneCount} are needed";
        if (!(d.laneWidth >= 7f && d.laneWidth <= 40f)) return $"lane width {d.laneWidth} is outside 7–40";
        var laneOf = new int[MapLibrary.LaneCount];
        for (int i = 0; i < MapLibrary.LaneCount; i++)
        {
            var n = d.nodes_Start[i];
            // Inverts LaneX: with width 9, x = -40.5 gives -4.5 + 4.5 = lane 0. The width check
            // above keeps the divisor from being zero.
            int lane = (int)MathF.Round(n.X / d.laneWidth + 4.5f);
            if (!float.IsFinite(n.X) || lane < 0 || lane >= MapLibrary.LaneCount || MathF.Abs(n.X - d.LaneX(lane)) > 0.5f)
                return $"start node {i} is not on a lane";
            if (!(MathF.Abs(n.Z) <= 1f)) return $"start node {i} is not on the start line";
            laneOf[i] = lane;
            // Ten nodes in ten lanes without a repeat means each lane gets exactly one runner.
            for (int j = 0; j < i; j++)
                if (laneOf[j] == lane) return $"start nodes {j} and {i} share lane {lane}";
        }
        if (!(d.finishZ > 50f && float.IsFinite(d.finishZ))) return "the finish line must lie ahead of the start";
        if (!(d.endZ >= d.finishZ + 60f && float.IsFinite(d.endZ))) return "the run-out behind the finish is shorter than 60";
        if (d.checkpoints == null || d.checkpoints.Length == 0) return "it has no checkpoints";
        for (int i = 0; i < d.checkpoints.Length; i++)
        {
            float z = d.checkpoints[i];
            if (!float.IsFinite(z) || z < 0f || z > d.endZ) return $"checkpoint {i} lies off the track";
            if (i > 0 && z <= d.checkpoints[i - 1]) return $"checkpoint {i} is not after checkpoint {i - 1}";
        }
        // Bots take the last checkpoint as their running target, so it has to sit where the track
        // ends.
        if (MathF.Abs(d.checkpoints[^1] - d.endZ) > 1f) return "the last checkpoint is not at the end of the track";
        if (d.cameraZones == null || d.hazards == null || d.camera == null) return "a list is missing";
        foreach (var zone in d.cameraZones)
        {
            if (zone == null || !float.IsFinite(zone.z) || zone.z < 0f || zone.z > d.endZ) return "a camera zone lies off the track";
            if (zone.idStateCamera is < 1 or > 4) return $"camera state {zone.idStateCamera} is not 1–4";
        }
        if (!(d.gravity < 0f) || !float.IsFinite(d.gravity)) return "gravity must pull down";
        if (!(d.fogEnd > d.fogStart)) return "fog must end beyond where it starts";
        float half = d.TrackWidth / 2f;
        for (int i = 0; i < d.hazards.Length; i++)
        {
            var h = d.hazards[i];
            if (h == null) return $"hazard {i} is empty";
            string name = $"hazard {i} ({h.kind})";
            if (!Enum.IsDefined(h.kind)) return $"hazard {i} has an unknown kind";
            // One NaN or infinity makes the whole sum non-finite, so a single test covers all
            // these fields.
            if (!float.IsFinite(h.x + h.z + h.size + h.depth + h.speed + h.period + h.phase + h.amplitude + h.duty + h.height))
                return name + " has a value that is not a number";
            if (h.z <= 20f || h.z >= d.finishZ - 10f) return name + " lies outside the racing part of the track";
            if (MathF.Abs(h.x) > half) return name + " stands off the track";
            if (h.period < 0.3f) return name + " has a period under 0.3 s";
            if (h.size <= 0f || h.depth <= 0f) return name + " has no size";
            // A trapdoor is open while its cycle position is below duty, so 0 would never open it;
            // at period 3, a duty just under 0.9 leaves about 0.3 s shut.
            if (h.kind == WackyRun_HazardKind.Trapdoor && !(h.duty > 0f && h.duty < 0.9f)) return name + " is never or always open";
            if (h.kind == WackyRun_HazardKind.SwingAxe && !(h.height >= 15f && h.height <= 60f)) return name + " hangs from a height outside 15–60";
            // Killed characters return at a checkpoint, so no trapdoor may open there: with depth
            // 10, its centre must be at least 5 + 4 = 9 away.
            if (h.kind == WackyRun_HazardKind.Trapdoor)
                for (int c = 0; c < d.checkpoints.Length; c++)
                    if (MathF.Abs(d.checkpoints[c] - h.z) < h.depth / 2f + 4f) return name + $" opens under checkpoint {c}";
        }
        return null;
    }
}
