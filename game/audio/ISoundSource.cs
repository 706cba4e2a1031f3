using PocketParty.Engine.Audio;

namespace PocketParty.Game;

/// <summary>A catalogue of named clips.</summary>
public interface ISoundSource
{
    /// <summary>The clip of that name, or null when the catalogue has none.</summary>
    AudioClip? GetClip(string name);

    /// <summary>True while the clip of that name is still being made; it is not missing, just not ready yet.</summary>
    bool IsPending(string name) => false;
}

/// <summary>
/// The clip catalogue the sound definitions read from. A name the catalogue lacks plays nothing and is
/// reported once.
/// </summary>
public static class SoundClips
{
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static ISoundSource? _source;

    public static ISoundSource? Source
    {
        get => _source;
        set { _source = value; lock (Warned) Warned.Clear(); }
    }

    public static AudioClip? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        AudioClip? clip = null;
        try { clip = _source?.GetClip(name); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            PocketParty.Engine.Logging.Log.Error($"Lỗi GetClip '{name}': {e.Message}");
        }
        if (clip == null && !Pending(name))
        {
            bool first;
            lock (Warned) first = Warned.Add(name);
            if (first) PocketParty.Engine.Logging.Log.Warning($"Sound clip '{name}' is missing; it stays silent");
        }
        return clip;
    }

    /// <summary>True while the catalogue is still making the clip of that name.</summary>
    public static bool IsPending(string name) => !string.IsNullOrEmpty(name) && Pending(name);

    private static bool Pending(string name)
    {
        try { return _source?.IsPending(name) ?? false; }
        catch (Exception e) when (e is not OutOfMemoryException) { return false; }
    }
}
