namespace PocketParty.Tests;

/// <summary>Measures what a piece of steady-state work allocates on the test thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes <paramref name="work"/> allocates, the least of a few tries. With the shards side by side the runtime
    /// may finish a method's tier-up or load a type in the middle of one try; work that allocates for real does so
    /// every time.
    /// </summary>
    public static long Steady(Action work, int tries = 3)
    {
        long least = long.MaxValue;
        for (int t = 0; t < tries && least > 0; t++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
