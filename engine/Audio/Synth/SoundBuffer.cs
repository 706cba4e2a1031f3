using System.Runtime.CompilerServices;

namespace PocketParty.Engine.Audio.Synth;

/// <summary>
/// A mono mixing buffer: tones and other buffers are added at start times, then the mix is levelled and turned
/// into an <see cref="AudioClip"/>. A looping buffer wraps whatever runs past its end back to its start, so the
/// loop point is seamless.
/// </summary>
public sealed class SoundBuffer
{
    /// <summary>Samples between filter coefficient updates during a cutoff sweep.</summary>
    private const int SweepBlock = 32;

    public SoundBuffer(float seconds, int sampleRate = 44100, bool loop = false)
    {
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
        float s = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, 600f) : 0f;
        Samples = new float[(int)MathF.Round(s * SampleRate)];
        Loop = loop;
    }

    public float[] Samples { get; }
    public int SampleRate { get; }
    public bool Loop { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Renders <paramref name="tone"/> starting at <paramref name="start"/> seconds and adds it.</summary>
    // Runs once per note at start-up: compile it optimised straight away instead of warming up slowly.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Tone tone, float start, float gain = 1f)
    {
        int n = Samples.Length;
        if (n == 0 || !float.IsFinite(start) || !float.IsFinite(gain)) return;
        float sr = SampleRate;
        float length = tone.Length;
        int count = (int)MathF.Ceiling(length * sr);
        int first = (int)MathF.Round(start * sr);
        if (count <= 0 || (!Loop && (first >= n || first + count <= 0))) return;

        float f0 = Positive(tone.Frequency, 440f);
        float f1 = tone.EndFrequency > 0f ? tone.EndFrequency : f0;
        float slideTime = tone.SlideTime > 0f ? tone.SlideTime : length;
        int slideSamples = Math.Max(1, (int)(slideTime * sr));
        float slideRatio = MathF.Pow(f1 / f0, 1f / slideSamples);
        float detune = tone.Detune != 0f ? MathF.Pow(2f, tone.Detune / 1200f) : 0f;
        float vibDepth = tone.VibratoDepth * (MathF.Log(2f) / 12f);
        float vibRate = tone.VibratoRate;
        float volume = tone.Volume * gain;
        var env = tone.Envelope;
        float gate = tone.Gate;

        bool filtered = tone.Filter != FilterMode.None;
        float c0 = Positive(tone.Cutoff, 2000f);
        float c1 = tone.EndCutoff > 0f ? tone.EndCutoff : c0;
        bool sweep = filtered && MathF.Abs(c1 - c0) > 0.01f;
        var filter = new Filter(filtered ? tone.Filter : FilterMode.None, c0, tone.Resonance, SampleRate);
        var noise = new NoiseSource(tone.Seed);

        float freq = f0, phase = 0f, phase2 = 0f;
        float invSr = 1f / sr;
        bool loop = Loop;
        int idx = first;
        if (loop) { idx %= n; if (idx < 0) idx += n; }
        for (int i = 0; i < count; i++, idx++)
        {
            if (idx >= n)
            {
                if (!loop) break;
                idx = 0;
            }

            float t = i * invSr;
            float amp = env.At(t, gate);
            float f = freq;
            if (vibDepth != 0f && t > tone.VibratoDelay)
            {
                float fadeIn = MathF.Min(1f, (t - tone.VibratoDelay) * 8f);
                // e^x for the small x of a vibrato (a few semitones at most), by its series.
                float x = vibDepth * fadeIn * Oscillator.Sin(vibRate * t);
                f *= 1f + x * (1f + x * 0.5f * (1f + x * (1f / 3f)));
            }
            float step = f / sr;
            float v;
            if (tone.Wave == Waveform.Noise) v = noise.Next();
            else
            {
                v = Oscillator.Sample(tone.Wave, phase, step, tone.Duty);
                if (detune != 0f)
                {
                    float step2 = step * detune;
                    v = 0.5f * (v + Oscillator.Sample(tone.Wave, phase2, step2, tone.Duty));
                    phase2 += step2;
                    if (phase2 >= 1f) phase2 -= MathF.Floor(phase2);
                }
            }
            phase += step;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            if (i < slideSamples) freq *= slideRatio;

            if (filtered)
            {
                if (sweep && (i % SweepBlock) == 0)
                    filter.Set(c0 * MathF.Pow(c1 / c0, MathF.Min(1f, i / (float)count)), tone.Resonance);
                v = filter.Process(v);
            }
            // A note starting before the buffer still runs its oscillator, so it is in phase where it shows.
            if (idx >= 0) Samples[idx] += v * amp * volume;
        }
    }

    /// <summary>Adds another buffer at <paramref name="start"/> seconds (same sample rate assumed; resampled if not).</summary>
    public void Add(SoundBuffer other, float start, float gain = 1f)
    {
        int n = Samples.Length;
        if (n == 0 || !float.IsFinite(start) || !float.IsFinite(gain)) return;
        float ratio = other.SampleRate / (float)SampleRate;
        int count = (int)(other.Samples.Length / ratio);
        int first = (int)MathF.Round(start * SampleRate);
        for (int i = 0; i < count; i++)
        {
            int idx = first + i;
            if (Loop) { idx %= n; if (idx < 0) idx += n; }
            else if (idx < 0) continue;
            else if (idx >= n) break;
            int j = ratio == 1f ? i : Math.Min(other.Samples.Length - 1, (int)(i * ratio));
            Samples[idx] += other.Samples[j] * gain;
        }
    }

    public void Scale(float gain)
    {
        if (!float.IsFinite(gain)) return;
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= gain;
    }

    /// <summary>Largest absolute sample.</summary>
    public float Peak() => PeakOf(Samples);

    /// <summary>Root mean square level.</summary>
    public float Rms() => RmsOf(Samples);

    /// <summary>Scales the mix so its peak is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public void Normalize(float peak = 0.9f)
    {
        float p = Peak();
        if (p > 1e-9f && float.IsFinite(p)) Scale(peak / p);
    }

    /// <summary>
    /// Leaves samples under <paramref name="threshold"/> alone and bends louder ones smoothly towards 1, never past
    /// it. Works sample by sample, so it keeps a loop seamless.
    /// </summary>
    public void SoftLimit(float threshold = 0.8f)
    {
        float t = Math.Clamp(threshold, 0.05f, 0.99f);
        float room = 1f - t;
        for (int i = 0; i < Samples.Length; i++)
        {
            float x = Samples[i];
            if (!float.IsFinite(x)) { Samples[i] = 0f; continue; }
            float a = MathF.Abs(x);
            if (a <= t) continue;
            Samples[i] = MathF.CopySign(t + room * MathF.Tanh((a - t) / room), x);
        }
    }

    /// <summary>
    /// Final levelling: pushes the mix to <paramref name="drive"/> × full scale, soft-limits it (denser, louder
    /// sound without hard clipping) and scales it to <paramref name="peak"/>.
    /// </summary>
    public void Master(float peak = 0.9f, float drive = 1.2f)
    {
        Normalize(MathF.Max(0.1f, drive));
        SoftLimit(0.7f);
        Normalize(Math.Clamp(peak, 0.05f, 0.99f));
    }

    /// <summary>Linear fade over the last <paramref name="seconds"/>, ending exactly at 0.</summary>
    public void FadeOut(float seconds)
    {
        int n = Samples.Length;
        int count = Math.Min(n, (int)(MathF.Max(0f, seconds) * SampleRate));
        for (int i = 0; i < count; i++) Samples[n - 1 - i] *= i / (float)count;
    }

    /// <summary>Linear fade over the first <paramref name="seconds"/>, starting at 0.</summary>
    public void FadeIn(float seconds)
    {
        int count = Math.Min(Samples.Length, (int)(MathF.Max(0f, seconds) * SampleRate));
        for (int i = 0; i < count; i++) Samples[i] *= i / (float)count;
    }

    /// <summary>Runs the whole mix through a filter.</summary>
    public void ApplyFilter(FilterMode mode, float cutoff, float resonance = 0.707f)
    {
        var f = new Filter(mode, cutoff, resonance, SampleRate);
        for (int i = 0; i < Samples.Length; i++) Samples[i] = f.Process(Samples[i]);
    }

    /// <summary>A clip holding a copy of the mix.</summary>
    public AudioClip ToClip(string name) => new(name, (float[])Samples.Clone(), SampleRate);

    public static float PeakOf(float[] samples)
    {
        float p = 0f;
        for (int i = 0; i < samples.Length; i++) p = MathF.Max(p, MathF.Abs(samples[i]));
        return p;
    }

    public static float RmsOf(float[] samples)
    {
        if (samples.Length == 0) return 0f;
        double sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += samples[i] * (double)samples[i];
        return (float)Math.Sqrt(sum / samples.Length);
    }

    private static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0f ? v : fallback;
}
