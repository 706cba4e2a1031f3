/*
 * Checks which user properties and events the start-up step sends for a given player record, and
 * how gold changes and the first-open flow report. Most tests go through Launch, which builds a
 * new game on a given store, moves its clock, swaps in a capturing backend and returns the lines
 * sent. Passing the same store to several launches imitates one player coming back, because the
 * day flags travel in the saved record.
 */
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game.Analytics;

public class UserPropertyTests
{
    /// <summary>One launch on <paramref name="day"/> days after the first: loads the record, runs the start-up step.</summary>
    private static List<string> Launch(KeyValueStore store, int day, bool debug = false, Action<GameSave>? edit = null)
    {
        // Only the store carries over between launches; the game, its managers and the clock are
        // new each time.
        using var g = new GameFixture(store, now: GameFixture.Start.AddDays(day), boot: false);
        var backend = new CapturingBackend();
        var a = AnalyticsManager.Existing!;
        // Swapped in before the record loads, so the returned list holds whatever is sent from
        // loading onwards.
        a.backend = backend;
        a.isDebugBuild = debug;
        g.Data.LoadData();
        // Runs between loading and the start-up step, so the edited values are the ones that step
        // reports.
        edit?.Invoke(g.Save);
        a.StartGame_UserProperty();
        // Without this save the day flag would be lost with the game, and a second launch on the
        // same day would report the day again.
        g.Data.SaveGame();
        return backend.Lines;
    }

    [Fact]
    public void Start_up_properties_over_a_player_s_days()
    {
        // One store serves all the launches below. retent_type is the number of days since the
        // first launch, while days_played counts the days with a launch: launching on day 0 and
        // then on day 3 gives 3 and 2.
        var store = new KeyValueStore();
        // First run: day 0, no session before.
        Assert.Equal(new[]
        {
            "prop retent_type value=0", "prop days_played value=1", "prop level_played value=0",
            "prop total_currency value=0", "prop start_minigame value=0", "first_open",
        }, Launch(store, 0));
        // Day 3: the day index is reported once, then not again that day.
        Assert.Equal(new[]
        {
            "prop retent_type value=3", "prop days_played value=2", "prop level_played value=0",
            "prop total_currency value=0", "prop start_minigame value=0",
        }, Launch(store, 3));
        Assert.DoesNotContain("prop retent_type value=3", Launch(store, 3));
        // Past the first week: none of the day-limited properties.
        Assert.Empty(Launch(store, 9));
    }

    /// <summary>
    /// The rows sit on both sides of the limits: day 7 is the last one reported, and day 8 sends
    /// nothing. A negative day still sends the four day-limited properties but no retent_type.
    /// first_open and level_played_1stday appear only in the row with zero days and zero sessions.
    /// </summary>
    public static TheoryData<string, int, int, int, string[]> Records => new()
    {
        // name, totalDays, daysPlayed, totalSession, expected (beyond the four day-limited properties)
        { "first day, first session", 0, 0, 0, new[] { "prop retent_type value=0", "first_open", "prop level_played_1stday value=4" } },
        { "day 7 is still counted", 7, 3, 5, new[] { "prop retent_type value=7" } },
        { "day 8 is not", 8, 3, 5, Array.Empty<string>() },
        { "a clock set back", -2, 1, 5, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Start_up_properties_follow_the_record(string name, int totalDays, int daysPlayed, int totalSession, string[] expected)
    {
        // The name only labels the case in the test output; the discard keeps it from counting as
        // an unused parameter.
        _ = name;
        var lines = Launch(new KeyValueStore(), 0, edit: s =>
        {
            s.totalDays = totalDays;
            s.daysPlayed = daysPlayed;
            s.totalSession = totalSession;
            s.levelPass = 4;
            s.gold = 250;
        });
        var dayLimited = new[] { $"prop days_played value={daysPlayed}", "prop level_played value=4", "prop total_currency value=250", "prop start_minigame value=0" };
        // The output is split in two, and each half is compared in order, so the order between the
        // halves is not checked. Day -2 passes the <= 7 test and expects all four lines.
        Assert.Equal(totalDays <= 7 ? dayLimited : Array.Empty<string>(), lines.Where(l => dayLimited.Contains(l)));
        Assert.Equal(expected, lines.Where(l => !dayLimited.Contains(l)));
    }

    [Fact]
    public void The_day_flag_is_kept_in_the_record()
    {
        var store = new KeyValueStore();
        Launch(store, 0);
        Launch(store, 2);
        var save = DataManager.ParseStored(store.GetString(DataManager.SaveKey), 0);
        // The flag's index is the day, 0 to 7. Launches on days 0 and 2 set those two, and the
        // skipped day 1 stays false.
        Assert.Equal(new[] { true, false, true, false, false, false, false, false }, save.analytics_retent_type);
    }

    [Fact]
    public void A_debug_build_skips_the_start_up_step_entirely()
    {
        var store = new KeyValueStore();
        Assert.Empty(Launch(store, 0, debug: true));
        // Nothing was marked, so a release start on the same day still reports the day.
        Assert.Contains("prop retent_type value=0", Launch(store, 0));
    }

    [Fact]
    public void A_gold_change_updates_the_currency_property_and_reports_through_the_manager()
    {
        using var g = new GameFixture(boot: false);
        var backend = new CapturingBackend();
        var a = AnalyticsManager.Existing!;
        a.backend = backend;
        a.isDebugBuild = false;
        g.Data.LoadData();
        g.Data.ChangeGold(100, "FreeMoney", true, false);
        g.Data.ChangeGold(-40, "BuySkinBody_Gold", true, false);
        // With false as the third argument only the property is sent. The running totals are 100,
        // 60 and 65, and the sign of the amount chooses between the earn and spend events, which
        // carry it without a sign.
        g.Data.ChangeGold(5, "Home_EndGame", false, false);
        Assert.Equal(new[]
        {
            "prop total_currency value=100", "earn_virtual_currency virtual_currency_name=money value=#100 source=FreeMoney",
            "prop total_currency value=60", "spend_virtual_currency virtual_currency_name=money value=#40 item_name=BuySkinBody_Gold",
            "prop total_currency value=65",
        }, backend.Lines);
        Assert.DoesNotContain(g.Test.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_a_service_start_up_the_first_open_flow_sets_the_properties()
    {
        using var g = new GameFixture(boot: false);
        var backend = new CapturingBackend();
        var a = AnalyticsManager.Existing!;
        a.backend = backend;
        a.isDebugBuild = false;
        g.Data.LoadData();
        // No frame runs between this call and the checks, so the flow has to finish inside it; the
        // fixture's instant services allow that.
        g.Plugin.FirstOpen();
        Assert.True(g.Plugin.isFirstOpen_Done);
        Assert.Contains("first_open", backend.Lines);
    }
}
