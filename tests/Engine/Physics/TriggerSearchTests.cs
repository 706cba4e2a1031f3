/*
 * Plays each named scene twice, once per trigger search mode, and requires identical event logs.
 * Play builds a fresh world, sets the mode before any collider exists, and attaches a StepLog to
 * the objects to be watched. Those components append to one shared list, so the comparison covers
 * the step number, the names and the order of events within a step. The scenes differ in which
 * side moves, sleeps, is switched or is destroyed while the two overlap.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;
using static PocketParty.Tests.Engine.PhysicsTests.PhysicsScene;

namespace PocketParty.Tests.Engine.PhysicsTests;

/// <summary>
/// Trigger overlaps are searched from whichever side has fewer shapes; both searches must report the same
/// events at the same steps.
/// </summary>
public class TriggerSearchTests
{
    /// <summary>
    /// Each name must match a case label in Play exactly. The switch has no default, so a mistyped
    /// name would play an empty scene and then fail for want of an entry event.
    /// </summary>
    public static TheoryData<string> Scenes => new()
    {
        "fast mover", "sleeping body, trigger switched on around it", "trigger disabled mid-overlap",
        "body destroyed inside", "moving trigger on a body through a static trigger", "child trigger of a body hits a wall",
        "static trigger on a static box", "zone teleported onto a sleeping body and away", "zone stepped past a still body",
        "sleeping body teleported into a zone",
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Both_searches_report_the_same_events(string scene)
    {
        var fromBodies = Play(scene, TriggerTracker.Search.FromBodies);
        var fromTriggers = Play(scene, TriggerTracker.Search.FromTriggers);
        Assert.Equal(fromBodies, fromTriggers);
        // Two empty logs would also be equal, so each scene must show at least one entry. The
        // exception is the one whose name starts with "static", where silence is the expected
        // result; the start of a scene's name therefore matters.
        if (scene.StartsWith("static")) Assert.Empty(fromBodies);
        else Assert.Contains(fromBodies, e => e.Contains(" enter ")) ;
    }

    private static List<string> Play(string scene, TriggerTracker.Search mode)
    {
        using var tw = new TestWorld();
        var log = new List<string>();
        PhysicsWorld.Of(tw.World).Triggers.Mode = mode;
        // The initializer sets the list before the component is added, so it is in place before
        // any callback can arrive.
        void Watch(GameObject go) => go.AddComponent(new StepLog { Into = log });
        switch (scene)
        {
            case "fast mover":
            {
                // At 40 units a second the ball moves 0.8 in a step of 0.02, against a gate 1
                // thick. In half a second it goes from -6 to 14, well past the gate.
                var gate = Box(Vector3.Zero, new Vector3(1, 4, 4), trigger: true, name: "gate");
                Watch(gate.GameObject);
                var ball = Ball(new Vector3(-6, 0, 0), gravity: false, name: "ball");
                Watch(ball.GameObject);
                ball.Velocity = new Vector3(40, 0, 0);
                tw.Run(0.5f);
                break;
            }
            case "sleeping body, trigger switched on around it":
            {
                Ground();
                var zone = Box(new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true, name: "zone");
                // Off while the ball settles, so that the zone first appears around a body already
                // asleep. The assertion after three seconds guards that premise.
                zone.Enabled = false;
                Watch(zone.GameObject);
                var ball = Ball(new Vector3(0, 0.5f, 0), name: "ball");
                Watch(ball.GameObject);
                tw.Run(3f);
                Assert.True(ball.IsSleeping);
                zone.Enabled = true;
                tw.Run(0.5f);
                break;
            }
            case "trigger disabled mid-overlap":
            {
                var zone = Box(Vector3.Zero, new Vector3(3, 3, 3), trigger: true, name: "zone");
                Watch(zone.GameObject);
                var ball = Ball(new Vector3(-4, 0, 0), gravity: false, name: "ball");
                Watch(ball.GameObject);
                // The zone spans -1.5 to 1.5. At 5 units a second the ball is at -0.5 when the
                // zone goes off and at 1 when it comes back, still inside, and it ends at 8.5. The
                // log can thus hold a second entry and exit.
                ball.Velocity = new Vector3(5, 0, 0);
                tw.Run(0.7f);
                zone.Enabled = false;
                tw.Run(0.3f);
                zone.Enabled = true;
                tw.Run(1.5f);
                break;
            }
            case "body destroyed inside":
            {
                var zone = Box(Vector3.Zero, new Vector3(3, 3, 3), trigger: true, name: "zone");
                Watch(zone.GameObject);
                var ball = Ball(new Vector3(-3, 0, 0), gravity: false, name: "ball");
                ball.Velocity = new Vector3(5, 0, 0);
                // After half a second the ball has gone from -3 to -0.5, inside the zone, when it
                // is destroyed. Just the zone is watched, since it is the side that survives to
                // hear of the exit.
                tw.Run(0.5f);
                tw.World.Destroy(ball.GameObject);
                tw.Run(0.2f);
                break;
            }
            case "moving trigger on a body through a static trigger":
            {
                var zone = Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
                Watch(zone.GameObject);
                var blade = new GameObject("blade");
                blade.Transform.Position = new Vector3(-4, 0, 0);
                blade.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1, 1), IsTrigger = true });
                // The kinematic body is what lets two triggers report each other; neither would
                // without it. Fifty steps of 0.25 carry the blade from -4 to 8.5, right through
                // the zone.
                blade.AddComponent(new Rigidbody { IsKinematic = true });
                blade.AddComponent(new Mover { PerStep = new Vector3(0.25f, 0, 0) });
                Watch(blade);
                tw.Run(1f);
                break;
            }
            case "child trigger of a body hits a wall":
            {
                var wall = Box(new Vector3(3, 0, 0), new Vector3(1, 3, 3), name: "wall");
                Watch(wall.GameObject);
                var hero = new GameObject("hero");
                hero.AddComponent(new SphereCollider { Radius = 0.5f });
                var rb = hero.AddComponent(new Rigidbody { UseGravity = false });
                // The child trigger's front edge is at 1 + 0.6 = 1.6 and the wall's face at 2.5,
                // so it touches after about 0.45 seconds. The solid sphere needs a full second to
                // get there, so the trigger enters before the body is stopped.
                var reach = new GameObject("reach", hero.Transform, new Vector3(1f, 0, 0));
                reach.AddComponent(new SphereCollider { Radius = 0.6f, IsTrigger = true });
                Watch(hero);
                Watch(reach);
                rb.Velocity = new Vector3(2, 0, 0);
                tw.Run(1.5f);
                break;
            }
            case "zone teleported onto a sleeping body and away":
            {
                Ground();
                var zone = Box(new Vector3(10, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "zone");
                Watch(zone.GameObject);
                var ball = Ball(new Vector3(0, 0.5f, 0), name: "ball");
                Watch(ball.GameObject);
                tw.Run(3f);
                Assert.True(ball.IsSleeping);
                // The zone moves and the ball stays asleep where it was, so the overlap has to be
                // noticed without any movement of the body. The later case of a ball teleported
                // into a zone is the reverse.
                zone.Transform.Position = new Vector3(0, 1, 0);
                tw.Run(0.3f);
                zone.Transform.Position = new Vector3(-10, 1, 0);
                tw.Run(0.3f);
                break;
            }
            case "zone stepped past a still body":
            {
                var zone = Box(new Vector3(-4, 0, 0), new Vector3(1, 2, 2), trigger: true, name: "zone");
                // The zone has no Rigidbody of its own; a Mover shifts its transform by 0.2 a
                // step, about 12 units in all, past a ball that is not moving.
                zone.GameObject.AddComponent(new Mover { PerStep = new Vector3(0.2f, 0, 0) });
                Watch(zone.GameObject);
                var ball = Ball(Vector3.Zero, gravity: false, name: "ball");
                Watch(ball.GameObject);
                tw.Run(1.2f);
                break;
            }
            case "sleeping body teleported into a zone":
            {
                Ground();
                var zone = Box(new Vector3(8, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "zone");
                Watch(zone.GameObject);
                var ball = Ball(new Vector3(0, 0.5f, 0), name: "ball");
                Watch(ball.GameObject);
                tw.Run(3f);
                Assert.True(ball.IsSleeping);
                ball.Transform.Position = new Vector3(8, 0.5f, 0);
                tw.Run(0.3f);
                ball.Transform.Position = new Vector3(0, 0.5f, 0);
                tw.Run(0.3f);
                break;
            }
            case "static trigger on a static box":
            {
                var zone = Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
                // The box covers 0 to 1 in X and the zone -1 to 1, so the shapes do overlap. The
                // log must stay empty because neither has a body.
                var box = Box(new Vector3(0.5f, 0, 0), Vector3.One, name: "box");
                Watch(zone.GameObject);
                Watch(box.GameObject);
                tw.Run(0.5f);
                break;
            }
        }
        return log;
    }

    private sealed class StepLog : Component
    {
        public List<string> Into = null!;
        /// <summary>
        /// The step count at the front makes an event that comes one step early or late in one mode
        /// fail the comparison.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Into.Add($"{World.Time.FixedStepCount} {Name} enter {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Into.Add($"{World.Time.FixedStepCount} {Name} exit {other.Name}");
    }
}
