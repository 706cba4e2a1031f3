/*
 * Connects the snake arena to the minigame framework and decides which map data may be built.
 * Build hands the data straight to SlitherMapBuilder, which relies on the checks in Validate, so
 * Validate has to accept a map first. Validate returns the first problem it finds as text, or null
 * when the map is usable. It measures food area and start nodes against the same outline the
 * builder uses, so a change to Outline changes what passes here too.
 */
using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>The snake arena's home: maps under slither/, its rules, thumbnail and autopilot.</summary>
public sealed class Slither_Definition : MinigameDefinition<SlitherMapData>
{
    /// <summary>Closest a start node may lie to the fence, and two start nodes to each other.</summary>
    public const float NodeMargin = 12f;

    public override Minigame Minigame => Minigame.Slither;
    public override string MapFolder => "slither";
    public override ThumbnailBuilder? Thumbnail => SlitherThumbnail.Build;
    public override IMatchPilot CreatePilot() => new Slither_Pilot();

    protected override string IdOf(SlitherMapData data) => data.id;

    public override Minigame_Manager Build(World world, SlitherMapData data, Transform? parent) =>
        SlitherMapBuilder.Build(world, data, parent);

    public override string? Validate(string mapId, SlitherMapData d)
    {
        // Comes first because the later checks read these members, and map data can hold an
        // explicit null.
        if (d.nodes_Start == null || d.foodTemplates == null || d.camera == null) return "a list is missing";
        // The sum is finite only if both radii are, so this rejects NaN, which would slip through
        // the plain comparisons. The range of radiusZ matters only for the two shapes that use it.
        if (!float.IsFinite(d.radiusX + d.radiusZ) || d.radiusX < 80f || d.radiusX > 600f
            || (d.shape is Slither_ArenaShape.Oval or Slither_ArenaShape.RoundedBox && (d.radiusZ < 80f || d.radiusZ > 600f)))
            return "the arena's size is outside 80–600";
        if (!Enum.IsDefined(d.shape)) return "the arena has an unknown shape";
        if (d.maxCharacter < 2 || d.maxCharacter > MapLibrary.LaneCount) return $"{d.maxCharacter} characters; 2–{MapLibrary.LaneCount} can play";
        if (d.nodes_Start.Length < d.maxCharacter) return $"it has {d.nodes_Start.Length} start nodes; {d.maxCharacter} are needed";
        if (d.maxFoodsInMap < 0) return $"the food cap {d.maxFoodsInMap} is below zero";
        if (d.amountFoodsStart < 0 || d.amountFoodsStart > 400) return $"{d.amountFoodsStart} foods at the start is outside 0–400";
        // Written as a negated range because every comparison with NaN is false, so NaN is refused
        // as well. The lower limit also bounds how many spare pieces the builder makes.
        if (!(d.periodSpawn >= 0.2f && d.periodSpawn <= 30f)) return $"the spawn period {d.periodSpawn} is outside 0.2–30 s";
        if (!(d.distanceSmoothMove > 0f && d.distanceSmoothMove <= 400f)) return $"the trail threshold {d.distanceSmoothMove} is outside 0–400";
        if (d.distanceFoodsTail_ByAmountSmoothMove < 3 || d.distanceFoodsTail_ByAmountSmoothMove > 20)
            return $"the tail step {d.distanceFoodsTail_ByAmountSmoothMove} is outside 3–20";
        if (d.foodTemplates.Length == 0) return "it has no food templates";
        foreach (var t in d.foodTemplates)
            if (!Enum.IsDefined(t)) return "a food template has an unknown shape";
        if (d.amountAIReviveFree < 0) return "bot revives are below zero";
        if (!(d.gravity < 0f) || !float.IsFinite(d.gravity)) return "gravity must pull down";
        if (!(d.fogEnd > d.fogStart)) return "fog must end beyond where it starts";

        // Computed only after size and shape have passed, since the outline depends on both.
        var outline = SlitherMapBuilder.Outline(d);
        if (!(d.MaxX_SpawnFood > 0f && d.MaxZ_SpawnFood > 0f)) return "the food spawn square has no size";
        // Room for a food piece plus a character's body and 2 units more, so a piece at the limit
        // can be reached without touching the fence.
        float inset = Slither_Food.radius + CharacterFactory.BodyRadius + 2f;
        // Testing the four corners is enough: the outline is convex, so if they keep this
        // distance, the whole rectangle between them does.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                if (!(Slither_Map.EdgeDistance(outline, sx * d.MaxX_SpawnFood, sz * d.MaxZ_SpawnFood) >= inset))
                    return "the food spawn square reaches past the fence";
        for (int i = 0; i < d.maxCharacter; i++)
        {
            var n = d.nodes_Start[i];
            if (!MathUtil.IsFinite(n)) return $"start node {i} is not a number";
            if (!(Slither_Map.EdgeDistance(outline, n.X, n.Z) >= NodeMargin)) return $"start node {i} is off the arena";
            if (n.Y < 0f || n.Y > 20f) return $"start node {i} is not on the floor";
            // Compares with earlier nodes only, so each pair is checked once: 45 pairs for ten
            // characters. The distance ignores height, so nodes one above the other count as the
            // same spot.
            for (int j = 0; j < i; j++)
            {
                var m = d.nodes_Start[j];
                if (Vector2.Distance(new Vector2(n.X, n.Z), new Vector2(m.X, m.Z)) < NodeMargin)
                    return $"start nodes {j} and {i} stand on the same spot";
            }
        }
        return null;
    }
}
