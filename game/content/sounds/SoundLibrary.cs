using System.Diagnostics;
using PocketParty.Engine.Audio;
using PocketParty.Engine.Logging;

namespace PocketParty.Game.Content.Sounds;

/// <summary>
/// The game's clips, synthesized from <see cref="SoundRecipes"/> and then looked up by name. The songs take far
/// longer to render than the effects, so <see cref="StartGenerating"/> renders everything on worker threads
/// while the game starts: until a clip is ready it is <see cref="IsPending">pending</see> and plays nothing.
/// </summary>
public sealed class SoundLibrary : PocketParty.Game.ISoundSource
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundRecipe> _recipes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingWarned = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    private SoundLibrary(int sampleRate)
    {
        SampleRate = sampleRate is >= 8000 and <= 96000 ? sampleRate : 44100;
        foreach (var r in SoundRecipes.All) _recipes[r.Name] = r;
    }

    /// <summary>Every recipe, in catalogue order.</summary>
    public static IReadOnlyList<SoundRecipe> Recipes => SoundRecipes.All;

    /// <summary>Wall-clock milliseconds the generation took (until the last clip was ready).</summary>
    public double GenerationMilliseconds { get; private set; }

    public int SampleRate { get; private set; }

    /// <summary>Finishes when every clip has been rendered (at once for a library generated in place).</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>Names of the clips that are ready.</summary>
    public IEnumerable<string> Names
    {
        get { lock (_gate) return _clips.Keys.ToArray(); }
    }

    /// <summary>Synthesizes every recipe here and now. A recipe that fails logs one error and is left out.</summary>
    public static SoundLibrary Generate(int sampleRate = 44100)
    {
        var lib = new SoundLibrary(sampleRate);
        long t0 = Stopwatch.GetTimestamp();
        foreach (var r in SoundRecipes.All) lib.Render(r);
        lib.GenerationMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return lib;
    }

    /// <summary>
    /// Returns at once and renders on worker threads: the effects first in one batch, each song beside it, the
    /// menu song first. Clips appear as they finish; the game's sound objects and the music pick them up then.
    /// </summary>
    public static SoundLibrary StartGenerating(int sampleRate = 44100)
    {
        var lib = new SoundLibrary(sampleRate);
        var effects = new List<SoundRecipe>();
        var songs = new List<SoundRecipe>();
        foreach (var r in SoundRecipes.All) (r.Loop && r.Seconds > 8f ? songs : effects).Add(r);
        lock (lib._gate) foreach (var r in SoundRecipes.All) lib._pending.Add(r.Name);
        long t0 = Stopwatch.GetTimestamp();
        var tasks = new List<Task> { Task.Run(() => { foreach (var r in effects) lib.Render(r); }) };
        foreach (var r in songs) tasks.Add(Task.Run(() => lib.Render(r)));
        lib.Ready = Task.WhenAll(tasks).ContinueWith(_ => lib.GenerationMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds, TaskScheduler.Default);
        return lib;
    }

    /// <summary>
    /// Silent clips of the designed lengths under every name, made without any synthesis: for runs without a
    /// sound device, where only the timing and the record of what played matter.
    /// </summary>
    public static SoundLibrary Placeholders()
    {
        const int rate = 100;
        var lib = new SoundLibrary(44100) { SampleRate = rate };
        foreach (var r in SoundRecipes.All)
            lib._clips[r.Name] = new AudioClip(r.Name, new float[Math.Max(1, (int)MathF.Ceiling(r.Seconds * rate))], rate);
        return lib;
    }

    private void Render(SoundRecipe r)
    {
        AudioClip? clip = null;
        try
        {
            clip = r.Build(SampleRate).ToClip(r.Name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Lỗi GenerateSound: {r.Name}: {e.Message}");
        }
        lock (_gate)
        {
            if (clip != null) _clips[r.Name] = clip;
            _pending.Remove(r.Name);
        }
    }

    /// <summary>True while the clip of that name is still being rendered.</summary>
    public bool IsPending(string name)
    {
        if (name == null) return false;
        lock (_gate) return _pending.Contains(name);
    }

    /// <summary>The clip of that name, or null (with one warning per name) when there is none.</summary>
    public AudioClip? Get(string name)
    {
        if (TryGet(name, out var clip)) return clip;
        string key = name ?? "";
        if (IsPending(key)) return null;
        bool first;
        lock (_gate) first = _missingWarned.Add(key);
        if (first) Log.Warning($"no sound named \"{key}\"");
        return null;
    }

    /// <summary>The clip of that name, or null; the game's sound definitions report a missing one.</summary>
    public AudioClip? GetClip(string name) => TryGet(name, out var clip) ? clip : null;

    public bool TryGet(string name, out AudioClip clip)
    {
        clip = null!;
        if (name == null) return false;
        lock (_gate) return _clips.TryGetValue(name, out clip!);
    }

    /// <summary>The recipe of that name (its role, suggested volume and loop flag), or null.</summary>
    public SoundRecipe? Recipe(string name) => name != null && _recipes.TryGetValue(name, out var r) ? r : null;
}
