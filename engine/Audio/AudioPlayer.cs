/*
 * Drives one backend voice for a scene object. Play and PlayDelayed both end in StartNow, either
 * at once or after Tick, called from AudioSystem.Update, has counted the delay down. The voice is
 * made at the first start, reused while the clip stays the same, and dropped on a backend swap or
 * destruction. The player's own pause and the system-wide one overlap, so a held voice resumes
 * only when neither applies.
 */
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Audio;

/// <summary>
/// Plays one clip at a time from a scene object: volume, pitch, loop, a delayed start, pause and resume.
/// Disabling the component or its object stops it.
/// </summary>
public sealed class AudioPlayer : Component
{
    private IVoice? _voice;
    private AudioClip? _voiceClip;
    /// <summary>
    /// Seconds left before a delayed start; negative means none is pending.
    /// </summary>
    private float _delay = -1f;
    private bool _paused;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        // Non-finite input becomes 0, because Math.Clamp would let NaN through.
        set { _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); if (_voice != null) _voice.Volume = _volume; }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = float.IsFinite(value) ? value : 1f; if (_voice != null) _voice.Pitch = _pitch; }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_voice != null) _voice.Loop = value; }
    }

    public bool PlayOnAwake { get; set; }

    /// <summary>Playing, or waiting for a delayed start (and not paused).</summary>
    public bool IsPlaying => !_paused && (_delay >= 0f || (_voice?.IsPlaying ?? false));

    protected internal override void Awake() => World.Audio.Register(this);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        World.Audio.Unregister(this);
        DropVoice();
    }

    /// <summary>Starts the clip from the beginning.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the clip after <paramref name="delay"/> real seconds.</summary>
    public void PlayDelayed(float delay)
    {
        // A refused call leaves a sound already playing untouched.
        if (Clip == null || !IsActiveAndEnabled) return;
        _paused = false;
        _voice?.Stop();
        _delay = Math.Max(0f, delay);
        if (_delay == 0f) StartNow();
    }

    public void Stop()
    {
        _delay = -1f;
        _paused = false;
        _voice?.Stop();
    }

    public void Pause()
    {
        _paused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        _paused = false;
        // Under the global pause only the flag clears; ApplyGlobalPause resumes the voice later.
        if (!World.Audio.Paused) _voice?.Resume();
    }

    private void StartNow()
    {
        _delay = -1f;
        if (Clip == null) return;
        // A voice is tied to its clip, so a newly assigned Clip is heard only from the next start.
        if (_voice == null || _voiceClip != Clip)
        {
            _voice?.Dispose();
            _voice = World.Audio.Backend.CreateVoice(Clip);
            _voiceClip = Clip;
        }
        _voice.Volume = _volume;
        _voice.Pitch = _pitch;
        _voice.Loop = _loop;
        _voice.Play();
        // Holds a voice started during the global pause until that pause lifts.
        if (World.Audio.Paused) _voice.Pause();
        World.Audio.Record(Clip, World.Time.RealTime, _volume, _pitch, _loop);
    }

    internal void Tick(float dt)
    {
        if (World.Audio.Paused || _paused) return;
        if (_delay >= 0f)
        {
            // A 0.5 s delay with 0.2 s ticks leaves 0.3, 0.1, then -0.1, starting on the third.
            _delay -= dt;
            if (_delay <= 0f) StartNow();
        }
        _voice?.Update(dt);
    }

    internal void ApplyGlobalPause(bool paused)
    {
        if (_voice == null || _paused) return;
        if (paused) _voice.Pause();
        else _voice.Resume();
    }

    /// <summary>
    /// Settings and any pending delay survive, so the next start builds a voice on the current
    /// backend.
    /// </summary>
    internal void DropVoice()
    {
        _voice?.Dispose();
        _voice = null;
        _voiceClip = null;
    }
}
