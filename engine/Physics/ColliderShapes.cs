using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PocketParty.Engine.Physics;

/// <summary>A convex shape placed in its body's frame, remembering the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, in JVector translation, in JMatrix transform)
        : base(shape, translation, transform) => Owner = owner;

    public readonly Collider Owner;
}

/// <summary>One triangle of a mesh collider, remembering the collider it stands for.</summary>
internal sealed class ColliderTriangle : TriangleShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public readonly Collider Owner;
}
