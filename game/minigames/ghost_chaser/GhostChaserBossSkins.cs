/*
 * Builds each monster as a tree of bone objects with meshes, trigger volumes, a sound and an
 * animator, all described by one Look row per skin. Create finds the row, adds the event
 * component, takes the meshes from MeshesOf, lets BuildBiped or BuildBird raise the bones and fill
 * in the component's volumes and catch pose, and adds the animator last. Meshes and controllers
 * are cached per skin behind one lock and shared by its instances; bones, volumes and eye
 * materials are new for every model. Bone order and event times are shared with BossClips, so a
 * change has to suit both sides.
 */
using static PocketParty.Game.MapKit;
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using PocketParty.Engine.Rendering;
using PocketParty.Game.Content.Sounds;
using BossSkin = PocketParty.Game.GhostChaser_BossManager.BossSkin;

namespace PocketParty.Game;

/// <summary>
/// The six monster skins, built from primitives at monster size (about four characters tall), each with its own
/// silhouette, colours and animator. A skin model's root carries the <see cref="Animator"/> and the
/// <see cref="GhostChaser_BossAnimEvent"/> its clips call; the hands carry the smash and grab volumes.
/// Two rigs serve the six: a plush biped (Plush, PlushPink, Rabbit, Bear) and a bird (Bird, BirdOther).
/// </summary>
public static class GhostChaserBossSkins
{
    // Bone names shared by both rigs (a bird's arms are its wings, its jaw the lower beak).
    public const string Hips = "b_Hips", Body = "b_Body", Head = "b_Head", Jaw = "b_Jaw", EarL = "b_EarL", EarR = "b_EarR",
        ArmL = "b_ArmL", ArmR = "b_ArmR", HandL = "b_HandL", HandR = "b_HandR", LegL = "b_LegL", LegR = "b_LegR", Tail = "b_Tail";

    /// <summary>
    /// The order is a contract: entry i must be the bone that the B constant of value i stands for,
    /// because the controller is given these names while the clips pose bones by number. ArmR, for
    /// example, is entry 7 and BArmR is 7. A mismatch would compile and move the wrong limb.
    /// </summary>
    private static readonly string[] BoneNames = { Hips, Body, Head, Jaw, EarL, EarR, ArmL, ArmR, HandL, HandR, LegL, LegR, Tail };
    /// <summary>
    /// These also index the bones array in Create, whose length comes from BoneNames, so an index
    /// without a name would overrun it.
    /// </summary>
    internal const int BHips = 0, BBody = 1, BHead = 2, BJaw = 3, BEarL = 4, BEarR = 5, BArmL = 6, BArmR = 7, BHandL = 8,
        BHandR = 9, BLegL = 10, BLegR = 11, BTail = 12;

    // Animator states and the moments of their events (normalized time of the clip).
    public const string StIdle = "Idle", StWalk = "Walk", StScream = "Scream", StSmash = "Smash", StGrab = "Grab";
    /// <summary>
    /// Fractions of the clip, not seconds: the scream event falls at 0.22 * 1.9 = 0.42 seconds. The
    /// end event stays below 1 so that it comes before the exit transition at the clip's end.
    /// </summary>
    public const float AtScream = 0.22f, AtEndScream = 0.97f;
    /// <summary>
    /// AtHit is also the end of the strike ramp in both smash clips, which begins at 0.38, so it
    /// has to stay above that. From AtHit to AtEndHit is 0.14 * 2 = 0.28 seconds at speed 1.
    /// </summary>
    public const float AtHit = 0.46f, AtEndHit = 0.6f, AtEndAnimHit = 0.97f;
    /// <summary>
    /// Ramp edges in the grab clips too: AtTaken must stay above 0.12, AtEndTaken below 0.48,
    /// AtEaten above 0.62 and AtEndEaten between 0.84 and 1, or a ramp there loses its width or
    /// runs backwards.
    /// </summary>
    public const float AtTaken = 0.16f, AtEndTaken = 0.3f, AtEaten = 0.66f, AtEndEaten = 0.9f;

    /// <summary>Seconds of the clips at speed 1 (attacks play at the boss's attack speed).</summary>
    public const float LenIdle = 2.2f, LenWalk = 0.8f, LenScream = 1.9f, LenSmash = 2f, LenGrab = 3.6f;

    private static readonly Color Ink = Color.FromHex("#2B2238");
    private static readonly Color Tooth = Color.FromHex("#FFF9EC");
    private static readonly Color MouthIn = Color.FromHex("#5A1633");
    private static readonly Color Tongue = Color.FromHex("#FF5C8A");

    /// <summary>The look and proportions of one skin.</summary>
    private sealed record Look(
        BossSkin skin, bool bird, Color main, Color belly, Color accent, Color dark, Color eye,
        float hipY, Vector3 bodyRadii, float neckY, float headR, float armLen, float armR, float shoulderX, float shoulderY,
        float legR, float hipX, string idle, string chase, string hit, string taken, string spd);

    /// <summary>
    /// Position matters: the first row is the fallback in Create, and AllInfos follows this order.
    /// The last five strings name four triggers and the speed float; one row feeds both the event
    /// component and the controller, so the names agree even where skins differ, as with IsHop for
    /// the rabbit. Arguments are positional, so two neighbouring floats can be swapped without a
    /// compile error.
    /// </summary>
    private static readonly Look[] Looks =
    {
        new(BossSkin.Plush, false, Color.FromHex("#7E6CF2"), Color.FromHex("#CFC5FF"), Color.FromHex("#FFD23F"), Color.FromHex("#3D2F8F"), Color.FromHex("#FFF27A"),
            10f, new Vector3(13f, 13f, 11f), 22f, 11.5f, 19f, 4.2f, 13f, 17f, 4.2f, 6f, "IsIdle", "IsRun", "IsSmash", "IsGrab", "SpdAttack"),
        new(BossSkin.PlushPink, false, Color.FromHex("#FF74B4"), Color.FromHex("#FFD3E8"), Color.FromHex("#8E44FF"), Color.FromHex("#A8245E"), Color.FromHex("#9CFFF1"),
            10f, new Vector3(12f, 14f, 11f), 23f, 11f, 18f, 3.8f, 12.5f, 18f, 4f, 5.6f, "IsIdle", "IsRun", "IsSmash", "IsGrab", "SpdAttack"),
        new(BossSkin.Rabbit, false, Color.FromHex("#EEEAF7"), Color.FromHex("#FFFFFF"), Color.FromHex("#FF8FB1"), Color.FromHex("#8B86A6"), Color.FromHex("#FF3B3B"),
            13f, new Vector3(10.5f, 13f, 9.5f), 22f, 10f, 20f, 3.3f, 11f, 17f, 3.6f, 5f, "IsIdle", "IsHop", "IsSmash", "IsGrab", "SpdAttack"),
        new(BossSkin.Bear, false, Color.FromHex("#B5652E"), Color.FromHex("#F5C98B"), Color.FromHex("#FF5E5B"), Color.FromHex("#5B2E14"), Color.FromHex("#FFE066"),
            9f, new Vector3(15f, 13.5f, 12.5f), 21f, 12f, 19f, 5f, 15f, 16f, 5f, 7f, "IsIdle", "IsRun", "IsSmash", "IsGrab", "SpdAttack"),
        new(BossSkin.Bird, true, Color.FromHex("#FFD23F"), Color.FromHex("#FFF1A8"), Color.FromHex("#FF8C1A"), Color.FromHex("#D9961A"), Color.FromHex("#3B2A6B"),
            8f, new Vector3(14f, 15f, 13f), 23f, 10.5f, 17f, 3f, 13.5f, 15f, 1.6f, 5f, "IsPerch", "IsWaddle", "IsSlam", "IsSnatch", "SpdPeck"),
        new(BossSkin.BirdOther, true, Color.FromHex("#4B3A78"), Color.FromHex("#8E7CC3"), Color.FromHex("#C9CED8"), Color.FromHex("#241A3F"), Color.FromHex("#4DFFF3"),
            9f, new Vector3(12.5f, 15.5f, 12f), 24f, 9.5f, 21f, 2.8f, 12.5f, 16f, 1.4f, 4.6f, "IsPerch", "IsWaddle", "IsSlam", "IsSnatch", "SpdPeck"),
    };

    /// <summary>Whether a skin has a model.</summary>
    public static bool HasModel(BossSkin skin) => Array.Exists(Looks, l => l.skin == skin);

    /// <summary>The skin of a name, when the name is one and has a model.</summary>
    public static bool TryParse(string? name, out BossSkin skin) =>
        Enum.TryParse(name, ignoreCase: false, out skin) && Enum.IsDefined(skin) && HasModel(skin);

    /// <summary>A template that builds the skin's model.</summary>
    public static Template Template(World world, BossSkin skin) => new("BossSkin_" + skin, () => Create(world, skin, null));

    /// <summary>A <see cref="BossSkin_Info"/> for each skin that has a model.</summary>
    public static BossSkin_Info[] AllInfos(World world)
    {
        // One entry per row, in row order. The template holds a delegate, and each call of it
        // builds a separate model.
        var list = new BossSkin_Info[Looks.Length];
        for (int i = 0; i < Looks.Length; i++) list[i] = new BossSkin_Info { idSkin = Looks[i].skin, model = Template(world, Looks[i].skin) };
        return list;
    }

    /// <summary>Builds a skin model under <paramref name="parent"/>.</summary>
    public static GameObject Create(World world, BossSkin skin, Transform? parent)
    {
        // A skin without a row gets the first row's look, the Plush, instead of a null. The root's
        // name and bossSkin still carry the requested skin, while meshes and controller come from
        // the Plush entries of the caches.
        var look = Array.Find(Looks, l => l.skin == skin) ?? Looks[0];
        var root = new GameObject(world, "BossSkin_" + skin);
        if (parent != null) root.Transform.SetParent(parent, false);
        // Added before the rig because the build methods below write the volumes and the catch
        // pose into it. The names come from the same row that MakeController registers.
        var ev = root.AddComponent(new GhostChaser_BossAnimEvent
        {
            bossSkin = skin,
            idle = look.idle, chase = look.chase, hit = look.hit, taken = look.taken, spdAttack = look.spd,
        });
        var parts = MeshesOf(look);
        // Filled by the build method and indexed by the B constants; it serves to look up parents
        // while the rig goes up and is dropped afterwards.
        var bones = new Transform[BoneNames.Length];
        if (look.bird) BuildBird(world, root.Transform, look, parts, bones, ev);
        else BuildBiped(world, root.Transform, look, parts, bones, ev);

        var sound = root.AddComponent(new SoundObject
        {
            listDataSound = new[] { new Data_Sound(SoundNames.Scream, 1f), new Data_Sound(SoundNames.Slam, 0.9f) },
        });
        // The component gets the whole list, with the scream at index 0 and the slam at index 1.
        ev.soundScream = sound;
        // Comes last, when the bones named in BoneNames already exist below the root.
        root.AddComponent(new Animator(ControllerOf(look)));
        return root;
    }

    // ---- meshes (built once per skin) ------------------------------------------------------------

    private sealed class Parts
    {
        /// <summary>
        /// Both mesh builders must set every field: null! silences the compiler, and both rigs show
        /// each of them, so a forgotten one would reach a renderer as null.
        /// </summary>
        public Mesh body = null!, head = null!, jaw = null!, earL = null!, earR = null!, arm = null!, handL = null!, handR = null!,
            leg = null!, tail = null!, eyes = null!;
    }

    /// <summary>
    /// Entries are not removed and are shared by all instances of a skin, so a mesh taken from here
    /// must not be edited for the sake of one monster.
    /// </summary>
    private static readonly Dictionary<BossSkin, Parts> MeshCache = new();
    /// <summary>
    /// Guards both caches. Create calls MeshesOf and ControllerOf one after the other, so the lock
    /// is released in between.
    /// </summary>
    private static readonly object Gate = new();

    private static Parts MeshesOf(Look l)
    {
        // The lock covers the build as well as the lookup: a second caller for the same skin waits
        // and then finds the finished entry instead of building it twice. Callers for other skins
        // wait too.
        lock (Gate)
        {
            if (MeshCache.TryGetValue(l.skin, out var p)) return p;
            p = l.bird ? BirdMeshes(l) : BipedMeshes(l);
            MeshCache[l.skin] = p;
            return p;
        }
    }

    /// <summary>
    /// Models each part around the origin of the bone that will carry it: the body rises from the
    /// hips, arms and legs hang down from their joints, and the face looks along +Z. The offsets
    /// therefore have to agree with the bone positions in BuildBiped.
    /// </summary>
    private static Parts BipedMeshes(Look l)
    {
        var p = new Parts();
        var r = l.bodyRadii;
        // Body: a plump belly on the hips, a patch on the front and stitches.
        var k = new MeshKit();
        // The centre is a little under one radius up, so the body dips just below the hip bone:
        // 12.35 - 13 = -0.65 for the Plush.
        k.Ellipsoid(new Vector3(0f, r.Y * 0.95f, 0f), r, l.main);
        // Reaches 0.55 + 0.5 = 1.05 of the body's depth, so the patch stands out slightly in front
        // instead of vanishing inside.
        k.Ellipsoid(new Vector3(0f, r.Y * 0.85f, r.Z * 0.55f), new Vector3(r.X * 0.7f, r.Y * 0.72f, r.Z * 0.5f), l.belly);
        // There is no default case: a biped skin not listed here gets the plain body with its
        // belly.
        switch (l.skin)
        {
            case BossSkin.Plush:
                // A sewn-on patch and a row of stitches down the belly.
                k.Rounded(new Vector3(r.X * 0.45f, r.Y * 1.35f, r.Z * 0.82f), new Vector3(5f, 5f, 1.4f), l.accent, 0.2f, new Vector3(0f, 20f, 12f));
                // The stitches climb from 0.45 to 1.13 of the body's Y radius, about 5.9 to 14.7
                // on the Plush.
                for (int i = 0; i < 5; i++)
                    k.Box(new Vector3(-r.X * 0.15f, r.Y * (0.45f + i * 0.17f), r.Z * 1.02f), new Vector3(2.6f, 0.5f, 0.6f), Ink, new Vector3(0f, 0f, 30f));
                break;
            case BossSkin.PlushPink:
                // A heart on the belly.
                k.Sphere(new Vector3(-1.6f, r.Y * 1.0f, r.Z * 1.0f), 2.3f, l.accent);
                k.Sphere(new Vector3(1.6f, r.Y * 1.0f, r.Z * 1.0f), 2.3f, l.accent);
                // Turned over by 180 degrees so that its point closes the heart below the two
                // spheres.
                k.Cone(new Vector3(0f, r.Y * 0.82f, r.Z * 0.98f), 3.6f, 4f, l.accent, new Vector3(180f, 0f, 0f));
                break;
            case BossSkin.Rabbit:
                // A fluffy bib.
                for (int i = -2; i <= 2; i++)
                    k.Sphere(new Vector3(i * 2.6f, r.Y * 1.55f - MathF.Abs(i) * 0.8f, r.Z * 0.62f), 3f, l.belly);
                break;
            case BossSkin.Bear:
                // A scar of stitches across the chest.
                k.Box(new Vector3(4f, r.Y * 1.4f, r.Z * 0.9f), new Vector3(7f, 0.6f, 0.6f), l.dark, new Vector3(0f, -25f, -25f));
                // Per stitch x grows by 2 and y drops by 1.1, to follow the slant of the scar.
                for (int i = 0; i < 3; i++)
                    k.Box(new Vector3(1.8f + i * 2f, r.Y * 1.4f + 1.8f - i * 1.1f, r.Z * 0.92f), new Vector3(0.5f, 2.2f, 0.5f), l.dark, new Vector3(0f, 0f, -30f));
                break;
        }
        p.body = k.Build("boss_body_" + l.skin);

        // Head: big round head with a wide mouth hollow and a nose.
        float h = l.headR;
        k = new MeshKit();
        // The head's lowest point is 0.2 h below the neck bone, and the body's top lies above that
        // bone, so the two overlap and the neck stays closed. On the Plush the body ends at 25.35
        // and the head starts at 19.7.
        k.Ellipsoid(new Vector3(0f, h * 0.8f, 0f), new Vector3(h * 1.08f, h, h * 0.95f), l.main);
        // Not a real hole but a dark ellipsoid that reaches 1.02 h forward, just past the head's
        // 0.95 h.
        k.Ellipsoid(new Vector3(0f, h * 0.3f, h * 0.62f), new Vector3(h * 0.62f, h * 0.38f, h * 0.4f), MouthIn);
        switch (l.skin)
        {
            case BossSkin.Plush:
                k.Sphere(new Vector3(0f, h * 0.72f, h * 0.93f), 1.6f, l.dark);
                // Zip stitches over the mouth.
                for (int i = -3; i <= 3; i++) k.Box(new Vector3(i * 1.5f, h * 0.58f, h * 0.93f), new Vector3(0.5f, 1.8f, 0.5f), Ink);
                break;
            case BossSkin.PlushPink:
                k.Sphere(new Vector3(0f, h * 0.7f, h * 0.92f), 1.5f, l.dark);
                // A big bow on top.
                k.Ellipsoid(new Vector3(-4f, h * 1.85f, 1f), new Vector3(4.2f, 2.8f, 1.6f), l.accent, new Vector3(0f, 0f, 20f));
                k.Ellipsoid(new Vector3(4f, h * 1.85f, 1f), new Vector3(4.2f, 2.8f, 1.6f), l.accent, new Vector3(0f, 0f, -20f));
                k.Sphere(new Vector3(0f, h * 1.85f, 1.2f), 1.8f, Color.FromHex("#C58BFF"));
                break;
            case BossSkin.Rabbit:
                k.Ellipsoid(new Vector3(0f, h * 0.62f, h * 0.88f), new Vector3(h * 0.45f, h * 0.32f, h * 0.25f), l.belly);
                k.Sphere(new Vector3(0f, h * 0.78f, h * 1.05f), 1.3f, l.accent);
                break;
            case BossSkin.Bear:
                k.Ellipsoid(new Vector3(0f, h * 0.52f, h * 0.85f), new Vector3(h * 0.55f, h * 0.4f, h * 0.36f), l.belly);
                k.Ellipsoid(new Vector3(0f, h * 0.72f, h * 1.16f), new Vector3(2.2f, 1.5f, 1.2f), l.dark);
                break;
        }
        // Brows: angry-cute.
        k.Tube(new[] { new Vector3(-h * 0.62f, h * 1.28f, h * 0.74f), new Vector3(-h * 0.16f, h * 1.1f, h * 0.92f) }, 0.9f, Ink);
        // Outer ends sit at 1.28 h and inner ends at 1.1 h, which slants both brows into a frown.
        k.Tube(new[] { new Vector3(h * 0.62f, h * 1.28f, h * 0.74f), new Vector3(h * 0.16f, h * 1.1f, h * 0.92f) }, 0.9f, Ink);
        // Upper fangs.
        for (int i = -2; i <= 2; i++)
        {
            // The fangs on either side of the middle one are half as big again: 3.9 long against
            // 2.6.
            float big = (i == -1 || i == 1) ? 1.5f : 1f;
            // The rabbit keeps just the middle slot, where one broad block replaces the cone as
            // its front teeth.
            if (l.skin == BossSkin.Rabbit && i != 0) continue;
            var at = new Vector3(i * h * 0.17f, h * 0.42f, h * 0.9f);
            if (l.skin == BossSkin.Rabbit) k.Rounded(at + new Vector3(0f, -1f, 0.2f), new Vector3(4.4f, 4f, 1.2f), Tooth, 0.2f);
            else k.Cone(at, 1f * big, 2.6f * big, Tooth, new Vector3(180f, 0f, 0f));
        }
        p.head = k.Build("boss_head_" + l.skin);

        // Jaw: the lower lip with its teeth and tongue (it drops to roar and chomp).
        k = new MeshKit();
        // Modelled around the jaw bone, which BuildBiped puts 0.25 h above and 0.55 h in front of
        // the head bone; turning that bone moves lip, teeth and tongue as one.
        k.Ellipsoid(new Vector3(0f, -0.6f, 0f), new Vector3(h * 0.66f, h * 0.2f, h * 0.34f), l.main);
        k.Ellipsoid(new Vector3(0f, 0.1f, -0.5f), new Vector3(h * 0.45f, h * 0.12f, h * 0.24f), Tongue);
        // Spaced 0.2 h apart against 0.17 h for the upper fangs, so beyond the middle the two rows
        // do not line up.
        for (int i = -2; i <= 2; i++) k.Cone(new Vector3(i * h * 0.2f, 0.6f, h * 0.22f), 0.9f, 2f, Tooth);
        p.jaw = k.Build("boss_jaw_" + l.skin);

        // Ears by skin.
        p.earL = EarMesh(l, -1f);
        p.earR = EarMesh(l, 1f);

        // Arm: a thick tube hanging down from the shoulder.
        k = new MeshKit();
        // Longer than the arm by 1.2 of its radius, so its ends run into the shoulder and the hand
        // and hide the joints.
        k.Capsule(new Vector3(0f, -l.armLen * 0.5f, 0f), l.armR, l.armLen + l.armR * 1.2f, l.main);
        if (l.skin == BossSkin.Plush) k.Torus(new Vector3(0f, -l.armLen * 0.35f, 0f), l.armR * 1.02f, 0.5f, Ink, new Vector3(0f, 0f, 0f));
        p.arm = k.Build("boss_arm_" + l.skin);

        p.handL = HandMesh(l);
        // A paw is symmetrical in X, so both sides can share one mesh; the ears need two because
        // some skins mirror their tilt or shape.
        p.handR = p.handL;

        // Leg: a stubby column with a round foot.
        k = new MeshKit();
        k.Capsule(new Vector3(0f, -l.hipY * 0.45f, 0f), l.legR, l.hipY * 0.9f + l.legR, l.main);
        // The leg bone sits 1 above the hips, so the sole ends at hipY + 1 - hipY + 1.6 - 2 = 0.6
        // above the root, whatever the skin's hip height.
        k.Ellipsoid(new Vector3(0f, -l.hipY + 1.6f, 1.6f), new Vector3(l.legR * 1.25f, 2f, l.legR * 1.6f), l.dark);
        k.Ellipsoid(new Vector3(0f, -l.hipY + 1.2f, l.legR * 1.5f + 1.4f), new Vector3(l.legR * 0.8f, 1f, 0.9f), l.belly);
        p.leg = k.Build("boss_leg_" + l.skin);

        // Tail.
        k = new MeshKit();
        // Both plush skins fall through to the curled tube, which starts at the tail bone and
        // bends up behind it.
        if (l.skin == BossSkin.Rabbit) k.Sphere(new Vector3(0f, 0f, -2f), 4.2f, l.belly);
        else if (l.skin == BossSkin.Bear) k.Sphere(new Vector3(0f, 0f, -1.5f), 2.8f, l.main);
        else k.Tube(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 2f, -4f), new Vector3(0f, 6f, -6f), new Vector3(0f, 9f, -4.5f) }, 1.3f, l.main);
        p.tail = k.Build("boss_tail_" + l.skin);

        // Kept apart from the head mesh because the eyes are drawn with a glowing material of
        // their own.
        p.eyes = EyesMesh(l, h);
        return p;
    }

    /// <summary>
    /// side is -1 for left and 1 for right and mirrors tilt and offset. Bipeds and birds both come
    /// here; the default case draws the crest of BirdOther and would also catch a skin with no case
    /// of its own.
    /// </summary>
    private static Mesh EarMesh(Look l, float side)
    {
        var k = new MeshKit();
        switch (l.skin)
        {
            case BossSkin.Plush:
                k.Sphere(new Vector3(0f, 2.6f, 0f), 4.2f, l.main);
                k.Ellipsoid(new Vector3(0f, 2.6f, 1.6f), new Vector3(2.6f, 2.6f, 1.2f), l.belly);
                break;
            case BossSkin.PlushPink:
                k.Cone(new Vector3(0f, 3.5f, 0f), 3.8f, 8f, l.main, new Vector3(0f, 0f, -side * 12f));
                k.Cone(new Vector3(0f, 3.2f, 0.9f), 2.2f, 5.5f, l.belly, new Vector3(0f, 0f, -side * 12f));
                break;
            case BossSkin.Rabbit:
                // Long ears (the left one flops at its tip).
                k.Ellipsoid(new Vector3(0f, 10f, 0f), new Vector3(2.8f, 10.5f, 1.6f), l.main);
                k.Ellipsoid(new Vector3(0f, 10f, 0.9f), new Vector3(1.6f, 8.5f, 1f), l.accent);
                if (side < 0f) k.Ellipsoid(new Vector3(side * 2f, 20f, 0.3f), new Vector3(2.6f, 4f, 1.5f), l.main, new Vector3(0f, 0f, 50f));
                break;
            case BossSkin.Bear:
                k.Sphere(new Vector3(0f, 2f, 0f), 4.4f, l.main);
                k.Sphere(new Vector3(0f, 2f, 1.2f), 2.6f, l.belly);
                break;
            case BossSkin.Bird:
                // A perky crest feather.
                k.Ellipsoid(new Vector3(side * 1f, 4f, -0.5f), new Vector3(1.3f, 4.5f, 1.1f), l.accent, new Vector3(-15f, 0f, -side * 22f));
                break;
            default:
                // Spiky crow crest.
                for (int i = 0; i < 2; i++)
                    k.Cone(new Vector3(side * (1f + i * 1.6f), 3.5f - i, -1.5f - i * 2f), 1.4f, 7f - i * 1.5f, l.main, new Vector3(-35f - i * 12f, 0f, -side * 18f));
                break;
        }
        return k.Build("boss_ear_" + l.skin + (side < 0 ? "_L" : "_R"));
    }

    private static Mesh HandMesh(Look l)
    {
        var k = new MeshKit();
        // The palm is 1.45 times the arm's radius, from about 4.8 on the rabbit to 7.25 on the
        // bear. It does not size the kill volumes, whose radius is passed in BuildBiped.
        float s = l.armR * 1.45f;
        k.Sphere(Vector3.Zero, s, l.main);
        k.Ellipsoid(new Vector3(0f, -s * 0.25f, s * 0.45f), new Vector3(s * 0.65f, s * 0.45f, s * 0.4f), l.belly);
        // Claws (bigger on the bear).
        float claw = l.skin == BossSkin.Bear ? 1.5f : 1f;
        // Pitched by 150 degrees, the claws point mostly down and partly forward.
        for (int i = -1; i <= 1; i++)
            k.Cone(new Vector3(i * s * 0.4f, -s * 0.55f, s * 0.55f), 0.8f * claw, 2.6f * claw, Tooth, new Vector3(150f, 0f, 0f));
        return k.Build("boss_hand_" + l.skin);
    }

    /// <summary>
    /// Works in the head bone's space, with h the head radius. The colours are part of the mesh,
    /// while the glow comes from EyeMaterial and covers a bird's whites as well.
    /// </summary>
    private static Mesh EyesMesh(Look l, float h)
    {
        var k = new MeshKit();
        if (l.bird)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                k.Sphere(new Vector3(s * h * 0.45f, h * 0.95f, h * 0.78f), h * 0.3f, Color.White);
                // The pupil's front lies at 1.13 h against 1.08 h for the white, so it pokes out
                // and can be seen.
                k.Sphere(new Vector3(s * h * 0.45f, h * 0.95f, h * 0.98f), h * 0.15f, l.eye);
            }
            return k.Build("boss_eyes_" + l.skin);
        }
        for (int s = -1; s <= 1; s += 2)
        {
            var c = new Vector3(s * h * 0.42f, h * 0.98f, h * 0.83f);
            // Positive s is the right side, as with the R bones, so the Plush has its cross on the
            // right and its button on the left.
            if (l.skin == BossSkin.Plush && s > 0)
            {
                // A stitched cross for one eye.
                k.Box(c + new Vector3(0f, 0f, 0.6f), new Vector3(5f, 0.9f, 0.9f), l.eye, new Vector3(0f, 0f, 45f));
                k.Box(c + new Vector3(0f, 0f, 0.6f), new Vector3(5f, 0.9f, 0.9f), l.eye, new Vector3(0f, 0f, -45f));
                continue;
            }
            if (l.skin == BossSkin.Plush)
            {
                // A button eye with four holes.
                k.Cylinder(c + new Vector3(0f, 0f, 0.4f), 2.6f, 1f, l.eye, new Vector3(90f, 0f, 0f));
                continue;
            }
            k.Ellipsoid(c, new Vector3(h * 0.2f, h * 0.24f, h * 0.12f), l.eye);
        }
        return k.Build("boss_eyes_" + l.skin);
    }

    private static Parts BirdMeshes(Look l)
    {
        var p = new Parts();
        var r = l.bodyRadii;
        // Picks the longer beak, the mask in place of cheeks and the longer tail feathers.
        bool crow = l.skin == BossSkin.BirdOther;
        var k = new MeshKit();
        k.Ellipsoid(new Vector3(0f, r.Y * 0.95f, 0f), r, l.main);
        k.Ellipsoid(new Vector3(0f, r.Y * 0.8f, r.Z * 0.5f), new Vector3(r.X * 0.72f, r.Y * 0.7f, r.Z * 0.55f), l.belly);
        // Feather scallops on the belly.
        for (int row = 0; row < 3; row++)
            for (int i = -1; i <= 1; i++)
                k.Ellipsoid(new Vector3(i * 3.6f + (row % 2) * 1.8f - 0.9f, r.Y * (0.5f + row * 0.28f), r.Z * 0.98f), new Vector3(2.2f, 1.3f, 0.7f), Shade(l.belly, 0.82f));
        p.body = k.Build("boss_body_" + l.skin);

        float h = l.headR;
        k = new MeshKit();
        k.Sphere(new Vector3(0f, h * 0.8f, 0f), h, l.main);
        // Upper beak.
        k.Cone(new Vector3(0f, h * 0.55f, h * 1.15f), h * 0.42f, crow ? h * 1.2f : h * 0.8f, l.accent, new Vector3(90f, 0f, 0f));
        if (crow)
        {
            // A pale mask around the glowing eyes.
            k.Ellipsoid(new Vector3(0f, h * 0.95f, h * 0.55f), new Vector3(h * 0.85f, h * 0.42f, h * 0.5f), l.dark);
        }
        else
        {
            // Rosy cheeks.
            k.Ellipsoid(new Vector3(-h * 0.72f, h * 0.55f, h * 0.55f), new Vector3(1.8f, 1.2f, 0.8f), Color.FromHex("#FF8FA8"));
            k.Ellipsoid(new Vector3(h * 0.72f, h * 0.55f, h * 0.55f), new Vector3(1.8f, 1.2f, 0.8f), Color.FromHex("#FF8FA8"));
        }
        k.Tube(new[] { new Vector3(-h * 0.78f, h * 1.32f, h * 0.62f), new Vector3(-h * 0.16f, h * 1.12f, h * 0.88f) }, 0.8f, Ink);
        k.Tube(new[] { new Vector3(h * 0.78f, h * 1.32f, h * 0.62f), new Vector3(h * 0.16f, h * 1.12f, h * 0.88f) }, 0.8f, Ink);
        p.head = k.Build("boss_head_" + l.skin);

        // Lower beak.
        k = new MeshKit();
        // Slimmer, darker and shorter than the upper beak: 1 h long against 1.2 h on the crow,
        // 0.65 h against 0.8 h on the other bird.
        k.Cone(new Vector3(0f, 0f, h * 0.55f), h * 0.36f, crow ? h * 1f : h * 0.65f, Shade(l.accent, 0.85f), new Vector3(90f, 0f, 0f));
        k.Ellipsoid(new Vector3(0f, 0.5f, h * 0.3f), new Vector3(h * 0.25f, 0.5f, h * 0.3f), Tongue);
        p.jaw = k.Build("boss_jaw_" + l.skin);

        p.earL = EarMesh(l, -1f);
        p.earR = EarMesh(l, 1f);

        // Wing: a broad flat feather fan hanging from the shoulder.
        k = new MeshKit();
        // Spans from 0.15 armLen above the shoulder to 1.05 armLen below it, which covers both the
        // joint and the wingtip bone.
        k.Ellipsoid(new Vector3(0f, -l.armLen * 0.45f, 0f), new Vector3(2.6f, l.armLen * 0.6f, 7f), l.main);
        for (int i = 0; i < 3; i++)
            k.Ellipsoid(new Vector3(0f, -l.armLen * (0.75f + i * 0.08f), -3f + i * 3f), new Vector3(1.8f, 4.5f, 2.2f), l.dark);
        p.arm = k.Build("boss_wing_" + l.skin);
        k = new MeshKit();
        // A wing has no paw, so this is a tiny bead at the tip. The hand bone is still needed, as
        // the smash volume hangs on it.
        k.Sphere(Vector3.Zero, 0.5f, l.dark);
        p.handL = k.Build("boss_wingtip_" + l.skin);
        p.handR = p.handL;

        // Leg: thin shank and a big three-toed foot.
        k = new MeshKit();
        // As long as the hips are high and starting 1 above them, so the shank ends 1 above the
        // root, among the toes.
        k.Cylinder(new Vector3(0f, -l.hipY * 0.5f, 0f), l.legR, l.hipY, l.accent);
        for (int i = -1; i <= 1; i++)
            k.Capsule(new Vector3(i * 2.2f, -l.hipY + 0.9f, 2.6f), 1.1f, 6f, l.accent, new Vector3(90f, i * 25f, 0f));
        p.leg = k.Build("boss_leg_" + l.skin);

        k = new MeshKit();
        for (int i = -1; i <= 1; i++)
            k.Ellipsoid(new Vector3(i * 2.6f, 1.5f, -4f), new Vector3(1.8f, 1.2f, crow ? 7f : 4.5f), i == 0 ? l.dark : l.main, new Vector3(-25f, i * 18f, 0f));
        p.tail = k.Build("boss_tail_" + l.skin);

        p.eyes = EyesMesh(l, h);
        return p;
    }

    // ---- rigs ------------------------------------------------------------------------------

    private static Transform Bone(World world, Transform parent, string name, Vector3 local)
    {
        // An empty joint: turning it takes its children along, and local is measured from the
        // parent bone. A bone that the clips are to move needs a name from BoneNames.
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    /// <summary>
    /// White and shared by the parts of all skins except the eyes, so the hues come from the meshes
    /// and a change here shows on every monster.
    /// </summary>
    private static readonly Material PartMaterial = new("boss_part", Color.White) { Rim = 0.8f };

    private static void Show(World world, Transform bone, Mesh mesh, string name, Material? mat = null)
    {
        // The mesh object sits on the bone without an offset, which is why the meshes are modelled
        // around the bone's origin.
        var go = new GameObject(world, name);
        go.Transform.SetParent(bone, false);
        go.AddComponent(new MeshRenderer(mesh, mat ?? PartMaterial));
    }

    /// <summary>
    /// Called once per rig, so each monster has its own eye material. The glow is 80 percent of the
    /// eye colour: a red of 1 gives 0.8.
    /// </summary>
    private static Material EyeMaterial(Look l) =>
        new("boss_eyes_" + l.skin, Color.White) { Emission = new Color(l.eye.R * 0.8f, l.eye.G * 0.8f, l.eye.B * 0.8f, 1f), Rim = 0.2f };

    /// <summary>A trigger sphere on a hand: a kill volume of the given kind, switched off until an event turns it on.</summary>
    private static Collider HandVolume(World world, Transform hand, string name, Vector3 local, float radius, ColliderKillChar kind)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(hand, false);
        go.Transform.LocalPosition = local;
        // The same collider goes to the kill component and back to the caller, which hands it to
        // the event component. Disabling it at the end leaves the object in place with the volume
        // off.
        var col = go.AddComponent(new SphereCollider { Radius = radius, IsTrigger = true });
        go.AddComponent(new Collider_KillChar { colliderKillChar = kind, collider = col });
        col.Enabled = false;
        return col;
    }

    private static void BuildBiped(World world, Transform root, Look l, Parts p, Transform[] b, GhostChaser_BossAnimEvent ev)
    {
        var r = l.bodyRadii;
        // Parents come first: later lines read earlier entries of b, so creating a bone before its
        // parent would pass Bone a null. Legs and tail hang on the hips rather than the body, so a
        // body lean leaves the feet standing while a hip offset moves the whole monster.
        b[BHips] = Bone(world, root, Hips, new Vector3(0f, l.hipY, 0f));
        b[BBody] = Bone(world, b[BHips], Body, Vector3.Zero);
        Show(world, b[BBody], p.body, "mesh_Body");
        b[BHead] = Bone(world, b[BBody], Head, new Vector3(0f, l.neckY, 0f));
        Show(world, b[BHead], p.head, "mesh_Head");
        Show(world, b[BHead], p.eyes, "mesh_Eyes", EyeMaterial(l));
        b[BJaw] = Bone(world, b[BHead], Jaw, new Vector3(0f, l.headR * 0.25f, l.headR * 0.55f));
        Show(world, b[BJaw], p.jaw, "mesh_Jaw");
        // The rabbit's tall ears stand closer together, 4.2 from the middle against about 8.3 on
        // the Plush.
        float earX = l.headR * (l.skin == BossSkin.Rabbit ? 0.42f : 0.72f);
        float earY = l.headR * (l.skin == BossSkin.Rabbit ? 1.55f : 1.5f);
        b[BEarL] = Bone(world, b[BHead], EarL, new Vector3(-earX, earY, -1f));
        b[BEarR] = Bone(world, b[BHead], EarR, new Vector3(earX, earY, -1f));
        // Opposite signs tilt both ears outwards. The arms below use the reverse signs because
        // they hang down instead of pointing up.
        b[BEarL].LocalRotation = MathUtil.Euler(0f, 0f, 18f);
        b[BEarR].LocalRotation = MathUtil.Euler(0f, 0f, -18f);
        Show(world, b[BEarL], p.earL, "mesh_EarL");
        Show(world, b[BEarR], p.earR, "mesh_EarR");
        b[BArmL] = Bone(world, b[BBody], ArmL, new Vector3(-l.shoulderX, l.shoulderY, 0f));
        b[BArmR] = Bone(world, b[BBody], ArmR, new Vector3(l.shoulderX, l.shoulderY, 0f));
        b[BArmL].LocalRotation = MathUtil.Euler(0f, 0f, -12f);
        b[BArmR].LocalRotation = MathUtil.Euler(0f, 0f, 12f);
        Show(world, b[BArmL], p.arm, "mesh_ArmL");
        Show(world, b[BArmR], p.arm, "mesh_ArmR");
        // Sits armLen down the arm, so the hand and its volume follow the arm's swing.
        b[BHandL] = Bone(world, b[BArmL], HandL, new Vector3(0f, -l.armLen, 0f));
        b[BHandR] = Bone(world, b[BArmR], HandR, new Vector3(0f, -l.armLen, 0f));
        Show(world, b[BHandL], p.handL, "mesh_HandL");
        Show(world, b[BHandR], p.handR, "mesh_HandR");
        b[BLegL] = Bone(world, b[BHips], LegL, new Vector3(-l.hipX, 1f, 0f));
        b[BLegR] = Bone(world, b[BHips], LegR, new Vector3(l.hipX, 1f, 0f));
        Show(world, b[BLegL], p.leg, "mesh_LegL");
        Show(world, b[BLegR], p.leg, "mesh_LegR");
        b[BTail] = Bone(world, b[BHips], Tail, new Vector3(0f, r.Y * 0.5f, -r.Z * 0.95f));
        Show(world, b[BTail], p.tail, "mesh_Tail");

        // A radius of 13 goes well beyond the paw, so the blow also covers the space around it.
        ev.colHandAttack = HandVolume(world, b[BHandR], "col_HandAttack", new Vector3(0f, -2f, 2f), 13f, ColliderKillChar.Smash);
        // On the other hand, so the two volumes can be switched separately. Both paws scoop in the
        // grab clip, which brings this one down too.
        ev.colHandTaken = HandVolume(world, b[BHandL], "col_HandTaken", new Vector3(4f, -2f, 3f), 13f, ColliderKillChar.TakenAndEated);
        // A caught character sits in the smashing paw, facing out.
        ev.posTaken = new Vector3(-1f, -6f, 3f);
        ev.rotTaken = new Vector3(0f, 180f, 0f);
    }

    private static void BuildBird(World world, Transform root, Look l, Parts p, Transform[] b, GhostChaser_BossAnimEvent ev)
    {
        var r = l.bodyRadii;
        b[BHips] = Bone(world, root, Hips, new Vector3(0f, l.hipY, 0f));
        b[BBody] = Bone(world, b[BHips], Body, Vector3.Zero);
        Show(world, b[BBody], p.body, "mesh_Body");
        // Set forward by a quarter of the body's depth, unlike the biped's head, which sits
        // straight above the hips.
        b[BHead] = Bone(world, b[BBody], Head, new Vector3(0f, l.neckY, r.Z * 0.25f));
        Show(world, b[BHead], p.head, "mesh_Head");
        Show(world, b[BHead], p.eyes, "mesh_Eyes", EyeMaterial(l));
        b[BJaw] = Bone(world, b[BHead], Jaw, new Vector3(0f, l.headR * 0.35f, l.headR * 0.75f));
        Show(world, b[BJaw], p.jaw, "mesh_Jaw");
        // Close to the middle, since the birds use the ear bones for crest feathers.
        b[BEarL] = Bone(world, b[BHead], EarL, new Vector3(-1.5f, l.headR * 1.6f, 0f));
        b[BEarR] = Bone(world, b[BHead], EarR, new Vector3(1.5f, l.headR * 1.6f, 0f));
        Show(world, b[BEarL], p.earL, "mesh_EarL");
        Show(world, b[BEarR], p.earR, "mesh_EarR");
        b[BArmL] = Bone(world, b[BBody], ArmL, new Vector3(-l.shoulderX, l.shoulderY, -1f));
        b[BArmR] = Bone(world, b[BBody], ArmR, new Vector3(l.shoulderX, l.shoulderY, -1f));
        b[BArmL].LocalRotation = MathUtil.Euler(0f, 0f, -8f);
        b[BArmR].LocalRotation = MathUtil.Euler(0f, 0f, 8f);
        Show(world, b[BArmL], p.arm, "mesh_WingL");
        Show(world, b[BArmR], p.arm, "mesh_WingR");
        b[BHandL] = Bone(world, b[BArmL], HandL, new Vector3(0f, -l.armLen, 0f));
        b[BHandR] = Bone(world, b[BArmR], HandR, new Vector3(0f, -l.armLen, 0f));
        Show(world, b[BHandL], p.handL, "mesh_TipL");
        Show(world, b[BHandR], p.handR, "mesh_TipR");
        b[BLegL] = Bone(world, b[BHips], LegL, new Vector3(-l.hipX, 1f, 1f));
        b[BLegR] = Bone(world, b[BHips], LegR, new Vector3(l.hipX, 1f, 1f));
        Show(world, b[BLegL], p.leg, "mesh_LegL");
        Show(world, b[BLegR], p.leg, "mesh_LegR");
        b[BTail] = Bone(world, b[BHips], Tail, new Vector3(0f, r.Y * 0.45f, -r.Z * 0.9f));
        Show(world, b[BTail], p.tail, "mesh_Tail");

        // The wing slams; the beak snatches and holds its catch at the joint.
        ev.colHandAttack = HandVolume(world, b[BHandR], "col_HandAttack", new Vector3(-3f, 0f, 3f), 13f, ColliderKillChar.Smash);
        // Placed on the jaw because the bird catches by diving: in its grab clip body and head
        // carry the beak down, and this volume goes with it.
        ev.colHandTaken = HandVolume(world, b[BJaw], "col_HandTaken", new Vector3(0f, -3f, l.headR * 1.1f), 13f, ColliderKillChar.TakenAndEated);
        // Has no entry in BoneNames, so the clips do not pose it; it simply follows the jaw.
        // BuildBiped leaves joint unset.
        ev.joint = Bone(world, b[BJaw], "joint", new Vector3(0f, -1f, l.headR * 1.1f));
        ev.posTaken = new Vector3(0f, -4f, 0f);
        ev.rotTaken = new Vector3(0f, 180f, 90f);
    }

    // ---- animators --------------------------------------------------------------------------

    private static readonly Dictionary<BossSkin, AnimatorController> Controllers = new();

    private static AnimatorController ControllerOf(Look l)
    {
        // Works like MeshesOf, under the same lock. The controller is shared by all monsters of a
        // skin, so changing it for one would reach them all; each model gets an Animator of its
        // own.
        lock (Gate)
        {
            if (Controllers.TryGetValue(l.skin, out var c)) return c;
            c = MakeController(l);
            Controllers[l.skin] = c;
            return c;
        }
    }

    private static AnimatorController MakeController(Look l)
    {
        var c = new AnimatorController("Boss_" + l.skin);
        c.AddBones(BoneNames);
        // The two intro triggers have the same names for all skins; the other four come from the
        // row.
        c.AddTrigger(GhostChaser_BossManager.TriggerIntroChase);
        c.AddTrigger(GhostChaser_BossManager.TriggerIntroScream);
        c.AddTrigger(l.idle);
        c.AddTrigger(l.chase);
        c.AddTrigger(l.hit);
        c.AddTrigger(l.taken);
        // Starts at 1.5, a speed at which the 2 second smash would take about 1.33 seconds.
        c.AddFloat(l.spd, 1.5f);
        var clips = l.bird ? BossClips.Bird(l.skin == BossSkin.BirdOther) : BossClips.Biped(l.skin);

        var layer = c.BaseLayer;
        layer.AddState(StIdle, clips.idle);
        layer.AddState(StWalk, clips.walk);
        layer.AddState(StScream, clips.scream)
            .AddEvent("OnScream", AtScream)
            .AddEvent("OnEndScream", AtEndScream);
        // Smash and grab follow the speed float, the other states do not. Event times are
        // fractions of the clip, so OnHit stays on the strike at any speed.
        layer.AddState(StSmash, clips.smash).WithSpeed(1f, l.spd, 0.2f, 5f)
            .AddEvent("OnHit", AtHit)
            .AddEvent("OnEndHit", AtEndHit)
            .AddEvent("OnEndAnimHit", AtEndAnimHit);
        layer.AddState(StGrab, clips.grab).WithSpeed(1f, l.spd, 0.2f, 5f)
            .AddEvent("OnTaken", AtTaken)
            .AddEvent("OnEndTaken", AtEndTaken)
            .AddEvent("OnEaten", AtEaten)
            .AddEvent("OnEndEaten", AtEndEaten);
        layer.DefaultState = StIdle;

        // These start from any state, so a trigger can cut into whatever is playing and blend over
        // the given time.
        layer.AddAnyStateTransition(StScream).When(GhostChaser_BossManager.TriggerIntroScream).WithDuration(0.15f);
        // AllowSelf lets a repeated trigger restart an attack that is still running; without it
        // the state could not be entered from itself.
        layer.AddAnyStateTransition(StSmash).When(l.hit).WithDuration(0.1f).AllowSelf();
        layer.AddAnyStateTransition(StGrab).When(l.taken).WithDuration(0.1f).AllowSelf();
        // Two triggers lead to the walk: the intro's and, on the next line, the skin's own chase.
        layer.AddAnyStateTransition(StWalk).When(GhostChaser_BossManager.TriggerIntroChase).WithDuration(0.2f);
        layer.AddAnyStateTransition(StWalk).When(l.chase).WithDuration(0.2f);
        layer.AddAnyStateTransition(StIdle).When(l.idle).WithDuration(0.25f);
        // The one-shot clips leave by themselves at their end, the scream to idle and the attacks
        // to walk. Their last events lie at 0.97 or 0.9, ahead of that exit. FindState relies on
        // the states added above.
        layer.FindState(StScream)!.AddTransition(StIdle).AfterExitTime(1f).WithDuration(0.25f);
        layer.FindState(StSmash)!.AddTransition(StWalk).AfterExitTime(1f).WithDuration(0.2f);
        layer.FindState(StGrab)!.AddTransition(StWalk).AfterExitTime(1f).WithDuration(0.2f);
        return c;
    }
}
