namespace PocketParty.Engine.Navigation;

/// <summary>How far a computed path gets.</summary>
public enum NavPathStatus
{
    /// <summary>No path: no walkable grid, or no walkable cell near the start.</summary>
    Invalid,

    /// <summary>The path reaches the destination (moved onto the grid when it lay off it).</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    Partial,
}
