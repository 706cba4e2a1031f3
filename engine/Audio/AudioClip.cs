namespace PocketParty.Engine.Audio;

/// <summary>A sound: mono samples at a sample rate. Backends turn it into whatever they play.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
    }

    public string Name { get; }

    /// <summary>Samples in -1 … 1.</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Backend-owned data (a loaded sound), created on first play.</summary>
    internal object? BackendData { get; set; }

    public override string ToString() => Name;
}
