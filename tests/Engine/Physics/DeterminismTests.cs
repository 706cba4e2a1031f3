using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using static PocketParty.Tests.Engine.PhysicsTests.PhysicsScene;

namespace PocketParty.Tests.Engine.PhysicsTests;

public class DeterminismTests
{
    /// <summary>
    /// The broad phase keeps overlapping pairs in a hash set whose order follows its tree node numbers (and a hash seed
    /// that changes from process to process), so new contacts reach the solver in an order no scene controls. Shifting
    /// the node numbers with colliders that come and go far away stands in for another process: a pile of debris
    /// bursting apart must come out the same, bit for bit.
    /// </summary>
    [Fact]
    public void A_debris_burst_ends_the_same_whatever_came_and_went_in_the_broad_phase_before()
    {
        var baseline = Burst(padding: 0);
        foreach (int padding in new[] { 1, 2, 3, 5, 8, 13 })
        {
            var run = Burst(padding);
            Assert.Equal(baseline.Count, run.Count);
            for (int i = 0; i < baseline.Count; i++)
                Assert.True(baseline[i] == run[i], $"with {padding} colliders added and removed first, step {i / 8} body {i % 8} differs: {baseline[i]} vs {run[i]}");
        }
    }

    /// <summary>Eight overlapping pieces held kinematic without colliders, then let go with a kick, like a smashed body.</summary>
    private static List<Vector4> Burst(int padding)
    {
        using var tw = new TestWorld(seed: 3);
        var pads = new List<GameObject>();
        for (int i = 0; i < padding; i++) pads.Add(Box(new Vector3(200 + 3 * i, 0, 200), Vector3.One, name: "pad").GameObject);
        tw.Frame(0.02f);
        for (int i = 0; i < pads.Count; i += 2) Component.Destroy(pads[i]);
        tw.Frame(0.02f);

        Ground();
        var pieces = new List<(Rigidbody Body, SphereCollider Shape)>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("piece_" + i);
            go.Transform.Position = new Vector3(0.07f * (i % 3), 1f + 0.12f * i, 0.05f * (i % 2));
            var rb = go.AddComponent(new Rigidbody { IsKinematic = true, Mass = 0.5f, AngularDrag = 0.5f });
            var col = go.AddComponent(new SphereCollider { Radius = 0.2f + 0.02f * (i % 4) });
            col.Enabled = false;
            pieces.Add((rb, col));
        }
        tw.Frame(0.02f);
        var rng = new GameRandom(11);
        foreach (var (body, shape) in pieces)
        {
            shape.Enabled = true;
            body.IsKinematic = false;
            body.AddForce(new Vector3(rng.Range(-40f, 40f), rng.Range(50f, 120f), rng.Range(-40f, 40f)));
        }
        var poses = new List<Vector4>();
        for (int step = 0; step < 150; step++)
        {
            tw.Frame(0.02f);
            foreach (var (body, _) in pieces)
            {
                var p = body.Position;
                var q = body.Rotation;
                poses.Add(new Vector4(p, q.X + 3f * q.Y + 7f * q.Z));
            }
        }
        return poses;
    }
}
