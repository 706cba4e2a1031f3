using System.Diagnostics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Hosting;

/// <summary>
/// Runs the world without a window or audio device. With <see cref="HostOptions.Fast"/> every frame is
/// exactly 1/60 s of simulated time and runs back to back; otherwise frames are paced to real time.
/// </summary>
public sealed class HeadlessHost
{
    private readonly World _world;
    private readonly HostOptions _options;

    public HeadlessHost(World world, HostOptions options)
    {
        _world = world;
        _options = options;
    }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Runs until the world quits or the quit time is reached. Returns the exit code.</summary>
    public int Run()
    {
        // POCKETPARTY_PROFILE=1 times the frame loop's sections and prints them when the run ends.
        bool profile = Environment.GetEnvironmentVariable("POCKETPARTY_PROFILE") == "1";
        if (profile) { FrameProfile.Reset(); FrameProfile.Enabled = true; }
        var clock = new RunClock();
        float step = 1f / Math.Max(1, _options.TargetFps);
        var sw = Stopwatch.StartNew();
        double last = 0;
        while (!_world.IsQuitting)
        {
            float dt;
            if (_options.Fast)
            {
                dt = step;
            }
            else
            {
                double now = sw.Elapsed.TotalSeconds;
                double wait = last + step - now;
                if (wait > 0) System.Threading.Thread.Sleep(TimeSpan.FromSeconds(wait));
                now = sw.Elapsed.TotalSeconds;
                dt = (float)(now - last);
                last = now;
            }
            _world.Input.BeginFrame();
            _world.Tick(dt);
            Frames++;
            clock.Advance(_world);
            if (_options.QuitAfter is double q && clock.Seconds >= q - 1e-9) _world.Quit();
        }
        if (profile)
        {
            FrameProfile.Enabled = false;
            double wallUs = sw.Elapsed.TotalMilliseconds * 1000;
            Console.Error.WriteLine($"profile: {Frames} frames, {wallUs / Math.Max(1, Frames):F1} µs per frame in all");
            foreach (var (section, us) in FrameProfile.Snapshot())
                Console.Error.WriteLine($"profile:   {section,-34} {us / Math.Max(1, Frames),8:F2} µs per frame, {us / 1e6,6:F2} s");
            foreach (var (counter, total) in FrameProfile.Counters())
                Console.Error.WriteLine($"profile:   {counter,-34} {total / (double)Math.Max(1, Frames),8:F2} per frame, {total} in all");
        }
        return 0;
    }
}
