using PocketParty.Engine.Audio;

namespace PocketParty.Game;

/// <summary>Plays the music and keeps the register of sound objects that have played.</summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public AudioPlayer? audioSource;
    public Data_Sound? dataMusic;
    public readonly List<SoundObject> listSound = new();
    public SoundObject? sound_Click;

    /// <summary>The vibration layer.</summary>
    public readonly Haptics haptics = new();

    protected override void OnAwake()
    {
        audioSource ??= GetComponent<AudioPlayer>() ?? GameObject.AddComponent<AudioPlayer>();
    }

    /// <summary>(Re)starts the music at the stored volume; a volume of 0 leaves it silent, not started.</summary>
    public void ReloadMusic()
    {
        var data = DataManager.Existing;
        var clip = dataMusic?.clip;
        if (dataMusic == null || clip == null || data == null || data.gameSave == null || audioSource == null) return;
        float volume = dataMusic.volume * data.gameSave.volumeMusic * 0.01f;
        audioSource.Clip = clip;
        audioSource.Volume = volume;
        audioSource.Pitch = dataMusic.pitch;
        audioSource.Loop = dataMusic.isLoop;
        if (volume > 0.01f) audioSource.Play();
        else audioSource.Stop();
    }

    internal void Register(SoundObject s)
    {
        if (!listSound.Contains(s)) listSound.Add(s);
    }

    /// <summary>Drops register entries whose objects no longer exist.</summary>
    public void ReloadListAllSound() => listSound.RemoveAll(s => s == null || !s.IsAlive);

    public void PauseAllSound()
    {
        foreach (var s in listSound) if (s != null && s.IsAlive) s.Pause();
        audioSource?.Pause();
    }

    public void UnPauseAllSound()
    {
        foreach (var s in listSound) if (s != null && s.IsAlive) s.UnPause();
        audioSource?.UnPause();
    }

    public void EnableAllSound()
    {
        foreach (var s in listSound) if (s != null && s.IsAlive) s.Enable();
        if (audioSource != null) audioSource.Enabled = true;
    }

    public void DisableAllSound()
    {
        foreach (var s in listSound) if (s != null && s.IsAlive) s.Disable();
        if (audioSource != null) audioSource.Enabled = false;
    }

    /// <summary>Plays the shared button click.</summary>
    public void PlayClick() => sound_Click?.PlaySound(0, -1f);
}
