using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Draws every food piece of an arena, free or in a tail, with one draw call per food shape: each shape has a
/// dynamic mesh holding a slot per piece, rewritten in place every frame from the pieces' positions and colours
/// (inactive pieces fold to nothing). Free pieces bob and turn slowly, candy-striped in a colour of their own;
/// tail pieces sit still on their slots in their owner's colour with white stripes. Nothing is allocated per
/// frame once every piece has its slot. Headless nothing is drawn, so nothing is filled.
/// </summary>
public sealed class Slither_FoodBatch : Component
{
    /// <summary>Pieces one mesh holds at most (a further mesh is added when a shape has more).</summary>
    public const int SlotsPerMesh = 128;

    /// <summary>Stripe colours of free sweets, one per piece in turn.</summary>
    public static readonly Color[] CandyColors =
    {
        Color.FromHex("#FF4F9A"), Color.FromHex("#2EC4B6"), Color.FromHex("#FFB000"),
        Color.FromHex("#4D96FF"), Color.FromHex("#A66CFF"), Color.FromHex("#FF6B3D"),
    };

    public Slither_Map? map;

    private sealed class Chunk
    {
        public Slither_FoodShape shape;
        public Slither_FoodLook look = null!;
        public Mesh mesh = null!;
        public readonly Slither_Food?[] slots = new Slither_Food?[SlotsPerMesh];
        /// <summary>Body colour and look each slot was last painted with (colours are rewritten only when they change).</summary>
        public readonly Color[] painted = new Color[SlotsPerMesh];
        public readonly bool[] paintedFree = new bool[SlotsPerMesh];
        public readonly int[] paintedId = new int[SlotsPerMesh];
        public int used, paintedUsed;
    }

    private readonly List<Chunk> _chunks = new();
    private Material? _material;

    /// <summary>Meshes in use (one per shape, more for a shape with many pieces): the draw calls of all food.</summary>
    public int MeshCount => _chunks.Count;

    protected override void LateUpdate()
    {
        if (GraphicsDevice.IsReady) Refresh();
    }

    /// <summary>Gives new pieces their slots and rewrites every mesh from the pieces as they are now.</summary>
    public void Refresh()
    {
        var m = map;
        if (m == null) return;
        var all = m.listFoodsAll;
        for (int i = 0; i < all.Count; i++)
        {
            var f = all[i];
            if (f != null && f.batchSlot < 0) Assign(f);
        }
        float t = (float)World.Time.Time;
        for (int c = 0; c < _chunks.Count; c++) Fill(_chunks[c], t);
    }

    private void Assign(Slither_Food f)
    {
        for (int c = 0; c < _chunks.Count; c++)
        {
            var ch = _chunks[c];
            if (ch.shape != f.shape || ch.used >= SlotsPerMesh) continue;
            f.batchSlot = c * SlotsPerMesh + ch.used;
            ch.slots[ch.used++] = f;
            return;
        }
        var made = MakeChunk(f.shape);
        f.batchSlot = (_chunks.Count - 1) * SlotsPerMesh;
        made.slots[made.used++] = f;
    }

    private Chunk MakeChunk(Slither_FoodShape shape)
    {
        var look = Slither_FoodLook.Of(shape);
        int nv = look.positions.Length, ni = look.indices.Length;
        var pos = new Vector3[nv * SlotsPerMesh];
        var nrm = new Vector3[nv * SlotsPerMesh];
        var uv = new Vector2[nv * SlotsPerMesh];
        var col = new Color[nv * SlotsPerMesh];
        var idx = new int[ni * SlotsPerMesh];
        for (int s = 0; s < SlotsPerMesh; s++)
        {
            for (int i = 0; i < ni; i++) idx[s * ni + i] = look.indices[i] + s * nv;
            for (int i = 0; i < nv; i++) { nrm[s * nv + i] = Vector3.UnitY; col[s * nv + i] = Color.White; }
        }
        var mesh = new Mesh("Foods_" + shape, pos, nrm, uv, idx, col) { Dynamic = true };
        _material ??= new Material("Foods", Color.White) { Rim = 0.75f, Emission = new Color(0.1f, 0.1f, 0.1f, 1f) };
        var go = new GameObject(World, "obj_Foods_" + shape);
        go.Transform.SetParent(Transform, false);
        go.AddComponent(new MeshRenderer(mesh, _material) { CastShadow = false });
        var chunk = new Chunk { shape = shape, look = look, mesh = mesh };
        _chunks.Add(chunk);
        return chunk;
    }

    private static void Fill(Chunk ch, float time)
    {
        var look = ch.look;
        var lp = look.positions;
        var ln = look.normals;
        int nv = lp.Length;
        var pos = ch.mesh.Positions;
        var nrm = ch.mesh.Normals;
        var col = ch.mesh.Colors!;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool repaint = ch.paintedUsed != ch.used;
        for (int s = 0; s < ch.used; s++)
        {
            var f = ch.slots[s];
            int at = s * nv;
            if (f == null || !f.IsAlive || !f.GameObject.ActiveSelf)
            {
                // Folded to a point: drawn as nothing.
                for (int i = 0; i < nv; i++) pos[at + i] = Vector3.Zero;
                continue;
            }
            var t = f.Transform;
            var p = t.Position;
            Quaternion rot;
            var body = f.mesh.Color;
            bool free = f.myChar == null && !f.isMoveFollowChar;
            if (free)
            {
                // Free sweets bob and turn, each at its own pace, striped in a candy colour of their own.
                float phase = f.id * 1.7f;
                p.Y += 0.5f + 0.5f * MathF.Sin(time * 2.6f + phase);
                rot = MathUtil.Euler(0f, time * 40f + f.id * 37f, 0f) * t.Rotation;
            }
            else rot = t.Rotation;
            p.Y += look.lift;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            var m = Matrix4x4.CreateFromQuaternion(rot);
            m.Translation = p;
            for (int i = 0; i < nv; i++)
            {
                pos[at + i] = Vector3.Transform(lp[i], m);
                nrm[at + i] = Vector3.TransformNormal(ln[i], m);
            }
            if (s < ch.paintedUsed && ch.painted[s] == body && ch.paintedFree[s] == free && ch.paintedId[s] == f.id) continue;
            ch.painted[s] = body;
            ch.paintedFree[s] = free;
            ch.paintedId[s] = f.id;
            repaint = true;
            Color stripe, wrap;
            if (free)
            {
                stripe = CandyColors[(f.id & 0x7fffffff) % CandyColors.Length];
                wrap = stripe;
            }
            else
            {
                stripe = Color.Lerp(body, Color.White, 0.7f);
                wrap = Color.Lerp(body, Color.White, 0.4f);
            }
            for (int i = 0; i < nv; i++)
            {
                float k = look.shade[i];
                var c = look.marks[i] switch { 1 => stripe, 2 => wrap, _ => body };
                col[at + i] = new Color(c.R * k, c.G * k, c.B * k, 1f);
            }
        }
        if (min.X > max.X) { min = Vector3.Zero; max = Vector3.Zero; }
        var pad = new Vector3(Slither_Food.radius * 2f);
        // Only the slots handed out so far are uploaded and drawn.
        ch.mesh.UploadChanges(Bounds.FromMinMax(Vector3.Min(min - pad, Vector3.Zero), Vector3.Max(max + pad, Vector3.Zero)),
            ch.used * nv, ch.used * look.indices.Length / 3, repaint);
        ch.paintedUsed = ch.used;
    }
}

/// <summary>
/// The geometry of one food shape around its centre (y up, the centre <see cref="lift"/> above the floor), with a
/// shade and a mark per vertex: 0 body, 1 stripe or sprinkle, 2 wrapper. Made once per shape and shared.
/// </summary>
public sealed class Slither_FoodLook
{
    public Vector3[] positions = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public float[] shade = Array.Empty<float>();
    public byte[] marks = Array.Empty<byte>();
    public int[] indices = Array.Empty<int>();
    /// <summary>Height of the centre above the floor the piece lies on.</summary>
    public float lift;

    private static readonly Slither_FoodLook?[] Cache = new Slither_FoodLook?[4];
    private static readonly object Gate = new();

    /// <summary>The shared geometry of a shape.</summary>
    public static Slither_FoodLook Of(Slither_FoodShape shape)
    {
        int i = Math.Clamp((int)shape, 0, Cache.Length - 1);
        lock (Gate) return Cache[i] ??= Make((Slither_FoodShape)i);
    }

    private readonly List<Vector3> _p = new(), _n = new();
    private readonly List<float> _s = new();
    private readonly List<byte> _m = new();
    private readonly List<int> _i = new();

    private void Add(Mesh part, Matrix4x4 place, Func<Vector3, int, byte> mark, float shade = 1f)
    {
        int first = _p.Count;
        var normalPlace = place;
        normalPlace.Translation = Vector3.Zero;
        for (int v = 0; v < part.VertexCount; v++)
        {
            var lp = part.Positions[v];
            var wp = Vector3.Transform(lp, place);
            var n = Vector3.TransformNormal(part.Normals[v], normalPlace);
            n = n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : Vector3.UnitY;
            _p.Add(wp);
            _n.Add(n);
            _m.Add(mark(lp, v));
            // Slightly darker underneath: reads as round without a shadow.
            _s.Add(shade * (0.82f + 0.18f * MathUtil.Clamp01(n.Y * 0.5f + 0.5f)));
        }
        for (int k = 0; k < part.Indices.Length; k++) _i.Add(part.Indices[k] + first);
    }

    private Slither_FoodLook Done(float lift)
    {
        positions = _p.ToArray();
        normals = _n.ToArray();
        shade = _s.ToArray();
        marks = _m.ToArray();
        indices = _i.ToArray();
        this.lift = lift;
        return this;
    }

    private static Slither_FoodLook Make(Slither_FoodShape shape)
    {
        // Drawn a little larger than the touch volume: tails read as chains from the high camera.
        const float r = Slither_Food.radius * 1.15f;
        var look = new Slither_FoodLook();
        switch (shape)
        {
            case Slither_FoodShape.Wrapped:
            {
                // A plump sweet along x with a twisted wrapper on each end.
                look.Add(Primitives.Sphere(0.5f, 12, 7), Matrix4x4.CreateScale(r * 1.7f, r * 1.45f, r * 1.45f),
                    static (p, _) => (byte)(MathF.Sin(p.X * 22f) > 0.45f ? 1 : 0));
                for (int side = -1; side <= 1; side += 2)
                {
                    var place = Matrix4x4.CreateScale(r * 1.05f, r * 0.85f, r * 1.05f)
                        * Matrix4x4.CreateRotationZ(-side * MathF.PI / 2f)
                        * Matrix4x4.CreateTranslation(-side * r * 1.15f, 0f, 0f);
                    look.Add(Primitives.Cone(0.5f, 1f, 8), place, static (_, _) => 2, 0.95f);
                }
                return look.Done(r * 0.75f);
            }
            case Slither_FoodShape.Gumdrop:
            {
                // A soft dome dusted with sugar sprinkles.
                look.Add(Primitives.Sphere(0.5f, 12, 7), Matrix4x4.CreateScale(r * 2f, r * 1.6f, r * 2f),
                    static (p, v) => (byte)(p.Y > -0.1f && (v * 7919 % 13) < 3 ? 1 : 0));
                for (int i = look._p.Count - 1; i >= 0; i--)
                    if (look._p[i].Y < 0f) look._p[i] = new Vector3(look._p[i].X, look._p[i].Y * 0.35f, look._p[i].Z);
                return look.Done(r * 0.3f);
            }
            case Slither_FoodShape.Star:
            {
                look.AddStar(r * 1.25f, r * 0.62f, r * 0.9f);
                return look.Done(r * 0.45f);
            }
            default:
            {
                // A round sweet with a swirl.
                look.Add(Primitives.Sphere(0.5f, 12, 8), Matrix4x4.CreateScale(r * 2f),
                    static (p, _) =>
                    {
                        float phi = MathF.Atan2(p.Z, p.X);
                        return (byte)(MathF.Sin(phi * 3f + p.Y * 9f) > 0.3f ? 1 : 0);
                    });
                return look.Done(r);
            }
        }
    }

    /// <summary>A chubby five-pointed star lying flat: top and bottom faces and the sides, its rim striped.</summary>
    private void AddStar(float outer, float inner, float thick)
    {
        var b = new MeshBuilder();
        var ring = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? outer : inner;
            ring[i] = new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
        }
        float top = thick * 0.5f, bottom = -thick * 0.5f;
        // Faces: a raised centre makes the top read as puffy.
        int ct = b.AddVertex(new Vector3(0f, top + thick * 0.35f, 0f), Vector3.UnitY, Vector2.Zero);
        int cb = b.AddVertex(new Vector3(0f, bottom, 0f), -Vector3.UnitY, Vector2.Zero);
        int firstTop = b.VertexCount;
        for (int i = 0; i < 10; i++) b.AddVertex(new Vector3(ring[i].X, top, ring[i].Y), Vector3.Normalize(new Vector3(ring[i].X * 0.25f, 1f, ring[i].Y * 0.25f)), Vector2.Zero);
        int firstBottom = b.VertexCount;
        for (int i = 0; i < 10; i++) b.AddVertex(new Vector3(ring[i].X, bottom, ring[i].Y), -Vector3.UnitY, Vector2.Zero);
        for (int i = 0; i < 10; i++)
        {
            int j = (i + 1) % 10;
            b.AddTriangle(ct, firstTop + i, firstTop + j);
            b.AddTriangle(cb, firstBottom + j, firstBottom + i);
        }
        int firstSide = b.VertexCount;
        for (int i = 0; i < 10; i++)
        {
            int j = (i + 1) % 10;
            var e = ring[j] - ring[i];
            var n = Vector3.Normalize(new Vector3(e.Y, 0f, -e.X));
            int a0 = b.AddVertex(new Vector3(ring[i].X, top, ring[i].Y), n, Vector2.Zero);
            int a1 = b.AddVertex(new Vector3(ring[j].X, top, ring[j].Y), n, Vector2.Zero);
            int a2 = b.AddVertex(new Vector3(ring[j].X, bottom, ring[j].Y), n, Vector2.Zero);
            int a3 = b.AddVertex(new Vector3(ring[i].X, bottom, ring[i].Y), n, Vector2.Zero);
            b.AddQuad(a0, a1, a2, a3);
        }
        var mesh = b.Build("Star");
        Add(mesh, Matrix4x4.Identity, (_, v) => (byte)(v >= firstSide ? 1 : 0));
    }
}
