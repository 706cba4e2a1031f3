using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Physics;

/// <summary>Physics queries on the running world (<see cref="World.Current"/>).</summary>
public static class Physics
{
    /// <summary>
    /// The nearest hit of a ray within <paramref name="maxDistance"/>; triggers are skipped unless
    /// <paramref name="ignoreTriggers"/> is false, and only layers in <paramref name="layerMask"/> count.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        bool ignoreTriggers = true, int layerMask = ~0) =>
        PhysicsWorld.Of(World.Current).Raycast(origin, direction, maxDistance, out hit, ignoreTriggers, layerMask);

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, bool, int)"/>, leaving out the caster:
    /// a collider skips itself; any other component skips the whole body its object belongs to (a character's
    /// grounded test from inside its own capsule).
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        Component ignore, bool ignoreTriggers = true, int layerMask = ~0) =>
        PhysicsWorld.Of(World.Current).Raycast(origin, direction, maxDistance, out hit, ignoreTriggers, layerMask, ignore);
}
