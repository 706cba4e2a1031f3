using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// Binds a skinned <see cref="Mesh"/> to live bone transforms: the renderer blends each vertex between the
/// bones its slots name, on the GPU, so one smooth mesh bends with the skeleton. The palette is worked out only
/// when the mesh is drawn, so a world without a window pays nothing for it.
/// </summary>
public sealed class MeshSkin
{
    /// <summary>Most bones one skin may use (the shader's palette size).</summary>
    public const int MaxBones = 24;

    private readonly Transform?[] _bones;
    private readonly Matrix4x4[] _inverseBind;
    // Pinned: the renderer hands its address straight to the GPU upload.
    private readonly Matrix4x4[] _palette;

    /// <param name="bones">Bone of each palette slot (a missing bone keeps its bind pose).</param>
    /// <param name="inverseBind">Per slot: from the mesh's space to the bone's, in the pose the mesh was built in.</param>
    public MeshSkin(Transform?[] bones, Matrix4x4[] inverseBind)
    {
        ArgumentNullException.ThrowIfNull(bones);
        ArgumentNullException.ThrowIfNull(inverseBind);
        if (bones.Length != inverseBind.Length) throw new ArgumentException("One inverse bind matrix per bone is needed.");
        if (bones.Length == 0 || bones.Length > MaxBones) throw new ArgumentException($"A skin has 1 … {MaxBones} bones.");
        _bones = bones;
        _inverseBind = inverseBind;
        _palette = GC.AllocateArray<Matrix4x4>(bones.Length, pinned: true);
        for (int i = 0; i < _palette.Length; i++) _palette[i] = Matrix4x4.Identity;
    }

    public int BoneCount => _bones.Length;

    /// <summary>
    /// Makes the renderer's mesh the first time a view is drawn while the renderer has none, so a mesh that is
    /// costly to build is never built where nothing draws (headless worlds).
    /// </summary>
    public Func<Mesh>? MeshOnDemand { get; set; }

    /// <summary>How far an animated limb may reach outside the mesh's own box; widens the culling sphere.</summary>
    public float CullMargin { get; set; } = 0.3f;

    /// <summary>The blend matrix of slot <paramref name="index"/> after the last <see cref="Update"/> (mesh space to mesh space).</summary>
    public Matrix4x4 BoneMatrix(int index) => Matrix4x4.Transpose(_palette[index]);

    /// <summary>
    /// Works out the palette for a mesh drawn at <paramref name="meshToWorld"/>: each slot takes a vertex from
    /// the bind pose to where its bone is now, in the mesh's own space.
    /// </summary>
    public void Update(in Matrix4x4 meshToWorld)
    {
        if (!Matrix4x4.Invert(meshToWorld, out var worldToMesh)) return;
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = _bones[i];
            var m = b == null || b.GameObject.IsDestroyed ? Matrix4x4.Identity : _inverseBind[i] * b.LocalToWorld * worldToMesh;
            // Stored as Raylib reads matrices (the same turn the model matrix gets).
            _palette[i] = Matrix4x4.Transpose(m);
        }
    }

    /// <summary>
    /// The world box of <paramref name="mesh"/> as the bones hold it now (skinned on the CPU, so for framing
    /// pictures, not for every frame).
    /// </summary>
    public Bounds PosedBounds(Mesh mesh, in Matrix4x4 meshToWorld)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!mesh.IsSkinned || mesh.VertexCount == 0) return mesh.Bounds.Transform(meshToWorld);
        Update(meshToWorld);
        Span<Matrix4x4> blend = stackalloc Matrix4x4[_palette.Length];
        for (int i = 0; i < blend.Length; i++) blend[i] = Matrix4x4.Transpose(_palette[i]) * meshToWorld;
        var ids = mesh.BoneIds!;
        var w = mesh.BoneWeights!;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            var p = mesh.Positions[v];
            var q = Vector3.Zero;
            for (int s = 0; s < 4; s++)
            {
                float k = w[v * 4 + s];
                if (k <= 0f) continue;
                int b = ids[v * 4 + s];
                q += Vector3.Transform(p, b < blend.Length ? blend[b] : meshToWorld) * k;
            }
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        return Bounds.FromMinMax(min, max);
    }

    internal unsafe Matrix4x4* PalettePointer => (Matrix4x4*)System.Runtime.CompilerServices.Unsafe.AsPointer(ref _palette[0]);
}
