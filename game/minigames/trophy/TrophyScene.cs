/*
 * Builds the whole trophy scene in code and returns a SceneManager whose current form is the
 * win-all form. Build saves and replaces the render settings, then adds the camera, stage,
 * character with cup, effects, the two start-up components and finally the screens. Stage and cup
 * shapes are made by Solid, which gives each piece a material of its own. After that the
 * components take over: NangCup_Manager turns on the money effect left inactive here, CupGrip
 * repositions the cup in LateUpdate, and TrophyLook puts the old render settings back when it is
 * destroyed.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Particles;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// Builds the trophy scene "Scene_NangCup": a stage under warm spotlights, a three-step podium with the player's
/// character on top lifting a golden cup, confetti, a money shower and sparkles, and the win-all screen over it.
/// </summary>
public static class TrophyScene
{
    public static readonly Color Gold = Color.FromHex("#FFC62E");
    public static readonly Color GoldDeep = Color.FromHex("#E89A00");
    /// <summary>
    /// Also sets the side steps, which are 0.62 and 0.42 of it: about 0.38 and 0.26 high.
    /// </summary>
    public const float PodiumHeight = 0.62f;
    /// <summary>
    /// Seconds, counted from NangCup_Manager's Start through WaitForSeconds.
    /// </summary>
    public const float MoneyShowerDelay = 0.6f;

    /// <summary>The podium stands at the origin; its top carries the character, facing the camera.</summary>
    public static readonly Vector3 CharacterSpot = new(0f, PodiumHeight, 0f);

    public static SceneManager Build(World world)
    {
        // Apply runs as soon as the component exists, and the component stays in the world so that
        // its OnDestroy can undo the change.
        var look = new GameObject(world, "TrophyLook").AddComponent<TrophyLook>();
        look.Apply();

        var camGo = new GameObject(world, "Main Camera");
        camGo.AddComponent(new Camera { FieldOfView = 38f });
        camGo.Transform.Position = new Vector3(0f, 1.5f, -6.4f);
        camGo.Transform.LookAt(new Vector3(0f, 0.98f, 0f));

        var stage = new GameObject(world, "Stage");
        BuildStage(world, stage.Transform);

        // The character needs the half turn about Y because the camera stands on the negative Z
        // side.
        var model = ModelCharBuilder.Create(world, null, "Player");
        model.Transform.Position = CharacterSpot;
        model.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        model.sprite_ArrowForward?.GameObject.SetActive(false);
        AttachCup(world, model);

        // Deactivated here; NangCup_Manager receives this same object below and activates it after
        // the delay.
        var money = ParticlePresets.Spawn(world, ParticlePresets.MoneyShower(), new Vector3(0f, 4.2f, 0.4f), null, "FX_MoneyFlow");
        money.GameObject.SetActive(false);
        var confetti = ParticlePresets.Spawn(world, ParticlePresets.Confetti(), new Vector3(0f, 0.2f, -0.6f), null, "confetiFx");
        confetti.Looping = true;
        confetti.Duration = 3f;
        confetti.GameObject.SetActive(false);
        // Unlike the money and confetti objects, this one stays active and only has PlayOnEnable
        // cleared.
        var change = ParticlePresets.Spawn(world, ParticlePresets.Confetti(), CharacterSpot + new Vector3(0f, 0.5f, 0f), null, "effect_ChangeSkin");
        change.PlayOnEnable = false;
        var fireworks = new[]
        {
            Sparkles(world, new Vector3(-2.3f, 2.6f, 1.2f)),
            Sparkles(world, new Vector3(2.3f, 2.9f, 1.2f)),
        };

        var director = new GameObject(world, "Scene_NangCup");
        // The player field stays null, so Model falls back to modelChar and the pose plays on this
        // podium model.
        director.AddComponent(new Scene_NangCupManager { modelChar = model });
        director.AddComponent(new NangCup_Manager { FX_MoneyFlow = money.GameObject, timeWaitToAction = MoneyShowerDelay });

        var sm = ScreenLayer.Build(world, withGoldAndCup: true);
        // The form gets its effect references before it becomes formCurrent, so code that reads
        // the current form finds them filled in.
        var form = WinAllLayout.Build(world, sm, model);
        form.confetiFx = confetti.GameObject;
        form.effect_ChangeSkin = change;
        form.fireworks = fireworks;
        sm.formCurrent = form;
        return sm;
    }

    /// <summary>
    /// Creates a child at a position local to the parent. The new Material per call matters:
    /// callers later change transparency or emission on one piece without touching the others.
    /// </summary>
    private static MeshRenderer Solid(World world, Transform parent, string name, Mesh mesh, Color color, Vector3 pos, float rim = 0.5f)
    {
        var go = new GameObject(world, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        return go.AddComponent(new MeshRenderer(mesh, new Material(name, color) { Rim = rim }));
    }

    private static void BuildStage(World world, Transform root)
    {
        // Floor: a deep stage with a round carpet under the podium.
        Solid(world, root, "Floor", Primitives.Plane(40f, 40f), Color.FromHex("#3A1F5C"), new Vector3(0f, 0f, 6f), 0.1f);
        Solid(world, root, "Carpet", Primitives.Cylinder(2.6f, 0.04f, 48), Color.FromHex("#C2185B"), new Vector3(0f, 0.02f, 0f), 0.2f);
        Solid(world, root, "CarpetRim", Primitives.Torus(2.6f, 0.06f, 48, 8), Gold, new Vector3(0f, 0.04f, 0f), 0.6f);

        // Back curtain panels, alternating warm reds.
        for (int i = -5; i <= 5; i++)
        {
            var c = (i & 1) == 0 ? Color.FromHex("#8E1B3F") : Color.FromHex("#A6244C");
            // Panels 0.95 wide at 0.9 spacing overlap by 0.05, so no gap shows. The Abs term
            // curves the row back at the ends: panel 0 is at z 3.6, panels -5 and 5 at 3.85.
            Solid(world, root, "Curtain", Primitives.RoundedBox(new Vector3(0.95f, 7f, 0.3f), 0.14f), c, new Vector3(i * 0.9f, 3.4f, 3.6f + MathF.Abs(i) * 0.05f), 0.3f);
        }
        // The curtain is 9.95 wide (10 × 0.9 + 0.95), so 11 covers both ends. Its depth reaches z
        // 3.1, in front of the panels' front at 3.45.
        Solid(world, root, "Valance", Primitives.RoundedBox(new Vector3(11f, 0.5f, 0.4f), 0.15f), Gold, new Vector3(0f, 5.2f, 3.3f), 0.6f);

        // Podium: gold in the middle, silver and bronze beside it, with their numbers' discs.
        var podium = new GameObject(world, "Podium");
        podium.Transform.SetParent(root, false);
        Step(world, podium.Transform, "Step1", Gold, GoldDeep, new Vector3(0f, 0f, 0f), new Vector3(1.25f, PodiumHeight, 1.1f));
        // The 1.28 offset leaves 0.055 between the step bodies (1.28 - 0.625 - 0.6). The tops are
        // 4% wider, which cuts that to about 0.006, so widening a step means moving it too.
        Step(world, podium.Transform, "Step2", Color.FromHex("#DDE3F0"), Color.FromHex("#9AA4BC"), new Vector3(-1.28f, 0f, 0.1f), new Vector3(1.2f, PodiumHeight * 0.62f, 1f));
        Step(world, podium.Transform, "Step3", Color.FromHex("#E7925A"), Color.FromHex("#A85A2A"), new Vector3(1.28f, 0f, 0.1f), new Vector3(1.2f, PodiumHeight * 0.42f, 1f));
        // The middle step's front face is at z -0.55, so a disc 0.04 thick centred at -0.57 rests
        // against it.
        Star(world, podium.Transform, new Vector3(0f, PodiumHeight * 0.5f, -0.57f), 0.2f, Color.White);

        // Warm spotlights: soft see-through cones from above onto the podium.
        for (int i = -1; i <= 1; i++)
        {
            var cone = Solid(world, root, "Spotlight", Primitives.Cone(1.1f, 6f, 32), new Color(1f, 0.86f, 0.45f, i == 0 ? 0.16f : 0.09f),
                new Vector3(i * 1.9f, 3.2f, 0.6f), 0f);
            // These flags affect this cone alone, as Solid made its material. Shadows are off so
            // that a beam of light does not darken the podium.
            cone.Material.Transparent = true;
            cone.Material.Unlit = true;
            cone.Material.DoubleSided = true;
            cone.CastShadow = false;
            cone.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 18f);
        }
    }

    /// <summary>
    /// The at point is the centre of the step's underside; the body is raised by half its height to
    /// stand on it.
    /// </summary>
    private static void Step(World world, Transform parent, string name, Color top, Color side, Vector3 at, Vector3 size)
    {
        var r = Solid(world, parent, name, Primitives.RoundedBox(size, 0.08f), side, at + new Vector3(0f, size.Y * 0.5f, 0f), 0.5f);
        // Parented to the body, so the offset is measured from the body's centre and half the
        // height lands on its upper edge.
        Solid(world, r.Transform, "Top", Primitives.RoundedBox(new Vector3(size.X * 1.04f, 0.08f, size.Z * 1.04f), 0.03f), top, new Vector3(0f, size.Y * 0.5f, 0f), 0.7f);
    }

    /// <summary>
    /// Draws a round badge from two cylinders, each turned 90 degrees about X so that its flat end
    /// faces the camera.
    /// </summary>
    private static void Star(World world, Transform parent, Vector3 at, float radius, Color color)
    {
        var disc = Solid(world, parent, "Badge", Primitives.Cylinder(radius, 0.04f, 32), color, at, 0.4f);
        disc.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        // Thicker by 0.01 and shifted by 0.005, the inner disc is level with the outer one at the
        // back and 0.01 proud in front, so it stays visible.
        var inner = Solid(world, parent, "BadgeInner", Primitives.Cylinder(radius * 0.7f, 0.05f, 32), GoldDeep, at + new Vector3(0f, 0f, -0.005f), 0.4f);
        inner.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
    }

    /// <summary>
    /// A golden cup between both hands. The character's arms are short beside its big head, so with the arms up the
    /// hands reach the sides of the head: the cup rides on top of the head between them rather than through the face.
    /// </summary>
    public static GameObject AttachCup(World world, ModelChar model)
    {
        var rig = model.obj_Animation?.Transform;
        var cup = new GameObject(world, "Cup");
        cup.Transform.SetParent(model.Transform, false);
        cup.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
        BuildCup(world, cup.Transform);
        cup.Transform.LocalScale = new Vector3(1.1f);
        // Without an animated rig the cup keeps the fixed local position above. FindDeep may
        // return null for a bone, which CupGrip tolerates.
        if (rig != null)
            cup.AddComponent(new CupGrip
            {
                head = FindDeep(rig, "Head"),
                handLeft = FindDeep(rig, "L_Hand"),
                handRight = FindDeep(rig, "R_Hand"),
            });
        return cup;
    }

    /// <summary>Bowl, rim, handles, stem and base, about 0.42 units tall, its base at the local origin.</summary>
    public static void BuildCup(World world, Transform root)
    {
        var gold = Gold;
        // The pieces stack without gaps: base 0 to 0.04, plinth to 0.09, stem to 0.19, then the
        // bowl from 0.20 to 0.42, with the knot hiding the joint. Changing one height means
        // shifting all above it.
        Solid(world, root, "Base", Primitives.Cylinder(0.1f, 0.04f, 24), GoldDeep, new Vector3(0f, 0.02f, 0f), 0.8f);
        Solid(world, root, "Plinth", Primitives.Cylinder(0.07f, 0.05f, 24), gold, new Vector3(0f, 0.065f, 0f), 0.8f);
        Solid(world, root, "Stem", Primitives.Cylinder(0.025f, 0.1f, 16), gold, new Vector3(0f, 0.14f, 0f), 0.8f);
        Solid(world, root, "Knot", Primitives.Sphere(0.04f, 16, 10), GoldDeep, new Vector3(0f, 0.19f, 0f), 0.8f);
        var bowl = Solid(world, root, "Bowl", Primitives.Cone(0.15f, 0.22f, 32), gold, new Vector3(0f, 0.31f, 0f), 0.9f);
        // The half turn puts the cone's wide end up, where the rim of the same 0.15 radius closes
        // it.
        bowl.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        Solid(world, root, "Rim", Primitives.Torus(0.15f, 0.018f, 32, 8), Color.FromHex("#FFE27A"), new Vector3(0f, 0.42f, 0f), 0.9f);
        for (int s = -1; s <= 1; s += 2)
        {
            var h = Solid(world, root, "Handle", Primitives.Torus(0.06f, 0.014f, 20, 6), gold, new Vector3(s * 0.15f, 0.34f, 0f), 0.8f);
            h.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        }
        // Must come after all pieces exist, since it tints whatever renderers are under root at
        // this moment.
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>()) r.Material.Emission = new Color(0.25f, 0.16f, 0f);
    }

    private static ParticleSystem Sparkles(World world, Vector3 at)
    {
        var fx = ParticlePresets.Spawn(world, ParticlePresets.HitSpark(), at, null, "fireworks");
        fx.Looping = true;
        fx.Duration = 1.3f;
        return fx;
    }

    /// <summary>
    /// Depth-first search that tests t itself first, matches the exact name and returns the first
    /// hit, or null.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindDeep(t.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }
}

/// <summary>
/// Holds the cup upright between the hands once the animation has posed them, its base never below the top of
/// the head, so it rises with the lift and pumps with the beat.
/// </summary>
public sealed class CupGrip : Component
{
    /// <summary>
    /// Both hands are required for any movement; a missing head only removes the lower limit on
    /// height.
    /// </summary>
    public Transform? head, handLeft, handRight;

    protected override void LateUpdate()
    {
        if (handLeft == null || handRight == null) return;
        var mid = (handLeft.Position + handRight.Position) * 0.5f;
        if (head != null)
        {
            // The head constants are in unscaled model units, so the parent's world scale converts
            // them.
            float scale = Transform.Parent?.LossyScale.Y ?? 1f;
            float top = head.Position.Y + (ModelCharBuilder.HeadCentre.Y + ModelCharBuilder.HeadRadius * 0.85f) * scale;
            // With hands at heights 1.2 and 1.4 the midpoint is 1.3; if top is 1.5, the cup's base
            // goes to 1.5.
            mid.Y = MathF.Max(mid.Y, top);
        }
        // World rotation is reset so the cup does not inherit the model's turn or tilt.
        Transform.SetPositionAndRotation(mid, Quaternion.Identity);
    }
}

/// <summary>The scene's warm light; the look of the scene before it comes back when the scene ends.</summary>
public sealed class TrophyLook : Component
{
    /// <summary>
    /// A separate copy, because Apply edits the live settings object in place and a mere reference
    /// would show the new values.
    /// </summary>
    private readonly RenderSettings _before = new();

    /// <summary>
    /// Call once, before the component is destroyed: a second call would save the trophy look as
    /// the one to restore.
    /// </summary>
    public void Apply()
    {
        var s = Renderer.Of(World).Settings;
        _before.CopyFrom(s);
        s.SkyGradient = true;
        s.SkyTopColor = Color.FromHex("#2A0E4A");
        s.SkyBottomColor = Color.FromHex("#B0306A");
        s.BackgroundColor = Color.FromHex("#3A1450");
        s.LightColor = Color.FromHex("#FFE2B0");
        s.LightIntensity = 0.78f;
        s.LightDirection = Vector3.Normalize(new Vector3(0.25f, -1f, 0.55f));
        s.AmbientSkyColor = Color.FromHex("#B08AA8");
        s.AmbientGroundColor = Color.FromHex("#6A3A4A");
        s.RimColor = Color.FromHex("#FFD9A0");
        s.RimStrength = 0.35f;
        s.FogEnabled = false;
    }

    /// <summary>
    /// Copies the full set back, so settings changed by other code since Apply are overwritten as
    /// well.
    /// </summary>
    protected override void OnDestroy() => Renderer.Of(World).Settings.CopyFrom(_before);
}
