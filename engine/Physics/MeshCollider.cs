using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace PocketParty.Engine.Physics;

/// <summary>
/// A triangle mesh in the object's local space (slopes, boards, tracks). Triangles collide on their front
/// side only, the side Cross(b − a, c − a) points to. With <see cref="Convex"/> the mesh stands for its convex
/// hull instead, which can also move on a dynamic body; a plain mesh on a dynamic body is turned into its hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private bool _convex;

    /// <summary>Local-space vertices.</summary>
    public Vector3[] Vertices => _vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices => _indices;

    /// <summary>Collide as the convex hull of the vertices.</summary>
    public bool Convex
    {
        get => _convex;
        set { _convex = value; ShapeChanged(); }
    }

    /// <summary>Replaces the mesh; bad indices or non-finite vertices leave the collider out with one warning.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        _indices = indices ?? Array.Empty<int>();
        ShapeChanged();
    }

    private bool Validate()
    {
        if (_vertices.Length < 3 || _indices.Length < 3 || _indices.Length % 3 != 0)
        {
            Warn($"has no usable triangles ({_vertices.Length} vertices, {_indices.Length} indices); it is left out of the physics world");
            return false;
        }
        for (int i = 0; i < _indices.Length; i++)
        {
            if ((uint)_indices[i] >= (uint)_vertices.Length)
            {
                Warn($"has index {_indices[i]} outside its {_vertices.Length} vertices; it is left out of the physics world");
                return false;
            }
        }
        for (int i = 0; i < _vertices.Length; i++)
        {
            if (!Core.MathUtil.IsFinite(_vertices[i]))
            {
                Warn($"has a non-finite vertex {_vertices[i]}; it is left out of the physics world");
                return false;
            }
        }
        return true;
    }

    internal override bool CreateShapes(in Matrix4x4 bodyPose, List<RigidBodyShape> into)
    {
        if (!Validate()) return false;
        bool convex = _convex;
        if (!convex && host?.Owner is { BodyType: RigidbodyType.Dynamic })
        {
            Warn("is a plain mesh on a dynamic body; its convex hull is used instead");
            convex = true;
        }
        try
        {
            if (convex)
            {
                var pts = new JVector[_vertices.Length];
                for (int i = 0; i < pts.Length; i++) pts[i] = _vertices[i];
                return AddConvex(new PointCloudShape(pts), bodyPose, into);
            }

            if (!ToJitter(bodyPose, Center, out _, out _)) return false;
            var baked = new Vector3[_vertices.Length];
            var c = Center;
            for (int i = 0; i < baked.Length; i++) baked[i] = Vector3.Transform(_vertices[i] + c, bodyPose);
            var indices = _indices;
            if (Collider.Det3(bodyPose) < 0f)
            {
                // A mirroring scale turns the triangles over; keep their front side where the author put it.
                indices = (int[])_indices.Clone();
                for (int i = 0; i + 2 < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
            }
            var mesh = TriangleMesh.Create<Vector3>(baked, indices, true);
            int count = mesh.Indices.Length;
            if (count == 0)
            {
                Warn("has only degenerate triangles; it is left out of the physics world");
                return false;
            }
            for (int i = 0; i < count; i++) into.Add(new ColliderTriangle(this, mesh, i));
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Warn($"could not be built ({e.Message}); it is left out of the physics world");
            return false;
        }
    }

    // A plain mesh becomes a hull on a dynamic body and triangles elsewhere: always built for where it goes.
    internal override bool CanReuseShapes => false;

    internal override bool TryUpdatePose(in Matrix4x4 bodyPose) =>
        shapes.Count == 1 && shapes[0] is ColliderShape && base.TryUpdatePose(bodyPose);

    public override void AppendWorldTriangles(List<Vector3> triangles)
    {
        if (_vertices.Length < 3 || _indices.Length % 3 != 0) return;
        for (int i = 0; i < _indices.Length; i++)
            if ((uint)_indices[i] >= (uint)_vertices.Length) return;
        AppendTransformed(_vertices, _indices, triangles, fixWinding: false);
    }
}
