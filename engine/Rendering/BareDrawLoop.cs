using System.Numerics;
using PocketParty.Engine.Core;
using Rl = Raylib_cs;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// A measuring baseline for benchmarks: a snapshot of mesh renderers drawn by a plain loop of Raylib DrawMesh
/// calls with the same lit shader and scene values, without sorting, culling or state tracking.
/// Needs an open window.
/// </summary>
public sealed unsafe class BareDrawLoop : IDisposable
{
    private readonly Rl.Mesh[] _meshes;
    private readonly Matrix4x4[] _matrices;
    private readonly Rl.Color[] _colors;
    private readonly LitShader _shader;
    private readonly Rl.Material _material;
    private readonly Rl.Camera3D _camera;
    private readonly RenderSettings _settings;
    private readonly Vector3 _eye;

    public BareDrawLoop(IReadOnlyList<MeshRenderer> renderers, CameraView view, RenderSettings settings)
    {
        _settings = settings;
        int n = renderers.Count;
        var meshes = new List<Rl.Mesh>(n);
        var matrices = new List<Matrix4x4>(n);
        var colors = new List<Rl.Color>(n);
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || !r.Mesh.TryGetGpu(out var gm)) continue;
            meshes.Add(gm);
            // Into Raylib's right-handed world by a Z mirror, as the renderer does in its view.
            matrices.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld * RlConvert.FlipZ));
            var c = r.SharedMaterial.Color;
            colors.Add(new Rl.Color(Color.Byte(c.R), Color.Byte(c.G), Color.Byte(c.B), (byte)255));
        }
        _meshes = meshes.ToArray();
        _matrices = matrices.ToArray();
        _colors = colors.ToArray();
        _shader = LitShader.Load();
        _material = Rl.Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        var flip = new Vector3(1, 1, -1);
        _eye = view.Position;
        _camera = new Rl.Camera3D(view.Position * flip, (view.Position + view.Forward) * flip, Vector3.UnitY, view.FieldOfView, Rl.CameraProjection.Perspective);
    }

    public int DrawCount => _meshes.Length;

    /// <summary>One frame: clear, draw every mesh, present.</summary>
    public void Frame() => Frame(false);

    /// <summary>One frame; with <paramref name="beginOnly"/> the frame is left open (for a screenshot).</summary>
    public void Frame(bool beginOnly)
    {
        Rl.Raylib.BeginDrawing();
        Rl.Raylib.ClearBackground(RlConvert.ToRl(_settings.BackgroundColor));
        Rl.Raylib.BeginMode3D(_camera);
        _shader.ApplyScene(_settings, _eye);
        for (int i = 0; i < _meshes.Length; i++)
        {
            _material.Maps[0].Color = _colors[i];
            Rl.Raylib.DrawMesh(_meshes[i], _material, _matrices[i]);
        }
        Rl.Raylib.EndMode3D();
        if (!beginOnly) Rl.Raylib.EndDrawing();
    }

    public void Dispose() => _shader.Unload();
}
