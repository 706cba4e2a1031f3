using PocketParty.Engine.Audio;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>A player driven by events that pass the definition to play.</summary>
public sealed class SoundObject_Controll : Component
{
    public AudioPlayer? audioSource;
    /// <summary>The delay used last.</summary>
    public float delayView;
    /// <summary>Volume override; -1 (or 0) uses the definition's.</summary>
    public float volume = -1f;

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioPlayer>() ?? GameObject.AddComponent<AudioPlayer>();
    }

    public void PlaySound(Data_Sound? definition)
    {
        if (audioSource == null) return;
        var save = DataManager.Existing?.gameSave;
        var clip = definition?.clip;
        if (definition == null || clip == null || save == null)
        {
            audioSource.Stop();
            return;
        }
        float v = (volume > 0f ? volume : definition.volume) * save.volumeSound * 0.01f;
        audioSource.Clip = clip;
        audioSource.Volume = v;
        delayView = definition.delay;
        audioSource.Pitch = definition.pitch;
        audioSource.Loop = definition.isLoop;
        // Nothing is started at an effects volume of 0.
        if (v > 0.01f) audioSource.PlayDelayed(delayView);
        else audioSource.Stop();
    }

    public void StopSound() => audioSource?.Stop();
}
