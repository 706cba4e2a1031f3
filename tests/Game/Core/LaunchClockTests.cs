/*
 * Tests how the game counts time across launches: day numbers, sessions, days played and the offer
 * timer. Each launch is a new GameFixture with a manual clock set to that moment, and LoadData is
 * called by hand because booting is off. Passing the same KeyValueStore to successive fixtures is
 * what makes them launches of one install. The day rules depend on calendar dates, not on elapsed
 * hours.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class LaunchClockTests
{
    /// <summary>
    /// The time is set to 59:59 of the given hour, so 23 means the last second of the day. That
    /// second on 31 January 2026 still gives 20484, and an hour later the number is 20485.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, 0, 0)]
    [InlineData(1970, 1, 1, 23, 0)]
    [InlineData(1970, 1, 2, 0, 1)]
    [InlineData(2026, 1, 31, 23, 20484)]
    [InlineData(2026, 2, 1, 0, 20485)]
    public void Day_number_counts_whole_local_days_since_1970(int y, int mo, int d, int h, int expected) =>
        Assert.Equal(expected, DayClock.DayNumber(new DateTime(y, mo, d, h, 59, 59)));

    /// <summary>Launch times after the install; expected daysPlayed, totalDays, totalSession and the new-day flag of the last launch.</summary>
    public static TheoryData<string, DateTime, DateTime[], int, int, int, bool> Launches => new()
    {
        { "same day", new(2026, 3, 14, 9, 0, 0), new DateTime[] { new(2026, 3, 14, 21, 0, 0) }, 1, 0, 1, false },
        { "across midnight, minutes apart", new(2026, 3, 14, 23, 58, 0), new DateTime[] { new(2026, 3, 15, 0, 2, 0) }, 2, 1, 1, true },
        { "almost 48 hours is one new day", new(2026, 3, 14, 0, 5, 0), new DateTime[] { new(2026, 3, 15, 23, 55, 0) }, 2, 1, 1, true },
        { "across a month end", new(2026, 1, 31, 22, 0, 0), new DateTime[] { new(2026, 2, 1, 8, 0, 0), new(2026, 2, 3, 8, 0, 0) }, 3, 3, 2, true },
        { "twice on a later day", new(2026, 4, 30, 12, 0, 0), new DateTime[] { new(2026, 5, 2, 9, 0, 0), new(2026, 5, 2, 10, 0, 0) }, 2, 2, 2, false },
        { "across a year end", new(2026, 12, 31, 23, 0, 0), new DateTime[] { new(2027, 1, 1, 1, 0, 0) }, 2, 1, 1, true },
    };

    /// <summary>
    /// Take the case of two launches on a later day: installed on 30 April, opened twice on 2 May.
    /// Two different dates were played, two days have passed since the install, and there were two
    /// launches after it. The new-day flag is false because the last launch falls on the same date
    /// as the one before.
    /// </summary>
    [Theory]
    [MemberData(nameof(Launches))]
    public void Launches_count_sessions_and_calendar_days(string name, DateTime install, DateTime[] later, int daysPlayed, int totalDays, int sessions, bool newDay)
    {
        // The name only labels the case in the test output.
        _ = name;
        var store = new KeyValueStore();
        // The install run is disposed before the next launch starts, so only the store carries
        // over.
        using (var g = new GameFixture(store, now: install, boot: false)) g.Data.LoadData();
        for (int i = 0; i < later.Length; i++)
        {
            using var g = new GameFixture(store, now: later[i], boot: false);
            g.Data.LoadData();
            // Earlier launches must still load to update the save, but the expected numbers
            // describe the last one.
            if (i < later.Length - 1) continue;
            Assert.Equal(daysPlayed, g.Save.daysPlayed);
            Assert.Equal(totalDays, g.Save.totalDays);
            Assert.Equal(sessions, g.Save.totalSession);
            Assert.Equal(newDay, g.Game.isShowOfflineEarning);
            Assert.Equal(DayClock.DayNumber(install), g.Save.timeInstall);
            Assert.Equal(DayClock.DayNumber(later[i]), g.Save.timeLastOpen);
        }
    }

    [Fact]
    public void Time_offer_counts_real_seconds_even_with_the_game_clock_stopped()
    {
        using var g = new GameFixture(boot: false);
        Assert.Equal(999, g.Game.timeOffer);
        g.World.Time.TimeScale = 0f;
        // The extra 0.05 carries the run safely past the third whole second, so 999 becomes 1002
        // although the time scale is zero.
        g.Test.Run(3.05f);
        Assert.Equal(1002, g.Game.timeOffer);
    }
}
