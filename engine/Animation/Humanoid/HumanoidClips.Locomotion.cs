using System.Numerics;

namespace PocketParty.Engine.Animation.Humanoid;

public static partial class HumanoidClips
{
    /// <summary>Standing breath: a soft squash, chest rise and head sway.</summary>
    public static readonly PoseClip Idle = PoseClip.Create("Idle", 1.6f, true, static (in PoseSampleContext c, Pose p) =>
    {
        float b = Sin(c.Phase);
        p.Squash(Body, 1f + 0.03f * b);
        p.Rotate(Spine, 2f + 1.5f * b, 0f, 0f);
        p.Rotate(Spine2, 1.5f * b, 0f, 0f);
        p.Rotate(Head, -1.5f * b, 0f, 2.5f * Sin(c.Phase + 0.25f));
        RelaxedArms(p, b);
    });

    /// <summary>
    /// Run cycle (two strides per 0.5 s at speed 1): pumping arms, knees kicking up, forward lean, a bounce
    /// per stride with squash at contact. The float "F_RunForm" blends toward a wild arms-back dash.
    /// </summary>
    public static readonly PoseClip Run = PoseClip.Create("Run", 0.5f, true, static (in PoseSampleContext c, Pose p) =>
    {
        float s = Sin(c.Phase);
        float form = Math.Clamp(c.GetFloat(RunFormId), 0f, 1f);
        float air = MathF.Abs(s);

        p.AddOffset(Body, new Vector3(0f, 0.035f * air, 0f));
        p.Squash(Body, 0.93f + 0.11f * air);
        p.Rotate(Body, 0f, 0f, 3f * s);
        p.Rotate(Hips, 0f, -8f * s, 0f);
        p.Rotate(Spine, 10f + 8f * form, 8f * s, 0f);
        p.Rotate(Spine2, 4f, 0f, 0f);
        p.Rotate(Head, -8f - 6f * form, -4f * s, 0f);

        // Legs: opposite phases; the knee folds most while its thigh swings back.
        UpLeg(p, false, -45f * s, 0f, 0f);
        UpLeg(p, true, 45f * s, 0f, 0f);
        Leg(p, false, 15f + 55f * MathF.Max(0f, -s));
        Leg(p, true, 15f + 55f * MathF.Max(0f, s));
        Foot(p, false, -10f * s);
        Foot(p, true, 10f * s);

        // Arms swing against the legs; the dash style throws them back and flaps them.
        float jogL = 50f * s, jogR = -50f * s;
        float flap = 6f * Sin(c.Phase * 2f);
        Arm(p, false, Lerp(jogL, 70f + flap, form), 0f, Lerp(12f, 28f, form));
        Arm(p, true, Lerp(jogR, 70f - flap, form), 0f, Lerp(12f, 28f, form));
        ForeArm(p, false, Lerp(-75f, -12f, form), 0f, 0f);
        ForeArm(p, true, Lerp(-75f, -12f, form), 0f, 0f);
    });
}
