using System.Diagnostics;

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
            for (int n = 90; n < 110; n++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                });
                if (p == null) continue;
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed < TimeSpan.FromSeconds(5) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                    System.Threading.Thread.Sleep(50);
                if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) { try { p.Kill(); } catch (InvalidOperationException) { } continue; }
                _xvfb = p;
                Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { _xvfb?.Kill(); } catch (InvalidOperationException) { } };
                return _available = true;
            }
            return _available = false;
        }
    }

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
