/*
 * Checks the skin offer on the end-of-match popup: which skin it works toward, how the stored
 * progress fills, and what a claim writes to the save. The match tests open a booted game with
 * Match, edit the save or catalogue, call Win to build the popup, and read the panel through
 * Offer. Edits meant to steer the choice must come before Win, because the skin and its starting
 * progress are settled by the time it returns. The save fields progressSkin, currentSkinUnlock and
 * countTimeShowOffer_EndGame carry the state from one win to the next. Time moves only when frames
 * are run, so tests step exact spans or wait for a condition with a limit.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class SkinOfferTests
{
    /// <summary>
    /// Ads are removed so that no interstitial holds up the panel; the timed tests below count on
    /// that.
    /// </summary>
    private static GameFixture Match() => InMatch.Open(levelEnded: 3, tutBoosterShown: true, configure: o => o.isRemoveAllAds = true);

    /// <summary>
    /// Asks the open form for the popup of a won match and runs a single frame, so the offer is
    /// chosen but the fill has not begun.
    /// </summary>
    private static Popup_EndGame Win(GameFixture g)
    {
        var form = InMatch.Form;
        form.ShowPopup_EndGame(true, 0f);
        g.Frames(1);
        Assert.NotNull(form.popupEndGame);
        return form.popupEndGame!;
    }

    private static Popup_EndGame_SkinOffer Offer(Popup_EndGame p) => p.skinOffer_No!;

    /// <summary>
    /// Sets only isBuy on the matching save entries; the others keep whatever state they had.
    /// </summary>
    private static void Own(Skin_Save[] entries, Func<string, bool> which)
    {
        foreach (var e in entries) if (which(e.keyID)) e.isBuy = true;
    }

    private static string[] Order(GameFixture g) => g.Game.datasSkin_EndGame.Select(d => d.keyID).ToArray();

    /// <summary>
    /// A missing component counts as not shown, and so does one that is active itself under an
    /// inactive parent.
    /// </summary>
    private static bool Shown(Component? c) => c != null && c.GameObject.ActiveInHierarchy;

    [Fact]
    public void The_authored_order_mixes_hair_and_hand_items_of_the_catalogue()
    {
        using var g = Match();
        var order = g.Game.datasSkin_EndGame;
        // Tests below index as far as order[2], so a shorter order would break them as well.
        Assert.True(order.Length >= 4);
        Assert.Contains(order, d => d.type == CharSkin_Type.Hat);
        Assert.Contains(order, d => d.type == CharSkin_Type.Hand);
        Assert.All(order, d => Assert.True(g.Game.arrayDataSkin_Hair.Contains(d) || g.Game.arrayDataSkin_Hand.Contains(d)));
        // Every popup's offer is dressed from the content.
        var offer = Offer(Win(g));
        Assert.Equal(order, offer.datasSkin);
        Assert.Equal(g.Game.skin_EndGame, offer.skin);
    }

    /// <summary>
    /// The second value of a row is a piece of text the error must contain: the unknown key, the
    /// word for a duplicate, or the kinds allowed. The last row asks for no more than the file
    /// name.
    /// </summary>
    [Theory]
    [InlineData("""{"skin":"hair","datasSkin":["Hair_Nope"]}""", "Hair_Nope")]
    [InlineData("""{"skin":"hair","datasSkin":["Hair_Crown","Hair_Crown"]}""", "twice")]
    [InlineData("""{"skin":"hair","datasSkin":["Body_1"]}""", "only hair")]
    [InlineData("""{"skin":"hat","datasSkin":[]}""", "endgame_offer.json")]
    public void A_bad_offer_order_is_refused_with_the_file_named(string text, string problem)
    {
        // Only the offer file is replaced; the other content is read as embedded, so a refusal
        // comes from the text under test.
        bool ok = ContentLoader.TryLoadFrom(f => f == ContentLoader.EndGameOffer ? text : ContentLoader.ReadEmbedded(f), out _, out var error);
        Assert.False(ok);
        Assert.Contains("endgame_offer.json", error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void With_every_hair_and_hand_skin_owned_there_is_no_icon_the_progress_resets_and_the_reward_is_plain()
    {
        using var g = Match();
        Own(g.Save.listSkins_Hair, _ => true);
        Own(g.Save.listSkins_Hand, _ => true);
        g.Save.progressSkin = 50f;          // would have reached the offer
        var p = Win(g);
        var offer = Offer(p);
        // With no candidate left there is no current skin, and the stored 50 drops to 0 instead of
        // rising to 100. The offer therefore counts as not reached and the order count stays at 0.
        Assert.Null(offer.currentSkin);
        Assert.False(Shown(offer.main));
        Assert.False(Shown(offer.parentMain));
        Assert.False(Shown(p.txt_progress));
        Assert.Equal(0f, g.Save.progressSkin);
        Assert.True(Screens.RunUntil(g, () => p.btn_Next != null, 9f), "the plain continue never showed");
        Assert.True(p.obj_Case1_NoOffer!.ActiveSelf);
        Assert.False(p.obj_BtnClaimAll!.ActiveInHierarchy);
        Assert.Equal(0, g.Save.countTimeShowOffer_EndGame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void All_hair_owned_while_working_toward_hair_switches_to_a_hand_item_and_empties_the_key(bool orderExhausted)
    {
        using var g = Match();
        Own(g.Save.listSkins_Hair, _ => true);
        // The saved key names a hair skin that is owned by now, so the offer has to give up both
        // the key and the hair kind.
        g.Save.currentSkinUnlock = new Skin_Save("Hair_Crown");
        g.Save.progressSkin = 50f;
        int length = g.Game.datasSkin_EndGame.Length;
        // A count equal to the length is the first value past the last index, so no entry of the
        // order is left to look at.
        if (orderExhausted) g.Save.countTimeShowOffer_EndGame = length;
        var offer = Offer(Win(g));
        Assert.Equal(Skin.hand, offer.skin);
        Assert.NotNull(offer.currentSkin);
        Assert.Equal(CharSkin_Type.Hand, offer.currentSkin!.type);
        // The old key does not survive: the key of the new choice is stored in its place.
        Assert.Equal(offer.currentSkin.keyID, g.Save.currentSkinUnlock.keyID);
        Assert.Equal(50f, offer.endGame!.currentProcess);   // the bar is not reset by the switch
        if (orderExhausted) Assert.DoesNotContain(offer.currentSkin.keyID, Order(g));
        else Assert.Equal(g.Game.datasSkin_EndGame.First(d => d.type == CharSkin_Type.Hand), offer.currentSkin);
    }

    [Fact]
    public void The_order_walks_past_owned_skins_to_the_first_not_owned_and_the_count_moves_past_it()
    {
        using var g = Match();
        var order = g.Game.datasSkin_EndGame;
        // A key sits in just one of the two save lists, so the same set can be applied to both
        // without knowing the kind of each skin.
        var owned = new HashSet<string> { order[0].keyID, order[1].keyID };
        Own(g.Save.listSkins_Hair, owned.Contains);
        Own(g.Save.listSkins_Hand, owned.Contains);
        var p = Win(g);
        var offer = Offer(p);
        Assert.Equal(order[2], offer.currentSkin);
        Assert.Equal(order[2].keyID, g.Save.currentSkinUnlock.keyID);
        // The walk starts at 0, passes the owned entries 0 and 1, picks entry 2 and stores 3, one
        // past the pick.
        Assert.Equal(3, g.Save.countTimeShowOffer_EndGame);
        Assert.Equal(order[2].type == CharSkin_Type.Hat ? Skin.hair : Skin.hand, offer.skin);
        Assert.Equal("0%", p.txt_progress!.Text);
        Assert.Equal(0f, offer.main!.FillAmount);
        Assert.NotNull(offer.main.Texture);
        // The filled icon and the icon behind it share one texture object, so a new skin has to be
        // set on both.
        Assert.Same(offer.main.Texture, offer.parentMain!.Texture);
    }

    [Fact]
    public void An_order_skin_still_to_win_is_shown_without_moving_the_count()
    {
        using var g = Match();
        // Entry 1 is not owned, so no step is taken and the count stays at 1. Only a walk past
        // owned skins moves it while choosing.
        g.Save.countTimeShowOffer_EndGame = 1;
        var offer = Offer(Win(g));
        Assert.Equal(g.Game.datasSkin_EndGame[1], offer.currentSkin);
        Assert.Equal(1, g.Save.countTimeShowOffer_EndGame);
    }

    public static TheoryData<bool> Exhausted => new() { false, true };

    [Theory]
    [MemberData(nameof(Exhausted))]
    public void An_exhausted_order_offers_a_random_skin_outside_it_or_nothing_when_none_is_left(bool onlyOrderSkinsLeft)
    {
        using var g = Match();
        var order = Order(g);
        var outside = g.Game.arrayDataSkin_Hair.Where(d => !order.Contains(d.keyID)).ToArray();
        // Leave one hair skin outside the order to win, or none (only the passed-over order skins remain).
        string? left = onlyOrderSkinsLeft ? null : outside[^1].keyID;
        // The hair skins of the order stay unowned on purpose: the null case then proves that they
        // are not offered again once the count has passed them.
        Own(g.Save.listSkins_Hair, k => !order.Contains(k) && k != left);
        g.Save.countTimeShowOffer_EndGame = order.Length;
        var p = Win(g);
        var offer = Offer(p);
        Assert.Equal(Skin.hair, offer.skin);
        if (left != null)
        {
            Assert.Equal(left, offer.currentSkin?.keyID);
            Assert.Equal(left, g.Save.currentSkinUnlock.keyID);
            // One win adds 50, and the progress began at 0.
            Assert.Equal(50f, g.Save.progressSkin);
        }
        else
        {
            Assert.Null(offer.currentSkin);
            Assert.False(Shown(offer.main));
            Assert.Equal(0f, g.Save.progressSkin);
            Assert.Equal("", g.Save.currentSkinUnlock.keyID);
        }
    }

    [Fact]
    public void Random_choices_spread_over_the_skins_outside_the_order()
    {
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var g = Match();
            // The random choice is made during Win, so the seed must be set before it. The count
            // of 99 lies beyond the order and forces that choice.
            g.World.Random.Reseed(seed);
            g.Save.countTimeShowOffer_EndGame = 99;
            var offer = Offer(Win(g));
            var d = offer.currentSkin!;
            Assert.Equal(CharSkin_Type.Hat, d.type);
            Assert.DoesNotContain(d.keyID, Order(g));
            seen.Add(d.keyID);
        }
        // Two different skins in six draws are enough, which keeps the test free of the exact
        // random sequence.
        Assert.True(seen.Count > 1, "the random choice always picked the same skin");
    }

    [Fact]
    public void A_key_no_definition_has_leaves_everything_as_it_was_and_a_key_of_an_owned_skin_picks_another()
    {
        using var g = Match();
        g.Save.currentSkinUnlock = new Skin_Save("Hair_Gone");
        var offer = Offer(Win(g));
        // An unknown key gives no offer, yet it is kept in the save rather than replaced.
        Assert.Null(offer.currentSkin);
        Assert.Equal("Hair_Gone", g.Save.currentSkinUnlock.keyID);

        // Win finds the form through the static Form_Gameplay.ins, so the checks on the first
        // match are finished before a second one opens.
        using var g2 = Match();
        Own(g2.Save.listSkins_Hand, k => k == "hand_Trident");
        g2.Save.currentSkinUnlock = new Skin_Save("hand_Trident");
        var offer2 = Offer(Win(g2));
        Assert.NotNull(offer2.currentSkin);
        Assert.Equal(CharSkin_Type.Hand, offer2.currentSkin!.type);
        Assert.NotEqual("hand_Trident", offer2.currentSkin.keyID);
        // The replacement keeps the kind of the owned key but comes from outside the order,
        // although the order is not used up.
        Assert.DoesNotContain(offer2.currentSkin.keyID, Order(g2));
    }

    [Fact]
    public void A_skin_of_another_kind_in_the_order_is_reported_and_offered_as_not_owned()
    {
        using var g = Match();
        var body = g.Game.arrayDataSkin_Body[^1];
        // Being the only entry, the body skin is the one the order must give. It has to be in
        // place before Win, when the offer takes its list.
        g.Game.datasSkin_EndGame = new[] { body };
        var offer = Offer(Win(g));
        Assert.Same(body, offer.currentSkin);
        Assert.True(g.Test.Logged(LogLevel.Error, "CheckDataSkinIsOwn bi loi~"));
    }

    [Fact]
    public void The_fill_runs_linearly_from_half_to_full_over_2_8_seconds_starting_1_2_seconds_late()
    {
        using var g = Match();
        g.Save.progressSkin = 50f;
        var p = Win(g);
        var offer = Offer(p);
        Assert.Equal("50%", p.txt_progress!.Text);
        // The popup's own fill must be over first, or two runs would drive the same images.
        Assert.True(Screens.RunUntil(g, () => p.obj_BtnClaimAll!.ActiveInHierarchy, 10f), "the claim never showed");

        // The same run again, timed from its call.
        int done = 0;
        // Assigning the callback replaces the popup's own, so the count covers only this run and
        // the claim steps do not start again.
        offer.OnProgressComplete = () => done++;
        offer.RunProcess(0.5f, 1f, offer.timeRunProcess);
        Assert.Equal(2.8f, offer.timeRunProcess);
        Assert.Equal(0.5f, offer.main!.FillAmount);
        InMatch.Frames(g, 1.15f);
        Assert.Equal(0.5f, offer.main.FillAmount);                 // still waiting
        // The 0.05 s completes the 1.2 s wait and 1.4 s is half of 2.8 s, so the fill is 0.5 + 0.5
        // × 0.5 = 0.75. The ranges leave room for frame steps.
        InMatch.Frames(g, 0.05f + 1.4f);
        Assert.InRange(offer.main.FillAmount, 0.74f, 0.76f);       // halfway in time, halfway in fill
        Assert.Contains(p.txt_progress.Text, new[] { "74%", "75%", "76%" });
        Assert.InRange(offer.img_FillBack!.FillAmount, 0.74f, 0.76f);
        Assert.Equal(0, done);
        // This brings the total to 4.05 s, just past the 4.0 s of wait and fill.
        InMatch.Frames(g, 1.45f);
        Assert.Equal(1f, offer.main.FillAmount);
        Assert.Equal("100%", p.txt_progress.Text);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_reached_offer_shows_the_claim_variant_after_the_fill_and_advances_the_order()
    {
        using var g = Match();
        g.Save.progressSkin = 50f;
        var p = Win(g);
        var offer = Offer(p);
        // 0.5 s to the interstitial (skipped here), 1.2 s wait, 2.8 s fill.
        InMatch.Frames(g, 4.3f);
        // The fill ends at 4.5 s, so at 4.3 s it stands near 0.5 + 0.5 × 2.6 / 2.8 = 0.96. The
        // count is still 0 because it advances when the fill completes, not when the skin is
        // chosen.
        Assert.False(p.obj_BtnClaimAll!.ActiveInHierarchy);
        Assert.InRange(offer.main!.FillAmount, 0.9f, 0.999f);
        Assert.Equal(0, g.Save.countTimeShowOffer_EndGame);
        InMatch.Frames(g, 0.3f);
        Assert.Equal(1, g.Save.countTimeShowOffer_EndGame);
        Assert.False(Shown(p.txt_progress));
        Assert.True(Screens.RunUntil(g, () => p.obj_BtnClaimAll.ActiveInHierarchy, 2f), "the claim never showed");
        Assert.False(p.obj_Case1_NoOffer!.ActiveSelf);
        Assert.True(Screens.RunUntil(g, () => p.obj_Btn100IsEnough_skin!.ActiveInHierarchy, 2f), "the skin variant's continue never showed");
        Assert.Equal(920f, p.rect_BGOfferSkin!.SizeDelta.Y, 0.5f);
    }

    [Theory]
    [InlineData(CharSkin_Type.Hat, "Hair_BunnyEars")]
    [InlineData(CharSkin_Type.Hand, "hand_Guitar")]
    public void Claiming_grants_and_wears_the_skin_and_keeps_a_worn_full_set(CharSkin_Type type, string key)
    {
        using var g = Match();
        g.Save.progressSkin = 50f;
        // A saved key of an unowned skin decides the offer, so each row gets its own skin whatever
        // the order says.
        g.Save.currentSkinUnlock = new Skin_Save(key);
        g.Save.idSkin_Full = 1;
        var entries = type == CharSkin_Type.Hat ? g.Save.listSkins_Hair : g.Save.listSkins_Hand;
        int index = Array.FindIndex(entries, e => e.keyID == key);
        // Set beforehand so that the claim can be seen to clear it.
        entries[index].play1Game_Unlock1Time = true;
        var p = Win(g);
        int gold = g.Save.gold;
        Assert.True(Screens.RunUntil(g, () => p.obj_BtnClaimAll!.ActiveInHierarchy, 10f), "the claim never showed");
        p.Btn_ClaimAll();
        var e = entries[index];
        Assert.True(e.isBuy && e.isUnlock && !e.play1Game_Unlock1Time);
        // The worn id is the position in the save list, not the key, so the order of that list
        // matters.
        Assert.Equal(index, type == CharSkin_Type.Hat ? g.Save.idSkin_Hair : g.Save.idSkin_Hand);
        Assert.Equal(1, g.Save.idSkin_Full);
        var old = InMatch.Form;
        Assert.True(Screens.RunUntil(g, () => Form_Gameplay.ins != null && Form_Gameplay.ins != old, 15f), "the next match never opened");
        // Gold is compared only after the next match has opened, when the payout of 300 has
        // reached the save.
        Assert.Equal(gold + 300, g.Save.gold);
        Assert.False(g.Test.Logged(LogLevel.Error, "Ko thể tìm thấy SkinOffer phù hợp"));
    }

    [Fact]
    public void Claiming_a_skin_without_a_save_entry_is_reported_and_grants_nothing()
    {
        using var g = Match();
        var offer = Offer(Win(g));
        int hair = g.Save.idSkin_Hair;
        offer.currentSkin = new Data_Skin { keyID = "Hair_Gone", type = CharSkin_Type.Hat };
        offer.GetSkin();
        Assert.True(g.Test.Logged(LogLevel.Error, "Ko thể tìm thấy SkinOffer phù hợp"));
        Assert.Equal(hair, g.Save.idSkin_Hair);
        Assert.DoesNotContain(g.Save.listSkins_Hair, e => e.keyID == "Hair_Gone");

        // The call above already logged an error, so the next two are judged by an unchanged
        // total.
        int errors = g.Test.Lines.Count(l => l.Level == LogLevel.Error);
        offer.currentSkin = g.Game.arrayDataSkin_Body[1];   // another kind: nothing to grant, nothing to report
        offer.GetSkin();
        offer.currentSkin = null;
        offer.GetSkin();
        Assert.Equal(errors, g.Test.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.False(g.Save.listSkins_Body[1].isBuy);
    }

    [Fact]
    public void Three_wins_without_claiming_fill_one_offer_then_start_the_other_kind()
    {
        using var g = Match();
        var order = g.Game.datasSkin_EndGame;
        // A win adds 50, so the second one fills the bar and moves the count. The third starts
        // from 0 on order[1], although order[0] was never claimed.
        var expect = new[]
        {
            // shown from, stored after, key worked toward, count after the panel
            (0f, 50f, order[0].keyID, 0),
            (50f, 100f, order[0].keyID, 1),
            (0f, 50f, order[1].keyID, 1),
        };
        for (int win = 0; win < expect.Length; win++)
        {
            var (from, to, key, count) = expect[win];
            var p = Win(g);
            Assert.Equal(from, p.currentProcess);
            Assert.Equal(to, g.Save.progressSkin);
            Assert.Equal(key, g.Save.currentSkinUnlock.keyID);
            if (win == 2)
                Assert.Equal(order[0].type == CharSkin_Type.Hat ? Skin.hand : Skin.hair, Offer(p).skin);   // the kind switched
            Assert.True(Screens.RunUntil(g, () => p.btn_Next != null, 10f), $"win {win + 1}: the continue never showed");
            Assert.Equal(to >= 100f, p.obj_BtnClaimAll!.ActiveInHierarchy);
            Assert.Equal(count, g.Save.countTimeShowOffer_EndGame);
            var old = InMatch.Form;
            // Continuing through the button leaves the offered skin unclaimed.
            p.btn_Next!.OnClick.Invoke();
            // The next round calls Win on the new form, so its match must be loaded too, not just
            // the form replaced.
            Assert.True(Screens.RunUntil(g, () => Form_Gameplay.ins != null && Form_Gameplay.ins != old && Form_Gameplay.ins.minigameManager != null, 15f), "the next match never opened");
            g.Save.level = 0;   // keep the level bar from completing into the trophy scene
        }
    }
}
