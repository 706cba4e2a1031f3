namespace PocketParty.Engine.Physics;

/// <summary>How a <see cref="Rigidbody"/> takes part in the simulation.</summary>
public enum RigidbodyType
{
    /// <summary>Moved by gravity, forces and contacts; writes its pose to its transform.</summary>
    Dynamic,

    /// <summary>Follows its transform, with velocity, so it pushes dynamic bodies; nothing pushes it.</summary>
    Kinematic,

    /// <summary>Does not move by itself; a code move teleports it.</summary>
    Static,
}
