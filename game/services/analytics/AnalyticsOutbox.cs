using System.Text;
using System.Text.Json;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// The lines waiting for the collector, kept in memory and, when a path is given, in a file of one
/// JSON line each so they survive a restart. Bounded: beyond the limit the oldest lines are dropped,
/// with one warning per overflow. Thread-safe; the record writer adds, the sender takes and removes.
/// </summary>
public sealed class AnalyticsOutbox
{
    private readonly object _gate = new();
    private readonly LinkedList<(long Id, string Line)> _lines = new();
    private readonly int _limit;
    private long _nextId = 1;
    private bool _overflowWarned;

    public AnalyticsOutbox(string? path, int limit)
    {
        Path = path;
        _limit = Math.Max(1, limit);
    }

    /// <summary>The queue file, or null when in memory only.</summary>
    public string? Path { get; }

    /// <summary>Where an unreadable queue file was moved at load, if that happened.</summary>
    public string? SetAsideTo { get; private set; }

    /// <summary>Lines dropped to the bound since the start.</summary>
    public long Dropped { get; private set; }

    public int Count { get { lock (_gate) return _lines.Count; } }

    /// <summary>
    /// Reads the queue file left by an earlier run. A file with lines that are not JSON objects (a torn
    /// write, a foreign file) is moved aside whole with one error naming where it went; its good lines
    /// stay queued.
    /// </summary>
    public void Load()
    {
        if (Path == null || !File.Exists(Path)) return;
        string[] raw;
        try { raw = File.ReadAllLines(Path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Lỗi AnalyticsOutbox: " + e.Message);
            return;
        }
        int bad = 0;
        var good = new List<string>(raw.Length);
        foreach (var line in raw)
        {
            if (line.Length == 0) continue;
            if (IsJsonObject(line)) good.Add(line);
            else bad++;
        }
        lock (_gate)
        {
            foreach (var line in good) AddLocked(line);
        }
        if (bad > 0)
        {
            string aside = Path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try
            {
                File.Move(Path, aside, overwrite: true);
                SetAsideTo = aside;
                Log.Error($"Lỗi AnalyticsOutbox: {bad} unreadable line(s) in the analytics queue; the file was moved to {aside} and its {good.Count} good line(s) kept");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Lỗi AnalyticsOutbox: {bad} unreadable line(s) in the analytics queue, and it could not be moved aside: {e.Message}");
                return;
            }
        }
        // Rewritten so the file holds what is queued (also trims a file longer than the bound).
        lock (_gate) RewriteLocked();
    }

    /// <summary>Queues lines at the end; drops the oldest beyond the bound.</summary>
    public void Add(IReadOnlyList<string> lines)
    {
        if (lines.Count == 0) return;
        lock (_gate)
        {
            bool trimmed = false;
            foreach (var line in lines) trimmed |= AddLocked(line);
            if (trimmed) RewriteLocked();
            else AppendLocked(lines);
        }
    }

    /// <summary>The oldest lines, up to <paramref name="max"/>, and the id of the last one (0 when empty).</summary>
    public List<string> Peek(int max, out long lastId)
    {
        var batch = new List<string>(Math.Min(max, 64));
        lastId = 0;
        lock (_gate)
        {
            for (var n = _lines.First; n != null && batch.Count < max; n = n.Next)
            {
                batch.Add(n.Value.Line);
                lastId = n.Value.Id;
            }
        }
        return batch;
    }

    /// <summary>Removes every line up to and including <paramref name="lastId"/> (delivered).</summary>
    public void RemoveThrough(long lastId)
    {
        lock (_gate)
        {
            bool any = false;
            while (_lines.First != null && _lines.First.Value.Id <= lastId)
            {
                _lines.RemoveFirst();
                any = true;
            }
            if (any) RewriteLocked();
            if (_lines.Count < _limit) _overflowWarned = false;
        }
    }

    private bool AddLocked(string line)
    {
        _lines.AddLast((_nextId++, line));
        if (_lines.Count <= _limit) return false;
        _lines.RemoveFirst();
        Dropped++;
        if (!_overflowWarned)
        {
            _overflowWarned = true;
            Log.Warning($"Analytics queue full ({_limit} lines): the oldest lines are dropped until the collector answers");
        }
        return true;
    }

    private void AppendLocked(IReadOnlyList<string> lines)
    {
        if (Path == null) return;
        try
        {
            var sb = new StringBuilder();
            foreach (var l in lines) sb.Append(l).Append('\n');
            File.AppendAllText(Path, sb.ToString(), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Lỗi AnalyticsOutbox: " + e.Message);
        }
    }

    private void RewriteLocked()
    {
        if (Path == null) return;
        string tmp = Path + ".tmp";
        try
        {
            if (_lines.Count == 0)
            {
                if (File.Exists(Path)) File.Delete(Path);
                return;
            }
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs, new UTF8Encoding(false)))
            {
                foreach (var (_, line) in _lines) { w.Write(line); w.Write('\n'); }
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Lỗi AnalyticsOutbox: " + e.Message);
        }
    }

    internal static bool IsJsonObject(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }
}
