using System.Numerics;

namespace PocketParty.Engine.Animation.Humanoid;

public static partial class HumanoidClips
{
    /// <summary>Victory: jumping with both arms up in a V, tucking in the air and squashing on landing.</summary>
    public static readonly PoseClip Win = PoseClip.Create("Win", 0.7f, true, static (in PoseSampleContext c, Pose p) =>
    {
        float w = Sin(c.Phase);
        float jump = MathF.Max(0f, w);
        float crouch = MathF.Max(0f, -w);
        p.AddOffset(Body, new Vector3(0f, 0.16f * jump, 0f));
        p.Squash(Body, 1f + 0.09f * jump - 0.13f * crouch);
        p.Rotate(Head, -12f, 10f * Sin(c.Phase * 0.5f), 0f);
        for (int i = 0; i < 2; i++)
        {
            bool r = i == 0;
            Arm(p, r, -15f, 0f, 122f + 15f * jump);
            ForeArm(p, r, -15f + 25f * jump, 0f, 0f);
            HandPop(p, r, 1f + 0.15f * jump);
            UpLeg(p, r, -35f * jump, 0f, 6f * jump);
            Leg(p, r, 60f * jump);
        }
        Crouch(p, 0.55f * crouch);
    });

    /// <summary>Defeat: slumped shoulders, hanging head slowly shaking, a long sigh.</summary>
    public static readonly PoseClip Lose = PoseClip.Create("Lose", 2.4f, true, static (in PoseSampleContext c, Pose p) =>
    {
        float s = Sin(c.Phase);
        p.Squash(Body, 0.95f + 0.015f * s);
        p.Rotate(Spine, 22f + 3f * s, 0f, 0f);
        p.Rotate(Spine2, 10f, 0f, 0f);
        p.Rotate(Head, 32f + 4f * s, 12f * Sin(c.Phase * 2f), 0f);
        p.AddOffset((int)HumanoidBone.L_Shoulder, new Vector3(0f, -0.015f, 0.01f));
        p.AddOffset((int)HumanoidBone.R_Shoulder, new Vector3(0f, -0.015f, 0.01f));
        for (int i = 0; i < 2; i++)
        {
            bool r = i == 0;
            Arm(p, r, -12f + 3f * s, 0f, 4f);
            ForeArm(p, r, -5f, 0f, 0f);
        }
        Crouch(p, 0.15f);
    });

    /// <summary>Home-screen idle: hands on hips, looking left and right.</summary>
    public static readonly PoseClip IdleHome = PoseClip.Create("IdleHome", 2.4f, false, static (in PoseSampleContext c, Pose p) =>
    {
        float env = Envelope(c.Phase, 0.15f, 0.85f);
        float look = Sin(c.Phase) * env;
        p.Squash(Body, 1f + 0.02f * Sin(c.Phase * 2f));
        p.Rotate(Spine, 0f, 10f * look, 0f);
        p.Rotate(Head, -4f * env, 35f * look, 0f);
        for (int i = 0; i < 2; i++)
        {
            bool r = i == 0;
            Arm(p, r, 10f * env, 0f, 9f + 30f * env);
            ForeArm(p, r, -14f - 80f * env, 0f, -35f * env);
        }
    });

    /// <summary>Home-screen idle: scratching the head with the right hand, head tilted.</summary>
    public static readonly PoseClip ScratchHead = PoseClip.Create("IdleScratchHead", 2f, false, static (in PoseSampleContext c, Pose p) =>
    {
        float env = Envelope(c.Phase, 0.2f, 0.8f);
        float scratch = Sin(c.Phase * 6f) * env;
        p.Squash(Body, 1f + 0.015f * scratch);
        p.Rotate(Spine, 0f, 0f, -4f * env);
        p.Rotate(Head, 6f * env, 0f, 12f * env);
        Arm(p, true, -45f * env, 0f, 9f + 128f * env);
        ForeArm(p, true, -14f - 10f * env + 12f * scratch, 0f, 85f * env);
        Hand(p, true, 0f, 0f, 20f * scratch);
        Arm(p, false, 0f, 0f, 9f);
        ForeArm(p, false, -14f, 0f, 0f);
    });

    /// <summary>Home-screen idle: a raised right arm waving three times, with a little hop.</summary>
    public static readonly PoseClip WaveHand = PoseClip.Create("IdleWaveHand", 2f, false, static (in PoseSampleContext c, Pose p) =>
    {
        float env = Envelope(c.Phase, 0.15f, 0.85f);
        float wave = Sin(c.Phase * 3f) * env;
        p.AddOffset(Body, new Vector3(0f, 0.015f * MathF.Max(0f, wave), 0f));
        p.Rotate(Body, 0f, 0f, 3f * wave);
        p.Rotate(Head, 0f, 10f * env, -8f * env);
        Arm(p, true, -15f * env, 0f, 9f + 118f * env);
        ForeArm(p, true, -14f * (1f - env), 0f, 35f * wave);
        Arm(p, false, 0f, 0f, 9f);
        ForeArm(p, false, -14f, 0f, 0f);
    });

    /// <summary>Trophy: both hands lift a cup from the chest to high over the head with a hop (1 s, then hold).</summary>
    public static readonly PoseClip VictoryCup = PoseClip.Create("VictoryCup", 1f, false, static (in PoseSampleContext c, Pose p) =>
    {
        float lift = Back(Smooth(0.1f, 0.7f, c.Phase));
        float hop = MathF.Sin(MathF.PI * Smooth(0.5f, 0.9f, c.Phase));
        CupPose(p, lift, hop);
    });

    /// <summary>Trophy held high, pumped to a beat, with a bounce and a sway.</summary>
    public static readonly PoseClip VictoryCupHold = PoseClip.Create("VictoryCupHold", 0.8f, true, static (in PoseSampleContext c, Pose p) =>
    {
        float beat = Sin(c.Phase);
        CupPose(p, 1f + 0.06f * beat, 0.5f * MathF.Max(0f, beat));
        p.Rotate(Body, 0f, 0f, 4f * Sin(c.Phase * 0.5f));
    });

    private static void CupPose(Pose p, float lift, float hop)
    {
        p.AddOffset(Body, new Vector3(0f, 0.06f * hop, 0f));
        p.Squash(Body, 1f + 0.08f * hop - 0.04f * (1f - hop) * MathF.Min(lift, 1f));
        p.Rotate(Spine, -6f * lift, 0f, 0f);
        p.Rotate(Head, -18f * lift, 0f, 0f);
        for (int i = 0; i < 2; i++)
        {
            bool r = i == 0;
            // Hands meet under the cup: arms forward-up, slightly inward at the top.
            Arm(p, r, Lerp(-45f, -155f, lift), 0f, Lerp(-10f, 24f, lift));
            ForeArm(p, r, Lerp(-80f, -18f, lift), 0f, Lerp(-20f, -8f, lift));
            Hand(p, r, 0f, 0f, -10f * lift);
        }
    }
}
