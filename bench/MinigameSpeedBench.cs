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
            double lane = 0;
            foreach (var def in MapLibrary.All)
            {
                if (only != null && only.Length > 0 && !only.Contains(def.Minigame.ToString()) && def.Minigame != Minigame.WackyRun) continue;
                var ratios = new double[runs];
                int played = 0, errors = 0;
                double wall = 0;
                for (int i = 0; i < runs; i++)
                {
                    ratios[i] = Measure(def.Minigame, output, out played, out double w, out int e);
                    wall += w;
                    errors += e;
                }
                Array.Sort(ratios);
                double median = ratios[runs / 2];
                if (def.Minigame == Minigame.WackyRun) lane = median;
                string rel = lane > 0 ? $", {median / lane:F2}x the lane race" : "";
                output.WriteLine($"minigames: {def.Minigame,-18} {runs} runs of {played} matches, {wall:F2} s wall: {ratios[0]:F0} / {median:F0} / {ratios[^1]:F0}x real time (min / median / max){rel}; {errors} errors logged");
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
