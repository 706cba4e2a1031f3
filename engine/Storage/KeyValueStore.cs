using System.Globalization;
using System.Text;
using System.Text.Json;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Storage;

/// <summary>
/// Stored settings: strings, ints and floats by key, kept in one JSON file. <see cref="Save"/> writes a
/// temporary file, flushes it to disk and renames it over the old one, so a crash leaves either the old or
/// the new file. A file that cannot be read is moved aside, never overwritten.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _locked;

    /// <summary>A store with no file (tests, or when no folder is writable).</summary>
    public KeyValueStore() { }

    /// <summary>Opens (or starts) the store kept at <paramref name="path"/>.</summary>
    public KeyValueStore(string path)
    {
        Path = path;
        Load();
    }

    /// <summary>The file behind the store, or null when in memory only.</summary>
    public string? Path { get; }

    /// <summary>Where an unreadable file was moved, if that happened at load.</summary>
    public string? QuarantinedTo { get; private set; }

    /// <summary>Why the file could not be used at load (unreadable, too large, not ours to read), or null.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>A settings file larger than this is set aside unread (no settings of ours come near it).</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>Set-aside copies of unreadable files kept beside the store; older ones are removed.</summary>
    public const int MaxCorruptCopies = 3;

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }

    public void DeleteAll() { _values.Clear(); _dirty = true; }

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? "", 0, 0));
    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : defaultValue;

    private void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = e;
        _dirty = true;
    }

    /// <summary>
    /// Nothing is written: <see cref="Save"/> keeps the changes in memory and returns false without logging
    /// (for a data folder already known to be unwritable, whose notice has been given).
    /// </summary>
    public bool ReadOnly { get; set; }

    /// <summary>The first failed write of a run of failures, with its reason (a later success starts over).</summary>
    public event Action<string>? SaveFailed;

    private bool _failing;

    /// <summary>
    /// Writes the store to its file if anything changed. Returns false on failure; the first failure of a
    /// run of failures is logged and reported through <see cref="SaveFailed"/>, so a full disk is told once.
    /// </summary>
    public bool Save()
    {
        if (Path == null || !_dirty) return true;
        if (ReadOnly) return false;
        if (_locked)
        {
            if (!_failing)
            {
                _failing = true;
                Log.Error($"Lỗi SaveSettings: {Path} could not be read or moved aside; not overwriting it");
                try { SaveFailed?.Invoke(LoadProblem ?? "the settings file could not be read"); }
                catch (Exception handler) when (handler is not OutOfMemoryException) { Log.Error("Lỗi SaveFailed: " + handler.Message); }
            }
            return false;
        }
        string tmp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encode();
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, Path, overwrite: true);
            _dirty = false;
            _failing = false;
            return true;
        }
        catch (Exception e)
        {
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to tidy */ }
            if (_failing) return false;
            _failing = true;
            Log.Error($"Lỗi SaveSettings: {e.Message}");
            try { SaveFailed?.Invoke(e.Message); }
            catch (Exception handler) when (handler is not OutOfMemoryException) { Log.Error("Lỗi SaveFailed: " + handler.Message); }
            return false;
        }
    }

    private byte[] Encode()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, e) in _values)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.String: w.WriteString("string", e.S); break;
                    case Kind.Int: w.WriteNumber("int", e.I); break;
                    default:
                        if (float.IsFinite(e.F)) w.WriteNumber("float", e.F);
                        else w.WriteString("float", e.F.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (Path == null) return;
        // A leftover temporary file means a save was cut short; the real file is still the last good one.
        try { if (File.Exists(Path + ".tmp")) File.Delete(Path + ".tmp"); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (!File.Exists(Path)) return;
        try
        {
            long size = new FileInfo(Path).Length;
            if (size > MaxFileBytes) throw new InvalidDataException($"the file is {size / 1048576} MB, far larger than any settings of the game");
            var text = File.ReadAllText(Path, Encoding.UTF8);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("settings file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object) throw new JsonException($"entry '{p.Name}' is not an object");
                if (p.Value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String)
                    _values[p.Name] = new Entry(Kind.String, s.GetString(), 0, 0);
                else if (p.Value.TryGetProperty("int", out var i) && i.TryGetInt32(out int iv))
                    _values[p.Name] = new Entry(Kind.Int, null, iv, 0);
                else if (p.Value.TryGetProperty("float", out var f))
                {
                    float fv = f.ValueKind == JsonValueKind.Number ? f.GetSingle()
                        : float.Parse(f.GetString() ?? "0", CultureInfo.InvariantCulture);
                    _values[p.Name] = new Entry(Kind.Float, null, 0, fv);
                }
                else throw new JsonException($"entry '{p.Name}' has no value");
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or DecoderFallbackException or InvalidDataException)
        {
            _values.Clear();
            SetAside(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable by us (permissions, a locked file): keep it untouched and never write over it.
            _values.Clear();
            _locked = true;
            LoadProblem = "the settings file cannot be read (" + e.Message + ")";
            Log.Error($"Lỗi LoadSettings: {Path} cannot be read ({e.Message}); it is left untouched and nothing is saved over it");
        }
        _dirty = false;
    }

    // Moves an unreadable file aside under a name no earlier copy has, and keeps only the newest few copies.
    private void SetAside(string reason)
    {
        string stamp = Path + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = stamp;
        for (int n = 1; File.Exists(target) && n < 1000; n++) target = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(Path!, target, overwrite: false);
            QuarantinedTo = target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            QuarantinedTo = null;
            _locked = true;
        }
        LoadProblem = "the settings file could not be read (" + reason + ")";
        Log.Error($"Lỗi LoadSettings: {Path} could not be read ({reason}); kept as {QuarantinedTo ?? "(could not move)"}, starting empty");
        if (QuarantinedTo != null) PruneCopies();
    }

    private void PruneCopies()
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path!))!;
            var name = System.IO.Path.GetFileName(Path!) + ".corrupt-";
            var copies = new DirectoryInfo(dir).GetFiles(name + "*");
            if (copies.Length <= MaxCorruptCopies) return;
            Array.Sort(copies, static (a, b) => a.LastWriteTimeUtc != b.LastWriteTimeUtc
                ? a.LastWriteTimeUtc.CompareTo(b.LastWriteTimeUtc) : string.CompareOrdinal(a.Name, b.Name));
            for (int i = 0; i < copies.Length - MaxCorruptCopies; i++)
            {
                if (copies[i].FullName == QuarantinedTo) continue;
                copies[i].Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Old copies of unreadable settings could not be tidied: " + e.Message);
        }
    }

    private enum Kind { String, Int, Float }

    private readonly record struct Entry(Kind Kind, string? S, int I, float F);
}
