using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PocketParty.Tests;

/// <summary>
/// Gives tests that open a window a display: the one set in DISPLAY, or a private Xvfb started on first use
/// (and stopped when the test run ends). Tests skip their window part when neither exists.
/// </summary>
public static class Display
{
    private static readonly object Gate = new();
    private static bool _checked;
    private static bool _available;
    private static Process? _xvfb;

    /// <summary>True when a display is usable; DISPLAY is set for child processes.</summary>
    public static bool Ensure()
    {
        lock (Gate)
        {
            if (_checked) return _available;
            _checked = true;
            if (!OperatingSystem.IsLinux()) return _available = true;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return _available = true;
            var xvfb = FindOnPath("Xvfb");
            if (xvfb == null) return _available = false;
            // The server picks a free display itself and names it on stdout: no race with other test processes,
            // and lock files left by a killed server do not count as taken.
            var p = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
            if (p == null) return _available = false;
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out int n))
            {
                Stop(p);
                return _available = false;
            }
            _xvfb = p;
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(_xvfb);
            return _available = true;
        }
    }

    /// <summary>Asks the server to quit (so it removes its lock file and socket), killing it if it lingers.</summary>
    private static void Stop(Process? p)
    {
        if (p == null) return;
        try
        {
            if (p.HasExited) return;
            _ = Kill(p.Id, SigTerm);
            if (!p.WaitForExit(2000)) p.Kill();
        }
        catch (InvalidOperationException) { }
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}
