namespace PocketParty.Engine.Core;

/// <summary>
/// The one random source of a run. Whole numbers are drawn from a … b−1, reals from a … b inclusive.
/// Seeded, so a run can be replayed.
/// </summary>
public sealed class GameRandom
{
    private Random _rng;

    public GameRandom(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>Restarts the sequence from a seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _rng = new Random(seed);
    }

    /// <summary>A whole number in [min, max); max ≤ min returns min.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A real number in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>A real number in [0, 1].</summary>
    public float Value => (float)_rng.NextDouble();

    /// <summary>A new seed for a subsystem that needs a generator of its own.</summary>
    public int NextSeed() => _rng.Next();

    /// <summary>Shuffles a list in place (Fisher–Yates).</summary>
    public void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = _rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
