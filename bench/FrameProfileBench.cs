/*
 * Splits the time of a headless match frame into the sections recorded by FrameProfile. Run plays
 * one match as warm-up, resets and enables the profiler, plays six more against a stopwatch, and
 * prints each section and counter divided by the number of frames. Console logging and the
 * profiler are global switches, so both are put back in the finally block.
 */
using System.Reflection;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Bench;

/// <summary>
/// Where a headless match frame's time goes: a few matches of one minigame (PROFILE_MINIGAME, default the lane
/// race) after one to warm up, with the frame loop's sections timed; prints microseconds per frame by section,
/// and Jitter2's own step timings.
/// </summary>
public sealed class FrameProfileBench : IBenchmark
{
    public string Name => "profile";

    public void Run(TextWriter output)
    {
        // A missing or unknown name falls back to WackyRun.
        var minigame = Enum.TryParse<Minigame>(Environment.GetEnvironmentVariable("PROFILE_MINIGAME"), out var m) ? m : Minigame.WackyRun;
        const int matches = 6;
        bool console = Log.Console;
        Log.Console = false;
        try
        {
            using var world = new World(7);
            var pilot = BenchGame.Start(world, output, "profile", minigame);
            if (pilot == null) return;
            const float dt = 1f / 60f;
            // The limit in simulated seconds ends the warm-up even if no match finishes.
            while (pilot.matchesEnded < 1 && world.Time.RealTime < 200) { world.Input.BeginFrame(); world.Tick(dt); }
            int start = pilot.matchesEnded;
            // Reset comes after the warm-up so that only the measured frames are in the totals.
            FrameProfile.Reset();
            FrameProfile.Enabled = true;
            long frames = 0, steps0 = world.Time.FixedStepCount;
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (pilot.matchesEnded < start + matches && world.Time.RealTime < 200 + matches * 90)
            {
                world.Input.BeginFrame();
                world.Tick(dt);
                frames++;
            }
            FrameProfile.Enabled = false;
            // Milliseconds times 1000, to match the microseconds of the sections.
            double wall = sw.Elapsed.TotalMilliseconds * 1000;
            long steps = world.Time.FixedStepCount - steps0;
            output.WriteLine($"profile: {minigame}, {frames} frames, {steps} physics steps, {wall / frames:F1} µs per frame in all");
            double known = 0;
            foreach (var (section, us) in FrameProfile.Snapshot())
            {
                // "fixed systems" and names starting with a space are printed but not summed.
                // Whatever is summed here is subtracted from the wall time to give the untimed
                // line, so a section nested in another must not be added again.
                if (section != "fixed systems" && !section.StartsWith(' ')) known += us;
                output.WriteLine($"profile:   {section,-28} {us / frames,8:F2} µs per frame");
            }
            output.WriteLine($"profile:   {"(untimed)",-28} {(wall - known) / frames,8:F2} µs per frame");
            foreach (var (counter, total) in FrameProfile.Counters())
                output.WriteLine($"profile:   {counter,-28} {total / (double)frames,8:F1} per frame");
        }
        finally { FrameProfile.Enabled = false; Log.Console = console; }
    }
}
