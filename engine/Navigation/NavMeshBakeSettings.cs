using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Navigation;

/// <summary>
/// How a walkable grid is baked: the size of the agents it is baked for, how high a step and how steep a slope
/// they can take, and how fine the grid is. The defaults suit characters about one unit wide and two tall.
/// </summary>
public sealed class NavMeshBakeSettings
{
    /// <summary>Largest number of cells a bake makes; a finer request is coarsened to fit.</summary>
    public const int MaxCells = 1 << 20;

    /// <summary>Agents keep their centre this far from walls and ledges.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Free height an agent needs above the floor.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Highest rise an agent steps up (or down) between neighbouring cells.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Steepest walkable surface, in degrees from horizontal.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Width of one square grid cell in world units.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Limits the bake to this box; null bakes everything the geometry spans.</summary>
    public NavBounds? Bounds { get; set; }

    /// <summary>A copy with every value usable; each bad value is logged once and replaced by its default.</summary>
    public NavMeshBakeSettings Sanitized()
    {
        var d = new NavMeshBakeSettings();
        var s = new NavMeshBakeSettings
        {
            AgentRadius = Check(AgentRadius, d.AgentRadius, nameof(AgentRadius), allowZero: true),
            AgentHeight = Check(AgentHeight, d.AgentHeight, nameof(AgentHeight), allowZero: false),
            StepHeight = Check(StepHeight, d.StepHeight, nameof(StepHeight), allowZero: true),
            MaxSlope = Check(MaxSlope, d.MaxSlope, nameof(MaxSlope), allowZero: true),
            CellSize = Check(CellSize, d.CellSize, nameof(CellSize), allowZero: false),
            Bounds = Bounds,
        };
        if (s.MaxSlope > 89.9f)
        {
            Log.Warning($"NavMesh bake: {nameof(MaxSlope)} {MaxSlope} is too steep; using 89.9");
            s.MaxSlope = 89.9f;
        }
        if (Bounds is { IsValid: false } b)
        {
            Log.Warning($"NavMesh bake: bounds {b.Min}..{b.Max} are not a usable box; baking the whole geometry");
            s.Bounds = null;
        }
        return s;
    }

    private static float Check(float value, float fallback, string name, bool allowZero)
    {
        if (float.IsFinite(value) && (value > 0f || (allowZero && value == 0f))) return value;
        Log.Warning($"NavMesh bake: {name} {value} is not usable; using {fallback}");
        return fallback;
    }
}
