/*
 * Builds a crowded scene once, then times the physics step alone over thousands of fixed steps.
 * Before each step the local function Game plays the part of the game code: it slides triggers,
 * steers characters and throws finished rocks again, outside the timed stretch. The world itself
 * is never ticked; physics is stepped directly. The same seeded generator places the scene and
 * later varies the throws, so the order of its draws decides the whole run.
 */
using System.Diagnostics;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;

namespace PocketParty.Bench;

/// <summary>
/// A busy match for the physics step: 10 upright characters run by velocity, 60 rocks roll down a slope and are
/// thrown again from the top, 200 static boxes, 300 triggers of which 60 slide on kinematic bodies.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so the triggers and characters carrying this component add to the same two
        /// totals.
        /// </summary>
        public static int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    public void Run(TextWriter output)
    {
        using var world = new World(seed: 3);
        var physics = PhysicsWorld.Of(world);
        var rng = new Random(3);

        var ground = new GameObject(world, "ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });

        var slope = new GameObject(world, "slope");
        slope.Transform.Position = new Vector3(0, 20, 150);
        slope.Transform.Rotation = MathUtil.Euler(-12, 0, 0);
        slope.AddComponent(new BoxCollider { Size = new Vector3(80, 2, 200) });

        for (int i = 0; i < 200; i++)
        {
            var box = new GameObject(world, "box" + i);
            box.Transform.Position = new Vector3(rng.Next(-180, 180), 1, rng.Next(-180, 40));
            box.AddComponent(new BoxCollider { Size = new Vector3(2 + rng.Next(4), 2, 2 + rng.Next(4)) });
        }

        var sliders = new List<(Transform T, Vector3 Start, float Phase)>();
        for (int i = 0; i < 300; i++)
        {
            var t = new GameObject(world, "trigger" + i);
            var p = new Vector3(rng.Next(-150, 150), 1, rng.Next(-150, 40));
            t.Transform.Position = p;
            t.AddComponent(new BoxCollider { Size = new Vector3(6, 3, 6), IsTrigger = true });
            t.AddComponent<Counter>();
            // Every fifth trigger gets a kinematic body and slides, 60 of the 300; the phase sets
            // them swinging out of step with each other.
            if (i % 5 == 0)
            {
                t.AddComponent(new Rigidbody { IsKinematic = true });
                sliders.Add((t.Transform, p, i * 0.1f));
            }
        }

        var rocks = new List<Rigidbody>();
        for (int i = 0; i < 60; i++)
        {
            var r = new GameObject(world, "rock" + i);
            r.Transform.Position = RockStart(i, rng);
            r.AddComponent(new SphereCollider { Radius = 1.5f });
            rocks.Add(r.AddComponent(new Rigidbody { Mass = 5f }));
        }

        var chars = new List<Rigidbody>();
        for (int i = 0; i < 10; i++)
        {
            var c = new GameObject(world, "char" + i);
            c.Transform.Position = new Vector3(-40 + i * 8, 0, 30);
            // Raising the centre by half the height puts the capsule's feet at the object's
            // origin, level with the ground's top at y = 0.
            c.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f, Center = new Vector3(0, 1, 0) });
            c.AddComponent<Counter>();
            chars.Add(c.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeRotation }));
        }

        int step = 0;
        void Game()
        {
            // Must match the 0.02 passed to FixedStep, or the scripted motion and the simulation
            // run at different speeds.
            float time = step * 0.02f;
            for (int i = 0; i < sliders.Count; i++)
            {
                var (t, start, phase) = sliders[i];
                // Set from the start point each time rather than added to the last position, so
                // rounding errors cannot build up.
                t.Position = start + new Vector3(MathF.Sin(time + phase) * 8f, 0, 0);
            }
            for (int i = 0; i < chars.Count; i++)
            {
                var rb = chars[i];
                float a = time * 0.5f + i;
                var v = rb.Velocity;
                // The vertical speed is passed through, so falling is left to the physics. At 6
                // units/s and 0.5 rad/s an unhindered character runs a circle of radius 12.
                rb.Velocity = new Vector3(MathF.Cos(a) * 6f, v.Y, MathF.Sin(a) * 6f);
            }
            for (int i = 0; i < rocks.Count; i++)
            {
                var rb = rocks[i];
                var p = rb.Transform.Position;
                // Either past the foot of the slope or fallen below the ground: back to the same
                // slot at the top.
                if (p.Z < 40 || p.Y < -5)
                {
                    rb.Transform.Position = RockStart(i, rng);
                    rb.Velocity = new Vector3(rng.Next(-10, 10), 0, -20);
                }
            }
            step++;
        }

        const int warmup = 3000, samples = 3000;
        for (int i = 0; i < warmup; i++) { Game(); physics.FixedStep(0.02f); }
        var times = new double[samples];
        long allocated = 0;
        // Clears what the warm-up counted, so the printed events belong to the measured steps
        // only.
        Counter.Enters = Counter.Exits = 0;
        for (int i = 0; i < samples; i++)
        {
            Game();
            // The allocation counter is read outside the two clock readings, so its own cost is
            // not timed. It covers this thread only.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            physics.FixedStep(0.02f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        // The median, p99 (index 2970 of 3000) and maximum below are read by position and need the
        // sorted order.
        Array.Sort(times);
        output.WriteLine($"bodies: {physics.RigidbodyCount} rigid ({chars.Count} characters, {rocks.Count} rocks, {sliders.Count} kinematic triggers), {physics.ColliderCount} colliders");
        output.WriteLine($"physics step: mean {times.Average():F3} ms, median {times[samples / 2]:F3} ms, p99 {times[(int)(samples * 0.99)]:F3} ms, max {times[^1]:F3} ms");
        output.WriteLine($"allocated: {allocated / (double)samples:F1} B per step over {samples} steps");
        output.WriteLine($"trigger events while measured: {Counter.Enters} entries, {Counter.Exits} exits");
    }

    /// <summary>
    /// Twelve to a row and rows 4 higher: i = 30 is column 6 of row 2, so x is 0 to 2 and y is 53.
    /// The shift of at most 2 leaves neighbours at least 3 apart, one rock's diameter, so they do
    /// not start inside each other.
    /// </summary>
    private static Vector3 RockStart(int i, Random rng) => new(-30 + (i % 12) * 5 + rng.Next(0, 3), 45 + (i / 12) * 4, 240);
}
