using Jitter2.Dynamics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Physics;

/// <summary>
/// One simulated body: the Jitter body, the transform it mirrors and the colliders whose shapes it carries.
/// Owned by a <see cref="Rigidbody"/>, or by a lone collider on an object without one (then static).
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, Transform root, Rigidbody? owner)
    {
        Body = body;
        Root = root;
        Owner = owner;
    }

    public readonly RigidBody Body;
    public readonly Transform Root;
    public readonly Rigidbody? Owner;
    public readonly List<Collider> Colliders = new(2);

    /// <summary>The root's <see cref="Transform.Version"/> the body last agreed with.</summary>
    public long SyncedVersion = long.MinValue;

    /// <summary>A kinematic body was swept toward a moved transform last step.</summary>
    public bool Following;

    /// <summary>One-shot warning for a transform that held NaN or infinity.</summary>
    public bool WarnedBadPose;

    /// <summary>The body was awake at the last write-back (its final resting pose still needs writing).</summary>
    public bool WasActive;
}
