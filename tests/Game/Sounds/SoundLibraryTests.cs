/*
 * Renders the whole sound catalogue and measures the samples: loudness, length, clean ends, loop
 * points and repeatability. Library holds one rendered set that the tests share, because
 * StartGenerating works in the background and its clips are used only once Ready has completed.
 * The determinism test renders a second set to compare with it. The last two tests need a
 * TestWorld for the log and for playback.
 */
using PocketParty.Engine.Audio;
using PocketParty.Engine.Audio.Synth;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.Tests.Game.Sounds;

public class SoundLibraryTests
{
    /// <summary>
    /// Rendered when first used and then kept. A timeout inside the factory is remembered by Lazy
    /// and thrown again in each test that asks for the value.
    /// </summary>
    private static readonly Lazy<SoundLibrary> Library = new(() =>
    {
        var lib = SoundLibrary.StartGenerating();
        Assert.True(lib.Ready.Wait(TimeSpan.FromSeconds(60)));
        return lib;
    });

    /// <summary>
    /// Makes one test case per recipe, so a new sound is covered without touching this class. It
    /// reads only the recipes and renders nothing.
    /// </summary>
    public static IEnumerable<object[]> Names => SoundLibrary.Recipes.Select(r => new object[] { r.Name });

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_audible_unclipped_and_as_long_as_designed(string name)
    {
        var recipe = SoundLibrary.Recipes.Single(r => r.Name == name);
        var clip = Library.Value.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(44100, clip!.SampleRate);
        Assert.Equal(recipe.Seconds, clip.Length, 2);
        Assert.InRange(clip.Length, 0.05f, recipe.Loop ? 120f : 10f);
        float peak = SoundBuffer.PeakOf(clip.Samples);
        Assert.InRange(peak, 0.5f, 0.95f);
        // The peak alone can mislead: one sample of 0.9 in a second of silence has a fine peak but
        // an RMS of about 0.004, and fails here.
        Assert.True(SoundBuffer.RmsOf(clip.Samples) > 0.02f, "too quiet");
        Assert.All(clip.Samples, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(recipe.Volume, 0.05f, 1f);
        if (!recipe.Loop)
        {
            // One-shots start and end in silence, so they never click.
            Assert.Equal(0f, clip.Samples[0], 3);
            Assert.Equal(0f, clip.Samples[^1], 3);
        }
    }

    [Fact]
    public void Music_loops_seamlessly_and_names_are_unique()
    {
        var music = Library.Value.Get(SoundNames.Music)!;
        Assert.True(SoundLibrary.Recipes.Single(r => r.Name == SoundNames.Music).Loop);
        var s = music.Samples;
        // The jump over the loop point is no bigger than ordinary steps inside the track.
        float seam = MathF.Abs(s[^1] - s[0]);
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // Ten seconds have 440999 steps, so the limit is the sorted step at index 436589; only
        // about one step in a hundred may be larger.
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"seam {seam}");
        Assert.True(MathF.Abs(s[0]) < 0.1f && MathF.Abs(s[^1]) < 0.1f);
        Assert.InRange(music.Length, 8f, 30f);
        foreach (var song in new[] { SoundNames.MusicHome, SoundNames.MusicMatch, SoundNames.MusicTrophy })
        {
            var x = Library.Value.Get(song)!.Samples;
            Assert.True(MathF.Abs(x[^1] - x[0]) < 0.05f, song);
            // Long enough that a session hears several sections before the loop comes round.
            Assert.InRange(x.Length / 44100f, 30f, 120f);
        }

        // Clips are looked up by name, so a duplicate would be ambiguous.
        Assert.Equal(SoundLibrary.Recipes.Count, SoundLibrary.Recipes.Select(r => r.Name).Distinct().Count());
    }

    [Fact]
    public async Task Generation_is_deterministic_whichever_thread_renders_what()
    {
        var again = SoundLibrary.StartGenerating();
        await again.Ready.WaitAsync(TimeSpan.FromSeconds(60));
        // Samples must match exactly, without tolerance, so anything depending on thread order
        // shows up.
        foreach (var r in SoundLibrary.Recipes)
            Assert.True(Library.Value.Get(r.Name)!.Samples.AsSpan().SequenceEqual(again.Get(r.Name)!.Samples), r.Name);
    }

    [Fact]
    public void Unknown_names_warn_once_and_give_nothing()
    {
        using var tw = new TestWorld();
        var lib = Library.Value;
        Assert.Null(lib.Get("no_such_sound"));
        Assert.Null(lib.Get("no_such_sound"));
        Assert.False(lib.TryGet("no_such_sound", out _));
        // Three lookups, one warning. The library is shared, so using this name in another test
        // could spend the warning early.
        Assert.Equal(1, tw.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("no_such_sound")));
    }

    [Fact]
    public void A_catalogue_clip_plays_through_an_audio_player()
    {
        using var tw = new TestWorld();
        var player = new GameObject("ui").AddComponent<AudioPlayer>();
        player.Clip = Library.Value.Get(SoundNames.Click);
        player.Volume = Library.Value.Recipe(SoundNames.Click)!.Volume;
        player.Play();
        Assert.True(player.IsPlaying);
        // Long enough for the click to finish by itself.
        tw.Run(0.2f);
        Assert.False(player.IsPlaying);
        Assert.Equal(SoundNames.Click, tw.World.Audio.History[^1].Clip);
    }
}
