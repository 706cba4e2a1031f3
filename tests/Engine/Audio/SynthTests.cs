/*
 * Checks the software synthesizer from its parts up to its output: envelopes, tones, buffers,
 * scores, note names and WAV encoding. Tones and scores are rendered into a SoundBuffer and its
 * samples are examined directly, so no audio device is involved. Expected numbers follow from
 * sample rate, tempo and envelope times, and change along with them.
 */
using PocketParty.Engine.Audio;
using PocketParty.Engine.Audio.Synth;
using PocketParty.Engine.Logging;

namespace PocketParty.Tests.Engine.Audio;

public class SynthTests
{
    /// <summary>
    /// In the shared envelope, 0.05 s is half of the attack and gives 0.5, 0.6 s is past attack and
    /// decay and gives the sustain level, and 1.3 s is gate plus release and gives 0. Negative and
    /// NaN times count as silence.
    /// </summary>
    [Theory]
    // attack, decay, sustain, release, gate, t, expected
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 0f, 0f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 0.05f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 0.1f, 1f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 0.6f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 1.3f, 0f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, 5f, 0f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, -1f, 0f)]
    [InlineData(0.1f, 0.2f, 0.5f, 0.3f, 1f, float.NaN, 0f)]
    [InlineData(0f, 0.2f, 0f, 0f, 0.2f, 0.2f, 0f)] // a pluck with no release is silent from its gate on
    [InlineData(0.5f, 0.2f, 0.5f, 0.3f, 0.25f, 0.25f, 0.5f)] // released mid-attack: releases from where it got to
    public void Envelope_levels(float a, float d, float s, float r, float gate, float t, float expected)
    {
        Assert.Equal(expected, new Adsr(a, d, s, r).At(t, gate), 3);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Noise)]
    public void Tones_render_their_length_audibly_and_fade_to_silence(Waveform wave)
    {
        // Sweep, vibrato, envelope and a moving filter are all active at once, so an unstable
        // combination would show as a non-finite or oversized sample.
        var tone = new Tone { Wave = wave, Frequency = 2000f, EndFrequency = 500f, VibratoRate = 6f, VibratoDepth = 0.5f, Envelope = new(0.01f, 0.05f, 0.6f, 0.1f), Gate = 0.2f, Volume = 0.8f, Filter = FilterMode.LowPass, Cutoff = 6000f, EndCutoff = 1000f };
        // The gate of 0.2 s plus the release of 0.1 s.
        Assert.Equal(0.3f, tone.Length, 4);
        var b = new SoundBuffer(0.5f, 44100);
        b.Add(tone, 0.1f);
        Assert.True(b.Rms() > 0.05f, $"rms {b.Rms()}");
        Assert.True(b.Peak() <= 1f, $"peak {b.Peak()}");
        // Nothing before the start, nothing after start + length.
        Assert.All(b.Samples[..4400], x => Assert.Equal(0f, x));
        // The tone ends at 0.1 + 0.3 = 0.4 s, sample 17640; two samples are allowed for rounding.
        Assert.All(b.Samples[(int)(0.4f * 44100 + 2)..], x => Assert.Equal(0f, x));
        Assert.All(b.Samples, x => Assert.True(float.IsFinite(x)));
    }

    [Fact]
    public void Noise_is_deterministic_per_seed()
    {
        // Renders filtered noise and a snare into a fresh buffer with the same seed, so state
        // carried over between renders would break the equality below.
        static float[] Render(int seed)
        {
            var b = new SoundBuffer(0.1f, 22050);
            b.Add(new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 1000f, Gate = 0.1f, Seed = seed }, 0f);
            var s = new Score(120f, seed);
            s.Drum(0f, Drum.Snare);
            s.RenderInto(b);
            return b.Samples;
        }
        Assert.Equal(Render(7), Render(7));
        Assert.NotEqual(Render(7), Render(8));
    }

    [Fact]
    public void Looping_buffer_wraps_tails_to_its_start_and_a_plain_one_cuts_them()
    {
        var tone = new Tone { Wave = Waveform.Sine, Frequency = 440f, Gate = 0.2f, Envelope = new(0.01f, 0.1f, 0.5f, 0.1f) };
        var loop = new SoundBuffer(1f, 22050, loop: true);
        var plain = new SoundBuffer(1f, 22050);
        // The tone lasts 0.3 s and starts at 0.9 in a 1 s buffer, so 0.2 s run past the end. The
        // looping buffer adds them at its start, where the first 2000 samples are measured.
        loop.Add(tone, 0.9f);
        plain.Add(tone, 0.9f);
        float head(SoundBuffer b) => SoundBuffer.RmsOf(b.Samples[..2000]);
        Assert.True(head(loop) > 0.05f);
        Assert.Equal(0f, head(plain));
        // The seam is continuous: the step from the last sample to the first is an ordinary step of the wave.
        float seam = MathF.Abs(loop.Samples[^1] - loop.Samples[0]);
        // A full-scale 440 Hz sine changes by at most 2π · 440 / 22050, about 0.125, per sample; a
        // larger step would be heard as a click on each loop.
        Assert.True(seam < 2f * MathF.PI * 440f / 22050f, $"seam {seam}");
    }

    [Fact]
    public void Master_and_soft_limit_never_pass_full_scale()
    {
        var b = new SoundBuffer(0.5f, 22050);
        // Six full-volume square waves overlap, so their sum is far above full scale before
        // mastering.
        for (int k = 0; k < 6; k++) b.Add(new Tone { Wave = Waveform.Square, Frequency = 200f + 37f * k, Gate = 0.4f, Volume = 1f }, 0f);
        // Non-finite samples are planted to check that they neither survive nor spoil the peak
        // measurement.
        b.Samples[100] = float.NaN;
        b.Samples[200] = float.PositiveInfinity;
        b.Master(0.9f, 2f);
        Assert.All(b.Samples, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 0.9f + 1e-5f));
        Assert.Equal(0.9f, b.Peak(), 4);

        float[] input = { 0f, 0.5f, 0.8f, 0.9f, 1f, 2f, 10f, -10f, 1e30f };
        var c = new SoundBuffer(input.Length / 22050f, 22050);
        input.CopyTo(c.Samples, 0);
        c.SoftLimit(0.8f);
        // Up to and including the threshold, samples must pass through unchanged.
        Assert.Equal(new[] { 0f, 0.5f, 0.8f }, c.Samples[..3]);
        for (int i = 3; i < input.Length; i++) Assert.True(MathF.Abs(c.Samples[i]) <= 1f && MathF.Abs(c.Samples[i]) > 0.8f, $"{input[i]} -> {c.Samples[i]}");
        // Louder input must stay louder up to 2. Between 2 and 10 equality is accepted, because
        // the curve flattens towards 1 and a float may no longer show the difference.
        Assert.True(c.Samples[3] < c.Samples[4] && c.Samples[4] < c.Samples[5] && c.Samples[5] <= c.Samples[6]);
        Assert.True(c.Samples[7] < 0f);
    }

    [Fact]
    public void Score_patterns_place_notes_holds_and_rests()
    {
        using var tw = new TestWorld();
        var inst = new Instrument { Wave = Waveform.Sine, Envelope = Adsr.Pluck(0.05f), Hold = 1f };
        var s = new Score(120f);
        // Seven steps of 0.5 beat use 3.5 beats; the rest and the unreadable step still take their
        // time. The final hold follows the bad step and does not lengthen the chord, as the total
        // length below shows.
        float used = s.Notes(0f, 0.5f, "C4 - E4 . G4+B4 H9 -", inst);
        Assert.Equal(3.5f, used);
        Assert.Equal(4, s.EventCount); // C4, E4, G4, B4; the bad step is skipped
        // C4 held two steps = 1 beat = 0.5 s, plus its release; the chord starts at beat 2 (1 s).
        Assert.Equal(1f + 0.25f + 0.01f, s.LengthSeconds, 3);
        Assert.True(tw.Logged(LogLevel.Warning, "\"H9\""));

        int before = s.EventCount;
        // Eight characters of 0.25 beat make 2 beats. The hits are x, o and X, and each adds two
        // events.
        Assert.Equal(2f, s.Drums(0f, 0.25f, "x.o.X..z", Drum.Kick));
        Assert.Equal(before + 3 * 2, s.EventCount); // kick = two layers, "z" rests
    }

    /// <summary>
    /// The rows cover sharps, flats, a lower-case letter and a negative octave, tuned to A4 = 440
    /// Hz.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#5", 739.989f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("c-1", 8.176f)]
    public void Note_names_parse(string name, float hz)
    {
        Assert.True(Pitch.TryParse(name, out float f));
        Assert.Equal(hz, f, 2);
    }

    /// <summary>
    /// An octave is required and has one digit: "C" has none and "C10" has one too many.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H2")]
    [InlineData("C")]
    [InlineData("C10")]
    [InlineData("C#x")]
    public void Bad_note_names_are_rejected(string name) => Assert.False(Pitch.TryParse(name, out _));

    [Fact]
    public void Wav_encoding_writes_a_valid_16_bit_mono_file()
    {
        var clip = new AudioClip("t", new[] { 0f, 1f, -1f, 2f, float.NaN, 0.5f }, 22050);
        var bytes = WavEncoder.Encode(clip);
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size field leaves out its own eight-byte header: 56 bytes in total minus 8 is
        // 48.
        Assert.Equal(36 + 12, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(12, BitConverter.ToInt32(bytes, 40));
        var pcm = Enumerable.Range(0, 6).Select(i => BitConverter.ToInt16(bytes, 44 + 2 * i)).ToArray();
        // Full scale is 32767 both ways, so -1 does not become -32768. The 2 is clamped, NaN turns
        // into 0, and 0.5 · 32767 = 16383.5 rounds to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 0, 16384 }, pcm);
    }
}
