/*
 * Stands in for a sound device by counting play time against the clip's length. A voice moves only
 * when Update is called, so a clip that does not loop reports playing until enough updates have
 * passed or it is stopped.
 */
namespace PocketParty.Engine.Audio;

/// <summary>A record of one start of a clip.</summary>
public readonly record struct PlayedSound(string Clip, double RealTime, float Volume, float Pitch, bool Loop);

/// <summary>
/// Plays nothing but keeps time as if it did, so headless runs and tests see the same playing states.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public IVoice CreateVoice(AudioClip clip) => new SilentVoice(clip);

    public void Dispose() { }

    private sealed class SilentVoice : IVoice
    {
        private readonly AudioClip _clip;
        /// <summary>
        /// Position in clip seconds, not real seconds: at pitch 2, an update of 0.5 s advances it
        /// by 1.
        /// </summary>
        private float _pos;
        private float _pitch = 1f;
        private bool _loop;
        private bool _playing;
        private bool _paused;

        public SilentVoice(AudioClip clip) => _clip = clip;

        public bool IsPlaying => _playing && !_paused;
        public float Volume { set { } }
        public float Pitch { set => _pitch = value; }
        public bool Loop { set => _loop = value; }

        public void Play() { _pos = 0; _playing = true; _paused = false; }
        public void Stop() { _playing = false; _paused = false; }
        public void Pause() { if (_playing) _paused = true; }
        public void Resume() => _paused = false;

        public void Update(float dt)
        {
            if (!_playing || _paused) return;
            _pos += dt * MathF.Abs(_pitch);
            // Looping keeps the overshoot, so 1.6 in a 1.5 s clip wraps to 0.1. The length check
            // avoids a remainder by zero, which would give NaN.
            if (_pos >= _clip.Length && !_loop) _playing = false;
            else if (_loop && _clip.Length > 0) _pos %= _clip.Length;
        }

        public void Dispose() { }
    }
}
