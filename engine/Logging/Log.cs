using System.Text;

namespace PocketParty.Engine.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The game's log: information, warnings and errors to the console and, once <see cref="OpenFile"/> is
/// called, to a text file rotated by size. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _path;
    private static long _maxBytes = 1 << 20;
    private static readonly List<Action<LogLevel, string>> Listeners = new();

    /// <summary>Whether lines also go to the console (off in tests to keep their output clean).</summary>
    public static bool Console { get; set; } = true;

    /// <summary>Lowest level written to the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether warnings (progress traces) reach the console too; they always reach the file.</summary>
    public static bool ConsoleWarnings { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Called for every line; tests use it to see what was logged.</summary>
    public static void AddListener(Action<LogLevel, string> listener)
    {
        lock (Gate) Listeners.Add(listener);
    }

    public static void RemoveListener(Action<LogLevel, string> listener)
    {
        lock (Gate) Listeners.Remove(listener);
    }

    /// <summary>Starts writing to <paramref name="path"/>; at <paramref name="maxBytes"/> the file moves to ".1".</summary>
    public static void OpenFile(string path, long maxBytes = 1 << 20)
    {
        lock (Gate)
        {
            CloseFile();
            _path = path;
            _maxBytes = Math.Max(1024, maxBytes);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                RotateIfNeeded(0);
                _file ??= new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                _file = null;
                System.Console.Error.WriteLine($"[error] cannot open log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>Stops writing to the file. A failed last flush (a full disk) is given up on, never thrown.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            var f = _file;
            _file = null;
            if (f == null) return;
            try { f.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // The stream's own buffer is lost with the disk; dropping it is all that is left to do.
                try { f.BaseStream.Dispose(); } catch (Exception) { }
            }
        }
    }

    private static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Info => "info", LogLevel.Warning => "warn", _ => "error" };
        lock (Gate)
        {
            if (Console && level >= ConsoleLevel && (level != LogLevel.Warning || ConsoleWarnings))
            {
                var w = level == LogLevel.Error ? System.Console.Error : System.Console.Out;
                w.WriteLine($"[{tag}] {message}");
            }
            if (_file != null)
            {
                try
                {
                    string line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {message}";
                    RotateIfNeeded(line.Length);
                    _file?.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // A log that cannot be written (a full disk) must not take the game down with it.
                }
            }
            for (int i = 0; i < Listeners.Count; i++) Listeners[i](level, message);
        }
    }

    private static void RotateIfNeeded(int incoming)
    {
        if (_path == null) return;
        long size = _file?.BaseStream.Length ?? (File.Exists(_path) ? new FileInfo(_path).Length : 0);
        if (size + incoming < _maxBytes) return;
        _file?.Dispose();
        _file = null;
        try { File.Move(_path, _path + ".1", overwrite: true); } catch (IOException) { }
        _file = new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
    }
}
