/*
 * Builds nine looping dance clips, each pairing a length in seconds with a sampler that writes one
 * pose. The samplers read only the cycle phase and, apart from Robot's constant tables, share no
 * data, so a clip's length changes its tempo but not its shape. HumanoidAnimatorFactory matches
 * entry i of the list with dance state i and DanceIndex value i, so order is part of the contract.
 * Its loops run to DanceCount, so a list shorter than nine would make building the controller
 * throw.
 */
using System.Numerics;

namespace PocketParty.Engine.Animation.Humanoid;

public static partial class HumanoidClips
{
    /// <summary>
    /// Nine looping dances, two beats per cycle: 0 hop-and-clap, 1 disco point, 2 robot, 3 chicken,
    /// 4 twist, 5 floss, 6 party wave, 7 spin, 8 squat kick.
    /// </summary>
    public static readonly IReadOnlyList<PoseClip> Dances = new[]
    {
        PoseClip.Create("DanceHopClap", 1f, true, HopClap),
        PoseClip.Create("DanceDisco", 1f, true, Disco),
        PoseClip.Create("DanceRobot", 1.2f, true, Robot),
        PoseClip.Create("DanceChicken", 0.8f, true, Chicken),
        PoseClip.Create("DanceTwist", 0.9f, true, Twist),
        PoseClip.Create("DanceFloss", 0.8f, true, Floss),
        PoseClip.Create("DancePartyWave", 1.2f, true, PartyWave),
        PoseClip.Create("DanceSpin", 1.2f, true, Spin),
        PoseClip.Create("DanceSquatKick", 1f, true, SquatKick),
    };

    private static void HopClap(in PoseSampleContext c, Pose p)
    {
        // The absolute sine turns one left-right sway into two hops, one on each side.
        float beat = MathF.Abs(Sin(c.Phase));
        p.AddOffset(Body, new Vector3(0.05f * Sin(c.Phase), 0.05f * beat, 0f));
        p.Squash(Body, 0.9f + 0.16f * beat);
        p.Rotate(Body, 0f, 0f, -6f * Sin(c.Phase));
        p.Rotate(Head, -8f, 0f, 8f * Sin(c.Phase));
        // Equals 1 - beat², so the hands close exactly when the body is lowest and open at the top
        // of the hop.
        float clap = 0.5f + 0.5f * Cos(c.Phase * 2f);
        for (int i = 0; i < 2; i++)
        {
            bool r = i == 0;
            // Claps in front of the face: the arms are too short to meet over the big head.
            Arm(p, r, -115f, 0f, Lerp(40f, 6f, clap));
            ForeArm(p, r, -20f, 0f, Lerp(0f, -25f, clap));
            HandPop(p, r, 1f + 0.2f * clap);
        }
        Crouch(p, 0.3f * (1f - beat));
    }

    private static void Disco(in PoseSampleContext c, Pose p)
    {
        // Right hand points up-out, then down across the body, on alternate beats.
        float up = Smooth(-0.6f, 0.6f, Sin(c.Phase));
        // Easing between sine values -0.6 and 0.6 makes the arm rest at both ends: above 0.6 it
        // holds the high point (132), below -0.6 the low one across the body (-25).
        Arm(p, true, Lerp(-50f, -15f, up), 0f, Lerp(-25f, 132f, up));
        ForeArm(p, true, -5f, 0f, 0f);
        HandPop(p, true, 1f + 0.2f * up);
        // Left hand on the hip.
        Arm(p, false, 10f, 0f, 35f);
        ForeArm(p, false, -95f, 0f, -35f);
        p.Rotate(Hips, 0f, 0f, 8f * Sin(c.Phase * 2f));
        p.Rotate(Spine, 0f, 10f * (up - 0.5f), -10f * Sin(c.Phase * 2f));
        p.Rotate(Head, Lerp(12f, -15f, up), Lerp(-15f, 20f, up), 0f);
        p.Squash(Body, 0.95f + 0.06f * MathF.Abs(Sin(c.Phase * 2f)));
        Crouch(p, 0.2f);
    }

    // Robot poses: stepped, held with a tiny settle wobble.
    private static readonly float[] RobotArmR = { -90f, 0f, -90f, -170f };
    /// <summary>
    /// All five tables are indexed by the same step number and need four entries each. Another step
    /// count also means changing the factor, clamp and mask in Robot.
    /// </summary>
    private static readonly float[] RobotForeR = { -90f, -90f, 0f, 0f };
    private static readonly float[] RobotArmL = { 0f, -90f, -170f, -90f };
    private static readonly float[] RobotForeL = { -90f, 0f, 0f, -90f };
    private static readonly float[] RobotHead = { 30f, -30f, 0f, 15f };

    private static void Robot(in PoseSampleContext c, Pose p)
    {
        float x = c.Phase * 4f;
        // Phase 0.3 gives x = 1.2, so step 1 is 0.2 under way and its snap is complete. The clamp
        // keeps phase 1 (x = 4) on step 3 instead of reading past the tables.
        int k = Math.Clamp((int)x, 0, 3);
        // Step before k, wrapping 0 to 3, so a new cycle snaps from the last pose without a jump.
        // The mask works because the step count is a power of two.
        int prev = (k + 3) & 3;
        float snap = Smooth(0f, 0.18f, x - k);
        // A wobble that starts at 0 and decays to about 0.001 degrees by the end of the step, so
        // the next snap starts from a still arm.
        float settle = MathF.Sin((x - k) * 30f) * MathF.Exp(-(x - k) * 8f) * 4f;
        Arm(p, true, Lerp(RobotArmR[prev], RobotArmR[k], snap) + settle, 0f, 10f);
        ForeArm(p, true, Lerp(RobotForeR[prev], RobotForeR[k], snap), 0f, 0f);
        Arm(p, false, Lerp(RobotArmL[prev], RobotArmL[k], snap) - settle, 0f, 10f);
        ForeArm(p, false, Lerp(RobotForeL[prev], RobotForeL[k], snap), 0f, 0f);
        p.Rotate(Head, 0f, Lerp(RobotHead[prev], RobotHead[k], snap), 0f);
        p.Rotate(Spine, 0f, Lerp(RobotHead[prev], RobotHead[k], snap) * 0.3f, 0f);
        p.Squash(Body, 1f - 0.05f * (1f - snap));
    }

    private static void Chicken(in PoseSampleContext c, Pose p)
    {
        float flap = Sin(c.Phase * 4f);
        // Clipping the negative half leaves a pause between the two pecks of a cycle.
        float peck = MathF.Max(0f, Sin(c.Phase * 2f));
        for (int i = 0; i < 2; i++)
        {
            bool r = i == 0;
            Arm(p, r, 20f, 0f, 40f + 28f * flap);
            ForeArm(p, r, -140f, 0f, 0f);
        }
        p.Rotate(Spine, 18f, 0f, 0f);
        p.Rotate(Head, -10f + 25f * peck, 0f, 0f);
        p.AddOffset(Head, new Vector3(0f, 0f, 0.035f * peck));
        p.Squash(Body, 0.92f + 0.06f * peck);
        Crouch(p, 0.45f - 0.2f * peck);
        // Only the right leg lifts, and only while the slower sine is positive, so it steps once
        // per cycle.
        UpLeg(p, true, -20f * MathF.Max(0f, Sin(c.Phase)), 0f, 0f);
    }

    private static void Twist(in PoseSampleContext c, Pose p)
    {
        float s = Sin(c.Phase * 2f);
        p.Rotate(Hips, 0f, 32f * s, 0f);
        // Turns against the hips by almost the same angle, 32 against -34 at full swing, so the
        // twist stays in the waist.
        p.Rotate(Spine, 8f, -34f * s, 0f);
        p.Rotate(Spine2, 0f, -10f * s, 0f);
        p.Rotate(Head, -6f, 8f * s, 0f);
        for (int i = 0; i < 2; i++)
        {
            bool r = i == 0;
            // Opposite signs pump the arms in turn: one goes forward as the other goes back.
            Arm(p, r, (r ? 30f : -30f) * s, 0f, 20f);
            ForeArm(p, r, -90f, 0f, 0f);
        }
        p.Squash(Body, 0.9f + 0.04f * MathF.Abs(s));
        Crouch(p, 0.55f);
    }

    private static void Floss(in PoseSampleContext c, Pose p)
    {
        float side = Sin(c.Phase);
        float frontBack = Cos(c.Phase * 2f) >= 0f ? 1f : -1f;
        // Rescales the eased 0 … 1 to -1 … 1, so the arms trade front and back smoothly and linger
        // at each end.
        float blend = Smooth(-1f, 1f, Cos(c.Phase * 2f)) * 2f - 1f;
        // Both arms swing to one side, one in front and one behind, while the hips go the other way.
        Arm(p, true, -28f * blend, 0f, 25f + 30f * side);
        // The sign of side is flipped for the left arm: at side 1 the right arm is at 55 and the
        // left at -5, which carries both the same way.
        Arm(p, false, 28f * blend, 0f, 25f - 30f * side);
        ForeArm(p, true, -5f, 0f, 0f);
        ForeArm(p, false, -5f, 0f, 0f);
        p.AddOffset(Hips, new Vector3(-0.035f * side, 0f, 0f));
        p.Rotate(Hips, 0f, 0f, 10f * side);
        p.Rotate(Spine, 0f, 0f, -14f * side);
        p.Rotate(Head, -5f, 0f, 6f * side * frontBack);
        p.Squash(Body, 0.96f + 0.05f * MathF.Abs(Sin(c.Phase * 2f)));
    }

    private static void PartyWave(in PoseSampleContext c, Pose p)
    {
        float s = Sin(c.Phase);
        float bounce = MathF.Abs(Sin(c.Phase * 2f));
        p.AddOffset(Body, new Vector3(0f, 0.03f * bounce, 0f));
        p.Squash(Body, 0.94f + 0.1f * bounce);
        p.Rotate(Body, 0f, 0f, 10f * s);
        p.Rotate(Spine, 0f, 0f, 8f * s);
        p.Rotate(Head, -10f, 0f, -6f * s);
        // The arms average 130 and differ by up to 50: at s = 1 the right is at 105 and the left
        // at 155, so the pair tilts as one.
        Arm(p, true, -10f, 0f, 130f - 25f * s);
        Arm(p, false, -10f, 0f, 130f + 25f * s);
        ForeArm(p, true, 0f, 0f, -20f * s);
        ForeArm(p, false, 0f, 0f, 20f * s);
        Crouch(p, 0.2f * (1f - bounce));
    }

    private static void Spin(in PoseSampleContext c, Pose p)
    {
        // The turn ends at a full 360 degrees, which looks the same as 0, so the loop restarts
        // without unwinding.
        float turn = Smooth(0.1f, 0.8f, c.Phase);
        // Shares the turn's window and is 0 at both ends, so the feet leave and meet the ground as
        // the spin starts and stops.
        float hop = MathF.Sin(MathF.PI * Smooth(0.1f, 0.8f, c.Phase));
        p.Rotate(Body, 0f, 360f * turn, 0f);
        p.AddOffset(Body, new Vector3(0f, 0.08f * hop, 0f));
        p.Squash(Body, 1f + 0.08f * hop - 0.1f * (1f - Smooth(0f, 0.1f, c.Phase)) - 0.1f * Smooth(0.8f, 0.9f, c.Phase) * (1f - Smooth(0.9f, 1f, c.Phase)));
        p.Rotate(Head, -10f * hop, -25f * hop, 0f);
        for (int i = 0; i < 2; i++)
        {
            bool r = i == 0;
            Arm(p, r, 0f, 0f, Lerp(20f, 95f, hop));
            ForeArm(p, r, -10f, 0f, 10f * hop);
            // The left leg's factors are 0, so only the right one tucks.
            UpLeg(p, r, (r ? -25f : 0f) * hop, 0f, 0f);
            Leg(p, r, (r ? 50f : 0f) * hop);
        }
    }

    private static void SquatKick(in PoseSampleContext c, Pose p)
    {
        float s = Sin(c.Phase);
        // Splitting the sine by sign lets one leg kick at a time; the other stays in the squat.
        float kickL = MathF.Max(0f, s), kickR = MathF.Max(0f, -s);
        Crouch(p, 0.8f);
        // Undo part of the crouch on the kicking leg and swing it out forward.
        UpLeg(p, false, 32f * 0.8f * kickL - 60f * kickL, 0f, 0f);
        // The 0.8 here and in the upper-leg lines repeats the crouch amount above, so change them
        // together. At a full kick the knee gets -46.4 and the upper leg 25.6 - 60 = -34.4 on top
        // of the crouch.
        Leg(p, false, -58f * 0.8f * kickL);
        UpLeg(p, true, 32f * 0.8f * kickR - 60f * kickR, 0f, 0f);
        Leg(p, true, -58f * 0.8f * kickR);
        p.AddOffset(Body, new Vector3(0f, -0.03f + 0.02f * MathF.Abs(Sin(c.Phase * 2f)), 0f));
        p.Squash(Body, 0.9f + 0.05f * MathF.Abs(Sin(c.Phase * 2f)));
        // Arms folded in front of the chest.
        for (int i = 0; i < 2; i++)
        {
            bool r = i == 0;
            Arm(p, r, -80f, 0f, -20f);
            ForeArm(p, r, 0f, 70f, 0f);
        }
        p.Rotate(Head, -8f, 0f, 6f * s);
        p.Rotate(Spine, -5f, 0f, 4f * s);
    }
}
