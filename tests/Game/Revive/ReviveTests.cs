/*
 * Tests the revive offer that follows a death: its countdown, its refusal, the rewarded revive and
 * the hold during an ad. Started brings a booted game to a running match, and Die marks the
 * character as dying and asks the form for the popup. The offer pauses the match, so its count
 * runs on real time. It ends in one of two ways, with the revive callback called and the clock
 * resumed, or with the end popup showing a loss.
 */
using PocketParty.Engine.Core;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class ReviveTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A started match of the booted game; ads on or off for the whole build.</summary>
    private static GameFixture Started(bool adsFree, ScreenAnalyticsLog? log = null)
    {
        var g = InMatch.Open(levelEnded: 4, tutBoosterShown: true, configure: o =>
        {
            o.isRemoveAllAds = adsFree;
            if (log != null) o.Analytics = log;
        });
        InMatch.UntilStartOffered(g);
        InMatch.PressStart(g);
        int full = Form_Gameplay.MatchLength(InMatch.Form.minigameCur);
        // The clock must have dropped by at least two seconds, which proves that it runs before a
        // test measures how it stops and resumes.
        Assert.True(Screens.RunUntil(g, () => InMatch.Form.timeCur < full - 1, 10f), "the match clock never ran");
        return g;
    }

    /// <summary>
    /// The dying flag is set by hand to stand for a real death. The popup is returned even if the
    /// form refused the offer, so callers check whether it is active.
    /// </summary>
    private static Popup_Revive Die(Form_Gameplay form, Action revive)
    {
        form.minigameManager!.listChars[0].isAnimationDyning = true;
        form.ShowPopup_Revive(revive);
        return Screens.Manager.popup_Revive!;
    }

    [Fact]
    public void The_count_runs_on_real_time_with_the_clock_stopped_and_running_out_ends_the_match_as_a_loss()
    {
        using var g = Started(adsFree: true);
        var form = InMatch.Form;
        int revives = 0;
        int clock = form.timeCur;
        var p = Die(form, () => revives++);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.Equal("3", p.txt_Time!.Text);
        Assert.True(Screens.Manager.isPause);

        var shown = new List<(string Text, double At)> { ("3", 0) };
        double real = 0, gameStart = g.World.Time.Time;
        while (p.GameObject.ActiveSelf && real < 10)
        {
            // Frames are driven one by one here so that real time can be summed from the step,
            // independently of the stopped game clock.
            g.World.Input.BeginFrame();
            g.Test.Frame(Dt);
            real += Dt;
            // Only changes of the text are stored, each with the moment it appeared, so the list
            // holds one entry for each beat.
            if (p.GameObject.ActiveSelf && p.txt_Time.Text != shown[^1].Text) shown.Add((p.txt_Time.Text, real));
        }
        Assert.Equal(0f, g.World.Time.TimeScale);                  // the game clock stood while the count ran
        Assert.Equal(new[] { "3", "2", "1", "0" }, shown.Select(s => s.Text));
        // The text at position i must appear i seconds after the start, within 0.05 seconds, which
        // is three frames.
        for (int i = 1; i < shown.Count; i++) Assert.InRange(shown[i].At, i - 0.05, i + 0.05);
        Assert.InRange(real, 4 - 0.05, 4 + 0.05);                  // the fourth beat ends the offer
        Assert.InRange(g.World.Time.Time - gameStart, 0, 0.05);
        Assert.Equal(clock, form.timeCur);

        Assert.False(Screens.Manager.isPause);
        Assert.False(form.minigameManager!.listChars[0].isAnimationDyning);
        g.Frames(3);
        Assert.True(form.HasPopupEndGame);
        Assert.False(form.popupEndGame!.isWin);
        Assert.Equal(0, revives);
        Assert.Equal(0, form.amountRevive);
    }

    /// <summary>
    /// The limit lies between 2 and 3 seconds. A refused offer must leave nothing behind: no pause,
    /// no dying flag, and the end popup follows within three frames.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void No_revive_is_offered_with_two_seconds_or_less_left(int secondsLeft, bool offered)
    {
        using var g = Started(adsFree: true);
        var form = InMatch.Form;
        form.timeCur = secondsLeft;
        var p = Die(form, () => { });
        Assert.Equal(offered, p.GameObject.ActiveSelf);
        Assert.Equal(offered, Screens.Manager.isPause);
        Assert.Equal(offered, form.minigameManager!.listChars[0].isAnimationDyning);
        g.Frames(3);
        Assert.Equal(!offered, form.HasPopupEndGame);
    }

    [Fact]
    public void No_thanks_ends_the_match_as_a_loss_at_once()
    {
        using var g = Started(adsFree: true);
        var form = InMatch.Form;
        int revives = 0;
        var p = Die(form, () => revives++);
        // Goes through a tap on the button rather than a direct call, so the wiring of the button
        // is tested too.
        Screens.Tap(g, p.transformFind("Panel/Btn_LoseIt"));
        Assert.False(p.GameObject.ActiveSelf);
        Assert.False(Screens.Manager.isPause);
        g.Frames(3);
        Assert.True(form.HasPopupEndGame);
        Assert.False(form.popupEndGame!.isWin);
        Assert.Equal(0, revives);
    }

    [Fact]
    public void A_rewarded_revive_revives_once_resumes_the_clock_and_logs_the_revive()
    {
        var log = new ScreenAnalyticsLog();
        using var g = Started(adsFree: true, log);
        var form = InMatch.Form;
        InMatch.Frames(g, 1.5f);
        int revives = 0;
        var p = Die(form, () => revives++);
        InMatch.Frames(g, 1.2f);                                   // one beat gone: 2 shows
        Assert.Equal("2", p.txt_Time!.Text);
        // Read while the offer is open. The match clock is paused, so this is also the value to be
        // logged and the one to resume from.
        int clock = form.timeCur;
        Assert.Contains(log.Events, e => e.Name == "ads_reward_offer" && e.Parameters.Select(x => x.Value).SequenceEqual(new object[] { "Revive", "" }));

        // With ads removed the reward is granted within this call, so the checks below need no
        // frame in between.
        p.Btn_ReviveByAds();
        Assert.False(p.GameObject.ActiveSelf);
        Assert.False(Screens.Manager.isPause);
        Assert.Equal(1, revives);
        Assert.Equal(1, form.amountRevive);
        // Dropping the callback keeps a late answer or the old count from reviving a second time.
        Assert.Null(p.actionRevive);

        var e = log.Events.Last(x => x.Name == "level_revive");
        // The keys are compared in order because the checks below read the values by position.
        Assert.Equal(new[] { "name_game_cur", "rank", "map", "level", "isQuickGame", "seconds_remaining", "reward_Ads" }, e.Parameters.Select(x => x.Key));
        Assert.Equal(form.minigameCur.ToString(), e.Parameters[0].Value.ToString());
        Assert.Equal(form.rankCur.ToString(), e.Parameters[1].Value.ToString());
        Assert.Equal(form.mapCur.ToString(), e.Parameters[2].Value.ToString());
        Assert.Equal("5", e.Parameters[3].Value.ToString());      // levelEnded + 1
        Assert.Equal(clock.ToString(), e.Parameters[5].Value.ToString());
        Assert.Contains(log.Events, x => x.Name == "level_revive_" + form.minigameCur);

        // The match clock goes on from where it stood, and the old count never fires again.
        g.Frames(2);
        Assert.Equal(1f, g.World.Time.TimeScale);
        Assert.Equal(clock, form.timeCur);
        InMatch.Frames(g, 1f);
        Assert.Equal(clock - 1, form.timeCur);
        // Four more seconds outlast what was left of the old count, so a count still alive would
        // have ended the match by now.
        InMatch.Frames(g, 4f);
        Assert.False(form.HasPopupEndGame);
        Assert.Equal(1, revives);

        // A second death in the same match reuses the popup and counts from 3 again.
        var again = Die(form, () => revives++);
        Assert.Same(p, again);
        Assert.Equal("3", again.txt_Time!.Text);
        again.Btn_ReviveByAds();
        Assert.Equal((2, 2), (revives, form.amountRevive));
    }

    [Fact]
    public void An_ad_that_is_not_ready_keeps_the_popup_and_the_count_goes_on()
    {
        using var g = Started(adsFree: false);
        g.World.DestroyImmediate(MaxManager.Existing!.GameObject);   // no gateway and ads are on: no reward
        var form = InMatch.Form;
        int revives = 0;
        var p = Die(form, () => revives++);
        p.Btn_ReviveByAds();
        Assert.True(p.GameObject.ActiveSelf);
        Assert.False(p.isWacthingVideoAds);
        Assert.True(Screens.Manager.isPause);
        Assert.Equal(0, revives);
        InMatch.Frames(g, 1.1f);
        Assert.Equal("2", p.txt_Time!.Text);
        // Together with the 1.1 seconds above this passes the fourth beat. The failed ad neither
        // restarted the count nor stopped it.
        InMatch.Frames(g, 3f);
        Assert.False(p.GameObject.ActiveSelf);
        g.Frames(3);
        Assert.True(form.HasPopupEndGame);
        Assert.Equal(0, revives);
    }

    [Fact]
    public void While_an_ad_plays_the_count_holds()
    {
        using var g = Started(adsFree: true);
        var form = InMatch.Form;
        var p = Die(form, () => { });
        p.isWacthingVideoAds = true;                               // the ad is on screen
        // Six seconds are well past the four that normally end an offer, so only the hold can
        // explain a text still at 3.
        InMatch.Frames(g, 6f);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.Equal("3", p.txt_Time!.Text);
        Assert.False(form.HasPopupEndGame);
    }
}
