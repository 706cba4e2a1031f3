/*
 * Drives one playing clip on the sound device in one of two ways, chosen at creation by whether
 * the clip data streams. The playing and paused flags record what the caller last asked for, and
 * each property or transport call passes the change on to the matching stream or sound function.
 * Update must run regularly while a voice plays, because it feeds streams, restarts short loops
 * and notices when a clip has ended. Disposing a voice frees its device side and takes it off the
 * backend's list.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PocketParty.Engine.Audio.Raylib;

/// <summary>
/// One instance of a clip on the device: a sound alias for short clips, its own stream for long ones. Does
/// nothing once released, so a voice kept after its backend was disposed is harmless.
/// </summary>
internal sealed class RaylibVoice : IVoice
{
    private readonly RaylibAudioBackend _owner;
    private readonly bool _stream;
    private Sound _sound;
    private Music _music;
    private bool _alive = true;
    private bool _playing;
    private bool _paused;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;

    private RaylibVoice(RaylibAudioBackend owner, Sound sound)
    {
        _owner = owner;
        _sound = sound;
    }

    private RaylibVoice(RaylibAudioBackend owner, Music music)
    {
        _owner = owner;
        _music = music;
        _stream = true;
    }

    /// <summary>
    /// Returns null when the device gives no valid stream or alias, and the backend then hands out
    /// a silent voice instead.
    /// </summary>
    internal static RaylibVoice? Create(RaylibAudioBackend owner, RaylibAudioBackend.ClipData data)
    {
        if (data.Streams)
        {
            // The stream reads from the clip's unmanaged WAV bytes, so those must outlive it; the
            // backend therefore releases voices before clips.
            var music = data.OpenStream();
            return IsMusicValid(music) ? new RaylibVoice(owner, music) : null;
        }
        // An alias shares the samples of the clip's sound but has its own playback state, so that
        // sound must stay loaded while the alias lives.
        var alias = LoadSoundAlias(data.Sound);
        return IsSoundValid(alias) ? new RaylibVoice(owner, alias) : null;
    }

    public bool IsPlaying
    {
        get
        {
            if (!_alive || !_playing || _paused) return false;
            // A short loop is briefly stopped between its end and the next Update, yet still
            // counts as playing.
            if (_loop) return true;
            return _stream ? IsMusicStreamPlaying(_music) : IsSoundPlaying(_sound);
        }
    }

    public float Volume
    {
        set
        {
            // The value is kept so that Play can apply it again; 1.5 becomes 1 and NaN becomes 0.
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (!_alive) return;
            if (_stream) SetMusicVolume(_music, _volume);
            else SetSoundVolume(_sound, _volume);
        }
    }

    public float Pitch
    {
        set
        {
            // The device cannot play backwards or stand still; keep it to a sane forward range.
            _pitch = float.IsFinite(value) ? Math.Clamp(MathF.Abs(value), 0.05f, 8f) : 1f;
            if (!_alive) return;
            if (_stream) SetMusicPitch(_music, _pitch);
            else SetSoundPitch(_sound, _pitch);
        }
    }

    public bool Loop
    {
        set
        {
            _loop = value;
            // Looping is a field of the struct held here, which is passed on each call, so the
            // change takes effect at the next stream update.
            if (_stream) _music.Looping = value;
        }
    }

    public void Play()
    {
        if (!_alive) return;
        _playing = true;
        _paused = false;
        if (_stream)
        {
            // Stopping first rewinds, so Play on a voice already playing starts it over.
            StopMusicStream(_music);
            SetMusicVolume(_music, _volume);
            SetMusicPitch(_music, _pitch);
            PlayMusicStream(_music);
            // Fills the buffers at once instead of waiting for the next Update.
            UpdateMusicStream(_music);
        }
        else
        {
            StopSound(_sound);
            SetSoundVolume(_sound, _volume);
            SetSoundPitch(_sound, _pitch);
            PlaySound(_sound);
        }
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        if (!_alive) return;
        if (_stream) StopMusicStream(_music);
        else StopSound(_sound);
    }

    public void Pause()
    {
        if (!_alive || !_playing || _paused) return;
        _paused = true;
        if (_stream) PauseMusicStream(_music);
        else PauseSound(_sound);
    }

    public void Resume()
    {
        if (!_alive || !_paused) return;
        _paused = false;
        if (!_playing) return;
        if (_stream) ResumeMusicStream(_music);
        else ResumeSound(_sound);
    }

    public void Update(float dt)
    {
        // The paused check matters: a paused sound reports as not playing, so a loop would
        // otherwise be restarted here. The device keeps its own time, so dt is not needed.
        if (!_alive || !_playing || _paused) return;
        if (_stream)
        {
            UpdateMusicStream(_music);
            if (!_loop && !IsMusicStreamPlaying(_music)) _playing = false;
        }
        else if (!IsSoundPlaying(_sound))
        {
            // Short loops restart from here; long ones stream and loop on the device.
            if (_loop) PlaySound(_sound);
            else _playing = false;
        }
    }

    public void Dispose()
    {
        if (!_alive) return;
        Release();
        _owner.Forget(this);
    }

    /// <summary>Frees the device side; the backend calls this for every voice when it closes.</summary>
    internal void Release()
    {
        if (!_alive) return;
        _alive = false;
        _playing = false;
        if (_stream)
        {
            StopMusicStream(_music);
            UnloadMusicStream(_music);
        }
        else
        {
            StopSound(_sound);
            // Frees only the alias; the shared samples belong to the clip data.
            UnloadSoundAlias(_sound);
        }
    }
}
