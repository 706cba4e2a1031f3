/*
 * Runs small physics scenes that switch colliders and bodies off and on, and checks that doing so
 * costs no memory and no stale state. The allocation tests first repeat a local Cycle ten times,
 * so that buffers which grow on first use are already grown, then measure the thread's allocated
 * bytes over 200 more cycles. The others compare positions, or body counts read before and after
 * each change. TriggerCount supplies the entry and exit totals.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using static PocketParty.Tests.Engine.PhysicsTests.PhysicsScene;

namespace PocketParty.Tests.Engine.PhysicsTests;

/// <summary>Switching colliders and bodies off and on (hazards, death pieces) reuses what they had built.</summary>
public class SteadyStateTests
{
    [Fact]
    public void Toggling_a_trigger_around_a_resting_body_allocates_nothing_and_reports_every_entry()
    {
        using var tw = new TestWorld();
        Ground();
        var blade = Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "blade");
        var bladeCount = blade.GameObject.AddComponent<TriggerCount>();
        var runner = Character(Vector3.Zero, "runner");
        var runnerCount = runner.GameObject.AddComponent<TriggerCount>();
        var world = tw.World;
        for (int i = 0; i < 30; i++) world.Tick(0.02f);
        Assert.Equal(1, runnerCount.Enters);

        // One cycle gives one exit and one entry, because a tick follows each switch. With the
        // first touch, 10 warm-up and 200 measured cycles, that makes 1 + 10 + 200 = 211 entries
        // and 210 exits. The function is called directly and not through a delegate, so calling it
        // adds nothing to the measured bytes.
        void Cycle()
        {
            blade.Enabled = false;
            world.Tick(0.02f);
            blade.Enabled = true;
            world.Tick(0.02f);
        }
        for (int i = 0; i < 10; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Once per entry, both sides: the first touch and one more for each switch back on.
        Assert.Equal(211, runnerCount.Enters);
        Assert.Equal(210, runnerCount.Exits);
        Assert.Equal(211, bladeCount.Enters);
        Assert.Equal(210, bladeCount.Exits);
        Assert.Equal(0f, runner.Position.Y, 1); // a trigger never held it up or pushed it
    }

    [Fact]
    public void Toggling_an_object_with_a_body_allocates_nothing_and_it_comes_back_like_new()
    {
        using var tw = new TestWorld();
        Ground();
        var piece = Ball(new Vector3(0, 3, 0), name: "piece");
        var go = piece.GameObject;
        var world = tw.World;
        var physics = PhysicsWorld.Of(world);
        // Read once the piece exists, so that an equal count after 210 cycles shows that no cycle
        // left an extra body behind or lost one.
        int jitterBodies = physics.Jitter.RigidBodies.Count;

        void Cycle()
        {
            go.SetActive(false);
            world.Tick(0.02f);
            go.Transform.Position = new Vector3(0, 3, 0);
            go.SetActive(true);
            world.Tick(0.02f);
        }
        for (int i = 0; i < 10; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(jitterBodies, physics.Jitter.RigidBodies.Count);

        // Back on, it starts from rest where its transform is and falls onto the ground again.
        piece.Velocity = new Vector3(0, 30, 0);
        go.SetActive(false);
        go.Transform.Position = new Vector3(4, 5, 0);
        go.SetActive(true);
        // Checked before any tick: switching on must itself clear the upward speed of 30 set
        // before the object went off.
        Assert.Equal(Vector3.Zero, piece.Velocity);
        tw.Run(2f);
        Assert.Equal(4f, piece.Position.X, 2);
        Assert.Equal(0.5f, piece.Position.Y, 1);
    }

    [Fact]
    public void A_switched_off_collider_blocks_nothing_and_a_resize_while_off_is_honoured()
    {
        using var tw = new TestWorld();
        // The top face is at -0.5 + 0.5 = 0 and the floor reaches from -2 to 2 in X, so a resting
        // ball has its centre at 0.5.
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), name: "floor");
        var ball = Ball(new Vector3(0, 2, 0), name: "ball");
        tw.Run(1f);
        Assert.Equal(0.5f, ball.Position.Y, 1);

        floor.Enabled = false;
        tw.Run(0.5f);
        Assert.True(ball.Position.Y < -0.5f, $"fell through the switched-off floor, y = {ball.Position.Y}");

        // Made wider while off: the ball, now beside the old floor, lands on the new one.
        floor.Size = new Vector3(40, 1, 40);
        // X = 10 lies outside the old half-width of 2 and inside the new one of 20, so the ball
        // can only land if the new size is used. Its falling speed from the previous phase is
        // cleared first.
        ball.Transform.Position = new Vector3(10, 2, 0);
        ball.Velocity = Vector3.Zero;
        floor.Enabled = true;
        tw.Run(1.5f);
        Assert.Equal(0.5f, ball.Position.Y, 1);
    }

    [Fact]
    public void Destroying_switched_off_components_frees_their_simulation_bodies()
    {
        using var tw = new TestWorld();
        var physics = PhysicsWorld.Of(tw.World);
        // The baseline is taken before anything is built, as the simulation may hold bodies of its
        // own. The final count must come back to exactly this number.
        int start = physics.Jitter.RigidBodies.Count;
        var wall = Box(new Vector3(0, 1, 0), new Vector3(1, 2, 1), name: "wall");
        var piece = Ball(new Vector3(3, 1, 0), gravity: false, name: "piece");
        tw.Frame(0.02f);
        int live = physics.Jitter.RigidBodies.Count;
        Assert.True(live >= start + 2);

        wall.Enabled = false;
        piece.GameObject.SetActive(false);
        tw.Frame(0.02f);
        Assert.Equal(live, physics.Jitter.RigidBodies.Count); // kept for switching back on
        // Two different counts: the Jitter bodies still exist, while none of them counts as
        // simulated.
        Assert.Equal(0, physics.SimulatedBodyCount);

        tw.World.Destroy(wall.GameObject);
        tw.World.Destroy(piece.GameObject);
        tw.Frame(0.02f);
        Assert.Equal(start, physics.Jitter.RigidBodies.Count);
    }
}

/// <summary>Counts trigger callbacks without allocating.</summary>
internal sealed class TriggerCount : Component
{
    public int Enters, Exits;
    protected internal override void OnTriggerEnter(Collider other) => Enters++;
    protected internal override void OnTriggerExit(Collider other) => Exits++;
}
