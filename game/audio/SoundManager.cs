using PocketParty.Engine.Audio;

namespace PocketParty.Game;

/// <summary>Plays the music and keeps the register of sound objects that have played.</summary>
/// <remarks>
/// <see cref="dataMusic"/> is the song playing now; screens switch it with <see cref="PlayMusic"/> to their own
/// song (menus, matches, trophy). A song still being synthesized starts as soon as it is ready.
/// </remarks>
public sealed class SoundManager : Singleton<SoundManager>
{
    public AudioPlayer? audioSource;
    public Data_Sound? dataMusic;
    /// <summary>The songs of the menus, of a match and of the trophy scene; null keeps the song that plays.</summary>
    public Data_Sound? dataMusic_Home, dataMusic_Gameplay, dataMusic_WinAll;
    public readonly List<SoundObject> listSound = new();
    public SoundObject? sound_Click;

    /// <summary>The vibration layer.</summary>
    public readonly Haptics haptics = new();

    protected override void OnAwake()
    {
        audioSource ??= GetComponent<AudioPlayer>() ?? GameObject.AddComponent<AudioPlayer>();
    }

    private bool _musicWaiting;
    private float _musicVolume;
    private double _duckFrom = -1, _duckUntil = -1;

    /// <summary>Level the music drops to under a stinger.</summary>
    public const float DuckLevel = 0.3f;

    /// <summary>
    /// (Re)starts the music at the stored volume; a volume of 0 leaves it silent, not started. A song that is
    /// already playing only takes the new volume, so a slider drag or a screen change does not restart it.
    /// </summary>
    public void ReloadMusic()
    {
        var data = DataManager.Existing;
        if (dataMusic == null || data == null || data.gameSave == null || audioSource == null) return;
        var clip = dataMusic.clip;
        _musicWaiting = clip == null && SoundClips.IsPending(dataMusic.clipName);
        if (clip == null) return;
        float volume = dataMusic.volume * data.gameSave.volumeMusic * 0.01f;
        _musicVolume = volume;
        bool playing = audioSource.Clip == clip && (audioSource.IsPlaying || World.Audio.Paused);
        audioSource.Clip = clip;
        audioSource.Volume = volume * DuckFactor();
        audioSource.Pitch = dataMusic.pitch;
        audioSource.Loop = dataMusic.isLoop;
        if (volume <= 0.01f) audioSource.Stop();
        else if (!playing) audioSource.Play();
    }

    /// <summary>Switches to <paramref name="music"/> (a screen's own song) and reloads; null keeps the current song.</summary>
    public void PlayMusic(Data_Sound? music)
    {
        if (music != null) dataMusic = music;
        ReloadMusic();
    }

    /// <summary>
    /// Lowers the music for <paramref name="seconds"/> of real time so a stinger (the match result) is heard over
    /// it; it then swells back within half a second.
    /// </summary>
    public void DuckMusic(float seconds)
    {
        if (!(seconds > 0f)) return;
        _duckFrom = World.Time.RealTime;
        _duckUntil = _duckFrom + seconds;
    }

    private float DuckFactor()
    {
        if (_duckUntil < 0) return 1f;
        double now = World.Time.RealTime;
        if (now >= _duckUntil + 0.5) return 1f;
        // Down over a tenth of a second, held, back up over half a second.
        float down = (float)Math.Clamp((now - _duckFrom) / 0.1, 0, 1);
        float up = (float)Math.Clamp((now - _duckUntil) / 0.5, 0, 1);
        return 1f - (1f - DuckLevel) * down * (1f - up);
    }

    // Only while a wanted song is still being synthesized or the music is ducked.
    protected override void Update()
    {
        if (_musicWaiting && dataMusic?.clip != null) ReloadMusic();
        if (_duckUntil >= 0 && audioSource != null)
        {
            audioSource.Volume = _musicVolume * DuckFactor();
            if (World.Time.RealTime >= _duckUntil + 0.5) _duckUntil = -1;
        }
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
