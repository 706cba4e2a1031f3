using PocketParty.Engine.Audio;
using PocketParty.Engine.Core;
using PocketParty.Engine.Sequences;
using Timer = PocketParty.Engine.Sequences.Timer;

namespace PocketParty.Game;

/// <summary>A sound player placed on an object, playing one of its definitions at the stored effects volume.</summary>
public sealed class SoundObject : Component
{
    public int id;
    /// <summary>Extra start delay for play-on-awake in game seconds; -1 (or 0) plays at once.</summary>
    public float delay = -1f;
    public bool playOnAwake;
    public bool playRandom;
    public Data_Sound[] listDataSound = Array.Empty<Data_Sound>();
    public AudioPlayer? audioSource;
    /// <summary>Extra factor on the effective volume, set by the owner (a far-away bot is quieter); 1 by default.</summary>
    public float volumeScale = 1f;

    protected override void Awake()
    {
        audioSource ??= GetComponent<AudioPlayer>() ?? GameObject.AddComponent<AudioPlayer>();
    }

    protected override void OnEnable()
    {
        if (playRandom && listDataSound.Length > 0) id = World.Random.Range(0, listDataSound.Length);
        var def = Valid(id);
        var save = SaveRecord();
        if (def != null && save != null) Prepare(def, def.pitch, save);
        if (playOnAwake)
        {
            if (delay > 0f) Timer.Schedule(this, delay, () => PlaySound(id, -1f));
            else PlaySound(id, -1f);
        }
    }

    /// <summary>Plays definition <paramref name="id"/>; a pitch below 0 takes the definition's pitch.</summary>
    public void PlaySound(int id, float pitch)
    {
        var def = Valid(id);
        var save = SaveRecord();
        if (def == null || save == null || audioSource == null) return;
        float volume = Prepare(def, pitch >= 0f ? pitch : def.pitch, save);
        if (volume <= 0.01f) return;
        audioSource.PlayDelayed(def.delay);
        SoundManager.Existing?.Register(this);
    }

    public void Pause() => audioSource?.Pause();
    public void UnPause() => audioSource?.UnPause();
    public void Enable() { if (audioSource != null) audioSource.Enabled = true; }
    public void Disable() { if (audioSource != null) audioSource.Enabled = false; }

    private float Prepare(Data_Sound def, float pitch, GameSave save)
    {
        float volume = def.volume * save.volumeSound * 0.01f * Math.Clamp(volumeScale, 0f, 1f);
        if (audioSource == null) return volume;
        audioSource.Clip = def.clip;
        audioSource.Volume = volume;
        audioSource.Pitch = pitch;
        audioSource.Loop = def.isLoop;
        return volume;
    }

    private Data_Sound? Valid(int i)
    {
        if (listDataSound == null || i < 0 || i >= listDataSound.Length) return null;
        var def = listDataSound[i];
        return def != null && def.clip != null ? def : null;
    }

    private static GameSave? SaveRecord() => DataManager.Existing?.gameSave;
}
