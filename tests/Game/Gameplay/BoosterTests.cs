/*
 * Checks when the booster button, its overlay and its ad mark appear in a match, and what taking
 * the booster does. The number of ended matches given to InMatch.Open decides between no booster,
 * a free first one and a later one behind a rewarded ad. Most tests step fixed times from the
 * moment AfterIntro sees the intro flag turn true; the closing of the offer is timed from the
 * press on Start.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class BoosterTests
{
    private static void AfterIntro(GameFixture g, float seconds)
    {
        Assert.True(Screens.RunUntil(g, () => InMatch.Controller.isGameplay_Intro, 6f));
        InMatch.Frames(g, seconds);
    }

    [Fact]
    public void The_first_match_ever_has_no_booster_and_no_booster_overlay()
    {
        using var g = InMatch.Open(levelEnded: 0);
        AfterIntro(g, 2f);
        var form = InMatch.Form;
        Assert.True(InMatch.Showing(form.obj_BtnStartGame));
        Assert.False(InMatch.Showing(form.tran_BtnBooster));
        Assert.False(InMatch.Showing(form.obj_Tutorial_Booster));
        Assert.False(g.Save.isShowedTutBooster);
    }

    [Fact]
    public void The_second_match_shows_the_overlay_1_3_s_after_the_intro_and_the_booster_is_free_once()
    {
        using var g = InMatch.Open(levelEnded: 1, configure: o => o.isRemoveAllAds = false);
        var form = InMatch.Form;
        // The overlay is due at 1.3 s: it is still absent at 0.55 s and present after 0.8 s more,
        // at 1.35 s.
        AfterIntro(g, 0.55f);
        Assert.True(InMatch.Showing(form.tran_BtnBooster));
        Assert.False(InMatch.Showing(form.obj_RewardAds_Booster));   // no ad mark on the free one
        Assert.True(g.Save.isShowedTutBooster);
        Assert.False(InMatch.Showing(form.obj_Tutorial_Booster));
        InMatch.Frames(g, 0.8f);
        Assert.True(InMatch.Showing(form.obj_Tutorial_Booster));

        form.Btn_Booster();
        var player = form.player!;
        Assert.True(player.isBooster);
        Assert.Equal(0.75f, player.timeRunToWin, 4);
        Assert.True(player.modelChar!.obj_shoes.TrueForAll(s => s.ActiveSelf));
        Assert.False(InMatch.Showing(form.tran_BtnBooster));
        Assert.False(InMatch.Showing(form.obj_Tutorial_Booster));
        // ActiveSelf reads the mark's own switch, so it can be checked while the button is hidden.
        // The mark is back on because the next booster costs an ad.
        Assert.True(form.obj_RewardAds_Booster!.ActiveSelf);
        Assert.False(g.Test.Logged(LogLevel.Error, "Video Ads"));   // no ad was asked for
    }

    [Theory]
    [InlineData(true, true)]     // ad-free: the reward comes at once
    [InlineData(false, false)]   // no ad ready: the button stays for another try
    public void A_later_booster_goes_through_a_rewarded_ad(bool adFree, bool granted)
    {
        var analytics = new ScreenAnalyticsLog();
        // The ad service never fills here, so with ads on no rewarded ad is ever ready.
        using var g = InMatch.Open(levelEnded: 3, tutBoosterShown: true, configure: o =>
        {
            o.isRemoveAllAds = adFree;
            o.Analytics = analytics;
            o.Store?.SetFloat("Ads.fillRate", 0f);
        });
        var form = InMatch.Form;
        AfterIntro(g, 2f);
        Assert.False(InMatch.Showing(form.obj_Tutorial_Booster));
        Assert.True(InMatch.Showing(form.obj_RewardAds_Booster));
        form.Btn_Booster();
        Assert.Equal(granted, form.player!.isBooster);
        Assert.Equal(!granted, InMatch.Showing(form.tran_BtnBooster));
        // The click flag is down again in both outcomes, so a refused press does not block the
        // next one.
        Assert.False(form.isClickBooster);
        if (granted) Assert.Equal("Booster_WackyRun", analytics.Param("ads_reward_complete", "reward"));
        else Assert.True(g.Test.Logged(LogLevel.Error, "Lỗi chưa load đc Video Ads"));
    }

    [Fact]
    public void The_booster_can_be_taken_until_1_5_s_after_the_start()
    {
        using var g = InMatch.Open(levelEnded: 3, tutBoosterShown: true);
        var form = InMatch.Form;
        InMatch.UntilStartOffered(g);
        InMatch.PressStart(g);
        // Checked on both sides of the 1.5 s limit: about 1.3 s and then 1.6 s after the press,
        // plus the two frames PressStart runs.
        InMatch.Frames(g, 1.3f);
        Assert.True(InMatch.Showing(form.tran_BtnBooster));
        InMatch.Frames(g, 0.3f);
        Assert.False(InMatch.Showing(form.tran_BtnBooster));
    }

    [Fact]
    public void Hit_and_run_never_shows_the_booster()
    {
        // The cheat level takes effect together with the cheat switch and fixes which minigame
        // opens; the first assert confirms it.
        using var g = InMatch.Open(levelEnded: 3, tutBoosterShown: true,
            configure: o => { o.levelCheat = Minigame.HitAndRun; o.isEnableCheat = true; });
        Assert.Equal(Minigame.HitAndRun, InMatch.Form.minigameCur);
        AfterIntro(g, 2f);
        // Start being offered shows that the match has reached the point where a booster could
        // appear, so its absence is not a matter of looking too early.
        Assert.True(InMatch.Showing(InMatch.Form.obj_BtnStartGame));
        Assert.False(InMatch.Showing(InMatch.Form.tran_BtnBooster));
    }
}
