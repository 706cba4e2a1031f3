/*
 * Plays real matches through the InMatch helper and checks the countdown: its pace, its text, its
 * one end call, and the sound and blink of the last ten seconds. A clock test opens a match, waits
 * until Start is offered and presses it, in that order, because the clock shows only once the
 * match has started. It then runs frames and reads the form and the match controller. The match
 * lengths are checked on their own, without a match.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class MatchClockTests
{
    [Fact]
    public void The_clock_counts_down_every_0_9_s_shows_10_to_0_and_ends_on_the_tick_after_0()
    {
        using var g = InMatch.Open();
        var form = InMatch.Form;
        Assert.Equal(Minigame.WackyRun, form.minigameCur);
        Assert.Same(form.player, form.minigameManager!.listChars[0]);
        Assert.False(InMatch.Showing(form.Obj_Time));
        InMatch.UntilStartOffered(g);
        InMatch.PressStart(g);
        var mm = InMatch.Controller;
        Assert.True(mm.isGameplay_Start);
        Assert.True(InMatch.Showing(form.Obj_Time));

        var shown = new List<string>();
        // An endedAt of -1 means "not ended yet". The loop stops at the first end call or after 40
        // s, so a clock that never ends fails the range check below instead of hanging the run.
        double startedAt = g.World.Time.Time, endedAt = -1;
        string last = "";
        while (g.World.Time.Time - startedAt < 40 && endedAt < 0)
        {
            g.World.Input.BeginFrame();
            g.Test.Frame();
            var t = form.txt_Time!.Text;
            if (t != last) { shown.Add(t); last = t; }
            if (mm.endCalls > 0) endedAt = g.World.Time.Time - startedAt;
        }
        // 29 appears with the start; 30 ticks of 0.9 s later the clock goes below 0.
        Assert.Equal(Enumerable.Range(0, 29).Reverse().Select(i => i.ToString()), shown.Skip(shown.IndexOf("28")));
        Assert.Equal("0", form.txt_Time!.Text);
        // The last tick takes the count to -1 but leaves the text at "0", so the label never shows
        // a negative number.
        Assert.Equal(-1, form.timeCur);
        // 30 ticks of 0.9 s make 27 s; the 0.05 s either way leaves room for frame steps.
        Assert.InRange(endedAt, 30 * 0.9 - 0.05, 30 * 0.9 + 0.05);
        Assert.Equal(1, mm.endCalls);
        Assert.True(InMatch.Showing(form.obj_TimeUp));
        InMatch.Frames(g, 2.6f);
        Assert.False(InMatch.Showing(form.obj_TimeUp));
        InMatch.Frames(g, 1f);
        Assert.Equal(1, mm.endCalls);   // the clock stopped for good
    }
}

public class MatchClockDetailTests
{
    /// <summary>
    /// Waits with &lt;= rather than ==, so a value passed between two checks still ends the wait.
    /// The count only falls, so call it with descending values.
    /// </summary>
    private static void UntilTime(GameFixture g, int value)
    {
        Assert.True(Screens.RunUntil(g, () => InMatch.Form.timeCur <= value, 40f));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_tick_sound_starts_from_11_to_10_unless_the_end_popup_is_there(bool popupFirst, bool plays)
    {
        using var g = InMatch.Open(configure: o => o.Sounds = PocketParty.Game.Content.Sounds.SoundLibrary.Placeholders());
        InMatch.UntilStartOffered(g);
        InMatch.PressStart(g);
        var form = InMatch.Form;
        var tick = form.soundLast10Serconds!.audioSource!;
        UntilTime(g, 11);
        Assert.False(tick.IsPlaying);
        // The popup opens while the clock still reads 11, so it is already there when the tick to
        // 10 decides about the sound.
        if (popupFirst) form.ShowPopup_EndGame(true, 0f);
        g.Frames(1);
        UntilTime(g, 10);
        Assert.Equal(plays, tick.IsPlaying);
    }

    [Fact]
    public void The_last_ten_seconds_blink_white_on_odd_and_pink_on_even_and_a_stopped_clock_stands_still()
    {
        using var g = InMatch.Open();
        InMatch.UntilStartOffered(g);
        InMatch.PressStart(g);
        var form = InMatch.Form;
        UntilTime(g, 12);
        InMatch.Frames(g, 0.8f);
        Assert.Equal(Color.White, form.txt_Time!.Color);     // no blink above 10
        UntilTime(g, 10);
        InMatch.Frames(g, 0.85f);
        Assert.Equal(new Color(1f, 0.5f, 0.5f).R, form.txt_Time.Color.R, 2);
        // Green tells the two colours apart, since red is 1 in both. After 0.85 s of a 0.9 s tick
        // the fade is nearly done: close to 0.5 on 10, and close to 1 on 9.
        Assert.InRange(form.txt_Time.Color.G, 0.5f, 0.62f);
        UntilTime(g, 9);
        InMatch.Frames(g, 0.85f);
        Assert.InRange(form.txt_Time.Color.G, 0.9f, 1f);

        // A popup that holds the game clock at 0 holds the match clock.
        Screens.Manager.isPause = true;
        InMatch.Frames(g, 0.05f);
        int before = form.timeCur;
        // 3 s would be more than three ticks on a running clock.
        InMatch.Frames(g, 3f);
        Assert.Equal(before, form.timeCur);
        Screens.Manager.isPause = false;
        // After the pause at most one tick of 0.9 s is left to wait, so 0.95 s is enough.
        Assert.True(Screens.RunUntil(g, () => form.timeCur == before - 1, 0.95f));
    }

    /// <summary>
    /// These lengths count clock ticks, not seconds: the 30 of WackyRun lasts 27 s.
    /// </summary>
    [Theory]
    [InlineData(Minigame.SnakeBlock, 35)]
    [InlineData(Minigame.PlatformPush, 30)]
    [InlineData(Minigame.SkewerScurry, 25)]
    [InlineData(Minigame.GhostChaser, 25)]
    [InlineData(Minigame.OnTheCuttingBoard, 20)]
    [InlineData(Minigame.WackyRun, 30)]
    [InlineData(Minigame.Slither, 30)]
    public void Each_minigame_has_its_match_length(Minigame m, int seconds) => Assert.Equal(seconds, Form_Gameplay.MatchLength(m));
}
