using System.Numerics;
using PocketParty.Engine.Animation.Humanoid;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The character's body as one smooth skinned mesh: the head, torso and limb shapes are joined by a smooth
/// union (soft fillets only between parts that meet on the skeleton), meshed once from that distance field and
/// cached for every character. Each vertex follows the bones of the parts it lies near, so limbs still bend
/// with the rig, and its normal is the field's gradient, so there are no creases where parts meet.
/// The mesh is built in a pose with arms and legs spread so that no fillet webs a limb to the torso.
/// </summary>
public static class SmoothBody
{
    /// <summary>Shapes of the body's parts.</summary>
    public enum Shape { Ellipsoid, Capsule, Rounded }

    /// <summary>
    /// One part in its bone's space: an ellipsoid (<c>Size</c> = radii), a capsule along Y (x = radius,
    /// y = total height) or a rounded box (<c>Size</c> = full size, <c>Round</c> = corner radius of the unit box).
    /// </summary>
    public readonly record struct Part(HumanoidBone Bone, Shape Shape, Vector3 Centre, Vector3 Size, float Round = 0f);

    /// <summary>Grid step of the meshing: fine enough for the thinnest limb, coarse enough to stay light.</summary>
    public const float Cell = 0.02f;

    /// <summary>Grid step around the head.</summary>
    public const float HeadCell = 0.034f;

    /// <summary>The body's parts (the same shapes the rigid body used).</summary>
    public static readonly Part[] Parts = BuildParts();

    // Pairs of parts that meet on the skeleton, with the width of the fillet between them.
    private static readonly (HumanoidBone A, HumanoidBone B, float K)[] Joins =
    {
        (HumanoidBone.Head, HumanoidBone.Spine2, 0.05f),
        (HumanoidBone.Spine2, HumanoidBone.Hips, 0.07f),
        (HumanoidBone.Spine2, HumanoidBone.L_Arm, 0.04f),
        (HumanoidBone.Spine2, HumanoidBone.R_Arm, 0.04f),
        (HumanoidBone.L_Arm, HumanoidBone.L_ForeArm, 0.03f),
        (HumanoidBone.R_Arm, HumanoidBone.R_ForeArm, 0.03f),
        (HumanoidBone.L_ForeArm, HumanoidBone.L_Hand, 0.03f),
        (HumanoidBone.R_ForeArm, HumanoidBone.R_Hand, 0.03f),
        (HumanoidBone.Hips, HumanoidBone.L_UpLeg, 0.03f),
        (HumanoidBone.Hips, HumanoidBone.R_UpLeg, 0.03f),
        (HumanoidBone.L_UpLeg, HumanoidBone.L_Leg, 0.03f),
        (HumanoidBone.R_UpLeg, HumanoidBone.R_Leg, 0.03f),
        (HumanoidBone.L_Leg, HumanoidBone.L_Foot, 0.035f),
        (HumanoidBone.R_Leg, HumanoidBone.R_Foot, 0.035f),
    };

    // The pose the mesh is built in: limbs turned out from the rest pose.
    private static Vector3 BindEuler(HumanoidBone b) => b switch
    {
        HumanoidBone.L_Arm => new(0f, 0f, -60f),
        HumanoidBone.R_Arm => new(0f, 0f, 60f),
        HumanoidBone.L_UpLeg => new(0f, 0f, -18f),
        HumanoidBone.R_UpLeg => new(0f, 0f, 18f),
        _ => Vector3.Zero,
    };

    private static readonly object Gate = new();
    private static Mesh? _mesh;
    private static Matrix4x4[]? _inverseBind;
    private static int _builds;

    /// <summary>The shared body mesh, built on first use.</summary>
    public static Mesh Mesh
    {
        get
        {
            lock (Gate)
            {
                if (_mesh != null) return _mesh;
                _mesh = Build(Cell, HeadCell, InverseBind);
                _builds++;
                return _mesh;
            }
        }
    }

    /// <summary>How many times the shared mesh has been built in this process (once).</summary>
    public static int BuildCount { get { lock (Gate) return _builds; } }

    /// <summary>Per bone (indexed by <see cref="HumanoidBone"/>): from the mesh's space to the bone's, in the build pose.</summary>
    public static Matrix4x4[] InverseBind
    {
        get
        {
            lock (Gate)
            {
                if (_inverseBind != null) return _inverseBind;
                var model = BindPose();
                var inv = new Matrix4x4[model.Length];
                for (int i = 0; i < model.Length; i++) Matrix4x4.Invert(model[i], out inv[i]);
                return _inverseBind = inv;
            }
        }
    }

    /// <summary>Bone placements of the build pose in the rig's space (row-vector matrices, parents first).</summary>
    public static Matrix4x4[] BindPose()
    {
        int n = HumanoidRig.BoneNames.Count;
        var model = new Matrix4x4[n];
        for (int i = 0; i < n; i++)
        {
            var b = (HumanoidBone)i;
            var local = Matrix4x4.CreateFromQuaternion(MathUtil.Euler(BindEuler(b))) * Matrix4x4.CreateTranslation(HumanoidRig.RestPosition(b));
            model[i] = b == HumanoidBone.Body ? local : local * model[(int)HumanoidRig.ParentOf(b)];
        }
        return model;
    }

    /// <summary>A skin for the shared mesh on the bones of one character (indexed by <see cref="HumanoidBone"/>).</summary>
    public static MeshSkin CreateSkin(Transform?[] bones) => new(bones, InverseBind);

    private static Part[] BuildParts()
    {
        var list = new List<Part>
        {
            new(HumanoidBone.Head, Shape.Ellipsoid, ModelCharBuilder.HeadCentre, new(SkinPartBuilder.HeadRadius * 1.04f, SkinPartBuilder.HeadRadius * 0.97f, SkinPartBuilder.HeadRadius)),
            new(HumanoidBone.Hips, Shape.Ellipsoid, new(0, 0.055f, 0), new(0.135f, 0.125f, 0.115f)),
            new(HumanoidBone.Spine2, Shape.Ellipsoid, new(0, 0.02f, 0), new(0.125f, 0.1f, 0.105f)),
        };
        foreach (var (a, f, h) in new[] { (HumanoidBone.L_Arm, HumanoidBone.L_ForeArm, HumanoidBone.L_Hand), (HumanoidBone.R_Arm, HumanoidBone.R_ForeArm, HumanoidBone.R_Hand) })
        {
            list.Add(new(a, Shape.Capsule, new(0, -0.05f, 0), new(0.044f, 0.15f, 0)));
            list.Add(new(f, Shape.Capsule, new(0, -0.045f, 0), new(0.042f, 0.13f, 0)));
            list.Add(new(h, Shape.Ellipsoid, new(0, -0.035f, 0), new(0.055f, 0.055f, 0.055f)));
        }
        foreach (var (u, l, f) in new[] { (HumanoidBone.L_UpLeg, HumanoidBone.L_Leg, HumanoidBone.L_Foot), (HumanoidBone.R_UpLeg, HumanoidBone.R_Leg, HumanoidBone.R_Foot) })
        {
            list.Add(new(u, Shape.Capsule, new(0, -0.06f, 0), new(0.058f, 0.19f, 0)));
            list.Add(new(l, Shape.Capsule, new(0, -0.06f, 0), new(0.054f, 0.16f, 0)));
            list.Add(new(f, Shape.Rounded, new(0, -0.012f, 0.022f), new(0.095f, 0.06f, 0.13f), 0.45f));
        }
        return list.ToArray();
    }

    // ---- the distance field ---------------------------------------------------------------------

    private sealed class Field
    {
        public readonly Part[] Parts;
        public readonly Matrix4x4[] ToPart; // mesh space → part space (centre at the origin)
        public readonly (int A, int B, float K)[] Joins;
        public readonly List<int>[] Neighbours;
        public readonly Vector3[] Centre; // mesh space
        public readonly float[] Reach;    // every point of the part lies this close to its centre
        private readonly float _widest;

        public Field(Matrix4x4[] inverseBind)
        {
            Parts = SmoothBody.Parts;
            ToPart = new Matrix4x4[Parts.Length];
            Centre = new Vector3[Parts.Length];
            Reach = new float[Parts.Length];
            for (int i = 0; i < Parts.Length; i++)
            {
                var part = Parts[i];
                ToPart[i] = inverseBind[(int)part.Bone] * Matrix4x4.CreateTranslation(-part.Centre);
                Matrix4x4.Invert(inverseBind[(int)part.Bone], out var bind);
                Centre[i] = Vector3.Transform(part.Centre, bind);
                Reach[i] = part.Shape switch
                {
                    Shape.Capsule => part.Size.Y * 0.5f,
                    Shape.Rounded => part.Size.Length() * 0.5f,
                    _ => MathF.Max(part.Size.X, MathF.Max(part.Size.Y, part.Size.Z)),
                };
            }
            var index = new Dictionary<HumanoidBone, int>();
            for (int i = 0; i < Parts.Length; i++) index[Parts[i].Bone] = i;
            Joins = new (int, int, float)[SmoothBody.Joins.Length];
            Neighbours = new List<int>[Parts.Length];
            for (int i = 0; i < Parts.Length; i++) Neighbours[i] = new List<int>();
            for (int j = 0; j < Joins.Length; j++)
            {
                var (a, b, k) = SmoothBody.Joins[j];
                Joins[j] = (index[a], index[b], k);
                Neighbours[index[a]].Add(index[b]);
                Neighbours[index[b]].Add(index[a]);
                _widest = MathF.Max(_widest, k);
            }
        }

        public Vector3 Local(int part, Vector3 p) => Vector3.Transform(p, ToPart[part]);

        public float PartDistance(int part, Vector3 p) => Distance(Parts[part], Local(part, p));

        public float Value(Vector3 p, Span<float> d)
        {
            float v = float.MaxValue;
            for (int i = 0; i < Parts.Length; i++)
            {
                // A part farther than the nearest one plus the widest fillet changes nothing: its bound will do.
                float bound = Vector3.Distance(p, Centre[i]) - Reach[i];
                d[i] = bound > v + _widest ? bound : PartDistance(i, p);
                v = MathF.Min(v, d[i]);
            }
            for (int j = 0; j < Joins.Length; j++)
            {
                var (a, b, k) = Joins[j];
                float h = MathF.Max(k - MathF.Abs(d[a] - d[b]), 0f) / k;
                v = MathF.Min(v, MathF.Min(d[a], d[b]) - h * h * k * 0.25f);
            }
            return v;
        }

        /// <summary>The field's value at <paramref name="p"/> and its unit gradient (forward differences).</summary>
        public float Gradient(Vector3 p, Span<float> d, out Vector3 g)
        {
            const float e = 0.0006f;
            float x = Value(p + new Vector3(e, 0, 0), d), y = Value(p + new Vector3(0, e, 0), d), z = Value(p + new Vector3(0, 0, e), d);
            float v = Value(p, d);
            g = new Vector3(x - v, y - v, z - v);
            g = g.LengthSquared() > 1e-20f ? Vector3.Normalize(g) : Vector3.UnitY;
            return v;
        }
    }

    /// <summary>Signed distance to one part, in the part's own space.</summary>
    private static float Distance(in Part part, Vector3 q)
    {
        switch (part.Shape)
        {
            case Shape.Capsule:
            {
                float r = part.Size.X, half = MathF.Max(part.Size.Y * 0.5f - r, 0f);
                float y = Math.Clamp(q.Y, -half, half);
                return (q - new Vector3(0, y, 0)).Length() - r;
            }
            case Shape.Rounded:
            {
                var s = part.Size;
                var u = q / s;
                float b = 0.5f - part.Round;
                var a = Vector3.Abs(u) - new Vector3(b);
                float outside = Vector3.Max(a, Vector3.Zero).Length();
                float inside = MathF.Min(MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 0f);
                return (outside + inside - part.Round) * MathF.Min(s.X, MathF.Min(s.Y, s.Z));
            }
            default:
            {
                var r = part.Size;
                float k0 = (q / r).Length(), k1 = (q / (r * r)).Length();
                return k1 < 1e-9f ? -MathF.Min(r.X, MathF.Min(r.Y, r.Z)) : k0 * (k0 - 1f) / k1;
            }
        }
    }

    // ---- texture wrap ----------------------------------------------------------------------------

    /// <summary>Pattern repeats per unit of length along a chain (about the old head's density).</summary>
    private const float UvPerUnit = 2f;

    /// <summary>
    /// A run of parts that share one straight axis in the build pose (head and torso, each arm, each leg). A
    /// pattern wraps around the axis and runs along it, so stripes and dots carry on across elbows and knees;
    /// it only changes course at the shoulders and hips.
    /// </summary>
    private readonly record struct Chain(Vector3 Origin, Vector3 Axis, Vector3 Side, Vector3 Front)
    {
        public Vector2 Uv(Vector3 p)
        {
            var q = p - Origin;
            float u = MathF.Atan2(Vector3.Dot(q, Front), Vector3.Dot(q, Side)) / MathF.Tau;
            if (u < 0f) u += 1f;
            return new Vector2(u, Vector3.Dot(q, Axis) * UvPerUnit);
        }

        public static Chain Along(Vector3 origin, Vector3 axis)
        {
            axis = Vector3.Normalize(axis);
            var side = Vector3.Cross(Vector3.UnitZ, axis);
            side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
            return new Chain(origin, axis, side, Vector3.Cross(axis, side));
        }
    }

    private static int ChainOf(HumanoidBone b) => b switch
    {
        HumanoidBone.L_Arm or HumanoidBone.L_ForeArm or HumanoidBone.L_Hand => 1,
        HumanoidBone.R_Arm or HumanoidBone.R_ForeArm or HumanoidBone.R_Hand => 2,
        HumanoidBone.L_UpLeg or HumanoidBone.L_Leg or HumanoidBone.L_Foot => 3,
        HumanoidBone.R_UpLeg or HumanoidBone.R_Leg or HumanoidBone.R_Foot => 4,
        _ => 0,
    };

    private static Chain[] Chains(Matrix4x4[] bind)
    {
        Chain Limb(HumanoidBone root)
        {
            var m = bind[(int)root];
            return Chain.Along(m.Translation, -Vector3.TransformNormal(Vector3.UnitY, m));
        }
        return new[]
        {
            // Runs downward like the limbs, with the head at the top.
            Chain.Along(new Vector3(0f, HumanoidRig.Height, 0f), -Vector3.UnitY),
            Limb(HumanoidBone.L_Arm), Limb(HumanoidBone.R_Arm), Limb(HumanoidBone.L_UpLeg), Limb(HumanoidBone.R_UpLeg),
        };
    }

    // ---- meshing ----------------------------------------------------------------------------------

    /// <summary>
    /// Meshes the body by surface nets on a grid <paramref name="fine"/> apart where the limbs and torso are and
    /// <paramref name="coarse"/> apart around the head (a big ball loses nothing to wide cells), then pulls each
    /// vertex onto the surface.
    /// </summary>
    internal static Mesh Build(float fine, float coarse, Matrix4x4[] inverseBind)
    {
        var field = new Field(inverseBind);
        int pc = field.Parts.Length;
        Span<float> d = stackalloc float[pc];

        // The box: every part's reach in mesh space, plus room for the fillets.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < pc; i++)
        {
            min = Vector3.Min(min, field.Centre[i] - new Vector3(field.Reach[i]));
            max = Vector3.Max(max, field.Centre[i] + new Vector3(field.Reach[i]));
        }
        min -= new Vector3(coarse * 2f);
        max += new Vector3(coarse * 2f);
        // Fine across the legs, the torso and the arms; coarse only where nothing but the head reaches.
        // Left and right get the same cells, so the two halves come out mirror images.
        var xs = Mirrored(MathF.Max(-min.X, max.X), x => x < 0.2f ? fine : coarse);
        var ys = Axis(min.Y, max.Y, y => y < 0.62f ? fine : coarse);
        var zs = Axis(min.Z, max.Z, z => MathF.Abs(z) < 0.13f ? fine : coarse);
        int nx = xs.Length, ny = ys.Length, nz = zs.Length;
        var f = new float[nx * ny * nz];
        int Idx(int i, int j, int k) => (k * ny + j) * nx + i;
        Vector3 At(int i, int j, int k) => new(xs[i], ys[j], zs[k]);
        for (int k = 0; k < nz; k++)
            for (int j = 0; j < ny; j++)
                for (int i = 0; i < nx; i++) f[Idx(i, j, k)] = field.Value(At(i, j, k), d);

        // One vertex per cell the surface crosses, at the mean of its edge crossings, then pulled onto the surface.
        int cx = nx - 1, cy = ny - 1, cz = nz - 1;
        var cellVertex = new int[cx * cy * cz];
        Array.Fill(cellVertex, -1);
        var pos = new List<Vector3>();
        Span<float> corner = stackalloc float[8];
        for (int k = 0; k < cz; k++)
            for (int j = 0; j < cy; j++)
                for (int i = 0; i < cx; i++)
                {
                    int inside = 0;
                    for (int c = 0; c < 8; c++)
                    {
                        corner[c] = f[Idx(i + (c & 1), j + ((c >> 1) & 1), k + ((c >> 2) & 1))];
                        if (corner[c] < 0f) inside++;
                    }
                    if (inside == 0 || inside == 8) continue;
                    var sum = Vector3.Zero;
                    int n = 0;
                    for (int c = 0; c < 8; c++)
                        for (int axis = 0; axis < 3; axis++)
                        {
                            int o = c ^ (1 << axis);
                            if (o < c) continue;
                            float a = corner[c], b = corner[o];
                            if ((a < 0f) == (b < 0f)) continue;
                            float t = a / (a - b);
                            var pa = new Vector3(c & 1, (c >> 1) & 1, (c >> 2) & 1);
                            var pb = new Vector3(o & 1, (o >> 1) & 1, (o >> 2) & 1);
                            sum += pa + (pb - pa) * t;
                            n++;
                        }
                    var size = At(i + 1, j + 1, k + 1) - At(i, j, k);
                    float cell = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
                    var p = At(i, j, k) + sum / n * size;
                    for (int it = 0; it < 2; it++)
                    {
                        float v = field.Gradient(p, d, out var g);
                        var step = g * v;
                        if (step.Length() > cell) step = Vector3.Normalize(step) * cell;
                        p -= step;
                    }
                    cellVertex[(k * cy + j) * cx + i] = pos.Count;
                    pos.Add(p);
                }

        // A quad across every grid edge the surface crosses, joining the four cells around it.
        var tris = new List<int>();
        int CellAt(int i, int j, int k) => i < 0 || j < 0 || k < 0 || i >= cx || j >= cy || k >= cz ? -1 : cellVertex[(k * cy + j) * cx + i];
        void Quad(int a, int b, int c, int e)
        {
            if (a < 0 || b < 0 || c < 0 || e < 0) return;
            // Split along the shorter diagonal for better-shaped triangles.
            if (Vector3.DistanceSquared(pos[a], pos[c]) <= Vector3.DistanceSquared(pos[b], pos[e]))
            { tris.Add(a); tris.Add(b); tris.Add(c); tris.Add(a); tris.Add(c); tris.Add(e); }
            else
            { tris.Add(a); tris.Add(b); tris.Add(e); tris.Add(b); tris.Add(c); tris.Add(e); }
        }
        for (int k = 0; k < nz; k++)
            for (int j = 0; j < ny; j++)
                for (int i = 0; i < nx; i++)
                {
                    bool s0 = f[Idx(i, j, k)] < 0f;
                    if (i + 1 < nx && s0 != (f[Idx(i + 1, j, k)] < 0f))
                        Quad(CellAt(i, j - 1, k - 1), CellAt(i, j, k - 1), CellAt(i, j, k), CellAt(i, j - 1, k));
                    if (j + 1 < ny && s0 != (f[Idx(i, j + 1, k)] < 0f))
                        Quad(CellAt(i - 1, j, k - 1), CellAt(i, j, k - 1), CellAt(i, j, k), CellAt(i - 1, j, k));
                    if (k + 1 < nz && s0 != (f[Idx(i, j, k + 1)] < 0f))
                        Quad(CellAt(i - 1, j - 1, k), CellAt(i, j - 1, k), CellAt(i, j, k), CellAt(i - 1, j, k));
                }

        // Per vertex: the field's normal, the chain of the nearest part (its texture chart) and the bone weights.
        int vc = pos.Count;
        var nrm = new Vector3[vc];
        var chart = new int[vc];
        var ids = new byte[vc * 4];
        var weights = new float[vc * 4];
        Span<float> w = stackalloc float[pc];
        for (int v = 0; v < vc; v++)
        {
            // The last Value of Gradient is at the vertex, so d holds its part distances.
            field.Gradient(pos[v], d, out nrm[v]);
            int near = 0;
            for (int i = 1; i < pc; i++) if (d[i] < d[near]) near = i;
            chart[v] = ChainOf(field.Parts[near].Bone);
            w.Clear();
            w[near] = 1f;
            foreach (int o in field.Neighbours[near])
            {
                float k = JoinWidth(field, near, o);
                w[o] = MathF.Exp(-(d[o] - d[near]) / (0.5f * k));
            }
            Weigh(field.Parts, w, ids.AsSpan(v * 4, 4), weights.AsSpan(v * 4, 4));
        }

        var bindPose = new Matrix4x4[inverseBind.Length];
        for (int i = 0; i < bindPose.Length; i++) Matrix4x4.Invert(inverseBind[i], out bindPose[i]);
        var chains = Chains(bindPose);
        // Each triangle takes one chain's chart; corners from other charts, or across the wrap of u, get their
        // own copy (same place, normal and weights) so no triangle smears the pattern.
        var outPos = new List<Vector3>(pos);
        var outNrm = new List<Vector3>(nrm);
        var outUv = new List<Vector2>(new Vector2[vc]);
        var outIds = new List<byte>(ids);
        var outW = new List<float>(weights);
        var own = new bool[vc];
        var copies = new Dictionary<(int, int, bool), int>();
        var idx = tris.ToArray();
        Span<Vector2> uv = stackalloc Vector2[3];
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            int ch = chart[b] == chart[c] ? chart[b] : chart[a];
            for (int q = 0; q < 3; q++) uv[q] = chains[ch].Uv(pos[idx[t + q]]);
            float lo = MathF.Min(uv[0].X, MathF.Min(uv[1].X, uv[2].X)), hi = MathF.Max(uv[0].X, MathF.Max(uv[1].X, uv[2].X));
            bool wrap = hi - lo > 0.5f;
            for (int q = 0; q < 3; q++)
            {
                int v = idx[t + q];
                bool shifted = wrap && uv[q].X < 0.5f;
                if (shifted) uv[q].X += 1f;
                if (ch == chart[v] && !shifted)
                {
                    if (!own[v]) { own[v] = true; outUv[v] = uv[q]; }
                    continue;
                }
                if (!copies.TryGetValue((v, ch, shifted), out int copy))
                {
                    copy = outPos.Count;
                    outPos.Add(pos[v]); outNrm.Add(nrm[v]); outUv.Add(uv[q]);
                    for (int s = 0; s < 4; s++) { outIds.Add(ids[v * 4 + s]); outW.Add(weights[v * 4 + s]); }
                    copies[(v, ch, shifted)] = copy;
                }
                idx[t + q] = copy;
            }
        }
        // A vertex only ever used through copies still gets its own chart's coordinates.
        for (int v = 0; v < vc; v++)
            if (!own[v]) outUv[v] = chains[chart[v]].Uv(pos[v]);

        var P = outPos.ToArray(); var N = outNrm.ToArray();
        MeshBuilder.OrientToNormals(P, N, idx);
        return new Mesh("smooth_body", P, N, outUv.ToArray(), idx) { BoneIds = outIds.ToArray(), BoneWeights = outW.ToArray() };
    }

    private static float[] Axis(float from, float to, Func<float, float> step)
    {
        var list = new List<float>();
        for (float x = from; ; x += step(x))
        {
            list.Add(x);
            if (x > to) break;
        }
        return list.ToArray();
    }

    private static float[] Mirrored(float reach, Func<float, float> step)
    {
        var half = new List<float>();
        for (float x = step(0f) * 0.5f; ; x += step(x))
        {
            half.Add(x);
            if (x > reach) break;
        }
        var all = new float[half.Count * 2];
        for (int i = 0; i < half.Count; i++) { all[half.Count - 1 - i] = -half[i]; all[half.Count + i] = half[i]; }
        return all;
    }

    private static float JoinWidth(Field field, int a, int b)
    {
        foreach (var (x, y, k) in field.Joins)
            if ((x == a && y == b) || (x == b && y == a)) return k;
        return 0.03f;
    }

    /// <summary>The four largest weights, normalised, with their bones.</summary>
    private static void Weigh(Part[] parts, Span<float> w, Span<byte> ids, Span<float> weights)
    {
        float total = 0f;
        for (int s = 0; s < 4; s++)
        {
            int best = -1;
            for (int i = 0; i < w.Length; i++)
                if (w[i] > 0.01f && (best < 0 || w[i] > w[best])) best = i;
            if (best < 0) { ids[s] = 0; weights[s] = 0f; continue; }
            ids[s] = (byte)parts[best].Bone;
            weights[s] = w[best];
            total += w[best];
            w[best] = 0f;
        }
        for (int s = 0; s < 4; s++) weights[s] /= total;
    }
}
