using System.Numerics;
using Jitter2.Collision.Shapes;

namespace PocketParty.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, in the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units (before the object's scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override bool CreateShapes(in Matrix4x4 bodyPose, List<RigidBodyShape> into)
    {
        float x = _size.X, y = _size.Y, z = _size.Z;
        if (!SanitizeSize(ref x, "size x") || !SanitizeSize(ref y, "size y") || !SanitizeSize(ref z, "size z")) return false;
        return AddConvex(new BoxShape(x, y, z), bodyPose, into);
    }

    public override void AppendWorldTriangles(List<Vector3> triangles)
    {
        var h = new Vector3(MathF.Abs(_size.X), MathF.Abs(_size.Y), MathF.Abs(_size.Z)) * 0.5f;
        if (!Core.MathUtil.IsFinite(h)) return;
        Span<Vector3> v = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        AppendTransformed(v, BoxIndices, triangles, fixWinding: true);
    }


    // Corner i has x from bit 0, y from bit 1, z from bit 2; two triangles per face.
    private static readonly int[] BoxIndices =
    {
        0, 2, 3, 0, 3, 1, // -Z
        4, 5, 7, 4, 7, 6, // +Z
        0, 4, 6, 0, 6, 2, // -X
        1, 3, 7, 1, 7, 5, // +X
        0, 1, 5, 0, 5, 4, // -Y
        2, 6, 7, 2, 7, 3, // +Y
    };
}
