namespace PocketParty.Engine.Audio;

/// <summary>One playing instance of a clip.</summary>
public interface IVoice : IDisposable
{
    void Play();
    void Stop();
    void Pause();
    void Resume();
    bool IsPlaying { get; }
    float Volume { set; }
    float Pitch { set; }
    bool Loop { set; }

    /// <summary>Advances by real seconds (silent voices count their play time here).</summary>
    void Update(float dt);
}

/// <summary>Where sound goes: a real device or nowhere.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no device could be opened; voices are then silent.</summary>
    bool IsAvailable { get; }

    IVoice CreateVoice(AudioClip clip);
}
