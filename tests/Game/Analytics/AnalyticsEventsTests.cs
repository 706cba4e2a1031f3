/*
 * Pins the names, parameters and order of what AnalyticsManager sends, by reading it back as text
 * lines from a CapturingBackend. For the main theory, Calls maps a label to the call to make and
 * Cases maps the same label to the lines expected, so the two tables must be changed together. The
 * remaining tests cover what alters or stops that output: quick play, a debug build, a missing
 * manager and a backend that fails. Attribution events travel through static methods that find the
 * manager by themselves, and they arrive in the same backend with an "af" prefix.
 */
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game.Analytics;

public class AnalyticsEventsTests
{
    /// <summary>
    /// Shared by the tests that report ad revenue. Its values are repeated in ImpressionParams, so
    /// a change here needs the same change there.
    /// </summary>
    private static readonly ImpressionData Impression = new()
    {
        NetworkName = "NetA", AdUnitIdentifier = "unit-7", Placement = "EndGame", Revenue = 0.0125, CountryCode = "VN", AdFormat = "interstitial",
    };

    /// <summary>
    /// What follows the event name when Impression is sent. ad_platform and currency are not in the
    /// data and are added on the way out; NetworkName goes out as ad_source and AdUnitIdentifier as
    /// ad_unit_name.
    /// </summary>
    private const string ImpressionParams =
        "ad_platform=inhouse ad_source=NetA ad_unit_name=unit-7 currency=USD value=~0.0125 placement=EndGame country_code=VN ad_format=interstitial";

    // Each call and exactly what goes out: names, parameter order, kinds (# integer, ~ double, else text).
    private static readonly Dictionary<string, Action<AnalyticsManager>> Calls = new()
    {
        ["first_open"] = a => a.first_open(),
        ["check_point 1"] = a => a.check_point(1, "WackyRun", 0, 0),
        ["check_point 9"] = a => a.check_point(9, "GhostChaser", 2, 1),
        ["check_point 10"] = a => a.check_point(10, "Slither", 4, 3),
        ["check_point 20"] = a => a.check_point(20, "Slither", 4, 3),
        ["check_point 21"] = a => a.check_point(21, "Slither", 4, 3),
        ["checkpoint_endgame win 3"] = a => a.checkpoint_endgame(3, "WackyRun", 0, 2, true),
        ["checkpoint_endgame lose 15"] = a => a.checkpoint_endgame(15, "HitAndRun", 1, 0, false),
        ["checkpoint_endgame 21"] = a => a.checkpoint_endgame(21, "HitAndRun", 1, 0, false),
        ["level_start"] = a => a.level_start(Minigame.PlatformPush, 1, 2, 5, 1300),
        ["level_revive ad"] = a => a.level_revive(Minigame.SkewerScurry, 3, 0, 8, 12, true),
        ["level_revive gold"] = a => a.level_revive("SkewerScurry", 3, 0, 8, 2, false),
        ["level_complete"] = a => a.level_complete(Minigame.SnakeBlock, 0, 1, 4, 27),
        ["level_fail"] = a => a.level_fail(Minigame.OnTheCuttingBoard, 2, 0, 6, 3),
        ["earn"] = a => a.earn_virtual_currency("money", 300, "X3OfflineEarning"),
        ["spend"] = a => a.spend_virtual_currency("money", 150, "BuySkinHair_Gold"),
        ["inter plain"] = a => { a.ads_inter_click(); a.ads_inter_start_show(); a.ads_inter_load(); a.ads_inter_displayed(); a.ads_inter_closed(); },
        ["inter load fail"] = a => a.ads_inter_load_fail("No fill"),
        ["inter load fail prefixed"] = a => a.ads_inter_load_fail("Load Fail: No fill"),
        ["inter display fail"] = a => a.ads_inter_fail("Timeout"),
        ["reward flow"] = a =>
        {
            // The offer has labels of its own, so the expected lines also show that each call
            // sends its own arguments and carries nothing over from the call before.
            a.ads_reward_offer("Offline Earning", "Offline Earning");
            a.ads_reward_click("Revive", "Revive_WackyRun");
            a.ads_reward_start_show("Revive", "Revive_WackyRun");
            a.ads_reward_displayed("Revive", "Revive_WackyRun");
            a.ads_reward_complete("Revive", "Revive_WackyRun");
        },
        ["reward empty label"] = a => a.ads_reward_offer("UnlockSkin_Home", ""),
        ["reward fail"] = a => a.ads_reward_fail("FreeMoney", "FreeMoney", "Display Fail: closed"),
        ["impression"] = a => a.ADS_RevenuePain(Impression),
    };

    /// <summary>
    /// Each label must exist in Calls, where the test looks it up; a Calls entry with no row here
    /// is not run. Checkpoint numbers are padded to two digits, so 1 gives checkpoint_01, and they
    /// stop after 20, so 21 sends nothing. The level calls send a pair: a general event with
    /// name_game_cur as a parameter, then one with the minigame in its name and that parameter left
    /// out. A message that already starts with "Load Fail: " does not get the prefix twice.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "first_open", new[] { "first_open" } },
        { "check_point 1", new[] { "checkpoint_01 name_game_cur=WackyRun rank=0 map=0 isQuickGame=False" } },
        { "check_point 9", new[] { "checkpoint_09 name_game_cur=GhostChaser rank=2 map=1 isQuickGame=False" } },
        { "check_point 10", new[] { "checkpoint_10 name_game_cur=Slither rank=4 map=3 isQuickGame=False" } },
        { "check_point 20", new[] { "checkpoint_20 name_game_cur=Slither rank=4 map=3 isQuickGame=False" } },
        { "check_point 21", Array.Empty<string>() },
        { "checkpoint_endgame win 3", new[] { "checkpoint_endgame_03 name_game_cur=WackyRun rank=0 map=2 isQuickGame=False is_win=win" } },
        { "checkpoint_endgame lose 15", new[] { "checkpoint_endgame_15 name_game_cur=HitAndRun rank=1 map=0 isQuickGame=False is_win=lose" } },
        { "checkpoint_endgame 21", Array.Empty<string>() },
        { "level_start", new[]
        {
            "level_start name_game_cur=PlatformPush rank=1 map=2 level=5 isQuickGame=False current_money=1300",
            "level_start_PlatformPush rank=1 map=2 level=5 isQuickGame=False current_money=1300",
        } },
        { "level_revive ad", new[]
        {
            "level_revive name_game_cur=SkewerScurry rank=3 map=0 level=8 isQuickGame=False seconds_remaining=12 reward_Ads=True",
            "level_revive_SkewerScurry rank=3 map=0 level=8 isQuickGame=False seconds_remaining=12 reward_Ads=True",
        } },
        { "level_revive gold", new[]
        {
            "level_revive name_game_cur=SkewerScurry rank=3 map=0 level=8 isQuickGame=False seconds_remaining=2 reward_Ads=False",
            "level_revive_SkewerScurry rank=3 map=0 level=8 isQuickGame=False seconds_remaining=2 reward_Ads=False",
        } },
        { "level_complete", new[]
        {
            "level_complete name_game_cur=SnakeBlock rank=0 map=1 level=4 isQuickGame=False real_time_played=27",
            "level_complete_SnakeBlock rank=0 map=1 level=4 isQuickGame=False real_time_played=27",
        } },
        { "level_fail", new[]
        {
            "level_fail name_game_cur=OnTheCuttingBoard rank=2 map=0 level=6 isQuickGame=False failcount=3",
            "level_fail_OnTheCuttingBoard rank=2 map=0 level=6 isQuickGame=False failcount=3",
        } },
        { "earn", new[] { "earn_virtual_currency virtual_currency_name=money value=#300 source=X3OfflineEarning" } },
        { "spend", new[] { "spend_virtual_currency virtual_currency_name=money value=#150 item_name=BuySkinHair_Gold" } },
        { "inter plain", new[] { "ads_inter_click", "ads_inter_start_show", "ads_inter_load", "ads_inter_displayed", "ads_inter_closed" } },
        { "inter load fail", new[] { "ads_inter_load_fail errormsg=Load Fail: No fill" } },
        { "inter load fail prefixed", new[] { "ads_inter_load_fail errormsg=Load Fail: No fill" } },
        { "inter display fail", new[] { "ads_inter_fail errormsg=Display Fail: Timeout" } },
        { "reward flow", new[]
        {
            "ads_reward_offer placement=Offline Earning reward=Offline Earning",
            "ads_reward_click placement=Revive reward=Revive_WackyRun",
            "ads_reward_start_show placement=Revive reward=Revive_WackyRun",
            "ads_reward_displayed placement=Revive reward=Revive_WackyRun",
            "ads_reward_complete placement=Revive reward=Revive_WackyRun",
        } },
        { "reward empty label", new[] { "ads_reward_offer placement=UnlockSkin_Home reward=" } },
        { "reward fail", new[] { "ads_reward_fail placement=FreeMoney reward=FreeMoney errormsg=Display Fail: closed" } },
        { "impression", new[] { "ad_impression " + ImpressionParams, "ad_impression_zek " + ImpressionParams } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_event_goes_out_with_its_name_and_parameters_in_order(string call, string[] expected)
    {
        using var t = new TestWorld();
        var backend = new CapturingBackend();
        var a = ManagerKit.Make(t, backend);
        Calls[call](a);
        // The entire list is compared, so an extra event fails the case as well, and an empty
        // expected array means that nothing may go out.
        Assert.Equal(expected, backend.Lines);
        Assert.All(backend.Records, r => Assert.Equal(AnalyticsRecordKind.Event, r.Kind));
    }

    [Fact]
    public void A_quick_play_match_is_marked_in_every_match_event()
    {
        using var g = new GameFixture(boot: false);
        var backend = new CapturingBackend();
        var a = AnalyticsManager.Existing!;
        // This manager comes with the game fixture instead of ManagerKit, so its backend is
        // swapped by hand. The debug flag has to be off, because a debug build sends no analytics
        // events.
        a.backend = backend;
        a.isDebugBuild = false;
        // Quick play is read from the game's state and is not an argument of the calls below,
        // which is why this test needs a game while the others make do with a TestWorld.
        g.Game.minigameQuickPlay = Minigame.HitAndRun;

        a.check_point(2, "HitAndRun", 1, 0);
        a.checkpoint_endgame(2, "HitAndRun", 1, 0, true);
        a.level_start(Minigame.HitAndRun, 1, 0, 2, 0);
        a.level_fail(Minigame.HitAndRun, 1, 0, 2, 1);
        // Each checkpoint call sends one event and each level call two: 1 + 1 + 2 + 2 = 6.
        Assert.Equal(6, backend.Records.Count);
        // Single throws when the key is missing or doubled, so the marker must be there exactly
        // once in each record.
        Assert.All(backend.Records, r => Assert.Equal("True", r.Parameters.Single(p => p.Key == "isQuickGame").Text));
    }

    [Fact]
    public void Attribution_events_carry_text_values()
    {
        using var t = new TestWorld();
        var backend = new CapturingBackend();
        // The returned manager is not needed: the static AttributionEventRegister calls reach it
        // without a reference.
        ManagerKit.Make(t, backend);
        AttributionEventRegister.af_achievement_unlocked(5, Minigame.WackyRun, true);
        // Level 21 still goes out here, unlike the checkpoint events, which stop after 20. The
        // minigame may be given as a Minigame value or as text, and both end up as text in
        // content_id.
        AttributionEventRegister.af_achievement_unlocked(21, "Slither", false);
        AttributionEventRegister.af_inters_ad_eligible();
        AttributionEventRegister.af_inters_api_called();
        AttributionEventRegister.af_inters_displayed();
        AttributionEventRegister.af_rewarded_ad_eligible();
        AttributionEventRegister.af_rewarded_api_called();
        AttributionEventRegister.af_rewarded_displayed();
        AttributionEventRegister.af_rewarded_ad_completed();
        Assert.Equal(new[]
        {
            "af af_level_achieved af_level=5 content_id=WackyRun af_win=True",
            "af af_level_achieved af_level=21 content_id=Slither af_win=False",
            "af af_inters_ad_eligible", "af af_inters_api_called", "af af_inters_displayed",
            "af af_rewarded_ad_eligible", "af af_rewarded_api_called", "af af_rewarded_displayed", "af af_rewarded_ad_completed",
        }, backend.Lines);
    }

    [Fact]
    public void Without_a_manager_attribution_and_screen_calls_do_nothing()
    {
        // No manager is made in this world, so the static calls have nowhere to send to. They must
        // return without an exception and without an error in the log.
        using var t = new TestWorld();
        AttributionEventRegister.af_inters_displayed();
        ScreenServices.check_point(1, "WackyRun", 0, 0);
        Assert.DoesNotContain(t.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_debug_build_sends_no_analytics_events_but_properties_and_attribution_go_out()
    {
        using var t = new TestWorld();
        var backend = new CapturingBackend();
        var tap = new TapLog();
        var a = ManagerKit.Make(t, backend, debug: true, tap: tap);
        a.check_point(1, "WackyRun", 0, 0);
        a.level_start(Minigame.WackyRun, 0, 0, 1, 0);
        a.ADS_RevenuePain(Impression);
        ((IGameAnalytics)a).LogEvent("earn_virtual_currency", ("virtual_currency_name", "money"), ("value", 100), ("source", "FreeMoney"));
        // A number and a text both end as a property with a text value: the expected line reads
        // value=3, without the # that marks an integer.
        a.OnSetProperty("level_played", 3);
        ((IGameAnalytics)a).SetUserProperty("total_currency", "100");
        AttributionEventRegister.af_rewarded_displayed();

        // The four event calls above, including the one through IGameAnalytics, leave no line.
        // What remains is in the order of the calls.
        Assert.Equal(new[] { "prop level_played value=3", "prop total_currency value=100", "af af_rewarded_displayed" }, backend.Lines);
        // The host's tap sees the game's calls whatever the build.
        Assert.Contains("checkpoint_01", tap.Events);
        Assert.Contains("earn_virtual_currency", tap.Events);
    }

    [Fact]
    public void The_core_seam_keeps_kinds_and_order()
    {
        using var t = new TestWorld();
        var backend = new CapturingBackend();
        var a = ManagerKit.Make(t, backend);
        ((IGameAnalytics)a).LogEvent("spend_virtual_currency", ("virtual_currency_name", "money"), ("value", 120L), ("item_name", "BuySkinFull_Gold"));
        ((IGameAnalytics)a).LogEvent("x", ("b", true), ("i", 7), ("d", 1.5), ("f", 0.25f), ("n", null!));
        // The values come in as plain objects, so the kind follows from the type of each one: 120L
        // and 7 become integers (#), 1.5 and 0.25f doubles (~), true becomes the text True and
        // null an empty text. The null parameter is kept, not left out.
        Assert.Equal(new[]
        {
            "spend_virtual_currency virtual_currency_name=money value=#120 item_name=BuySkinFull_Gold",
            "x b=True i=#7 d=~1.5 f=~0.25 n=",
        }, backend.Lines);
    }

    [Fact]
    public void Failures_are_logged_and_never_reach_the_caller()
    {
        using var t = new TestWorld();
        // FailOn names the record the backend is to fail on. It has to match in full:
        // "ad_impression" below does not stop ad_impression_zek.
        var backend = new CapturingBackend { FailOn = "level_played" };
        var a = ManagerKit.Make(t, backend);
        a.OnSetProperty("level_played", 4);
        Assert.True(t.Logged(LogLevel.Error, "Lỗi OnSetProperty: level_played"));

        backend.FailOn = "ad_impression";
        a.ADS_RevenuePain(Impression);
        Assert.True(t.Logged(LogLevel.Error, "Lỗi ADS_RevenuePain:"));
        Assert.Equal("ad_impression_zek", backend.Records.Last().Name);   // the second still goes

        backend.FailOn = "ad_impression_zek";
        // The last stored record was ad_impression_zek from the step before, so finding
        // ad_impression there afterwards proves that the first event was sent in this call and
        // that the failed one was not stored.
        a.ADS_RevenuePain(Impression);
        Assert.True(t.Logged(LogLevel.Error, "Lỗi ad_impression_zek:"));
        Assert.Equal("ad_impression", backend.Records.Last().Name);

        // The only demand here is that no exception escapes for a null impression; nothing is
        // asserted about the log.
        a.ADS_RevenuePain(null!);
        backend.FailOn = "level_start";
        a.level_start(Minigame.WackyRun, 0, 0, 1, 0);
        // The general level_start failed, yet its partner named after the minigame went out, so a
        // failure in the first of the pair must not end the call.
        Assert.Equal("level_start_WackyRun", backend.Records.Last().Name);
    }

    /// <summary>
    /// Takes the place of the host's own listener. It keeps event names in call order and drops
    /// parameters and properties, so only the names can be checked through it.
    /// </summary>
    private sealed class TapLog : IGameAnalytics
    {
        public readonly List<string> Events = new();
        public void SetUserProperty(string name, string value) { }
        public void LogEvent(string name, params (string Key, object Value)[] parameters) => Events.Add(name);
    }
}
