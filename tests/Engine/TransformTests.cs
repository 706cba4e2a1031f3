/*
 * Pins down the conventions of the scene tree: which way angles turn, how children combine with
 * their parents, how the active state passes down, and what order survives destruction. Objects
 * are built inside a TestWorld, changed through their Transform or the world, and read back at
 * once without running a frame. Vector results go through Near, because rotation maths leaves
 * small rounding errors.
 */
using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Tests.Engine;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The angles are in degrees and the last three numbers are the expected forward direction. An
    /// unrotated object looks along +Z, which is why a half turn gives -Z.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right turns forward to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]   // pitch up (negative X) looks up
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_follow_the_world_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        using var tw = new TestWorld();
        var go = new GameObject();
        go.Transform.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.Transform.Forward);
    }

    /// <summary>
    /// Different angle triples can describe the same rotation, so the quaternions are compared, not
    /// the angles. q and -q are also the same rotation, hence the absolute value. A dot product of
    /// 0.99999 allows roughly half a degree of difference.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 0)]
    [InlineData(0, 0, 270)]
    [InlineData(350, 1, 179)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var e = MathUtil.ToEuler(q);
        var q2 = MathUtil.Euler(e);
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.99999f, $"{e}");
    }

    [Fact]
    public void Children_follow_parents_and_reparenting_keeps_world_placement()
    {
        using var tw = new TestWorld();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform, new Vector3(0, 0, 1));
        // The constructor's offset is local: (0, 0, 1) doubled by the scale is (0, 0, 2), the yaw
        // turns it to (2, 0, 0), and the parent's position makes it (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);

        // Detaching must rewrite the local values, so the parent's scale of 2 ends up in the
        // child's own LocalScale.
        child.Transform.SetParent(null);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        // The step follows the child's rotation but not its scale: X grows by 1, not 2.
        child.Transform.Translate(new Vector3(0, 0, 1)); // self space: forward is +X now
        Near(new Vector3(3, 5, 0), child.Transform.Position);
        child.Transform.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(3, 5, 1), child.Transform.Position);

        child.Transform.LookAt(new Vector3(3, 5, -10));
        Near(new Vector3(0, 0, -1), child.Transform.Forward);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        using var tw = new TestWorld();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        // The child's own flag is switched while the parent is off. Turning it back on must be
        // remembered but take effect only once the parent is active again.
        child.SetActive(false);
        parent.SetActive(false);
        child.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }
}

public class TreeTeardownTests
{
    // Children go from the end of their parent's list when a tree is torn down, from anywhere when one is destroyed.
    [Fact]
    public void Destroying_keeps_the_remaining_children_and_roots_in_order()
    {
        using var tw = new TestWorld();
        var parent = new GameObject(tw.World, "p");
        // ToList matters here: a lazy query would create new objects each time it was enumerated.
        var kids = Enumerable.Range(0, 6).Select(i => new GameObject($"k{i}", parent.Transform)).ToList();
        var roots = Enumerable.Range(0, 4).Select(i => new GameObject(tw.World, $"r{i}")).ToList();

        // One from the middle and one from the end, so both kinds of removal must keep the others
        // in order. The roots get the same treatment below, and destroying the parent then takes
        // the first root.
        tw.World.DestroyImmediate(kids[2]);
        tw.World.DestroyImmediate(kids[5]);
        Assert.Equal(new[] { "k0", "k1", "k3", "k4" }, parent.Transform.Children.Select(c => c.GameObject.Name));

        tw.World.DestroyImmediate(roots[1]);
        tw.World.DestroyImmediate(roots[3]);
        tw.World.DestroyImmediate(parent);
        Assert.Empty(parent.Transform.Children);
        Assert.All(kids, k => Assert.True(k.IsDestroyed));
        var left = tw.World.ActiveScene.Roots.Select(r => r.Name).ToList();
        Assert.Equal(new[] { "r0", "r2" }, left);
    }
}
