/*
 * Runs a piloted game and forces a revive offer in up to eight matches, to see that the autopilot
 * answers the popup both ways and keeps playing. The loop either watches an open offer until it
 * closes or waits for a new match in which to make one.
 */
using PocketParty.App.Autopilot;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Storage;
using PocketParty.Game;

namespace PocketParty.Tests.Game;

public class AutopilotReviveTests
{
    [Fact]
    public void The_autopilot_revives_or_lets_the_count_run_out_and_the_run_goes_on()
    {
        using var t = new TestWorld(3, new ManualClock(GameFixture.Start));
        var pilot = PilotedGame.Start(t);

        int offers = 0, revived = 0, lost = 0;
        Minigame_Manager? offeredIn = null;
        Popup_Revive? open = null;
        int revivesBefore = 0;
        // The limit of 54,000 frames stops a stuck run, which then fails on the number of offers.
        for (int i = 0; i < 60 * 900 && offers < 8; i++)
        {
            t.Frame();
            var form = Form_Gameplay.ins;
            var mm = form?.minigameManager;
            if (open != null)
            {
                if (open.GameObject.ActiveSelf) continue;
                // The popup closes in both cases, so only a raised amountRevive tells a revive
                // from a lapsed count.
                if (form!.amountRevive > revivesBefore) revived++; else lost++;
                open = null;
                continue;
            }
            // One death per match, a few seconds into it.
            if (form == null || mm == null || !mm.isGameplay_Start || mm.isGameplay_End || form.HasPopupEndGame) continue;
            // The clock counts down, so this waits until three seconds have been played.
            if (ReferenceEquals(offeredIn, mm) || form.timeCur > Form_Gameplay.MatchLength(form.minigameCur) - 3) continue;
            offeredIn = mm;
            offers++;
            revivesBefore = form.amountRevive;
            form.ShowPopup_Revive(() => { });
            open = SceneManager.ins!.popup_Revive;
            Assert.True(open!.GameObject.ActiveSelf);
        }
        Assert.True(offers >= 8, $"only {offers} offers in {pilot.matchesEnded} matches");
        Assert.True(revived > 0 && lost > 0, $"revived {revived}, lost {lost}: the choice never varied");
        Assert.False(t.Logged(LogLevel.Error, "Lỗi Autopilot"));
    }
}
