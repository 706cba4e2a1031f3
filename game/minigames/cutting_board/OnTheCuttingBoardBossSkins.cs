/*
 * Builds the giant's models and the one animator controller they share, entirely in code. Build
 * creates the bones, hangs mesh parts on them, adds animator, sound, arm solver, interactions and
 * hand volume to the root, and returns the component that collects these references. The
 * controller's states call pose functions that write bone rotations by index, so index constants
 * and bone order must agree. Arm poses blend between key poses solved by two-bone IK. Meshes,
 * controller and keys are made on first use and kept in static fields.
 */
using static PocketParty.Game.MapKit;
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.IK;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.Game;

/// <summary>
/// The giant's two skin models, built from primitives on one skeleton (feet at the origin, facing +z, about 1.2
/// units tall before the boss scales it): LongArms, a lanky violet cook with a chef's hat and a grin, and
/// Faceless, a hulking hooded brute with a blank mask and big fists. Each carries its animation controller
/// (spawn, idle, taunt, lean, and per arm raise, hold and lower), its arm solver and hand interactions.
/// </summary>
public static class OnTheCuttingBoardBossSkins
{
    /// <summary>
    /// Build names the bone objects with these and Controller registers the same names, so both
    /// sides stay in step through the constants.
    /// </summary>
    public const string Hips = "boss_Hips", Spine = "boss_Spine", Chest = "boss_Chest", Head = "boss_Head";
    public const string UpperArmL = "boss_UpperArm_L", ForeArmL = "boss_ForeArm_L", HandL = "boss_Hand_L";
    public const string UpperArmR = "boss_UpperArm_R", ForeArmR = "boss_ForeArm_R", HandR = "boss_Hand_R";

    /// <summary>Length of each arm bone in model units.</summary>
    public const float ArmBone = 0.56f;
    /// <summary>Height of the shoulders above the feet, unposed.</summary>
    public const float ShoulderHeight = 0.94f;

    /// <summary>Animation trigger and bool names.</summary>
    public const string TriggerTaunt = "Taunt", BoolSweep = "B_Sweep";

    /// <summary>
    /// Positions in Pose.Rotations, equal to the AddBones order in Controller. Each arm's bones
    /// must stay consecutive as upper arm, forearm, hand, because Set and Blend write first, first
    /// + 1 and first + 2.
    /// </summary>
    private const int BHips = 0, BSpine = 1, BChest = 2, BHead = 3, BUaL = 4, BFaL = 5, BHL = 6, BUaR = 7, BFaR = 8, BHR = 9;

    /// <summary>
    /// Shared by both skins, so a change made to it for one model would reach the others.
    /// </summary>
    private static AnimatorController? _controller;

    /// <summary>The template of a skin model (root carries <see cref="OnTheCuttingBoard_RefBoss"/>).</summary>
    public static Template Template(World world, Game9_BossController.BossSkin skin) =>
        new("RefBoss_" + skin, () => Build(world, skin).GameObject);

    /// <summary>
    /// Made on first use and shared by the parts; Part gives each its size through the local scale
    /// and its colour through its own material.
    /// </summary>
    private static Mesh? _sphere, _capsule, _cyl, _box, _rounded, _cone, _torus;
    private static Mesh Sphere => _sphere ??= Primitives.Sphere(0.5f, 20, 14);
    /// <summary>
    /// 2 tall, so a part's Y scale is half its length: ArmBone / 2 = 0.28 gives the full 0.56 of an
    /// arm bone.
    /// </summary>
    private static Mesh Capsule => _capsule ??= Primitives.Capsule(0.5f, 2f, 16, 6);
    private static Mesh Cyl => _cyl ??= Primitives.Cylinder(0.5f, 1f, 20);
    private static Mesh Box => _box ??= Primitives.Box(1f);
    private static Mesh Rounded => _rounded ??= Primitives.RoundedBox(Vector3.One, 0.2f, 2);
    private static Mesh Cone => _cone ??= Primitives.Cone(0.5f, 1f, 18);
    private static Mesh Torus => _torus ??= Primitives.Torus(0.5f, 0.16f, 24, 10);

    private readonly record struct Palette(Color skin, Color cloth, Color accent, Color dark, Color light);

    /// <summary>
    /// Any skin other than Faceless gets the LongArms colours.
    /// </summary>
    private static Palette Colors(Game9_BossController.BossSkin skin) => skin == Game9_BossController.BossSkin.Faceless
        ? new(Color.FromHex("#8DBF6A"), Color.FromHex("#4A4E8C"), Color.FromHex("#F2C14E"), Color.FromHex("#2B2540"), Color.FromHex("#F3EFE6"))
        : new(Color.FromHex("#A46BE8"), Color.FromHex("#FF7A59"), Color.FromHex("#FFD23F"), Color.FromHex("#2B2540"), Color.FromHex("#FFFFFF"));

    /// <summary>Builds a skin model (inactive-safe: nothing runs until it is placed in an active tree).</summary>
    public static OnTheCuttingBoard_RefBoss Build(World world, Game9_BossController.BossSkin skin)
    {
        bool faceless = skin == Game9_BossController.BossSkin.Faceless;
        var pal = Colors(skin);
        var root = new GameObject(world, "RefBoss_" + skin);

        // Offsets are relative to the parent bone, so heights add up: hips 0.5, spine 0.64, chest
        // 0.84, and shoulders 0.94, which is ShoulderHeight. SolveKeys repeats the hip, spine,
        // chest and shoulder offsets as numbers and must change with them.
        var hips = Bone(world, root.Transform, Hips, new Vector3(0f, 0.5f, 0f));
        var spine = Bone(world, hips, Spine, new Vector3(0f, 0.14f, 0f));
        var chest = Bone(world, spine, Chest, new Vector3(0f, 0.2f, 0f));
        var head = Bone(world, chest, Head, new Vector3(0f, 0.2f, 0.02f));
        var uaL = Bone(world, chest, UpperArmL, new Vector3(-0.25f, 0.1f, 0f));
        // Unposed, an arm hangs straight down, each joint ArmBone below the last; Solve relies on
        // this −y direction.
        var faL = Bone(world, uaL, ForeArmL, new Vector3(0f, -ArmBone, 0f));
        var hL = Bone(world, faL, HandL, new Vector3(0f, -ArmBone, 0f));
        var uaR = Bone(world, chest, UpperArmR, new Vector3(0.25f, 0.1f, 0f));
        var faR = Bone(world, uaR, ForeArmR, new Vector3(0f, -ArmBone, 0f));
        var hR = Bone(world, faR, HandR, new Vector3(0f, -ArmBone, 0f));

        // Legs (mostly behind the counter) and hips.
        for (int s = -1; s <= 1; s += 2)
        {
            // s is −1 and then 1, so each leg part is made once per side with its x mirrored.
            Part(hips, "thigh", Capsule, new Vector3(s * 0.1f, -0.22f, 0f), new Vector3(0.15f, 0.16f, 0.15f), pal.cloth);
            Part(hips, "shin", Capsule, new Vector3(s * 0.11f, -0.46f, 0.02f), new Vector3(0.12f, 0.12f, 0.12f), pal.dark);
        }
        Part(hips, "pelvis", Rounded, new Vector3(0f, 0f, 0f), new Vector3(faceless ? 0.42f : 0.34f, 0.16f, 0.24f), pal.cloth);

        if (faceless) BuildFacelessBody(spine, chest, head, pal);
        else BuildLongArmsBody(spine, chest, head, pal);

        // Scales for a mesh of radius 0.5, so they are thicknesses across and not radii. The
        // joints are multiples of them: a Faceless shoulder is 0.12 × 1.5 = 0.18 wide.
        float upperR = faceless ? 0.12f : 0.085f, foreR = faceless ? 0.13f : 0.08f;
        foreach (var (ua, fa, h, s) in new[] { (uaL, faL, hL, -1), (uaR, faR, hR, 1) })
        {
            Part(ua, "shoulder", Sphere, Vector3.Zero, new Vector3(upperR * 1.5f), faceless ? pal.cloth : pal.skin);
            Part(ua, "upperArm", Capsule, new Vector3(0f, -ArmBone / 2f, 0f), new Vector3(upperR, ArmBone / 2f, upperR), pal.skin);
            if (!faceless)
                Part(ua, "sleeve", Cyl, new Vector3(0f, -0.1f, 0f), new Vector3(upperR * 2.4f, 0.16f, upperR * 2.4f), pal.light);
            Part(fa, "elbow", Sphere, Vector3.Zero, new Vector3(foreR * 1.9f), pal.skin);
            Part(fa, "foreArm", Capsule, new Vector3(0f, -ArmBone / 2f, 0f), new Vector3(foreR, ArmBone / 2f, foreR), pal.skin);
            // Sits 0.04 above the wrist, at y −0.52 on the forearm.
            Part(fa, "cuff", Torus, new Vector3(0f, -ArmBone + 0.04f, 0f), new Vector3(foreR * 2.1f, foreR * 1.6f, foreR * 2.1f), pal.accent);
            BuildHand(h, pal, faceless, s);
        }

        var anim = root.AddComponent(new Animator(Controller()));
        var relay = root.AddComponent(new OnTheCuttingBoard_BossAnimEvent());
        // The order of the sounds matters: the boss controller plays index 1, the slam, when a
        // hand touches its tile.
        relay.soundScream = root.AddComponent(new SoundObject
        {
            listDataSound = new[] { new Data_Sound(SoundNames.Scream), new Data_Sound(SoundNames.Slam) },
        });
        var solver = root.AddComponent(new LimbIKSolver());
        // Joints go in from the shoulder outward; the boss later fetches the limb by its effector
        // kind.
        solver.AddLimb(new IKLimb(IKEffectorKind.LeftHand, uaL, faL, hL));
        solver.AddLimb(new IKLimb(IKEffectorKind.RightHand, uaR, faR, hR));
        var interactions = root.AddComponent(new InteractionSystem { Solver = solver });

        // A child of the left hand bone, so it moves with the solved arm. The sweep reads its
        // transform as the hand's position, 0.08 beyond the wrist, or 9.6 units at the boss's
        // SkinScale of 120.
        var handVolume = new GameObject(world, "leftHand");
        handVolume.Transform.SetParent(hL, false);
        handVolume.Transform.LocalPosition = new Vector3(0f, -0.08f, 0f);
        var handCollider = handVolume.AddComponent(new SphereCollider { Radius = 0.06f, IsTrigger = true });

        return root.AddComponent(new OnTheCuttingBoard_RefBoss
        {
            bossId = skin,
            fullBodyIK = solver,
            interactionSys = interactions,
            anim = anim,
            animEvent = relay,
            leftHand = handCollider,
        });
    }

    private static void BuildLongArmsBody(Transform spine, Transform chest, Transform head, Palette pal)
    {
        Part(spine, "belly", Sphere, new Vector3(0f, 0.05f, -0.01f), new Vector3(0.3f, 0.28f, 0.2f), pal.light);
        Part(chest, "torso", Rounded, new Vector3(0f, 0.0f, 0f), new Vector3(0.38f, 0.3f, 0.22f), pal.light);
        Part(chest, "apron", Rounded, new Vector3(0f, -0.1f, 0.1f), new Vector3(0.3f, 0.42f, 0.06f), pal.cloth);
        Part(chest, "apron_Pocket", Rounded, new Vector3(0f, -0.2f, 0.135f), new Vector3(0.16f, 0.08f, 0.02f), pal.accent);
        Part(chest, "scarf", Torus, new Vector3(0f, 0.14f, 0f), new Vector3(0.3f, 0.3f, 0.3f), pal.cloth);
        Part(head, "neck", Cyl, new Vector3(0f, -0.04f, 0f), new Vector3(0.1f, 0.1f, 0.1f), pal.skin);
        Part(head, "head", Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(0.28f, 0.3f, 0.27f), pal.skin);
        Part(head, "nose", Sphere, new Vector3(0f, 0.09f, 0.145f), new Vector3(0.07f, 0.06f, 0.07f), Shade(pal.skin, 0.8f));
        for (int s = -1; s <= 1; s += 2)
        {
            Part(head, "eye", Sphere, new Vector3(s * 0.065f, 0.15f, 0.115f), new Vector3(0.09f, 0.1f, 0.06f), Color.White, emission: 0.25f);
            // The pupil's front reaches z 0.143 + 0.01 = 0.153, past the eye's 0.115 + 0.03 =
            // 0.145, so it is not buried in the eye.
            Part(head, "pupil", Sphere, new Vector3(s * 0.062f, 0.145f, 0.143f), new Vector3(0.04f, 0.045f, 0.02f), pal.dark);
            // The tilt changes sign with the side, so the two brows mirror each other.
            Part(head, "brow", Box, new Vector3(s * 0.07f, 0.215f, 0.12f), new Vector3(0.08f, 0.018f, 0.02f), pal.dark, MathUtil.Euler(0f, 0f, s * 16f));
            Part(head, "ear", Sphere, new Vector3(s * 0.14f, 0.1f, 0f), new Vector3(0.05f, 0.08f, 0.04f), pal.skin);
        }
        Part(head, "grin", Rounded, new Vector3(0f, 0.035f, 0.125f), new Vector3(0.13f, 0.035f, 0.03f), pal.dark);
        Part(head, "tooth", Box, new Vector3(0.025f, 0.045f, 0.14f), new Vector3(0.025f, 0.018f, 0.01f), Color.White);
        // The chef's hat.
        Part(head, "hat_Band", Cyl, new Vector3(0f, 0.25f, 0f), new Vector3(0.26f, 0.08f, 0.26f), Color.White);
        Part(head, "hat_Puff", Sphere, new Vector3(0f, 0.36f, 0f), new Vector3(0.34f, 0.22f, 0.34f), Color.White, emission: 0.1f);
        // Slightly wider than the band, 0.265 against 0.26, so the stripe lies outside the band's
        // surface and not in it.
        Part(head, "hat_Stripe", Cyl, new Vector3(0f, 0.25f, 0f), new Vector3(0.265f, 0.02f, 0.265f), pal.cloth);
    }

    private static void BuildFacelessBody(Transform spine, Transform chest, Transform head, Palette pal)
    {
        Part(spine, "belly", Sphere, new Vector3(0f, 0.04f, 0.02f), new Vector3(0.4f, 0.3f, 0.3f), pal.cloth);
        Part(chest, "torso", Rounded, new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.32f, 0.28f), pal.cloth);
        Part(chest, "apron", Rounded, new Vector3(0f, -0.14f, 0.13f), new Vector3(0.32f, 0.4f, 0.05f), pal.light);
        // Stitches at y −0.04, −0.16 and −0.28; their front at z 0.165 stands just proud of the
        // apron's 0.155.
        for (int i = 0; i < 3; i++)
            Part(chest, "apron_Stitch", Box, new Vector3(0f, -0.04f - i * 0.12f, 0.16f), new Vector3(0.2f, 0.015f, 0.01f), pal.accent);
        Part(chest, "belt", Box, new Vector3(0f, -0.24f, 0f), new Vector3(0.52f, 0.05f, 0.3f), pal.dark);
        for (int s = -1; s <= 1; s += 2)
            Part(chest, "pauldron", Sphere, new Vector3(s * 0.25f, 0.12f, 0f), new Vector3(0.17f, 0.12f, 0.19f), pal.accent);
        Part(head, "neck", Cyl, new Vector3(0f, -0.04f, 0f), new Vector3(0.16f, 0.1f, 0.16f), pal.skin);
        Part(head, "hood", Sphere, new Vector3(0f, 0.11f, -0.04f), new Vector3(0.29f, 0.31f, 0.29f), pal.dark);
        Part(head, "hood_Tip", Cone, new Vector3(0f, 0.27f, -0.08f), new Vector3(0.16f, 0.16f, 0.16f), pal.dark, MathUtil.Euler(-25f, 0f, 0f));
        // Its front lies at z 0.17 and the hood's at 0.105, so the mask stands out of the hood.
        // The seam and stitches added below must lie farther forward than 0.17 to show.
        Part(head, "mask", Sphere, new Vector3(0f, 0.1f, 0.07f), new Vector3(0.23f, 0.27f, 0.2f), pal.light, emission: 0.2f);
        // No face at all: only a stitched seam down the blank mask.
        Part(head, "mask_Seam", Box, new Vector3(0f, 0.1f, 0.168f), new Vector3(0.014f, 0.22f, 0.012f), Color.FromHex("#E63946"));
        // Five cross stitches from y 0.02 to 0.18, 0.04 apart and centred on the seam.
        for (int i = -2; i <= 2; i++)
            Part(head, "mask_Stitch", Box, new Vector3(0f, 0.1f + i * 0.04f, 0.17f), new Vector3(0.06f, 0.012f, 0.012f), Color.FromHex("#E63946"));
    }

    /// <summary>
    /// side is −1 for the left hand and 1 for the right; the thumb takes −side, which puts it on
    /// the side toward the body in the unposed arm.
    /// </summary>
    private static void BuildHand(Transform hand, Palette pal, bool faceless, int side)
    {
        // The palm faces the hand's +z; the fingers run down its −y.
        if (faceless)
        {
            Part(hand, "fist", Rounded, new Vector3(0f, -0.08f, 0f), new Vector3(0.22f, 0.18f, 0.18f), pal.skin);
            Part(hand, "knuckles", Rounded, new Vector3(0f, -0.17f, 0.02f), new Vector3(0.22f, 0.06f, 0.16f), Shade(pal.skin, 0.85f));
            Part(hand, "thumb", Capsule, new Vector3(-side * 0.1f, -0.06f, 0.06f), new Vector3(0.04f, 0.05f, 0.04f), pal.skin);
            Part(hand, "wrap", Cyl, new Vector3(0f, 0.0f, 0f), new Vector3(0.2f, 0.05f, 0.16f), pal.accent);
            return;
        }
        Part(hand, "palm", Rounded, new Vector3(0f, -0.07f, 0f), new Vector3(0.18f, 0.14f, 0.06f), pal.skin);
        for (int f = 0; f < 4; f++)
        {
            // The four fingers stand at x −0.06, −0.02, 0.02 and 0.06.
            float x = -0.06f + f * 0.04f;
            // Half a finger's length, since it is used as a capsule's Y scale; the middle two are
            // the longer ones.
            float len = f is 1 or 2 ? 0.075f : 0.062f;
            // Centred one half-length below y −0.14, so all knuckles line up there and the tips
            // end at −0.29 for the middle fingers and −0.264 for the outer ones.
            Part(hand, "finger", Capsule, new Vector3(x, -0.14f - len, 0.005f), new Vector3(0.03f, len, 0.03f), pal.skin);
            // Placed 0.01 above the fingertip and at negative z, the back of the hand, as the palm
            // faces +z.
            Part(hand, "nail", Sphere, new Vector3(x, -0.14f - 2f * len + 0.01f, -0.012f), new Vector3(0.022f, 0.02f, 0.01f), pal.accent);
        }
        Part(hand, "thumb", Capsule, new Vector3(-side * 0.1f, -0.06f, 0.02f), new Vector3(0.03f, 0.05f, 0.03f), pal.skin, MathUtil.Euler(0f, 0f, side * 40f));
    }

    /// <summary>
    /// Bones keep a scale of 1, so an offset under one bone means the same length under another.
    /// </summary>
    private static Transform Bone(World world, Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    /// <summary>
    /// Adds a leaf object that draws one mesh. The size is set as this object's own scale, and
    /// since nothing is parented to a part, the uneven scale does not distort anything else.
    /// </summary>
    private static void Part(Transform parent, string name, Mesh mesh, Vector3 local, Vector3 size, Color color,
        Quaternion? rotation = null, float emission = 0f)
    {
        var go = new GameObject(parent.GameObject.World, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = size;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        var mat = new Material(name, color) { Rim = 0.8f };
        // The glow is the part's own colour times the factor: 0.25 on white gives a quarter-bright
        // white. At 0 the material's emission is left alone.
        if (emission > 0f) mat.Emission = new Color(color.R * emission, color.G * emission, color.B * emission, 1f);
        go.AddComponent(new MeshRenderer(mesh, mat));
    }

    // ---- animation -------------------------------------------------------------------------------

    /// <summary>The giant's controller: layer 0 the body, layers 1 and 2 the left and right arm.</summary>
    public static AnimatorController Controller()
    {
        if (_controller != null) return _controller;
        var c = new AnimatorController("CuttingBoardBoss");
        // The order here defines the B… index constants; moving a name without its constant would
        // pose the wrong bone.
        c.AddBones(new[] { Hips, Spine, Chest, Head, UpperArmL, ForeArmL, HandL, UpperArmR, ForeArmR, HandR });
        // The four hand triggers must be spelled as in the HandUp and EndHandUp fields of
        // Game9_BossController.
        foreach (var t in new[] { "HandUpLeft", "HandUpRight", "EndHandUpLeft", "EndHandUpRight", TriggerTaunt }) c.AddTrigger(t);
        c.AddBool(BoolSweep);

        var body = c.BaseLayer;
        body.DefaultState = "Idle";
        body.AddState("Idle", 3f, true, (in PoseSampleContext x, Pose p) => BodyIdle(x.Phase, p, 0f));
        var spawn = body.AddState("Spawn", 5f, false, (in PoseSampleContext x, Pose p) => BodySpawn(x.Phase, p));
        // Event times are fractions of the state's length of 5, so they fall at 2.1, 4 and 5. They
        // follow BodySpawn's curves: the roar is full at 0.42 and the pound lands at 0.8.
        spawn.AddEvent("OnScream", 0.42f).AddEvent("OnHit", 0.8f).AddEvent("OnEndIdle_Anim", 1f);
        spawn.AddTransition("Idle").AfterExitTime(1f).WithDuration(0.3f);
        var taunt = body.AddState("Taunt", 2f, false, (in PoseSampleContext x, Pose p) => BodyTaunt(x.Phase, p));
        taunt.AddTransition("Idle").AfterExitTime(1f).WithDuration(0.3f);
        body.AddAnyStateTransition("Taunt").When(TriggerTaunt).WithDuration(0.2f);
        // The idle motion with its lean turned fully on; the 1 at the end is the sweep amount,
        // which the Idle state passes as 0.
        var lean = body.AddState("Sweep", 2f, true, (in PoseSampleContext x, Pose p) => BodyIdle(x.Phase, p, 1f));
        // A bool and not a trigger, so the lean lasts until AttackScan or Stop clears it at the
        // end of the outward sweep.
        body.FindState("Idle")!.AddTransition("Sweep").When(BoolSweep).WithDuration(0.35f);
        lean.AddTransition("Idle").WhenNot(BoolSweep).WithDuration(0.45f);

        AddArmLayer(c, "LeftArm", new[] { UpperArmL, ForeArmL, HandL }, BUaL, -1, "HandUpLeft", "EndHandUpLeft");
        AddArmLayer(c, "RightArm", new[] { UpperArmR, ForeArmR, HandR }, BUaR, 1, "HandUpRight", "EndHandUpRight");
        return _controller = c;
    }

    /// <summary>
    /// Gives one arm its own states, so it can strike while the body goes on idling or leaning.
    /// first is the index of its upper arm bone; side is −1 for left and 1 for right.
    /// </summary>
    private static void AddArmLayer(AnimatorController c, string name, string[] bones, int first, int side, string up, string down)
    {
        var l = c.AddLayer(name, 1f);
        // Limits the layer to this arm's three bones, leaving the body and the other arm to their
        // own layers.
        l.Mask = bones;
        l.DefaultState = "Idle";
        l.AddState("Idle", 3f, true, (in PoseSampleContext x, Pose p) => ArmIdle(p, first, side, x.Phase));
        // Same name and length as the body's Spawn, because ArmSpawn and BodySpawn are timed
        // against each other by phase.
        l.AddState("Spawn", 5f, false, (in PoseSampleContext x, Pose p) => ArmSpawn(p, first, side, x.Phase))
            .AddTransition("Idle").AfterExitTime(1f).WithDuration(0.3f);
        var raise = l.AddState("Raise", 0.5f, false, (in PoseSampleContext x, Pose p) => ArmRaise(p, first, side, Smooth(x.Phase), 0f));
        // The boss sets this parameter from speedAnim in Awake; Raise and Lower use it, while Hold
        // and Idle run at their own pace.
        raise.WithSpeed(1f, "F_SpeedAnim", 0.2f, 5f);
        // Marks the end of the raise, the moment AttackHit waits for before it sends the hand to
        // the tile.
        raise.AddEvent("OnEndHandUp_Anim", 1f);
        if (side < 0) raise.AddEvent("OnStartHandUpLeft_AnimEvent", 0f);
        // No blend is needed: Raise ends on the full raised pose, and Hold starts on the same pose
        // with its tremble at zero.
        raise.AddTransition("Hold").AfterExitTime(1f).WithDuration(0f);
        // Loops until the lowering trigger, so the arm stays up however long the strike takes.
        l.AddState("Hold", 0.6f, true, (in PoseSampleContext x, Pose p) => ArmRaise(p, first, side, 1f, x.Phase));
        var lower = l.AddState("Lower", 0.45f, false, (in PoseSampleContext x, Pose p) => ArmLower(p, first, side, Smooth(x.Phase)));
        lower.WithSpeed(1f, "F_SpeedAnim", 0.2f, 5f);
        lower.AddTransition("Idle").AfterExitTime(1f).WithDuration(0.2f);
        l.AddAnyStateTransition("Raise").When(up).WithDuration(0.12f);
        l.AddAnyStateTransition("Lower").When(down).WithDuration(0.1f);
        // Both arm layers share the parameter, so only the first call adds it.
        if (c.IndexOfParameter("F_SpeedAnim") < 0) c.AddFloat("F_SpeedAnim", 1f);
    }

    /// <summary>
    /// Eases in and out: 0.25 gives about 0.16, 0.5 gives 0.5 and 0.75 gives about 0.84. The clamp
    /// lets callers pass values beyond 1, which hold the end pose.
    /// </summary>
    private static float Smooth(float t) { t = MathUtil.Clamp01(t); return t * t * (3f - 2f * t); }

    /// <summary>
    /// Adds one sine cycle per loop to a forward stoop, so the end meets the start. sweep runs from
    /// 0 to 1 and adds the lean: the spine's pitch goes from 16° to 24°. The 6°, 16° and 8° base
    /// pitches are those SolveKeys assumes.
    /// </summary>
    private static void BodyIdle(float phase, Pose p, float sweep)
    {
        float w = MathF.Sin(phase * MathF.Tau);
        p.SetRotation(BHips, 6f + 4f * sweep, 0f, 0f);
        p.SetRotation(BSpine, 16f + 1.5f * w + 8f * sweep, -14f * sweep, 2f * w - 6f * sweep);
        p.SetRotation(BChest, 8f + 1f * w, -10f * sweep, 0f);
        p.Squash(BChest, 1f + 0.02f * w);
        p.SetRotation(BHead, 6f - 2f * w - 6f * sweep, 10f * sweep, -3f * w);
    }

    private static void BodySpawn(float t, Pose p)
    {
        // Rises from behind the counter, roars at the sky, pounds the counter, settles.
        float rise = Smooth(t / 0.3f);
        // Starts 0.7 below the standing height and is fully up at t 0.3.
        p.SetOffset(BHips, new Vector3(0f, -0.7f * (1f - rise), 0f));
        // Zero until 0.3, full from 0.42 to 0.62, and back to zero at 0.74.
        float roar = t < 0.3f ? 0f : t < 0.62f ? Smooth((t - 0.3f) / 0.12f) : 1f - Smooth((t - 0.62f) / 0.12f);
        // Begins at 0.66, while the roar still fades, peaks at 0.8 and is gone at 1, so the state
        // ends in the plain stooped pose.
        float pound = t < 0.66f ? 0f : t < 0.8f ? Smooth((t - 0.66f) / 0.14f) : 1f - Smooth((t - 0.8f) / 0.2f);
        // Scaled by the roar, so the trembling, at most 3° here and doubled for the head, fades in
        // and out with it.
        float shake = roar * MathF.Sin(t * 90f) * 3f;
        p.SetRotation(BHips, 6f, 0f, 0f);
        p.SetRotation(BSpine, 16f - 26f * roar + 14f * pound, shake, 0f);
        p.SetRotation(BChest, 8f - 10f * roar + 8f * pound, 0f, 0f);
        p.SetRotation(BHead, 6f - 40f * roar + 6f * pound, shake * 2f, 0f);
    }

    private static void BodyTaunt(float t, Pose p)
    {
        // A belly laugh: bouncing chest, head thrown back and wagging.
        float env = MathF.Sin(MathUtil.Clamp01(t) * MathF.PI);
        float bob = MathF.Sin(t * 28f) * env;
        p.SetRotation(BHips, 6f, 0f, 0f);
        p.SetRotation(BSpine, 16f - 14f * env, 0f, 4f * bob);
        p.SetRotation(BChest, 8f - 6f * env + 3f * bob, 0f, 0f);
        p.Squash(BChest, 1f + 0.05f * bob);
        p.SetRotation(BHead, 6f - 26f * env, 18f * MathF.Sin(t * 12f) * env, 6f * bob);
    }

    // Arm poses are keyed by where the hand should be (model space, facing +z) and which way the elbow and the
    // fingers point; the bone rotations for a key are solved once with the two-bone solve and blended as rotations.
    private readonly record struct ArmKey(Quaternion upper, Quaternion fore, Quaternion hand);

    private static ArmKey[]? _keys;
    private const int KIdle = 0, KRaise = 1, KRoar = 2, KPound = 3, KeysPerSide = 4;

    /// <summary>
    /// The table holds the left side's four keys and then the right's: KRaise is entry 1 for the
    /// left arm and 4 + 1 = 5 for the right.
    /// </summary>
    private static ArmKey Key(int side, int k)
    {
        _keys ??= SolveKeys();
        return _keys[(side < 0 ? 0 : KeysPerSide) + k];
    }

    private static ArmKey[] SolveKeys()
    {
        // The chest as the idle body holds it: hips 6°, spine 16°, chest 8° forward.
        var qh = MathUtil.Euler(6f, 0f, 0f);
        // Each rotation includes its parent's, so qc is the chest's orientation in model space,
        // 30° forward in all.
        var qs = qh * MathUtil.Euler(16f, 0f, 0f);
        var qc = qs * MathUtil.Euler(8f, 0f, 0f);
        // Follows the bone offsets of Build through the stoop: the chest ends at about y 0.825 and
        // z 0.09, where unposed it stands at 0.84 and 0.
        var chestPos = new Vector3(0f, 0.5f, 0f) + MathUtil.Rotate(qh, new Vector3(0f, 0.14f, 0f)) + MathUtil.Rotate(qs, new Vector3(0f, 0.2f, 0f));
        var keys = new ArmKey[2 * KeysPerSide];
        for (int i = 0; i < 2; i++)
        {
            float s = i == 0 ? -1f : 1f;
            var shoulder = chestPos + MathUtil.Rotate(qc, new Vector3(s * 0.25f, 0.1f, 0f));
            // The three vectors are the hand's position, the side the elbow points to and the
            // direction of the fingers; s mirrors their x for the other arm.
            keys[i * KeysPerSide + KIdle] = Solve(qc, shoulder, new Vector3(s * 0.46f, 0.46f, 0.34f), new Vector3(s, 0.7f, -0.2f), new Vector3(0f, -0.6f, 1f));
            keys[i * KeysPerSide + KRaise] = Solve(qc, shoulder, new Vector3(s * 0.5f, 1.42f, 0.36f), new Vector3(s, -0.2f, -0.6f), new Vector3(0f, 1f, 0.4f));
            keys[i * KeysPerSide + KRoar] = Solve(qc, shoulder, new Vector3(s * 0.95f, 1.55f, 0.2f), new Vector3(s, -0.3f, -0.4f), new Vector3(s * 0.3f, 1f, 0f));
            keys[i * KeysPerSide + KPound] = Solve(qc, shoulder, new Vector3(s * 0.32f, 0.44f, 0.5f), new Vector3(s, 0.4f, -0.3f), new Vector3(0f, -1f, 0.5f));
        }
        return keys;
    }

    /// <summary>
    /// Finds the joint positions in model space, turns them into model-space rotations, and makes
    /// each relative to its parent, because a pose stores local rotations.
    /// </summary>
    private static ArmKey Solve(Quaternion chest, Vector3 shoulder, Vector3 hand, Vector3 elbowSide, Vector3 fingers)
    {
        TwoBoneIK.SolvePositions(shoulder, ArmBone, ArmBone, hand, elbowSide, out var elbow, out var end);
        var down = new Vector3(0f, -1f, 0f);
        var qu = TwoBoneIK.FromTo(down, elbow - shoulder);
        // The inverse of the parent's rotation takes the parent's share out; the forearm and hand
        // below are treated the same way.
        var upperLocal = Quaternion.Inverse(chest) * qu;
        var du = MathUtil.Rotate(qu, down);
        // Turned on from the upper arm's own direction, so a straight arm gives the forearm no
        // rotation of its own. It aims at the solved end of the chain and not at the requested
        // hand position.
        var qf = TwoBoneIK.FromTo(du, end - elbow) * qu;
        var foreLocal = Quaternion.Inverse(qu) * qf;
        var qhand = TwoBoneIK.FromTo(MathUtil.Rotate(qf, down), fingers) * qf;
        var handLocal = Quaternion.Inverse(qf) * qhand;
        return new ArmKey(Quaternion.Normalize(upperLocal), Quaternion.Normalize(foreLocal), Quaternion.Normalize(handLocal));
    }

    private static void Set(Pose p, int first, ArmKey a)
    {
        p.Rotations[first] = a.upper;
        p.Rotations[first + 1] = a.fore;
        p.Rotations[first + 2] = a.hand;
    }

    /// <summary>
    /// t 0 gives a and 1 gives b, each joint blended on its own, so the hand swings on an arc and
    /// not along a straight line between the two keys.
    /// </summary>
    private static void Blend(Pose p, int first, ArmKey a, ArmKey b, float t)
    {
        p.Rotations[first] = Pose.Nlerp(a.upper, b.upper, t);
        p.Rotations[first + 1] = Pose.Nlerp(a.fore, b.fore, t);
        p.Rotations[first + 2] = Pose.Nlerp(a.hand, b.hand, t);
    }

    private static void ArmIdle(Pose p, int first, int side, float phase)
    {
        // Must come before the sway, since Set overwrites the rotations that Rotate then adds to.
        Set(p, first, Key(side, KIdle));
        // The right arm runs a quarter cycle ahead, so the arms do not swing in unison: at phase 0
        // the left sway is 0 and the right is at its peak.
        float w = MathF.Sin((phase + (side > 0 ? 0.25f : 0f)) * MathF.Tau);
        p.Rotate(first, 3f * w, 0f, 0f);
        p.Rotate(first + 2, 6f * w, 0f, 0f);
    }

    /// <summary>
    /// Idle until 0.3, up into the roar by 0.44 and held to 0.62, down to the pound at 0.8, then
    /// back to idle at 1. Each stretch starts on the key where the last one ended, so the arm does
    /// not jump.
    /// </summary>
    private static void ArmSpawn(Pose p, int first, int side, float t)
    {
        var idle = Key(side, KIdle);
        if (t < 0.3f) { Set(p, first, idle); return; }
        if (t < 0.62f) { Blend(p, first, idle, Key(side, KRoar), Smooth((t - 0.3f) / 0.14f)); return; }
        if (t < 0.8f) { Blend(p, first, Key(side, KRoar), Key(side, KPound), Smooth((t - 0.62f) / 0.18f)); return; }
        Blend(p, first, Key(side, KPound), idle, Smooth((t - 0.8f) / 0.2f));
    }

    /// <summary>
    /// k runs from the idle key at 0 to the raised key at 1. tremble is Hold's phase and shakes the
    /// forearm by up to 4°, two cycles per loop, starting from zero.
    /// </summary>
    private static void ArmRaise(Pose p, int first, int side, float k, float tremble)
    {
        Blend(p, first, Key(side, KIdle), Key(side, KRaise), k);
        if (tremble > 0f) p.Rotate(first + 1, 4f * MathF.Sin(tremble * MathF.Tau * 2f), 0f, 0f);
    }

    /// <summary>
    /// The raise played backwards: k 0 is the raised pose and k 1 the idle one, with no tremble.
    /// </summary>
    private static void ArmLower(Pose p, int first, int side, float k) => ArmRaise(p, first, side, 1f - k, 0f);
}
