/*
 * Times LimbIKSolver on two arms of a body scaled up 120 times. Run builds a chest, upper arm,
 * forearm and hand for each side with Node, registers each chain as a limb, and passes
 * Stats.Measure a local function that moves the shared target and solves both arms.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.IK;

namespace PocketParty.Bench;

/// <summary>The arm solve of a giant: both arms reaching moving targets with a bend goal and full rotation weight.</summary>
public sealed class LimbIKBench : IBenchmark
{
    public string Name => "ik";

    public void Run(TextWriter output)
    {
        using var world = new World(seed: 5);
        var body = new GameObject(world, "body");
        // Offsets below are in body units: each 0.56 arm segment becomes 67.2 world units, so an
        // arm reaches about 134.
        body.Transform.LocalScale = new Vector3(120f);
        var solver = body.AddComponent(new LimbIKSolver());
        var target = new GameObject(world, "target").Transform;
        var bend = new GameObject(world, "bend").Transform;
        bend.Position = new Vector3(80f, 70f, 10f);
        for (int side = -1; side <= 1; side += 2)
        {
            // side is -1, then 1; it mirrors the shoulder offset and makes the node names
            // distinct.
            var chest = Node(world, body.Transform, "chest" + side, new Vector3(0f, 0.84f, 0f));
            var upper = Node(world, chest, "upper" + side, new Vector3(side * 0.25f, 0.1f, 0f));
            var fore = Node(world, upper, "fore" + side, new Vector3(0f, -0.56f, 0f));
            var hand = Node(world, fore, "hand" + side, new Vector3(0f, -0.56f, 0f));
            var limb = solver.AddLimb(new IKLimb(side < 0 ? IKEffectorKind.LeftHand : IKEffectorKind.RightHand, upper, fore, hand));
            limb.Effector.Target = target;
            limb.Effector.PositionWeight = 1f;
            limb.Effector.RotationWeight = 1f;
            limb.BendGoal = bend;
            limb.BendWeight = 1f;
        }
        int frame = 0;
        void Solve()
        {
            frame++;
            // Moving the target makes each solve a new problem. The two sine rates differ, so the
            // path does not simply retrace one ellipse. This small cost is part of the measured
            // time.
            target.Position = new Vector3(MathF.Sin(frame * 0.01f) * 50f, 4f, MathF.Cos(frame * 0.013f) * 40f);
            solver.Solve();
        }
        var r = Stats.Measure(Solve, warmup: 5000, samples: 20000);
        output.WriteLine($"both arms solved (position, rotation and bend weights 1): {r}");
    }

    private static Transform Node(World w, Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(w, name);
        // Parented first, so that the position set next is an offset in the parent's space.
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }
}
