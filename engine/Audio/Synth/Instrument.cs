namespace PocketParty.Engine.Audio.Synth;

/// <summary>
/// How a score plays its notes: the oscillator, envelope and filter of a <see cref="Tone"/> without pitch or
/// length, which each note supplies.
/// </summary>
public sealed record Instrument
{
    public Waveform Wave { get; init; } = Waveform.Square;
    public float Duty { get; init; } = 0.5f;
    public Adsr Envelope { get; init; } = new(0.005f, 0.12f, 0.6f, 0.08f);
    public float Volume { get; init; } = 1f;
    public float Detune { get; init; }
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }
    public float VibratoDelay { get; init; }
    public FilterMode Filter { get; init; }
    public float Cutoff { get; init; } = 4000f;
    public float EndCutoff { get; init; }
    public float Resonance { get; init; } = 0.707f;

    /// <summary>Part of the written length the note is held before its release (0 … 1).</summary>
    public float Hold { get; init; } = 0.85f;

    /// <summary>Semitones above (positive) or below the note that its pitch slides in from; 0 for none.</summary>
    public float SlideFrom { get; init; }

    public float SlideTime { get; init; } = 0.03f;

    /// <summary>The tone of one note of <paramref name="seconds"/> written length.</summary>
    public Tone ToTone(float frequency, float seconds, float velocity, int seed)
    {
        float f = frequency;
        float start = SlideFrom != 0f ? f * MathF.Pow(2f, SlideFrom / 12f) : f;
        return new Tone
        {
            Wave = Wave,
            Frequency = start,
            EndFrequency = SlideFrom != 0f ? f : 0f,
            SlideTime = SlideFrom != 0f ? SlideTime : 0f,
            Duty = Duty,
            Envelope = Envelope,
            Gate = MathF.Max(0.001f, seconds * Math.Clamp(Hold, 0f, 1f)),
            Volume = Volume * velocity,
            Detune = Detune,
            VibratoRate = VibratoRate,
            VibratoDepth = VibratoDepth,
            VibratoDelay = VibratoDelay,
            Filter = Filter,
            Cutoff = Cutoff,
            EndCutoff = EndCutoff,
            Resonance = Resonance,
            Seed = seed,
        };
    }
}
