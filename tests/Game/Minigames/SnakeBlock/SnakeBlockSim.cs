using PocketParty.Game;
using PocketParty.Tests.Game.Match;

namespace PocketParty.Tests.Game.Minigames.SnakeBlock;

/// <summary>A headless moving-block match (the harness carries the drag stick, so a pilot can steer).</summary>
internal static class SnakeBlockSim
{
    public static MatchSim Create(string mapId, int seed = 2, string? json = null) => new(mapId, seed, json: json);

    public static SnakeBlock_Manager Of(MatchSim sim) => (SnakeBlock_Manager)sim.Manager!;
}
