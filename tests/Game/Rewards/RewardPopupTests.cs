/*
 * Checks the popups that hand out rewards on the home screen: the offline earnings, the free gold
 * and the free body skin. Home boots a saved game as far as the home scene; a test then opens a
 * popup through Screens.Manager, presses its buttons and compares the save, the on-screen state
 * and the logged analytics events. Gold is read before the popup opens, because the expected total
 * is that reading plus the gift. Gold popups close some time after the press, so those tests wait
 * in RunUntilClosed before they look at the total.
 */
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class RewardPopupTests
{
    /// <summary>At home with ads granted at once (or, with <paramref name="adsReady"/> false, never there).</summary>
    private static GameFixture Home(ScreenAnalyticsLog? log = null, bool adsReady = true)
    {
        // Boots with ads removed, so a rewarded button pays without an ad being played. The save
        // from AfterFirstRun takes the boot past the character choice and on to home.
        var g = Screens.Boot(Screens.AfterFirstRun(), o => o.isRemoveAllAds = true, log);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 2f));
        g.Frames(2);
        // If the offer opened on arrival it is declined here, so that a test starts with no popup
        // in front; the ?. covers the case where it was not created.
        Screens.Manager.popup_OfferFreeSkin?.OnBtnNoThanks();   // the offer clock starts high
        if (!adsReady)
        {
            // Both ways to a reward have to go: the ad-free flag, which grants it outright, and
            // the ad manager, which could serve an ad. This happens after the boot, which ran with
            // the flag on.
            g.Game.isRemoveAllAds = false;
            g.World.DestroyImmediate(MaxManager.Existing!.GameObject);
        }
        return g;
    }

    /// <summary>
    /// Drops the keys, so an event's parameters can be compared by value and order alone.
    /// </summary>
    private static object[] Values((string Key, object Value)[] p) => p.Select(x => x.Value).ToArray();

    /// <summary>
    /// Closing is seen as the popup's object going inactive; six seconds of game time is the limit
    /// before the test fails.
    /// </summary>
    private static void RunUntilClosed(GameFixture g, PopupBase p) =>
        Assert.True(Screens.RunUntil(g, () => !p.GameObject.ActiveSelf, 6f));

    [Theory]
    [InlineData(false, 300, "OfflineEarning")]
    [InlineData(true, 1500, "X3OfflineEarning")]
    public void Offline_earning_books_its_fixed_gift_once_and_marks_the_day(bool withAd, int amount, string source)
    {
        var log = new ScreenAnalyticsLog();
        using var g = Home(log);
        // The clock moves before the popup opens, so the day stored at the end is the new one and
        // not the day of the boot.
        g.Clock.Now = g.Clock.Now.AddDays(3);
        g.Game.isShowOfflineEarning = true;
        int gold = g.Save.gold;
        var sm = Screens.Manager;
        var p = sm.ShowPopup_Earning()!;
        // Opening the popup uses up the flag, so the same earning is not announced again.
        Assert.False(g.Game.isShowOfflineEarning);
        Assert.Equal(gold, p.goldOld);
        // The larger gift is five times the plain one, 300 against 1500, whatever the X3 in the
        // names suggests.
        Assert.Equal(("300", "+1500"), (p.txt_Gold_Collect!.Text, p.txt_Gold_X3!.Text));
        Assert.Contains(log.Events, e => e.Name == "ads_reward_offer" && Values(e.Parameters).SequenceEqual(new object[] { "Offline Earning", "Offline Earning" }));

        for (int i = 0; i < 3; i++)                        // taps while the gems fly give nothing more
        {
            if (withAd) p.BtnX3Reward(); else p.BtnCollect();
        }
        // After the plain gift has been taken, the ad button must not add its 1500 on top: the
        // total below still has to be gold + 300.
        if (!withAd) p.BtnX3Reward();
        Assert.True(sm.isBlockInput);
        RunUntilClosed(g, p);
        g.Frames(2);
        Assert.Equal(gold + amount, g.Save.gold);
        Assert.Single(log.Events, e => e.Name == "earn_virtual_currency");
        Assert.Equal(source, log.Param("earn_virtual_currency", "source"));
        Assert.Equal(DayClock.DayNumber(g.Clock.Now), g.Save.timeOfflineEarning);
        // Looks into the stored text as well as the live object, which proves that the day was
        // written out and would survive a restart.
        Assert.Contains("\"timeOfflineEarning\":" + g.Save.timeOfflineEarning, g.Store.GetString(DataManager.SaveKey));
        Assert.Equal((gold + amount).ToString(), sm.txt_UIMoney!.Text);
        Assert.False(sm.isBlockInput);
        if (withAd) Assert.Contains(log.Events, e => e.Name == "ads_reward_complete" || e.Name == "ads_reward_click");
    }

    [Theory]
    [InlineData(300L, "+ 300$")]
    [InlineData(75L, "+ 75$")]
    public void Free_gold_pays_the_configured_amount_once_for_an_ad(long offer, string caption)
    {
        var log = new ScreenAnalyticsLog();
        using var g = Home(log);
        // The offer is set before the popup opens because the caption is built from it: 75 gives
        // "+ 75$".
        g.Plugin.GoldOffer_Shop = offer;
        int gold = g.Save.gold;
        var p = Screens.Manager.ShowPopup_FreeMoney()!;
        Assert.Equal(caption, p.txt_Gold_Collect!.Text);
        Assert.Contains(log.Events, e => e.Name == "ads_reward_offer" && Values(e.Parameters).SequenceEqual(new object[] { "FreeMoney", "FreeMoney" }));
        p.BtnVideoReward();
        // The second press comes while the first reward is still being paid out; the single
        // currency event below shows that it was ignored.
        p.BtnVideoReward();
        RunUntilClosed(g, p);
        Assert.Equal(gold + (int)offer, g.Save.gold);
        Assert.Equal("FreeMoney", log.Param("earn_virtual_currency", "source"));
        Assert.Single(log.Events, e => e.Name == "earn_virtual_currency");
    }

    [Fact]
    public void Free_gold_from_the_shop_hides_the_turning_character_until_it_closes()
    {
        using var g = Home();
        var sm = Screens.Manager;
        var shop = sm.ShowPopup_Skin()!;
        var model = shop.modelChar!.GameObject;
        // Goes through the shop's static hook instead of ShowPopup_FreeMoney, since it is this
        // route that hides the shop's model.
        Popup_Skin.showPopup_FreeMoney!();
        var p = sm.popup_FreeMoney!;
        Assert.True(p.GameObject.ActiveSelf);
        Assert.False(model.ActiveSelf);
        p.BtnClose();
        // Closing the gold popup brings the model back, and the shop underneath has stayed open
        // throughout.
        Assert.True(model.ActiveSelf);
        Assert.True(shop.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("earning")]
    [InlineData("money")]
    [InlineData("skin")]
    public void A_rewarded_ad_that_is_not_there_leaves_the_popup_open_and_gives_nothing(string which)
    {
        using var g = Home(adsReady: false);
        var sm = Screens.Manager;
        int gold = g.Save.gold;
        // ToArray takes a snapshot of the ownership flags; a lazy query would read the list after
        // the press and compare it with itself.
        var bodies = g.Save.listSkins_Body.Select(e => e.isBuy).ToArray();
        PopupBase p;
        switch (which)
        {
            case "earning": { var e = sm.ShowPopup_Earning()!; e.BtnX3Reward(); p = e; break; }
            case "money": { var m = sm.ShowPopup_FreeMoney()!; m.BtnVideoReward(); p = m; break; }
            default: { var s = sm.ShowPopup_OfferFreeSkin()!; s.BtnBtnGetit(); p = s; break; }
        }
        // Three seconds give a late reward or a delayed closing time to show up before the checks.
        g.Test.Run(3f);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.Equal(gold, g.Save.gold);
        Assert.Equal(bodies, g.Save.listSkins_Body.Select(e => e.isBuy).ToArray());
        // Input must be free again after the failed ad, otherwise the player would be stuck in a
        // popup that is still open.
        Assert.False(sm.isBlockInput);
    }

    [Fact]
    public void The_free_skin_offer_resets_the_offer_clock_and_never_shows_the_same_skin_twice_in_a_row()
    {
        using var g = Home();
        var sm = Screens.Manager;
        // Any value above zero would do: it makes the reset to 0 visible.
        g.Game.timeOffer = 500;
        // Read before the popup opens, because showing an offer overwrites lastSkinBodyShow with
        // the new skin.
        string shownAtArrival = g.Save.lastSkinBodyShow.keyID;
        var p = sm.ShowPopup_OfferFreeSkin()!;
        Assert.Equal(0, g.Game.timeOffer);
        Assert.True(p.dataSkins.Count >= 3);
        var first = p.currentDataSkin!;
        // The offer is the first skin in dataSkins order that is neither owned nor the one shown
        // last.
        Assert.Same(p.dataSkins.First(d => !p.IsOwnSkinBody(d) && d.keyID != shownAtArrival), first);
        Assert.Equal(first.keyID, g.Save.lastSkinBodyShow.keyID);
        // The model wears a body skin by its index in arrayDataSkin_Body, and -1 for the full set
        // means that none covers it.
        Assert.Equal(Array.IndexOf(g.Game.arrayDataSkin_Body, first), p.modelChar!.idSkin_Body);
        Assert.Equal(-1, p.modelChar.idSkin_Full);
        Assert.InRange(p.danceCur, 1, 9);
        g.Frames(2);
        // The dance number picks the animator state by name, so 4 has to play "Dance4".
        Assert.True(p.modelChar.animator!.GetCurrentStateInfo(0).IsName("Dance" + p.danceCur));

        p.OnBtnNoThanks();
        Assert.False(p.GameObject.ActiveSelf);
        var again = sm.ShowPopup_OfferFreeSkin()!;
        Assert.NotEqual(first.keyID, again.currentDataSkin!.keyID);
        // Only the latest skin is skipped, so an earlier one may return. With A, B, C all unowned
        // and A shown at arrival, B is offered first and A comes next.
        Assert.Equal(again.dataSkins.First(d => !again.IsOwnSkinBody(d) && d.keyID != first.keyID), again.currentDataSkin);
    }

    [Fact]
    public void Taking_the_free_skin_owns_and_wears_it_once()
    {
        var log = new ScreenAnalyticsLog();
        using var g = Home(log);
        // Starts with a full set worn, so that the switch to -1 after taking a body skin can be
        // seen.
        g.Save.idSkin_Full = 2;
        var p = Screens.Manager.ShowPopup_OfferFreeSkin()!;
        var ds = p.currentDataSkin!;
        int id = Array.IndexOf(g.Game.arrayDataSkin_Body, ds);
        // Set beforehand to show that owning the skin for good clears the one-game unlock.
        g.Save.listSkins_Body[id].play1Game_Unlock1Time = true;
        p.BtnBtnGetit();
        Assert.False(p.GameObject.ActiveSelf);
        var entry = g.Save.listSkins_Body[id];
        Assert.Equal((true, true, false), (entry.isBuy, entry.isUnlock, entry.play1Game_Unlock1Time));
        Assert.Equal((id, -1), (g.Save.idSkin_Body, g.Save.idSkin_Full));
        // Parameter values are objects of mixed types; "as string" turns the others into null, so
        // they simply don't match.
        Assert.Contains("OfferFreeSkin_" + ds.keyID, log.Events.SelectMany(e => e.Parameters).Select(x => x.Value as string));
        Assert.True(p.IsOwnSkinBody(ds));
        p.GetSkinBodyOffer();                              // a late second answer changes nothing
        Assert.Equal(id, g.Save.idSkin_Body);
    }

    [Fact]
    public void With_every_body_skin_owned_the_offer_closes_at_once_and_the_home_hides_nothing()
    {
        using var g = Home();
        // The skins are marked as owned before the popup is shown, since Show is where it looks
        // for something to offer.
        foreach (var e in g.Save.listSkins_Body) e.isBuy = true;
        var sm = Screens.Manager;
        int closed = 0;
        // Prepare creates the popup without showing it, which leaves room to attach OnClosed
        // first. Show closes it within the same call, so a handler attached afterwards would miss
        // the event.
        var p = sm.Prepare(ref sm.popup_OfferFreeSkin, g.Game.popup_OfferFreeSkin, nameof(Popup_OfferFreeSkin))!;
        p.OnClosed = () => closed++;
        p.Show();
        Assert.Equal(1, closed);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Empty(p.GetLstBodyNotOwn());

        // A high offer clock invites the home to make its offer; with nothing left to give, the
        // popup must stay shut and the gold and cup counters must stay visible.
        g.Game.timeOffer = 999;
        sm.formHome!.Show();
        Assert.False(sm.popup_OfferFreeSkin!.GameObject.ActiveSelf);
        Assert.True(sm.obj_Gold!.ActiveSelf && sm.obj_Cup!.ActiveSelf);
        Assert.DoesNotContain(g.Test.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Past_the_offer_order_a_skin_not_owned_is_drawn_from_the_catalogue()
    {
        using var g = Home();
        var sm = Screens.Manager;
        var p = sm.ShowPopup_OfferFreeSkin()!;
        p.OnBtnNoThanks();
        // Owning the whole of dataSkins exhausts the fixed order. Definitions and save entries
        // share an index, which is how a skin is matched to its isBuy flag.
        foreach (var d in p.dataSkins)
            g.Save.listSkins_Body[Array.IndexOf(g.Game.arrayDataSkin_Body, d)].isBuy = true;
        var pool = p.GetLstBodyNotOwn();
        Assert.NotEmpty(pool);
        // The pool leaves out owned skins and those marked HideOnIOS.
        Assert.All(pool, d => Assert.False(d.HideOnIOS || p.IsOwnSkinBody(d)));
        sm.ShowPopup_OfferFreeSkin();
        Assert.True(p.GameObject.ActiveSelf);
        // The draw may land on any member of the pool, so only membership is checked.
        Assert.Contains(p.currentDataSkin!, pool);
    }
}
