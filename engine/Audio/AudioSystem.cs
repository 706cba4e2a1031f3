using PocketParty.Engine.Core;

namespace PocketParty.Engine.Audio;

/// <summary>
/// Owns the audio backend, the global listener pause and the list of players; records every start so
/// headless runs can be inspected.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioPlayer> _players = new();
    private bool _paused;

    public AudioSystem(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; private set; }

    /// <summary>Every start of a clip, in order (bounded to the last 1,000).</summary>
    public List<PlayedSound> History { get; } = new();

    /// <summary>Pauses every player at once (the listener pause); resuming continues where each was.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var p in _players) p.ApplyGlobalPause(value);
        }
    }

    /// <summary>Swaps the backend (the window host installs a real device).</summary>
    public void SetBackend(IAudioBackend backend)
    {
        foreach (var p in _players) p.DropVoice();
        Backend.Dispose();
        Backend = backend;
    }

    internal void Register(AudioPlayer p) { if (!_players.Contains(p)) _players.Add(p); }
    internal void Unregister(AudioPlayer p) => _players.Remove(p);

    internal void Record(AudioClip clip, double time, float volume, float pitch, bool loop)
    {
        if (History.Count >= 1000) History.RemoveRange(0, 500);
        History.Add(new PlayedSound(clip.Name, time, volume, pitch, loop));
    }

    /// <summary>Advances delayed starts and voices by real seconds.</summary>
    public void Update(float realDelta)
    {
        for (int i = 0; i < _players.Count; i++) _players[i].Tick(realDelta);
    }

    public void Dispose()
    {
        foreach (var p in _players) p.DropVoice();
        Backend.Dispose();
    }
}
