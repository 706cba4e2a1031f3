/*
 * Compares an animator that defers its pose with one that poses on every evaluation, using one
 * scripted run of triggers, fades and jumps. Both get the same calls in the same frame order:
 * script, evaluation, then a parameter write that a late pose must not pick up. Bones are compared
 * without tolerance and events by frame number. Further tests cover the moments when a deferred
 * pose must be made unasked, the two-layer case, and allocations.
 */
using System.Numerics;
using PocketParty.Engine.Animation;
using PocketParty.Engine.Core;
using static PocketParty.Tests.Engine.Animation.AnimatorFixture;

namespace PocketParty.Tests.Engine.Animation;

/// <summary>An animator that leaves its pose out must show, whenever it is asked, exactly what an eager one shows.</summary>
public class PoseOnDemandTests
{
    /// <summary>
    /// Hashed once, so sampling a clip does not hash the name for each pose.
    /// </summary>
    private static readonly int F = AnimatorHash.StringToHash("F");

    /// <summary>A loop whose pose follows a float, a strike with an event, a rest; fades that get interrupted.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("OnDemand");
        c.AddBone(Bone);
        c.AddFloat("F");
        c.AddTrigger("Go");
        c.AddTrigger("Back");
        var l = c.BaseLayer;
        // The pose depends on both phase and F, so a late pose built from the wrong time or the
        // wrong parameter value gives a different rotation. At phase 0.5 with F at 0.4 the second
        // angle is 20 + 10 = 30.
        l.AddState("Loop", PoseClip.Create("Loop", 0.8f, true, (in PoseSampleContext x, Pose p) =>
            p.SetRotation(0, 10f * x.Phase, 40f * x.Phase + 25f * x.GetFloat(F), 0f)));
        l.AddState("Strike", PoseClip.Create("Strike", 0.5f, false, (in PoseSampleContext x, Pose p) =>
            p.SetRotation(0, 0f, -60f * x.Phase, 10f * x.Phase))).AddEvent("Hit", 0.5f);
        l.AddState("Rest", PoseClip.Create("Rest", 1f, true, (in PoseSampleContext x, Pose p) =>
        {
            p.SetRotation(0, 0f, 5f, 0f);
            // Rest is the only state that moves the bone's position; without it the position
            // comparisons would prove nothing.
            p.SetOffset(0, new Vector3(0f, 0.1f * x.Phase + 0.05f * x.GetFloat(F), 0f));
        }));
        l.AddAnyStateTransition("Loop").When("Back").WithDuration(0.25f);
        l.FindState("Loop")!.AddTransition("Strike").When("Go").WithDuration(0.2f);
        // Strike leaves by itself at its end, with no trigger, so that this fade begins inside the
        // evaluation.
        l.FindState("Strike")!.AddTransition("Rest").AfterExitTime(1f).WithDuration(0.3f);
        l.DefaultState = "Loop";
        return c;
    }

    /// <summary>The same calls on both animators before a frame: triggers mid-fade, a cross-fade between frames, a jump.</summary>
    private static void Script(Animator a, int frame)
    {
        // At 60 frames a second the 0.2 s fade into Strike lasts 12 frames. Back at frame 38 thus
        // arrives 8 frames into the fade begun at 30, and the cross-fade at 155 comes 5 frames
        // into the one begun at 150. Changing durations or frame numbers can silently lose these
        // interruptions.
        switch (frame)
        {
            case 30: case 150: case 200: case 250: a.SetTrigger("Go"); break;
            case 38: case 190: case 256: a.SetTrigger("Back"); break; // 38, 256: interrupts the fade into the strike
            case 155: a.CrossFade("Rest", 0.3f); break; // interrupts it from outside the evaluation
            case 300: a.Play("Strike"); break;
        }
    }

    [Theory]
    [InlineData(0, false)] // made only at the end
    [InlineData(1, false)]
    [InlineData(7, false)]
    [InlineData(0, true)] // a reader holds it: posed every frame
    public void A_pose_left_out_is_made_exactly_and_events_fire_on_the_same_frames(int realizeEvery, bool needed)
    {
        using var tw = new TestWorld();
        var c = Controller();
        var eager = Make(c, out var eagerGo);
        var lazy = Make(c, out var lazyGo);
        lazy.PoseOnDemand = true;
        // The callback reports a reader at each query, so this animator may not defer although
        // PoseOnDemand is on.
        if (needed) lazy.PoseNeeded = () => true;
        var eagerBone = eagerGo.Transform.FindDeep(Bone)!;
        var lazyBone = lazyGo.Transform.FindDeep(Bone)!;
        // Declared outside the loop because the recorder callbacks below capture the variable
        // itself and so stamp each event with the frame being evaluated.
        int frame = 0;
        var eagerCalls = new List<string>();
        var lazyCalls = new List<string>();
        eagerGo.AddComponent<EventRecorder>().OnCall = s => eagerCalls.Add($"{frame}:{s}");
        lazyGo.AddComponent<EventRecorder>().OnCall = s => lazyCalls.Add($"{frame}:{s}");
        bool lagged = false;

        for (frame = 0; frame < 360; frame++)
        {
            foreach (var a in new[] { eager, lazy }) Script(a, frame);
            eager.Evaluate(1f / 60f);
            lazy.Evaluate(1f / 60f);
            // Read before RealizePose can clear it, so even the row that realizes each frame must
            // show a lag.
            lagged |= lazy.PoseLags;
            // Set after the evaluation: a pose made later must still use the value it was evaluated with.
            foreach (var a in new[] { eager, lazy }) a.SetFloat("F", MathF.Sin(frame * 0.37f));
            if (needed || (realizeEvery > 0 && frame % realizeEvery == 0))
            {
                lazy.RealizePose();
                // Exact equality is intended: a pose made late has to come from the same inputs
                // and arithmetic as the eager one.
                Assert.Equal(eagerBone.LocalRotation, lazyBone.LocalRotation);
                Assert.Equal(eagerBone.LocalPosition, lazyBone.LocalPosition);
            }
        }

        // Proves that the deferred path really ran, and that it did not run when a reader was
        // present.
        Assert.Equal(!needed, lagged);
        // In the row with realizeEvery 0 and no reader, this is the first pose the test asks for,
        // after 360 frames of fades and jumps.
        lazy.RealizePose();
        Assert.False(lazy.PoseLags);
        Assert.Equal(eagerBone.LocalRotation, lazyBone.LocalRotation);
        Assert.Equal(eagerBone.LocalPosition, lazyBone.LocalPosition);
        Assert.Equal(eager.CurrentPose.Rotations, lazy.CurrentPose.Rotations);
        // Guards the comparison below against passing on two empty lists.
        Assert.True(eagerCalls.Count >= 2, string.Join(", ", eagerCalls));
        Assert.Equal(eagerCalls, lazyCalls);
    }

    [Fact]
    public void Turning_it_off_or_disabling_the_animator_makes_the_pose_and_two_layers_never_defer()
    {
        using var tw = new TestWorld();
        var eager = Make(Controller(), out var eagerGo);
        var off = Make(Controller(), out var offGo);
        var disabled = Make(Controller(), out var disabledGo);
        off.PoseOnDemand = disabled.PoseOnDemand = true;
        foreach (var a in new[] { eager, off, disabled }) a.Run(0.5f);
        // Both must be behind at this point, or the two switches below would have nothing to bring
        // up to date.
        Assert.True(off.PoseLags && disabled.PoseLags);
        // RealizePose is not called here: changing either property must itself bring the bone up
        // to date.
        off.PoseOnDemand = false;
        disabled.Enabled = false;
        var expect = eagerGo.Transform.FindDeep(Bone)!.LocalRotation;
        // Rules out a match between bones that were never posed.
        Assert.NotEqual(Quaternion.Identity, expect);
        Assert.Equal(expect, offGo.Transform.FindDeep(Bone)!.LocalRotation);
        Assert.Equal(expect, disabledGo.Transform.FindDeep(Bone)!.LocalRotation);

        // A second layer at half weight makes the animator pose at once, even with PoseOnDemand
        // on.
        var layered = Controller();
        layered.AddLayer("Top", 0.5f).AddState("Still", Yaw("Still", 30f));
        var two = Make(layered, out _);
        two.PoseOnDemand = true;
        two.Run(0.2f);
        Assert.False(two.PoseLags);
    }

    [Fact]
    public void Leaving_out_and_making_poses_allocates_nothing()
    {
        using var tw = new TestWorld();
        var lazy = Make(Controller(), out _);
        lazy.PoseOnDemand = true;
        // Covers fades, jumps, skipped poses and a realized pose every seventh frame. F is written
        // by hash and changes each frame.
        void Play()
        {
            for (int frame = 0; frame < 360; frame++)
            {
                Script(lazy, frame);
                lazy.Evaluate(1f / 60f);
                lazy.SetFloat(F, frame * 0.01f);
                if (frame % 7 == 0) lazy.RealizePose();
            }
        }
        // A first full run keeps one-time costs, such as compiling methods, out of the measured
        // one.
        Play();
        Assert.Equal(0, PocketParty.Tests.Allocations.Steady(Play));
    }
}
