/*
 * Turns a clip's phase, 0 at its start and 1 at its end, into bone rotations and offsets for the
 * two monster rigs. Biped and Bird each return a Set, which GhostChaserBossSkins.MakeController
 * places in its animator states. Idle and walk are sines that repeat with the phase, while scream,
 * smash and grab use S ramps to blend between key poses. The At constants are both ramp edges here
 * and event times in the controller, so moving one shifts pose and event together. The clips keep
 * no state between samples: they read the phase and a few numbers captured per skin.
 */
using System.Numerics;
using PocketParty.Engine.Animation;
using static PocketParty.Game.GhostChaserBossSkins;
using BossSkin = PocketParty.Game.GhostChaser_BossManager.BossSkin;

namespace PocketParty.Game;

/// <summary>
/// The monsters' motions as pose clips: idle, walk, scream, smash and grab (which carries and eats). The moments the
/// skins' events name (<see cref="GhostChaserBossSkins.AtHit"/> …) are the moments these poses reach: the hand is on
/// the ground at the strike and at the grab, at the mouth at the bite.
/// </summary>
internal static class BossClips
{
    /// <summary>The five clips of one rig.</summary>
    internal sealed record Set(PoseClip idle, PoseClip walk, PoseClip scream, PoseClip smash, PoseClip grab);

    /// <summary>
    /// One sine cycle in radians. A sine of phase times Tau, or of a whole multiple, has the same
    /// value at phase 0 and 1, so idle and walk repeat without a jump.
    /// </summary>
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// An eased ramp: 0 up to e0, 1 from e1 on, and level at both ends. S(0.38, 0.46, 0.42) has t =
    /// 0.5 and returns 0.25 * 2 = 0.5. e0 must be below e1: equal edges divide by zero, and swapped
    /// ones make the ramp fall instead of rise.
    /// </summary>
    private static float S(float e0, float e1, float x)
    {
        // Without the clamp the cubic would run away outside the ramp, for instance to -4 at t =
        // 2.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Does not clamp, so t has to lie in 0 to 1, as S and products of S do. Nested calls chain key
    /// poses: the inner one goes from rest to wind-up, the outer one from there to the strike.
    /// </summary>
    private static float L(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The plush biped's clips; the rabbit hops, the bear lumbers.</summary>
    public static Set Biped(BossSkin skin)
    {
        float hop = skin == BossSkin.Rabbit ? 4.5f : skin == BossSkin.Bear ? 1f : 2f;
        float roll = skin == BossSkin.Bear ? 9f : 6f;
        float earFlop = skin == BossSkin.Rabbit ? 14f : 6f;
        string n = skin.ToString();

        var idle = PoseClip.Create(n + "_Idle", LenIdle, true, (in PoseSampleContext c, Pose p) =>
        {
            // s sways once per loop and s2 twice. The radians added inside some sines shift one
            // joint against the others and still let the loop close.
            float s = MathF.Sin(Tau * c.Phase), s2 = MathF.Sin(Tau * c.Phase * 2f);
            p.Rotate(BBody, 2f * s, 0f, 2.5f * MathF.Sin(Tau * c.Phase + 1f));
            p.Rotate(BHead, -4f - 3f * s, 6f * MathF.Sin(Tau * c.Phase + 0.5f), 7f * s);
            p.Rotate(BJaw, 8f + 4f * s2, 0f, 0f);
            p.Rotate(BArmL, -14f + 5f * s, 0f, -3f * s);
            p.Rotate(BArmR, -14f - 5f * s, 0f, 3f * s);
            p.Rotate(BEarL, 0f, 0f, earFlop * 0.6f * s);
            p.Rotate(BEarR, 0f, 0f, -earFlop * 0.6f * s2);
            p.Rotate(BTail, 0f, 18f * s, 0f);
            p.AddOffset(BHips, new Vector3(0f, 0.6f * s2, 0f));
        });

        var walk = PoseClip.Create(n + "_Walk", LenWalk, true, (in PoseSampleContext c, Pose p) =>
        {
            // bob is the size of s, so it peaks twice per loop, once per step. At phase 0.25 the
            // left leg is at 30, the right at -30 and a rabbit's hips are 4.5 up; at 0.5 the legs
            // pass and the hips are back down.
            float s = MathF.Sin(Tau * c.Phase), bob = MathF.Abs(s);
            p.AddOffset(BHips, new Vector3(0f, hop * bob, 0f));
            p.Rotate(BBody, 9f, 0f, roll * s);
            p.Rotate(BHead, -10f, 0f, -5f * s);
            p.Rotate(BJaw, 12f + 10f * bob, 0f, 0f);
            // Arms reach out ahead, grasping.
            p.Rotate(BArmL, -62f + 14f * s, 0f, 8f);
            p.Rotate(BArmR, -62f - 14f * s, 0f, -8f);
            p.Rotate(BLegL, 30f * s, 0f, 0f);
            p.Rotate(BLegR, -30f * s, 0f, 0f);
            p.Rotate(BEarL, -6f * bob, 0f, earFlop * s);
            p.Rotate(BEarR, -6f * bob, 0f, earFlop * s);
            p.Rotate(BTail, 0f, 25f * s, 0f);
        });

        var scream = PoseClip.Create(n + "_Scream", LenScream, false, (in PoseSampleContext c, Pose p) =>
        {
            float t = c.Phase;
            float rear = S(0f, 0.18f, t) * (1f - S(0.85f, 1f, t));
            // Starts where rear is full. At AtScream, phase 0.22, it is about 0.26, so the jaw
            // stands near 21 on its way to 52.
            float roar = S(0.18f, 0.3f, t) * (1f - S(0.82f, 0.98f, t));
            // The factor roar fades the shaking in and out, so the head does not snap at either
            // edge.
            float shake = MathF.Sin(t * 70f) * roar;
            p.Rotate(BBody, -12f * rear - 6f * roar, 0f, 3f * shake);
            p.Rotate(BHead, -22f * roar + 8f * rear * (1f - roar), 7f * shake, 0f);
            p.Rotate(BJaw, 10f + 42f * roar, 0f, 0f);
            p.Rotate(BArmL, L(-10f, -135f, roar) + 25f * rear * (1f - roar), 0f, -40f * roar);
            p.Rotate(BArmR, L(-10f, -135f, roar) + 25f * rear * (1f - roar), 0f, 40f * roar);
            p.Rotate(BEarL, -15f * roar, 0f, -20f * roar + 8f * shake);
            p.Rotate(BEarR, -15f * roar, 0f, 20f * roar - 8f * shake);
            p.AddOffset(BHips, new Vector3(0f, -2.5f * rear + 1.5f * roar, 0f));
            p.Rotate(BLegL, 0f, 0f, -8f * roar);
            p.Rotate(BLegR, 0f, 0f, 8f * roar);
        });

        var smash = PoseClip.Create(n + "_Smash", LenSmash, false, (in PoseSampleContext c, Pose p) =>
        {
            float t = c.Phase;
            // The strike lands exactly at AtHit, when OnHit is due. back starts at 0.7, after
            // AtEndHit at 0.6, so the paw stays down for the whole hit window.
            float wind = S(0f, 0.36f, t), strike = S(0.38f, AtHit, t), back = S(0.7f, 1f, t);
            float held = strike * (1f - back);
            // Runs from 0 to -16 in the wind-up and to 36 at the hit; halfway through the strike,
            // at phase 0.42, it is 10. The next line eases it back to 0.
            float body = L(L(0f, -16f, wind), 36f, strike);
            p.Rotate(BBody, L(body, 0f, back), L(-14f * wind, 10f, strike) * (1f - back), 0f);
            p.AddOffset(BHips, new Vector3(0f, -4.5f * held - 1.2f * wind * (1f - strike), 0f));
            // The smash volume rides on the right hand bone, so this arc from -175 to -64 also
            // decides where the blow lands.
            float armR = L(L(-20f, -175f, wind), -64f, strike);
            p.Rotate(BArmR, L(armR, 0f, back), 0f, L(L(0f, 12f, wind), -8f, strike) * (1f - back));
            p.Rotate(BArmL, L(L(-20f, -40f, wind), -30f, strike) * (1f - back), 0f, -18f * wind * (1f - back));
            p.Rotate(BHead, L(L(-6f, -18f, wind), 16f, strike) * (1f - back), 0f, 0f);
            p.Rotate(BJaw, (10f + 30f * wind * (1f - strike) + 20f * held) * (1f - back) + 8f * back, 0f, 0f);
            p.Rotate(BLegL, -20f * held, 0f, -6f * held);
            p.Rotate(BLegR, 14f * held, 0f, 6f * held);
            p.Rotate(BEarL, 20f * held, 0f, -10f * held);
            p.Rotate(BEarR, 20f * held, 0f, 10f * held);
        });

        var grab = PoseClip.Create(n + "_Grab", LenGrab, false, (in PoseSampleContext c, Pose p) =>
        {
            float t = c.Phase;
            // The paws are down at 0.14, just before AtTaken, and stay there until AtEndTaken; an
            // earlier lift would pull the catching volume off the ground too soon.
            float reach = S(0f, 0.14f, t), lift = S(AtEndTaken, 0.5f, t);
            // The mouth is fully open from 0.6 to 0.62 and shut at AtEaten, so the bite closes as
            // OnEaten is due.
            float open = S(0.48f, 0.6f, t) * (1f - S(0.62f, AtEaten, t));
            // Starts from zero at AtEaten and runs through 0.2 * 48 = 9.6 radians, a little over
            // three bites.
            float chew = t > AtEaten && t < 0.86f ? MathF.Abs(MathF.Sin((t - AtEaten) * 48f)) : 0f;
            float toss = S(0.84f, AtEndEaten, t), back = S(AtEndEaten, 1f, t);
            float down = reach * (1f - lift);
            p.Rotate(BBody, 38f * down - 8f * lift * (1f - back), 0f, 0f);
            p.AddOffset(BHips, new Vector3(0f, -4.5f * down + 1.2f * chew, 0f));
            // Both paws scoop in front; the right one lifts the catch to the mouth and tosses what is left.
            float armR = L(L(-20f, -64f, reach), -128f, lift);
            // Adds a fourth key after -20, -64 at the ground and -128 at the mouth. The toss ends
            // at AtEndEaten, just as back begins.
            armR = L(armR, -160f, toss);
            p.Rotate(BArmR, L(armR, 0f, back), 0f, L(-16f * reach, -34f, lift) * (1f - back));
            // The catching volume sits on this left hand, so it must reach down to the same -64 as
            // the right one before it drops away.
            p.Rotate(BArmL, L(L(-20f, -64f, reach), -25f, lift) * (1f - back), 0f, 16f * reach * (1f - lift));
            p.Rotate(BHead, (18f * down - 12f * open - 6f * chew) * (1f - back), 0f, 5f * chew);
            // Needs no back factor: open, chew and down are all zero from 0.86 on, which leaves
            // the jaw at 8.
            p.Rotate(BJaw, 8f + 48f * open + 22f * chew + 10f * down, 0f, 0f);
            p.Rotate(BEarL, 0f, 0f, 10f * chew);
            p.Rotate(BEarR, 0f, 0f, -10f * chew);
            p.Rotate(BLegL, -16f * down, 0f, 0f);
            p.Rotate(BLegR, 10f * down, 0f, 0f);
        });
        // The five arguments share one type, so a swapped pair would compile and play the wrong
        // motion.
        return new Set(idle, walk, scream, smash, grab);
    }

    /// <summary>The bird's clips: a waddle, a wing slam and a beak snatch.</summary>
    public static Set Bird(bool crow)
    {
        string n = crow ? "Crow" : "Chick";
        // Scales the wings in walk and grab; the other clips use the same angles for both birds.
        float flap = crow ? 1.2f : 1f;

        var idle = PoseClip.Create(n + "_Idle", LenIdle, true, (in PoseSampleContext c, Pose p) =>
        {
            float s = MathF.Sin(Tau * c.Phase), s2 = MathF.Sin(Tau * c.Phase * 2f);
            p.AddOffset(BHips, new Vector3(0f, 0.6f * s2, 0f));
            p.Rotate(BBody, 2f * s, 0f, 2f * s2);
            p.Rotate(BHead, 6f * s2, 10f * MathF.Sin(Tau * c.Phase + 0.4f), 6f * s);
            p.Rotate(BJaw, 4f + 3f * s2, 0f, 0f);
            p.Rotate(BArmL, 0f, 0f, -6f - 4f * s2);
            p.Rotate(BArmR, 0f, 0f, 6f + 4f * s2);
            p.Rotate(BTail, 8f * s, 12f * s2, 0f);
        });

        var walk = PoseClip.Create(n + "_Walk", LenWalk, true, (in PoseSampleContext c, Pose p) =>
        {
            // f beats twice per loop but, unlike bob, goes negative, so the wings swing between 5
            // and 45 to the side, or 6 and 54 on the crow.
            float s = MathF.Sin(Tau * c.Phase), bob = MathF.Abs(s), f = MathF.Sin(Tau * c.Phase * 2f);
            p.AddOffset(BHips, new Vector3(0f, 2.4f * bob, 0f));
            p.Rotate(BBody, 10f, 0f, 10f * s);
            p.Rotate(BHead, -8f + 8f * bob, 0f, -6f * s);
            p.Rotate(BJaw, 10f + 14f * bob, 0f, 0f);
            p.Rotate(BArmL, -10f, 0f, (-25f - 20f * f) * flap);
            p.Rotate(BArmR, -10f, 0f, (25f + 20f * f) * flap);
            p.Rotate(BLegL, 28f * s, 0f, 0f);
            p.Rotate(BLegR, -28f * s, 0f, 0f);
            p.Rotate(BEarL, -10f * bob, 0f, 0f);
            p.Rotate(BEarR, -10f * bob, 0f, 0f);
            p.Rotate(BTail, 10f * bob, 20f * s, 0f);
        });

        var scream = PoseClip.Create(n + "_Scream", LenScream, false, (in PoseSampleContext c, Pose p) =>
        {
            float t = c.Phase;
            // These ramps match the biped's, since both rigs share the event times.
            float rear = S(0f, 0.18f, t) * (1f - S(0.85f, 1f, t));
            float roar = S(0.18f, 0.3f, t) * (1f - S(0.82f, 0.98f, t));
            float shake = MathF.Sin(t * 70f) * roar;
            float beat = MathF.Sin(t * 40f) * roar;
            p.Rotate(BBody, -14f * rear - 8f * roar, 0f, 3f * shake);
            p.Rotate(BHead, -30f * roar, 8f * shake, 0f);
            p.Rotate(BJaw, 6f + 40f * roar, 0f, 0f);
            p.Rotate(BArmL, -20f * roar, 0f, -95f * roar - 12f * beat);
            p.Rotate(BArmR, -20f * roar, 0f, 95f * roar + 12f * beat);
            p.Rotate(BEarL, -30f * roar, 0f, -15f * roar);
            p.Rotate(BEarR, -30f * roar, 0f, 15f * roar);
            p.Rotate(BTail, -30f * roar, 0f, 0f);
            p.AddOffset(BHips, new Vector3(0f, -2f * rear + 3f * roar, 0f));
        });

        var smash = PoseClip.Create(n + "_Smash", LenSmash, false, (in PoseSampleContext c, Pose p) =>
        {
            float t = c.Phase;
            float wind = S(0f, 0.36f, t), strike = S(0.38f, AtHit, t), back = S(0.7f, 1f, t);
            float held = strike * (1f - back);
            p.Rotate(BBody, L(L(0f, -14f, wind), 34f, strike) * (1f - back), L(-12f * wind, 12f, strike) * (1f - back), 0f);
            p.AddOffset(BHips, new Vector3(0f, 3f * wind * (1f - strike) - 3.5f * held, 0f));
            // The right wing rises high to the side and slams down in front.
            p.Rotate(BArmR, L(L(0f, -20f, wind), -78f, strike) * (1f - back), 0f, L(L(8f, 150f, wind), -10f, strike) * (1f - back));
            // Follows wind alone, so this wing stays out through the strike and folds with back.
            p.Rotate(BArmL, 0f, 0f, -40f * wind * (1f - back));
            p.Rotate(BHead, L(-10f * wind, 20f, strike) * (1f - back), 0f, 0f);
            p.Rotate(BJaw, (8f + 30f * wind * (1f - strike) + 14f * held) * (1f - back) + 5f, 0f, 0f);
            p.Rotate(BTail, -25f * wind * (1f - strike) + 20f * held, 0f, 0f);
        });

        var grab = PoseClip.Create(n + "_Grab", LenGrab, false, (in PoseSampleContext c, Pose p) =>
        {
            float t = c.Phase;
            float reach = S(0f, 0.14f, t), lift = S(AtEndTaken, 0.48f, t);
            // Two gapes added together: one shuts around AtTaken to snatch, the other at AtEaten
            // to swallow. The first is over at 0.18 and the second starts at 0.5, so the sum stays
            // within 0 to 1.
            float open = S(0.05f, 0.12f, t) * (1f - S(0.14f, AtTaken + 0.02f, t)) + S(0.5f, 0.6f, t) * (1f - S(0.62f, AtEaten, t));
            float gulp = t > AtEaten && t < 0.86f ? MathF.Abs(MathF.Sin((t - AtEaten) * 40f)) : 0f;
            float back = S(AtEndEaten, 1f, t);
            float down = reach * (1f - lift);
            // A dive with the beak to the ground, then the head tossed up to swallow.
            p.Rotate(BBody, 52f * down - 10f * lift * (1f - back), 0f, 0f);
            p.AddOffset(BHips, new Vector3(0f, -3f * down + 1f * gulp, 0f));
            // The catching volume hangs on the jaw, so body and head pitch add up, 52 and 32 at
            // full reach, to bring it to the ground.
            p.Rotate(BHead, (32f * down - 42f * lift) * (1f - back), 0f, 6f * gulp);
            p.Rotate(BJaw, 5f + 38f * open + 12f * gulp, 0f, 0f);
            p.Rotate(BArmL, -30f * down, 0f, (-50f * down - 30f * gulp) * flap);
            p.Rotate(BArmR, -30f * down, 0f, (50f * down + 30f * gulp) * flap);
            p.Rotate(BTail, -35f * down, 0f, 0f);
            p.Rotate(BLegL, -12f * down, 0f, 0f);
            p.Rotate(BLegR, 8f * down, 0f, 0f);
        });
        return new Set(idle, walk, scream, smash, grab);
    }
}
