using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Audio.Synth;

/// <summary>
/// A step sequencer for jingles and music: notes, chords and drums placed on beats, written either one by one
/// or as short pattern texts, then rendered into a buffer (looping buffers wrap tails round to the start).
/// </summary>
/// <remarks>
/// Note patterns are whitespace-separated steps: a note ("C5", "F#4", "Bb3"), a chord ("C4+E4+G4"), "-" to hold
/// the previous step one step longer, "." to rest. Drum patterns are one character per step: "x" hit, "X" accent,
/// "o" soft, anything else rests.
/// </remarks>
public sealed class Score
{
    private readonly List<(float Time, Tone Tone)> _events = new();
    private readonly List<float> _chord = new();
    private bool _warned;

    public Score(float bpm, int seed = 1)
    {
        Bpm = float.IsFinite(bpm) && bpm > 0f ? bpm : 120f;
        Seed = seed;
    }

    public float Bpm { get; }

    /// <summary>Base of the noise seeds: the same seed renders the same sound.</summary>
    public int Seed { get; }

    public float BeatSeconds => 60f / Bpm;

    /// <summary>End of the last event in seconds, tails included.</summary>
    public float LengthSeconds
    {
        get
        {
            float end = 0f;
            foreach (var (t, tone) in _events) end = MathF.Max(end, t + tone.Length);
            return end;
        }
    }

    public int EventCount => _events.Count;

    /// <summary>Seconds of a beat position.</summary>
    public float Time(float beat) => beat * BeatSeconds;

    /// <summary>One note at <paramref name="beat"/> lasting <paramref name="beats"/>.</summary>
    public void Note(float beat, float beats, float frequency, Instrument instrument, float velocity = 1f)
    {
        if (!(frequency > 0f) || !float.IsFinite(frequency) || !(beats > 0f)) return;
        _events.Add((Time(beat), instrument.ToTone(frequency, beats * BeatSeconds, velocity, NextSeed())));
    }

    /// <summary>One note by name ("A4").</summary>
    public void Note(float beat, float beats, string note, Instrument instrument, float velocity = 1f)
    {
        if (Pitch.TryParse(note, out float f)) Note(beat, beats, f, instrument, velocity);
        else Malformed(note);
    }

    /// <summary>A raw tone at a beat.</summary>
    public void Add(float beat, Tone tone) => _events.Add((Time(beat), tone));

    /// <summary>A drum hit.</summary>
    public void Drum(float beat, Drum drum, float velocity = 1f) => DrumKit.Add(_events, Time(beat), drum, velocity, NextSeed());

    /// <summary>Plays a note pattern from <paramref name="beat"/>, one step every <paramref name="stepBeats"/>; returns the beats used.</summary>
    public float Notes(float beat, float stepBeats, string pattern, Instrument instrument, float velocity = 1f)
    {
        if (string.IsNullOrEmpty(pattern) || !(stepBeats > 0f)) return 0f;
        var tokens = pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        int i = 0;
        while (i < tokens.Length)
        {
            string tok = tokens[i];
            int steps = 1;
            while (i + steps < tokens.Length && tokens[i + steps] == "-") steps++;
            if (tok != "." && tok != "-")
            {
                _chord.Clear();
                foreach (var part in tok.Split('+'))
                {
                    if (Pitch.TryParse(part, out float f)) _chord.Add(f);
                    else Malformed(part);
                }
                foreach (float f in _chord) Note(beat + i * stepBeats, steps * stepBeats, f, instrument, velocity);
            }
            i += steps;
        }
        return tokens.Length * stepBeats;
    }

    /// <summary>Plays a drum pattern from <paramref name="beat"/>; returns the beats used.</summary>
    public float Drums(float beat, float stepBeats, string pattern, Drum drum, float velocity = 1f)
    {
        if (string.IsNullOrEmpty(pattern) || !(stepBeats > 0f)) return 0f;
        int step = 0;
        foreach (char c in pattern)
        {
            if (char.IsWhiteSpace(c)) continue;
            float v = c switch { 'x' => 1f, 'X' => 1.35f, 'o' => 0.55f, _ => 0f };
            if (v > 0f) Drum(beat + step * stepBeats, drum, velocity * v);
            step++;
        }
        return step * stepBeats;
    }

    /// <summary>Renders every event into a new buffer of <paramref name="seconds"/> (the score's own length when 0).</summary>
    public SoundBuffer Render(float seconds = 0f, int sampleRate = 44100, bool loop = false)
    {
        var buffer = new SoundBuffer(seconds > 0f ? seconds : LengthSeconds, sampleRate, loop);
        RenderInto(buffer);
        return buffer;
    }

    /// <summary>Adds every event to <paramref name="buffer"/>, shifted by <paramref name="offset"/> seconds.</summary>
    public void RenderInto(SoundBuffer buffer, float offset = 0f, float gain = 1f)
    {
        foreach (var (t, tone) in _events) buffer.Add(tone, t + offset, gain);
    }

    private int NextSeed() => unchecked(Seed * 7919 + _events.Count * 104729 + 17);

    private void Malformed(string token)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"Score: ignoring note \"{token}\" (not a note name)");
    }
}
