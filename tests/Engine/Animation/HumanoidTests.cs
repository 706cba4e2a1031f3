/*
 * Checks the humanoid rig's geometry, samples the procedural clips directly, and runs the finished
 * character controller. The flow tests share Character, which builds a model with animator and
 * event recorder, and Apply, which turns short command texts into parameter writes. Time is passed
 * to the animator by hand, so the expected states and events depend on clip lengths and fade times
 * in the controller; changing those can move a flow row past its expected state.
 */
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Animation.Humanoid;
using PocketParty.Engine.Core;
using static PocketParty.Tests.Engine.Animation.AnimatorFixture;

namespace PocketParty.Tests.Engine.Animation;

public class HumanoidTests
{
    private static readonly string[] SkeletonBones =
        { "Head", "R_Hand", "L_Hand", "L_Foot", "R_Foot", "Spine", "Spine2", "L_Shoulder", "L_Arm", "L_ForeArm" };

    [Fact]
    public void Rig_has_every_skeleton_bone_and_chibi_proportions()
    {
        using var tw = new TestWorld();
        var model = new GameObject("Model");
        HumanoidRig.Build(model.Transform);

        foreach (var name in SkeletonBones) Assert.NotNull(model.Transform.FindDeep(name));
        Assert.Empty(HumanoidRig.MissingBones(model.Transform));

        // Gives the world height of the underside of a bone's part: pivot height plus the part's
        // centre offset, minus half its height. With a pivot at 0.1, a centre at -0.05 and a
        // height of 0.1 that is 0. It holds only for an upright, unscaled bone, as in the freshly
        // built rig.
        float Bottom(string bone)
        {
            var b = Enum.Parse<HumanoidBone>(bone);
            var (center, size) = HumanoidRig.PartOf(b);
            return model.Transform.FindDeep(bone)!.Position.Y + center.Y - size.Y / 2f;
        }
        Assert.Equal(0f, Bottom("L_Foot"), 3);
        Assert.Equal(0f, Bottom("R_Foot"), 3);
        float headPivot = model.Transform.FindDeep("Head")!.Position.Y;
        // The head's pivot is at its lower end, so the top lies a full diameter above it.
        float top = headPivot + 2f * HumanoidRig.HeadRadius;
        Assert.Equal(1f, top, 2);
        // With a total height of about 1, this asks for a head radius of roughly 0.18 to 0.22.
        Assert.InRange((top - headPivot) / top, 0.35f, 0.45f);
    }

    [Fact]
    public void Every_clip_gives_finite_poses_that_move()
    {
        var pose = new Pose(HumanoidRig.BoneNames.Count);
        // These are normalized times, some past the end: at 2.6 a looping clip is sampled at phase
        // 0.6, a one-shot clip at its final phase 1.
        float[] times = { 0f, 0.13f, 0.5f, 0.77f, 1f, 2.6f, 7.3f };
        foreach (var clip in HumanoidClips.All)
        {
            bool moved = false;
            var first = new Quaternion[pose.BoneCount];
            for (int k = 0; k < times.Length; k++)
            {
                float n = times[k];
                float phase = clip.Loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
                // One pose object is reused for all samples, so it is cleared first; otherwise
                // bones a clip leaves alone would keep values from the sample before.
                pose.Reset();
                // The first argument is null, so each clip must be able to sample without it.
                clip.Sample(new PoseSampleContext(null, n * clip.Length, n, phase), pose);
                for (int b = 0; b < pose.BoneCount; b++)
                {
                    Assert.True(IsFinite(pose.Rotations[b]), $"{clip.Name} rotation of {(HumanoidBone)b} at {n}");
                    // Rotations must stay unit length, or blending and applying them would distort
                    // the bone.
                    Assert.Equal(1f, pose.Rotations[b].Length(), 3);
                    Assert.True(MathUtil.IsFinite(pose.Offsets[b]) && pose.Offsets[b].Length() < 0.6f, $"{clip.Name} offset of {(HumanoidBone)b}");
                    var s = pose.Scales[b];
                    Assert.True(MathUtil.IsFinite(s) && s.X > 0.3f && s.Y > 0.3f && s.Z > 0.3f && s.Y < 2f, $"{clip.Name} scale of {(HumanoidBone)b}");
                    // A quaternion and its negative are the same rotation, hence the absolute
                    // value. The dot is the cosine of half the angle between the two, so 0.9995
                    // means some bone must turn by more than about 3.6 degrees. Offsets and scales
                    // do not count as movement here.
                    if (k == 0) first[b] = pose.Rotations[b];
                    else if (MathF.Abs(Quaternion.Dot(first[b], pose.Rotations[b])) < 0.9995f) moved = true;
                }
            }
            Assert.True(moved, $"{clip.Name} never moves");
        }
        Assert.Equal(9, HumanoidClips.Dances.Count);
        Assert.Equal(9, HumanoidClips.Dances.Select(d => d.Name).Distinct().Count());
    }

    [Fact]
    public void Controller_defines_every_character_parameter_in_the_kind_its_prefix_names()
    {
        var c = HumanoidAnimatorFactory.CreateController();
        Assert.Equal(16, HumanoidAnimatorFactory.AniParamNames.Count);
        foreach (var name in HumanoidAnimatorFactory.AniParamNames)
        {
            int i = c.IndexOfParameter(Animator.StringToHash(name));
            Assert.True(i >= 0, name);
            // Names with neither prefix must be bools, so adding a parameter of another kind to
            // this list needs a case of its own.
            var expected = name.StartsWith("F_") ? AnimatorParameterKind.Float
                : name.StartsWith("T_") ? AnimatorParameterKind.Trigger : AnimatorParameterKind.Bool;
            Assert.Equal(expected, c.Parameters[i].Kind);
        }
    }

    /// <summary>
    /// Needs an open TestWorld. The recorder is attached before the first evaluation so that no
    /// event is missed, and that short step lets the controller settle in its starting state before
    /// a test writes parameters.
    /// </summary>
    private static Animator Character(out EventRecorder events)
    {
        var model = new GameObject("Model");
        var a = HumanoidAnimatorFactory.AddTo(model);
        events = model.AddComponent<EventRecorder>();
        a.Evaluate(0.02f);
        return a;
    }

    /// <summary>
    /// Each row's seconds come on top of the 0.3 s that the test runs after the setup: the front
    /// hit still shows at 0.4 s and has become Dazed by 0.6 s. DanceIndex counts from zero, so 4
    /// gives Dance5, and with B_StyleDance index 8 has moved on to Dance1 by 3.6 s.
    /// </summary>
    public static TheoryData<string, string, float, string> Flows => new()
    {
        // setup, then seconds, then expected state
        { "F_Speed=1", "", 0.1f, "Run" },
        { "F_Speed=1", "F_Speed=0", 0.1f, "Idle" },
        { "B_Damaged=1 T_FrontHit", "", 0.1f, "FrontHit" },
        { "B_Damaged=1 T_BackHit", "", 0.6f, "Dazed" },
        { "B_Damaged=1 T_FrontHit", "B_Damaged=0", 0.3f, "Idle" },
        { "B_Damaged=1 T_FrontHit", "", 0.3f, "Dazed" },
        { "B_Drown=1", "", 0.5f, "Drown" },
        { "B_Drown=1", "B_Drown=0", 0.2f, "Idle" },
        { "B_Win=1", "", 0.5f, "Win" },
        { "B_Lose=1", "", 0.5f, "Lose" },
        { "B_Win=1 T_Attack", "", 0.1f, "Win" },
        { "T_IdleWaveHand", "", 0.5f, "IdleWaveHand" },
        { "T_IdleScratchHead", "", 2.5f, "Idle" },
        { "T_IdleHome", "", 0.5f, "IdleHome" },
        { "DanceIndex=4 T_Dances", "", 0.5f, "Dance5" },
        { "DanceIndex=4 T_Dances", "", 4f, "Idle" },
        { "DanceIndex=8 B_StyleDance=1", "", 3.3f, "Dance1" },
        { "T_VictoryCup", "", 0.5f, "VictoryCup" },
        { "T_VictoryCup", "", 1.5f, "VictoryCupHold" },
        { "F_Speed=1 T_Attack", "", 0.6f, "Run" },
    };

    [Theory]
    [MemberData(nameof(Flows))]
    public void Controller_reaches_the_state_its_parameters_ask_for(string setup, string then, float seconds, string expected)
    {
        using var tw = new TestWorld();
        var a = Character(out _);
        Apply(a, setup);
        // The setup gets time to take effect before the second commands, so a row such as
        // B_Drown=1 then B_Drown=0 tests leaving the state, not never entering it.
        a.Run(0.3f);
        Apply(a, then);
        a.Run(seconds);
        Assert.Equal(expected, a.State());
    }

    /// <summary>
    /// Runs the space-separated commands from left to right: a bare name sets a trigger,
    /// "Name=number" goes through SetFloat, which converts to the parameter's kind. "DanceIndex=4
    /// T_Dances" therefore writes the index before the trigger that uses it.
    /// </summary>
    private static void Apply(Animator a, string commands)
    {
        foreach (var cmd in commands.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = cmd.Split('=');
            // The invariant culture keeps the decimal point valid on machines whose locale uses a
            // comma.
            if (parts.Length == 1) a.SetTrigger(parts[0]);
            else a.SetFloat(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void Attack_calls_apply_damage_at_the_strike_then_end_attack_once_each()
    {
        using var tw = new TestWorld();
        var a = Character(out var events);
        a.SetTrigger(Animator.StringToHash("T_Attack"));
        a.Run(0.15f);
        Assert.Equal("Attack", a.State());
        Assert.Empty(events.Calls);
        // The strike must fall between 0.15 s and 0.25 s after the trigger; the empty list above
        // and the single call below bracket it.
        a.Run(0.1f);
        Assert.Equal(new[] { "ApplyDamage" }, events.Calls);
        // A further second leaves room for the attack to end and for a wrongly repeated event to
        // appear.
        a.Run(1f);
        Assert.Equal(new[] { "ApplyDamage", "EndAttack" }, events.Calls);
        Assert.Equal("Idle", a.State());
    }

    [Fact]
    public void Playing_poses_the_bones_and_keeps_the_feet_near_the_ground()
    {
        using var tw = new TestWorld();
        var a = Character(out _);
        var model = a.GameObject.Transform;
        var head = model.FindDeep("Head")!;
        // Taken after Character's first short evaluation, and kept as a value, so it does not
        // follow the head.
        var rest = head.Position;

        a.SetFloat("F_Speed", 1f);
        a.Run(0.4f);
        Assert.NotEqual(rest, head.Position);
        a.Play(HumanoidAnimatorFactory.Win);
        // Follows the lowest point either foot's pivot reaches in one second of Win.
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            a.Evaluate(1f / 60f);
            lowest = MathF.Min(lowest, MathF.Min(model.FindDeep("L_Foot")!.Position.Y, model.FindDeep("R_Foot")!.Position.Y));
        }
        // Only the minimum is checked, so hops are allowed. A value below the range means a foot
        // sinks into the ground, one above it that the feet never come down.
        Assert.InRange(lowest, -0.02f, 0.12f);
    }
}
