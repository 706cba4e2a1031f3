using System.Diagnostics;
using System.Globalization;
using System.Threading;

namespace PocketParty.Bench;

/// <summary>
/// Start-up: the game's executable from process start to its first frame (the "First frame" line it prints),
/// headless and, with a display, in the window, each run interleaved with an empty .NET console program started
/// the same way, so the ratio holds however busy the machine is. Every run keeps the same data folder, as a
/// player's machine would (the first, uncounted run writes the start-up profile).
/// </summary>
public sealed class StartupBench : IBenchmark
{
    public string Name => "startup";

    private const int Runs = 9;

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public void Run(TextWriter output)
    {
        string? game = Find(Path.Combine("app", "bin", Configuration, "net10.0"), "pocket-party");
        string? empty = Find(Path.Combine("bench", "empty-console", "bin", Configuration, "net10.0"), "empty-console");
        if (game == null || empty == null)
        {
            output.WriteLine($"startup skipped: build the solution in {Configuration} first (game {game ?? "missing"}, empty app {empty ?? "missing"})");
            return;
        }
        string data = Path.Combine(Path.GetTempPath(), $"pocket-party-startup-{Environment.ProcessId}");
        try
        {
            Measure(output, "headless", game, empty, $"--headless --fast --quit-after 0.001 --data-dir \"{data}-headless\"");
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
                Measure(output, "window", game, empty, $"--quit-after 0.001 --data-dir \"{data}-window\"");
            else output.WriteLine("startup window: skipped, no display (run under xvfb-run)");
        }
        finally
        {
            foreach (var d in new[] { data + "-headless", data + "-window" })
                try { if (Directory.Exists(d)) Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    private static void Measure(TextWriter output, string what, string game, string empty, string args)
    {
        Time(game, args, Marker);                       // writes the data folder and the start-up profile
        var ours = new double[Runs];
        var floor = new double[Runs];
        var ratio = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            floor[i] = Time(empty, "", "ready");
            ours[i] = Time(game, args, Marker);
            ratio[i] = ours[i] / floor[i];
        }
        output.WriteLine($"startup {what}: first frame {Figures(ours, "s")}; empty console app {Figures(floor, "s")}; " +
                         $"ratio {Figures(ratio, "x")} (min / median / max over {Runs} interleaved runs)");
    }

    private const string Marker = "First frame";

    // Wall seconds from starting the process to the line that holds the marker (the whole run when none shows).
    private static double Time(string exe, string args, string marker)
    {
        var psi = new ProcessStartInfo(exe, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var seen = new ManualResetEventSlim();
        double at = double.NaN;
        long t0 = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.Contains(marker, StringComparison.Ordinal) && !seen.IsSet)
            {
                at = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                seen.Set();
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException($"{exe} did not exit"); }
        p.WaitForExit();
        return seen.IsSet ? at : Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    private static string Figures(double[] values, string unit)
    {
        var s = (double[])values.Clone();
        Array.Sort(s);
        string F(double v) => v.ToString(unit == "x" ? "0.00" : "0.000", CultureInfo.InvariantCulture);
        return $"{F(s[0])} / {F(s[s.Length / 2])} / {F(s[^1])} {unit}";
    }

    // The executable under the repository's build folders, found from wherever the bench runs.
    private static string? Find(string folder, string name)
    {
        string file = OperatingSystem.IsWindows() ? name + ".exe" : name;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, folder, file);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
