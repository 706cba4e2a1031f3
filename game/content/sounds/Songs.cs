using PocketParty.Engine.Audio.Synth;

namespace PocketParty.Game.Content.Sounds;

/// <summary>
/// One section of a song: a chord symbol per bar ("G", "Em", "F#m", "Bb"), the lead line per bar in eighth-note
/// steps (the <see cref="Score"/> pattern text) and how busy the band plays (1 sparse, 2 full, 3 driving).
/// The last bar of a section ends on a drum fill.
/// </summary>
internal sealed record SongSection(string[] Chords, string[] Melody, int Energy);

/// <summary>
/// A song as data: tempo, sound of the lead, its sections and the order they play in. Rendered as one seamless
/// loop of the whole arrangement, so a long session hears every section before anything repeats.
/// </summary>
internal sealed record Song(string Name, float Bpm, int Seed, Instrument Lead, Instrument LeadBody, SongSection[] Sections, int[] Order)
{
    public int Bars
    {
        get
        {
            int n = 0;
            foreach (int s in Order) n += Sections[s].Chords.Length;
            return n;
        }
    }

    public float Seconds => Bars * 4 * 60f / Bpm;

    public SoundBuffer Build(int sampleRate)
    {
        var bass = new Instrument { Wave = Waveform.Square, Envelope = new(0.003f, 0.18f, 0.45f, 0.05f), Filter = FilterMode.LowPass, Cutoff = 1100f, EndCutoff = 350f, Resonance = 1.1f, Volume = 0.5f, Hold = 0.8f };
        var arp = new Instrument { Wave = Waveform.Square, Duty = 0.125f, Envelope = Adsr.Pluck(0.11f, 0.02f), Filter = FilterMode.LowPass, Cutoff = 3500f, Volume = 0.1f, Hold = 0.5f };
        var pad = new Instrument { Wave = Waveform.Saw, Detune = 12f, Envelope = new(0.25f, 0.4f, 0.7f, 0.4f), Filter = FilterMode.LowPass, Cutoff = 1100f, Volume = 0.065f, Hold = 0.92f };

        var s = new Score(Bpm, Seed);
        int bar = 0;
        foreach (int index in Order)
        {
            var section = Sections[index];
            for (int k = 0; k < section.Chords.Length; k++, bar++)
            {
                float b0 = bar * 4f;
                var chord = ChordSymbol.Parse(section.Chords[k]);
                bool last = k == section.Chords.Length - 1;
                int energy = section.Energy;

                string line = k < section.Melody.Length ? section.Melody[k] : ".";
                s.Notes(b0, 0.5f, line, Lead);
                s.Notes(b0, 0.5f, MusicTrack.Transpose(line), LeadBody);

                // Pad: the triad in the fourth octave, held for the bar.
                foreach (int m in chord.Triad(60)) s.Note(b0, 4f, Pitch.Frequency(m), pad, energy == 1 ? 1.3f : 1f);

                // Bass: root, octave and fifth, busier with energy.
                int root = chord.Root(36);
                if (energy == 1)
                {
                    s.Note(b0, 2f, Pitch.Frequency(root), bass);
                    s.Note(b0 + 2f, 2f, Pitch.Frequency(root + 7), bass, 0.8f);
                }
                else
                {
                    int[] steps = { root, -1, root, root + 12, -1, root, root + 12, root + 7 };
                    for (int i = 0; i < steps.Length; i++)
                        if (steps[i] >= 0) s.Note(b0 + i * 0.5f, 0.5f, Pitch.Frequency(steps[i]), bass, i == 0 ? 1f : 0.85f);
                }

                // Arpeggio over the chord in the fifth octave: eighths when sparse, sixteenths otherwise.
                var tones = chord.Arp(72);
                float step = energy == 1 ? 0.5f : 0.25f;
                int count = (int)(4f / step);
                for (int i = 0; i < count; i++)
                    s.Note(b0 + i * step, step, Pitch.Frequency(tones[ArpOrder[i % ArpOrder.Length]]), arp, (i % 4 == 0 ? 1f : 0.75f) * (energy == 3 ? 1.15f : 1f));

                Drums(s, b0, energy, last, bar);
            }
        }
        var buffer = s.Render(Seconds, sampleRate, loop: true);
        buffer.Master(0.85f, 1.3f);
        return buffer;
    }

    private static readonly int[] ArpOrder = { 0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 2, 1, 0, 1, 2, 1 };

    private static void Drums(Score s, float b0, int energy, bool fill, int bar)
    {
        switch (energy)
        {
            case 1:
                s.Drums(b0, 0.25f, "x.......x.......", Drum.Kick, 0.6f);
                s.Drums(b0, 0.25f, "....o.......o...", Drum.Clap, 0.35f);
                s.Drums(b0, 0.25f, "xoooxoooxoooxooo", Drum.Shaker, 0.25f);
                break;
            case 3:
                s.Drums(b0, 0.25f, "x...x...x..xx...", Drum.Kick, 0.85f);
                s.Drums(b0, 0.25f, "xoxoxoxoxoxoxoxo", Drum.HatClosed, 0.4f);
                s.Drums(b0, 0.25f, "..............x.", Drum.HatOpen, 0.4f);
                if (!fill) s.Drums(b0, 0.25f, "....x.......x...", Drum.Clap, 0.5f);
                break;
            default:
                s.Drums(b0, 0.25f, "x...x...x...x...", Drum.Kick, 0.8f);
                s.Drums(b0, 0.25f, "..x...x...x...x.", Drum.HatClosed, 0.45f);
                s.Drums(b0, 0.25f, "xoooxoooxoooxooo", Drum.Shaker, 0.3f);
                if (!fill)
                {
                    s.Drums(b0, 0.25f, "....x.......x...", Drum.Clap, 0.45f);
                    if (bar % 2 == 1) s.Drums(b0, 0.25f, "..............x.", Drum.HatOpen, 0.4f);
                }
                break;
        }
        if (fill)
        {
            s.Drums(b0, 0.25f, "....x.......xoxX", Drum.Snare, 0.5f);
            s.Drums(b0, 0.25f, "....x...........", Drum.Clap, 0.45f);
            if (energy >= 2) s.Drums(b0, 0.25f, "........x.x.....", Drum.TomHigh, 0.35f);
        }
    }
}

/// <summary>A chord symbol: root letter, optional sharp or flat, "m" for minor.</summary>
internal readonly record struct ChordSymbol(int Semitone, bool Minor)
{
    public static ChordSymbol Parse(string symbol)
    {
        if (string.IsNullOrEmpty(symbol)) return new ChordSymbol(0, false);
        int semi = char.ToUpperInvariant(symbol[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => 0 };
        int i = 1;
        if (i < symbol.Length && symbol[i] == '#') { semi++; i++; }
        else if (i < symbol.Length && symbol[i] == 'b') { semi--; i++; }
        bool minor = i < symbol.Length && symbol[i] == 'm';
        return new ChordSymbol((semi + 12) % 12, minor);
    }

    /// <summary>The root at or above MIDI <paramref name="floor"/>.</summary>
    public int Root(int floor) => floor + ((Semitone - floor % 12) + 12) % 12;

    /// <summary>The triad in close position from the root at or above <paramref name="floor"/>, folded under floor + 12.</summary>
    public int[] Triad(int floor)
    {
        int r = Root(floor);
        int third = r + (Minor ? 3 : 4), fifth = r + 7;
        return new[] { r, Fold(third, floor), Fold(fifth, floor) };
    }

    /// <summary>Root, third, fifth and octave from the root at or above <paramref name="floor"/>.</summary>
    public int[] Arp(int floor)
    {
        int r = Root(floor);
        return new[] { r, r + (Minor ? 3 : 4), r + 7, r + 12 };
    }

    private static int Fold(int m, int floor) => m >= floor + 12 ? m - 12 : m;
}

/// <summary>The game's songs: a calm one for the menus, a driving one for matches and a bright one for trophies.</summary>
internal static class Songs
{
    private static readonly Instrument SquareLead = new() { Wave = Waveform.Square, Duty = 0.25f, Envelope = new(0.005f, 0.12f, 0.6f, 0.08f), VibratoRate = 5.5f, VibratoDepth = 0.12f, VibratoDelay = 0.15f, Filter = FilterMode.LowPass, Cutoff = 5000f, Volume = 0.19f, Hold = 0.8f };

    /// <summary>F major, 112 bpm, a soft flute-like lead: A B A C.</summary>
    public static readonly Song Home = new(
        SoundNames.MusicHome, 112f, 2001,
        new Instrument { Wave = Waveform.Triangle, Envelope = new(0.02f, 0.15f, 0.7f, 0.12f), VibratoRate = 5f, VibratoDepth = 0.15f, VibratoDelay = 0.2f, Volume = 0.3f, Hold = 0.85f },
        new Instrument { Wave = Waveform.Square, Duty = 0.5f, Envelope = new(0.02f, 0.15f, 0.5f, 0.1f), Filter = FilterMode.LowPass, Cutoff = 1800f, Volume = 0.06f, Hold = 0.85f },
        new[]
        {
            new SongSection(new[] { "F", "C", "Dm", "Bb", "F", "C", "Bb", "C" }, new[]
            {
                "C5 - A4 C5 F5 - E5 F5", "G5 - E5 - C5 - . .", "A5 - F5 A5 D5 - F5 A5", "Bb5 - A5 - F5 - D5 -",
                "C5 - A4 C5 F5 - G5 A5", "G5 - E5 C5 G5 - E5 -", "F5 - D5 Bb4 D5 F5 G5 F5", "E5 - C5 - G4 - . .",
            }, 2),
            new SongSection(new[] { "Dm", "Bb", "F", "C", "Dm", "Bb", "Gm", "C" }, new[]
            {
                "D6 - C6 A5 - F5 A5 -", "Bb5 - A5 F5 - D5 F5 -", "A5 - G5 F5 - C5 F5 -", "G5 - - - E5 - C5 -",
                "D6 - C6 A5 - F5 D6 -", "F6 - D6 Bb5 - F5 D6 -", "D6 - Bb5 G5 - Bb5 A5 G5", "E5 - G5 - C6 - . .",
            }, 2),
            new SongSection(new[] { "Bb", "C", "Am", "Dm", "Bb", "C", "F", "F" }, new[]
            {
                "D5 - - F5 - - Bb5 -", "C5 - - E5 - - G5 -", "C5 - - E5 - - A5 -", "D5 - - F5 - - A5 -",
                "F5 - - D5 - - Bb5 -", "G5 - - E5 - - C6 -", "A5 - - - - - . .", ". . . . C5 D5 E5 G5",
            }, 1),
        },
        new[] { 0, 1, 0, 2 });

    /// <summary>G major, 140 bpm, the square lead: A B A C B A (the last A driving harder).</summary>
    public static readonly Song Match = new(
        SoundNames.MusicMatch, 140f, 3001,
        SquareLead,
        SquareLead with { Wave = Waveform.Triangle, Volume = 0.12f, VibratoDepth = 0f },
        new[]
        {
            new SongSection(new[] { "G", "D", "Em", "C", "G", "D", "C", "D" }, MatchA, 2),
            new SongSection(new[] { "Em", "C", "G", "D", "Em", "C", "Am", "D" }, new[]
            {
                "B5 - B5 G5 - E5 G5 B5", "C6 - C6 G5 - E5 G5 C6", "D6 - B5 D6 - G5 B5 D6", "F#6 - E6 D6 A5 - . .",
                "B5 - B5 G5 - E5 G5 B5", "E6 - C6 E6 - G5 C6 E6", "E6 - C6 A5 - C6 E6 A6", "F#6 - - - D6 - A5 -",
            }, 2),
            new SongSection(new[] { "C", "D", "Bm", "Em", "C", "D", "G", "G" }, new[]
            {
                "G5 . G5 . E5 . G5 .", "A5 . A5 . F#5 . A5 .", "B5 . B5 . F#5 . D6 .", "B5 . G5 . E5 . B5 .",
                "G5 . C6 . E6 . C6 .", "F#6 . D6 . A5 . F#5 .", "G5 - - - B5 - D6 -", "G6 - - - . . . .",
            }, 1),
            new SongSection(new[] { "G", "D", "Em", "C", "G", "D", "C", "D" }, MatchA, 3),
        },
        new[] { 0, 1, 0, 2, 1, 3 });

    private static string[] MatchA => new[]
    {
        "D5 G5 B5 G5 D6 - B5 G5", "A5 - F#5 A5 D6 - A5 -", "G5 B5 E6 - B5 G5 E5 G5", "E5 - G5 - C6 - G5 -",
        "D5 G5 B5 G5 D6 - E6 D6", "F#6 - D6 - A5 - F#5 A5", "G5 - E5 G5 C6 - B5 A5", "A5 - F#5 - D5 - . .",
    };

    /// <summary>C major, 124 bpm, a bright brassy lead: A B.</summary>
    public static readonly Song Trophy = new(
        SoundNames.MusicTrophy, 124f, 4001,
        new Instrument { Wave = Waveform.Saw, Detune = 8f, Envelope = new(0.01f, 0.15f, 0.7f, 0.12f), VibratoRate = 5.5f, VibratoDepth = 0.15f, VibratoDelay = 0.2f, Filter = FilterMode.LowPass, Cutoff = 2600f, Resonance = 1.1f, Volume = 0.16f, Hold = 0.85f },
        new Instrument { Wave = Waveform.Triangle, Envelope = new(0.01f, 0.15f, 0.7f, 0.12f), Volume = 0.14f, Hold = 0.85f },
        new[]
        {
            new SongSection(new[] { "C", "F", "G", "C", "Am", "F", "G", "C" }, new[]
            {
                "C5 E5 G5 - C6 - G5 -", "A5 - C6 - F6 - C6 -", "B5 - D6 - G6 - D6 B5", "C6 - - - G5 - E5 -",
                "E6 - C6 - A5 - C6 E6", "F6 - C6 - A5 - F5 A5", "G5 - B5 - D6 - F6 -", "E6 - - - C6 - . .",
            }, 2),
            new SongSection(new[] { "F", "G", "Em", "Am", "F", "G", "C", "C" }, new[]
            {
                "A5 - - C6 F6 - - -", "G6 - - F6 D6 - B5 -", "E6 - - D6 B5 - G5 -", "A5 - - C6 E6 - - -",
                "F6 - E6 - D6 - C6 -", "B5 - C6 - D6 - G6 -", "E6 - D6 C6 - G5 E5 G5", "C6 - - - . . . .",
            }, 3),
        },
        new[] { 0, 1 });
}
