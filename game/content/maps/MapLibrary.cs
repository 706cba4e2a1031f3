using System.Globalization;
using System.Text.Json;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// The authored maps. A map id names its minigame, rank and number ("WackyRun_2_1"); its data is the embedded
/// file content/maps/&lt;minigame folder&gt;/&lt;id&gt;.json. Create reads, checks and builds a map
/// and returns its match controller; a map that cannot be used gives one error naming it and no scene objects.
/// </summary>
public static class MapLibrary
{
    /// <summary>Characters a lane race seats; every map needs a start node for each.</summary>
    public const int LaneCount = 10;
    /// <summary>Maps authored for each rank of the lane race.</summary>
    public const int WackyRunMapsPerRank = 3;

    /// <summary>The id of a map.</summary>
    public static string MapId(Minigame minigame, int rank, int map) =>
        string.Create(CultureInfo.InvariantCulture, $"{minigame}_{rank}_{map}");

    /// <summary>The lane-race map ids of a rank, in play order.</summary>
    public static string[] WackyRunMapIds(int rank)
    {
        var ids = new string[WackyRunMapsPerRank];
        for (int m = 0; m < ids.Length; m++) ids[m] = MapId(Minigame.WackyRun, rank, m);
        return ids;
    }

    /// <summary>The embedded text of a map's data, or null when the build has no such map.</summary>
    public static string? ReadEmbedded(string mapId)
    {
        string? folder = FolderOf(mapId);
        return folder == null ? null : ContentLoader.ReadEmbedded($"maps/{folder}/{mapId}.json");
    }

    private static string? FolderOf(string mapId) =>
        mapId.StartsWith(nameof(Minigame.WackyRun) + "_", StringComparison.Ordinal) ? "wacky_run" : null;

    /// <summary>
    /// Builds the map under <paramref name="parent"/> and returns its controller; null, after one error line
    /// "Lỗi LoadMap: map '&lt;id&gt;': &lt;problem&gt;", when the map is unknown or its data is broken.
    /// </summary>
    public static Minigame_Manager? Create(World world, string mapId, out string error, Transform? parent = null) =>
        Create(world, mapId, ReadEmbedded(mapId ?? ""), out error, parent);

    /// <summary>Builds a map from the given data text (null: the map does not exist).</summary>
    public static Minigame_Manager? Create(World world, string mapId, string? json, out string error, Transform? parent = null)
    {
        mapId ??= "";
        if (!TryLoadWackyRun(mapId, json, out var data, out error))
        {
            Log.Error("Lỗi LoadMap: " + error);
            return null;
        }
        try
        {
            return WackyRunMapBuilder.Build(world, data, parent);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = $"map '{mapId}': building failed: {e.Message}";
            Log.Error("Lỗi LoadMap: " + error);
            return null;
        }
    }

    /// <summary>Reads and checks a lane-race map; false with a reason naming the map.</summary>
    public static bool TryLoadWackyRun(string mapId, string? json, out WackyRunMapData data, out string error)
    {
        data = new WackyRunMapData();
        error = "";
        if (FolderOf(mapId) == null || json == null)
        {
            error = $"map '{mapId}': no such map";
            return false;
        }
        try
        {
            var d = JsonSerializer.Deserialize<WackyRunMapData>(json, ContentJson.Options);
            if (d == null) { error = $"map '{mapId}': the file is empty"; return false; }
            data = d;
        }
        catch (JsonException e)
        {
            error = $"map '{mapId}': broken data: {e.Message}";
            return false;
        }
        var problem = Validate(mapId, data);
        if (problem != null) { error = $"map '{mapId}': {problem}"; return false; }
        return true;
    }

    /// <summary>The first thing that makes the map unplayable, or null.</summary>
    public static string? Validate(string mapId, WackyRunMapData d)
    {
        if (d.id != mapId) return $"its id is '{d.id}'";
        if (d.nodes_Start == null || d.nodes_Start.Length < LaneCount)
            return $"it has {d.nodes_Start?.Length ?? 0} start nodes; {LaneCount} are needed";
        if (!(d.laneWidth >= 7f && d.laneWidth <= 40f)) return $"lane width {d.laneWidth} is outside 7–40";
        for (int i = 0; i < LaneCount; i++)
        {
            var n = d.nodes_Start[i];
            if (MathF.Abs(n.X - d.LaneX(i)) > 0.5f) return $"start node {i} is not in lane {i}";
            if (MathF.Abs(n.Z) > 1f) return $"start node {i} is not on the start line";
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
            if (!float.IsFinite(h.x + h.z + h.size + h.depth + h.speed + h.period + h.phase + h.amplitude + h.duty + h.height))
                return name + " has a value that is not a number";
            if (h.z <= 20f || h.z >= d.finishZ - 10f) return name + " lies outside the racing part of the track";
            if (MathF.Abs(h.x) > half) return name + " stands off the track";
            if (h.period < 0.3f) return name + " has a period under 0.3 s";
            if (h.size <= 0f || h.depth <= 0f) return name + " has no size";
            if (h.kind == WackyRun_HazardKind.Trapdoor && !(h.duty > 0f && h.duty < 0.9f)) return name + " is never or always open";
            if (h.kind == WackyRun_HazardKind.SwingAxe && !(h.height >= 15f && h.height <= 60f)) return name + " hangs from a height outside 15–60";
            if (h.kind == WackyRun_HazardKind.Trapdoor)
                for (int c = 0; c < d.checkpoints.Length; c++)
                    if (MathF.Abs(d.checkpoints[c] - h.z) < h.depth / 2f + 4f) return name + $" opens under checkpoint {c}";
        }
        return null;
    }
}
