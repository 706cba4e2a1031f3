/*
 * Turns four per-bar note tables into one looped sound buffer. Build walks the bars in order,
 * places the lead, its lower double, bass, pad, arpeggio and drums on a single Score at beat
 * positions, then renders and masters the mix. The tables run in lockstep, indexed by bar number,
 * so a change of harmony has to be made in each of them. Transpose keeps no state and also serves
 * Song.Build, so altering it changes those songs too.
 */
using PocketParty.Engine.Audio.Synth;

namespace PocketParty.Game.Content.Sounds;

/// <summary>
/// The music: eight bars of bouncy C-major pop at 128 bpm (C G Am F C G F G) with a square lead, plucked bass,
/// a sixteenth-note arpeggio, a soft pad and four-on-the-floor drums. Rendered as a loop, so the last bar's tails
/// run on into the first and the loop point is seamless.
/// </summary>
internal static class MusicTrack
{
    public const float Bpm = 128f;
    public const int Bars = 8;
    /// <summary>
    /// Four beats to a bar: 8 * 4 * 60 / 128 = 15 seconds.
    /// </summary>
    public static float Seconds => Bars * 4 * 60f / Bpm;

    /// <summary>
    /// One chord per bar, inverted so the notes stay between A3 and G4 and the pad moves little
    /// from bar to bar.
    /// </summary>
    private static readonly string[] Chords = { "C4+E4+G4", "B3+D4+G4", "A3+C4+E4", "A3+C4+F4", "C4+E4+G4", "B3+D4+G4", "A3+C4+F4", "B3+D4+G4" };

    private static readonly string[][] ArpTones =
    {
        new[] { "C5", "E5", "G5", "C6" }, new[] { "G4", "B4", "D5", "G5" }, new[] { "A4", "C5", "E5", "A5" }, new[] { "F4", "A4", "C5", "F5" },
        new[] { "C5", "E5", "G5", "C6" }, new[] { "G4", "B4", "D5", "G5" }, new[] { "F4", "A4", "C5", "F5" }, new[] { "G4", "B4", "D5", "G5" },
    };

    /// <summary>
    /// One entry per sixteenth of a bar, each an index 0–3 into that bar's ArpTones row: bar 0
    /// opens C5 E5 G5 C6 G5.
    /// </summary>
    private static readonly int[] ArpOrder = { 0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 2, 1, 0, 1, 2, 1 };

    private static readonly string[] Bass =
    {
        "C3 . C3 C4 . C3 C4 G3", "G2 . G2 G3 . G2 G3 D3", "A2 . A2 A3 . A2 A3 E3", "F2 . F2 F3 . F2 F3 C3",
        "C3 . C3 C4 . C3 C4 G3", "G2 . G2 G3 . G2 G3 D3", "F2 . F2 F3 . F2 F3 A2", "G2 . G2 G3 . G2 B2 D3",
    };

    /// <summary>
    /// Eight tokens per bar at half a beat each fill the four beats.
    /// </summary>
    private static readonly string[] Melody =
    {
        "G5 - E5 G5 C6 - B5 C6", "D6 - B5 - G5 - . .", "A5 - C6 A5 E5 - A5 B5", "C6 - A5 - F5 - G5 A5",
        "G5 - E5 G5 C6 - D6 E6", "D6 - B5 G5 D6 - B5 -", "C6 - A5 F5 A5 C6 D6 C6", "B5 - G5 - D5 - . .",
    };

    public static SoundBuffer Build(int sampleRate)
    {
        var lead = new Instrument { Wave = Waveform.Square, Duty = 0.25f, Envelope = new(0.005f, 0.12f, 0.6f, 0.08f), VibratoRate = 5.5f, VibratoDepth = 0.12f, VibratoDelay = 0.15f, Filter = FilterMode.LowPass, Cutoff = 5000f, Volume = 0.2f, Hold = 0.8f };
        var leadBody = lead with { Wave = Waveform.Triangle, Volume = 0.12f, VibratoDepth = 0f };
        var bass = new Instrument { Wave = Waveform.Square, Envelope = new(0.003f, 0.18f, 0.45f, 0.05f), Filter = FilterMode.LowPass, Cutoff = 1100f, EndCutoff = 350f, Resonance = 1.1f, Volume = 0.5f, Hold = 0.8f };
        var arp = new Instrument { Wave = Waveform.Square, Duty = 0.125f, Envelope = Adsr.Pluck(0.11f, 0.02f), Filter = FilterMode.LowPass, Cutoff = 3500f, Volume = 0.11f, Hold = 0.5f };
        var pad = new Instrument { Wave = Waveform.Saw, Detune = 12f, Envelope = new(0.25f, 0.4f, 0.7f, 0.4f), Filter = FilterMode.LowPass, Cutoff = 1100f, Volume = 0.07f, Hold = 0.92f };

        var s = new Score(Bpm, seed: 1001);
        for (int bar = 0; bar < Bars; bar++)
        {
            float b0 = bar * 4f;
            s.Notes(b0, 0.5f, Melody[bar], lead);
            s.Notes(b0, 0.5f, Transpose(Melody[bar]), leadBody);
            s.Notes(b0, 0.5f, Bass[bar], bass);
            s.Notes(b0, 4f, Chords[bar], pad);
            for (int k = 0; k < 16; k++) s.Note(b0 + k * 0.25f, 0.25f, ArpTones[bar][ArpOrder[k]], arp, k % 4 == 0 ? 1f : 0.75f);

            s.Drums(b0, 0.25f, "x...x...x...x...", Drum.Kick, 0.8f);
            s.Drums(b0, 0.25f, "..x...x...x...x.", Drum.HatClosed, 0.45f);
            s.Drums(b0, 0.25f, "xoooxoooxoooxooo", Drum.Shaker, 0.3f);
            // The last bar swaps the second clap, on step 12, for a snare fill over steps 12–15
            // that leads back into the loop.
            if (bar == Bars - 1)
            {
                s.Drums(b0, 0.25f, "....x.......xoxX", Drum.Snare, 0.5f);
                s.Drums(b0, 0.25f, "....x...........", Drum.Clap, 0.45f);
            }
            else
            {
                s.Drums(b0, 0.25f, "....x.......x...", Drum.Clap, 0.45f);
                // Reaches bars 1, 3 and 5 only, because bar 7 takes the fill branch.
                if (bar % 2 == 1) s.Drums(b0, 0.25f, "..............x.", Drum.HatOpen, 0.4f);
            }
        }
        var buffer = s.Render(Seconds, sampleRate, loop: true);
        buffer.Master(0.85f, 1.3f);
        return buffer;
    }

    /// <summary>The same line an octave lower, to thicken the lead.</summary>
    internal static string Transpose(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            string p = parts[i];
            // Lowers the octave digit by one: "F#5" becomes "F#4". One-character tokens such as
            // "-" and "." pass unchanged, so the timing holds. Tokens must be single notes of
            // octave 1 or higher, as only the final character changes.
            if (p.Length >= 2 && char.IsDigit(p[^1])) parts[i] = p[..^1] + (char)(p[^1] - 1);
        }
        return string.Join(' ', parts);
    }
}
