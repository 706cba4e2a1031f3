/*
 * Covers the Home screen in two layers. HomeOfferTests calls the plain functions behind it, for
 * the skins on offer and the no-ads time, with made-up data and no running game. HomeScreenTests
 * boots the game, waits for the Home scene and drives the live form through its button methods or
 * the pointer. Many of those tests change the save or a flag first and then call Show again,
 * because that is when the form takes up the new values. Turns of the stand take time, so Settle
 * runs before its angle is read.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class HomeOfferTests
{
    /// <summary>
    /// Builds the catalogue and the saved records as parallel arrays: index i is "Full_i" in both.
    /// A null list means that no index is unlocked or hidden.
    /// </summary>
    private static (Data_Skin[] fulls, Skin_Save[] saves) Catalogue(int n, int[]? unlocked = null, int[]? hiddenOnIOS = null)
    {
        var fulls = Enumerable.Range(0, n).Select(i => new Data_Skin { keyID = "Full_" + i, HideOnIOS = hiddenOnIOS?.Contains(i) ?? false }).ToArray();
        var saves = Enumerable.Range(0, n).Select(i => new Skin_Save("Full_" + i) { isUnlock = unlocked?.Contains(i) ?? false }).ToArray();
        return (fulls, saves);
    }

    /// <summary>
    /// Preferred sets that are still locked come first, in their given order. If fewer than two
    /// remain, the other locked sets follow in ascending order: with 1, 3, 5 preferred and 3, 5
    /// unlocked, only 1 is left, so 0, 2 and 4 join it. In the fourth row 9 and -1 lie outside the
    /// six sets and the second 1 is a repeat, which again leaves one.
    /// </summary>
    [Theory]
    // preferred, unlocked, hidden on iOS, iOS → candidates
    [InlineData(new[] { 1, 3, 5 }, new int[0], new int[0], false, new[] { 1, 3, 5 })]
    [InlineData(new[] { 1, 3, 5 }, new[] { 3 }, new int[0], false, new[] { 1, 5 })]
    [InlineData(new[] { 1, 3, 5 }, new[] { 3, 5 }, new int[0], false, new[] { 1, 0, 2, 4 })]      // one left: everything locked joins
    [InlineData(new[] { 1, 9, -1, 1 }, new int[0], new int[0], false, new[] { 1, 0, 2, 3, 4, 5 })] // bad and repeated entries dropped
    [InlineData(new[] { 1, 3 }, new int[0], new[] { 3 }, true, new[] { 1, 0, 2, 4, 5 })]           // hidden on iOS
    [InlineData(new[] { 1, 3 }, new int[0], new[] { 3 }, false, new[] { 1, 3 })]                   // shown elsewhere
    [InlineData(new[] { 1, 3 }, new[] { 0, 1, 2, 3, 4 }, new int[0], false, new[] { 5 })]
    [InlineData(new int[0], new[] { 0, 1, 2, 3, 4, 5 }, new int[0], false, new int[0])]
    public void Offer_candidates(int[] preferred, int[] unlocked, int[] hidden, bool ios, int[] expected)
    {
        var (fulls, saves) = Catalogue(6, unlocked, hidden);
        Assert.Equal(expected, HomeOffer.Candidates(preferred, fulls, saves, ios));
    }

    [Fact]
    public void A_record_shorter_than_the_catalogue_offers_only_what_it_holds()
    {
        var (fulls, saves) = Catalogue(6);
        // With no preferred list at all, the locked sets are offered in index order. Sets 3 to 5
        // have no saved record and are left out.
        Assert.Equal(new[] { 0, 1, 2 }, HomeOffer.Candidates(null, fulls, saves.Take(3).ToArray(), false));
    }

    /// <summary>
    /// A period lasts 600 s and the result is what remains of it, below zero once it is over: 601 s
    /// after the start gives -1. A start one day back adds 86400 s to the time gone by, hence
    /// -86400 + 600.
    /// </summary>
    [Theory]
    // day offset from today, seconds since the no-ads start (secondNoAds is 10:00 = 36000), expected
    [InlineData(0, 0, 600)]
    [InlineData(0, 100, 500)]
    [InlineData(0, 600, 0)]
    [InlineData(0, 601, -1)]
    [InlineData(0, -3600, 600)]      // a start after now (clock set back) counts one period at most
    [InlineData(-1, 0, -86400 + 600)]
    public void No_ads_time_left(int dayOffset, int secondsSince, int expected)
    {
        var now = new DateTime(2026, 3, 14, 10, 0, 0).AddSeconds(secondsSince);
        // The start is stored as a day number plus the second of that day, so both parts are
        // needed to work out the time gone by.
        var save = new GameSave { dayNoAds = DayClock.DayNumber(new DateTime(2026, 3, 14)) + dayOffset, secondNoAds = 36000 };
        Assert.Equal(expected, Form_Home.NoAdsRemaining(save, now));
    }

    /// <summary>
    /// Minutes and seconds are padded to two digits: 500 s is 8 * 60 + 20, so "08 : 20".
    /// </summary>
    [Theory]
    [InlineData(600, "10 : 00")]
    [InlineData(500, "08 : 20")]
    [InlineData(59, "00 : 59")]
    [InlineData(0, "00 : 00")]
    public void No_ads_caption(int remaining, string text) => Assert.Equal(text, Form_Home.NoAdsText(remaining));
}

public class HomeScreenTests
{
    /// <summary>
    /// Boots into Home and by default dismisses the free-skin offer that opens on arrival, so tests
    /// start with a clear screen. Pass closeOffer false to look at the arrival popups themselves.
    /// </summary>
    private static GameFixture Home(Action<GameOptions>? configure = null, ScreenAnalyticsLog? analytics = null, KeyValueStore? store = null, bool closeOffer = true)
    {
        var g = Screens.Boot(store ?? Screens.AfterFirstRun(), configure, analytics);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 15f));
        g.Frames(2);
        if (closeOffer) Screens.Manager.popup_OfferFreeSkin?.OnBtnNoThanks();   // the offer clock starts high
        return g;
    }

    /// <summary>
    /// Looked up from the manager on each use, so it follows whichever form is current; it fails if
    /// Home is not there.
    /// </summary>
    private static Form_Home Form => Assert.IsType<Form_Home>(Screens.Manager.formHome);

    /// <summary>
    /// Runs past the length of one turn with 0.6 s to spare. Call it after a turn, before reading
    /// StandYaw or turning again.
    /// </summary>
    private static void Settle(GameFixture g) => g.Test.Run(Form_Home.TurnSeconds + 0.6f);

    [Fact]
    public void Arrival_dresses_two_different_locked_full_sets_and_reports_the_offer()
    {
        var analytics = new ScreenAnalyticsLog();
        using var g = Home(analytics: analytics);
        var f = Form;
        Assert.True(f.HasOffers);
        Assert.NotEqual(f.idOfferSkin2, f.idOfferSkin3);
        // Place 0 on the stand is the player, and places 1 and 2 wear the offers. The names are
        // one higher than the places: place 1 goes with idOfferSkin2 and place 2 with
        // idOfferSkin3.
        for (int i = 1; i <= 2; i++)
        {
            var m = f.listChars[i].modelChar!;
            int id = i == 1 ? f.idOfferSkin2 : f.idOfferSkin3;
            // A full set is worn alone: hair, hand and body are all -1.
            Assert.Equal((id, -1, -1, -1), (m.idSkin_Full, m.idSkin_Hair, m.idSkin_Hand, m.idSkin_Body));
            Assert.False(g.Save.listSkins_Full[id].isUnlock);
            Assert.True(f.listChars[i].obj_BtnUnlockSkin!.ActiveSelf);
        }
        Assert.Equal(0, f.idCharSelect);
        // The player in front keeps the saved look; the offers dress only the two others.
        Assert.Equal((g.Save.idSkin_Full, g.Save.idSkin_Body), (f.modelChar!.idSkin_Full, f.modelChar.idSkin_Body));
        Assert.Equal("Try Free", f.txt_UnlockChar2!.Text);
        Assert.Equal("UnlockSkin_Home", analytics.Param("ads_reward_offer", "placement"));
        Assert.Equal("", analytics.Param("ads_reward_offer", "reward"));
    }

    [Fact]
    public void The_level_bar_shows_the_record_at_home_centred_under_its_season()
    {
        var store = Screens.AfterFirstRun();
        using var g = Home(store: store);
        var f = Form;
        var bar = Assert.IsType<LevelProgressBar>(f.progressBar);
        Assert.Equal(Progression.BarLength(g.Save), bar.barLength);
        Assert.Equal("Season " + (g.Save.amountWinAll + 1), f.txt_Season!.Text);
        // The current node is marked still to play; a 5-node bar sits in the middle of the 8-node row.
        var cur = bar.nodes[Math.Clamp(g.Save.level, 0, bar.barLength - 1)];
        // The clamp above keeps the index on the bar, so a level at or past its length points to
        // the last node.
        Assert.True(cur.arrowUp!.ActiveSelf);
        float first = bar.nodes[0].GameObject.GetComponent<PocketParty.Engine.UI.RectTransform>()!.AnchoredPosition.X;
        float last = bar.nodes[bar.barLength - 1].GameObject.GetComponent<PocketParty.Engine.UI.RectTransform>()!.AnchoredPosition.X;
        // Taking a node to span one step from its position, the left gap is first and the right
        // gap is the row width minus last and one step. Equal gaps give exactly this sum.
        Assert.Equal(bar.nodes.Length * bar.widthPerNode, first + last + bar.step, 2);
    }

    [Fact]
    public void With_one_set_left_the_stand_shows_only_the_player()
    {
        using var g = Home();
        var skins = g.Save.listSkins_Full;
        // Starts at 1, so set 0 is the only one that can still be locked. One set cannot fill two
        // places, so there are no offers.
        for (int i = 1; i < skins.Length; i++) skins[i].isUnlock = true;
        Form.Show();
        Assert.False(Form.HasOffers);
        Assert.False(Form.obj_BtnLeft!.ActiveSelf);
        Assert.False(Form.obj_BtnRight!.ActiveSelf);
        Assert.True(Form.listChars[0].GameObject.ActiveSelf);
        Assert.False(Form.listChars[1].GameObject.ActiveSelf || Form.listChars[2].GameObject.ActiveSelf);
        // Without offers the arrow call must leave the player in front.
        Form.ClickToNextSkin(true);
        Assert.Equal(0, Form.idCharSelect);
    }

    [Fact]
    public void Arrows_wrap_and_a_locked_look_is_only_shown()
    {
        using var g = Home();
        var f = Form;
        int body = g.Save.idSkin_Body, full = g.Save.idSkin_Full;
        // false steps back from place 0 and wraps to 2, at -120°. The two steps forward below go
        // 2, 0, 1 and end at +120°.
        f.ClickToNextSkin(false);
        Assert.Equal(2, f.idCharSelect);
        Settle(g);
        Assert.Equal(-120f, f.StandYaw, 2);
        // Turning to a locked look must not put it in the save.
        Assert.Equal((full, body), (g.Save.idSkin_Full, g.Save.idSkin_Body));
        f.ClickToNextSkin(true);
        Settle(g);
        f.ClickToNextSkin(true);
        Settle(g);
        Assert.Equal(1, f.idCharSelect);
        Assert.Equal(120f, f.StandYaw, 2);
        f.BackToSkinCur();
        // Checked without Settle: going back to the worn look sets the angle at once.
        Assert.Equal((0, 0f), (f.idCharSelect, f.StandYaw));
    }

    /// <summary>
    /// Each row starts from a place on the stand and unlocks character 1 or 2, which must end up in
    /// front from wherever the turn began.
    /// </summary>
    [Theory]
    // facing when the ad pays, character unlocked, try-free flag
    [InlineData(0, 1, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, true)]
    [InlineData(0, 2, true)]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, false)]
    public void An_unlock_ends_with_that_character_facing_and_worn(int facing, int id, bool tryFree)
    {
        // With ads removed the reward is granted with no ad service set up for the test.
        using var g = Home(o => o.isRemoveAllAds = true);
        g.Plugin.TryFree_FormHome = tryFree;
        var f = Form;
        // The flag was changed after Home had been shown, so the form is shown again to pick up
        // the caption.
        f.Show();
        Assert.Equal(tryFree ? "Try Free" : "Unlock", f.txt_UnlockChar3!.Text);
        if (facing == 1) { f.ClickToNextSkin(true); Settle(g); }
        if (facing == 2) { f.ClickToNextSkin(false); Settle(g); }
        int skin = id == 1 ? f.idOfferSkin2 : f.idOfferSkin3;

        f.Btn_UnlockSkinByIDChar(id);
        Settle(g);

        Assert.Equal(id, f.idCharSelect);
        // Brings the angle into the range from -180 up to 180, since the stand may arrive by
        // either way round: 240 becomes 780 % 360 - 180 = -120, the same pose.
        Assert.Equal(id == 1 ? 120f : -120f, ((f.StandYaw % 360f) + 540f) % 360f - 180f, 2);
        var s = g.Save.listSkins_Full[skin];
        Assert.True(s.isUnlock);
        // Both ways unlock the set, but only a real unlock marks it as bought. A free try sets
        // play1Game_Unlock1Time instead.
        Assert.Equal(!tryFree, s.isBuy);
        Assert.Equal(tryFree, s.play1Game_Unlock1Time);
        Assert.Equal(skin, g.Save.idSkin_Full);
        // Wearing a full set clears the saved body skin, as the two are not worn together.
        Assert.Equal(-1, g.Save.idSkin_Body);
        Assert.False(f.listChars[id].obj_BtnUnlockSkin!.ActiveSelf);
        // 3 - id is the other offered character, whose button must stay.
        Assert.True(f.listChars[3 - id].obj_BtnUnlockSkin!.ActiveSelf);
        Assert.True(id == 1 ? f.isSkin2_Unlock : f.isSkin3_Unlock);

        // Coming back to the worn look from elsewhere turns the stand to it.
        f.BackToSkinCur();
        Assert.Equal(id, f.idCharSelect);
    }

    [Fact]
    public void An_unlock_ad_that_is_not_ready_changes_nothing()
    {
        using var g = Home(o => o.isRemoveAllAds = false);
        // The service reports no reward ad ready, so the unlock must stop before it touches the
        // save, the button or the stand.
        MaxManager.Existing!.service = new ScriptedAds { RewardReady = false };
        var f = Form;
        int skin = f.idOfferSkin2;
        f.Btn_UnlockSkinByIDChar(1);
        Settle(g);
        Assert.False(g.Save.listSkins_Full[skin].isUnlock);
        Assert.True(f.listChars[1].obj_BtnUnlockSkin!.ActiveSelf);
        Assert.Equal(0, f.idCharSelect);
        Assert.False(f.isSkin2_Unlock);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Quick_play_button_follows_the_flag(bool hide, bool shown)
    {
        using var g = Home();
        g.Plugin.isHideQuickPlay = hide;
        // Set to a real minigame first, so the check for None proves that Show clears a left-over
        // quick-play choice.
        g.Game.minigameQuickPlay = Minigame.Slither;
        Form.Show();
        Assert.Equal(shown, Form.obj_BtnQuickplay!.ActiveSelf);
        Assert.Equal(Minigame.None, g.Game.minigameQuickPlay);
    }

    [Fact]
    public void Quick_play_opens_the_minigame_list()
    {
        using var g = Home();
        Form.Btn_QuickPlay();
        Assert.True(Screens.Manager.popup_Minigame!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Names are trimmed, lose control characters such as the tab and are cut to 16 characters:
    /// "&lt;color=red&gt;Evil&lt;" is exactly 16. A name that is blank after this leaves the
    /// earlier one in place.
    /// </summary>
    [Theory]
    [InlineData("Zoe", "Zoe")]
    [InlineData("  Max  ", "Max")]
    [InlineData("<color=red>Evil</color>", "<color=red>Evil<")]   // cut, and kept as plain text
    [InlineData("A very long name indeed, far too long", "A very long name")]
    [InlineData("Tab\there", "Tabhere")]
    [InlineData("   ", "Player #431")]
    [InlineData("", "Player #431")]
    public void The_name_field_edits_the_saved_name(string typed, string saved)
    {
        using var g = Home();
        g.Save.username = "Player #431";
        Form.Show();
        Assert.Equal("Player #431", Form.name_InputField!.Text);
        Form.name_InputField.Text = typed;
        Form.EndEditName();
        Assert.Equal(saved, g.Save.username);
        Assert.Equal(saved, Form.name_InputField.Text.Trim());
    }

    [Fact]
    public void The_no_ads_countdown_runs_in_real_time_and_frees_the_button()
    {
        using var g = Home();
        var now = g.Clock.Now;
        g.Save.dayNoAds = DayClock.DayNumber(now);
        // A start 100 s ago leaves 500 of the 600 s, shown as 08 : 20.
        g.Save.secondNoAds = DayClock.SecondOfDay(now) - 100;
        g.World.Time.TimeScale = 0f;                   // a stopped game clock does not stop it
        Form.Show();
        g.Frames(1);
        Assert.Equal("08 : 20", Form.txt_NoAds!.Text);
        Assert.False(Form.btn_NoAds!.Interactable);
        // The countdown reads this clock, which the test moves by hand. 599 s are then gone and 1
        // is left; the run of 1.1 s gives the form time to refresh its text.
        g.Clock.Advance(TimeSpan.FromSeconds(499));
        g.Test.Run(1.1f);
        Assert.Equal("00 : 01", Form.txt_NoAds.Text);
        // 602 s are now gone, so the period is over and the button returns.
        g.Clock.Advance(TimeSpan.FromSeconds(3));
        g.Test.Run(1.1f);
        Assert.Equal("No Ads", Form.txt_NoAds.Text);
        Assert.True(Form.btn_NoAds.Interactable);
    }

    [Theory]
    [InlineData(1)]    // a stored day in the future
    [InlineData(-1)]   // a period begun yesterday, even late at night
    public void A_no_ads_day_other_than_today_shows_the_plain_button(int dayOffset)
    {
        using var g = Home();
        var now = g.Clock.Now;
        g.Save.dayNoAds = DayClock.DayNumber(now) + dayOffset;
        // 86000 is 400 s before midnight, so a period of 600 s begun then would reach into the
        // next day. The form drops it all the same, because the stored day is not today.
        g.Save.secondNoAds = 86000;
        Form.Show();
        g.Test.Run(1.1f);
        Assert.Equal("No Ads", Form.txt_NoAds!.Text);
        Assert.True(Form.btn_NoAds!.Interactable);
    }

    [Fact]
    public void The_preview_shows_the_chosen_minigame_or_the_logo()
    {
        using var g = Home();
        g.Save.isRandomMinigameNext = false;
        g.Save.idRandomMinigame = 2;
        Form.Show();
        // Two lookups: the saved number picks from listMinigamesRandom, and the value found there
        // is the index into arrayDatasMinigame.
        var m = g.Game.listMinigamesRandom[2];
        Assert.False(Form.obj_Logo!.ActiveSelf);
        Assert.True(Form.img_MinigameCur!.GameObject.ActiveInHierarchy);
        Assert.Equal(g.Game.arrayDatasMinigame[(int)m].nameDisplay, Form.txt_NameMinigameCur!.Text);
        g.Save.isRandomMinigameNext = true;
        Form.Show();
        Assert.True(Form.obj_Logo.ActiveSelf);
        Assert.False(Form.img_MinigameCur.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Play_starts_the_change_to_the_next_match()
    {
        using var g = Home();
        Screens.Tap(g, Form.btn_play!);
        Assert.True(Screens.Manager.isChangingForm);
        // A saved number below zero falls back to the first minigame in the list.
        var next = g.Game.listMinigamesRandom[Math.Max(0, g.Save.idRandomMinigame)];
        // A match scene's name begins with the number of its minigame and an underscore.
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name.StartsWith(((int)next).ToString() + "_"), 8f));
    }

    [Fact]
    public void The_trophy_button_opens_the_trophy_scene()
    {
        using var g = Home();
        Form.Btn_OpenSceneNangCup();
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Trophy, 1f));
    }

    [Fact]
    public void The_gold_button_opens_the_free_gold_offer_and_hides_itself_meanwhile()
    {
        using var g = Home();
        Form.BtnClaimGold();
        var p = Screens.Manager.popup_FreeMoney!;
        Assert.True(p.GameObject.ActiveSelf);
        Assert.False(Form.obj_BtnOfferGold!.ActiveSelf);
        // Only the gold button hides; the rest of Home stays up behind the offer.
        Assert.True(Form.btn_play!.GameObject.ActiveSelf && Form.progressBar!.GameObject.ActiveSelf);
        p.BtnClose();
        Assert.True(Form.obj_BtnOfferGold.ActiveSelf);
        Assert.False(Screens.Manager.IsOpenPopUp());
    }

    [Fact]
    public void The_skins_button_opens_the_shop()
    {
        using var g = Home();
        Form.Btn_Skin_Outfit();
        Assert.True(Screens.Manager.popup_Skin!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Settings_and_no_ads_buttons_open_their_popups()
    {
        using var g = Home();
        Form.Btn_Setting();
        Assert.True(Screens.Manager.popup_Settings!.GameObject.ActiveSelf);
        Form.Btn_NoAds();
        var noAds = Screens.Manager.popup_NoAds!;
        Assert.True(noAds.GameObject.ActiveSelf);
    }

    [Fact]
    public void Buying_a_no_ads_period_starts_the_countdown_on_the_button()
    {
        using var g = Home(o => o.isRemoveAllAds = true);
        Form.Btn_NoAds();
        var noAds = Screens.Manager.popup_NoAds!;
        noAds.BtnNoAds();
        noAds.BtnNoAds();
        g.Frames(1);
        // A fresh period shows its full 600 s.
        Assert.Equal("10 : 00", Form.txt_NoAds!.Text);
        Assert.False(Form.btn_NoAds!.Interactable);
    }

    [Fact]
    public void Arrival_chain_takes_the_first_popup_that_applies()
    {
        using var g = Home(closeOffer: false);
        var sm = Screens.Manager;
        var offer = sm.popup_OfferFreeSkin!;                // the offer clock starts high
        Assert.True(offer.GameObject.ActiveSelf);
        // Gold and cup are hidden while the skin offer is up and return when it closes; the
        // earnings popup further down leaves them visible.
        Assert.False(sm.obj_Gold!.ActiveSelf || sm.obj_Cup!.ActiveSelf);
        offer.OnBtnNoThanks();
        Assert.True(sm.obj_Gold.ActiveSelf && sm.obj_Cup!.ActiveSelf);
        // With earnings waiting, Show opens that popup and not the skin offer, so only one of the
        // two is up.
        g.Game.isShowOfflineEarning = true;
        Form.Show();
        Assert.True(sm.popup_Earning!.GameObject.ActiveSelf);
        Assert.False(offer.GameObject.ActiveSelf);
        Assert.True(sm.obj_Gold.ActiveSelf && sm.obj_Cup.ActiveSelf);
    }

    [Theory]
    [InlineData(5, false, true)]
    [InlineData(1, false, false)]    // too early in the game to nag
    [InlineData(5, true, false)]
    public void Arrival_without_a_connection_asks_to_turn_it_on(int levelEnded, bool online, bool asked)
    {
        using var g = Home();
        // At 0 the offer clock keeps the skin offer from opening, which would otherwise take the
        // place of the network question.
        g.Game.timeOffer = 0;
        g.Save.levelEnded = levelEnded;
        // The probe is static, so it is cleared in finally even when Show throws; later tests
        // would otherwise see this answer.
        DeviceConnection.probe = () => online;
        try { Form.Show(); }
        finally { DeviceConnection.probe = null; }
        Assert.Equal(asked, Screens.Manager.popup_TurnOnInternet?.GameObject.ActiveSelf ?? false);
    }

    [Fact]
    public void Dragging_across_the_stand_settles_on_the_nearest_character()
    {
        using var g = Home();
        var f = Form;
        var rt = f.dragArea!.RectTransform;
        var r = rt.ScreenRect;
        var from = new System.Numerics.Vector2(r.X + r.Width * 0.7f, r.Y + r.Height * 0.5f);
        var input = g.World.Input;
        // One frame with the pointer up and one with it down at the same point, so the drag begins
        // here with no movement of its own.
        input.BeginFrame(); input.SetPointer(from, false); g.Test.Frame();
        input.BeginFrame(); input.SetPointer(from, true); g.Test.Frame();
        // Pointer positions are in screen pixels and the turn is measured in canvas units, so each
        // step of 40 units is multiplied by the canvas scale.
        float scale = rt.Canvas!.ScaleFactor;
        for (int i = 1; i <= 10; i++)
        {
            input.BeginFrame();
            input.SetPointer(from - new System.Numerics.Vector2(i * 40f * scale, 0f), true);
            g.Test.Frame();
        }
        Assert.True(f.StandYaw > 100f);        // 400 units at 0.3° each: a bit past one step
        // Released at the last dragged point, so letting go adds no movement and the stand only
        // has to settle on the nearest multiple of 120°.
        input.BeginFrame(); input.SetPointer(from - new System.Numerics.Vector2(400f * scale, 0f), false); g.Test.Frame();
        Settle(g);
        Assert.Equal(120f, f.StandYaw, 1);
        Assert.Equal(1, f.idCharSelect);
    }
}
