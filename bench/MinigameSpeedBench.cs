using System.Diagnostics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Bench;

/// <summary>
/// Every built minigame played headless by the autopilot, a few matches each after one to warm up, with fast
/// 1/60 s frames; prints simulated seconds per wall second for each (min / median / max over
/// MINIGAMES_RUNS fresh runs, default 3; MINIGAMES_ONLY=A,B plays only those), and each median's ratio to the
/// lane race's.
/// </summary>
public sealed class MinigameSpeedBench : IBenchmark
{
    public string Name => "minigames";

    /// <summary>Matches timed per minigame.</summary>
    public const int Matches = 8;

    public void Run(TextWriter output)
    {
        bool console = Log.Console;
        Log.Console = false;
        try
        {
            int runs = int.TryParse(Environment.GetEnvironmentVariable("MINIGAMES_RUNS"), out var r) && r > 0 ? r : 3;
            var only = Environment.GetEnvironmentVariable("MINIGAMES_ONLY")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var defs = MapLibrary.All.Where(d => only == null || only.Length == 0 || only.Contains(d.Minigame.ToString()) || d.Minigame == Minigame.WackyRun).ToList();
            var ratios = defs.Select(_ => new double[runs]).ToArray();
            var played = new int[defs.Count];
            var errors = new int[defs.Count];
            var wall = new double[defs.Count];
            // Runs go round the minigames in turn, so a busy spell on a shared machine falls on all of them alike.
            for (int i = 0; i < runs; i++)
                for (int g = 0; g < defs.Count; g++)
                {
                    ratios[g][i] = Measure(defs[g].Minigame, output, out played[g], out double w, out int e);
                    wall[g] += w;
                    errors[g] += e;
                }
            double lane = 0;
            for (int g = 0; g < defs.Count; g++)
            {
                var rs = ratios[g];
                Array.Sort(rs);
                double median = rs[runs / 2];
                if (defs[g].Minigame == Minigame.WackyRun) lane = median;
                string rel = lane > 0 ? $", {median / lane:F2}x the lane race" : "";
                output.WriteLine($"minigames: {defs[g].Minigame,-18} {runs} runs of {played[g]} matches, {wall[g]:F2} s wall: {rs[0]:F0} / {median:F0} / {rs[^1]:F0}x real time (min / median / max){rel}; {errors[g]} errors logged");
            }
        }
        finally { Log.Console = console; }
    }

    private static double Measure(Minigame minigame, TextWriter output, out int played, out double wall, out int errors)
    {
        played = 0;
        wall = 0;
        int errs = 0;
        void Count(LogLevel level, string _) { if (level == LogLevel.Error) errs++; }
        Action<LogLevel, string> listener = Count;
        Log.AddListener(listener);
        try
        {
            using var world = new World(11);
            var pilot = BenchGame.Start(world, output, "minigames", minigame);
            if (pilot == null) { errors = errs; return 0; }
            const float dt = 1f / 60f;
            while (pilot.matchesEnded < 1 && world.Time.RealTime < 200) { world.Input.BeginFrame(); world.Tick(dt); }
            int start = pilot.matchesEnded;
            double sim0 = world.Time.RealTime;
            var sw = Stopwatch.StartNew();
            while (pilot.matchesEnded < start + Matches && world.Time.RealTime - sim0 < Matches * 90)
            {
                world.Input.BeginFrame();
                world.Tick(dt);
            }
            wall = sw.Elapsed.TotalSeconds;
            played = pilot.matchesEnded - start;
            errors = errs;
            return (world.Time.RealTime - sim0) / Math.Max(1e-9, wall);
        }
        finally { Log.RemoveListener(listener); }
    }
}
