namespace PocketParty.Bench;

/// <summary>How many tries a harness makes: the HARNESS_N environment variable, else its own default.</summary>
internal static class HarnessArgs
{
    public static int Tries(int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable("HARNESS_N"), out int n) && n > 0 ? n : fallback;

    public static int Seed => int.TryParse(Environment.GetEnvironmentVariable("HARNESS_SEED"), out int s) ? s : 1;
}
