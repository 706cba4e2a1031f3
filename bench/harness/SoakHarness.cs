using System.Diagnostics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Bench;

/// <summary>
/// Plays HARNESS_N matches (default 200) of normal play at one rank with the autopilot, headless with fast 1/60 s
/// frames, through every built minigame in the authored order; prints each minigame's memory as its matches open,
/// early and late, the minigames played and every error logged.
/// </summary>
public sealed class SoakHarness : IBenchmark
{
    public string Name => "harness-soak";

    public void Run(TextWriter output)
    {
        bool console = Log.Console;
        Log.Console = false;
        var errors = new Dictionary<string, int>();
        void Count(LogLevel level, string text)
        {
            if (level != LogLevel.Error) return;
            string key = text.Length > 120 ? text[..120] : text;
            errors[key] = errors.TryGetValue(key, out int n) ? n + 1 : 1;
        }
        Action<LogLevel, string> listener = Count;
        Log.AddListener(listener);
        try
        {
            int matches = HarnessArgs.Tries(200);
            using var world = new World(HarnessArgs.Seed);
            var pilot = PocketParty.App.Autopilot.Autopilot.Install(world);
            // One rank throughout (HARNESS_RANK, 1–5, default 3): maps grow with the rank, so a rising difficulty
            // would read as a leak.
            int rank = int.TryParse(Environment.GetEnvironmentVariable("HARNESS_RANK"), out int r) && r is >= 1 and <= 5 ? r : 3;
            if (!PocketPartyGame.Install(world, new GameOptions { Store = new KeyValueStore(), isRemoveAllAds = true, rankMinigame = rank - 1 }, out var error))
            {
                output.WriteLine("harness-soak: the game did not start: " + error);
                return;
            }
            const float dt = 1f / 60f;
            var played = new Dictionary<Minigame, int>();
            Minigame_Manager? last = null;
            int warmUp = Math.Min(20, matches / 5 + 1);
            var samples = new Dictionary<Minigame, List<long>>();
            var sw = Stopwatch.StartNew();
            while (pilot.matchesEnded < matches && world.Time.RealTime < matches * 120.0)
            {
                world.Input.BeginFrame();
                world.Tick(dt);
                var mm = Minigame_Manager.Current;
                if (mm != null && !ReferenceEquals(mm, last))
                {
                    last = mm;
                    played[mm.minigame] = played.TryGetValue(mm.minigame, out int n) ? n + 1 : 1;
                    // Memory is compared as each match opens, per minigame: scenes differ in size, so only like
                    // against like tells a leak.
                    if (pilot.matchesEnded >= warmUp)
                    {
                        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                        if (!samples.TryGetValue(mm.minigame, out var list)) samples[mm.minigame] = list = new List<long>();
                        list.Add(GC.GetTotalMemory(true));
                    }
                }
            }
            output.WriteLine($"harness-soak: {pilot.matchesEnded} matches in {sw.Elapsed.TotalSeconds:F0} s wall, {world.Time.RealTime:F0} s simulated");
            double first = 0, lastSum = 0;
            int kinds = 0;
            foreach (var (m, list) in samples.OrderBy(p => p.Key))
            {
                if (list.Count < 4) continue;
                int k = Math.Max(1, list.Count / 4);
                double a = list.Take(k).Average(), b = list.Skip(list.Count - k).Average();
                first += a; lastSum += b; kinds++;
                output.WriteLine($"harness-soak:   {m,-18} {list.Count} openings: {a / 1048576.0:F1} MB at first, {b / 1048576.0:F1} MB at the end ({100.0 * (b - a) / a:+0.0;-0.0} %)");
            }
            if (kinds > 0)
                output.WriteLine($"harness-soak: managed memory as matches open, after warm-up: {first / kinds / 1048576.0:F1} MB at first, {lastSum / kinds / 1048576.0:F1} MB at the end ({100.0 * (lastSum - first) / first:+0.0;-0.0} %), process {Process.GetCurrentProcess().WorkingSet64 / 1048576} MB");
            output.WriteLine("harness-soak: played " + string.Join(", ", played.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}")));
            output.WriteLine($"harness-soak: {errors.Values.Sum()} errors logged" + (errors.Count == 0 ? "" : ":"));
            foreach (var (text, n) in errors.OrderByDescending(e => e.Value)) output.WriteLine($"  {n} x {text}");
        }
        finally
        {
            Log.RemoveListener(listener);
            Log.Console = console;
        }
    }
}
