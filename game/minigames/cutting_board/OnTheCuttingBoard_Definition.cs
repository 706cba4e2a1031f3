/*
 * Connects the cutting board to the minigame framework and decides which authored maps are fit to
 * play. The overrides supply the map folder, thumbnail, autopilot and match builder, while
 * Validate checks a loaded map's numbers before they are relied on. Its checks run from missing
 * data through board, tiles, lanes, start nodes and skins to timings, and later ones lean on
 * earlier ones having passed.
 */
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>The cutting board's home: maps under cutting_board/, its rules, thumbnail and autopilot.</summary>
public sealed class OnTheCuttingBoard_Definition : MinigameDefinition<OnTheCuttingBoardMapData>
{
    /// <summary>Points a sweep path needs: its waypoint actions turn the hand at the first four.</summary>
    public const int LanePointsNeeded = 4;

    public override Minigame Minigame => Minigame.OnTheCuttingBoard;
    public override string MapFolder => "cutting_board";
    public override ThumbnailBuilder? Thumbnail => OnTheCuttingBoardThumbnail.Build;
    public override IMatchPilot CreatePilot() => new OnTheCuttingBoard_Pilot();

    protected override string IdOf(OnTheCuttingBoardMapData data) => data.id;

    public override Minigame_Manager Build(World world, OnTheCuttingBoardMapData data, Transform? parent) =>
        OnTheCuttingBoardMapBuilder.Build(world, data, parent);

    /// <summary>
    /// Returns a message for the first rule the map breaks, or null when it passes them all.
    /// </summary>
    public override string? Validate(string mapId, OnTheCuttingBoardMapData d)
    {
        // Loaded data can put null over the field initialisers, so this comes before anything
        // below reads a length or a member.
        if (d.tiles == null || d.lanes == null || d.nodes_Start == null || d.bossSkinDatas == null || d.camera == null) return "a list is missing";
        var b = d.boardSize;
        // Ranges are written as !(in range) because every comparison with NaN is false, so NaN is
        // rejected too; a plain "below or above" test would let it through.
        if (!(b.X >= 60f && b.X <= 120f && b.Z >= 60f && b.Z <= 110f && b.Y >= 2f && b.Y <= 12f))
            return $"board size {b.X}×{b.Y}×{b.Z} is outside 60–120 wide, 2–12 thick, 60–110 deep";
        if (!(d.tileSize >= 14f && d.tileSize <= 40f)) return $"tile size {d.tileSize} is outside 14–40";
        float hw = b.X / 2f, hd = b.Z / 2f, ht = d.tileSize / 2f;
        if (d.tiles.Length == 0) return "it has no tiles";
        for (int i = 0; i < d.tiles.Length; i++)
        {
            var t = d.tiles[i];
            if (t == null) return $"tile {i} is empty";
            // The whole tile has to fit, not just its centre: on a 96 wide board with 24 tiles, x
            // = 36 reaches 36 + 12 = 48, exactly the edge. The 0.01 absorbs rounding. Finiteness
            // is tested apart because NaN would pass the > tests.
            if (!float.IsFinite(t.x) || !float.IsFinite(t.z) || MathF.Abs(t.x) + ht > hw + 0.01f || MathF.Abs(t.z) + ht > hd + 0.01f)
                return $"tile {i} lies outside the board";
            // Comparing only with earlier tiles covers each pair once and touches only entries
            // already known not to be null. Squares overlap when both axes are closer than a tile
            // side, so 24 tiles may sit 24 apart and share an edge.
            for (int j = 0; j < i; j++)
                if (MathF.Abs(d.tiles[j].x - t.x) < d.tileSize - 0.01f && MathF.Abs(d.tiles[j].z - t.z) < d.tileSize - 0.01f)
                    return $"tiles {j} and {i} overlap";
        }
        if (d.lanes.Length == 0) return "it has no sweep lanes";
        for (int i = 0; i < d.lanes.Length; i++)
        {
            var l = d.lanes[i];
            if (l == null) return $"lane {i} is empty";
            string name = $"lane {i} ('{l.id}')";
            if (string.IsNullOrEmpty(l.id)) return $"lane {i} has no id";
            if (l.points == null || l.points.Length < LanePointsNeeded)
                return $"{name} has {l.points?.Length ?? 0} waypoints; the sweep needs {LanePointsNeeded}";
            if (!(l.width >= 8f && l.width <= 40f)) return $"{name} is {l.width} wide, outside 8–40";
            // Only the strip's depth is held to the board; the waypoints below need only be
            // finite, so the hand's path may begin and end beyond the edge.
            if (!float.IsFinite(l.z) || MathF.Abs(l.z) + l.width / 2f > hd + 0.01f) return $"{name} lies outside the board";
            foreach (var p in l.points)
                if (p == null || !MathUtil.IsFinite(p.pos) || !MathUtil.IsFinite(p.euler)) return $"{name} has a waypoint that is not a number";
        }
        if (d.nodes_Start.Length < MapLibrary.LaneCount)
            return $"it has {d.nodes_Start.Length} start nodes; {MapLibrary.LaneCount} are needed";
        for (int i = 0; i < d.nodes_Start.Length; i++)
        {
            var n = d.nodes_Start[i];
            // Keeps characters at least 4 units in from the edge: a 96 wide board allows x from
            // −44 to 44.
            if (!MathUtil.IsFinite(n) || MathF.Abs(n.X) > hw - 4f || MathF.Abs(n.Z) > hd - 4f) return $"start node {i} is not on the board";
        }
        if (!Enum.IsDefined(d.skin)) return "the boss skin is unknown";
        bool hasSkin = false;
        for (int i = 0; i < d.bossSkinDatas.Length; i++)
        {
            var s = d.bossSkinDatas[i];
            if (s == null) return $"boss skin {i} is empty";
            // Both hands are required of every listed skin, including those this map does not
            // select.
            if (s.leftHand == null || s.rightHand == null || !MathUtil.IsFinite(s.leftHand.pos) || !MathUtil.IsFinite(s.rightHand.pos)
                || !MathUtil.IsFinite(s.leftHand.euler) || !MathUtil.IsFinite(s.rightHand.euler))
                return $"boss skin {s.skinId} has no hands";
            if (s.skinId == d.skin) hasSkin = true;
        }
        if (!hasSkin) return $"boss skin {d.skin} is not among the map's skins";
        // With draws of 0–99 and those above the split sweeping, -1 makes every attack a sweep, 99
        // makes every one a slam, and 50 leaves 49 draws for sweeps.
        if (d.tile_Hit is < -1 or > 99) return $"attack split {d.tile_Hit} is outside -1–99";
        if (!(d.spdSmash > 0.2f && d.spdSmash <= 10f)) return "the slam speed must be 0.2–10";
        if (!(d.spdScan >= 0.5f && d.spdScan <= 10f)) return "the sweep must take 0.5–10 s";
        // There is no upper limit here, so infinity needs its own test.
        if (!(d.spdBackHand > 1f) || !float.IsFinite(d.spdBackHand)) return "the hand's way back is too slow";
        if (!(d.speedAnim >= 0.2f && d.speedAnim <= 5f)) return "the animation speed must be 0.2–5";
        // Zero is allowed for these times; the paired word only names the culprit in the message.
        foreach (var (v, what) in new[] { (d.TIME_HOLD_UP, "warning"), (d.TIME_HOLD_DOWN, "hold"), (d.TIME_OFF_TRIGGER, "kill"), (d.TIME_WAIT, "rest"), (d.TIME_HIDE, "lane warning") })
            if (!(v >= 0f && v <= 10f)) return $"the {what} time {v} is outside 0–10 s";
        if (!(d.fogEnd > d.fogStart)) return "fog must end beyond where it starts";
        // The knock-back speed may be zero, the walking speed may not.
        if (!(d.speedChar > 0f) || !(d.speedDamagedChar >= 0f)) return "the characters' speeds must be positive";
        return null;
    }
}
