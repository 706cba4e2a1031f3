using PocketParty.Engine.Core;

namespace PocketParty.Engine.Particles;

/// <summary>Colour over a particle's life (0 … 1): a few keys blended linearly, multiplied onto its start colour.</summary>
public sealed class ParticleGradient
{
    private readonly float[] _times;
    private readonly Color[] _colors;

    /// <summary>Keys of (time 0 … 1, colour), in any order; at least one.</summary>
    public ParticleGradient(params (float Time, Color Color)[] keys)
    {
        if (keys == null || keys.Length == 0) keys = new[] { (0f, Color.White) };
        var sorted = (((float Time, Color Color)[])keys.Clone());
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        _times = new float[sorted.Length];
        _colors = new Color[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            _times[i] = float.IsFinite(sorted[i].Time) ? Math.Clamp(sorted[i].Time, 0f, 1f) : 0f;
            _colors[i] = sorted[i].Color;
        }
    }

    public int KeyCount => _times.Length;

    /// <summary>White and opaque, fading to transparent over the last <paramref name="fadeFraction"/> of life.</summary>
    public static ParticleGradient FadeOut(float fadeFraction = 0.3f) =>
        new((0f, Color.White), (1f - Math.Clamp(fadeFraction, 0f, 1f), Color.White), (1f, Color.White.WithAlpha(0f)));

    /// <summary>Fades in over the first <paramref name="fadeIn"/>, out over the last <paramref name="fadeOut"/>.</summary>
    public static ParticleGradient FadeInOut(float fadeIn = 0.15f, float fadeOut = 0.3f) =>
        new((0f, Color.White.WithAlpha(0f)), (Math.Clamp(fadeIn, 0f, 1f), Color.White), (1f - Math.Clamp(fadeOut, 0f, 1f), Color.White), (1f, Color.White.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        if (!(t > _times[0])) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        for (int i = 1; i <= last; i++)
        {
            if (t > _times[i]) continue;
            float span = _times[i] - _times[i - 1];
            return span <= 1e-6f ? _colors[i] : Color.Lerp(_colors[i - 1], _colors[i], (t - _times[i - 1]) / span);
        }
        return _colors[last];
    }
}
