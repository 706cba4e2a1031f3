using System.Diagnostics;

namespace PocketParty.Engine.Core;

/// <summary>
/// Opt-in timing of the frame loop's sections (lifecycle phases, each system's phases, the physics step's
/// parts), for benchmarks that ask where a frame's time goes. Off it costs one branch per section.
/// </summary>
public static class FrameProfile
{
    private static readonly Dictionary<string, long> Totals = new();
    private static readonly List<string> Order = new();

    /// <summary>Whether sections are timed.</summary>
    public static bool Enabled { get; set; }

    /// <summary>A timestamp to pass to <see cref="Add"/> later; 0 when off.</summary>
    public static long Begin() => Enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Adds the time since <paramref name="start"/> to <paramref name="section"/>.</summary>
    public static void Add(string section, long start)
    {
        if (!Enabled || start == 0) return;
        long d = Stopwatch.GetTimestamp() - start;
        if (Totals.TryGetValue(section, out var v)) Totals[section] = v + d;
        else { Totals[section] = d; Order.Add(section); }
    }

    /// <summary>Adds a time measured elsewhere (in milliseconds) to <paramref name="section"/>.</summary>
    public static void AddMilliseconds(string section, double ms)
    {
        if (!Enabled) return;
        long d = (long)(ms * Stopwatch.Frequency / 1000.0);
        if (Totals.TryGetValue(section, out var v)) Totals[section] = v + d;
        else { Totals[section] = d; Order.Add(section); }
    }

    private static readonly Dictionary<string, long> CountTotals = new();
    private static readonly List<string> CountOrder = new();

    /// <summary>Adds <paramref name="value"/> to a counter (objects seen, pairs tested), shown as a mean per frame.</summary>
    public static void Count(string counter, long value)
    {
        if (!Enabled) return;
        if (CountTotals.TryGetValue(counter, out var v)) CountTotals[counter] = v + value;
        else { CountTotals[counter] = value; CountOrder.Add(counter); }
    }

    /// <summary>Each counter's total, in first-seen order.</summary>
    public static IEnumerable<(string Counter, long Total)> Counters()
    {
        foreach (var s in CountOrder) yield return (s, CountTotals[s]);
    }

    /// <summary>Forgets the totals so far.</summary>
    public static void Reset()
    {
        Totals.Clear();
        Order.Clear();
        CountTotals.Clear();
        CountOrder.Clear();
    }

    /// <summary>Each section's total in microseconds, in first-seen order.</summary>
    public static IEnumerable<(string Section, double Microseconds)> Snapshot()
    {
        foreach (var s in Order) yield return (s, Totals[s] * 1e6 / Stopwatch.Frequency);
    }
}
