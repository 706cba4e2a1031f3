/*
 * Merges scaled copies of simple shapes, and tubes swept along a path, into one growing vertex and
 * index store that Build turns into a mesh. The shape helpers pass a unit mesh to Add, which poses
 * and colours it; Tube writes its own rings and then adds two spheres as caps. Unit meshes are
 * made on first use and shared by all kits through static caches. Set the frame properties before
 * adding shapes, because they are baked into the vertices as each shape goes in.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Gathers posed, coloured primitives into one mesh with vertex colours, so a part made of a dozen shapes
/// costs one draw call. Colours multiply the material colour (keep the material white for parts).
/// </summary>
public sealed class MeshKit
{
    /// <summary>
    /// These four lists grow in step, one entry per vertex, while _idx holds index triples pointing
    /// into them; code that adds a vertex must append to all four.
    /// </summary>
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _col = new();
    private readonly List<int> _idx = new();

    private static Mesh? _sphere, _cylinder, _cone, _box;
    private static readonly Dictionary<int, Mesh> _rounded = new();
    private static readonly Dictionary<int, Mesh> _torus = new();
    private static readonly Dictionary<int, Mesh> _capsule = new();
    /// <summary>
    /// Guards the lazy creation of every static mesh above, so two threads cannot build the same
    /// shape twice or corrupt a dictionary.
    /// </summary>
    private static readonly object _gate = new();

    /// <summary>Unit shapes shared by every kit (diameter / size 1).</summary>
    public static Mesh UnitSphere { get { lock (_gate) return _sphere ??= Primitives.Sphere(0.5f, 18, 12); } }
    public static Mesh UnitCylinder { get { lock (_gate) return _cylinder ??= Primitives.Cylinder(0.5f, 1f, 18); } }
    public static Mesh UnitCone { get { lock (_gate) return _cone ??= Primitives.Cone(0.5f, 1f, 18); } }
    public static Mesh UnitBox { get { lock (_gate) return _box ??= Primitives.Box(1f); } }

    /// <summary>A rounded unit cube whose corner radius is <paramref name="radius"/> (0 … 0.5).</summary>
    public static Mesh UnitRounded(float radius)
    {
        // The radius is cached in hundredths, so near-equal values share a mesh: 0.304 becomes key
        // 30 and is built as 0.30. A radius of 0 still gets 0.01.
        int key = Math.Clamp((int)MathF.Round(radius * 100f), 1, 50);
        lock (_gate)
        {
            if (!_rounded.TryGetValue(key, out var m)) _rounded[key] = m = Primitives.RoundedBox(Vector3.One, key / 100f, 3);
            return m;
        }
    }

    /// <summary>A ring of radius 0.5 whose tube is <paramref name="tube"/> thick (radius).</summary>
    public static Mesh UnitTorus(float tube)
    {
        int key = Math.Clamp((int)MathF.Round(tube * 100f), 1, 40);
        lock (_gate)
        {
            if (!_torus.TryGetValue(key, out var m)) _torus[key] = m = Primitives.Torus(0.5f, key / 100f, 24, 10);
            return m;
        }
    }

    /// <summary>A capsule of radius 0.5 and total height <paramref name="height"/> (≥ 1).</summary>
    public static Mesh UnitCapsule(float height)
    {
        // Heights are cached in tenths between 1 and 8: 1.26 gives key 13, a mesh 1.3 tall.
        int key = Math.Clamp((int)MathF.Round(height * 10f), 10, 80);
        lock (_gate)
        {
            if (!_capsule.TryGetValue(key, out var m)) _capsule[key] = m = Primitives.Capsule(0.5f, key / 10f, 18, 6);
            return m;
        }
    }

    public int VertexCount => _pos.Count;

    /// <summary>Turn and offset applied to every shape added after it is set (a part's own frame).</summary>
    public Quaternion FrameRotation { get; set; } = Quaternion.Identity;
    public Vector3 FrameOffset { get; set; }

    /// <summary>Appends <paramref name="mesh"/> scaled, turned and moved, in one colour.</summary>
    public MeshKit Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color)
    {
        // A shape that would pass the vertex limit is left out whole and without a message; the
        // kit is still returned, so call chains carry on.
        if (_pos.Count + mesh.VertexCount > Mesh.MaxVertices) return this;
        int b = _pos.Count;
        // Normals take the inverse scale to stay perpendicular to a stretched surface: with scale
        // (2, 1, 1), a normal (0.7, 0.7, 0) becomes (0.35, 0.7, 0) before it is normalised again.
        var inv = new Vector3(SafeInv(scale.X), SafeInv(scale.Y), SafeInv(scale.Z));
        // An odd number of negative axes mirrors the shape and turns its triangles inside out, so
        // their last two indices are swapped below.
        bool flip = scale.X * scale.Y * scale.Z < 0f;
        var p = mesh.Positions; var n = mesh.Normals; var uv = mesh.Uvs;
        for (int i = 0; i < p.Length; i++)
        {
            // The order matters: scale, then the shape's own turn and position, then the frame's
            // turn, and the frame's offset last.
            _pos.Add(FrameOffset + Vector3.Transform(position + Vector3.Transform(p[i] * scale, rotation), FrameRotation));
            var nn = Vector3.Transform(Vector3.Transform(n[i] * inv, rotation), FrameRotation);
            float len = nn.Length();
            _nrm.Add(len > 1e-8f ? nn / len : Vector3.UnitY);
            // A mesh with fewer uvs than vertices is padded with zero, which keeps the lists
            // aligned.
            _uv.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            _col.Add(color);
        }
        var ix = mesh.Indices;
        for (int i = 0; i + 2 < ix.Length; i += 3)
        {
            if (flip) { _idx.Add(b + ix[i]); _idx.Add(b + ix[i + 2]); _idx.Add(b + ix[i + 1]); }
            else { _idx.Add(b + ix[i]); _idx.Add(b + ix[i + 1]); _idx.Add(b + ix[i + 2]); }
        }
        return this;
    }

    /// <summary>
    /// A flattened axis gets a huge factor instead of a division by zero, so the normals of a shape
    /// squashed to a sheet point along that axis.
    /// </summary>
    private static float SafeInv(float v) => MathF.Abs(v) < 1e-6f ? 1e6f : 1f / v;

    public MeshKit Sphere(Vector3 c, float radius, Color color) => Add(UnitSphere, c, Quaternion.Identity, new Vector3(radius * 2f), color);

    /// <summary>An ellipsoid with half-sizes <paramref name="radii"/>.</summary>
    public MeshKit Ellipsoid(Vector3 c, Vector3 radii, Color color, Vector3 euler = default) =>
        Add(UnitSphere, c, MathUtil.Euler(euler), radii * 2f, color);

    public MeshKit Box(Vector3 c, Vector3 size, Color color, Vector3 euler = default) =>
        Add(UnitBox, c, MathUtil.Euler(euler), size, color);

    /// <summary>A box whose corners round by <paramref name="round"/> of its smallest side.</summary>
    public MeshKit Rounded(Vector3 c, Vector3 size, Color color, float round = 0.3f, Vector3 euler = default) =>
        Add(UnitRounded(round), c, MathUtil.Euler(euler), size, color);

    public MeshKit Cylinder(Vector3 c, float radius, float height, Color color, Vector3 euler = default) =>
        Add(UnitCylinder, c, MathUtil.Euler(euler), new Vector3(radius * 2f, height, radius * 2f), color);

    public MeshKit Cone(Vector3 c, float radius, float height, Color color, Vector3 euler = default) =>
        Add(UnitCone, c, MathUtil.Euler(euler), new Vector3(radius * 2f, height, radius * 2f), color);

    /// <summary>
    /// The unit ring is scaled by the diameter, so the tube is divided by it first: radius 1 and
    /// tube 0.1 ask for a 0.05 tube, which the scale of 2 brings back to 0.1. The floor avoids
    /// dividing by zero.
    /// </summary>
    public MeshKit Torus(Vector3 c, float radius, float tube, Color color, Vector3 euler = default) =>
        Add(UnitTorus(tube / MathF.Max(1e-4f, radius * 2f) ), c, MathUtil.Euler(euler), new Vector3(radius * 2f), color);

    public MeshKit Capsule(Vector3 c, float radius, float height, Color color, Vector3 euler = default)
    {
        // A height below the diameter is raised to it. The ratio picks the unit mesh: radius 0.2
        // and height 1 give 2.5, and scaling by 0.4 restores 1. Ratios above 8 are cut to 8 by
        // UnitCapsule.
        float h = MathF.Max(height, radius * 2f);
        return Add(UnitCapsule(h / (radius * 2f)), c, MathUtil.Euler(euler), new Vector3(radius * 2f), color);
    }

    /// <summary>A round tube through <paramref name="path"/> with ball ends: brows, smiles, handles, strings.</summary>
    public MeshKit Tube(ReadOnlySpan<Vector3> path, float radius, Color color, int sides = 8)
    {
        if (path.Length < 2) return this;
        int b = _pos.Count;
        // Counts only the rings; the end spheres are checked separately in Add, so near the limit
        // a tube can be kept without its caps.
        if (b + path.Length * (sides + 1) > Mesh.MaxVertices) return this;
        for (int i = 0; i < path.Length; i++)
        {
            // Ends use their single neighbouring segment, while inner points use the line between
            // both neighbours, which tilts each ring evenly into the bend.
            var t = i == 0 ? path[1] - path[0] : i == path.Length - 1 ? path[i] - path[i - 1] : path[i + 1] - path[i - 1];
            // Coinciding points give no direction, and normalising zero would spread NaN through
            // the ring.
            if (t.LengthSquared() < 1e-12f) t = Vector3.UnitX;
            t = Vector3.Normalize(t);
            // The helper axis changes for near-vertical directions, because the cross product
            // would shrink towards zero if both were parallel.
            var up = MathF.Abs(t.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY;
            var u = Vector3.Normalize(Vector3.Cross(up, t));
            var v = Vector3.Cross(t, u);
            // The first vertex of a ring is repeated at the end, so u can run from 0 to 1 without
            // wrapping back across the last face.
            for (int s = 0; s <= sides; s++)
            {
                float a = s * MathF.Tau / sides;
                var n = u * MathF.Cos(a) + v * MathF.Sin(a);
                _pos.Add(FrameOffset + Vector3.Transform(path[i] + n * radius, FrameRotation));
                _nrm.Add(Vector3.Transform(n, FrameRotation));
                _uv.Add(new Vector2(s / (float)sides, i / (float)(path.Length - 1)));
                _col.Add(color);
            }
        }
        int ring = sides + 1;
        for (int i = 0; i < path.Length - 1; i++)
            for (int s = 0; s < sides; s++)
            {
                // a0 and a1 lie on ring i, b0 and b1 straight after them on the next ring. With 8
                // sides a ring has 9 vertices, so i = 1, s = 2 gives a0 = b + 11 and b0 = b + 20.
                int a0 = b + i * ring + s, a1 = a0 + 1, b0 = a0 + ring, b1 = b0 + 1;
                _idx.Add(a0); _idx.Add(b0); _idx.Add(a1);
                _idx.Add(a1); _idx.Add(b0); _idx.Add(b1);
            }
        Sphere(path[0], radius, color);
        Sphere(path[^1], radius, color);
        return this;
    }

    /// <summary>Points on a circular arc in the XY plane around <paramref name="c"/>, from angle a0 to a1 (degrees, 0 = +X).</summary>
    public static Vector3[] Arc(Vector3 c, float radius, float a0, float a1, int steps = 8, float zBulge = 0f)
    {
        var pts = new Vector3[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            // Needs at least one step, as t divides by it. From 0 to 180 degrees in 2 steps, the
            // points fall at 0, 90 and 180; the z bulge is zero at both ends and fullest halfway.
            float t = i / (float)steps;
            float a = (a0 + (a1 - a0) * t) * MathF.PI / 180f;
            pts[i] = c + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, MathF.Sin(t * MathF.PI) * zBulge);
        }
        return pts;
    }

    public Mesh Build(string name)
    {
        // An empty kit gets a tiny sphere, so the mesh always has some geometry.
        if (_pos.Count == 0) Sphere(Vector3.Zero, 0.01f, Color.White);
        // Orientation works on array copies, so the kit's own lists stay as they were and more
        // shapes can be added before another Build.
        var pos = _pos.ToArray(); var nrm = _nrm.ToArray(); var idx = _idx.ToArray();
        MeshBuilder.OrientToNormals(pos, nrm, idx);
        return new Mesh(name, pos, nrm, _uv.ToArray(), idx, _col.ToArray());
    }
}
