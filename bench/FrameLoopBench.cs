/*
 * Measures World.Tick on a scene of components, tweens and coroutines whose load stays constant,
 * because the tweens and sequences never finish. Run builds the scene, warms it up, times 3,000
 * frames and prints the spread and the allocations. Floor then sets the same world against
 * hand-written array loops and prints the ratio. Worker joins the parts: coroutines raise its
 * Ticks, its Update reads them, and Run sums its fields at the end as a check that the work took
 * place.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Sequences;
using PocketParty.Engine.Tweens;

namespace PocketParty.Bench;

/// <summary>
/// The whole frame loop under a busy scene: 10,000 objects whose component works a little every frame,
/// 2,000 endless yoyo tweens and 2,000 looping timed sequences. Reports time and allocation per frame.
/// </summary>
public sealed class FrameLoopBench : IBenchmark
{
    /// <summary>
    /// Must be at least as large as TweenCount and SequenceCount, which index into the same
    /// workers. With these values the tweens use the first 2,000 and the sequences the last 2,000,
    /// so no worker carries both.
    /// </summary>
    private const int Objects = 10_000;
    private const int TweenCount = 2_000;
    private const int SequenceCount = 2_000;
    private const float Frame = 1f / 60f;

    public string Name => "frame";

    public void Run(TextWriter output)
    {
        using var world = new World(seed: 7);
        var workers = new Worker[Objects];
        world.Build(() =>
        {
            for (int i = 0; i < Objects; i++)
            {
                var go = new GameObject(world, "obj" + i);
                // A grid 100 wide: object 250 stands at x = 50, z = 2.
                go.Transform.Position = new Vector3(i % 100, 0, i / 100);
                workers[i] = go.AddComponent<Worker>();
            }
        });

        for (int i = 0; i < TweenCount; i++)
        {
            var t = workers[i].Transform;
            // Every fourth tween scales and the others move. Seven durations from 0.5 to 1.1 s
            // keep the turning points from all falling on the same frame.
            var move = i % 4 == 3
                ? t.DoScale(1.5f, 0.5f + (i % 7) * 0.1f)
                : t.DoMove(t.Position + new Vector3(0, 2, 0), 0.5f + (i % 7) * 0.1f);
            // A loop count of -1 repeats without end, which keeps the number of active tweens
            // steady while measuring.
            move.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        world.Tick(Frame); // Start runs, so the sequences below belong to live components
        for (int i = 0; i < SequenceCount; i++)
        {
            var w = workers[Objects - 1 - i];
            // Even sequences resume each frame; odd ones wait between 0.05 and 0.25 s, for example
            // 0.2 s at i = 3.
            w.StartCoroutine(i % 2 == 0 ? EveryFrame(w) : Every(w, new WaitForSeconds(0.05f + (i % 5) * 0.05f)));
        }

        var runner = TweenRunner.Of(world);
        output.WriteLine($"objects {Objects}, tweens {runner.ActiveCount}, sequences {world.Coroutines.Running}");

        const int warmup = 600, samples = 3000;
        // 600 frames are ten simulated seconds, longer than any tween lap or wait, so each kind of
        // work has run repeatedly before timing.
        for (int i = 0; i < warmup; i++) world.Tick(Frame);

        var times = new double[samples];
        int gc0 = GC.CollectionCount(0);
        // Read after the times array is allocated, so the figure holds what happens inside the
        // loop on this thread.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Tick(Frame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int gcs = GC.CollectionCount(0) - gc0;
        Array.Sort(times);
        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= samples;
        // In the sorted times this is index 2970 of 3000, leaving 29 slower frames above it; Min
        // keeps the index inside the array.
        double p99 = times[Math.Min(samples - 1, (int)(samples * 0.99))];
        output.WriteLine($"frames {samples}: mean {mean:F3} ms, median {times[samples / 2]:F3} ms, p99 {p99:F3} ms per frame");
        output.WriteLine($"allocated {bytes / (double)samples:F1} B per frame ({bytes} B in all), gen-0 collections {gcs}");
        // Floor ticks this same world for another 1,200 frames, so the sums printed below include
        // those as well as the warm-up.
        Floor(output, world, workers);
        long ticks = 0;
        float phases = 0;
        foreach (var w in workers) { ticks += w.Ticks; phases += w.Phase; }
        output.WriteLine($"still running: tweens {runner.ActiveCount}, sequences {world.Coroutines.Running}, pooled tween objects {runner.PooledCount}");
        output.WriteLine($"check: sequence steps {ticks}, mean component time {phases / Objects:F2} s, obj0 y {workers[0].Transform.Position.Y:F2}");
    }

    /// <summary>
    /// The floor: the same per-object work, tween arithmetic and sequence counting as plain loops over arrays,
    /// run in turn with the engine's frame in blocks; prints the ratio of each block pair's medians.
    /// </summary>
    private static void Floor(TextWriter output, World world, Worker[] workers)
    {
        // These arrays stand in for the fields of workers and tweens. Start positions are read
        // from the live objects, wherever their tweens have them now.
        var phase = new float[Objects];
        var value = new float[Objects];
        var pos = new Vector3[TweenCount];
        var from = new Vector3[TweenCount];
        var elapsed = new float[TweenCount];
        var duration = new float[TweenCount];
        for (int i = 0; i < TweenCount; i++) { from[i] = workers[i].Transform.Position; duration[i] = 0.5f + (i % 7) * 0.1f; }
        var waits = new float[SequenceCount];
        long steps = 0;
        void Bare()
        {
            for (int i = 0; i < Objects; i++)
            {
                phase[i] += Frame;
                // The shared step count takes the place that Ticks has in Worker.Update.
                value[i] = MathF.Sin(phase[i]) * 0.5f + steps * 1e-6f;
            }
            for (int i = 0; i < TweenCount; i++)
            {
                elapsed[i] += Frame;
                float t = elapsed[i] / duration[i];
                // The whole part counts finished laps and the rest is progress within the lap.
                // With 0.8 s elapsed of 0.5 s, t is 1.6: lap 1, remainder 0.6, and as odd laps run
                // backwards, t becomes 0.4.
                int lap = (int)t;
                t -= lap;
                if ((lap & 1) == 1) t = 1f - t;                     // yoyo
                float e = -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;   // in-out sine
                pos[i] = Vector3.Lerp(from[i], from[i] + new Vector3(0, 2, 0), e);
            }
            for (int i = 0; i < SequenceCount; i++)
            {
                if (i % 2 == 0) { steps++; continue; }
                waits[i] += Frame;
                float every = 0.05f + (i % 5) * 0.05f;
                // Subtracting the interval instead of clearing to zero carries the overshoot on,
                // so the average rate holds when the interval is not a whole number of frames.
                if (waits[i] >= every) { waits[i] -= every; steps++; }
            }
        }
        const int blocks = 30, perBlock = 40;
        var ours = new double[perBlock];
        var bare = new double[perBlock];
        var ratios = new double[blocks];
        // The engine side is warm by now; this does the same for the plain loops.
        for (int i = 0; i < 200; i++) Bare();
        for (int b = 0; b < blocks; b++)
        {
            for (int i = 0; i < perBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                world.Tick(Frame);
                ours[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            for (int i = 0; i < perBlock; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Bare();
                bare[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(ours);
            Array.Sort(bare);
            // Each ratio uses two neighbouring blocks, so slow drift of the machine largely
            // cancels. A value of 2 means the engine frame took twice as long as the loops.
            ratios[b] = ours[perBlock / 2] / bare[perBlock / 2];
        }
        Array.Sort(ratios);
        output.WriteLine($"floor (the same work as plain array loops, interleaved in {blocks} blocks of {perBlock} frames): " +
                         $"ours/bare {ratios[0]:F2} / {ratios[blocks / 2]:F2} / {ratios[^1]:F2} (min / median / max); check {steps % 7}, {value[0]:F2}, {pos[0].Y:F2}");
    }

    private static IEnumerator EveryFrame(Worker w)
    {
        while (true)
        {
            w.Ticks++;
            yield return null;
        }
    }

    /// <summary>
    /// The same wait object is yielded on every pass, so the loop creates no new one.
    /// </summary>
    private static IEnumerator Every(Worker w, WaitForSeconds wait)
    {
        while (true)
        {
            w.Ticks++;
            yield return wait;
        }
    }

    /// <summary>A little per-frame work, as a typical gameplay component does.</summary>
    private sealed class Worker : Component
    {
        /// <summary>
        /// Written by the coroutines and read by Update; it stays 0 for workers without a sequence.
        /// </summary>
        public int Ticks;
        public float Phase;
        public float Value;

        protected override void Update()
        {
            // Adds up simulated time, so the average Run prints shows how long the components have
            // been updating.
            Phase += World.Time.DeltaTime;
            Value = MathF.Sin(Phase) * 0.5f + Ticks * 1e-6f;
        }
    }
}
