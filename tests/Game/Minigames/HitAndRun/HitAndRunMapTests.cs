/*
 * Plays whole boat races over the shipped maps with two kinds of player. HitAndRun_Pilot has to
 * win each map without a death, while CarelessPilot taps by the clock and has to lose on some maps
 * and win on at least one. Both are handed to MatchSim.PlayWith, and the tests then read the
 * outcome from the simulation's host, death count and finish times.
 */
using System.Numerics;
using System.Text.Json;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;

namespace PocketParty.Tests.Game.Minigames.HitAndRun;

/// <summary>Taps at a fixed pace whatever stands on its boat, bombs included.</summary>
internal sealed class CarelessPilot : IMatchPilot
{
    public float every = 1.2f;
    private float _next = 0.5f;

    /// <summary>
    /// The countdown goes on while the touch is busy, so a tap that falls due then is made on the
    /// first free step. The wait restarts from the tap itself, which keeps at least 1.2 s between
    /// taps.
    /// </summary>
    public void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt)
    {
        _next -= dt;
        if (_next > 0f || touch.Busy) return;
        _next = every;
        touch.Tap(screen * 0.5f);
    }
}

public class HitAndRunMapTests
{
    public static IEnumerable<object[]> AllMaps()
    {
        for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.HitAndRun, r)) yield return new object[] { id };
    }

    private static HitAndRun_Manager Race(MatchSim sim) => Assert.IsType<HitAndRun_Manager>(sim.Manager);

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void A_careful_player_wins_every_map_within_the_clock(string id)
    {
        using var sim = new MatchSim(id, seed: 3);
        Assert.False(sim.Fixture.Test.Lines.Any(l => l.Level == LogLevel.Error), string.Join("\n", sim.Fixture.Test.Lines.Where(l => l.Level == LogLevel.Error)));
        var mm = Race(sim);
        sim.PlayWith(new HitAndRun_Pilot());
        // One boat per rider, each rider on its own (even where the map holds fewer boats than riders).
        var boats = mm.hitAndRun_Map!.listBoats;
        Assert.Equal(mm.listChars.Count, boats.Count);
        for (int i = 0; i < boats.Count; i++) Assert.Same(boats[i].Transform, mm.listChars[i].Transform.Parent);
        Assert.True(sim.Host.popupWin, $"{id}: the careful player did not win (z {sim.Player.Transform.Position.Z:F0} of {mm.tran_Finish!.Position.Z:F0}, deaths {sim.playerDeaths})");
        Assert.Equal(0, sim.playerDeaths);
        // finishedAt is indexed by the player, so the win is checked first: a player who never
        // finished fails there with a readable message.
        Assert.True(sim.finishedAt[sim.Player] < 26f, $"{id}: finished at {sim.finishedAt[sim.Player]:F1} s");
    }

    [Fact]
    public void A_careless_player_sometimes_loses_and_bots_sometimes_finish()
    {
        int lost = 0, won = 0, botFinishes = 0;
        var log = new List<string>();
        foreach (var row in AllMaps())
        {
            // The seed is fixed because the totals below depend on the random draws; another seed
            // may give other counts.
            using var sim = new MatchSim((string)row[0], seed: 5);
            sim.PlayWith(new CarelessPilot());
            // Anything other than true counts as a loss.
            if (sim.Host.popupWin == true) won++; else lost++;
            botFinishes += sim.finishedAt.Keys.Count(c => c is AIBot);
            log.Add($"{row[0]} {sim.Host.popupWin} z {sim.Player.Transform.Position.Z:F0} deaths {sim.playerDeaths} bots {sim.finishedAt.Keys.Count(c => c is AIBot)}");
        }
        Assert.True(lost >= 3, string.Join("\n", log));
        Assert.True(won >= 1, string.Join("\n", log));
        Assert.True(botFinishes > 0, string.Join("\n", log));
    }
}
