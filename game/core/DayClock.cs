namespace PocketParty.Game;

/// <summary>Day numbers: whole days from 1970-01-01 00:00 to a local date and time, fraction cut off.</summary>
public static class DayClock
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static int DayNumber(DateTime local) => (int)(local - Epoch).TotalDays;

    /// <summary>Seconds from the start of the local day.</summary>
    public static int SecondOfDay(DateTime local) => (int)local.TimeOfDay.TotalSeconds;
}
