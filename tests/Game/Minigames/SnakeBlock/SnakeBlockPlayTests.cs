using PocketParty.Engine.Logging;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;
using Xunit.Abstractions;

namespace PocketParty.Tests.Game.Minigames.SnakeBlock;

public class SnakeBlockPlayTests
{
    private readonly ITestOutputHelper _out;
    public SnakeBlockPlayTests(ITestOutputHelper output) => _out = output;

    public static IEnumerable<object[]> AllMaps()
    {
        for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.SnakeBlock, r)) yield return new object[] { id };
    }

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void A_careful_player_wins_every_map_within_the_clock(string id)
    {
        using var sim = SnakeBlockSim.Create(id);
        Assert.True(sim.Manager != null, sim.Error);
        var errors = sim.Fixture.Test.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var pilot = new SnakeBlock_Pilot();
        sim.PlayWith(pilot);
        var p = sim.Player;
        _out.WriteLine($"{id}: win {sim.Host.popupWin} finished {(sim.finishedAt.TryGetValue(p, out var t) ? t : -1):F1} deaths {sim.playerDeaths} z {p.Transform.Position.Z:F0} bots done {sim.finishedAt.Keys.OfType<AIBot>().Count()}");
        Assert.True(sim.Host.popupWin, $"{id}: the careful player did not win (z {p.Transform.Position.Z:F0}, deaths {sim.playerDeaths}, last {pilot.mode})");
    }

    [Fact]
    public void A_careless_player_who_just_runs_ahead_mostly_loses_while_bots_cross_to_the_finish()
    {
        int botsFinished = 0, lost = 0, maps = 0;
        foreach (var id in MapLibrary.MapIds(Minigame.SnakeBlock, 0).Concat(MapLibrary.MapIds(Minigame.SnakeBlock, 1)))
        {
            using var sim = SnakeBlockSim.Create(id, seed: 6);
            sim.Play(_ => true);
            maps++;
            if (sim.Host.popupWin != true) lost++;
            Assert.True(sim.playerDeaths > 0, $"{id}: running straight ahead never fell in");
            botsFinished += sim.finishedAt.Keys.OfType<AIBot>().Count();
        }
        // Straight up the middle a lucky runner can be carried across now and then, not as a rule.
        Assert.True(lost >= maps - 2, $"the careless runner won {maps - lost} of {maps}");
        Assert.True(botsFinished > 0, "no bot ever crossed");
    }
}
