namespace PocketParty.Engine.Navigation;

/// <summary>The footprint of a <see cref="NavObstacle"/>.</summary>
public enum NavObstacleShape
{
    /// <summary>A box of <see cref="NavObstacle.Size"/> around <see cref="NavObstacle.Center"/>, turned with its object.</summary>
    Box,

    /// <summary>An upright cylinder of <see cref="NavObstacle.Radius"/> and <see cref="NavObstacle.Height"/>.</summary>
    Cylinder,
}
