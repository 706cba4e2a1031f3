using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;

namespace PocketParty.Tests.Game.Minigames.SnakeBlock;

/// <summary>A headless moving-block match with the gameplay screen's drag steering, so a pilot can steer.</summary>
internal static class SnakeBlockSim
{
    public static MatchSim Create(string mapId, int seed = 2, string? json = null)
    {
        TouchRotateSingle.eulerRotation = Vector3.Zero;
        TouchRotateSingle.eulerRotation_Forward = Vector3.Zero;
        var sim = new MatchSim(mapId, seed, json: json);
        new GameObject(sim.World, "TouchRotateSingle").AddComponent<TouchRotateSingle>();
        return sim;
    }

    public static SnakeBlock_Manager Of(MatchSim sim) => (SnakeBlock_Manager)sim.Manager!;
}
