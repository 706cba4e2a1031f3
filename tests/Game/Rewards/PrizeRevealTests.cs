/*
 * Tests the reveal of a won prize, first through the trophy scene's free gift, then on a bare
 * canvas, and last from the end popup and the home screen. Show sets the name, caption and
 * picture, and the burst comes later while frames run. After its hold the reveal fades and hides
 * itself. The counts of bursts and fanfares are running totals, so checking them again after the
 * fade catches a repeat.
 */
using PocketParty.Engine.Audio;
using PocketParty.Engine.Core;
using PocketParty.Game;
using PocketParty.Game.Content.Sounds;

namespace PocketParty.Tests.Game;

/// <summary>A prize won is named on screen with its picture, one burst and one fanfare, then gets out of the way.</summary>
public class PrizeRevealTests
{
    /// <summary>
    /// Counts over the whole audio history, so a second fanfare at a later moment still shows up as
    /// 2.
    /// </summary>
    private static int Fanfares(GameFixture g) => g.World.Audio.History.Count(h => h.Clip == SoundNames.Reward);

    [Fact]
    public void A_hand_item_from_the_free_gift_is_revealed_by_name_after_the_lid_with_one_burst_and_one_fanfare()
    {
        using var g = new GameFixture(configure: o => { o.isRemoveAllAds = true; o.Sounds = SoundLibrary.Placeholders(); }, boot: false, screens: true);
        g.Data.LoadData();
        g.Game.isLoadedFirstOpen = true;
        g.Save.amountWinAll = 1;   // the first cup's free gift is a hand item
        g.World.Scenes.Load(GameScenes.Trophy);
        g.Frames(3);
        var form = g.World.FindFirst<Form_WinAll>()!;
        var fx = form.prizeReveal!;
        Assert.False(fx.isShowing);
        int prize = form.idSkinHand;
        // A negative id would mean that the gift holds no hand item, and the array lookup below
        // relies on a valid index.
        Assert.True(prize >= 0);
        var def = g.Game.arrayDataSkin_Hand[prize];

        form.Btn_OpenGift(0);
        g.Frames(1);
        Assert.True(fx.isShowing);
        Assert.Equal(def.nameCharSkin, fx.itemName);
        Assert.Equal(PrizeReveal.DefaultCaption, fx.txt_Caption!.Text);
        Assert.Same(form.listGift[0].img_IconSkinHand!.Texture, fx.img_Item!.Texture);
        Assert.NotNull(fx.img_Item.Texture);
        Assert.Equal(0, fx.burstCount);   // the lid opens first
        Assert.Equal(0, Fanfares(g));

        // The condition is never true, so this simply lets the delay pass, with 0.2 seconds to
        // spare for the burst and the pop-in.
        Screens.RunUntil(g, () => false, Form_WinAll.RevealDelay + 0.2f);
        Assert.Equal(1, fx.burstCount);
        Assert.Equal(1, Fanfares(g));
        Assert.Contains(fx.confetti, c => c.GameObject.ActiveInHierarchy);
        Assert.True(fx.img_Item.Transform.LocalScale.X > 0.5f, "the item has popped in");

        // It leaves before the podium character puts the item on, and lets the way out show.
        Assert.True(Screens.RunUntil(g, () => !fx.isShowing, Form_WinAll.RevealHold + PrizeReveal.FadeTime + 0.1f));
        Assert.True(Screens.RunUntil(g, () => form.obj_BtnLoseIt!.ActiveSelf, 4f));
        Assert.Equal(1, fx.burstCount);
        Assert.Equal(1, Fanfares(g));
        // The reveal lies over the buttons, so once faded it must let taps through to them.
        Assert.False(fx.group!.BlocksRaycasts);
    }

    /// <summary>
    /// Textures are filled in by the first Show, so building the reveal costs none of them. The
    /// sparkles all share one texture.
    /// </summary>
    [Fact]
    public void The_rays_and_stars_are_put_in_at_the_first_reveal_not_when_built()
    {
        using var w = new TestWorld(1);
        var canvas = PocketParty.Engine.UI.UiBuild.Canvas(w.World, "c", 0);
        var fx = PrizeReveal.Build(canvas.Transform);
        Assert.Null(fx.img_Rays!.Texture);
        Assert.All(fx.sparkles, s => Assert.Null(s.Texture));
        fx.Show(null, "Top Hat");
        Assert.NotNull(fx.img_Rays.Texture);
        Assert.All(fx.sparkles, s => Assert.Same(fx.sparkles[0].Texture, s.Texture));
        Assert.NotNull(fx.sparkles[0].Texture);
    }

    [Fact]
    public void A_second_reveal_replaces_the_first_and_bursts_again()
    {
        using var w = new TestWorld(1);
        var canvas = PocketParty.Engine.UI.UiBuild.Canvas(w.World, "c", 0);
        var fx = PrizeReveal.Build(canvas.Transform);
        fx.Show(null, "Top Hat", hold: 1f);
        w.Frame();
        // Called while the first reveal is still showing. The new name and caption take over at
        // once, and the burst total goes on to 2 instead of starting again.
        fx.Show(null, "Knight", "NEW SET!", hold: 1f);
        w.Frame();
        Assert.Equal("Knight", fx.itemName);
        Assert.Equal("NEW SET!", fx.txt_Caption!.Text);
        Assert.False(fx.img_Item!.GameObject.ActiveSelf);   // no picture: the name alone
        Assert.Equal(2, fx.burstCount);
        for (int i = 0; i < 90; i++) w.Frame();
        Assert.False(fx.isShowing);
        Assert.False(fx.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_skin_the_level_bar_wins_is_revealed_by_name_before_the_claim_buttons()
    {
        using var g = InMatch.Open(levelEnded: 3, tutBoosterShown: true, configure: o => o.isRemoveAllAds = true);
        // Progress starts high enough for this win to fill the bar, which is what brings up the
        // skin offer and its reveal.
        g.Save.progressSkin = 50f;
        var form = InMatch.Form;
        form.ShowPopup_EndGame(true, 0f);
        g.Frames(1);
        var p = form.popupEndGame!;
        var fx = p.prizeReveal!;
        // The reveal waits for the popup's opening steps: it must still be hidden after 4.3
        // seconds and must appear within the next one.
        InMatch.Frames(g, 4.3f);
        Assert.False(fx.isShowing);
        Assert.True(Screens.RunUntil(g, () => fx.isShowing, 1f), "no reveal when the bar filled");
        Assert.Equal(p.skinOffer_No!.currentSkin!.nameCharSkin, fx.itemName);
        Assert.Same(p.skinOffer_No.main!.Texture, fx.img_Item!.Texture);
        // The order matters here: the claim button is waited for only after the reveal has been
        // seen to start.
        Assert.True(Screens.RunUntil(g, () => p.obj_BtnClaimAll!.ActiveInHierarchy, 2f));
        Assert.True(Screens.RunUntil(g, () => !fx.isShowing, 1f));
        Assert.Equal(1, fx.burstCount);
    }

    [Fact]
    public void Taking_the_free_skin_reveals_it_by_name_over_the_home_screen_once_the_offer_has_closed()
    {
        using var g = Screens.Boot(Screens.AfterFirstRun(), o => o.isRemoveAllAds = true);
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 2f));
        g.Frames(2);
        // Closes an offer that may already be open after the boot, so that the one shown below
        // starts fresh.
        Screens.Manager.popup_OfferFreeSkin?.OnBtnNoThanks();
        var fx = Screens.Manager.prizeReveal!;
        Assert.False(fx.isShowing);
        var p = Screens.Manager.ShowPopup_OfferFreeSkin()!;
        // The skin is read before the offer is accepted, while the popup still shows it.
        var ds = p.currentDataSkin!;
        p.BtnBtnGetit();
        Assert.False(p.GameObject.ActiveSelf);
        Assert.True(fx.isShowing);
        Assert.Equal(ds.nameCharSkin, fx.itemName);
        Assert.NotNull(fx.img_Item!.Texture);
        g.Frames(2);
        Assert.Equal(1, fx.burstCount);
        p.GetSkinBodyOffer();   // a late second answer reveals nothing more
        Assert.True(Screens.RunUntil(g, () => !fx.isShowing, Popup_OfferFreeSkin.RevealHold + PrizeReveal.FadeTime + 0.2f));
        // Checked again after the fade, so a burst set off by the second answer would be counted.
        Assert.Equal(1, fx.burstCount);
    }
}
