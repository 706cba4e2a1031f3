using System.Threading;
using System.Collections.Concurrent;
using System.Globalization;
using PocketParty.Engine.Core;
using PocketParty.Game;

namespace PocketParty.Tests.Game.Analytics;

/// <summary>Keeps every report; can be told to fail on one name.</summary>
internal sealed class CapturingBackend : IAnalyticsBackend
{
    public readonly List<AnalyticsRecord> Records = new();
    public string? FailOn;

    public void Record(AnalyticsRecord record)
    {
        if (record.Name == FailOn) throw new InvalidOperationException("backend down");
        Records.Add(record);
    }

    /// <summary>"name k=v …", integers marked "#", doubles "~", attribution and properties by their kind.</summary>
    public List<string> Lines => Records.Select(Describe).ToList();

    public static string Describe(AnalyticsRecord r)
    {
        string head = r.Kind switch { AnalyticsRecordKind.Property => "prop ", AnalyticsRecordKind.Attribution => "af ", _ => "" };
        var parts = r.Parameters.Select(p => p.Key + "=" + p.Kind switch
        {
            AnalyticsValueKind.Integer => "#" + p.Integer.ToString(CultureInfo.InvariantCulture),
            AnalyticsValueKind.Real => "~" + p.Real.ToString("R", CultureInfo.InvariantCulture),
            _ => p.Text,
        });
        return (head + r.Name + " " + string.Join(" ", parts)).TrimEnd();
    }
}

/// <summary>A collector stand-in: answers from a script, remembers each attempt.</summary>
internal sealed class ScriptedSender : ICollectorSender
{
    private readonly Func<int, IReadOnlyList<string>, CancellationToken, Task<bool>> _answer;
    public readonly ConcurrentQueue<(DateTime At, string[] Lines, bool Ok)> Attempts = new();
    private int _calls;

    public ScriptedSender(Func<int, IReadOnlyList<string>, CancellationToken, Task<bool>> answer) => _answer = answer;

    /// <summary>Fails the first <paramref name="failures"/> attempts, then accepts.</summary>
    public static ScriptedSender FailingFirst(int failures) => new((n, _, _) => Task.FromResult(n > failures));

    public IEnumerable<string> Delivered => Attempts.Where(a => a.Ok).SelectMany(a => a.Lines);

    public async Task<bool> SendAsync(IReadOnlyList<string> lines, CancellationToken cancel)
    {
        int n = Interlocked.Increment(ref _calls);
        bool ok = false;
        try { ok = await _answer(n, lines, cancel); return ok; }
        finally { Attempts.Enqueue((DateTime.UtcNow, lines.ToArray(), ok)); }
    }
}

internal static class Wait
{
    /// <summary>Polls until <paramref name="done"/> or the time runs out.</summary>
    public static bool Until(Func<bool> done, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (done()) return true;
            Thread.Sleep(5);
        }
        return done();
    }
}

internal static class ManagerKit
{
    /// <summary>A manager on its own in a test world, reporting to <paramref name="backend"/>.</summary>
    public static AnalyticsManager Make(TestWorld t, CapturingBackend backend, bool debug = false, IGameAnalytics? tap = null)
    {
        var go = new GameObject(t.World, "AnalyticsManager");
        return go.AddComponent(new AnalyticsManager { backend = backend, isDebugBuild = debug, tap = tap });
    }
}
