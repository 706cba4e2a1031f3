/*
 * Follows the start of the game through its loading screen, both for a first run and for a later
 * one. A first run stops at the character choice until Play is pressed, then passes through the
 * minigame reel into a match; a later run goes straight to home. Other tests cover the loading bar
 * of a build with ads and the choice when a character has to be paid for with an ad. Progress is
 * read from the active scene and from the warnings that the screens log as they go, so the wording
 * of those messages is part of what is checked.
 */
using PocketParty.Engine.Logging;
using PocketParty.Engine.UI;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class BootThroughScreensTests
{
    [Fact]
    public void First_run_shows_the_choice_and_Play_leads_through_the_reel_into_the_first_match()
    {
        var analytics = new ScreenAnalyticsLog();
        using var g = Screens.Boot(analytics: analytics);
        g.Frames(3);
        Assert.True(g.Test.Logged(LogLevel.Warning, "Awake_Form_Loading"));
        Assert.True(g.Test.Logged(LogLevel.Warning, "Show_Form_Loading"));
        var form = Screens.Loading;
        Assert.True(form.obj_SelectCharacter!.ActiveSelf);
        Assert.False(form.obj_ProccessLoading!.ActiveSelf);
        Assert.False(form.obj_Char1!.ActiveSelf);          // the characters come a second later
        g.Test.Run(1.1f);
        Assert.True(form.obj_Char1.ActiveSelf && form.obj_Char3!.ActiveSelf);
        Assert.True(form.obj_SelectChar1!.ActiveSelf);
        Assert.False(form.obj_BtnAds_Char1!.ActiveSelf);   // free choice: no ad marks
        // About three seconds in, nothing has been chosen and the boot scene is still active: the
        // form waits for Play and does not pick by itself.
        g.Test.Run(2f);
        Assert.False(g.Game.isSelectedChar);
        Assert.Equal(GameScenes.Boot, g.World.ActiveScene.Name);

        Screens.PressPlay(g);
        g.Frames(2);
        Assert.True(g.Game.isSelectedChar);
        Assert.True(g.Save.isSelectCharacter);
        // Play without a click takes the first character. Its body skin is worn and the full set
        // is -1, since only one of the two is worn at a time.
        Assert.Equal(form.idSkinBody_0, g.Save.idSkin_Body);
        Assert.Equal(-1, g.Save.idSkin_Full);
        Assert.True(g.Test.Logged(LogLevel.Warning, "ChangeForm_Gameplay2"));
        Assert.True(Screens.Manager.popup_SelectMiniGame!.GameObject.ActiveSelf);
        // Assert.Single returns the one match, so this checks both that a single checkpoint was
        // logged and which one it was.
        Assert.Equal("checkpoint_01", Assert.Single(analytics.Names, n => n.StartsWith("checkpoint")));
        Assert.Equal("WackyRun", analytics.Param("checkpoint_01", "name_game_cur"));
        Assert.Equal("False", analytics.Param("checkpoint_01", "isQuickGame"));

        // The expected scene comes from the first entry of the match list, the game that the reel
        // has to end on.
        string match = GameScenes.Gameplay(g.Game.listMinigamesRandom[0]);
        // Seven seconds have to cover the whole reel, which takes nearly six.
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == match, 7f));
        Assert.True(g.Test.Logged(LogLevel.Warning, "Start_SceneManager"));
    }

    [Fact]
    public void A_later_run_passes_the_loading_screen_without_a_choice_and_opens_home()
    {
        var store = Screens.AfterFirstRun();
        using var g = Screens.Boot(store);
        g.Frames(2);
        Assert.False(g.Test.Logged(LogLevel.Warning, "ChangeForm_Gameplay"));
        Assert.True(Screens.RunUntil(g, () => g.World.ActiveScene.Name == GameScenes.Home, 1f));
        g.Frames(2);
        Assert.True(g.Test.Logged(LogLevel.Warning, "ChangeFormForm_Home"));
        Assert.True(g.Test.Logged(LogLevel.Warning, "formCurrent.Show()_SceneManager"));
        Assert.True(Screens.Manager.formHome!.isOpened);
        // The gold counter must already show the saved amount when home opens.
        Assert.Equal(g.Save.gold.ToString(), Screens.Manager.txt_UIMoney!.Text);
    }

    [Fact]
    public void A_normal_build_fills_the_bar_at_its_speed_before_the_boot_shows_the_form()
    {
        using var g = Screens.Boot(configure: o => o.isRemoveAllAds = false);
        g.Test.Run(4.1f);                      // splash and services; the bar starts filling now
        var form = Screens.Loading;
        // Under 0.05 means that the bar has hardly begun, so the two seconds that follow measure
        // its speed from near zero.
        Assert.True(form.fillAmountProcess < 0.05f);
        g.Test.Run(2f);
        // The bar gains about 0.25 a second, which makes 0.5 after two seconds.
        Assert.InRange(form.fillAmountProcess, 0.45f, 0.55f);
        Assert.Equal(form.fillAmountProcess, form.img_ProccessLoading!.FillAmount, 3);
        Assert.False(g.Test.Logged(LogLevel.Warning, "Show_Form_Loading"));
        g.Test.Run(3f);
        Assert.True(g.Test.Logged(LogLevel.Warning, "Show_Form_Loading"));
        // The counter is not held at 1: three more seconds add 0.75 to the 0.5, giving about 1.25.
        Assert.True(form.fillAmountProcess > 1.2f);
    }

    [Fact]
    public void Without_the_free_choice_a_character_costs_an_ad_and_its_full_set_is_kept()
    {
        var analytics = new ScreenAnalyticsLog();
        using var g = Screens.Boot(configure: o => o.isRemoveAllAds = true, analytics: analytics);
        g.Frames(3);
        // The flag changes after the boot, so Show has to run again for the form to put up its ad
        // marks.
        g.Plugin.FreeChar_Loading = false;
        var form = Screens.Loading;
        form.Show();
        Assert.True(form.obj_BtnAds_Char2!.ActiveSelf);
        Assert.Equal("UnlockSkinFull_FirstOpen", analytics.Param("ads_reward_offer", "placement"));
        form.Btn_ClickToChar(2);               // the ad-free build grants the reward at once
        // The index counts from 0 and the log from 1, so a click on 2 reads as Skin 3 and lights
        // obj_SelectChar3.
        Assert.True(g.Test.Logged(LogLevel.Warning, "Success SelectCharacter_FirstOpen Skin 3"));
        Assert.Equal(2, form.idCharSelect);
        Assert.True(form.obj_SelectChar3!.ActiveSelf && !form.obj_SelectChar1!.ActiveSelf);
        Assert.False(form.obj_BtnAds_Char2.ActiveSelf);
        var skin = g.Save.listSkins_Full[form.idSkinFull_2];
        // The set is owned for good and not just lent for one game, so the one-game flag must be
        // off.
        Assert.True(skin.isBuy && skin.isUnlock && !skin.play1Game_Unlock1Time);
        // The click unlocks the set; wearing it is checked after Play, which puts the full set on
        // and the body skin to -1.
        form.Btn_Play();
        Assert.Equal(form.idSkinFull_2, g.Save.idSkin_Full);
        Assert.Equal(-1, g.Save.idSkin_Body);
    }

    [Fact]
    public void A_character_ad_that_is_not_ready_keeps_the_choice()
    {
        using var g = Screens.Boot(configure: o => o.isRemoveAllAds = true);
        g.Frames(3);
        g.Plugin.FreeChar_Loading = false;
        g.Game.isRemoveAllAds = false;         // no ad manager and not ad-free: no ad is ready
        var form = Screens.Loading;
        form.Show();
        form.Btn_ClickToChar(1);
        Assert.True(g.Test.Logged(LogLevel.Warning, "Fail SelectCharacter_FirstOpen Skin 2"));
        // The selection stays on the first character, index 0, and the second one remains locked.
        Assert.Equal(0, form.idCharSelect);
        Assert.False(form.isSkin2Unlock);
    }
}
