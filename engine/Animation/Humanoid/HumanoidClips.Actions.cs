using System.Numerics;

namespace PocketParty.Engine.Animation.Humanoid;

public static partial class HumanoidClips
{
    /// <summary>Normalized time at which the punch lands (the right fist is fully out).</summary>
    public const float PunchStrikeTime = 0.4f;

    /// <summary>
    /// Right-hand punch, 0.5 s: a crouched wind-up (0 … 0.3), a snap strike that peaks at
    /// <see cref="PunchStrikeTime"/>, and a recovery to the idle stance from 0.6.
    /// </summary>
    public static readonly PoseClip Punch = PoseClip.Create("Punch", 0.5f, false, static (in PoseSampleContext c, Pose p) =>
    {
        float t = c.Phase;
        float wind = Smooth(0f, 0.3f, t);
        float strike = Smooth(0.3f, PunchStrikeTime, t);
        float recover = Smooth(0.6f, 1f, t);
        float windOnly = wind * (1f - strike);
        float strikeOnly = strike * (1f - recover);

        float armX = Lerp(Lerp(0f, 40f, wind), -88f, strike);
        float armZ = Lerp(Lerp(9f, 22f, wind), 4f, strike);
        float foreX = Lerp(Lerp(-14f, -115f, wind), -2f, strike);
        Arm(p, true, Lerp(armX, 0f, recover), 0f, Lerp(armZ, 9f, recover));
        ForeArm(p, true, Lerp(foreX, -14f, recover), 0f, 0f);
        float pop = MathF.Exp(-MathF.Pow((t - PunchStrikeTime - 0.03f) / 0.07f, 2f));
        HandPop(p, true, 1f + 0.45f * pop);

        // Guard hand up in front of the face.
        float guard = 1f - recover;
        Arm(p, false, -40f * guard, 0f, Lerp(9f, 14f, guard));
        ForeArm(p, false, Lerp(-14f, -105f, guard), 0f, 0f);

        p.Rotate(Spine, -4f * windOnly + 14f * strikeOnly, -25f * windOnly + 28f * strikeOnly, 0f);
        p.Rotate(Head, 4f * windOnly - 8f * strikeOnly, 12f * windOnly - 18f * strikeOnly, 0f);
        p.Squash(Body, 1f - 0.08f * windOnly + 0.08f * strikeOnly);
        p.AddOffset(Body, new Vector3(0f, 0f, 0.05f * strikeOnly));
        UpLeg(p, false, -22f * strikeOnly, 0f, 0f);
        UpLeg(p, true, 16f * strikeOnly, 0f, 0f);
        Leg(p, false, 12f * strikeOnly);
        Crouch(p, 0.35f * windOnly);
    });

    /// <summary>0 → 1 within 0.15 of the clip, then easing back to a quarter: the shape of a knock.</summary>
    private static float Knock(float t) => t < 0.15f ? Smooth(0f, 0.15f, t) : 1f - 0.75f * Smooth(0.15f, 1f, t);

    /// <summary>Struck from the front: the head snaps back, the body recoils and the arms fly up.</summary>
    public static readonly PoseClip FrontHit = PoseClip.Create("FrontHit", 0.45f, false, static (in PoseSampleContext c, Pose p) =>
    {
        float a = Knock(c.Phase);
        float wobble = MathF.Sin(c.Phase * 18f) * (1f - c.Phase) * 0.05f;
        p.Squash(Body, 1f - 0.16f * a + wobble);
        p.AddOffset(Body, new Vector3(0f, 0.02f * a, -0.05f * a));
        p.Rotate(Spine, -28f * a, 0f, 0f);
        p.Rotate(Spine2, -10f * a, 0f, 0f);
        p.Rotate(Head, -24f * a, 0f, 9f * a);
        for (int s = 0; s < 2; s++)
        {
            bool r = s == 0;
            Arm(p, r, -58f * a, 0f, 12f + 30f * a);
            ForeArm(p, r, -14f - 20f * a, 0f, 0f);
            UpLeg(p, r, -16f * a, 0f, 3f * a);
        }
    });

    /// <summary>Struck from behind: pitched forward, arms flung back, head whipping.</summary>
    public static readonly PoseClip BackHit = PoseClip.Create("BackHit", 0.45f, false, static (in PoseSampleContext c, Pose p) =>
    {
        float a = Knock(c.Phase);
        float whip = Smooth(0.05f, 0.3f, c.Phase);
        float wobble = MathF.Sin(c.Phase * 18f) * (1f - c.Phase) * 0.05f;
        p.Squash(Body, 1f - 0.14f * a + wobble);
        p.AddOffset(Body, new Vector3(0f, 0.02f * a, 0.05f * a));
        p.Rotate(Spine, 30f * a, 0f, 0f);
        p.Rotate(Spine2, 10f * a, 0f, 0f);
        p.Rotate(Head, Lerp(-18f, 10f, whip) * a, 0f, -6f * a);
        for (int s = 0; s < 2; s++)
        {
            bool r = s == 0;
            Arm(p, r, 62f * a, 0f, 12f + 24f * a);
            ForeArm(p, r, -14f + 10f * a, 0f, 0f);
            UpLeg(p, r, 18f * a, 0f, 0f);
        }
    });

    /// <summary>Stunned wobble held while the character is still damaged: circling head, loose arms.</summary>
    public static readonly PoseClip Dazed = PoseClip.Create("Dazed", 0.9f, true, static (in PoseSampleContext c, Pose p) =>
    {
        float s = Sin(c.Phase), k = Cos(c.Phase);
        p.Rotate(Body, 0f, 0f, 4f * s);
        p.Squash(Body, 0.97f + 0.02f * Sin(c.Phase * 2f));
        p.Rotate(Spine, 8f, 0f, -3f * s);
        p.Rotate(Head, 10f * s, 0f, 10f * k);
        for (int i = 0; i < 2; i++)
        {
            bool r = i == 0;
            Arm(p, r, -6f, 0f, 16f + 6f * Sin(c.Phase + (r ? 0.25f : 0.75f)));
            ForeArm(p, r, -6f, 0f, 0f);
        }
        Crouch(p, 0.2f + 0.08f * k);
    });

    /// <summary>Drowning: sinks over the first 1.5 s while flailing both arms over the head and kicking.</summary>
    public static readonly PoseClip Drown = PoseClip.Create("Drown", 1f, true, static (in PoseSampleContext c, Pose p) =>
    {
        float sink = MathF.Min(MathF.Max(c.Time, 0f) / 1.5f, 1f);
        float s = Sin(c.Phase), s2 = Sin(c.Phase * 2f);
        p.AddOffset(Body, new Vector3(0f, -0.35f * sink + 0.03f * s, 0f));
        p.Rotate(Body, 0f, 0f, 6f * s);
        p.Squash(Body, 1.05f + 0.03f * s2);
        p.Rotate(Spine, -6f, 0f, 0f);
        p.Rotate(Head, -22f, 0f, 10f * s);
        Arm(p, true, -20f + 25f * s, 0f, 128f + 22f * s2);
        Arm(p, false, -20f - 25f * s, 0f, 128f - 22f * s2);
        ForeArm(p, true, -20f + 22f * s2, 0f, 0f);
        ForeArm(p, false, -20f - 22f * s2, 0f, 0f);
        UpLeg(p, true, 25f * s2, 0f, 0f);
        UpLeg(p, false, -25f * s2, 0f, 0f);
        Leg(p, true, 30f + 20f * s2);
        Leg(p, false, 30f - 20f * s2);
    });
}
