/*
 * Plugs the balloon boat race into the minigame framework: it names the map folder, hands out the
 * thumbnail builder and a new pilot per call, and passes map data on to HitAndRunMapBuilder. Most
 * of the code is Validate, which reads one map's data and returns the first problem as text, or
 * null when the map is usable. Its checks build on each other: missing lists come first, then
 * start nodes, boats, finish, waves, tuning values and props, so later steps can index and measure
 * what earlier ones accepted.
 */
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>The balloon boat race's home: maps under hit_and_run/, their rules, the thumbnail and the autopilot.</summary>
public sealed class HitAndRun_Definition : MinigameDefinition<HitAndRunMapData>
{
    /// <summary>Closest the finish may lie ahead of the start line.</summary>
    public const float FinishMin = 60f;

    public override Minigame Minigame => Minigame.HitAndRun;
    public override string MapFolder => "hit_and_run";
    public override ThumbnailBuilder? Thumbnail => HitAndRunThumbnail.Build;
    public override IMatchPilot CreatePilot() => new HitAndRun_Pilot();

    protected override string IdOf(HitAndRunMapData data) => data.id;

    public override Minigame_Manager Build(World world, HitAndRunMapData data, Transform? parent) =>
        HitAndRunMapBuilder.Build(world, data, parent);

    public override string? Validate(string mapId, HitAndRunMapData d)
    {
        if (d.nodes_Start == null || d.nodes_Start.Length < MapLibrary.LaneCount)
            return $"it has {d.nodes_Start?.Length ?? 0} start nodes; {MapLibrary.LaneCount} are needed";
        // An explicit null in the JSON replaces a field's default, so this must precede the loops
        // and Length reads below.
        if (d.camera == null || d.waves == null || d.boats == null || d.props == null) return "a list is missing";
        for (int i = 0; i < d.nodes_Start.Length; i++)
        {
            var n = d.nodes_Start[i];
            if (!MathUtil.IsFinite(n)) return $"start node {i} is not a number";
            // Ranges are written as a negated "inside" test because every comparison with NaN is
            // false, so NaN is rejected too.
            if (!(MathF.Abs(n.Z) <= 1f)) return $"start node {i} is not on the start line";
            if (!(n.Y >= 2f && n.Y <= 4f)) return $"start node {i} does not stand on a deck above the water (height 2–4)";
            // The manager keeps a single heightDeck for all riders' shadows, so the decks must be
            // level to within 0.01.
            if (MathF.Abs(n.Y - d.nodes_Start[0].Y) > 0.01f) return $"start node {i} stands at another height than node 0";
            for (int j = 0; j < i; j++)
                if (MathF.Abs(d.nodes_Start[j].X - n.X) < HitAndRunMapBuilder.LaneRoom)
                    return $"start nodes {j} and {i} are closer than {HitAndRunMapBuilder.LaneRoom} (a punch would reach the next boat)";
        }
        // Fewer boats are fine: the manager instantiates the template for riders without one.
        if (d.boats.Length > MapLibrary.LaneCount) return $"it has {d.boats.Length} boats; at most {MapLibrary.LaneCount} ride";
        for (int i = 0; i < d.boats.Length; i++)
            if (!MathUtil.IsFinite(d.boats[i])) return $"boat {i} is not a number";
        if (!float.IsFinite(d.finishZ) || !(d.finishZ <= -FinishMin))
            return $"the finish line must lie ahead of the start (z {FinishMin} or more towards −z)";
        if (d.waves.Length == 0) return "it has no waves";
        int balloons = 0;
        for (int i = 0; i < d.waves.Length; i++)
        {
            var w = d.waves[i];
            if (w == null) return $"wave {i} is empty";
            if (!Enum.IsDefined(w.kind)) return $"wave {i} has an unknown kind";
            // Zero is allowed and adds no waves, so a lone balloon run of amount 0 is caught by
            // the total below.
            if (w.amount < 0) return $"wave {i} has a negative amount ({w.amount})";
            if (w.amount > 20) return $"wave {i} repeats more than 20 times";
            if (w.kind == HitAndRun_WaveKind.Balloon) balloons += w.amount;
        }
        if (balloons == 0) return "no wave brings balloons (nobody could move)";
        // This is the first burst's surge; with 25, the third burst scores 8 of 10 points and
        // moves 20.
        if (!(d.speedBoatMax > 0f && d.speedBoatMax <= 100f)) return $"speedBoatMax {d.speedBoatMax} is outside 0–100";
        if (!(d.timeMoveBoat > 0f && d.timeMoveBoat <= 5f)) return $"timeMoveBoat {d.timeMoveBoat} is outside 0–5";
        if (!(d.timeBallUp > 0f && d.timeBallUp <= 2f)) return $"timeBallUp {d.timeBallUp} is outside 0–2";
        if (!(d.timeBallDown > 0f && d.timeBallDown <= 2f)) return $"timeBallDown {d.timeBallDown} is outside 0–2";
        if (!(d.timeBallStanding >= 0.3f && d.timeBallStanding <= 5f)) return $"timeBallStanding {d.timeBallStanding} is outside 0.3–5";
        if (d.amountAIReviveFree < 0) return "amountAIReviveFree is negative";
        if (d.pointIntelligence_StartMin < 0 || d.pointIntelligence_StartRange < 0 || d.pointIntelligence_StartMin + d.pointIntelligence_StartRange > 100)
            return "bot skill must lie within 0–100";
        if (!float.IsFinite(d.waveHeight) || d.waveHeight < 0f || d.waveHeight > 3f) return $"waveHeight {d.waveHeight} is outside 0–3";
        if (!(d.fogEnd > d.fogStart)) return "fog must end beyond where it starts";
        // HalfWidth reads the start nodes, which are known to be finite by now.
        float half = d.HalfWidth;
        for (int i = 0; i < d.props.Length; i++)
        {
            var p = d.props[i];
            if (p == null) return $"prop {i} is empty";
            if (!Enum.IsDefined(p.kind)) return $"prop {i} has an unknown kind";
            // One sum tests three numbers, since a NaN or infinity in any of them leaves the sum
            // non-finite.
            if (!float.IsFinite(p.x + p.z + p.size) || !(p.size > 0f && p.size <= 4f)) return $"prop {i} has a bad place or size";
            // The course is widened by 10 on each side and 30 at both ends: with finishZ −140, z
            // between −170 and 30 is kept clear.
            if (MathF.Abs(p.x) < half + 10f && p.z < 30f && p.z > d.finishZ - 30f) return $"prop {i} ({p.kind}) stands in the course";
        }
        return null;
    }
}
