/*
 * Checks how a Rigidbody moves and how it shares its pose with the Transform: falling, forces,
 * locks, kinematic control, parenting, sleeping and bad input. Each test creates a TestWorld,
 * builds a scene with the PhysicsScene helpers, changes bodies through their properties or forces,
 * and advances time with Run or Frame before reading the result. Some assertions come straight
 * after a call with no step between, and there the lack of delay is part of what is tested. Mover
 * supplies motion by code, which the bodies have to follow or react to.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;
using static PocketParty.Tests.Engine.PhysicsTests.PhysicsScene;

namespace PocketParty.Tests.Engine.PhysicsTests;

public class RigidbodyTests
{
    [Fact]
    public void Body_falls_and_comes_to_rest_on_a_box()
    {
        using var tw = new TestWorld();
        Ground();
        var ball = Ball(new Vector3(0, 3, 0));
        tw.Run(3f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(ball.Velocity.Length() < 0.05f);
        // Compared without tolerance: after a step the body and its transform must hold the same
        // position, not just nearly the same.
        Assert.Equal(ball.Position, ball.Transform.Position);
    }

    /// <summary>
    /// Two equal capsules get the same knock, and only the lock differs. They stand 10 units apart
    /// so that neither disturbs the other.
    /// </summary>
    [Fact]
    public void Rotation_lock_keeps_a_capsule_upright_under_an_off_centre_knock()
    {
        using var tw = new TestWorld();
        Ground();
        var locked = Character(new Vector3(0, 0, 0), "locked");
        var free = Character(new Vector3(10, 0, 0), "free", locked: false);
        tw.Run(0.5f);
        // Measured from the capsule's middle at y 1, the point is (0.3, 0.8, 0.4). Its cross
        // product with the push is (2.4, 2.3, -6.4), so the knock would both tip and yaw a free
        // body.
        foreach (var rb in new[] { locked, free })
            rb.AddForceAtPosition(new Vector3(8, 0, 3), rb.Transform.Position + new Vector3(0.3f, 1.8f, 0.4f), ForceMode.VelocityChange);
        tw.Run(1f);

        Assert.True(MathUtil.Angle(locked.Transform.Up, Vector3.UnitY) < 0.5f, $"locked tilted {locked.Transform.Up}");
        // The up vector can't show a turn about Y, so the whole rotation is compared with identity
        // as well; 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(locked.Transform.Rotation, Quaternion.Identity) > 0.9999f, "locked one must not yaw either");
        Assert.True(locked.Transform.Position.X > 1f, "the knock still moves it");
        Assert.True(MathUtil.Angle(free.Transform.Up, Vector3.UnitY) > 5f, "without the lock the same knock tips it");
    }

    [Fact]
    public void Push_at_an_off_centre_world_point_sets_a_sphere_spinning()
    {
        using var tw = new TestWorld();
        var rock = Ball(new Vector3(0, 5, 0), radius: 1f, gravity: false);
        // Raised well above the expected spin, so that the cap plays no part until it is lowered
        // further down.
        rock.MaxAngularVelocity = 100f;
        tw.Frame(0.02f);
        // Above the centre, pushing +Z: spin about +X (r × J).
        rock.AddForceAtPosition(new Vector3(0, 0, 2), new Vector3(0, 6, 0), ForceMode.VelocityChange);
        // No frame has run since the push, so VelocityChange must act on both velocities at once.
        // A push of 2 gives exactly 2 along Z even though it is off centre.
        Assert.Equal(2f, rock.Velocity.Z, 3);
        Assert.True(rock.AngularVelocity.X > 1f, $"spin {rock.AngularVelocity}");
        Assert.True(MathF.Abs(rock.AngularVelocity.Y) < 1e-3f && MathF.Abs(rock.AngularVelocity.Z) < 1e-3f);

        rock.AddForceAtPosition(new Vector3(0, 0, 1000), new Vector3(0, 6, 0), ForceMode.VelocityChange);
        // The cap is lowered only after the huge push, so a body that already spins too fast must
        // be brought under it by the next step.
        rock.MaxAngularVelocity = 7f;
        tw.Frame(0.02f);
        Assert.True(rock.AngularVelocity.Length() <= 7.001f, "spin is capped");
    }

    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.02f)]          // F/m·dt over one step
    [InlineData(ForceMode.Acceleration, 2f, 0.04f)]   // a·dt, mass ignored
    [InlineData(ForceMode.Impulse, 2f, 1f)]           // J/m at once
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]    // Δv at once
    public void Force_modes_change_velocity_as_documented(ForceMode mode, float amount, float expected)
    {
        using var tw = new TestWorld();
        var rb = Ball(new Vector3(0, 5, 0), gravity: false);
        // A mass other than 1 tells the modes apart: an amount of 2 gives 2 / 2 * 0.02 = 0.02 for
        // Force, 2 * 0.02 = 0.04 for Acceleration and 2 / 2 = 1 for Impulse.
        rb.Mass = 2f;
        // Drag would shave a little off the velocity during the step and blur the expected values.
        rb.Drag = 0f;
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        tw.Frame(0.02f);
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void Making_a_body_kinematic_at_run_time_freezes_it_and_releasing_it_lets_it_fall()
    {
        using var tw = new TestWorld();
        var ball = Ball(new Vector3(0, 20, 0));
        tw.Run(0.5f);
        // Switched in mid-fall, so the body has a velocity that must be dropped, not just paused.
        ball.IsKinematic = true;
        var held = ball.Transform.Position;
        tw.Run(1f);
        Assert.Equal(held, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        // Neither the impulse nor the velocity may move the body while it is kinematic.
        ball.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        ball.Velocity = new Vector3(0, 0, 5);
        tw.Run(0.2f);
        Assert.Equal(held, ball.Transform.Position);

        ball.IsKinematic = false;
        tw.Run(0.5f);
        // An upward impulse stored during the hold would work against this fall, so the check also
        // guards against it being applied late.
        Assert.True(ball.Transform.Position.Y < held.Y - 0.5f);
    }

    [Fact]
    public void Kinematic_body_moved_by_code_pushes_a_dynamic_body()
    {
        using var tw = new TestWorld();
        Ground();
        var pusher = new GameObject("pusher");
        pusher.Transform.Position = new Vector3(-3, 1, 0);
        pusher.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 4) });
        pusher.AddComponent(new Rigidbody { IsKinematic = true });
        // The front face starts at x -2.5 and travels 5 units in the 50 steps of one second,
        // meeting the ball's near side at x -0.5 on the way.
        pusher.AddComponent(new Mover { PerStep = new Vector3(0.1f, 0, 0) });
        var ball = Ball(new Vector3(0, 0.5f, 0));
        tw.Run(1f);
        Assert.True(ball.Transform.Position.X > 1.5f, $"ball at {ball.Transform.Position}");
        // A speed is required besides the distance, so the ball must take on the pusher's motion
        // and not merely be shifted out of the overlap.
        Assert.True(ball.Velocity.X > 1f);
    }

    [Fact]
    public void Children_of_a_moving_parent_move_with_it()
    {
        using var tw = new TestWorld();
        var boat = new GameObject("boat");
        var deck = Box(new Vector3(0, 0, 0), new Vector3(4, 0.5f, 4), name: "deck", parent: boat.Transform);
        var rider = Ball(new Vector3(0, 3, 0), gravity: false, name: "rider");
        // The rider is a dynamic body with gravity off, so the boat's motion has to reach it
        // through the parent transform alone.
        rider.Transform.SetParent(boat.Transform);
        boat.AddComponent(new Mover { PerStep = new Vector3(0, 0, -0.2f) });
        tw.Run(1f);

        float z = boat.Transform.Position.Z;
        // Fifty steps of -0.2 bring the boat to about z -10.
        Assert.True(z < -9f);
        Assert.Equal(z, rider.Transform.Position.Z, 3);
        // The body's own position is checked besides the transform, since the two could drift
        // apart when a parent moves.
        Assert.Equal(z, rider.Position.Z, 3);
        // The ball's top at y 3.5 is above the deck, so a ray down the middle meets the rider
        // first. At x 1.5 the next ray clears its radius of 0.5 and reaches the deck, which
        // extends to x 2.
        Assert.True(Physics.Raycast(new Vector3(0, 10, z), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(rider.GetComponent<Collider>(), hit.Collider);
        Assert.True(Physics.Raycast(new Vector3(1.5f, 10, z), -Vector3.UnitY, 20f, out hit));
        Assert.Same(deck, hit.Collider);
        Assert.False(Physics.Raycast(new Vector3(1.5f, 10, 0), -Vector3.UnitY, 20f, out _), "the deck left its old place");
    }

    [Fact]
    public void Compound_body_takes_the_colliders_of_its_children()
    {
        using var tw = new TestWorld();
        Ground();
        var root = new GameObject("cart");
        root.Transform.Position = new Vector3(0, 3, 0);
        root.AddComponent(new BoxCollider { Size = Vector3.One });
        var rb = root.AddComponent<Rigidbody>();
        // The wheel has no Rigidbody of its own, so its collider belongs to the nearest one above
        // it. The lookup must work before any step has run.
        var wheel = Box(new Vector3(2, 3, 0), Vector3.One, name: "wheel", parent: root.Transform);
        Assert.Same(rb, wheel.AttachedRigidbody);
        tw.Run(2f);
        Assert.InRange(wheel.Transform.Position.Y, 0.4f, 0.6f);
        Assert.InRange(root.Transform.Position.Y, 0.4f, 0.6f);
        // Both boxes landing at the same height could also happen if they fell separately; the
        // unchanged spacing shows that they move as one.
        Assert.Equal(2f, Vector3.Distance(wheel.Transform.Position, root.Transform.Position), 3);

        // Turning the body off and on must release and reclaim the child collider at once, with no
        // frame between.
        root.GetComponent<Rigidbody>()!.Enabled = false;
        Assert.Null(wheel.AttachedRigidbody);
        root.GetComponent<Rigidbody>()!.Enabled = true;
        Assert.Same(rb, wheel.AttachedRigidbody);

        // Re-parenting hands a collider to the body above its new place.
        var crate = Box(new Vector3(-5, 0.5f, 0), Vector3.One, name: "crate");
        Assert.Null(crate.AttachedRigidbody);
        crate.Transform.SetParent(root.Transform);
        // After a change of parent, ownership is read only once a frame has run, unlike after the
        // switch above.
        tw.Frame(0.02f);
        Assert.Same(rb, crate.AttachedRigidbody);
        wheel.Transform.SetParent(null);
        tw.Frame(0.02f);
        Assert.Null(wheel.AttachedRigidbody);
    }

    [Fact]
    public void Character_walked_by_code_stays_on_the_ground()
    {
        using var tw = new TestWorld();
        Ground();
        var hero = Character(new Vector3(0, 0, 0), "hero");
        // A hundred steps carry the hero to about x 10 and z 5, well inside the ground's edge at
        // 20.
        hero.GameObject.AddComponent(new Mover { PerStep = new Vector3(0.1f, 0, 0.05f) });
        tw.Run(2f);
        var p = hero.Transform.Position;
        Assert.InRange(p.X, 9f, 11f);
        // Gravity still acts while code sets the position, so the feet must neither sink nor hop
        // beyond 0.05.
        Assert.InRange(p.Y, -0.05f, 0.05f);
        Assert.True(Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, 2f, out var hit, hero) && hit.Collider.Name == "ground");
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    public void Floor_taken_away_under_a_resting_body_lets_it_fall(string how)
    {
        using var tw = new TestWorld();
        var floor = Ground();
        var ball = Ball(new Vector3(0, 2, 0));
        tw.Run(3f);
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        // The ball must be asleep before the floor goes, or the test would not show that losing a
        // support wakes a resting body.
        Assert.True(ball.IsSleeping);
        if (how == "trigger") floor.IsTrigger = true;
        else if (how == "disabled") floor.Enabled = false;
        else floor.GameObject.SetActive(false);
        tw.Run(1f);
        Assert.True(ball.Transform.Position.Y < -1f, $"ball at {ball.Transform.Position}");
    }

    /// <summary>
    /// Each call builds and disposes its own world with the same seed, and the arrays are compared
    /// element by element without tolerance. Rolling balls with different heights, pushes and spins
    /// make small differences in the solver grow until they show.
    /// </summary>
    [Fact]
    public void Same_setup_twice_gives_identical_poses()
    {
        static Vector3[] Simulate()
        {
            using var tw = new TestWorld(seed: 7);
            var slope = new GameObject("slope");
            slope.Transform.Rotation = MathUtil.Euler(20, 0, 0);
            slope.AddComponent(new BoxCollider { Size = new Vector3(30, 1, 60) });
            var balls = new List<Rigidbody>();
            for (int i = 0; i < 12; i++)
            {
                var b = Ball(new Vector3(i * 1.3f - 8, 6 + (i % 3), 5 + (i % 4)), name: "b" + i);
                // The push lands half a unit above the centre, so each ball spins too, and the
                // sideways part runs from -6 to 5.
                b.AddForceAtPosition(new Vector3(i - 6, 0, 3), b.Transform.Position + new Vector3(0, 0.5f, 0), ForceMode.VelocityChange);
                balls.Add(b);
            }
            tw.Run(3f);
            return balls.Select(b => b.Transform.Position).ToArray();
        }

        Assert.Equal(Simulate(), Simulate());
    }

    [Fact]
    public void Bad_numbers_warn_once_and_the_simulation_goes_on()
    {
        using var tw = new TestWorld();
        Ground();
        var ball = Ball(new Vector3(0, 2, 0));
        var other = Ball(new Vector3(3, 2, 0), name: "other");
        // The ball gets two bad values, a NaN velocity and an infinite force, yet only one warning
        // naming it is allowed.
        ball.Velocity = new Vector3(float.NaN, 0, 0);
        ball.AddForce(new Vector3(0, float.PositiveInfinity, 0));
        // Here the bad value enters through the transform, not the body, so the last valid pose of
        // the body has to overwrite it.
        other.Transform.Position = new Vector3(float.NaN, 1, 0);
        tw.Run(1f);

        Assert.True(MathUtil.IsFinite(ball.Transform.Position));
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(MathUtil.IsFinite(other.Transform.Position), "the body's pose replaces the bad transform");
        Assert.Single(tw.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'ball'"));
        Assert.Single(tw.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'other'"));
        Assert.DoesNotContain(tw.Lines, l => l.Level == LogLevel.Error);
    }
}
