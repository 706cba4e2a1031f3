using System.Runtime.CompilerServices;

namespace PocketParty.Engine.Audio.Synth;

/// <summary>Which output of the filter is used.</summary>
public enum FilterMode
{
    None,
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>
/// Two-pole state-variable filter (trapezoidal form: stable at any cutoff). Change the cutoff freely between
/// samples for sweeps.
/// </summary>
public struct Filter
{
    private float _ic1, _ic2, _a1, _a2, _a3, _k;
    private readonly float _sampleRate;

    public Filter(FilterMode mode, float cutoff, float resonance, int sampleRate)
    {
        Mode = mode;
        _sampleRate = sampleRate > 0 ? sampleRate : 44100;
        _ic1 = _ic2 = 0f;
        _a1 = _a2 = _a3 = _k = 0f;
        Set(cutoff, resonance);
    }

    public FilterMode Mode { get; }

    /// <summary>Cutoff in Hz (clamped below Nyquist), resonance as Q (0.5 … 20; 0.707 is flat).</summary>
    public void Set(float cutoff, float resonance)
    {
        float nyq = _sampleRate * 0.49f;
        float fc = float.IsFinite(cutoff) ? Math.Clamp(cutoff, 10f, nyq) : nyq;
        float q = float.IsFinite(resonance) ? Math.Clamp(resonance, 0.5f, 20f) : 0.707f;
        float g = MathF.Tan(MathF.PI * fc / _sampleRate);
        _k = 1f / q;
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return Mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            FilterMode.HighPass => x - _k * v1 - v2,
            _ => x,
        };
    }
}
