namespace PocketParty.Engine.Audio.Synth;

/// <summary>Shape of an oscillator.</summary>
public enum Waveform
{
    Sine,
    /// <summary>Pulse wave; its width comes from the duty cycle.</summary>
    Square,
    Saw,
    Triangle,
    /// <summary>White noise (seeded); shape it with a filter.</summary>
    Noise,
}
