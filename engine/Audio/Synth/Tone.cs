namespace PocketParty.Engine.Audio.Synth;

/// <summary>
/// One synthesized note: an oscillator with an envelope, an optional pitch slide and vibrato, an optional
/// detuned twin and an optional (sweeping) filter. Rendered into a <see cref="SoundBuffer"/>.
/// </summary>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Starting frequency in Hz (ignored by noise).</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Frequency the pitch slides to (exponentially); 0 keeps the pitch.</summary>
    public float EndFrequency { get; init; }

    /// <summary>Seconds the slide takes; 0 slides over the whole note.</summary>
    public float SlideTime { get; init; }

    /// <summary>Pulse width of a square, 0.01 … 0.99.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Vibrato speed in Hz.</summary>
    public float VibratoRate { get; init; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Seconds before the vibrato fades in.</summary>
    public float VibratoDelay { get; init; }

    public Adsr Envelope { get; init; } = new(0.005f, 0.1f, 0.7f, 0.1f);

    /// <summary>Seconds the note is held before its release.</summary>
    public float Gate { get; init; } = 0.2f;

    public float Volume { get; init; } = 1f;

    /// <summary>A second oscillator this many cents sharp (0 = none) for a fuller sound.</summary>
    public float Detune { get; init; }

    public FilterMode Filter { get; init; }

    /// <summary>Filter cutoff in Hz at the start of the note.</summary>
    public float Cutoff { get; init; } = 2000f;

    /// <summary>Cutoff at the end of the note (exponential sweep); 0 keeps it.</summary>
    public float EndCutoff { get; init; }

    /// <summary>Filter Q (0.707 is flat).</summary>
    public float Resonance { get; init; } = 0.707f;

    /// <summary>Seed of the noise.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Total length in seconds, release included.</summary>
    public float Length => Envelope.Length(Gate);
}
