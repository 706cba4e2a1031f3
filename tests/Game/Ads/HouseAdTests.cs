/*
 * Runs the ad gateway over HouseAdService, the built-in service that draws its own ads, and checks
 * what callers get back. Most tests build an AdFixture without a service, run the world until
 * loads are answered, show an ad and close it through the house service. Others cover how
 * AdSettings reads a store or a JSON file, and how the booted game passes rewarded requests
 * through ScreenServices. Time moves only when a test runs frames, so each wait is picked against
 * the latency and countdown in the settings.
 */
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class HouseAdTests
{
    /// <summary>
    /// Takes chance out of the service: each load fills and no display fails. Answers come within
    /// 0.3 s, which is why the tests wait 0.5 s before asking for an ad.
    /// </summary>
    private static AdSettings Sure(float rewardedSeconds = 3f, float interSeconds = 2f) => new()
    {
        fillRate = 1f, failureRate = 0f, latencyMin = 0.1f, latencyMax = 0.3f, rewardedSeconds = rewardedSeconds, interstitialSeconds = interSeconds,
    };

    private static HouseAdService House(AdFixture f) => f.Ads.GameObject.GetComponent<HouseAdService>()!;

    [Fact]
    public void Rewarded_pays_only_when_watched_to_the_end()
    {
        using var f = new AdFixture(settings: Sure());
        f.Test.Run(0.5f);
        Assert.True(f.Ads.isRewardedVideoAvailable());
        var house = House(f);
        int finish = 0, fail = 0;

        Assert.True(f.Ads.ShowRewardedAd("FreeMoney", "FreeMoney", () => finish++, () => fail++));
        // One second into a three-second ad. The close button is already there, so a player can
        // leave early and give up the reward.
        f.Test.Run(1f);
        Assert.True(house.IsShowing);
        Assert.True(house.view!.btn_Close!.GameObject.ActiveSelf);
        house.CloseAd();                       // early: nothing paid
        Assert.Equal((0, 1), (finish, fail));
        Assert.False(house.IsShowing);

        f.Test.Run(0.5f);                      // reloaded
        // The counters carry over from the first ad, so the final (1, 1) means one early close and
        // one full watch.
        Assert.True(f.Ads.ShowRewardedAd("FreeMoney", "FreeMoney", () => finish++, () => fail++));
        // Just past the three seconds. The reward is earned by now, but the callback waits for the
        // close.
        f.Test.Run(3.2f);
        Assert.Equal(0, finish);               // paid only once closed
        house.CloseAd();
        Assert.Equal((1, 1), (finish, fail));
        Assert.Contains(f.Reports.Impressions, i => i.AdFormat == "video_reward" && i.CountryCode == "US" && i.Placement == "FreeMoney");
    }

    [Fact]
    public void The_cards_picture_is_painted_when_it_first_opens_not_at_boot()
    {
        using var f = new AdFixture(settings: Sure());
        f.Test.Run(0.5f);
        var house = House(f);
        // The ad has loaded but was never shown, so the view exists while its picture is still
        // unset.
        Assert.Null(house.view!.img_Art!.Texture);
        Assert.True(f.Ads.ShowRewardedAd("FreeMoney", "FreeMoney", () => { }, () => { }));
        f.Test.Run(0.5f);
        Assert.True(house.IsShowing);
        // Same instance, not just an equal picture: the view uses the shared HouseAdView.Art.
        Assert.Same(HouseAdView.Art, house.view.img_Art.Texture);
    }

    [Fact]
    public void Interstitial_closes_only_after_its_countdown_and_then_finishes()
    {
        using var f = new AdFixture(settings: Sure());
        f.Eligible();
        f.Test.Run(0.5f);
        var house = House(f);
        int finished = 0;
        Assert.True(f.Ads.ShowInterstitial("Home_EndGame", () => finished++, false));
        f.Test.Run(0.5f);
        Assert.True(house.IsShowing);
        Assert.False(house.view!.btn_Close!.GameObject.ActiveSelf);
        // Closing during the countdown has no effect, even when called directly and not through
        // the hidden button.
        house.CloseAd();
        Assert.True(house.IsShowing);
        // Brings the total to 2.5 s, past the two-second countdown, so the button appears and the
        // next close works.
        f.Test.Run(2f);
        Assert.True(house.view.btn_Close.GameObject.ActiveSelf);
        house.CloseAd();
        Assert.Equal(1, finished);
        Assert.False(f.Ads.showingAds);
        Assert.Contains(f.Reports.Impressions, i => i.AdFormat == "interstitial");
    }

    [Theory]
    // fill rate, latency => what a request right after start-up and 5 s later gets
    [InlineData(0f, 0.2f)]                          // never fills
    [InlineData(1f, float.PositiveInfinity)]        // never answers
    public void A_service_that_never_delivers_never_blocks(float fill, float latency)
    {
        // Equal minimum and maximum fix the latency: 0.2 s for the service that answers without an
        // ad, infinity for the one that stays silent.
        var settings = new AdSettings { fillRate = fill, latencyMin = latency, latencyMax = latency, failureRate = 0f };
        using var f = new AdFixture(settings: settings);
        f.Eligible();
        f.Test.Run(5f);
        int finished = 0, fail = 0, reward = 0;
        Assert.False(f.Ads.ShowInterstitial("Home_EndGame", () => finished++, false));
        Assert.False(f.Ads.ShowRewardedAd("Revive", "Revive_", () => reward++, () => fail++));
        // Each request ends at once without an ad: the interstitial still runs its finish action,
        // while the rewarded one runs fail and never reward.
        Assert.Equal((1, 1, 0), (finished, fail, reward));
        Assert.False(f.Ads.isWaitingForAd);
    }

    [Fact]
    public void Display_failures_follow_the_failure_rate()
    {
        var settings = Sure();
        settings.failureRate = 1f;
        using var f = new AdFixture(settings: settings);
        f.Test.Run(0.5f);
        int fail = 0;
        // The request is accepted because an ad was loaded. The failure only arrives in the frames
        // that follow, through the fail action.
        Assert.True(f.Ads.ShowRewardedAd("FreeMoney", "FreeMoney", () => { }, () => fail++));
        f.Test.Frame();
        f.Test.Frame();
        Assert.Equal(1, fail);
        Assert.False(House(f).IsShowing);
    }

    [Fact]
    public void Banner_shows_at_the_bottom_only_when_ads_are_on()
    {
        using var f = new AdFixture(settings: Sure());
        f.Test.Run(0.3f);
        var house = House(f);
        f.Ads.ReloadBanner();                      // isNoInter_NoBanner is on by default
        Assert.False(f.Ads.isBannerShowing);
        f.Plugin.isNoInter_NoBanner = false;
        f.Ads.ReloadBanner();
        f.Test.Frame();
        Assert.True(f.Ads.isBannerShowing);
        Assert.True(house.banner!.IsShown);
        var r = house.banner.img_Background!.RectTransform.ScreenRect;
        // Screen Y grows downwards, so top plus height must equal the screen height for a banner
        // that sits on the bottom edge.
        Assert.Equal(f.World.Input.ScreenSize.Y, r.Y + r.Height, 1);
        Assert.Contains(f.Reports.Impressions, i => i.AdFormat == "Banner");
        f.Plugin.isNoInter_NoBanner = true;
        // Turning the flag on does nothing by itself; ReloadBanner applies it and must hide a
        // banner that is already up.
        f.Ads.ReloadBanner();
        Assert.False(f.Ads.isBannerShowing || house.banner.IsShown);
    }

    [Fact]
    public void Key_and_units_come_from_the_store_and_never_reach_the_log()
    {
        const string key = "K3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yK3yQ";
        const string unit = "a1b2c3d4e5f60718";
        var store = new KeyValueStore();
        store.SetString("Ads.sdkKey", key);
        store.SetString("Ads.interstitialUnit_Android", unit);
        store.SetString("Ads.rewardedUnit_Android", "bad unit id");
        store.SetFloat("Ads.fillRate", 1f);
        // Numbers are stored as strings here, while fillRate above is a float, so Load has to
        // accept both forms. A rewarded unit with spaces is stored as well, to check that a
        // malformed id stays out of the log.
        store.SetString("Ads.latencyMin", "0");
        store.SetString("Ads.latencyMax", "0.1");
        store.SetString("Ads.failureRate", "0");
        store.SetString("Ads.interstitialSeconds", "0");
        var settings = AdSettings.Load(store);
        Assert.Equal((key, unit, 1f), (settings.sdkKey, settings.interstitialUnit_Android, settings.fillRate));
        // Covers ToString too, since printing the settings object would be an easy way to leak the
        // key.
        Assert.DoesNotContain(key, settings.ToString());

        using var f = new AdFixture(settings: settings);
        f.Eligible();
        f.Test.Run(0.5f);
        Assert.True(f.Ads.ShowInterstitial("Home_EndGame", null, false));
        f.Test.Run(0.2f);
        // The countdown is set to 0 seconds, so 0.2 s after the show the ad can be closed.
        House(f).CloseAd();
        // Proves the stored unit was really used, which gives the log check below its meaning.
        Assert.Contains(f.Reports.Impressions, i => i.AdUnitIdentifier == unit);
        Assert.DoesNotContain(f.Test.Lines, l => l.Text.Contains(key) || l.Text.Contains(unit) || l.Text.Contains("bad unit id"));
    }

    [Theory]
    [InlineData("{\"fillRate\": 0.25, \"online\": false, \"sdkKey\": \"abc\"}", 0.25f, false)]
    [InlineData("{\"fillRate\": 7}", 0.9f, true)]         // out of range: default kept
    [InlineData("not json", 0.9f, true)]
    public void Settings_file(string text, float fill, bool online)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("ads.json"), text);
        var s = AdSettings.Load(null, dir.File("ads.json"));
        // A value out of range falls back alone, so fillRate 7 becomes 0.9. Text that can't be
        // parsed leaves the defaults, 0.9 and online, and doesn't throw.
        Assert.Equal((fill, online), (s.fillRate, s.online));
    }

    [Fact]
    public void Boot_scene_holds_one_gateway_that_survives_scene_loads()
    {
        using var g = new GameFixture();
        var ads = MaxManager.Existing;
        Assert.NotNull(ads);
        // Being in the persistent scene is what keeps the gateway alive when another scene loads.
        Assert.Same(g.World.PersistentScene, ads!.GameObject.Scene);
        // The built-in content is ad-free: nothing starts, rewards are granted at once through the screens' call.
        Assert.False(ads.isInitialized);
        bool granted = false;
        ScreenServices.ShowRewardedAd("OfferSkin_Home", "SkinHome_1", () => granted = true, null);
        Assert.True(granted);
    }

    [Fact]
    public void No_rewarded_ad_shows_the_screen_notice_for_a_moment()
    {
        using var g = Screens.Boot(Screens.AfterFirstRun());
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 1f));
        g.Frames(2);
        // Ad removal would grant the reward at once, as in the test above. Switched off, the
        // request needs a real ad, finds none and fails.
        g.Game.isRemoveAllAds = false;
        var notice = Screens.Manager.obj_RewardAdsNotAvailable!;
        int fail = 0;
        ScreenServices.ShowRewardedAd("OfferSkin_Home", "SkinHome_1", () => { }, () => fail++);
        Assert.Equal(1, fail);
        Assert.True(notice.ActiveSelf);
        // Three seconds is enough for the notice to hide itself; nothing in the test closes it.
        g.Test.Run(3f);
        Assert.False(notice.ActiveSelf);
    }
}
