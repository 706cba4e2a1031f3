/*
 * Checks when MaxManager may show an interstitial and that the caller's finish action runs exactly
 * once however the request ends. Vetoes is tested as a plain function over a table of settings,
 * save values and clock times. The other tests send requests through an AdFixture with ScriptedAds
 * and raise the service's callbacks by hand. Most need Eligible before a request, because a veto
 * would otherwise end it before the service is asked.
 */
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class InterstitialTests
{
    /// <summary>
    /// A fixed date and time keeps the table independent of the machine's clock.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 3, 14, 10, 0, 0); // second of day 36000

    /// <summary>
    /// Each row expects eight flags joined by underscores, where True marks a reason not to show.
    /// The rows change one condition at a time from the first, which has no veto. For the no-ads
    /// window, 36000 - 35401 = 599 s still blocks, while 36000 - 35400 = 600 s no longer does.
    /// </summary>
    [Theory]
    // editor, noInter, removeAll, levelEnded, wins, loses, byWin, byEndgame, dayNoAds (0 = today, -1 = long ago, -2 = yesterday),
    // secondNoAds, now (time of day; the next day for -2), isSkip => editor_noInter_removeAll_A_D_E_C_F
    [InlineData(false, false, false, 6, 2, 0, 2, 2, -1, 0, "10:00:00", false, "False_False_False_False_False_False_False_False")]
    [InlineData(false, false, false, 0, 2, 0, 2, 2, -1, 0, "10:00:00", false, "False_False_False_True_False_False_False_False")]
    [InlineData(false, false, false, 1, 2, 0, 2, 2, -1, 0, "10:00:00", false, "False_False_False_True_False_False_False_False")]
    [InlineData(false, false, false, 2, 2, 0, 2, 2, -1, 0, "10:00:00", false, "False_False_False_False_False_False_False_False")]
    [InlineData(true, false, false, 6, 2, 0, 2, 2, -1, 0, "10:00:00", false, "True_False_False_False_False_False_False_False")]
    [InlineData(false, true, false, 6, 2, 0, 2, 2, -1, 0, "10:00:00", false, "False_True_False_False_False_False_False_False")]
    [InlineData(false, false, true, 6, 2, 0, 2, 2, -1, 0, "10:00:00", false, "False_False_True_False_False_False_False_False")]
    // the ten-minute window after the no-ads reward: 1 s left, just over, and cut at midnight
    [InlineData(false, false, false, 6, 2, 0, 2, 2, 0, 35401, "10:00:00", false, "False_False_False_False_False_False_True_False")]
    [InlineData(false, false, false, 6, 2, 0, 2, 2, 0, 35400, "10:00:00", false, "False_False_False_False_False_False_False_False")]
    [InlineData(false, false, false, 6, 2, 0, 2, 2, 0, 86300, "23:59:00", false, "False_False_False_False_False_False_True_False")]
    [InlineData(false, false, false, 6, 2, 0, 2, 2, -2, 86300, "00:01:00", false, "False_False_False_False_False_False_False_False")]
    // win capping: 2 wins or 3 losses since the last ad
    [InlineData(false, false, false, 6, 1, 0, 2, 2, -1, 0, "10:00:00", false, "False_False_False_False_True_False_False_False")]
    [InlineData(false, false, false, 6, 1, 2, 2, 2, -1, 0, "10:00:00", false, "False_False_False_False_True_False_False_False")]
    [InlineData(false, false, false, 6, 1, 3, 2, 2, -1, 0, "10:00:00", false, "False_False_False_False_False_False_False_False")]
    // ShowInter_ByWin 0: end-of-match capping instead (even levelEnded with ShowInter_ByEndgame 2; never past 0 with 0)
    [InlineData(false, false, false, 5, 0, 0, 0, 2, -1, 0, "10:00:00", false, "False_False_False_False_False_True_False_False")]
    [InlineData(false, false, false, 4, 0, 0, 0, 2, -1, 0, "10:00:00", false, "False_False_False_False_False_False_False_False")]
    [InlineData(false, false, false, 4, 0, 0, 0, 0, -1, 0, "10:00:00", false, "False_False_False_False_False_True_False_False")]
    // ShowInter_ByWin < 0: neither capping
    [InlineData(false, false, false, 5, 0, 0, -1, 2, -1, 0, "10:00:00", false, "False_False_False_False_False_False_False_False")]
    [InlineData(false, false, false, 6, 2, 0, 2, 2, -1, 0, "10:00:00", true, "False_False_False_False_False_False_False_True")]
    public void Vetoes_table(bool editor, bool noInter, bool removeAll, int levelEnded, int wins, int loses, long byWin, long byEndgame,
        int dayNoAds, int secondNoAds, string now, bool isSkip, string expected)
    {
        var today = Morning.Date;
        var at = today.Add(TimeSpan.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        // Second 86300 is 23:58:20, so 00:01:00 is only 160 s later, yet the row expects no veto:
        // the window counts only on the day it was recorded.
        if (dayNoAds == -2) at = at.AddDays(1); // the record is from yesterday, the clock is past midnight
        // Taken from the unshifted date, so in the -2 rows the save holds yesterday's number as
        // seen from the moved clock.
        int day = DayClock.DayNumber(today);
        var save = new GameSave
        {
            levelEnded = levelEnded, amountWin_AfterShowInter = wins, amountLose_AfterShowInter = loses,
            dayNoAds = dayNoAds == -1 ? 1 : day, secondNoAds = secondNoAds,
        };
        var v = MaxManager.Vetoes(editor, noInter, removeAll, save, byWin, byEndgame, at, isSkip);
        Assert.Equal(expected, v.LogValues());
        // Any must agree with the printed flags: one True is enough to block the ad.
        Assert.Equal(expected.Contains("True"), v.Any);
    }

    [Fact]
    public void A_vetoed_request_logs_the_line_finishes_at_once_and_counts_as_success()
    {
        using var f = new AdFixture(new ScriptedAds());
        f.Eligible();
        // One ended level is still too few, which turns on the fourth flag in the expected log
        // line.
        f.Save.levelEnded = 1;
        int finished = 0;
        Assert.False(f.Ads.ShowInterstitial("Home_EndGame", () => finished++, false));
        Assert.Equal(1, finished);
        // A veto counts as success, so a follow-up request that passes this value as isSkip is
        // skipped too.
        Assert.True(f.Ads.isInterLastSuccess);
        Assert.False(f.Ads.isStartWaitting_Inter);
        Assert.True(f.Test.Logged(LogLevel.Warning, "Ko đủ ĐK show InterFalse_False_False_True_False_False_False_False"));
        // The click event belongs to requests that pass the vetoes, so a vetoed one must not
        // report it.
        Assert.DoesNotContain("ads_inter_click", f.Reports.Events);
    }

    [Fact]
    public void Not_ready_finishes_reports_failure_and_loads()
    {
        var s = new ScriptedAds();
        using var f = new AdFixture(s);
        f.Eligible();
        // Counted after the fixture is built, so loads made during start-up don't affect the
        // difference checked below.
        int loads = s.Loads.Count, finished = 0;
        Assert.False(f.Ads.ShowInterstitial("Continue_EndGame", () => finished++, false));
        Assert.Equal(1, finished);
        Assert.False(f.Ads.isInterLastSuccess);
        Assert.False(f.Ads.isStartWaitting_Inter);
        Assert.True(f.Test.Logged(LogLevel.Error, "Lỗi chưa load đc Inter"));
        // The failed request itself starts one new load, so a later request has a chance to find
        // an ad.
        Assert.Equal(loads + 1, s.Loads.Count);
        Assert.Contains("ads_inter_click", f.Reports.Events);
        // The end-of-match buttons ask again with isSkip = isInterLastSuccess: a failed first request allows a second.
        s.InterLoaded();
        // isInterLastSuccess is false after the failure, so isSkip is false and this request can
        // go through.
        Assert.True(f.Ads.ShowInterstitial("Home_EndGame", () => finished++, f.Ads.isInterLastSuccess));
    }

    [Fact]
    public void A_shown_ad_finishes_once_when_dismissed_and_resets_the_counters()
    {
        var s = new ScriptedAds();
        using var f = new AdFixture(s);
        f.Eligible();
        s.InterLoaded();
        int finished = 0;
        Assert.True(f.Ads.ShowInterstitial("Home_EndGame", () => finished++, false));
        Assert.True(f.Ads.isStartWaitting_Inter);
        Assert.True(f.Ads.isWaitingForAd);
        Assert.True(f.Ads.showingAds);
        // The win count is reset as soon as the show is accepted, before the service reports a
        // display.
        Assert.Equal(0, f.Save.amountWin_AfterShowInter);
        Assert.Equal(0, finished);
        s.InterDisplayed();
        // Only the display callback ends the waiting state and marks success; an accepted show
        // alone doesn't.
        Assert.False(f.Ads.isStartWaitting_Inter);
        Assert.True(f.Ads.isInterLastSuccess);
        s.InterClicked();
        s.InterHidden();
        // The service repeats the dismissal on purpose, and the finish action must still have run
        // only once.
        s.InterHidden();
        Assert.Equal(1, finished);
        // Load events are filtered out because they follow loading and not this show. Distinct
        // drops repeats, so the second InterHidden can't lengthen the list, and the order of first
        // appearance is what gets compared.
        Assert.Equal(new[] { "ads_inter_click", "af_inters_ad_eligible", "ads_inter_start_show", "ads_inter_displayed", "af_inters_displayed", "ads_inter_closed" },
            f.Reports.Events.Where(e => e.StartsWith("ads_inter") || e.StartsWith("af_inters")).Where(e => e != "ads_inter_load" && e != "af_inters_api_called").Distinct());
        // InterDisplayed raises the revenue event once, so exactly one impression is expected. Its
        // country comes from the service, its other values from the scripted AdInfo.
        var imp = Assert.Single(f.Reports.Impressions);
        Assert.Equal(("interstitial", "VN", "net", "unit", "pl", 0.5), (imp.AdFormat, imp.CountryCode, imp.NetworkName, imp.AdUnitIdentifier, imp.Placement, imp.Revenue));
    }

    [Fact]
    public void Display_failure_exception_and_silence_all_finish_the_caller_once()
    {
        var s = new ScriptedAds();
        // A short timeout of 3 s lets the silent case below finish after a few seconds of world
        // time.
        using var f = new AdFixture(s, settings: new AdSettings { showTimeoutSeconds = 3f });
        f.Eligible();

        int finished = 0;
        s.InterLoaded();
        // The show is accepted first; the failure comes later through the callback and has to
        // finish the caller from there.
        Assert.True(f.Ads.ShowInterstitial("a", () => finished++, false));
        s.InterDisplayFailed();
        Assert.Equal(1, finished);
        Assert.False(f.Ads.isInterLastSuccess);
        Assert.Equal("Display Fail: broken", f.Reports.Param("ads_inter_fail", "errormsg"));

        f.Eligible(); // a shown ad set the win count back to 0
        s.InterLoaded();
        s.ThrowOnShow = true;
        // An exception from the service doesn't reach the caller. The request returns false and
        // the finish action has already run.
        Assert.False(f.Ads.ShowInterstitial("b", () => finished++, false));
        Assert.Equal(2, finished);
        Assert.True(f.Test.Logged(LogLevel.Error, "Lỗi Inter: "));

        // A service that never answers the show: the chain goes on after the timeout.
        s.ThrowOnShow = false;
        // No new InterLoaded is needed, because the throwing show left the scripted service ready.
        f.Eligible();
        Assert.True(f.Ads.ShowInterstitial("c", () => finished++, false));
        // At 2.5 s the timeout has not passed and the caller still waits; one more second makes
        // 3.5 s and releases it.
        f.Test.Run(2.5f);
        Assert.Equal(2, finished);
        Assert.True(f.Ads.isWaitingForAd);
        f.Test.Run(1f);
        Assert.Equal(3, finished);
        Assert.False(f.Ads.isWaitingForAd);
        // A late answer does not run the caller again.
        s.InterHidden();
        Assert.Equal(3, finished);
    }

    [Fact]
    public void A_throwing_caller_action_runs_once_and_leaves_the_gateway_sound()
    {
        using var f = new AdFixture(new ScriptedAds());
        f.Eligible();
        // No level ended means a veto, so the finish action runs inside ShowInterstitial itself,
        // where its exception could escape to the test.
        f.Save.levelEnded = 0;
        int calls = 0;
        // The exception must be contained: the call still returns false, the action is not tried
        // again and no waiting state is left behind.
        Assert.False(f.Ads.ShowInterstitial("a", () => { calls++; throw new InvalidOperationException("caller"); }, false));
        Assert.Equal(1, calls);
        Assert.False(f.Ads.isStartWaitting_Inter);
    }
}
