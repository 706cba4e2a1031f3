/*
 * Checks that the Raylib audio backend falls back to silent voices that still keep time, and that
 * Raylib can read the WAV bytes the engine encodes. The first test takes one of two paths
 * depending on whether the machine has an audio device. Silent voices move on only through Update,
 * called directly or by the running world, so play times can be followed without sound.
 */
using PocketParty.Engine.Audio;
using PocketParty.Engine.Audio.Raylib;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Tests.Engine.Audio;

public class RaylibAudioBackendTests
{
    /// <summary>
    /// All samples are zero, so nothing is heard on a machine with a device; only the length
    /// matters. 0.5 s gives 11025 samples.
    /// </summary>
    private static AudioClip Beep(float seconds) => new("beep", new float[(int)(seconds * 22050)], 22050);

    private static int Warnings(TestWorld tw) => tw.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains(RaylibAudioBackend.UnavailableWarning));

    [Fact]
    public void Without_a_device_voices_are_silent_keep_time_and_warn_once()
    {
        using var tw = new TestWorld();
        var backend = new RaylibAudioBackend();
        bool ready = backend.Open();
        Assert.Equal(ready, backend.IsAvailable);
        if (ready)
        {
            // A machine with a sound card: the real path must play and stop without trouble.
            var v = backend.CreateVoice(Beep(0.2f));
            v.Play();
            Assert.True(v.IsPlaying);
            v.Stop();
            Assert.False(v.IsPlaying);
            backend.Dispose();
            return;
        }

        var clip = Beep(0.5f);
        var a = backend.CreateVoice(clip);
        var b = backend.CreateVoice(clip);
        Assert.Equal(1, Warnings(tw));
        // Silent voices are not counted by the backend.
        Assert.Equal(0, backend.VoiceCount);

        a.Play();
        b.Play();
        // 0.3 s of the 0.5 s clip has played. The second spent paused must not count, so after
        // Resume another 0.25 s makes 0.55 and ends it.
        a.Update(0.3f);
        Assert.True(a.IsPlaying);
        a.Pause();
        a.Update(1f);
        Assert.False(a.IsPlaying);
        a.Resume();
        a.Update(0.25f);
        Assert.False(a.IsPlaying);
        b.Loop = true;
        // Four times the clip's length: a looping voice does not run out.
        b.Update(2f);
        Assert.True(b.IsPlaying);

        // Installed in a world, an AudioPlayer sees the same playing states as with the silent backend.
        tw.World.Audio.SetBackend(backend);
        var player = new GameObject("speaker").AddComponent<AudioPlayer>();
        player.Clip = clip;
        player.Play();
        Assert.True(player.IsPlaying);
        tw.Run(0.3f);
        Assert.True(player.IsPlaying);
        // 0.3 + 0.4 = 0.7 s of world time is past the clip's 0.5 s.
        tw.Run(0.4f);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, Warnings(tw));
    }

    [Fact]
    public void Unopened_or_disposed_backend_hands_out_silent_voices()
    {
        using var tw = new TestWorld();
        // Open is not called, so this path is the same with or without a sound card.
        var backend = new RaylibAudioBackend();
        Assert.False(backend.IsAvailable);
        var v = backend.CreateVoice(Beep(0.1f));
        v.Play();
        Assert.True(v.IsPlaying);
        v.Update(0.2f);
        Assert.False(v.IsPlaying);
        Assert.Equal(1, Warnings(tw));

        // A second Dispose must be harmless, and a disposed backend refuses to open again, even
        // where a device exists.
        backend.Dispose();
        backend.Dispose();
        Assert.False(backend.Open());
        var after = backend.CreateVoice(Beep(0.1f));
        after.Play();
        after.Dispose();
        Assert.False(backend.IsAvailable);
    }
}

public class WavDecodeTests
{
    [Fact]
    public void Raylib_decodes_the_encoded_clips()
    {
        // The device path loads clips from these bytes; a bad header would leave every sound silent.
        var samples = new float[2205];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.5f;
        var bytes = PocketParty.Engine.Audio.Synth.WavEncoder.Encode(new AudioClip("probe", samples, 22050));
        // Decodes from memory without opening an audio device, so this test also runs on machines
        // that have none.
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", bytes);
        try
        {
            Assert.True(Raylib_cs.Raylib.IsWaveValid(wave));
            Assert.Equal(22050u, wave.SampleRate);
            Assert.Equal(1u, wave.Channels);
            Assert.Equal(16u, wave.SampleSize);
            Assert.Equal((uint)samples.Length, wave.SampleCount);
        }
        finally
        {
            // The wave is native memory that the garbage collector does not free, so it is
            // released even when an assertion fails.
            Raylib_cs.Raylib.UnloadWave(wave);
        }
    }
}
