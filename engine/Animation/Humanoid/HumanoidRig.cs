using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Animation.Humanoid;

/// <summary>
/// The bone tree of the party characters: a chibi of about one unit, feet at y = 0, a head that takes ~40 %
/// of the height, short limbs. Arms and legs hang straight down at rest with every bone unrotated, so
/// procedural poses are plain Euler angles: +X pitches a limb backward (−X forward), +Z swings a right
/// limb outward, and a positive spine pitch leans forward.
/// </summary>
public static class HumanoidRig
{
    /// <summary>Object names of the bones, indexed by <see cref="HumanoidBone"/>.</summary>
    public static readonly IReadOnlyList<string> BoneNames = Enum.GetNames<HumanoidBone>();

    /// <summary>Total height at rest (top of the head).</summary>
    public const float Height = 1f;

    /// <summary>Radius of the head ball; its centre sits a radius above the <see cref="HumanoidBone.Head"/> pivot.</summary>
    public const float HeadRadius = 0.2f;

    private static readonly (HumanoidBone Bone, HumanoidBone Parent, Vector3 Local)[] Layout =
    {
        (HumanoidBone.Body, HumanoidBone.Body, Vector3.Zero),
        (HumanoidBone.Hips, HumanoidBone.Body, new(0f, 0.30f, 0f)),
        (HumanoidBone.Spine, HumanoidBone.Hips, new(0f, 0.06f, 0f)),
        (HumanoidBone.Spine2, HumanoidBone.Spine, new(0f, 0.12f, 0f)),
        (HumanoidBone.Head, HumanoidBone.Spine2, new(0f, 0.12f, 0f)),
        (HumanoidBone.L_Shoulder, HumanoidBone.Spine2, new(-0.08f, 0.08f, 0f)),
        (HumanoidBone.L_Arm, HumanoidBone.L_Shoulder, new(-0.06f, 0f, 0f)),
        (HumanoidBone.L_ForeArm, HumanoidBone.L_Arm, new(0f, -0.09f, 0f)),
        (HumanoidBone.L_Hand, HumanoidBone.L_ForeArm, new(0f, -0.08f, 0f)),
        (HumanoidBone.R_Shoulder, HumanoidBone.Spine2, new(0.08f, 0.08f, 0f)),
        (HumanoidBone.R_Arm, HumanoidBone.R_Shoulder, new(0.06f, 0f, 0f)),
        (HumanoidBone.R_ForeArm, HumanoidBone.R_Arm, new(0f, -0.09f, 0f)),
        (HumanoidBone.R_Hand, HumanoidBone.R_ForeArm, new(0f, -0.08f, 0f)),
        (HumanoidBone.L_UpLeg, HumanoidBone.Hips, new(-0.075f, -0.03f, 0f)),
        (HumanoidBone.L_Leg, HumanoidBone.L_UpLeg, new(0f, -0.12f, 0f)),
        (HumanoidBone.L_Foot, HumanoidBone.L_Leg, new(0f, -0.11f, 0f)),
        (HumanoidBone.R_UpLeg, HumanoidBone.Hips, new(0.075f, -0.03f, 0f)),
        (HumanoidBone.R_Leg, HumanoidBone.R_UpLeg, new(0f, -0.12f, 0f)),
        (HumanoidBone.R_Foot, HumanoidBone.R_Leg, new(0f, -0.11f, 0f)),
    };

    /// <summary>The bone a bone hangs from (<see cref="HumanoidBone.Body"/> is its own root).</summary>
    public static HumanoidBone ParentOf(HumanoidBone bone) => Layout[(int)bone].Parent;

    /// <summary>Rest position of a bone relative to its parent, for a rig of <see cref="Height"/>.</summary>
    public static Vector3 RestPosition(HumanoidBone bone) => Layout[(int)bone].Local;

    /// <summary>
    /// Suggested body part for a bone, in the bone's own space: centre and full size of a box or ball, for
    /// hanging simple meshes on the rig. Feet reach y = 0 at rest; the head ball's top reaches 1.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) PartOf(HumanoidBone bone) => bone switch
    {
        HumanoidBone.Head => (new(0f, HeadRadius, 0f), new(2 * HeadRadius, 2 * HeadRadius, 2 * HeadRadius)),
        HumanoidBone.Hips => (new(0f, 0.01f, 0f), new(0.22f, 0.09f, 0.16f)),
        HumanoidBone.Spine => (new(0f, 0.06f, 0f), new(0.21f, 0.12f, 0.15f)),
        HumanoidBone.Spine2 => (new(0f, 0.06f, 0f), new(0.22f, 0.12f, 0.15f)),
        HumanoidBone.L_Arm or HumanoidBone.R_Arm => (new(0f, -0.045f, 0f), new(0.06f, 0.1f, 0.06f)),
        HumanoidBone.L_ForeArm or HumanoidBone.R_ForeArm => (new(0f, -0.04f, 0f), new(0.055f, 0.09f, 0.055f)),
        HumanoidBone.L_Hand or HumanoidBone.R_Hand => (new(0f, -0.03f, 0f), new(0.07f, 0.07f, 0.07f)),
        HumanoidBone.L_UpLeg or HumanoidBone.R_UpLeg => (new(0f, -0.06f, 0f), new(0.08f, 0.13f, 0.08f)),
        HumanoidBone.L_Leg or HumanoidBone.R_Leg => (new(0f, -0.055f, 0f), new(0.075f, 0.12f, 0.075f)),
        HumanoidBone.L_Foot or HumanoidBone.R_Foot => (new(0f, -0.02f, 0.02f), new(0.08f, 0.04f, 0.12f)),
        _ => (Vector3.Zero, Vector3.Zero),
    };

    /// <summary>
    /// Builds the bone objects under <paramref name="parent"/> and returns the <see cref="HumanoidBone.Body"/>
    /// pivot. <paramref name="height"/> scales the whole rig (positions only; poses are height-free).
    /// </summary>
    public static Transform Build(Transform parent, float height = Height)
    {
        if (!float.IsFinite(height) || height <= 0f) height = Height;
        float k = height / Height;
        var made = new Transform[Layout.Length];
        var world = parent.GameObject.World;
        for (int i = 0; i < Layout.Length; i++)
        {
            var (bone, p, local) = Layout[i];
            var go = new GameObject(world, BoneNames[i]);
            var t = go.Transform;
            t.SetParent(bone == HumanoidBone.Body ? parent : made[(int)p], false);
            t.LocalPosition = local * k;
            made[i] = t;
        }
        return made[0];
    }

    /// <summary>Finds the bones under <paramref name="root"/>, indexed by <see cref="HumanoidBone"/> (null where missing).</summary>
    public static Transform?[] Bind(Transform root)
    {
        var result = new Transform?[BoneNames.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = root.GameObject.Name == BoneNames[i] ? root : root.FindDeep(BoneNames[i]);
        return result;
    }

    /// <summary>Names of the bones missing under <paramref name="root"/>; empty when the rig is complete.</summary>
    public static List<string> MissingBones(Transform root)
    {
        var bound = Bind(root);
        var missing = new List<string>();
        for (int i = 0; i < bound.Length; i++)
            if (bound[i] == null) missing.Add(BoneNames[i]);
        return missing;
    }
}
