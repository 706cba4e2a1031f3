using System.Runtime.CompilerServices;

namespace PocketParty.Engine.Audio.Synth;

/// <summary>
/// Band-limited-ish oscillator shapes on a phase in cycles (0 … 1). Square and saw get a polynomial
/// correction at their jumps so high notes do not fizz with aliasing.
/// </summary>
public static class Oscillator
{
    /// <summary>One sample of <paramref name="wave"/> at <paramref name="phase"/> (cycles, 0 … 1).</summary>
    /// <param name="wave">Shape.</param>
    /// <param name="phase">Position in the cycle, 0 … 1.</param>
    /// <param name="phaseStep">Phase advance per sample (frequency / sample rate), used to smooth the jumps.</param>
    /// <param name="duty">Pulse width of the square, 0.01 … 0.99.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sample(Waveform wave, float phase, float phaseStep, float duty = 0.5f)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Sin(phase);
            case Waveform.Square:
            {
                duty = Math.Clamp(duty, 0.01f, 0.99f);
                float v = phase < duty ? 1f : -1f;
                v += PolyBlep(phase, phaseStep);
                float shifted = phase + 1f - duty;
                if (shifted >= 1f) shifted -= 1f;
                v -= PolyBlep(shifted, phaseStep);
                // Keep the pulse centred on zero whatever its width.
                return v - (2f * duty - 1f);
            }
            case Waveform.Saw:
                return 2f * phase - 1f - PolyBlep(phase, phaseStep);
            case Waveform.Triangle:
                return 4f * MathF.Abs(phase - 0.5f) - 1f;
            default:
                return 0f;
        }
    }

    private const int TableSize = 4096;
    private static readonly float[] SineTable = BuildSineTable();

    /// <summary>
    /// Sine of a phase in cycles from a table with linear interpolation (error below -100 dB): several times
    /// faster than <see cref="MathF.Sin"/>, which matters when rendering every sound at start-up.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(float phase)
    {
        float x = phase - MathF.Floor(phase);
        if (!float.IsFinite(x)) return 0f;
        float pos = x * TableSize;
        int i = (int)pos;
        if (i >= TableSize) i = TableSize - 1;
        float frac = pos - i;
        var table = SineTable;
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    private static float[] BuildSineTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    /// <summary>Correction for a unit jump at phase 0, spread over one sample either side.</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
