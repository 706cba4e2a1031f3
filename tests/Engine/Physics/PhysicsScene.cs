/*
 * Builds the objects that the physics tests share, along with two small components for recording
 * triggers and moving things. The builders return the collider or the body, and callers reach the
 * object through it. They take no world, so a test must create its TestWorld first.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;

namespace PocketParty.Tests.Engine.PhysicsTests;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(Vector3 position, Vector3 size, bool trigger = false, string name = "box", Transform? parent = null)
    {
        var go = new GameObject(name, parent, Vector3.Zero);
        // Set after parenting, so the position is a world one even for a child.
        go.Transform.Position = position;
        var b = go.AddComponent(new BoxCollider { IsTrigger = trigger });
        b.Size = size;
        return b;
    }

    /// <summary>
    /// The box is 1 thick, so its centre sits half a unit under the requested top: top 0 gives a
    /// slab from y -1 to 0.
    /// </summary>
    public static BoxCollider Ground(float top = 0f) => Box(new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40), name: "ground");

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, bool gravity = true, string name = "ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent(new SphereCollider { Radius = radius });
        var rb = go.AddComponent(new Rigidbody { UseGravity = gravity });
        return rb;
    }

    /// <summary>A character-like body: pivot at the feet, capsule above it, rotation locked.</summary>
    public static Rigidbody Character(Vector3 feet, string name = "char", bool locked = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = feet;
        // With height 2 and its centre at y 1, the capsule spans 0 to 2 above the pivot.
        go.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f, Center = new Vector3(0, 1, 0) });
        return go.AddComponent(new Rigidbody { Constraints = locked ? RigidbodyConstraints.FreezeRotation : RigidbodyConstraints.None });
    }
}

/// <summary>Writes down every trigger callback it receives.</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<string> Events = new();
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}

/// <summary>Moves its object by a fixed step every physics step (a sliding trap, a boat).</summary>
internal sealed class Mover : Component
{
    /// <summary>
    /// A distance per step, not a speed: 0.1 at a step of 0.02 s is 5 units a second.
    /// </summary>
    public Vector3 PerStep;
    protected internal override void FixedUpdate() => Transform.Position += PerStep;
}
