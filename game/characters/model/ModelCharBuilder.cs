using System.Numerics;
using PocketParty.Engine.Animation.Humanoid;
using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Builds the character model from primitives: a chibi of about one unit (feet at the origin, facing +Z)
/// with a big round head, bold body meshes that take the skin, the four face feature lists, one skin
/// point per bone, a blob shadow, the arrow under the feet, booster shoes and trail, blood, and the
/// breakable death models (hidden until used).
/// </summary>
public static class ModelCharBuilder
{
    /// <summary>Head ball radius and its centre above the head bone.</summary>
    public const float HeadRadius = SkinPartBuilder.HeadRadius;
    public static readonly Vector3 HeadCentre = new(0f, 0.2f, 0f);

    /// <summary>Mass of a death piece: the authored kicks then throw pieces a couple of metres.</summary>
    public const float PieceMass = 20f;

    private static readonly Color Ink = Color.FromHex("#2B2238");
    private static readonly Color Blush = Color.FromHex("#FF8FA8");
    private static readonly Color MouthIn = Color.FromHex("#7A1F35");
    private static readonly Color Tongue = Color.FromHex("#FF6F8A");

    /// <summary>A complete model under <paramref name="parent"/> (or at the root).</summary>
    public static ModelChar Create(World world, Transform? parent = null, string name = "ModelChar")
    {
        var root = new GameObject(world, name);
        if (parent != null) root.Transform.SetParent(parent, false);
        var m = root.AddComponent<ModelChar>();

        var anim = new GameObject(world, "obj_Animation");
        anim.Transform.SetParent(root.Transform, false);
        m.obj_Animation = anim;
        HumanoidRig.Build(anim.Transform);
        var bones = HumanoidRig.Bind(anim.Transform);
        BuildBody(m, bones);
        BuildFace(m, bones[(int)HumanoidBone.Head]!);
        BuildSkinPoints(m, bones);
        BuildExtras(world, m, bones);
        m.animator = HumanoidAnimatorFactory.AddTo(root);

        var death = new GameObject(world, "obj_Death");
        death.Transform.SetParent(root.Transform, false);
        m.obj_Death = death;
        m.listModelDeath = ModelDeathBuilder.BuildAll(world, death.Transform);
        death.SetActive(false);

        m.ReloadMaterial_Body();
        m.ReloadFace();
        return m;
    }

    private static MeshRenderer Part(ModelChar m, Transform bone, string name, Func<Mesh> mesh, bool body)
    {
        var go = new GameObject(bone.GameObject.World, name);
        go.Transform.SetParent(bone, false);
        // The shared mesh is made when first drawn: headless matches never build the face or the shoes.
        var r = go.AddComponent(new MeshRenderer { Material = new Material(name, Color.White) { Rim = 0.8f }, MeshOnDemand = mesh });
        if (body) m.meshBody.Add(r);
        return r;
    }

    // Body and face meshes are the same on every character (colour lives in the materials), so each is built
    // once per name and shared; a match builds ten characters at every scene load.
    private static readonly Dictionary<string, Mesh> SharedMeshes = new(StringComparer.Ordinal);

    private static Mesh One(Action<MeshKit> f, string name)
    {
        lock (SharedMeshes)
        {
            if (SharedMeshes.TryGetValue(name, out var mesh)) return mesh;
            var k = new MeshKit();
            f(k);
            mesh = k.Build(name);
            SharedMeshes[name] = mesh;
            return mesh;
        }
    }

    /// <summary>Rim light on the body, well above the map's, so characters stand out from the floor behind them.</summary>
    public const float BodyRim = 2.2f;

    private static void BuildBody(ModelChar m, Transform?[] b)
    {
        // One smooth skinned body on the rig; its mesh is shared and only built where something draws it.
        var go = new GameObject(m.World, "mesh_Body");
        go.Transform.SetParent(m.obj_Animation!.Transform, false);
        var body = go.AddComponent(new MeshRenderer { Material = new Material("mesh_Body", Color.White) { Rim = BodyRim } });
        body.Skin = SmoothBody.CreateSkin(b);
        body.Skin.MeshOnDemand = static () => SmoothBody.Mesh;
        m.meshBody.Add(body);
    }

    /// <summary>A point on the head's face and the turn that faces outward there (x, y from the head's centre).</summary>
    private static (Vector3 p, Quaternion q) OnFace(float x, float y, float lift = 0.004f)
    {
        float r = HeadRadius + lift;
        float z = MathF.Sqrt(MathF.Max(0f, r * r - x * x - y * y));
        var n = Vector3.Normalize(new Vector3(x, y, z));
        return (HeadCentre + n * r, MathUtil.LookRotation(n, Vector3.UnitY));
    }

    private static void FaceShape(MeshKit k, float x, float y, Action<MeshKit> shape, float lift = 0.004f)
    {
        var (p, q) = OnFace(x, y, lift);
        k.FrameOffset = p;
        k.FrameRotation = q;
        shape(k);
        k.FrameOffset = Vector3.Zero;
        k.FrameRotation = Quaternion.Identity;
    }

    private const float EyeX = 0.088f, EyeY = 0.005f, BrowY = 0.1f, MouthY = -0.085f;

    private static GameObject Feature(ModelChar m, Transform head, string name, Action<MeshKit> build, bool accent = false)
    {
        var key = "face:" + name;
        var r = Part(m, head, name, () => One(build, key), false);
        r.CastShadow = false;
        r.Material.Rim = 0.3f;
        if (accent) m.meshColor.Add(r);
        return r.GameObject;
    }

    private static void BuildFace(ModelChar m, Transform head)
    {
        // Eyes: 0 big and shiny, 1 squeezed shut (hurt), 2 happy arcs, 3 dizzy crosses, 4 small dots.
        m.list_Eye.Add(Feature(m, head, "eye_0", k =>
        {
            for (int s = -1; s <= 1; s += 2)
                FaceShape(k, s * EyeX, EyeY, f =>
                {
                    f.Ellipsoid(Vector3.Zero, new(0.043f, 0.058f, 0.016f), Ink);
                    f.Ellipsoid(new(0.012f, 0.022f, 0.013f), new(0.016f, 0.019f, 0.006f), Color.White);
                    f.Sphere(new(-0.014f, -0.022f, 0.012f), 0.007f, Color.White);
                });
        }));
        m.list_Eye.Add(Feature(m, head, "eye_1", k =>
        {
            for (int s = -1; s <= 1; s += 2)
                FaceShape(k, s * EyeX, EyeY, f => f.Tube(new Vector3[] { new(s * -0.03f, 0.03f, 0.005f), new(s * 0.02f, 0f, 0.008f), new(s * -0.03f, -0.03f, 0.005f) }, 0.011f, Ink));
        }));
        m.list_Eye.Add(Feature(m, head, "eye_2", k =>
        {
            for (int s = -1; s <= 1; s += 2)
                FaceShape(k, s * EyeX, EyeY, f => f.Tube(MeshKit.Arc(new(0, -0.015f, 0.004f), 0.032f, 20f, 160f, 8), 0.011f, Ink));
        }));
        m.list_Eye.Add(Feature(m, head, "eye_3", k =>
        {
            for (int s = -1; s <= 1; s += 2)
                FaceShape(k, s * EyeX, EyeY, f =>
                {
                    f.Tube(new Vector3[] { new(-0.028f, 0.028f, 0.005f), new(0.028f, -0.028f, 0.005f) }, 0.01f, Ink);
                    f.Tube(new Vector3[] { new(-0.028f, -0.028f, 0.005f), new(0.028f, 0.028f, 0.005f) }, 0.01f, Ink);
                });
        }));
        m.list_Eye.Add(Feature(m, head, "eye_4", k =>
        {
            for (int s = -1; s <= 1; s += 2)
                FaceShape(k, s * EyeX, EyeY, f => { f.Ellipsoid(Vector3.Zero, new(0.022f, 0.03f, 0.012f), Ink); f.Sphere(new(0.007f, 0.01f, 0.01f), 0.006f, Color.White); });
        }));

        // Lids (accent colour): 0 smiling lower lids, 1 half-closed, 2 sad droop.
        m.list_Lid.Add(Feature(m, head, "lid_0", k =>
        {
            for (int s = -1; s <= 1; s += 2)
                FaceShape(k, s * EyeX, EyeY - 0.05f, f => f.Ellipsoid(Vector3.Zero, new(0.056f, 0.03f, 0.022f), Color.White), 0.012f);
        }, accent: true));
        m.list_Lid.Add(Feature(m, head, "lid_1", k =>
        {
            for (int s = -1; s <= 1; s += 2)
                FaceShape(k, s * EyeX, EyeY + 0.038f, f => f.Ellipsoid(Vector3.Zero, new(0.056f, 0.034f, 0.022f), Color.White), 0.012f);
        }, accent: true));
        m.list_Lid.Add(Feature(m, head, "lid_2", k =>
        {
            for (int s = -1; s <= 1; s += 2)
                FaceShape(k, s * EyeX, EyeY + 0.034f, f => f.Ellipsoid(Vector3.Zero, new(0.058f, 0.032f, 0.022f), Color.White, new(0, 0, s * -18f)), 0.012f);
        }, accent: true));

        // Brows: 0 soft, 1 raised, 2 worried, 3 cross, 4 happy high.
        (float inner, float outer, float lift)[] brows = { (0f, 0f, 0f), (0.012f, 0.004f, 0.02f), (0.022f, -0.012f, 0.006f), (-0.022f, 0.012f, -0.004f), (0.008f, 0.008f, 0.026f) };
        for (int i = 0; i < brows.Length; i++)
        {
            var (inner, outer, lift) = brows[i];
            m.list_Brown.Add(Feature(m, head, "brow_" + i, k =>
            {
                for (int s = -1; s <= 1; s += 2)
                    FaceShape(k, s * EyeX, BrowY + lift, f => f.Tube(new Vector3[]
                    {
                        new(-s * 0.032f, inner, 0.004f), new(0f, 0.008f + (inner + outer) * 0.5f, 0.006f), new(s * 0.032f, outer, 0.004f),
                    }, 0.009f, Ink, 6));
            }));
        }

        // Mouths: 0 frown, 1 open shout, 2 big grin, 3 small smile, 4 flat, 5 tongue out, 6 toothy, 7 soft open smile.
        m.list_Mounth.Add(Feature(m, head, "mouth_0", k => FaceShape(k, 0, MouthY - 0.02f, f => f.Tube(MeshKit.Arc(new(0, -0.03f, 0.004f), 0.04f, 40f, 140f, 8), 0.01f, Ink))));
        m.list_Mounth.Add(Feature(m, head, "mouth_1", k => FaceShape(k, 0, MouthY - 0.01f, f => { f.Ellipsoid(Vector3.Zero, new(0.03f, 0.038f, 0.014f), MouthIn); f.Ellipsoid(new(0, -0.02f, 0.008f), new(0.02f, 0.012f, 0.008f), Tongue); })));
        m.list_Mounth.Add(Feature(m, head, "mouth_2", k => FaceShape(k, 0, MouthY - 0.005f, f =>
        {
            f.Ellipsoid(new(0, -0.008f, 0), new(0.058f, 0.036f, 0.014f), MouthIn);
            f.Ellipsoid(new(0, 0.02f, 0.006f), new(0.05f, 0.011f, 0.008f), Color.White);
            f.Ellipsoid(new(0, -0.026f, 0.007f), new(0.03f, 0.012f, 0.008f), Tongue);
        })));
        m.list_Mounth.Add(Feature(m, head, "mouth_3", k => FaceShape(k, 0, MouthY, f => f.Tube(MeshKit.Arc(new(0, 0.02f, 0.004f), 0.035f, 215f, 325f, 8), 0.009f, Ink))));
        m.list_Mounth.Add(Feature(m, head, "mouth_4", k => FaceShape(k, 0, MouthY, f => f.Tube(new Vector3[] { new(-0.025f, 0, 0.004f), new(0.025f, 0, 0.004f) }, 0.009f, Ink))));
        m.list_Mounth.Add(Feature(m, head, "mouth_5", k => FaceShape(k, 0, MouthY, f =>
        {
            f.Tube(MeshKit.Arc(new(0, 0.02f, 0.004f), 0.035f, 215f, 325f, 8), 0.009f, Ink);
            f.Ellipsoid(new(0.008f, -0.022f, 0.006f), new(0.016f, 0.02f, 0.008f), Tongue);
        })));
        m.list_Mounth.Add(Feature(m, head, "mouth_6", k => FaceShape(k, 0, MouthY, f =>
        {
            f.Ellipsoid(Vector3.Zero, new(0.052f, 0.024f, 0.012f), MouthIn);
            f.Ellipsoid(new(0, 0.004f, 0.006f), new(0.046f, 0.016f, 0.008f), Color.White);
        })));
        m.list_Mounth.Add(Feature(m, head, "mouth_7", k => FaceShape(k, 0, MouthY, f =>
        {
            f.Ellipsoid(new(0, -0.004f, 0), new(0.034f, 0.022f, 0.012f), MouthIn);
            f.Ellipsoid(new(0, -0.014f, 0.006f), new(0.018f, 0.008f, 0.007f), Tongue);
        })));

        // Cheeks stay on with every face.
        var cheeks = Feature(m, head, "cheeks", k =>
        {
            for (int s = -1; s <= 1; s += 2)
                FaceShape(k, s * 0.15f, -0.055f, f => f.Ellipsoid(Vector3.Zero, new(0.034f, 0.02f, 0.008f), Blush));
        });
        cheeks.GetComponent<MeshRenderer>()!.Material.Transparent = false;
    }

    // Each skin point's bone (matched by name) and object name, worked out once rather than on every build
    // (plain loops: generic queries over enums cost more to compile than the lookups they replace).
    private sealed class SkinPointTable
    {
        public readonly CharSkin_Skeleton[] Points = Enum.GetValues<CharSkin_Skeleton>();
        public readonly int[] Bones;
        public readonly string[] Names;
        public readonly int Count;

        public SkinPointTable()
        {
            Bones = new int[Points.Length];
            Names = new string[Points.Length];
            for (int i = 0; i < Points.Length; i++)
            {
                var v = Points[i];
                Count = Math.Max(Count, (int)v + 1);
                var name = v.ToString();
                Bones[i] = -1;
                for (int j = 0; j < HumanoidRig.BoneNames.Count; j++)
                    if (HumanoidRig.BoneNames[j] == name) { Bones[i] = j; break; }
                Names[i] = "skin_" + name;
            }
        }
    }

    private static SkinPointTable? _skinPoints;

    private static void BuildSkinPoints(ModelChar m, Transform?[] b)
    {
        var table = _skinPoints ??= new SkinPointTable();
        int count = table.Count;
        m.listSkinModel = new SkinModel[count];
        for (int i = 0; i < count; i++) m.listSkinModel[i] = new SkinModel { skeleton = (CharSkin_Skeleton)i };
        for (int i = 0; i < table.Points.Length; i++)
        {
            var v = table.Points[i];
            if (v == CharSkin_Skeleton.None) continue;
            int boneIndex = table.Bones[i];
            var bone = boneIndex >= 0 ? b[boneIndex] : null;
            if (bone == null) continue;
            var c = new GameObject(bone.GameObject.World, table.Names[i]);
            c.Transform.SetParent(bone, false);
            // Head parts are measured from the head's centre; hand items from the fist.
            c.Transform.LocalPosition = v switch
            {
                CharSkin_Skeleton.Head => HeadCentre,
                CharSkin_Skeleton.L_Hand or CharSkin_Skeleton.R_Hand => new Vector3(0, -0.04f, -0.04f),
                _ => Vector3.Zero,
            };
            m.listSkinModel[(int)v].tran_Container = c.Transform;
        }
    }

    /// <summary>Height of the first solid surface under <paramref name="p"/>, the character's own body left out; null over nothing.</summary>
    internal static float? GroundBelow(ModelChar m, Vector3 p)
    {
        var physics = m.World.GetSystem<PhysicsWorld>();
        if (physics == null) return null;
        // In the model's units: match characters are scaled up many times.
        float k = MathF.Abs(m.Transform.LossyScale.Y);
        if (!float.IsFinite(k) || k <= 0f) k = 1f;
        return physics.Raycast(p + new Vector3(0f, GroundProbeLift * k, 0f), -Vector3.UnitY, GroundProbeDepth * k, out var hit, ignore: m) ? hit.Point.Y : null;
    }

    // From a little above the feet, so a foot sunk into the floor still finds it; far enough to cover a jump.
    private const float GroundProbeLift = 0.4f, GroundProbeDepth = 12f;

    private static readonly Func<Mesh> ArrowMesh = static () =>
        One(static ak => ak.Add(MeshKit.UnitCone, Vector3.Zero, MathUtil.Euler(90f, 0, 0), new Vector3(0.2f, 0.14f, 0.012f), Color.White), "arrow");

    private static readonly Func<Mesh> ShoeMesh = static () => One(static k =>
    {
        k.Rounded(new(0, -0.008f, 0.025f), new(0.11f, 0.07f, 0.15f), Color.FromHex("#FF4B4B"), 0.45f);
        k.Rounded(new(0, -0.038f, 0.025f), new(0.115f, 0.025f, 0.155f), Color.White, 0.4f);
        k.Ellipsoid(new(0.058f, 0.0f, 0.0f), new(0.004f, 0.02f, 0.04f), Color.FromHex("#FFD23C"));
        k.Ellipsoid(new(-0.058f, 0.0f, 0.0f), new(0.004f, 0.02f, 0.04f), Color.FromHex("#FFD23C"));
    }, "shoe");

    private static void BuildExtras(World world, ModelChar m, Transform?[] b)
    {
        var root = m.Transform;
        // Blob shadow.
        var shadow = new GameObject(world, "obj_Shadow");
        shadow.Transform.SetParent(root, false);
        // A contact shadow on whatever the character stands over: it shrinks and fades through a jump.
        var blob = shadow.AddComponent(new BlobShadow { Radius = 0.34f, Opacity = 0.5f, FadeHeight = 2.5f, ScaleWithObject = true });
        blob.Ground = p => GroundBelow(m, p);
        m.obj_Shadow = shadow;

        // Arrow under the feet, pointing forward.
        var arrow = new GameObject(world, "sprite_ArrowForward");
        arrow.Transform.SetParent(root, false);
        arrow.Transform.LocalPosition = new Vector3(0, 0.012f, 0.36f);
        m.sprite_ArrowForward = arrow.AddComponent(new MeshRenderer
        {
            Material = new Material("arrow", Color.White) { Unlit = true, Transparent = true },
            MeshOnDemand = ArrowMesh,
        });
        m.sprite_ArrowForward.CastShadow = false;

        // Point the punch volume belongs to: in front of the chest.
        var attack = new GameObject(world, "tran_AttackPoint");
        attack.Transform.SetParent(b[(int)HumanoidBone.Spine2], false);
        attack.Transform.LocalPosition = new Vector3(0, 0.02f, 0.28f);
        m.tran_AttackPoint = attack.Transform;

        // Booster shoes, hidden until bought.
        foreach (var fb in new[] { HumanoidBone.L_Foot, HumanoidBone.R_Foot })
        {
            var shoe = Part(m, b[(int)fb]!, "obj_shoes_" + fb, ShoeMesh, false);
            shoe.GameObject.SetActive(false);
            m.obj_shoes.Add(shoe.GameObject);
        }

        var trail = new GameObject(world, "effect_TrailBooster");
        trail.Transform.SetParent(root, false);
        trail.Transform.LocalPosition = new Vector3(0, 0.08f, -0.1f);
        m.effect_TrailBooster = trail.AddComponent(ParticlePresets.Trail());
        trail.SetActive(false);

        var blood = new GameObject(world, "effectBlood");
        blood.Transform.SetParent(root, false);
        blood.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var ps = ParticlePresets.BloodSplash(Color.White);
        ps.DeactivateWhenDone = true;
        m.effectBlood = blood.AddComponent(ps);
        blood.SetActive(false);
    }
}
