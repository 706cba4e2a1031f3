using System.Threading;
using System.Diagnostics;
using System.Text.Json;

namespace PocketParty.Bench;

/// <summary>
/// Starts the built game (headless, fast, autoplay) again and again on one data folder and kills it hard at a
/// random moment; after each kill the settings file must parse and hold a record whose progress never went
/// back by more than the match in flight. Prints tries, failures and what was lost.
/// HARNESS_N tries (default 50); needs the Release app built (dotnet build -c Release app).
/// </summary>
public sealed class KillHarness : IBenchmark
{
    public string Name => "harness-kill";

    public void Run(TextWriter output)
    {
        string exe = AppBinary();
        if (!File.Exists(exe)) { output.WriteLine($"harness-kill: build the app first (dotnet build -c Release app); no {exe}"); return; }
        int tries = HarnessArgs.Tries(50);
        // HARNESS_PAR lanes run side by side, each on its own data folder.
        int lanes = int.TryParse(Environment.GetEnvironmentVariable("HARNESS_PAR"), out int par) && par > 0 ? par : 1;
        int failures = 0, lostMatches = 0, unreadable = 0, ended = 0;
        var gate = new object();
        var sw = Stopwatch.StartNew();
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var rng = new Random(HarnessArgs.Seed * 7919 + lane);
            string dir = Path.Combine(Path.GetTempPath(), $"pp-kill-{Environment.ProcessId}-{lane}");
            Directory.CreateDirectory(dir);
            int maxEnded = 0;
            for (int i = lane; i < tries; i += lanes)
            {
                var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { "--headless", "--fast", "--autoplay", "--seed", (i + 1).ToString(), "--data-dir", dir }) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
                Thread.Sleep(rng.Next(500, 6000));
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.WaitForExit();
                var (ok, now, problem) = Read(Path.Combine(dir, "settings.json"));
                lock (gate)
                {
                    if (!ok) { failures++; unreadable++; output.WriteLine($"harness-kill: try {i + 1}: {problem}"); continue; }
                    // A kill may lose the match in flight, never more.
                    if (now < maxEnded - 1) { failures++; lostMatches += maxEnded - now; output.WriteLine($"harness-kill: try {i + 1}: matches ended went back from {maxEnded} to {now}"); }
                }
                maxEnded = Math.Max(maxEnded, now);
            }
            lock (gate) ended += maxEnded;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        });
        output.WriteLine($"harness-kill: {tries} kills in {sw.Elapsed.TotalSeconds:F0} s ({lanes} at a time), {failures} failures ({unreadable} unreadable files, {lostMatches} matches lost beyond the one in flight), {ended} matches ended in all");
    }

    private static (bool ok, int ended, string problem) Read(string path)
    {
        if (!File.Exists(path)) return (true, 0, "");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (!doc.RootElement.TryGetProperty("GameSave", out var entry)) return (true, 0, "");
            using var save = JsonDocument.Parse(entry.GetProperty("string").GetString()!);
            return (true, save.RootElement.GetProperty("levelEnded").GetInt32(), "");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            return (false, 0, "the settings file does not parse: " + e.Message);
        }
    }

    internal static string AppBinary()
    {
        string root = AppContext.BaseDirectory;
        for (var d = new DirectoryInfo(root); d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "app", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "pocket-party.exe" : "pocket-party");
            if (File.Exists(candidate)) return candidate;
        }
        return Path.Combine(root, "pocket-party");
    }
}
