using System.Text.Json.Nodes;
using PocketParty.Engine.Logging;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.GhostChaser;

public class GhostChaserMapTests
{
    public static IEnumerable<object[]> AllMaps()
    {
        for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.GhostChaser, r)) yield return new object[] { id };
    }

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void A_careful_player_survives_every_map(string id)
    {
        using var sim = new MatchSim(id, seed: 3);
        var mm = Assert.IsType<_GhostChaser_Manager>(sim.Manager);
        Assert.False(sim.Fixture.Test.Lines.Any(l => l.Level == LogLevel.Error), string.Join("\n", sim.Fixture.Test.Lines.Where(l => l.Level == LogLevel.Error)));
        sim.PlayWith(new GhostChaser_Pilot());
        Assert.True(mm.isGameplay_End, $"{id}: the match did not end");
        Assert.True(sim.Host.popupWin == true && sim.playerDeaths == 0,
            $"{id}: the careful player died {sim.playerDeaths} time(s), at {sim.Player.Transform.Position}");
        // The bosses did hunt: somebody was caught.
        Assert.True(mm.listCharAlive.Count < mm.listChars.Count, $"{id}: nobody was caught");
    }
}
