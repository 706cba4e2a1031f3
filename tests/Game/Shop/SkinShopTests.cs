/*
 * Drives the skin shop through a booted game and checks what it shows, what it writes to the save
 * and what it reports to analytics. Home boots to the home scene, Open shows the popup, and Tap
 * brings a card into view and presses it like a player. Entry and FirstLocked give the saved state
 * behind a card, so a test can arrange ownership or gold and compare afterwards. One id serves as
 * the index into catalogue, saved entries and cards alike. Where a button is hidden or a rule must
 * hold without it, tests call the popup's Btn_ methods directly.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

/// <summary>
/// Screens.Manager and Popup_Skin.showPopup_FreeMoney are static, so they outlive a single call; a
/// test that sets the hook has to clear it again.
/// </summary>
public class SkinShopTests
{
    /// <summary>
    /// Options and analytics go into the boot itself, so they are in force before the home scene
    /// starts. The caller owns the returned fixture and disposes it with using.
    /// </summary>
    private static GameFixture Home(Action<GameOptions>? configure = null, ScreenAnalyticsLog? analytics = null)
    {
        var g = Screens.Boot(Screens.AfterFirstRun(), configure, analytics);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 1f));
        g.Frames(2);
        return g;
    }

    private static Popup_Skin Open(GameFixture g)
    {
        var shop = Screens.Manager.ShowPopup_Skin();
        Assert.NotNull(shop);
        g.Frames(1);
        return shop!;
    }

    /// <summary>
    /// The entry is a live object and not a copy: tests set isUnlock or isBuy through it and the
    /// shop then sees the change.
    /// </summary>
    private static Skin_Save Entry(GameFixture g, int tab, int id) => Popup_Skin.Entries(g.Save, tab)[id];

    /// <summary>
    /// The vip flag must match exactly, so the default finds only skins that are not VIP. Skins
    /// hidden on iOS are passed over, and a tab without a match throws instead of returning an
    /// index that would fail later and less clearly.
    /// </summary>
    private static int FirstLocked(GameFixture g, int tab, bool vip = false)
    {
        var defs = Popup_Skin.Catalogue(g.Game, tab);
        for (int i = 0; i < defs.Length; i++)
            if (defs[i].isVip == vip && !Entry(g, tab, i).isUnlock && !defs[i].HideOnIOS) return i;
        throw new InvalidOperationException("no locked skin on tab " + tab);
    }

    /// <summary>Opens the tab, scrolls the card into view and taps it as a player would.</summary>
    private static void Tap(GameFixture g, Popup_Skin shop, int tab, int id)
    {
        shop.Btn_ChangeTab(tab);
        var card = shop.Cards(tab)[id];
        var scroll = shop.Scroll(tab)!;
        // Reads both rectangles afresh at each call because scrolling moves the card. Only the
        // horizontal edges count, with one pixel of tolerance.
        bool InView()
        {
            var view = scroll.RectTransform.ScreenRect;
            var r = card.image_BG!.RectTransform.ScreenRect;
            return r.X >= view.X - 1f && r.X + r.Width <= view.X + view.Width + 1f;
        }
        // Tries scroll positions from 0 to 1 in steps of 0.05 and stops at the first that shows
        // the whole card; a card already in view is not scrolled at all. The limit of 1.001 keeps
        // the end position reachable when the float steps add up to slightly more than 1.
        for (float pos = 0f; pos <= 1.001f && !InView(); pos += 0.05f)
        {
            // The frame after this lets the card's rectangle follow the new position before InView
            // measures it again.
            scroll.HorizontalNormalizedPosition = pos;
            g.Frames(1);
        }
        Assert.True(InView(), "the card is in view");
        Screens.Tap(g, card.image_BG!);
    }

    [Fact]
    public void Each_tab_has_one_card_per_skin_of_its_catalogue_and_puts_vip_cards_last()
    {
        using var g = Home();
        var shop = Open(g);
        for (int t = 0; t < Popup_Skin.TabCount; t++)
        {
            var defs = Popup_Skin.Catalogue(g.Game, t);
            var cards = shop.Cards(t);
            Assert.Equal(defs.Length, cards.Count);
            Assert.All(cards, c => Assert.Equal(t, c.tab));
            // Cards are listed by catalogue id, whatever their place on screen; the other tests
            // depend on this when they index Cards with a skin id.
            Assert.Equal(Enumerable.Range(0, defs.Length), cards.Select(c => c.idCard));
            Assert.Equal(defs.Select(d => d.isVip), cards.Select(c => c.obj_VIP!.ActiveSelf));
            Assert.All(cards, c => Assert.True(c.GameObject.ActiveSelf));   // not iOS: every card shows
            // The order of the children is the display order, which may differ from the id order,
            // so the VIP rule is checked here and not on the card list.
            var siblings = cards[0].Transform.Parent!.Children.Select(c => c.GameObject.GetComponent<Card_Skin>()!).ToList();
            int firstVip = siblings.FindIndex(c => defs[c.idCard].isVip);
            // From the first VIP card on, the rest must be VIP too: normal, normal, VIP passes,
            // while normal, VIP, normal fails. An index of -1 means the tab has no VIP card.
            Assert.True(firstVip < 0 || siblings.Skip(firstVip).All(c => defs[c.idCard].isVip), "VIP cards come last");
        }
        // A second showing reuses the cards.
        shop.Btn_Close();
        var again = Open(g);
        Assert.Same(shop, again);
        Assert.Equal(g.Game.arrayDataSkin_Body.Length, again.Cards(Popup_Skin.TabBody).Count);
        // Counting the children catches cards built a second time, which would leave more of them
        // under the list than the catalogue has skins.
        Assert.Equal(g.Game.arrayDataSkin_Body.Length, again.tran_ListCardSkins_Body!.Transform.ChildCount);
    }

    [Fact]
    public void On_ios_the_skins_hidden_there_have_no_card()
    {
        using var g = Home(o => o.isIOS = true);
        var shop = Open(g);
        int hidden = 0;
        for (int t = 0; t < Popup_Skin.TabCount; t++)
        {
            var defs = Popup_Skin.Catalogue(g.Game, t);
            for (int i = 0; i < defs.Length; i++)
            {
                // A hidden skin keeps its card object, only inactive, so ids still work as indexes
                // into the card list.
                Assert.Equal(!defs[i].HideOnIOS, shop.Cards(t)[i].GameObject.ActiveSelf);
                if (defs[i].HideOnIOS) hidden++;
            }
        }
        // Without this the loop would also pass on a catalogue that hides nothing.
        Assert.True(hidden > 0, "the catalogue has skins hidden on iOS");
    }

    /// <summary>
    /// The columns are full, hair, hand and body ids, with -1 for nothing worn. The first one worn
    /// in that order picks the tab: in the second row hair 1 wins although hand 3 is worn as well.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 3, 0, Popup_Skin.TabFull)]
    [InlineData(-1, 1, 3, 0, Popup_Skin.TabHair)]
    [InlineData(-1, -1, 3, 0, Popup_Skin.TabHand)]
    [InlineData(-1, -1, -1, 4, Popup_Skin.TabBody)]
    public void The_shop_opens_on_the_tab_of_what_is_worn(int full, int hair, int hand, int body, int expected)
    {
        var analytics = new ScreenAnalyticsLog();
        using var g = Home(analytics: analytics);
        // The worn ids must be in the save before Open, since the tab is chosen while the popup is
        // being shown.
        g.Save.idSkin_Full = full; g.Save.idSkin_Hair = hair; g.Save.idSkin_Hand = hand; g.Save.idSkin_Body = body;
        var shop = Open(g);
        Assert.Equal(expected, shop.tab);
        Assert.True(shop.obj_ListCardSkins_Full!.ActiveSelf == (expected == Popup_Skin.TabFull));
        Assert.True(shop.obj_ListCardSkins_Body!.ActiveSelf == (expected == Popup_Skin.TabBody));
        Assert.True(shop.obj_TapFull_On!.ActiveSelf == (expected == Popup_Skin.TabFull));
        Assert.True(shop.obj_TapFull_Off!.ActiveSelf == (expected != Popup_Skin.TabFull));
        Assert.Equal("TryFree_Shop", analytics.Param("ads_reward_offer", "placement"));
        Assert.Equal("", analytics.Param("ads_reward_offer", "reward"));
    }

    [Fact]
    public void A_locked_card_is_previewed_with_the_purchase_panel_and_an_unlocked_card_is_worn_at_once()
    {
        using var g = Home();
        var shop = Open(g);
        int locked = FirstLocked(g, Popup_Skin.TabHair);
        Tap(g, shop, Popup_Skin.TabHair, locked);
        // A preview dresses only the model in the shop; the saved hair id must stay as it was.
        Assert.Equal(locked, shop.modelChar!.idSkin_Hair);
        Assert.True(shop.Cards(Popup_Skin.TabHair)[locked].isSelecting);
        Assert.True(shop.Cards(Popup_Skin.TabHair)[locked].isLockShown);
        Assert.NotEqual(locked, g.Save.idSkin_Hair);
        Assert.True(shop.obj_BtnSkinLock!.ActiveSelf);
        Assert.False(shop.obj_BtnSkinUnlock!.ActiveSelf);
        Assert.Equal(Popup_Skin.TabHair, shop.tab);

        // Skips the locked card and the hat now worn, so that the next tap really changes what is
        // worn.
        int other = Enumerable.Range(0, g.Game.arrayDataSkin_Hair.Length).First(i => i != locked && g.Save.idSkin_Hair != i);
        // Unlocked while the shop is open, so the tap has to read the entry's present state.
        Entry(g, Popup_Skin.TabHair, other).isUnlock = true;
        Tap(g, shop, Popup_Skin.TabHair, other);
        Assert.Equal(other, g.Save.idSkin_Hair);
        Assert.False(shop.Cards(Popup_Skin.TabHair)[locked].isSelecting);
        Assert.True(shop.Cards(Popup_Skin.TabHair)[other].isWearing);
        Assert.False(shop.obj_BtnSkinLock.ActiveSelf);
        Assert.True(shop.obj_BtnSkinUnlock.ActiveSelf);
        Assert.Equal("Unequip", shop.txt_Equipp!.Text);
    }

    /// <summary>
    /// Each row starts from full -1, hair 1, hand 1, body 2. Hair, for example, goes to 3 and then
    /// to -1 with the rest untouched. A body is never simply removed but falls back to 0, and a
    /// full set clears the three other slots, so taking it off leaves only body 0.
    /// </summary>
    public static TheoryData<int, int[], int[]> EquipCases => new()
    {
        // tab, worn ids (full, hair, hand, body) after wearing skin 3 of the tab, then after taking it off
        { Popup_Skin.TabHair, new[] { -1, 3, 1, 2 }, new[] { -1, -1, 1, 2 } },
        { Popup_Skin.TabHand, new[] { -1, 1, 3, 2 }, new[] { -1, 1, -1, 2 } },
        { Popup_Skin.TabBody, new[] { -1, 1, 1, 3 }, new[] { -1, 1, 1, 0 } },
        { Popup_Skin.TabFull, new[] { 3, -1, -1, -1 }, new[] { -1, -1, -1, 0 } },
    };

    [Theory]
    [MemberData(nameof(EquipCases))]
    public void Equip_and_unequip_of_each_kind(int tab, int[] worn, int[] takenOff)
    {
        using var g = Home();
        // The starting outfit uses ids 1 and 2, so these are unlocked first; the save then never
        // wears something it doesn't own.
        foreach (var t in new[] { Popup_Skin.TabHair, Popup_Skin.TabHand, Popup_Skin.TabBody })
            Entry(g, t, 1).isUnlock = Entry(g, t, 2).isUnlock = true;
        g.Save.idSkin_Full = -1; g.Save.idSkin_Hair = 1; g.Save.idSkin_Hand = 1; g.Save.idSkin_Body = 2;
        Entry(g, tab, 3).isUnlock = true;
        var shop = Open(g);
        int[] Ids() => new[] { g.Save.idSkin_Full, g.Save.idSkin_Hair, g.Save.idSkin_Hand, g.Save.idSkin_Body };

        Tap(g, shop, tab, 3);
        Assert.Equal(worn, Ids());
        Assert.Equal("Unequip", shop.txt_Equipp!.Text);
        Assert.True(shop.Cards(tab)[3].isWearing);

        // The same button takes a worn skin off, and its label shows which of the two actions
        // comes next.
        Screens.Tap(g, shop.img_BtnEquipp!);
        Assert.Equal(takenOff, Ids());
        Assert.Equal("Equip", shop.txt_Equipp.Text);
        Assert.False(shop.Cards(tab)[3].isWearing);
        var model = shop.modelChar!;
        Assert.Equal(takenOff[0], model.idSkin_Full);
        // Taking off a body selects card 0, the fallback now worn. On the other tabs nothing is
        // left selected, so the panel for unlocked skins disappears.
        if (tab == Popup_Skin.TabBody)
        {
            Assert.True(shop.Cards(tab)[0].isWearing);
            Assert.True(shop.Cards(tab)[0].isSelecting);
            Assert.Equal(0, model.idSkin_Body);
        }
        else Assert.False(shop.obj_BtnSkinUnlock!.ActiveSelf);

        if (tab == Popup_Skin.TabBody) return;
        // "Equip" wears the previewed skin again (hair and hand: nothing is previewed any more, so tap it first).
        Tap(g, shop, tab, 3);
        Assert.Equal(worn, Ids());
    }

    [Fact]
    public void Wearing_a_hat_after_a_full_set_puts_the_first_body_back_on()
    {
        using var g = Home();
        Entry(g, Popup_Skin.TabFull, 0).isUnlock = true;
        Entry(g, Popup_Skin.TabHair, 0).isUnlock = true;
        var shop = Open(g);
        Tap(g, shop, Popup_Skin.TabFull, 0);
        Assert.Equal(-1, g.Save.idSkin_Body);
        Tap(g, shop, Popup_Skin.TabHair, 0);
        // The full set had put the body at -1. The hat drops the set, and since no body would be
        // left, body 0 comes back with it.
        Assert.Equal((-1, 0, 0), (g.Save.idSkin_Full, g.Save.idSkin_Hair, g.Save.idSkin_Body));
    }

    [Theory]
    [InlineData(Popup_Skin.TabHair, "BuySkinHair_Gold")]
    [InlineData(Popup_Skin.TabHand, "BuySkinHand_Gold")]
    [InlineData(Popup_Skin.TabBody, "BuySkinBody_Gold")]
    [InlineData(Popup_Skin.TabFull, "BuySkinFull_Gold")]
    public void Buying_with_enough_gold_owns_and_wears_the_skin_and_stores_both_at_once(int tab, string reason)
    {
        var analytics = new ScreenAnalyticsLog();
        using var g = Home(analytics: analytics);
        var shop = Open(g);
        int id = FirstLocked(g, tab);
        int cost = Popup_Skin.Catalogue(g.Game, tab)[id].cost;
        // The 7 extra coins make the remainder easy to recognise: a skin costing 500 starts from
        // 507 and must leave 7. The price is read from the catalogue, so the test survives a
        // change of prices.
        g.Save.gold = cost + 7;
        Tap(g, shop, tab, id);
        // The price is expected as bare digits, without group separators and whatever the
        // machine's culture.
        Assert.Equal(((long)cost).ToString(System.Globalization.CultureInfo.InvariantCulture), shop.txt_Cost!.Text);
        Screens.Tap(g, shop.btnBuyByMoney!);

        Assert.Equal(7, g.Save.gold);
        var e = Entry(g, tab, id);
        // A purchase sets isBuy and leaves play1Game_Unlock1Time off, which is what separates it
        // from a skin lent for one match.
        Assert.True(e.isBuy && e.isUnlock && !e.play1Game_Unlock1Time);
        Assert.Equal(id, Popup_Skin.WornId(g.Save, tab));
        Assert.False(shop.obj_BtnSkinLock!.ActiveSelf);
        Assert.True(shop.obj_BtnSkinUnlock!.ActiveSelf);
        Assert.True(shop.effect_ChangeSkin!.isPlaying);
        Assert.Equal(reason, analytics.Param("spend_virtual_currency", "item_name"));
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), analytics.Param("spend_virtual_currency", "value"));

        // What reached the disk holds the skin with the payment.
        var stored = DataManager.ParseStored(g.Store.GetString(DataManager.SaveKey), 0);
        // This record was parsed from the stored text and not taken from g.Save, so a purchase
        // kept only in memory fails here. Gold and skin have to arrive together, or a restart
        // could lose one of them.
        Assert.Equal(7, stored.gold);
        Assert.True(Popup_Skin.Entries(stored, tab)[id].isBuy);

        // The counter settles on the new gold.
        Screens.RunUntil(g, () => !Screens.Manager.isTweenGemRunning, 5f);
        Assert.Equal(7, shop.goldOld);
    }

    [Fact]
    public void Buying_with_too_little_gold_changes_nothing_and_points_to_free_money()
    {
        using var g = Home();
        var shop = Open(g);
        int id = FirstLocked(g, Popup_Skin.TabBody);
        int cost = g.Game.arrayDataSkin_Body[id].cost;
        // One coin short is the closest case that must be refused. At the end of the test gold
        // equals the cost exactly and the price turns white, so the two together fix the limit.
        g.Save.gold = cost - 1;
        Tap(g, shop, Popup_Skin.TabBody, id);
        Assert.Equal(shop.colorNotEnoughMoney, shop.txt_Cost!.Color);
        int wornBefore = g.Save.idSkin_Body;

        Screens.Tap(g, shop.btnBuyByMoney!);
        Assert.Equal(cost - 1, g.Save.gold);
        Assert.False(Entry(g, Popup_Skin.TabBody, id).isUnlock);
        Assert.Equal(wornBefore, g.Save.idSkin_Body);
        Assert.True(Screens.Manager.popup_FreeMoney!.GameObject.ActiveSelf);
        // Closed again before the second attempt, which goes through the hook.
        Screens.Manager.popup_FreeMoney.BtnClose();

        int opened = 0;
        // The hook takes the place of the real popup and counts the calls. The finally block
        // resets it to null even if the purchase throws, because it is static and would otherwise
        // still be called in later tests.
        Popup_Skin.showPopup_FreeMoney = () => opened++;
        try { shop.Btn_BuyByMoney(); }
        finally { Popup_Skin.showPopup_FreeMoney = null; }
        Assert.Equal(1, opened);
        Assert.Equal(cost - 1, g.Save.gold);

        g.Save.gold = cost;
        // Selecting the skin again makes the shop work out the price colour from the new gold.
        shop.ClickToSkin_Body(id, false);
        Assert.Equal(Color.White, shop.txt_Cost.Color);
    }

    [Fact]
    public void A_locked_vip_skin_is_neither_sold_nor_tried_nor_worn()
    {
        using var g = Home();
        var shop = Open(g);
        int vip = FirstLocked(g, Popup_Skin.TabFull, vip: true);
        // More than enough gold, so a lack of money can't be the reason for the refusal.
        g.Save.gold = 1_000_000;
        Tap(g, shop, Popup_Skin.TabFull, vip);
        Assert.False(shop.obj_BtnSkinLock!.ActiveSelf);
        Assert.False(shop.obj_BtnSkinUnlock!.ActiveSelf);
        Assert.True(shop.Cards(Popup_Skin.TabFull)[vip].obj_VIP!.ActiveSelf);

        // Both panels are hidden for a locked VIP skin, so the handlers are called directly: they
        // have to refuse by themselves and not rely on the missing buttons.
        shop.Btn_BuyByMoney();
        shop.Btn_TryFree();
        var e = Entry(g, Popup_Skin.TabFull, vip);
        Assert.False(e.isUnlock || e.isBuy || e.play1Game_Unlock1Time);
        Assert.Equal(1_000_000, g.Save.gold);
        Assert.NotEqual(vip, g.Save.idSkin_Full);
    }

    [Fact]
    public void An_owned_skin_is_not_charged_again()
    {
        using var g = Home();
        var shop = Open(g);
        Entry(g, Popup_Skin.TabHand, 2).isUnlock = Entry(g, Popup_Skin.TabHand, 2).isBuy = true;
        g.Save.gold = 5000;
        Tap(g, shop, Popup_Skin.TabHand, 2);
        shop.Btn_BuyByMoney();
        shop.Btn_BuyByAds();
        Assert.Equal(5000, g.Save.gold);
        // An owned skin must not become a loan for one match, or the video path would downgrade a
        // purchase.
        Assert.False(Entry(g, Popup_Skin.TabHand, 2).play1Game_Unlock1Time);
    }

    [Theory]
    [InlineData(Popup_Skin.TabHair, "TryFreeSkinHair_VideoAds")]
    [InlineData(Popup_Skin.TabHand, "TryFreeSkinHand_VideoAds")]
    [InlineData(Popup_Skin.TabBody, "TryFreeSkinBody_VideoAds")]
    [InlineData(Popup_Skin.TabFull, "TryFreeSkinFull_VideoAds")]
    public void A_paid_video_unlocks_the_skin_for_one_match_and_wears_it(int tab, string placement)
    {
        var analytics = new ScreenAnalyticsLog();
        // With this option on, the reward arrives inside Btn_TryFree itself, which is why the
        // checks follow without running a frame.
        using var g = Home(o => o.isRemoveAllAds = true, analytics);
        var shop = Open(g);
        int id = FirstLocked(g, tab);
        g.Save.gold = 0;
        Tap(g, shop, tab, id);
        Assert.False(shop.obj_OneTime!.ActiveSelf);
        shop.Btn_TryFree();

        var e = Entry(g, tab, id);
        // The loan counts as unlocked, so it can be worn, but it carries the one-match flag and
        // isBuy stays false.
        Assert.True(e.isUnlock && e.play1Game_Unlock1Time);
        Assert.False(e.isBuy);
        Assert.Equal(id, Popup_Skin.WornId(g.Save, tab));
        Assert.True(shop.obj_OneTime.ActiveSelf);
        Assert.True(shop.obj_BtnSkinUnlock!.ActiveSelf);
        Assert.Equal(0, g.Save.gold);
        Assert.Equal(placement, analytics.Param("ads_reward_complete", "placement"));
        Assert.Equal("TryFree_" + Popup_Skin.Catalogue(g.Game, tab)[id].keyID, analytics.Param("ads_reward_complete", "reward"));

        // Back on the card later, the badge is still there.
        shop.Btn_ChangeTab((tab + 1) % Popup_Skin.TabCount);
        // The step before went to the next tab, wrapping from the last to the first. Coming back
        // has to show the badge again for the skin still on loan.
        shop.Btn_ChangeTab(tab);
        Assert.True(shop.obj_OneTime.ActiveSelf);
    }

    [Fact]
    public void A_failed_video_changes_nothing()
    {
        using var g = Home();
        g.Game.isRemoveAllAds = false;       // the house service has no ad ready yet
        var shop = Open(g);
        int id = FirstLocked(g, Popup_Skin.TabHand);
        Tap(g, shop, Popup_Skin.TabHand, id);
        int worn = g.Save.idSkin_Hand;
        shop.Btn_BuyByAds();
        // A few frames leave room for a late answer from the ad service, which would show up in
        // the checks below.
        g.Frames(3);
        var e = Entry(g, Popup_Skin.TabHand, id);
        Assert.False(e.isUnlock || e.play1Game_Unlock1Time);
        Assert.Equal(worn, g.Save.idSkin_Hand);
        Assert.False(shop.obj_OneTime!.ActiveSelf);
    }

    [Fact]
    public void Dragging_the_preview_turns_it_and_a_new_showing_restores_its_angle()
    {
        using var g = Home();
        var shop = Open(g);
        var model = shop.modelChar!.Transform;
        float start = model.LocalEulerAngles.Y;
        var r = shop.dragArea!.RectTransform.ScreenRect;
        var p = new System.Numerics.Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        var input = g.World.Input;
        // A drag takes several frames: pointer up over the area, pressed, moved 40 pixels left
        // while held, then held still. Each frame needs BeginFrame, SetPointer and Frame in this
        // order.
        input.BeginFrame(); input.SetPointer(p, false); g.Test.Frame();
        input.BeginFrame(); input.SetPointer(p, true); g.Test.Frame();
        input.BeginFrame(); input.SetPointer(p - new System.Numerics.Vector2(40f, 0f), true); g.Test.Frame();
        // Holding still must add no rotation; the expected angle counts the 40 pixels just once.
        input.BeginFrame(); input.SetPointer(p - new System.Numerics.Vector2(40f, 0f), true); g.Test.Frame();
        Assert.True(shop.dragging);
        // Moving left turns the model by a positive angle. Both sides are wrapped because the same
        // direction can be written as 190 or -170 degrees.
        Assert.Equal(MathUtil.Wrap180(start + 40f * Popup_Skin.DragDegreesPerPixel), MathUtil.Wrap180(model.LocalEulerAngles.Y), 2);
        input.BeginFrame(); input.SetPointer(p, false); g.Test.Frame();
        g.Test.Frame();
        Assert.False(shop.dragging);

        shop.Btn_Close();
        Open(g);
        // The popup is reused, so this is the same model transform that was dragged, and its angle
        // must be back at the start.
        Assert.Equal(MathUtil.Wrap180(start), MathUtil.Wrap180(model.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void A_record_without_skin_entries_is_reported_and_nothing_is_worn_or_sold()
    {
        using var g = Home();
        // Emptied before the shop opens, while hair 0 is still marked as worn, so showing, tapping
        // and buying each meet an id without an entry.
        g.Save.listSkins_Hair = Array.Empty<Skin_Save>();
        g.Save.idSkin_Hair = 0;
        g.Save.gold = 99999;
        var shop = Open(g);
        Tap(g, shop, Popup_Skin.TabHair, 1);
        shop.Btn_BuyByMoney();
        // The failure has to end in the log and not as an exception. The messages are matched by
        // their text, so rewording them breaks this test.
        Assert.True(g.Test.Logged(LogLevel.Error, "Lỗi ClickToSkin_Hair:"));
        Assert.True(g.Test.Logged(LogLevel.Error, "Lỗi Btn_BuyByMoney:"));
        Assert.Equal(99999, g.Save.gold);
    }

    [Theory]
    [InlineData(Popup_Skin.TabHair, false, false)]   // (tab, bought, hidden on iOS) → owned?
    [InlineData(Popup_Skin.TabHair, true, true)]
    [InlineData(Popup_Skin.TabHand, false, false)]
    [InlineData(Popup_Skin.TabHand, true, true)]
    public void Owning_a_hat_or_hand_item_follows_its_saved_entry(int tab, bool bought, bool owned)
    {
        using var g = Home();
        var def = Popup_Skin.Catalogue(g.Game, tab)[0];
        Entry(g, tab, 0).isBuy = bought;
        // The check receives only the catalogue definition, so it has to find the saved entry of
        // the running game by itself.
        Assert.Equal(owned, SkinOwnership.CheckDataSkinIsOwn(def));
    }

    [Fact]
    public void Ownership_of_a_skin_hidden_on_ios_or_without_entry_or_of_another_kind()
    {
        using var g = Home(o => o.isIOS = true);
        var hidden = g.Game.arrayDataSkin_Hair.First(d => d.HideOnIOS);
        Assert.True(SkinOwnership.CheckDataSkinIsOwn(hidden));                       // not available here counts as owned
        // No saved entry has this key, and a skin without an entry counts as owned.
        Assert.True(SkinOwnership.CheckDataSkinIsOwn(new Data_Skin { keyID = "Hair_Gone", type = CharSkin_Type.Hat }));
        // A full set is a kind this check doesn't handle, and here the answer is false.
        Assert.False(SkinOwnership.CheckDataSkinIsOwn(g.Game.arrayDataSkin_Full[0]));
        Assert.True(g.Test.Logged(LogLevel.Error, "CheckDataSkinIsOwn bi loi~"));
    }
}
