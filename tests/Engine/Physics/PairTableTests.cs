using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using static PocketParty.Tests.Engine.PhysicsTests.PhysicsScene;

namespace PocketParty.Tests.Engine.PhysicsTests;

public class PairTableTests
{
    [Theory]
    [InlineData(0, 256)]
    [InlineData(64, 256)]
    [InlineData(65, 512)]
    [InlineData(300, 2048)]
    public void The_table_keeps_four_slots_a_pair_and_never_fewer_than_the_pruning_needs(int entries, int slots)
        => Assert.Equal(slots, PairTableFitter.SlotsFor(entries));

    /// <summary>
    /// A crowd dropped into a pen grows the table past its small size and back when the crowd is cleared; every
    /// body must still land, and the poses must match a world whose table keeps the library's size, bit for bit.
    /// </summary>
    [Fact]
    public void A_crowd_that_grows_and_clears_the_table_moves_exactly_as_with_the_full_size_table()
    {
        var fitted = Crowd(fit: true, out var sizes);
        var full = Crowd(fit: false, out _);
        Assert.Equal(full.Count, fitted.Count);
        for (int i = 0; i < full.Count; i++)
            Assert.True(full[i] == fitted[i], $"sample {i}: {full[i]} vs {fitted[i]}");

        Assert.Equal(PairTableFitter.MinimumSlots, sizes[0]);
        Assert.Contains(sizes, s => s > PairTableFitter.MinimumSlots);
        Assert.True(sizes[^1] <= 2 * PairTableFitter.MinimumSlots, $"the table stayed at {sizes[^1]} slots after the crowd left");
        Assert.All(fitted, p => Assert.True(p.Y > 0.35f, $"a ball fell into the ground: {p}"));
    }

    /// <summary>Every ball's position and a rotation component after the fall; <paramref name="sizes"/> gets the table's size per step.</summary>
    private static List<Vector4> Crowd(bool fit, out List<int> sizes)
    {
        using var tw = new TestWorld(seed: 5);
        var physics = PhysicsWorld.Of(tw.World);
        physics.PairTable.Enabled = fit;
        sizes = new List<int>();
        Ground();
        tw.Frame(0.02f);
        sizes.Add(physics.Jitter.DynamicTree.HashSetInfo.TotalSize);

        var balls = new List<Rigidbody>();
        for (int i = 0; i < 160; i++)
            balls.Add(Ball(new Vector3(-4f + 0.9f * (i % 10), 0.6f + 1.1f * (i / 10), -4f + 0.53f * (i % 16)), radius: 0.45f, name: "ball_" + i));
        for (int s = 0; s < 100; s++)
        {
            tw.Frame(0.02f);
            sizes.Add(physics.Jitter.DynamicTree.HashSetInfo.TotalSize);
        }
        var poses = new List<Vector4>();
        foreach (var b in balls)
        {
            var t = b.Transform;
            poses.Add(new Vector4(t.Position, t.Rotation.W));
        }
        foreach (var b in balls) Component.Destroy(b.GameObject);
        for (int s = 0; s < 3; s++) tw.Frame(0.02f);
        sizes.Add(physics.Jitter.DynamicTree.HashSetInfo.TotalSize);
        return poses;
    }
}
