/*
 * Ties the falling-floor maps to the code that checks, builds, pictures and plays them. Validate
 * turns map data into either null, meaning it passed, or a message naming the first problem found.
 * Build hands the data to PlatformPushMapBuilder without checking it here, so the limits hold only
 * for data that has been through Validate. The thumbnail is passed as a method, while each
 * CreatePilot call makes a fresh pilot, which carries its own state.
 */
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>The falling-floor arena's home: maps under platform_push/, its rules, thumbnail and autopilot.</summary>
public sealed class PlatformPush_Definition : MinigameDefinition<PlatformPushMapData>
{
    /// <summary>Grid coordinates a tile may use, either way from the map's origin.</summary>
    public const int MaxGrid = 30;
    /// <summary>How far (world units) a tile may stray from its grid point and still count as on it.</summary>
    public const float GridTolerance = 0.05f;

    public override Minigame Minigame => Minigame.PlatformPush;
    public override string MapFolder => "platform_push";
    public override ThumbnailBuilder? Thumbnail => PlatformPushThumbnail.Build;
    public override IMatchPilot CreatePilot() => new PlatformPush_Pilot();

    protected override string IdOf(PlatformPushMapData data) => data.id;

    public override Minigame_Manager Build(World world, PlatformPushMapData data, Transform? parent) =>
        PlatformPushMapBuilder.Build(world, data, parent);

    /// <summary>
    /// The order matters: the lists are checked for null before their lengths are read, the width
    /// before anything is divided by it, and the tiles before the start nodes that are looked up
    /// among them.
    /// </summary>
    public override string? Validate(string mapId, PlatformPushMapData d)
    {
        if (d.tiles == null || d.nodes_Start == null || d.camera == null) return "a list is missing";
        if (d.widthBlock is < 30 or > 120) return $"tile width {d.widthBlock} is outside 30–120";
        if (!(float.IsFinite(d.durationFlickerBlock) && d.durationFlickerBlock >= 0.6f && d.durationFlickerBlock <= 10f))
            return $"warning time {d.durationFlickerBlock} s is outside 0.6–10 s";
        if (!(float.IsFinite(d.durationFallBlock) && d.durationFallBlock >= 0.3f && d.durationFallBlock <= 20f))
            return $"drop time {d.durationFallBlock} s is outside 0.3–20 s";
        if (d.tiles.Length < 2) return $"it has {d.tiles.Length} tiles; a floor needs at least 2";
        float w = d.widthBlock;
        var cells = new Dictionary<(int, int), int>();
        for (int i = 0; i < d.tiles.Length; i++)
        {
            var t = d.tiles[i];
            if (!MathUtil.IsFinite(t)) return $"tile {i} has a value that is not a number";
            float gx = t.X / w, gz = t.Z / w;
            // At width 75, an X of 150.04 rounds to column 2 and passes, being 0.04 off; 150.1
            // fails.
            if (MathF.Abs(t.Y) > GridTolerance || MathF.Abs(t.X - MathF.Round(gx) * w) > GridTolerance
                || MathF.Abs(t.Z - MathF.Round(gz) * w) > GridTolerance || MathF.Abs(gx) > MaxGrid || MathF.Abs(gz) > MaxGrid)
                return $"tile {i} at [{t.X}, {t.Y}, {t.Z}] is off the grid of {d.widthBlock}";
            var cell = ((int)MathF.Round(gx), (int)MathF.Round(gz));
            if (cells.TryGetValue(cell, out int other)) return $"tiles {other} and {i} are on the same cell";
            cells[cell] = i;
        }
        if (d.nodes_Start.Length < MapLibrary.LaneCount)
            return $"it has {d.nodes_Start.Length} start nodes; {MapLibrary.LaneCount} are needed";
        // Half a tile less the body radius, so a character starting at this limit still has its
        // whole body over the tile.
        float inside = w / 2f - CharacterFactory.BodyRadius;
        for (int i = 0; i < d.nodes_Start.Length; i++)
        {
            var n = d.nodes_Start[i];
            if (!MathUtil.IsFinite(n)) return $"start node {i} has a value that is not a number";
            var cell = ((int)MathF.Round(n.X / w), (int)MathF.Round(n.Z / w));
            // A missed lookup leaves tile at 0, so the lookup must come first to stop the distance
            // tests from measuring against tile 0.
            bool onTile = cells.TryGetValue(cell, out int tile)
                && MathF.Abs(n.X - d.tiles[tile].X) <= inside && MathF.Abs(n.Z - d.tiles[tile].Z) <= inside;
            if (!onTile || n.Y < 0f || n.Y > 30f) return $"start node {i} is off the floor";
        }
        if (!(d.gravity < 0f) || !float.IsFinite(d.gravity)) return "gravity must pull down";
        // Written as a negated comparison so that NaN in either distance is rejected too.
        if (!(d.fogEnd > d.fogStart)) return "fog must end beyond where it starts";
        if (d.amountAIReviveFree < 0) return "bot revives cannot be negative";
        return null;
    }
}
