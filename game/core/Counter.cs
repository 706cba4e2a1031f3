namespace PocketParty.Game;

/// <summary>Counters of the record that stop at their largest value instead of wrapping into negatives.</summary>
public static class Counter
{
    /// <summary>Adds one, unless the counter is already at <see cref="int.MaxValue"/>.</summary>
    public static void Inc(ref int value)
    {
        if (value < int.MaxValue) value++;
    }

    /// <summary><paramref name="value"/> + 1 without wrapping (the number of the match about to be played).</summary>
    public static int Next(int value) => value < int.MaxValue ? value + 1 : int.MaxValue;
}
