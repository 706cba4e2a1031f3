/*
 * Prepares the chunks a character falls apart into: for each kill kind, a root object with pieces
 * placed where they sit in the whole body. The static constructor turns each kind into a piece
 * list once, and BuildAll creates objects, rigidbodies and colliders from those lists for one
 * model, in the order of Kinds. Meshes come later: a renderer calls PieceMesh on demand, which
 * runs the piece's shape once and shares the result between characters through a locked cache.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>The breakable death models, one per body kill kind, built from body-coloured chunks.</summary>
public static class ModelDeathBuilder
{
    private static readonly Color Ink = Color.FromHex("#2B2238");
    private static readonly Color Char = new(0.45f, 0.42f, 0.42f);

    /// <summary>Kinds that break the body (a water death keeps it whole).</summary>
    public static readonly ColliderKillChar[] Kinds =
    {
        ColliderKillChar.HorizontalSlice, ColliderKillChar.VerticalSlice, ColliderKillChar.Smash, ColliderKillChar.Bomb, ColliderKillChar.TakenAndEated,
    };

    /// <summary>
    /// The position is measured from the death root, radius sizes only the sphere collider, and
    /// shape draws around the piece's own origin. The shape runs late and its mesh is shared, so it
    /// must not capture anything belonging to one character.
    /// </summary>
    private readonly record struct Piece(Vector3 at, float radius, Action<MeshKit> shape);

    // The chunks look the same on every character (the body colour is the material's), so each mesh is built once.
    private static readonly Dictionary<(ColliderKillChar, int), Mesh> Meshes = new();

    public static ModelDeath[] BuildAll(World world, Transform parent)
    {
        var list = new ModelDeath[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++) list[i] = Build(world, parent, Kinds[i], RootNames[i], PieceTable[i]);
        return list;
    }

    /// <summary>
    /// Draws a cross for each eye at c plus (±spread, 0, z), so spread is half the gap between
    /// them. A spread of 0 puts both on the same spot, which gives each half of a vertical slice a
    /// single eye.
    /// </summary>
    private static void KoEyes(MeshKit k, Vector3 c, float spread, float z)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            var e = c + new Vector3(s * spread, 0, z);
            k.Tube(new Vector3[] { e + new Vector3(-0.025f, 0.025f, 0), e + new Vector3(0.025f, -0.025f, 0) }, 0.009f, Ink);
            k.Tube(new Vector3[] { e + new Vector3(-0.025f, -0.025f, 0), e + new Vector3(0.025f, 0.025f, 0) }, 0.009f, Ink);
        }
    }

    /// <summary>
    /// Only describes the shapes; the lambdas run when PieceMesh needs them. A kind without a case
    /// of its own gets the TakenAndEated layout, so a new entry in Kinds needs a case here to break
    /// differently.
    /// </summary>
    private static Piece[] PiecesOf(ColliderKillChar kind)
    {
        var w = Color.White;
        // The collider takes the limb's thickness r and ignores its length h, so the sphere sits
        // around the middle of the limb.
        Piece Limb(Vector3 at, float r, float h, float tilt) => new(at, r, k => k.Capsule(Vector3.Zero, r, h, w, new(0, 0, tilt)));
        switch (kind)
        {
            case ColliderKillChar.HorizontalSlice:
                return new[]
                {
                    new Piece(new(0, 0.93f, 0), 0.14f, k => k.Ellipsoid(Vector3.Zero, new(0.25f, 0.12f, 0.24f), w)),
                    new Piece(new(0, 0.76f, 0), 0.14f, k => { k.Ellipsoid(Vector3.Zero, new(0.25f, 0.12f, 0.24f), w); KoEyes(k, new(0, 0.04f, 0), 0.09f, 0.2f); }),
                    new Piece(new(0, 0.48f, 0), 0.11f, k => k.Ellipsoid(Vector3.Zero, new(0.14f, 0.11f, 0.12f), w)),
                    new Piece(new(0, 0.22f, 0), 0.11f, k => { k.Rounded(Vector3.Zero, new(0.24f, 0.2f, 0.18f), w, 0.45f); }),
                };
            case ColliderKillChar.VerticalSlice:
                return new[]
                {
                    new Piece(new(-0.07f, 0.62f, 0), 0.13f, k => { k.Ellipsoid(new(-0.03f, 0.18f, 0), new(0.12f, 0.24f, 0.24f), w); k.Ellipsoid(new(0, -0.2f, 0), new(0.07f, 0.22f, 0.12f), w); KoEyes(k, new(-0.02f, 0.2f, 0.2f), 0f, 0f); }),
                    new Piece(new(0.07f, 0.62f, 0), 0.13f, k => { k.Ellipsoid(new(0.03f, 0.18f, 0), new(0.12f, 0.24f, 0.24f), w); k.Ellipsoid(new(0, -0.2f, 0), new(0.07f, 0.22f, 0.12f), w); KoEyes(k, new(0.02f, 0.2f, 0.2f), 0f, 0f); }),
                    Limb(new(-0.08f, 0.14f, 0), 0.05f, 0.22f, 0f),
                    Limb(new(0.08f, 0.14f, 0), 0.05f, 0.22f, 0f),
                };
            case ColliderKillChar.Smash:
                return new[]
                {
                    new Piece(new(0, 0.05f, 0), 0.05f, k => { k.Ellipsoid(Vector3.Zero, new(0.34f, 0.05f, 0.32f), w); KoEyes(k, new(0, 0.05f, 0.06f), 0.1f, 0f); }),
                    Limb(new(-0.3f, 0.04f, 0.1f), 0.04f, 0.16f, 80f),
                    Limb(new(0.3f, 0.04f, 0.1f), 0.04f, 0.16f, -80f),
                    Limb(new(-0.14f, 0.04f, -0.3f), 0.045f, 0.16f, 10f),
                    Limb(new(0.14f, 0.04f, -0.3f), 0.045f, 0.16f, -10f),
                };
            case ColliderKillChar.Bomb:
            {
                var list = new List<Piece>();
                Vector3[] spots =
                {
                    new(0, 0.9f, 0), new(-0.14f, 0.78f, 0.05f), new(0.14f, 0.78f, 0.05f), new(0, 0.72f, -0.12f),
                    new(-0.08f, 0.5f, 0.04f), new(0.08f, 0.48f, -0.04f), new(-0.08f, 0.22f, 0), new(0.08f, 0.22f, 0),
                    new(-0.2f, 0.45f, 0), new(0.2f, 0.45f, 0),
                };
                for (int i = 0; i < spots.Length; i++)
                {
                    // The first four spots sit at head height and get larger chunks: 0.16 gives a
                    // collider radius of 0.072, against 0.0495 for 0.11.
                    float s = i < 4 ? 0.16f : 0.11f;
                    // True for chunks 1, 4 and 7, which use Char instead of white.
                    bool burnt = i % 3 == 1;
                    // The lambda runs after the loop, when i would already be 10; j keeps this
                    // chunk's own number for its turn and for the eyes on chunk 0.
                    int j = i;
                    list.Add(new Piece(spots[i], s * 0.45f, k =>
                    {
                        k.Rounded(Vector3.Zero, new(s, s * 0.85f, s), burnt ? Char : w, 0.4f, new(j * 17f, j * 31f, j * 11f));
                        if (j == 0) KoEyes(k, new(0, 0.01f, 0.075f), 0.035f, 0f);
                    }));
                }
                return list.ToArray();
            }
            default: // TakenAndEated
                return new[]
                {
                    new Piece(new(0, 0.8f, 0), 0.2f, k => { k.Ellipsoid(Vector3.Zero, new(0.25f, 0.23f, 0.24f), w); KoEyes(k, new(0, 0.01f, 0.22f), 0.09f, 0f); }),
                    new Piece(new(0, 0.42f, 0), 0.12f, k => k.Ellipsoid(Vector3.Zero, new(0.14f, 0.17f, 0.12f), w)),
                    Limb(new(-0.2f, 0.45f, 0), 0.042f, 0.2f, 30f),
                    Limb(new(0.2f, 0.45f, 0), 0.042f, 0.2f, -30f),
                    Limb(new(-0.08f, 0.12f, 0), 0.05f, 0.22f, 0f),
                    Limb(new(0.08f, 0.12f, 0), 0.05f, 0.22f, 0f),
                };
        }
    }

    // Object names, made once: every match builds five death models with their pieces for ten characters.
    // (Plain loops: generic queries over enums and structs cost more to compile than they save.)
    private static readonly string[] RootNames = new string[Kinds.Length];
    /// <summary>
    /// Static field initialisers run from top to bottom before the static constructor, so Kinds has
    /// to stay above the arrays sized from it.
    /// </summary>
    private static readonly Piece[][] PieceTable = new Piece[Kinds.Length][];
    private static readonly string[] PieceNames = new string[16];

    static ModelDeathBuilder()
    {
        for (int i = 0; i < Kinds.Length; i++)
        {
            RootNames[i] = "death_" + Kinds[i];
            PieceTable[i] = PiecesOf(Kinds[i]);
        }
        for (int i = 0; i < PieceNames.Length; i++) PieceNames[i] = "piece_" + i;
    }

    private static ModelDeath Build(World world, Transform parent, ColliderKillChar kind, string name, Piece[] pieces)
    {
        var root = new GameObject(world, name);
        root.Transform.SetParent(parent, false);
        var d = new ModelDeath
        {
            killChar = kind,
            obj = root,
            tran_part = new Transform[pieces.Length],
            rigid = new Rigidbody[pieces.Length],
            collider = new Collider[pieces.Length],
            restPosition = new Vector3[pieces.Length],
        };
        for (int i = 0; i < pieces.Length; i++)
        {
            // The longest list, Bomb, has 10 pieces, within the 16 prepared names; a longer one
            // would build its extra names here.
            var go = new GameObject(world, i < PieceNames.Length ? PieceNames[i] : "piece_" + i);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = pieces[i].at;
            var piece = pieces[i];
            // The mesh callback runs after this loop has ended, so it needs its own copy of i to
            // find the right cache entry.
            int index = i;
            // Made when first drawn: headless deaths never build their chunks.
            go.AddComponent(new MeshRenderer
            {
                Material = new Material("death piece", Color.White) { Rim = 0.8f },
                MeshOnDemand = () => PieceMesh(kind, index, piece),
            });
            // Kinematic and with its collider off, a piece stays at its rest position and touches
            // nothing; both settings must be switched before it can fly and land.
            var rb = go.AddComponent(new Rigidbody { IsKinematic = true, Mass = ModelCharBuilder.PieceMass, AngularDrag = 0.5f });
            var col = go.AddComponent(new SphereCollider { Radius = pieces[i].radius });
            col.Enabled = false;
            d.tran_part[i] = go.Transform;
            d.rigid[i] = rb;
            d.collider[i] = col;
            d.restPosition[i] = pieces[i].at;
        }
        return d;
    }

    private static Mesh PieceMesh(ColliderKillChar kind, int index, Piece piece)
    {
        // The lock is held through the build, so two threads asking for the same chunk cannot both
        // make it. The key leaves out the character, whose colour lives in the piece's own
        // Material.
        lock (Meshes)
        {
            if (Meshes.TryGetValue((kind, index), out var mesh)) return mesh;
            var k = new MeshKit();
            piece.shape(k);
            mesh = k.Build("death_" + kind + "_" + index);
            Meshes[(kind, index)] = mesh;
            return mesh;
        }
    }
}
