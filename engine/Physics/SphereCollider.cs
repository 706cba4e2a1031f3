/*
 * Keeps one local radius and derives two forms from it on demand: a Jitter sphere for simulation,
 * and a coarse RoundMesh triangulation appended to a caller's list.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PocketParty.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units (before the object's scale).</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override bool CreateShapes(in Matrix4x4 bodyPose, List<RigidBodyShape> into)
    {
        // A local copy, so whatever SanitizeSize changes through the ref leaves the stored radius
        // as it was set.
        float r = _radius;
        if (!SanitizeSize(ref r, "radius")) return false;
        return AddConvex(new SphereShape(r), bodyPose, into);
    }

    public override void AppendWorldTriangles(List<Vector3> triangles)
    {
        float r = _radius;
        if (!float.IsFinite(r)) return;
        var v = new List<Vector3>();
        var i = new List<int>();
        // Radius -0.5 builds as 0.5, and 0 as 0.001; half-length 0 gives five rings instead of a
        // capsule's six.
        RoundMesh.Build(MathF.Max(MathF.Abs(r), 1e-3f), 0f, v, i);
        AppendTransformed(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(i), triangles, fixWinding: true);
    }
}
