/*
 * Sorts and sanitises keys once, at construction, into two parallel arrays that Evaluate only
 * reads, scanning for the segment that holds t and holding the end values outside the keyed span.
 */
namespace PocketParty.Engine.Particles;

/// <summary>A multiplier over a particle's life (0 … 1): a few keys blended linearly.</summary>
public sealed class ParticleCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <summary>Keys of (time 0 … 1, value), in any order; at least one.</summary>
    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        // Without keys the curve is a constant 1, so Evaluate can rely on index 0 existing.
        if (keys == null || keys.Length == 0) keys = new[] { (0f, 1f) };
        // A params argument may be the caller's own array, so a copy is sorted.
        var sorted = (((float Time, float Value)[])keys.Clone());
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        _times = new float[sorted.Length];
        _values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            _times[i] = float.IsFinite(sorted[i].Time) ? Math.Clamp(sorted[i].Time, 0f, 1f) : 0f;
            _values[i] = float.IsFinite(sorted[i].Value) ? sorted[i].Value : 1f;
        }
    }

    /// <summary>Straight from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static ParticleCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public float Evaluate(float t)
    {
        // The negated test also sends NaN to the first value.
        if (!(t > _times[0])) return _values[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _values[last];
        for (int i = 1; i <= last; i++)
        {
            if (t > _times[i]) continue;
            float span = _times[i] - _times[i - 1];
            // Linear(2, 4) at t = 0.25 gives 2 + 2 * 0.25 / 1 = 2.5; nearly coincident keys step
            // instead of dividing by a tiny span.
            return span <= 1e-6f ? _values[i] : _values[i - 1] + (_values[i] - _values[i - 1]) * (t - _times[i - 1]) / span;
        }
        return _values[last];
    }
}
