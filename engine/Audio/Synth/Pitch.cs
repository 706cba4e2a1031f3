namespace PocketParty.Engine.Audio.Synth;

/// <summary>Note names and MIDI numbers to frequencies (A4 = 440 Hz, MIDI 69).</summary>
public static class Pitch
{
    public static float Frequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>Frequency of a note name such as "C4", "F#5" or "Bb3"; false when it is not one.</summary>
    public static bool TryParse(ReadOnlySpan<char> name, out float frequency)
    {
        frequency = 0f;
        if (!TryParseMidi(name, out int midi)) return false;
        frequency = Frequency(midi);
        return true;
    }

    /// <summary>MIDI number of a note name ("C4" = 60).</summary>
    public static bool TryParseMidi(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        if (name.Length < 2) return false;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1,
        };
        if (semitone < 0) return false;
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name[i..], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        if (octave < -1 || octave > 9) return false;
        midi = (octave + 1) * 12 + semitone;
        return true;
    }
}
