using PocketParty.Engine.Core;

namespace PocketParty.Game;

public static class PluginExtension
{
    /// <summary>
    /// Shuffles <paramref name="list"/> in place. Without a seed the generator is seeded from the run's
    /// random source (not the clock), so a seeded run shuffles the same way every time.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, int? seed = null)
    {
        if (list == null) return;
        int s = seed ?? (World.Current != null ? World.Current.Random.NextSeed() : 0);
        var rng = new Random(s);
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
