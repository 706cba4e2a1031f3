using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The lake's moving surface: a grid whose points ride a few travelling waves, light on the crests and deep in
/// the troughs. Only the picture moves (nothing floats on these waves), so headless runs skip it.
/// </summary>
public sealed class HitAndRun_Water : Component
{
    /// <summary>Surface updates per second.</summary>
    public const float UpdateRate = 30f;

    public Mesh? mesh;
    public float waveHeight = 0.6f;
    public Color colorDeep = Color.FromHex("#1E88D8");
    public Color colorCrest = Color.FromHex("#6FD6FF");

    private Vector3[] _base = Array.Empty<Vector3>();
    private float _time, _sinceUpdate = 1f;

    /// <summary>Builds the grid: <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells over the given rectangle (local x, z).</summary>
    public static Mesh BuildGrid(float x0, float x1, float z0, float z1, int cellsX, int cellsZ, Color color)
    {
        var b = new MeshBuilder();
        for (int j = 0; j <= cellsZ; j++)
            for (int i = 0; i <= cellsX; i++)
            {
                float u = i / (float)cellsX, v = j / (float)cellsZ;
                b.AddVertex(new Vector3(x0 + (x1 - x0) * u, 0f, z0 + (z1 - z0) * v), Vector3.UnitY, new Vector2(u, v), color);
            }
        int row = cellsX + 1;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * row + i;
                b.AddTriangle(a, a + row, a + 1);
                b.AddTriangle(a + 1, a + row, a + row + 1);
            }
        // Rewritten many times a second: the GPU buffers are kept and refreshed in place, not rebuilt.
        var m = b.Build("water_Surface");
        return new Mesh(m.Name, m.Positions, m.Normals, m.Uvs, m.Indices, m.Colors) { Dynamic = true };
    }

    protected override void Start() => ShapeNow(0f);

    /// <summary>Puts the surface at its shape for a time (the builder does it once so a still picture has waves too).</summary>
    public void ShapeNow(float t)
    {
        if (mesh != null && _base.Length != mesh.Positions.Length) _base = (Vector3[])mesh.Positions.Clone();
        Shape(t);
    }

    protected override void Update()
    {
        if (mesh == null || !GraphicsDevice.IsReady) return;
        float dt = World.Time.DeltaTime;
        _time += dt;
        _sinceUpdate += dt;
        if (_sinceUpdate < 1f / UpdateRate) return;
        _sinceUpdate = 0f;
        Shape(_time);
    }

    /// <summary>Height of the surface at a local point at a time (three waves crossing at angles).</summary>
    public float Height(float x, float z, float t)
    {
        float a = MathF.Sin(x * 0.11f + z * 0.05f + t * 1.7f);
        float b = MathF.Sin(-x * 0.06f + z * 0.13f + t * 2.3f);
        float c = MathF.Sin(x * 0.23f - z * 0.19f + t * 3.1f);
        return waveHeight * (0.5f * a + 0.35f * b + 0.15f * c);
    }

    private void Shape(float t)
    {
        var m = mesh;
        if (m == null || _base.Length != m.Positions.Length || m.Colors == null) return;
        var pos = m.Positions;
        var nrm = m.Normals;
        var col = m.Colors;
        float inv = waveHeight > 1e-4f ? 1f / waveHeight : 0f;
        const float e = 1.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < pos.Length; i++)
        {
            var p = _base[i];
            float h = Height(p.X, p.Z, t);
            pos[i] = new Vector3(p.X, h, p.Z);
            min = Vector3.Min(min, pos[i]);
            max = Vector3.Max(max, pos[i]);
            float hx = Height(p.X + e, p.Z, t) - h;
            float hz = Height(p.X, p.Z + e, t) - h;
            nrm[i] = Vector3.Normalize(new Vector3(-hx, e, -hz));
            // Crests catch the light; a little foam right on the tops.
            float k = Math.Clamp(h * inv * 0.5f + 0.5f, 0f, 1f);
            k = k * k;
            var c = Color.Lerp(colorDeep, colorCrest, k);
            if (k > 0.82f) c = Color.Lerp(c, Color.White, (k - 0.82f) * 2.5f);
            col[i] = c;
        }
        m.UploadChanges(pos.Length > 0 ? Bounds.FromMinMax(min, max) : m.Bounds, m.VertexCount, m.TriangleCount);
    }
}
