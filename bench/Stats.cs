/*
 * Runs an action untimed to warm it up, then collects the wall time of each sample and the current
 * thread's allocated bytes over the whole loop, and reduces both to a printable Result.
 */
using System.Diagnostics;

namespace PocketParty.Bench;

/// <summary>Timing and allocation figures over repeated samples.</summary>
public static class Stats
{
    /// <summary>Times <paramref name="action"/> <paramref name="samples"/> times after <paramref name="warmup"/> runs.</summary>
    public static Result Measure(Action action, int warmup, int samples)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[samples];
        // Read after the times array exists, so that its memory is not charged to the action.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(times);
        // Picks from the sorted times: 3000 samples give index 1500 for the median and 2970 for
        // p99, while 5 samples give 2 and 4. With no samples, Average throws on the empty array.
        return new Result(times.Average(), times[samples / 2], times[Math.Min(samples - 1, (int)(samples * 0.99))], bytes / (double)samples);
    }

    public readonly record struct Result(double MeanMs, double MedianMs, double P99Ms, double BytesPerRun)
    {
        public override string ToString() => $"mean {MeanMs:F3} ms, median {MedianMs:F3} ms, p99 {P99Ms:F3} ms, {BytesPerRun:F0} B allocated per run";
    }
}
