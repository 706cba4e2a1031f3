using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// Merges many placed, coloured meshes into as few meshes as the 16-bit index limit allows, with the part
/// colours baked into vertex colours. Static scenery drawn this way costs one draw call per merged mesh.
/// </summary>
public sealed class MeshCombiner
{
    private readonly List<(Mesh Mesh, Matrix4x4 Transform, Color Color)> _parts = new();

    public int PartCount => _parts.Count;

    /// <summary>Adds <paramref name="mesh"/> placed by a row-vector matrix and tinted by <paramref name="color"/>.</summary>
    public MeshCombiner Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _parts.Add((mesh, transform, color));
        return this;
    }

    public MeshCombiner Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public void Clear() => _parts.Clear();

    /// <summary>
    /// Builds the merged meshes. A part is never split across two meshes; parts with non-finite or
    /// degenerate transforms, or too many vertices of their own, are left out.
    /// </summary>
    public List<Mesh> Build(string name = "Combined")
    {
        var result = new List<Mesh>();
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uvs = new List<Vector2>();
        var col = new List<Color>();
        var idx = new List<int>();
        foreach (var (mesh, m, color) in _parts)
        {
            if (!IsUsable(m) || mesh.VertexCount > Mesh.MaxVertices) continue;
            if (pos.Count + mesh.VertexCount > Mesh.MaxVertices) Flush();
            int baseIndex = pos.Count;
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = m.GetDeterminant() < 0f;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                pos.Add(Vector3.Transform(mesh.Positions[i], m));
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                float l = n.Length();
                nrm.Add(l > 1e-12f ? n / l : Vector3.UnitY);
                uvs.Add(mesh.Uvs[i]);
                col.Add(mesh.Colors == null ? color : mesh.Colors[i] * color);
            }
            var src = mesh.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                idx.Add(baseIndex + src[t]);
                idx.Add(baseIndex + (mirrored ? src[t + 2] : src[t + 1]));
                idx.Add(baseIndex + (mirrored ? src[t + 1] : src[t + 2]));
            }
        }
        Flush();
        return result;

        void Flush()
        {
            if (pos.Count == 0) return;
            result.Add(new Mesh(result.Count == 0 ? name : $"{name} {result.Count + 1}", pos.ToArray(), nrm.ToArray(), uvs.ToArray(), idx.ToArray(), col.ToArray()));
            pos.Clear(); nrm.Clear(); uvs.Clear(); col.Clear(); idx.Clear();
        }
    }

    internal static bool IsUsable(in Matrix4x4 m)
    {
        if (!float.IsFinite(m.M11) || !float.IsFinite(m.M12) || !float.IsFinite(m.M13) || !float.IsFinite(m.M14) ||
            !float.IsFinite(m.M21) || !float.IsFinite(m.M22) || !float.IsFinite(m.M23) || !float.IsFinite(m.M24) ||
            !float.IsFinite(m.M31) || !float.IsFinite(m.M32) || !float.IsFinite(m.M33) || !float.IsFinite(m.M34) ||
            !float.IsFinite(m.M41) || !float.IsFinite(m.M42) || !float.IsFinite(m.M43) || !float.IsFinite(m.M44)) return false;
        const float eps = 1e-12f;
        return m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 > eps
            && m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23 > eps
            && m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33 > eps;
    }
}
