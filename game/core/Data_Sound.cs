using System.Text.Json.Serialization;
using PocketParty.Engine.Audio;

namespace PocketParty.Game;

/// <summary>One sound: a clip (by name, or set directly), volume, start delay, pitch and loop.</summary>
public sealed class Data_Sound
{
    /// <summary>Name of the clip in the sound catalogue.</summary>
    public string clipName = "";
    public float volume = 1f;
    public float delay;
    public float pitch = 1f;
    public bool isLoop;

    [JsonIgnore] private AudioClip? _clip;
    [JsonIgnore] private bool _resolved;

    public Data_Sound() { }

    public Data_Sound(string clipName, float volume = 1f, bool isLoop = false)
    {
        this.clipName = clipName;
        this.volume = volume;
        this.isLoop = isLoop;
    }

    /// <summary>The clip; looked up by name in the sound catalogue on first use. Null when missing.</summary>
    [JsonIgnore]
    public AudioClip? clip
    {
        get
        {
            if (_clip == null && !_resolved && !string.IsNullOrEmpty(clipName))
            {
                _clip = SoundClips.Get(clipName);
                _resolved = _clip != null;
            }
            return _clip;
        }
        set { _clip = value; _resolved = value != null; }
    }
}
