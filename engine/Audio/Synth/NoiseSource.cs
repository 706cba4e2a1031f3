namespace PocketParty.Engine.Audio.Synth;

/// <summary>Seeded white noise (xorshift): the same seed always gives the same hiss.</summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(int seed)
    {
        // Spread small seeds and never let the state be zero (xorshift would stick there).
        uint s = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        _state = s == 0 ? 0x6D2B79F5u : s;
    }

    /// <summary>Next value in -1 … 1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
