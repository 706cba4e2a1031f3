using System.Numerics;

namespace PocketParty.Engine.Physics;

/// <summary>A contact between two solid colliders, as told to each side.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider other, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Other = other;
        Point = point;
        Normal = normal;
    }

    /// <summary>This side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's collider.</summary>
    public Collider Other { get; }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}
