using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Physics;

/// <summary>
/// A shape attached to an object: solid, or a trigger that reports bodies entering and leaving it.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports contacts instead of blocking.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>
    /// Appends the shape's surface as world-space triangles (three points each); navigation bakes from these.
    /// </summary>
    public abstract void AppendWorldTriangles(List<Vector3> triangles);
}
