using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using Rl = Raylib_cs;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// Triangle geometry kept on the CPU (positions, normals, uvs, optional vertex colours, indices) and uploaded
/// to the GPU on first draw. Front faces wind clockwise seen from outside, in the world's left-handed frame.
/// One mesh holds at most <see cref="MaxVertices"/> vertices (16-bit indices on the GPU).
/// </summary>
public sealed class Mesh : IDisposable
{
    /// <summary>Largest vertex count one mesh can draw.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    private static int _nextId;
    private Rl.Mesh _gpu;
    private bool _uploaded;
    private bool _failed;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        Name = name;
        Positions = positions ?? throw new ArgumentNullException(nameof(positions));
        Normals = normals ?? throw new ArgumentNullException(nameof(normals));
        Uvs = uvs ?? throw new ArgumentNullException(nameof(uvs));
        Indices = indices ?? throw new ArgumentNullException(nameof(indices));
        Colors = colors;
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors != null && colors.Length != positions.Length))
            throw new ArgumentException($"Mesh '{name}': normals, uvs and colours must have one entry per position.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': index count is not a multiple of 3.");
        Id = System.Threading.Interlocked.Increment(ref _nextId);
        RecalculateBounds();
    }

    /// <summary>Stable number used to group draws of the same mesh.</summary>
    public int Id { get; }
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }

    /// <summary>Per-vertex colours multiplied into the material colour; null for white.</summary>
    public Color[]? Colors { get; }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; }

    /// <summary>
    /// For a skinned mesh: four bone slots per vertex (indices into the <see cref="MeshSkin"/> palette) and
    /// their four weights, summing to 1. Null on rigid meshes.
    /// </summary>
    public byte[]? BoneIds { get; init; }
    public float[]? BoneWeights { get; init; }

    /// <summary>True when the mesh carries bone slots and weights.</summary>
    public bool IsSkinned => BoneIds != null && BoneWeights != null;

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Local-space box around the positions.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>
    /// Set on meshes rewritten every frame (for example many small pieces drawn as one): the GPU copy is then
    /// kept and refreshed in place by <see cref="UploadChanges"/> instead of being rebuilt.
    /// </summary>
    public bool Dynamic { get; init; }

    /// <summary>True once the GPU copy exists.</summary>
    public bool IsUploaded => _uploaded;

    /// <summary>
    /// Renderers holding this mesh. When the last one is destroyed the GPU copy goes (the arrays stay, and a
    /// later draw uploads it again): a map's merged scenery and its one-off meshes were built again for every
    /// match and never left the GPU.
    /// </summary>
    internal int Holders { get; private set; }

    internal void Hold() => Holders++;

    internal void LetGo()
    {
        if (Holders > 0 && --Holders == 0) ReleaseGpu();
    }

    public bool IsDisposed { get; private set; }

    public void RecalculateBounds() => Bounds = Bounds.FromPoints(Positions);

    /// <summary>Call after editing the arrays: bounds are refreshed and the GPU copy is rebuilt on next draw.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        ReleaseGpu();
        _failed = false;
    }

    private Rl.Color[]? _gpuColors;

    /// <summary>
    /// After editing positions, normals or colours of a <see cref="Dynamic"/> mesh in place (indices unchanged):
    /// sets the bounds, pushes the first <paramref name="vertices"/> of each array into the existing GPU buffers
    /// and draws only the first <paramref name="triangles"/> triangles, allocating nothing. The rest of the
    /// capacity costs neither upload nor drawing. With <paramref name="colors"/> false the colours are left as
    /// they were uploaded. A mesh not on the GPU yet is uploaded on its next draw.
    /// </summary>
    public void UploadChanges(Bounds bounds, int vertices, int triangles, bool colors = true)
    {
        Bounds = bounds;
        vertices = Math.Clamp(vertices, 0, VertexCount);
        _drawn = Math.Clamp(triangles, 0, TriangleCount);
        if (!_uploaded || !GraphicsDevice.IsReady) return;
        _gpu.TriangleCount = _drawn;
        if (vertices == 0) return;
        Rl.Raylib.UpdateMeshBuffer(_gpu, 0, (ReadOnlySpan<Vector3>)Positions.AsSpan(0, vertices), 0);
        Rl.Raylib.UpdateMeshBuffer(_gpu, 2, (ReadOnlySpan<Vector3>)Normals.AsSpan(0, vertices), 0);
        if (Colors == null || !colors) return;
        _gpuColors ??= new Rl.Color[Colors.Length];
        for (int i = 0; i < vertices; i++) _gpuColors[i] = RlConvert.ToRl(Colors[i]);
        Rl.Raylib.UpdateMeshBuffer(_gpu, 3, (ReadOnlySpan<Rl.Color>)_gpuColors.AsSpan(0, vertices), 0);
    }

    /// <summary>Triangles drawn: all of them, unless <see cref="UploadChanges"/> said fewer.</summary>
    public int DrawnTriangles => _drawn < 0 ? TriangleCount : _drawn;

    private int _drawn = -1;

    /// <summary>The GPU mesh, uploading it first if needed; false if it cannot be drawn.</summary>
    internal bool TryGetGpu(out Rl.Mesh gpu)
    {
        gpu = _gpu;
        if (_uploaded) return true;
        if (_failed || IsDisposed) return false;
        if (!Validate(out string? problem))
        {
            _failed = true;
            Log.Warning($"Mesh '{Name}' is not drawn: {problem}");
            return false;
        }
        if (TriangleCount == 0) { _failed = true; return false; }
        Upload();
        gpu = _gpu;
        return _uploaded;
    }

    /// <summary>Checks counts and index ranges; the message says what is wrong.</summary>
    public bool Validate(out string? problem)
    {
        problem = null;
        if (VertexCount > MaxVertices) problem = $"{VertexCount} vertices (at most {MaxVertices})";
        else
        {
            for (int i = 0; i < Indices.Length; i++)
                if ((uint)Indices[i] >= (uint)VertexCount) { problem = $"index {Indices[i]} out of range at {i}"; break; }
            if (problem == null && (BoneIds != null || BoneWeights != null)
                && (BoneIds?.Length != VertexCount * 4 || BoneWeights?.Length != VertexCount * 4))
                problem = "bone slots and weights need four of each per vertex";
        }
        return problem == null;
    }

    private unsafe void Upload()
    {
        var m = new Rl.Mesh(VertexCount, TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        Positions.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        Uvs.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        if (Colors != null)
        {
            m.AllocColors();
            var dst = m.ColorsAs<Rl.Color>();
            for (int i = 0; i < Colors.Length; i++) dst[i] = RlConvert.ToRl(Colors[i]);
        }
        if (IsSkinned)
        {
            m.BoneIds = (byte*)Rl.Raylib.MemAlloc((uint)BoneIds!.Length);
            BoneIds.AsSpan().CopyTo(new Span<byte>(m.BoneIds, BoneIds.Length));
            m.BoneWeights = (float*)Rl.Raylib.MemAlloc((uint)(BoneWeights!.Length * sizeof(float)));
            BoneWeights.AsSpan().CopyTo(new Span<float>(m.BoneWeights, BoneWeights.Length));
        }
        // The view carries a mirror (left- to right-handed), so the winding is turned over here.
        var idx = m.IndicesAs<ushort>();
        for (int t = 0; t < Indices.Length; t += 3)
        {
            idx[t] = (ushort)Indices[t];
            idx[t + 1] = (ushort)Indices[t + 2];
            idx[t + 2] = (ushort)Indices[t + 1];
        }
        Rl.Raylib.UploadMesh(ref m, Dynamic);
        if (m.VaoId == 0)
        {
            _failed = true;
            Log.Warning($"Mesh '{Name}' could not be uploaded.");
            Rl.Raylib.UnloadMesh(m);
            return;
        }
        if (_drawn >= 0) m.TriangleCount = _drawn;
        _gpu = m;
        _uploaded = true;
    }

    private void ReleaseGpu()
    {
        if (!_uploaded) return;
        _uploaded = false;
        if (GraphicsDevice.IsReady) Rl.Raylib.UnloadMesh(_gpu);
        _gpu = default;
    }

    /// <summary>Frees the GPU copy; the CPU arrays stay readable.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        ReleaseGpu();
        IsDisposed = true;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
