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
    public static float Sample(Waveform wave, float phase, float phaseStep, float duty = 0.5f)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(phase * MathF.Tau);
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
