using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Tests;

/// <summary>A fresh world for one test, with the log captured instead of printed.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly Action<LogLevel, string> _listener;

    public TestWorld(int seed = 1, IClock? clock = null)
    {
        Log.Console = false;
        World = new World(seed, clock);
        _listener = (level, msg) => { lock (Lines) Lines.Add((level, msg)); };
        Log.AddListener(_listener);
    }

    public World World { get; }

    /// <summary>Every line logged while this world ran.</summary>
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public bool Logged(LogLevel level, string contains) => Lines.Any(l => l.Level == level && l.Text.Contains(contains));

    /// <summary>Runs frames of 1/60 s for the given game seconds (time scale 1).</summary>
    public void Run(float seconds) => World.Run(seconds);

    /// <summary>Runs one frame.</summary>
    public void Frame(float dt = 1f / 60f) => World.Tick(dt);

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        World.Dispose();
    }
}

/// <summary>A temporary folder removed after the test.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pp-test-" + Guid.NewGuid().ToString("N")));
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}
