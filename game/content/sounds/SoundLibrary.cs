using System.Diagnostics;
using PocketParty.Engine.Audio;
using PocketParty.Engine.Logging;

namespace PocketParty.Game.Content.Sounds;

/// <summary>
/// The game's clips, synthesized once at start-up from <see cref="SoundRecipes"/> and then looked up by name.
/// </summary>
public sealed class SoundLibrary : PocketParty.Game.ISoundSource
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundRecipe> _recipes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingWarned = new(StringComparer.Ordinal);

    private SoundLibrary() { }

    /// <summary>Every recipe, in catalogue order.</summary>
    public static IReadOnlyList<SoundRecipe> Recipes => SoundRecipes.All;

    /// <summary>Wall-clock milliseconds the generation took.</summary>
    public double GenerationMilliseconds { get; private set; }

    public int SampleRate { get; private set; }

    /// <summary>Names of the clips that were generated.</summary>
    public IEnumerable<string> Names => _clips.Keys;

    /// <summary>Synthesizes every recipe. A recipe that fails logs one error and is left out.</summary>
    public static SoundLibrary Generate(int sampleRate = 44100)
    {
        var lib = new SoundLibrary { SampleRate = sampleRate is >= 8000 and <= 96000 ? sampleRate : 44100 };
        long t0 = Stopwatch.GetTimestamp();
        foreach (var r in SoundRecipes.All)
        {
            lib._recipes[r.Name] = r;
            try
            {
                lib._clips[r.Name] = r.Build(lib.SampleRate).ToClip(r.Name);
            }
            catch (Exception e)
            {
                Log.Error($"Lỗi GenerateSound: {r.Name}: {e.Message}");
            }
        }
        lib.GenerationMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return lib;
    }

    /// <summary>
    /// Generates on a worker thread, so a loading screen can keep drawing meanwhile; the result is the same as
    /// <see cref="Generate"/>. Hand the library to game code only once the task has finished.
    /// </summary>
    public static Task<SoundLibrary> GenerateAsync(int sampleRate = 44100) => Task.Run(() => Generate(sampleRate));

    /// <summary>The clip of that name, or null (with one warning per name) when there is none.</summary>
    public AudioClip? Get(string name)
    {
        if (name != null && _clips.TryGetValue(name, out var clip)) return clip;
        string key = name ?? "";
        if (_missingWarned.Add(key)) Log.Warning($"no sound named \"{key}\"");
        return null;
    }

    /// <summary>The clip of that name, or null; the game's sound definitions report a missing one.</summary>
    public AudioClip? GetClip(string name) => TryGet(name, out var clip) ? clip : null;

    public bool TryGet(string name, out AudioClip clip)
    {
        clip = null!;
        return name != null && _clips.TryGetValue(name, out clip!);
    }

    /// <summary>The recipe of that name (its role, suggested volume and loop flag), or null.</summary>
    public SoundRecipe? Recipe(string name) => name != null && _recipes.TryGetValue(name, out var r) ? r : null;
}
