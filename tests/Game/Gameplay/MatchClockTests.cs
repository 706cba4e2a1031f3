using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class MatchClockTests
{
    [Fact]
    public void The_clock_counts_down_every_0_9_s_shows_10_to_0_and_ends_on_the_tick_after_0()
    {
        using var g = Match.InMatch();
        var form = Match.Form;
        Assert.Equal(Minigame.WackyRun, form.minigameCur);
        Assert.Same(form.player, form.minigameManager!.listChars[0]);
        Assert.False(Match.Showing(form.Obj_Time));
        Match.UntilStartOffered(g);
        Match.PressStart(g);
        var mm = Match.Controller;
        Assert.True(mm.isGameplay_Start);
        Assert.True(Match.Showing(form.Obj_Time));

        var shown = new List<string>();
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
        Assert.Equal(-1, form.timeCur);
        Assert.InRange(endedAt, 30 * 0.9 - 0.05, 30 * 0.9 + 0.05);
        Assert.Equal(1, mm.endCalls);
        Assert.True(Match.Showing(form.obj_TimeUp));
        Match.Frames(g, 2.6f);
        Assert.False(Match.Showing(form.obj_TimeUp));
        Match.Frames(g, 1f);
        Assert.Equal(1, mm.endCalls);   // the clock stopped for good
    }
}
