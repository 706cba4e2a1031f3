using System.Numerics;

namespace PocketParty.Engine.Physics;

/// <summary>World-wide physics tuning; assign a changed copy to <see cref="PhysicsWorld.Settings"/>.</summary>
public sealed class PhysicsSettings
{
    /// <summary>Acceleration given to every body that uses gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Sub-steps per physics step (1 disables sub-stepping); more steadies fast stacks.</summary>
    public int SubstepCount { get; set; } = 1;

    /// <summary>Contact solver iterations per sub-step.</summary>
    public int SolverIterations { get; set; } = 6;

    /// <summary>Velocity relaxation iterations per sub-step.</summary>
    public int RelaxationIterations { get; set; } = 4;

    /// <summary>
    /// Extra contact points between touching flat faces, which steady a box coming to rest on another. A sphere
    /// touches a face at one point, so a world of rolling balls gets nothing from them but the cost of the search.
    /// </summary>
    public bool AuxiliaryContactPoints { get; set; } = true;

    /// <summary>Lets resting bodies sleep to save time.</summary>
    public bool AllowSleep { get; set; } = true;

    /// <summary>
    /// A kinematic body whose transform jumps farther than this in one step is teleported instead of swept,
    /// so a respawn does not plough through everything on the way.
    /// </summary>
    public float KinematicTeleportDistance { get; set; } = 10f;

    public PhysicsSettings Clone() => (PhysicsSettings)MemberwiseClone();
}
