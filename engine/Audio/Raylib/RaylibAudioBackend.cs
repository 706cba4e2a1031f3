using System.Runtime.InteropServices;
using PocketParty.Engine.Audio.Synth;
using PocketParty.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PocketParty.Engine.Audio.Raylib;

/// <summary>
/// Plays clips on the sound device through Raylib. The device opens only when <see cref="Open"/> is called; when
/// it cannot be opened (no sound card, a headless machine) the backend logs one warning and hands out silent
/// voices that keep time like <see cref="SilentAudioBackend"/>.
/// </summary>
/// <remarks>
/// Each clip becomes device data once and is cached on the clip. Short clips play as sounds, with one alias per
/// voice so the same clip can overlap itself; clips of <see cref="StreamSeconds"/> or longer (music) stream, which
/// loops them without a gap. Call from the main thread only.
/// </remarks>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Clips at least this long stream instead of loading whole.</summary>
    public const float StreamSeconds = 4f;

    public const string UnavailableWarning = "audio device not available; running silent";

    private readonly SilentAudioBackend _silent = new();
    private readonly List<ClipData> _clips = new();
    private readonly List<RaylibVoice> _voices = new();
    private bool _opened;
    private bool _available;
    private bool _warned;
    private bool _disposed;

    /// <summary>True once the device is open and ready.</summary>
    public bool IsAvailable => _available && !_disposed;

    /// <summary>Voices alive on the device (silent ones not counted).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Clips turned into device data so far.</summary>
    public int CachedClipCount => _clips.Count;

    /// <summary>Opens the sound device (once); returns whether it is ready.</summary>
    public bool Open()
    {
        if (_disposed) return false;
        if (_opened) return _available;
        _opened = true;
        try
        {
            // The sound system prints a page of its own probing on standard error when there is no device.
            PocketParty.Engine.Hosting.QuietStderr.Run(InitAudioDevice);
            _available = IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or MarshalDirectiveException)
        {
            Log.Error($"audio device: {e.Message}");
            _available = false;
        }
        if (_available) Log.Info("audio device ready");
        else WarnSilent();
        return _available;
    }

    public IVoice CreateVoice(AudioClip clip)
    {
        if (!IsAvailable || clip.Samples.Length == 0)
        {
            if (!IsAvailable) WarnSilent();
            return _silent.CreateVoice(clip);
        }
        var data = DataFor(clip);
        if (data == null) return _silent.CreateVoice(clip);
        var voice = RaylibVoice.Create(this, data);
        if (voice == null) return _silent.CreateVoice(clip);
        _voices.Add(voice);
        return voice;
    }

    /// <summary>Unloads every voice and clip and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = _voices.Count - 1; i >= 0; i--) _voices[i].Release();
        _voices.Clear();
        foreach (var c in _clips) c.Release();
        _clips.Clear();
        if (_available)
        {
            CloseAudioDevice();
            _available = false;
        }
    }

    internal void Forget(RaylibVoice voice) => _voices.Remove(voice);

    private void WarnSilent()
    {
        if (_warned) return;
        _warned = true;
        Log.Warning(_opened ? UnavailableWarning : UnavailableWarning + " (device not opened)");
    }

    private ClipData? DataFor(AudioClip clip)
    {
        if (clip.BackendData is ClipData d && d.Owner == this) return d.Failed ? null : d;
        d = new ClipData(this, clip);
        clip.BackendData = d;
        _clips.Add(d);
        d.Load();
        return d.Failed ? null : d;
    }

    /// <summary>Device-side data of one clip: the WAV bytes (kept for streaming) and the loaded sound.</summary>
    internal sealed class ClipData
    {
        private static ReadOnlySpan<byte> WavType => ".wav\0"u8;

        public ClipData(RaylibAudioBackend owner, AudioClip clip)
        {
            Owner = owner;
            Clip = clip;
            Streams = clip.Length >= StreamSeconds;
        }

        public RaylibAudioBackend Owner { get; }
        public AudioClip Clip { get; }
        public bool Streams { get; }
        public bool Failed { get; private set; }
        public Sound Sound;
        public byte* Wav;
        public int WavLength;

        public void Load()
        {
            try
            {
                WavLength = WavEncoder.EncodedSize(Clip);
                Wav = (byte*)NativeMemory.Alloc((nuint)WavLength);
                WavEncoder.Encode(Clip, new Span<byte>(Wav, WavLength));
                if (Streams) return; // each voice opens its own stream over these bytes
                fixed (byte* type = WavType)
                {
                    Wave wave = LoadWaveFromMemory((sbyte*)type, Wav, WavLength);
                    if (IsWaveValid(wave))
                    {
                        Sound = LoadSoundFromWave(wave);
                        UnloadWave(wave);
                    }
                }
                // The sound holds its own copy of the samples.
                FreeWav();
                if (!IsSoundValid(Sound)) Fail();
            }
            catch (Exception e) when (e is OutOfMemoryException or ArgumentException)
            {
                FreeWav();
                Fail();
            }
        }

        public Music OpenStream()
        {
            fixed (byte* type = WavType)
                return LoadMusicStreamFromMemory((sbyte*)type, Wav, WavLength);
        }

        public void Release()
        {
            if (!Streams && !Failed && IsSoundValid(Sound)) UnloadSound(Sound);
            Sound = default;
            FreeWav();
            if (Clip.BackendData == this) Clip.BackendData = null;
        }

        private void Fail()
        {
            Failed = true;
            Log.Error($"audio: cannot load clip \"{Clip.Name}\"; it plays silent");
        }

        private void FreeWav()
        {
            if (Wav == null) return;
            NativeMemory.Free(Wav);
            Wav = null;
        }
    }
}
