using System.Numerics;

namespace PocketParty.Engine.Animation.Humanoid;

/// <summary>
/// Procedural motions for the chibi humanoid (<see cref="HumanoidRig"/>). Every clip exaggerates squash,
/// lean and bounce so it still reads on a phone-sized character. Clips are shared, stateless instances.
/// </summary>
public static partial class HumanoidClips
{
    private const int Body = (int)HumanoidBone.Body, Hips = (int)HumanoidBone.Hips, Spine = (int)HumanoidBone.Spine,
        Spine2 = (int)HumanoidBone.Spine2, Head = (int)HumanoidBone.Head;

    private const float Tau = MathF.PI * 2f;

    /// <summary>Id of the float that picks the run style (0 jog, 1 wild arms-back dash).</summary>
    public static readonly int RunFormId = AnimatorHash.StringToHash("F_RunForm");

    // ---- small maths --------------------------------------------------------------------------

    /// <summary>One sine wave per unit of <paramref name="x"/>.</summary>
    private static float Sin(float x) => MathF.Sin(Tau * x);

    private static float Cos(float x) => MathF.Cos(Tau * x);

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>0 → 1 over [in0, in1], held, then 1 → 0 over [out0, out1]: the envelope of a gesture.</summary>
    private static float Envelope(float p, float in1, float out0) => Smooth(0f, in1, p) * (1f - Smooth(out0, 1f, p));

    /// <summary>Overshooting ease-out (settles at 1 after a bounce past it).</summary>
    private static float Back(float t)
    {
        t = Math.Clamp(t, 0f, 1f) - 1f;
        const float s = 1.9f;
        return 1f + t * t * ((s + 1f) * t + s);
    }

    // ---- mirrored limb setters: angles are given for the right side --------------------------

    private static int Bone(bool right, HumanoidBone r, HumanoidBone l) => (int)(right ? r : l);

    private static void Set(Pose pose, int bone, bool right, float x, float y, float z)
    {
        // Mirroring across the body's middle flips yaw and roll.
        if (!right) { y = -y; z = -z; }
        pose.Rotate(bone, x, y, z);
    }

    private static void Arm(Pose p, bool right, float x, float y, float z) => Set(p, Bone(right, HumanoidBone.R_Arm, HumanoidBone.L_Arm), right, x, y, z);
    private static void ForeArm(Pose p, bool right, float x, float y, float z) => Set(p, Bone(right, HumanoidBone.R_ForeArm, HumanoidBone.L_ForeArm), right, x, y, z);
    private static void Hand(Pose p, bool right, float x, float y, float z) => Set(p, Bone(right, HumanoidBone.R_Hand, HumanoidBone.L_Hand), right, x, y, z);
    private static void UpLeg(Pose p, bool right, float x, float y, float z) => Set(p, Bone(right, HumanoidBone.R_UpLeg, HumanoidBone.L_UpLeg), right, x, y, z);
    private static void Leg(Pose p, bool right, float x) => p.Rotate(Bone(right, HumanoidBone.R_Leg, HumanoidBone.L_Leg), x, 0f, 0f);
    private static void Foot(Pose p, bool right, float x) => p.Rotate(Bone(right, HumanoidBone.R_Foot, HumanoidBone.L_Foot), x, 0f, 0f);

    private static void HandPop(Pose p, bool right, float k) =>
        p.SetScale(Bone(right, HumanoidBone.R_Hand, HumanoidBone.L_Hand), new Vector3(k, k, k));

    /// <summary>Both arms hanging relaxed, slightly out and bent.</summary>
    private static void RelaxedArms(Pose p, float sway)
    {
        for (int s = 0; s < 2; s++)
        {
            bool r = s == 0;
            Arm(p, r, 3f * sway, 0f, 9f + 2f * sway);
            ForeArm(p, r, -14f, 0f, 0f);
        }
    }

    /// <summary>Bends both knees by <paramref name="amount"/> (0 … 1) and drops the hips to keep the feet down.</summary>
    private static void Crouch(Pose p, float amount)
    {
        if (amount <= 0f) return;
        for (int s = 0; s < 2; s++)
        {
            bool r = s == 0;
            UpLeg(p, r, -32f * amount, 0f, 4f * amount);
            Leg(p, r, 58f * amount);
            Foot(p, r, -26f * amount);
        }
        p.AddOffset(Hips, new Vector3(0f, -0.045f * amount, 0f));
    }

    // ---- the catalogue ------------------------------------------------------------------------

    /// <summary>Every clip of the humanoid set with its name (for tests and tools).</summary>
    public static IReadOnlyList<PoseClip> All => _all ??= BuildAll();

    private static PoseClip[]? _all;

    private static PoseClip[] BuildAll()
    {
        var list = new List<PoseClip>
        {
            Idle, Run, Punch, FrontHit, BackHit, Dazed, Drown, Win, Lose,
            IdleHome, ScratchHead, WaveHand, VictoryCup, VictoryCupHold,
        };
        list.AddRange(Dances);
        return list.ToArray();
    }
}
