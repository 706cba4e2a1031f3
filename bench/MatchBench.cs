/*
 * Plays thirty matches after one warm-up match and reports how much faster than real time they
 * run. The main loop times each tick, sets slow frames apart from play frames, and at each match
 * end records wall time, simulated time and a hash of the body positions. The summary turns those
 * lists into speeds for blocks of five and ends with a fingerprint for comparing the results of
 * two runs.
 */
using System.Diagnostics;
using PocketParty.App.Autopilot;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Bench;

/// <summary>
/// Lane-race matches back to back, played by the autopilot headless with fast 1/60 s frames, as
/// `--headless --fast --autoplay --minigame WackyRun` runs them; prints simulated seconds per wall second, in all
/// and as min / median / max over blocks of five matches.
/// </summary>
public sealed class MatchBench : IBenchmark
{
    public string Name => "matches";

    public void Run(TextWriter output)
    {
        const int matches = 30;
        bool console = Log.Console;
        Log.Console = false;
        try
        {
            using var world = new World(7);
            var pilot = BenchGame.StartLaneRaces(world, output, "matches");
            if (pilot == null) return;
            const float dt = 1f / 60f;
            // Warm up through the boot and the first match.
            while (pilot.matchesEnded < 1 && world.Time.RealTime < 200) { world.Input.BeginFrame(); world.Tick(dt); }
            // Counts and clocks are taken relative to this point, which leaves the warm-up out of
            // every figure except the saved-game values.
            int startMatches = pilot.matchesEnded;
            double sim0 = world.Time.RealTime;
            long gc0 = GC.CollectionCount(0);
            var sw = Stopwatch.StartNew();
            var perMatch = new List<double>();
            var perMatchSim = new List<double>();
            double lastSim = sim0;
            double slow = 0; int slowN = 0, frames = 0;
            double last = 0;
            long hash = 17, early = 0;
            int quiet = 0;
            long allocPlay = 0, allocAll0 = GC.GetAllocatedBytesForCurrentThread();
            // Stops at 30 matches or 1,800 simulated seconds, whichever comes first, so a match
            // that never ends cannot hang the run.
            while (pilot.matchesEnded < startMatches + matches && world.Time.RealTime - sim0 < matches * 60)
            {
                world.Input.BeginFrame();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long f0 = Stopwatch.GetTimestamp();
                world.Tick(dt);
                double ms = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
                long a = GC.GetAllocatedBytesForCurrentThread() - a0;
                // Frames over 4 ms are treated as scene loads and kept out of the play-frame
                // averages for time and allocation. The limit is wall time, so on a much slower
                // machine ordinary frames would cross it too.
                if (ms > 4) { slow += ms; slowN++; } else { allocPlay += a; if (a == 0) quiet++; }
                frames++;
                // perMatch.Count is the number of matches already recorded, so this is true once
                // per finished match. Each entry spans from one match end to the next, loading
                // included.
                if (pilot.matchesEnded - startMatches > perMatch.Count)
                {
                    double now = sw.Elapsed.TotalSeconds;
                    perMatch.Add(now - last);
                    perMatchSim.Add(world.Time.RealTime - lastSim);
                    last = now;
                    lastSim = world.Time.RealTime;
                    foreach (var rb in world.FindAll<PocketParty.Engine.Physics.Rigidbody>())
                    {
                        var p = rb.Transform.Position;
                        // Hashing the raw float bits makes even the smallest difference show. The
                        // result depends on the order of the bodies, and overflow simply wraps.
                        hash = hash * 31 + BitConverter.SingleToInt32Bits(p.X);
                        hash = hash * 31 + BitConverter.SingleToInt32Bits(p.Y);
                        hash = hash * 31 + BitConverter.SingleToInt32Bits(p.Z);
                    }
                    // Stays 0 if fewer than five matches are recorded.
                    if (perMatch.Count == 5) early = hash;
                    if (Environment.GetEnvironmentVariable("MATCHES_TRACE") == "1") output.WriteLine($"matches: match {perMatch.Count} frame {frames} bodies {hash:X16}");
                }
            }
            double wall = sw.Elapsed.TotalSeconds;
            double sim = world.Time.RealTime - sim0;
            int played = pilot.matchesEnded - startMatches;
            // Unlike allocPlay, this includes slow frames and the bench's own lists and strings
            // inside the loop.
            long allocAll = GC.GetAllocatedBytesForCurrentThread() - allocAll0;
            var save = DataManager.Existing?.gameSave;
            output.WriteLine($"matches: {frames} frames, {slowN} frames over 4 ms took {slow:F0} ms in all (scene loads), the rest {(wall * 1000 - slow) / Math.Max(1, frames - slowN):F3} ms per frame");
            output.WriteLine($"matches: {played} lane-race matches, {sim:F0} s simulated in {wall:F2} s wall: {sim / wall:F0}x real time");
            var blocks = new List<double>();
            // Thirty matches give six blocks; a remainder of fewer than five is dropped. A block
            // that simulates 400 s in 2 s of wall time scores 200.
            for (int b = 0; b + 5 <= perMatch.Count; b += 5)
                blocks.Add(perMatchSim.GetRange(b, 5).Sum() / Math.Max(1e-9, perMatch.GetRange(b, 5).Sum()));
            blocks.Sort();
            if (blocks.Count > 0)
                output.WriteLine($"matches: blocks of 5 matches: {blocks[0]:F0} / {blocks[blocks.Count / 2]:F0} / {blocks[^1]:F0}x real time (min / median / max of {blocks.Count})");
            output.WriteLine($"matches: {sim / Math.Max(1, played):F1} s simulated and {wall / Math.Max(1, played) * 1000:F0} ms wall per match (median {Median(perMatch) * 1000:F0} ms); gen-0 collections {GC.CollectionCount(0) - gc0}; wins logged as ended {save?.levelEnded}");
            output.WriteLine($"matches: allocated {allocPlay / (double)Math.Max(1, frames - slowN):F0} B per play frame ({100.0 * quiet / Math.Max(1, frames - slowN):F1} % of play frames allocate nothing), {allocAll / 1048576.0:F1} MB in all");
            // Same seed, same matches: these figures, body poses (debris included) among them, must not move when
            // only speed changes.
            output.WriteLine($"matches: fingerprint frames {frames}, gold {save?.gold}, level {save?.level}, pass {save?.levelPass}, skin {save?.progressSkin:R}, next seed {world.Random.NextSeed()}, bodies after 5 matches {early:X16}, after all {hash:X16}");
        }
        finally { Log.Console = console; }
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its match order. An empty list gives 0, and an even
    /// count gives the upper middle value.
    /// </summary>
    private static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var a = v.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
