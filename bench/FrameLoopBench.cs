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
                go.Transform.Position = new Vector3(i % 100, 0, i / 100);
                workers[i] = go.AddComponent<Worker>();
            }
        });

        for (int i = 0; i < TweenCount; i++)
        {
            var t = workers[i].Transform;
            var move = i % 4 == 3
                ? t.DoScale(1.5f, 0.5f + (i % 7) * 0.1f)
                : t.DoMove(t.Position + new Vector3(0, 2, 0), 0.5f + (i % 7) * 0.1f);
            move.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        world.Tick(Frame); // Start runs, so the sequences below belong to live components
        for (int i = 0; i < SequenceCount; i++)
        {
            var w = workers[Objects - 1 - i];
            w.StartCoroutine(i % 2 == 0 ? EveryFrame(w) : Every(w, new WaitForSeconds(0.05f + (i % 5) * 0.05f)));
        }

        var runner = TweenRunner.Of(world);
        output.WriteLine($"objects {Objects}, tweens {runner.ActiveCount}, sequences {world.Coroutines.Running}");

        const int warmup = 600, samples = 3000;
        for (int i = 0; i < warmup; i++) world.Tick(Frame);

        var times = new double[samples];
        int gc0 = GC.CollectionCount(0);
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
        double p99 = times[Math.Min(samples - 1, (int)(samples * 0.99))];
        output.WriteLine($"frames {samples}: mean {mean:F3} ms, median {times[samples / 2]:F3} ms, p99 {p99:F3} ms per frame");
        output.WriteLine($"allocated {bytes / (double)samples:F1} B per frame ({bytes} B in all), gen-0 collections {gcs}");
        long ticks = 0;
        float phases = 0;
        foreach (var w in workers) { ticks += w.Ticks; phases += w.Phase; }
        output.WriteLine($"still running: tweens {runner.ActiveCount}, sequences {world.Coroutines.Running}, pooled tween objects {runner.PooledCount}");
        output.WriteLine($"check: sequence steps {ticks}, mean component time {phases / Objects:F2} s, obj0 y {workers[0].Transform.Position.Y:F2}");
    }

    private static IEnumerator EveryFrame(Worker w)
    {
        while (true)
        {
            w.Ticks++;
            yield return null;
        }
    }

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
        public int Ticks;
        public float Phase;
        public float Value;

        protected override void Update()
        {
            Phase += World.Time.DeltaTime;
            Value = MathF.Sin(Phase) * 0.5f + Ticks * 1e-6f;
        }
    }
}
