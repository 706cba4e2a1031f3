using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Physics;

/// <summary>The first surface a ray met.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the hit, zero when the ray started inside the shape.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray origin to <see cref="Point"/>.</summary>
    public float Distance;

    /// <summary>The collider hit.</summary>
    public Collider Collider;

    /// <summary>The body the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the hit collider's object.</summary>
    public readonly Transform? Transform => Collider?.Transform;
}
