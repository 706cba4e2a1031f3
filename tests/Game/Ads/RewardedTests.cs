/*
 * Drives rewarded ad requests from start to end and checks which of the two callbacks runs, how
 * often, and what is reported. ScriptedAds plays the ad service: a test makes an ad ready with
 * RewardLoaded, asks for it with ShowRewardedAd, then raises the service's events by hand in the
 * order it wants to try. The waiting flags on f.Ads show whether the request is still open.
 */
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class RewardedTests
{
    [Fact]
    public void Ad_free_build_grants_at_once_without_an_ad()
    {
        var s = new ScriptedAds();
        using var f = new AdFixture(s, removeAllAds: true);
        var order = new List<string>();
        // The assertion further down compares the entire event list, so it must start empty to
        // hold only what this request reports.
        f.Reports.Events.Clear();
        Assert.True(f.Ads.ShowRewardedAd("FreeMoney", "FreeMoney", () => order.Add("finish"), () => order.Add("fail")));
        Assert.Equal(new[] { "finish" }, order);
        Assert.False(f.Ads.isStartWaitting_Reward);
        Assert.Empty(s.Shows);
        Assert.Equal(new[] { "ads_reward_complete" }, f.Reports.Events);
        Assert.Equal("FreeMoney", f.Reports.Param("ads_reward_complete", "placement"));
        // Interstitials and banners stay off.
        f.Eligible();
        // With an interstitial loaded, the refusal that follows cannot be put down to a missing
        // ad.
        s.InterLoaded();
        Assert.False(f.Ads.ShowInterstitial("Home_EndGame", null, false));
        f.Ads.ShowBanner();
        Assert.False(s.BannerShown || f.Ads.isBannerShowing);
    }

    /// <summary>
    /// Each script must end in exactly one callback. "displayed,reward,hidden" gives one finish and
    /// "displayed,hidden" one fail, while a second hidden, or a failed that comes after closing,
    /// adds nothing.
    /// </summary>
    [Theory]
    // what the service does after the show => finish, fail
    [InlineData("displayed,reward,hidden", 1, 0)]
    [InlineData("displayed,clicked,reward,hidden", 1, 0)]
    [InlineData("displayed,hidden", 0, 1)]        // closed before the reward
    [InlineData("displayed,hidden,hidden", 0, 1)]
    [InlineData("failed", 0, 1)]
    [InlineData("failed,hidden", 0, 1)]
    [InlineData("displayed,reward,hidden,failed", 1, 0)]
    public void Finish_only_when_the_reward_came_before_closing(string script, int finishes, int fails)
    {
        var s = new ScriptedAds();
        using var f = new AdFixture(s);
        s.RewardLoaded();
        int finish = 0, fail = 0;
        Assert.True(f.Ads.ShowRewardedAd("Revive", "Revive_WackyRun", () => finish++, () => fail++));
        // Both flags are raised by the show call itself, before the service has reported anything.
        Assert.True(f.Ads.isStartWaitting_Reward);
        Assert.True(f.Ads.showingAds);
        foreach (var step in script.Split(','))
        {
            switch (step)
            {
                case "displayed": s.RewardDisplayed(); break;
                case "clicked": s.RewardClicked(); break;
                case "reward": s.RewardReceived(); break;
                case "hidden": s.RewardHidden(); break;
                case "failed": s.RewardDisplayFailed(); break;
            }
        }
        Assert.Equal((finishes, fails), (finish, fail));
        Assert.False(f.Ads.isStartWaitting_Reward);
        Assert.False(f.Ads.showingAds);
        if (finishes == 1)
        {
            int i = f.Reports.Events.IndexOf("af_rewarded_ad_completed");
            // IndexOf gives -1 for a missing event, which would count as "earlier", so the i >= 0
            // part is needed to prove that the attribution event was sent at all.
            Assert.True(i >= 0 && i < f.Reports.Events.IndexOf("ads_reward_complete"));
            Assert.Equal("Revive_WackyRun", f.Reports.Param("ads_reward_complete", "reward"));
        }
        else Assert.DoesNotContain("ads_reward_complete", f.Reports.Events);
    }

    [Fact]
    public void Not_ready_fails_at_once_and_loads()
    {
        var s = new ScriptedAds();
        using var f = new AdFixture(s);
        // The load count is taken after the fixture is built, so the + 1 below stands for the load
        // started by the refused show.
        int loads = s.Loads.Count, finish = 0, fail = 0;
        Assert.False(f.Ads.isRewardedVideoAvailable());
        Assert.False(f.Ads.ShowRewardedAd("NoAds", "NoAds", () => finish++, () => fail++));
        Assert.Equal((0, 1), (finish, fail));
        Assert.True(f.Test.Logged(LogLevel.Error, "Lỗi chưa load đc Video Ads"));
        Assert.Equal(loads + 1, s.Loads.Count);
        Assert.False(f.Ads.isStartWaitting_Reward || f.Ads.showingAds);
        // No fail action given: nothing runs, nothing throws.
        Assert.False(f.Ads.ShowRewardedAd("NoAds", "NoAds", () => finish++, null));
        Assert.Equal(0, finish);
    }

    [Fact]
    public void No_network_starts_no_load_and_a_show_fails_at_once()
    {
        var s = new ScriptedAds { HasNetwork = false };
        using var f = new AdFixture(s);
        // Nothing is loaded while the fixture starts up, and the second check shows that the
        // failed show does not start a load either.
        Assert.Empty(s.Loads);
        int fail = 0;
        Assert.False(f.Ads.ShowRewardedAd("FreeMoney", "FreeMoney", () => { }, () => fail++));
        Assert.Equal(1, fail);
        Assert.Empty(s.Loads);
    }

    [Fact]
    public void A_silent_or_throwing_service_still_ends_in_fail()
    {
        var s = new ScriptedAds();
        using var f = new AdFixture(s, settings: new AdSettings { showTimeoutSeconds = 2f });
        s.RewardLoaded();
        int fail = 0, finish = 0;
        Assert.True(f.Ads.ShowRewardedAd("Booster", "Booster_", () => finish++, () => fail++));
        // The service stays silent after the show, so running 2.2 s passes the 2 s limit and the
        // timeout ends the request.
        f.Test.Run(2.2f);
        Assert.Equal((0, 1), (finish, fail));
        Assert.False(f.Ads.isWaitingForAd);

        s.RewardLoaded();
        s.ThrowOnShow = true;
        // The exception is raised inside the show, so the request returns false and fail goes from
        // 1 to 2 within the call, with no time run.
        Assert.False(f.Ads.ShowRewardedAd("Booster", "Booster_", () => finish++, () => fail++));
        Assert.Equal((0, 2), (finish, fail));
        Assert.True(f.Test.Logged(LogLevel.Error, "Lỗi VideoAds: "));
    }

    [Fact]
    public void A_new_request_replaces_the_pending_actions()
    {
        var s = new ScriptedAds();
        using var f = new AdFixture(s);
        s.RewardLoaded();
        var ran = new List<string>();
        f.Ads.ShowRewardedAd("A", "a", () => ran.Add("A"), () => ran.Add("a-fail"));
        // Request A is still open here, as no event has come for it. Request B then takes its
        // place: neither of A's actions runs, not even the fail one, and the reward goes to B
        // alone.
        s.RewardLoaded();
        f.Ads.ShowRewardedAd("B", "b", () => ran.Add("B"), () => ran.Add("b-fail"));
        s.RewardDisplayed();
        s.RewardReceived();
        s.RewardHidden();
        Assert.Equal(new[] { "B" }, ran);
    }
}
