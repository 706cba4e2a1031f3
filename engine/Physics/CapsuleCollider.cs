using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;

namespace PocketParty.Engine.Physics;

/// <summary>
/// An upright capsule (along the local Y axis) of <see cref="Radius"/> and total <see cref="Height"/>,
/// caps included, around <see cref="Collider.Center"/>. The usual shape of a character's body.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    /// <summary>Total height, both caps included; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    internal override bool CreateShapes(in Matrix4x4 bodyPose, List<RigidBodyShape> into)
    {
        float r = _radius, h = _height;
        if (!SanitizeSize(ref r, "radius")) return false;
        if (!float.IsFinite(h)) { Warn($"has a height of {h}; it is left out of the physics world"); return false; }
        float length = MathF.Max(0f, h - 2f * r);
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        return AddConvex(shape, bodyPose, into);
    }

    public override void AppendWorldTriangles(List<Vector3> triangles)
    {
        if (!float.IsFinite(_radius) || !float.IsFinite(_height)) return;
        float r = MathF.Max(MathF.Abs(_radius), 1e-3f);
        var v = new List<Vector3>();
        var i = new List<int>();
        RoundMesh.Build(r, MathF.Max(0f, _height * 0.5f - r), v, i);
        AppendTransformed(CollectionsMarshal.AsSpan(v), CollectionsMarshal.AsSpan(i), triangles, fixWinding: true);
    }
}
