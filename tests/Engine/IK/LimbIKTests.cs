/*
 * Checks the two-bone limb solver, and the interaction system on top of it, with an arm simple
 * enough to work out by hand. Arm builds a world, the bones, the solver and the interaction
 * system, and each test starts from a fresh one. The interaction test runs frames, because
 * reaching, holding and returning take time. The others set positions and weights, call Solve
 * themselves and read the pose it leaves.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.IK;
using Xunit;

namespace PocketParty.Tests.Engine.IK;

public class LimbIKTests
{
    /// <summary>An arm hanging from the origin: shoulder, elbow 4 below, hand 3 below that (reach 7).</summary>
    private sealed class Arm : IDisposable
    {
        public readonly TestWorld Test = new();
        public readonly Transform Shoulder, Elbow, Hand, Target, Bend;
        public readonly LimbIKSolver Solver;
        public readonly IKLimb Limb;
        public readonly InteractionSystem Interactions;

        public Arm()
        {
            var w = Test.World;
            var body = new GameObject(w, "body");
            // In world space the shoulder is at y 10, the elbow at y 6 and the hand at y 3, all on
            // one vertical line. The expected positions below follow from this.
            Shoulder = Node(w, body.Transform, "shoulder", new Vector3(0f, 10f, 0f));
            Elbow = Node(w, Shoulder, "elbow", new Vector3(0f, -4f, 0f));
            Hand = Node(w, Elbow, "hand", new Vector3(0f, -3f, 0f));
            Target = Node(w, null, "target", Vector3.Zero);
            Bend = Node(w, null, "bend", new Vector3(0f, 10f, 10f));
            Solver = body.AddComponent(new LimbIKSolver());
            Limb = Solver.AddLimb(new IKLimb(IKEffectorKind.LeftHand, Shoulder, Elbow, Hand));
            // No weight is set here: the tests that call Solve choose their own weights first.
            Limb.Effector.Target = Target;
            Interactions = body.AddComponent(new InteractionSystem { Solver = Solver });
        }

        private static Transform Node(World w, Transform? parent, string name, Vector3 local)
        {
            var go = new GameObject(w, name);
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = local;
            return go.Transform;
        }

        public void Dispose() => Test.Dispose();
    }

    /// <summary>
    /// The targets are about 4.12, 6.40 and 5.59 from the shoulder. A two-bone arm can touch its
    /// target exactly between 1 (4 - 3, folded) and 7 (4 + 3, straight), so all three qualify.
    /// </summary>
    [Theory]
    [InlineData(3f, 8f, 2f)]
    [InlineData(-4f, 6f, -3f)]
    [InlineData(0f, 4.5f, 1f)]
    public void A_target_in_reach_is_reached_exactly_and_the_bones_keep_their_lengths(float x, float y, float z)
    {
        using var arm = new Arm();
        arm.Target.Position = new Vector3(x, y, z);
        arm.Limb.Effector.PositionWeight = 1f;
        arm.Solver.Solve();
        Assert.True(Vector3.Distance(arm.Hand.Position, arm.Target.Position) < 1e-3f, $"hand at {arm.Hand.Position}");
        Assert.Equal(4f, Vector3.Distance(arm.Shoulder.Position, arm.Elbow.Position), 3);
        Assert.Equal(3f, Vector3.Distance(arm.Elbow.Position, arm.Hand.Position), 3);
        Assert.Equal(new Vector3(0f, 10f, 0f), arm.Shoulder.Position);
    }

    [Fact]
    public void A_target_out_of_reach_gets_the_straight_arm_pointing_at_it()
    {
        using var arm = new Arm();
        // The target is 20 from the shoulder at the same height, so the straight arm lies along X,
        // with the elbow at x 4 and the hand at x 7.
        arm.Target.Position = new Vector3(20f, 10f, 0f);
        arm.Limb.Effector.PositionWeight = 1f;
        arm.Solver.Solve();
        Assert.True(Vector3.Distance(arm.Hand.Position, new Vector3(7f, 10f, 0f)) < 1e-3f, $"hand at {arm.Hand.Position}");
        Assert.True(MathF.Abs(arm.Elbow.Position.Y - 10f) < 1e-3f);
    }

    [Fact]
    public void Weight_zero_keeps_the_animated_pose_and_half_weight_goes_half_way()
    {
        using var arm = new Arm();
        arm.Target.Position = new Vector3(3f, 6f, 3f);
        arm.Limb.Effector.PositionWeight = 0f;
        arm.Solver.Solve();
        Assert.Equal(new Vector3(0f, 3f, 0f), arm.Hand.Position);
        // Half way from the animated hand at (0, 3, 0) to the target at (3, 6, 3) is (1.5, 4.5,
        // 1.5).
        arm.Limb.Effector.PositionWeight = 0.5f;
        arm.Solver.Solve();
        Assert.True(Vector3.Distance(arm.Hand.Position, new Vector3(1.5f, 4.5f, 1.5f)) < 1e-3f, $"hand at {arm.Hand.Position}");
        arm.Limb.Effector.PositionWeight = 0f;
        arm.Solver.Solve();
        // Nothing animated the bones in between: the solve starts from the animated pose, not from its own last answer.
        Assert.True(Vector3.Distance(arm.Hand.Position, new Vector3(0f, 3f, 0f)) < 1e-3f, $"hand at {arm.Hand.Position}");
    }

    [Fact]
    public void Rotation_weight_one_takes_the_target_rotation_and_zero_keeps_the_hand_turned_with_the_arm()
    {
        using var arm = new Arm();
        arm.Target.Position = new Vector3(3f, 6f, 3f);
        arm.Target.Rotation = MathUtil.Euler(90f, 30f, 0f);
        arm.Limb.Effector.PositionWeight = 1f;
        arm.Limb.Effector.RotationWeight = 1f;
        arm.Solver.Solve();
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(arm.Hand.Rotation, arm.Target.Rotation)) > 0.9999f);
        arm.Limb.Effector.RotationWeight = 0f;
        arm.Solver.Solve();
        // The hand has no local rotation in the animated pose, so with weight zero its world
        // rotation equals the elbow's.
        Assert.True(MathF.Abs(Quaternion.Dot(arm.Hand.Rotation, arm.Elbow.Rotation)) > 0.9999f);
    }

    [Fact]
    public void The_bend_goal_chooses_the_side_the_elbow_points_to()
    {
        using var arm = new Arm();
        // The target is 5 below the shoulder, which makes a right-angled triangle with the bones
        // of 4 and 3. The elbow then stands 4 * 3 / 5 = 2.4 off the line from shoulder to hand,
        // well past the limit of 1.
        arm.Target.Position = new Vector3(0f, 5f, 0f);
        arm.Limb.Effector.PositionWeight = 1f;
        arm.Limb.BendGoal = arm.Bend;
        arm.Bend.Position = new Vector3(0f, 8f, 10f);
        arm.Limb.BendWeight = 1f;
        arm.Solver.Solve();
        Assert.True(arm.Elbow.Position.Z > 1f, $"elbow at {arm.Elbow.Position}");
        arm.Bend.Position = new Vector3(0f, 8f, -10f);
        arm.Solver.Solve();
        Assert.True(arm.Elbow.Position.Z < -1f, $"elbow at {arm.Elbow.Position}");
        Assert.True(Vector3.Distance(arm.Hand.Position, arm.Target.Position) < 1e-3f);
    }

    [Fact]
    public void An_interaction_reaches_fires_its_touch_once_holds_until_resumed_and_returns_to_the_animated_pose()
    {
        using var arm = new Arm();
        var objGo = new GameObject(arm.Test.World, "obj");
        objGo.Transform.Position = new Vector3(4f, 5f, 2f);
        var obj = objGo.AddComponent(new InteractionObject());
        var touch = new GameObject(arm.Test.World, "touch");
        touch.Transform.SetParent(objGo.Transform, false);
        // This puts the touch point at (4, 6, 2), which is 6 from the shoulder and so within
        // reach.
        touch.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        touch.AddComponent(new InteractionTarget { Effector = IKEffectorKind.LeftHand });
        int fired = 0, messaged = 0;
        obj.FirstEvent.Fired += () => fired++;
        obj.FirstEvent.Messages.Add(() => messaged++);
        arm.Interactions.Speed = 2f;
        arm.Interactions.ResetToDefaultsSpeed = 4f;
        // The fixture's target is removed, so the interaction has to supply the hand's goal.
        arm.Limb.Effector.Target = null;

        Assert.True(arm.Interactions.StartInteraction(IKEffectorKind.LeftHand, obj, interrupt: true));
        // The touch has to come after 0.3 s and no later than 0.7 s.
        arm.Test.Run(0.3f);
        Assert.Equal(0, fired);
        arm.Test.Run(0.4f);
        Assert.Equal(1, fired);
        Assert.Equal(1, messaged);
        Assert.True(arm.Interactions.IsPaused(IKEffectorKind.LeftHand));
        Assert.True(Vector3.Distance(arm.Hand.Position, touch.Transform.Position) < 1e-3f, $"hand at {arm.Hand.Position}");
        arm.Test.Run(1f);
        Assert.Equal(1, fired);
        Assert.True(Vector3.Distance(arm.Hand.Position, touch.Transform.Position) < 1e-3f);

        arm.Interactions.ResumeAll();
        // The return is gradual: the hand is still in the interaction after 0.1 s and out of it by
        // 0.4 s.
        arm.Test.Run(0.1f);
        Assert.True(arm.Interactions.IsInInteraction(IKEffectorKind.LeftHand));
        arm.Test.Run(0.3f);
        Assert.False(arm.Interactions.IsInInteraction(IKEffectorKind.LeftHand));
        Assert.True(Vector3.Distance(arm.Hand.Position, new Vector3(0f, 3f, 0f)) < 1e-3f, $"hand at {arm.Hand.Position}");
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Solving_both_arms_allocates_nothing()
    {
        using var arm = new Arm();
        var w = arm.Test.World;
        var r1 = new GameObject(w, "r1");
        var r2 = new GameObject(w, "r2"); r2.Transform.SetParent(r1.Transform, false); r2.Transform.LocalPosition = new Vector3(0f, -4f, 0f);
        var r3 = new GameObject(w, "r3"); r3.Transform.SetParent(r2.Transform, false); r3.Transform.LocalPosition = new Vector3(0f, -3f, 0f);
        var right = arm.Solver.AddLimb(new IKLimb(IKEffectorKind.RightHand, r1.Transform, r2.Transform, r3.Transform));
        right.Effector.Target = arm.Target;
        right.Effector.PositionWeight = arm.Limb.Effector.PositionWeight = 1f;
        right.Effector.RotationWeight = 1f;
        arm.Limb.BendGoal = arm.Bend;
        arm.Limb.BendWeight = 1f;
        // These solves get one-time work such as JIT compilation out of the way before the counter
        // is read. The target's x cycles through 0 to 4, at most about 6.5 from either shoulder,
        // so each solve has a new, reachable pose to find.
        for (int i = 0; i < 100; i++) { arm.Target.Position = new Vector3(i % 5, 5f, 1f); arm.Solver.Solve(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { arm.Target.Position = new Vector3(i % 5, 5f, 1f); arm.Solver.Solve(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
