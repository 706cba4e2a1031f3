using System.Diagnostics;
using PocketParty.Engine.Audio.Synth;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.Bench;

/// <summary>Times the start-up synthesis of the game's sounds, prints their levels and writes them as WAV files.</summary>
public sealed class SoundBench : IBenchmark
{
    public string Name => "sounds";

    public void Run(TextWriter output)
    {
        // The first run pays for JIT; start-up in the game pays it too, so report both.
        var cold = SoundLibrary.Generate();
        output.WriteLine($"first generation (cold, includes JIT): {cold.GenerationMilliseconds:F1} ms");
        var warm = Stats.Measure(() => SoundLibrary.Generate(), warmup: 1, samples: 5);
        output.WriteLine($"generation of all {SoundLibrary.Recipes.Count} sounds at 44.1 kHz: {warm}");
        var half = Stats.Measure(() => SoundLibrary.Generate(22050), warmup: 1, samples: 5);
        output.WriteLine($"generation at 22.05 kHz: {half}");

        string dir = Path.Combine(Path.GetTempPath(), "pocket-party-sounds");
        Directory.CreateDirectory(dir);
        output.WriteLine($"{"name",-18} {"length s",9} {"peak",6} {"rms",6} {"ms",7}  role");
        float total = 0f;
        foreach (var r in SoundLibrary.Recipes)
        {
            long t0 = Stopwatch.GetTimestamp();
            var buffer = r.Build(44100);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var clip = buffer.ToClip(r.Name);
            total += clip.Length;
            WavEncoder.Write(Path.Combine(dir, r.Name + ".wav"), clip);
            output.WriteLine($"{r.Name,-18} {clip.Length,9:F3} {buffer.Peak(),6:F3} {buffer.Rms(),6:F3} {ms,7:F2}  {r.Role}");
        }
        output.WriteLine($"total audio {total:F1} s; WAV files in {dir}");
    }
}
