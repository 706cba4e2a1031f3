/*
 * Times voice creation and per-frame updates on a real sound device, then checks pausing, resuming
 * and disposal. Run generates the clips before opening the device, so synthesis stays out of the
 * timings. All voices collect in one list, which the later steps start, update and dispose
 * together.
 */
using System.Diagnostics;
using PocketParty.Engine.Audio;
using PocketParty.Engine.Audio.Raylib;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.Bench;

/// <summary>
/// Exercises the sound device: uploads every clip, plays overlapping voices, pauses and resumes, and measures the
/// per-frame voice update. Prints one line and stops when there is no device.
/// </summary>
public sealed class AudioDeviceBench : IBenchmark
{
    public string Name => "audio-device";

    public void Run(TextWriter output)
    {
        var lib = SoundLibrary.Generate();
        using var backend = new RaylibAudioBackend();
        if (!backend.Open())
        {
            output.WriteLine(RaylibAudioBackend.UnavailableWarning);
            return;
        }

        var voices = new List<IVoice>();
        long t0 = Stopwatch.GetTimestamp();
        foreach (var r in SoundLibrary.Recipes) voices.Add(backend.CreateVoice(lib.Get(r.Name)!));
        output.WriteLine($"first voice of each of {voices.Count} clips (upload included): {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F1} ms");
        // Restarts the clock so the second figure leaves out the first voices and their uploads.
        t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 8; i++) voices.Add(backend.CreateVoice(lib.Get(SoundNames.Click)!));
        output.WriteLine($"8 more voices of a cached clip: {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F2} ms");

        // Looping keeps short clips from ending before the playing count and the timed updates
        // below.
        foreach (var v in voices) { v.Volume = 0.2f; v.Loop = true; v.Play(); }
        int playing = 0;
        foreach (var v in voices) if (v.IsPlaying) playing++;
        output.WriteLine($"playing at once: {playing} of {voices.Count}");

        var arr = voices.ToArray();
        var update = Stats.Measure(() =>
        {
            // IsPlaying is read and discarded so that the cost of the query is part of each
            // sample.
            for (int i = 0; i < arr.Length; i++) { arr[i].Update(1f / 60f); _ = arr[i].IsPlaying; }
        }, warmup: 20, samples: 200);
        output.WriteLine($"update of {arr.Length} playing voices per frame: {update}");

        // Separate passes, so all voices are paused at once before the first one resumes.
        foreach (var v in arr) v.Pause();
        foreach (var v in arr) v.Resume();
        foreach (var v in arr) v.Dispose();
        // Read while the backend is still open, since its own disposal comes only when Run
        // returns.
        output.WriteLine($"voices left after dispose: {backend.VoiceCount}");
    }
}
