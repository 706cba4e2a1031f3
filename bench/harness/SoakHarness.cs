using System.Diagnostics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Bench;

/// <summary>
/// Plays HARNESS_N matches (default 200) of normal play with the autopilot, headless with fast 1/60 s frames,
/// through every built minigame in the authored order; prints the memory after warm-up and at the end, the
/// minigames played and every error logged.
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
            if (!PocketPartyGame.Install(world, new GameOptions { Store = new KeyValueStore(), isRemoveAllAds = true }, out var error))
            {
                output.WriteLine("harness-soak: the game did not start: " + error);
                return;
            }
            const float dt = 1f / 60f;
            var played = new Dictionary<Minigame, int>();
            Minigame_Manager? last = null;
            long warm = 0;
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
                }
                if (warm == 0 && pilot.matchesEnded >= Math.Min(10, matches / 5 + 1))
                {
                    GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                    warm = GC.GetTotalMemory(true);
                }
            }
            GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
            long end = GC.GetTotalMemory(true);
            output.WriteLine($"harness-soak: {pilot.matchesEnded} matches in {sw.Elapsed.TotalSeconds:F0} s wall, {world.Time.RealTime:F0} s simulated");
            output.WriteLine($"harness-soak: managed memory after warm-up {warm / 1048576.0:F1} MB, at the end {end / 1048576.0:F1} MB ({(warm > 0 ? 100.0 * (end - warm) / warm : 0):+0.0;-0.0} %), process {Process.GetCurrentProcess().WorkingSet64 / 1048576} MB");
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
