/*
 * Turns a drum hit into one or more short synthesized tones, appended to the caller's event list
 * with absolute start times in seconds. Score passes its own list, so drum layers are later
 * rendered just like notes. Velocity scales each layer's volume in proportion and is not clamped
 * here, so an accent of 1.35 really is louder than a plain hit. The seed goes only to the noise
 * layers, which makes a hit repeatable.
 */
namespace PocketParty.Engine.Audio.Synth;

/// <summary>Drum sounds a <see cref="Score"/> can play, built from tones and filtered noise.</summary>
public enum Drum
{
    Kick,
    Snare,
    Clap,
    HatClosed,
    HatOpen,
    Shaker,
    TomLow,
    TomHigh,
}

/// <summary>The layers that make up each drum.</summary>
public static class DrumKit
{
    /// <summary>Adds the layers of <paramref name="drum"/> at <paramref name="time"/> seconds.</summary>
    public static void Add(List<(float Time, Tone Tone)> into, float time, Drum drum, float velocity, int seed)
    {
        switch (drum)
        {
            case Drum.Kick:
                // The body drops from 160 to 48 Hz in 0.09 s. Attack and decay end at 0.281 s,
                // inside the 0.3 s gate, so the level is already zero at release.
                into.Add((time, new Tone { Wave = Waveform.Sine, Frequency = 160f, EndFrequency = 48f, SlideTime = 0.09f, Envelope = new(0.001f, 0.28f, 0f, 0.03f), Gate = 0.3f, Volume = 1f * velocity }));
                into.Add((time, new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 3500f, Envelope = Adsr.Pluck(0.012f), Gate = 0.012f, Volume = 0.35f * velocity, Seed = seed }));
                break;
            case Drum.Snare:
                into.Add((time, new Tone { Wave = Waveform.Triangle, Frequency = 230f, EndFrequency = 170f, SlideTime = 0.05f, Envelope = Adsr.Pluck(0.09f), Gate = 0.09f, Volume = 0.55f * velocity }));
                // This noise is held for 0.17 s against 0.09 s for the tone above, so the hit ends
                // in noise alone.
                into.Add((time, new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 3200f, EndCutoff = 2200f, Resonance = 0.8f, Envelope = Adsr.Pluck(0.17f, 0.02f), Gate = 0.17f, Volume = 0.9f * velocity, Seed = seed }));
                break;
            case Drum.Clap:
                // Three bursts start at 0, 11 and 22 ms. The first two are 12 ms ticks and the
                // last carries the 160 ms tail; seed + k gives each its own noise.
                for (int k = 0; k < 3; k++)
                    into.Add((time + k * 0.011f, new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 1400f, Resonance = 1.4f, Envelope = Adsr.Pluck(k == 2 ? 0.16f : 0.012f), Gate = k == 2 ? 0.16f : 0.012f, Volume = 1.1f * velocity, Seed = seed + k }));
                break;
            case Drum.HatClosed:
                into.Add((time, new Tone { Wave = Waveform.Noise, Filter = FilterMode.HighPass, Cutoff = 7500f, Envelope = Adsr.Pluck(0.04f), Gate = 0.04f, Volume = 0.5f * velocity, Seed = seed }));
                break;
            case Drum.HatOpen:
                into.Add((time, new Tone { Wave = Waveform.Noise, Filter = FilterMode.HighPass, Cutoff = 6500f, Envelope = new(0.002f, 0.22f, 0f, 0.03f), Gate = 0.22f, Volume = 0.45f * velocity, Seed = seed }));
                break;
            case Drum.Shaker:
                // The 12 ms attack swells in, where the plucked drums reach full level after 1 ms.
                into.Add((time, new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 9000f, Resonance = 0.9f, Envelope = new(0.012f, 0.04f, 0f, 0.02f), Gate = 0.05f, Volume = 0.45f * velocity, Seed = seed }));
                break;
            case Drum.TomLow:
            case Drum.TomHigh:
            {
                // Both toms share one recipe and differ only in this end pitch. The tone starts
                // 1.6 times higher, so the low tom slides from 224 to 140 Hz and the high one from
                // 352 to 220 Hz.
                float f = drum == Drum.TomLow ? 140f : 220f;
                into.Add((time, new Tone { Wave = Waveform.Sine, Frequency = f * 1.6f, EndFrequency = f, SlideTime = 0.06f, Envelope = Adsr.Pluck(0.25f), Gate = 0.25f, Volume = 0.8f * velocity }));
                into.Add((time, new Tone { Wave = Waveform.Noise, Filter = FilterMode.LowPass, Cutoff = 2000f, Envelope = Adsr.Pluck(0.03f), Gate = 0.03f, Volume = 0.2f * velocity, Seed = seed }));
                break;
            }
        }
    }
}
