/*
 * Checks which objects hear of a trigger overlap, how often and in what order. Each test places
 * colliders, adds TriggerLog components to the objects that should hear, advances the world, and
 * compares the recorded texts with an exact list, so an extra or repeated event fails as surely as
 * a missing one. Steps are 0.02 seconds long, and the distances are chosen so that a body is
 * clearly inside or outside at each check.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using static PocketParty.Tests.Engine.PhysicsTests.PhysicsScene;

namespace PocketParty.Tests.Engine.PhysicsTests;

public class TriggerTests
{
    [Fact]
    public void Trigger_reports_each_entry_and_exit_once_to_both_sides()
    {
        using var tw = new TestWorld();
        var gate = Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "gate");
        var gateLog = gate.GameObject.AddComponent<TriggerLog>();
        var runner = Ball(new Vector3(-5, 0, 0), gravity: false, name: "runner");
        var runnerLog = runner.GameObject.AddComponent<TriggerLog>();

        runner.Velocity = new Vector3(5, 0, 0);
        // From -5 at 5 units a second the runner is at the gate's centre after one second, so
        // there is an entry and no exit yet.
        tw.Run(1f);
        Assert.Equal(new[] { "enter runner" }, gateLog.Events);
        Assert.Equal(new[] { "enter gate" }, runnerLog.Events);
        Assert.Equal(5f, runner.Velocity.X, 3); // a trigger does not block

        // Another 1.2 seconds bring the runner to 6, beyond the gate's edge at 1. Turned round, it
        // covers 10 units back to -4 and so crosses the whole gate a second time.
        tw.Run(1.2f);
        runner.Velocity = new Vector3(-5, 0, 0);
        tw.Run(2f);
        Assert.Equal(new[] { "enter runner", "exit runner", "enter runner", "exit runner" }, gateLog.Events);
        Assert.Equal(new[] { "enter gate", "exit gate", "enter gate", "exit gate" }, runnerLog.Events);
    }

    [Fact]
    public void Collider_on_a_child_of_a_body_tells_the_body_object_too()
    {
        using var tw = new TestWorld();
        var zone = Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        var root = new GameObject("hero");
        // The hero is built five units above the zone and moved in once all parts are attached, so
        // the entry comes from a complete object.
        root.Transform.Position = new Vector3(0, 5, 0);
        var rootLog = root.AddComponent<TriggerLog>();
        root.AddComponent(new Rigidbody { UseGravity = false });
        var model = new GameObject("model", root.Transform, Vector3.Zero);
        var modelLog = model.AddComponent<TriggerLog>();
        model.AddComponent(new SphereCollider { Radius = 0.5f });

        root.Transform.Position = Vector3.Zero;
        tw.Frame(0.02f);
        Assert.Equal(new[] { "enter zone" }, rootLog.Events);
        Assert.Equal(new[] { "enter zone" }, modelLog.Events);
        // The zone hears of the child that carries the collider, and hears of it once, although
        // both the child and the body's object are told about the zone.
        Assert.Equal(new[] { "enter model" }, zoneLog.Events);
    }

    [Fact]
    public void Kinematic_trigger_swept_through_bodies_reports_them_without_pushing()
    {
        using var tw = new TestWorld();
        Ground();
        var wall = Box(new Vector3(0, 1, 0), new Vector3(1, 2, 1), name: "wall");
        var runner = Character(new Vector3(0, 0, 3), "runner");
        var blade = new GameObject("blade");
        blade.Transform.Position = new Vector3(-6, 1, 1.5f);
        // Five deep and centred at Z = 1.5, the blade covers Z from -1 to 4, which takes in both
        // the wall at 0 and the runner at 3 in a single sweep.
        blade.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 5), IsTrigger = true });
        blade.AddComponent(new Rigidbody { IsKinematic = true });
        var bladeLog = blade.AddComponent<TriggerLog>();
        var wallLog = wall.GameObject.AddComponent<TriggerLog>();
        blade.AddComponent(new Mover { PerStep = new Vector3(0.2f, 0, 0) });
        tw.Run(0.4f);
        // After 20 steps of 0.2 the blade is at about -2 with its front edge at -1.5, short of
        // both targets. The runner has had time to settle, so any later shift would come from the
        // blade.
        var before = runner.Transform.Position;

        tw.Run(1.5f);
        Assert.Equal(new[] { "enter wall", "enter runner", "exit wall", "exit runner" }, bladeLog.Events);
        Assert.Equal(new[] { "enter blade", "exit blade" }, wallLog.Events);
        Assert.True(Vector3.Distance(before, runner.Transform.Position) < 0.05f, "a trigger never pushes");
    }

    [Fact]
    public void Trigger_moving_with_its_parent_reports_the_body_it_reaches()
    {
        using var tw = new TestWorld();
        Ground();
        var sleeper = Ball(new Vector3(0, 0.5f, 0), name: "sleeper");
        tw.Run(3f);
        Assert.True(sleeper.IsSleeping);

        // The trigger sits on a child while the Mover shifts the parent, and neither has a body.
        // The child's world position must be followed, and the sleeping ball still found.
        var trap = new GameObject("trap");
        trap.Transform.Position = new Vector3(-5, 0.5f, 0);
        var kill = Box(new Vector3(-5, 0.5f, 0), new Vector3(1, 1, 1), trigger: true, name: "kill", parent: trap.Transform);
        var log = kill.GameObject.AddComponent<TriggerLog>();
        trap.AddComponent(new Mover { PerStep = new Vector3(0.25f, 0, 0) });
        tw.Run(1f); // 12.5 units: right through the ball
        Assert.Equal(new[] { "enter sleeper", "exit sleeper" }, log.Events);
    }

    [Fact]
    public void Trigger_switched_on_around_a_resting_body_reports_it_and_switching_off_reports_the_exit()
    {
        using var tw = new TestWorld();
        Ground();
        var sleeper = Ball(new Vector3(0, 0.5f, 0), name: "sleeper");
        var sleeperLog = sleeper.GameObject.AddComponent<TriggerLog>();
        var zone = Box(new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true, name: "zone");
        zone.Enabled = false;
        tw.Run(3f);
        Assert.True(sleeper.IsSleeping);
        Assert.Empty(sleeperLog.Events);

        zone.Enabled = true;
        // A single step has to be enough to find the sleeping ball, as nothing else would wake it.
        tw.Frame(0.02f);
        Assert.Equal(new[] { "enter zone" }, sleeperLog.Events);
        tw.Run(0.5f);
        Assert.Single(sleeperLog.Events); // resting inside is not a new entry

        // Here the whole object is deactivated, where before just the collider was switched. Both
        // ways of switching off have to end the overlap.
        zone.GameObject.SetActive(false);
        tw.Frame(0.02f);
        Assert.Equal(new[] { "enter zone", "exit zone" }, sleeperLog.Events);
    }

    [Fact]
    public void Destroying_a_body_inside_a_trigger_reports_its_exit_and_leaves_nothing_behind()
    {
        using var tw = new TestWorld();
        var zone = Box(Vector3.Zero, new Vector3(3, 3, 3), trigger: true, name: "zone");
        var log = zone.GameObject.AddComponent<TriggerLog>();
        // Created at the zone's centre, so one frame is enough for the entry.
        var ball = Ball(Vector3.Zero, gravity: false, name: "victim");
        tw.Frame(0.02f);
        var physics = PhysicsWorld.Of(tw.World);
        int bodies = physics.SimulatedBodyCount;

        Component.Destroy(ball.GameObject);
        tw.Run(0.1f);
        // The exit still carries the name "victim", so the destroyed object's name must remain
        // readable when the exit is reported.
        Assert.Equal(new[] { "enter victim", "exit victim" }, log.Events);
        Assert.Equal(bodies - 1, physics.SimulatedBodyCount);
    }

    [Fact]
    public void Static_colliders_never_report_to_each_other_and_trigger_pairs_need_a_body()
    {
        using var tw = new TestWorld();
        var a = Box(Vector3.Zero, Vector3.One * 2, trigger: true, name: "a");
        var aLog = a.GameObject.AddComponent<TriggerLog>();
        Box(Vector3.Zero, Vector3.One, name: "static solid");
        Box(Vector3.Zero, Vector3.One, trigger: true, name: "static trigger");
        var punch = new GameObject("punch");
        punch.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        // The body on this trigger is what makes the pair count. The other two boxes overlap "a"
        // just as fully but have none, so they must not appear in its log.
        punch.AddComponent(new Rigidbody { IsKinematic = true });
        tw.Run(0.1f);
        Assert.Equal(new[] { "enter punch" }, aLog.Events);
    }
}
