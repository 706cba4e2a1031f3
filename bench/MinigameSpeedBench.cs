using System.Diagnostics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Bench;

/// <summary>
/// Every built minigame played headless by the autopilot, a few matches each after one to warm up, with fast
/// 1/60 s frames; prints simulated seconds per wall second for each, and each one's ratio to the lane race.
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
            double lane = 0;
            foreach (var def in MapLibrary.All)
            {
                double ratio = Measure(def.Minigame, output, out int played, out double wall, out int errors);
                if (def.Minigame == Minigame.WackyRun) lane = ratio;
                string rel = lane > 0 ? $", {ratio / lane:F2}x the lane race" : "";
                output.WriteLine($"minigames: {def.Minigame,-18} {played} matches in {wall:F2} s wall: {ratio:F0}x real time{rel}; {errors} errors logged");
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
