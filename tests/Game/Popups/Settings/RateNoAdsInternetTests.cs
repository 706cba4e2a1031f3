using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class RateNoAdsInternetTests
{
    private static GameFixture Home(Action<GameOptions>? configure = null, Action<KeyValueStore>? store = null, ScreenAnalyticsLog? analytics = null) =>
        SettingsPopupTests.Home(configure, store, analytics);

    /// <summary>Runs the test with the store opener replaced; gives the addresses it was asked to open.</summary>
    private static void WithOpener(Action<List<Uri>> test)
    {
        var opened = new List<Uri>();
        StorePage.opener = u => { opened.Add(u); return true; };
        try { test(opened); }
        finally { StorePage.opener = null; }
    }

    private static int Errors(GameFixture g) => g.Test.Lines.Count(l => l.Level == LogLevel.Error);

    [Fact]
    public void Showing_the_prompt_marks_it_asked_and_the_close_button_comes_after_two_real_seconds()
    {
        using var g = Home();
        Assert.Equal(-1, g.Save.starRate);
        var p = Screens.Manager.ShowPopup_Rate()!;
        Assert.True(p.IsShow);
        Assert.Equal(0, g.Save.starRate);
        Assert.Contains("\"starRate\":0", g.Store.GetString(DataManager.SaveKey));
        Assert.Equal(Enumerable.Range(0, 5), p.listStar.Select(s => s.idCard));
        Assert.False(p.obj_BtnClose!.ActiveSelf);
        Screens.Manager.isPause = true;                    // a stopped game clock does not hold it back
        g.Frames(60);
        Assert.False(p.obj_BtnClose.ActiveSelf);
        g.Frames(65);
        Assert.True(p.obj_BtnClose.ActiveSelf);

        p.BtnClose();
        Assert.False(p.IsShow);
        Assert.Equal(0, g.Save.starRate);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Stars_light_up_to_the_one_tapped_and_only_five_open_the_store_page(int stars, bool opens) => WithOpener(opened =>
    {
        using var g = Home(store: s => s.SetString(StorePage.KeyAppId, "com.example.party"));
        var p = Screens.Manager.ShowPopup_Rate()!;
        Screens.Tap(g, p.listStar[stars - 1]);
        Assert.Equal(stars, p.idStarRate);
        Assert.Equal(stars, p.listStar.Count(s => s.isOn));
        Screens.Tap(g, p.btn_Submit!);
        Assert.Equal(stars, g.Save.starRate);
        Assert.Contains("\"starRate\":" + stars, g.Store.GetString(DataManager.SaveKey));
        Assert.False(p.IsShow);
        Assert.False(p.GameObject.ActiveSelf);
        if (opens) Assert.Equal("https://play.google.com/store/apps/details?id=com.example.party", Assert.Single(opened).AbsoluteUri);
        else Assert.Empty(opened);
    });

    [Theory]
    [InlineData(true, StorePage.KeyPageIOS, "https://apps.example.com/app/id42", "https://apps.example.com/app/id42")]
    [InlineData(true, StorePage.KeyPageIOS, "http://apps.example.com/app/id42", null)]
    [InlineData(true, StorePage.KeyPageIOS, "javascript:alert(1)", null)]
    [InlineData(true, StorePage.KeyPageIOS, "https://user:secret@apps.example.com/", null)]
    [InlineData(true, StorePage.KeyPageIOS, "file:///etc/passwd", null)]
    [InlineData(true, StorePage.KeyPageIOS, "--new-window https://x.example", null)]
    [InlineData(true, null, null, null)]                                          // no iOS page configured
    [InlineData(false, StorePage.KeyAppId, "com.example.party; rm -rf ~", null)]
    [InlineData(false, StorePage.KeyAppId, "com.example&id=other.app", null)]
    [InlineData(false, StorePage.KeyAppId, "noDots", null)]
    [InlineData(false, null, null, StorePage.DetailsPrefix + StorePage.DefaultAppId)]
    public void Only_a_plain_https_store_page_is_opened_and_a_bad_one_is_refused_with_one_error(bool ios, string? key, string? value, string? expected) => WithOpener(opened =>
    {
        using var g = Home(o => o.isIOS = ios, s => { if (key != null) s.SetString(key, value!); });
        var p = Screens.Manager.ShowPopup_Rate()!;
        int before = Errors(g);
        p.BtnStar(p.listStar[4]);
        p.BtnOk();
        Assert.Equal(5, g.Save.starRate);                  // the rating counts even when no page opens
        if (expected != null)
        {
            Assert.Equal(expected, Assert.Single(opened).AbsoluteUri);
            Assert.Equal(before, Errors(g));
        }
        else
        {
            Assert.Empty(opened);
            Assert.Equal(before + 1, Errors(g));
            Assert.Contains(g.Test.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Lỗi OpenStore: "));
            Assert.DoesNotContain(g.Test.Lines, l => value != null && l.Text.Contains(value));   // the setting is not echoed
        }
    });

    [Fact]
    public void An_opener_that_fails_is_logged_and_the_prompt_still_closes()
    {
        using var g = Home();
        StorePage.opener = _ => throw new System.ComponentModel.Win32Exception("no browser");
        try
        {
            var p = Screens.Manager.ShowPopup_Rate()!;
            p.BtnStar(p.listStar[4]);
            p.BtnOk();
            Assert.False(p.GameObject.ActiveSelf);
            Assert.Single(g.Test.Lines, l => l.Level == LogLevel.Error && l.Text == "Lỗi OpenStore: no browser");
        }
        finally { StorePage.opener = null; }
    }

    // ---- no ads -------------------------------------------------------------------------------------

    [Fact]
    public void Two_ads_start_the_no_ads_period_and_the_home_countdown()
    {
        var log = new ScreenAnalyticsLog();
        using var g = Home(o => o.isRemoveAllAds = true, analytics: log);
        var sm = Screens.Manager;
        g.Clock.Now = new DateTime(2026, 3, 14, 15, 20, 5);
        var p = sm.ShowPopup_NoAds()!;
        Assert.Equal("WATCH 0/2", p.txt_BtnWatchAds!.Text);
        Assert.Contains(log.Events, e => e.Name == "ads_reward_offer" && e.Parameters.Select(x => x.Value).SequenceEqual(new object[] { "NoAds", "NoAds" }));

        p.BtnNoAds();
        Assert.Equal("WATCH 1/2", p.txt_BtnWatchAds.Text);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.Equal(0, g.Save.secondNoAds);

        p.BtnNoAds();                                      // the stand-in home has no countdown: nothing breaks
        Assert.False(p.GameObject.ActiveSelf);
        int today = DayClock.DayNumber(g.Clock.Now);
        Assert.Equal((today, 15 * 3600 + 20 * 60 + 5), (g.Save.dayNoAds, g.Save.secondNoAds));
        Assert.Contains("\"secondNoAds\":" + g.Save.secondNoAds, g.Store.GetString(DataManager.SaveKey));
        Assert.Equal(600, Popup_NoAds.SecondsLeft(g.Save, g.Clock.Now));
        Assert.Equal(1, Popup_NoAds.SecondsLeft(g.Save, g.Clock.Now.AddSeconds(599)));
        Assert.True(Popup_NoAds.SecondsLeft(g.Save, g.Clock.Now.AddSeconds(601)) < 0);
        Assert.True(Popup_NoAds.SecondsLeft(g.Save, g.Clock.Now.AddDays(1)) < 0);
        Assert.True(MaxManager.Existing!.InterVetoes(false).C);   // interstitials are skipped meanwhile

        // The next period is bought with two ads again; a home form with a countdown starts it.
        var p2 = sm.ShowPopup_NoAds()!;
        Assert.Equal("WATCH 0/2", p2.txt_BtnWatchAds!.Text);
        var countdown = sm.GameObject.AddComponent<HomeWithCountdown>();
        sm.formHome = countdown;
        p2.BtnNoAds();
        Assert.Equal(0, countdown.countdowns);
        p2.BtnNoAds();
        Assert.Equal(1, countdown.countdowns);
    }

    private sealed class HomeWithCountdown : FormBase, INoAdsCountdown
    {
        public int countdowns;
        public void CountdownNoAds() => countdowns++;
    }

    [Fact]
    public void An_ad_that_is_not_there_leaves_the_count_unchanged()
    {
        using var g = Home();
        g.Game.isRemoveAllAds = false;
        g.World.DestroyImmediate(MaxManager.Existing!.GameObject);   // no gateway and ads are on: no reward
        var p = Screens.Manager.ShowPopup_NoAds()!;
        p.BtnNoAds();
        Assert.Equal(0, g.Save.amountNoAdsIn10Minutes);
        Assert.Equal("WATCH 0/2", p.txt_BtnWatchAds!.Text);
        Assert.True(p.GameObject.ActiveSelf);
    }

    // ---- no connection ------------------------------------------------------------------------------

    [Fact]
    public void Offline_the_notice_is_due_holds_the_game_and_lets_go_only_once_online()
    {
        try
        {
            using var g = Home(store: s => s.SetInt(AnalyticsSettings.KeyForceOffline, 1));
            Assert.True(DeviceConnection.ForceOffline);
            g.Save.levelEnded = 1;
            Assert.False(Popup_TurnOnInternet.IsNeeded());
            g.Save.levelEnded = 2;
            Assert.True(Popup_TurnOnInternet.IsNeeded());

            var sm = Screens.Manager;
            var p = sm.ShowPopupTurnOnInternet()!;
            g.Frames(2);
            Assert.Equal(0f, g.World.Time.TimeScale);
            Assert.True(g.World.Audio.Paused);

            var notice = sm.obj_RewardAdsNotAvailable!;
            Assert.False(notice.ActiveSelf);
            Screens.Tap(g, p.transformFind("Panel/Btn_OK"));
            Assert.True(p.GameObject.ActiveSelf);
            Assert.True(notice.ActiveSelf);
            Assert.True(sm.isPause);

            DeviceConnection.ForceOffline = false;
            DeviceConnection.probe = () => true;
            Assert.False(Popup_TurnOnInternet.IsNeeded());
            p.BtnOK();
            g.Frames(2);
            Assert.False(p.GameObject.ActiveSelf);
            Assert.False(notice.ActiveSelf);
            Assert.Equal(1f, g.World.Time.TimeScale);
            Assert.False(g.World.Audio.Paused);
        }
        finally
        {
            DeviceConnection.ForceOffline = false;
            DeviceConnection.probe = null;
        }
    }
}
