using PocketParty.Engine.Core;

namespace PocketParty.Engine.Particles;

/// <summary>A value drawn between two bounds (both included); equal bounds give a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>Draws from <paramref name="random"/>; a constant range draws nothing.</summary>
    public float Sample(GameRandom random)
    {
        float lo = float.IsFinite(Min) ? Min : 0f, hi = float.IsFinite(Max) ? Max : lo;
        return lo == hi ? lo : random.Range(lo, hi);
    }
}
