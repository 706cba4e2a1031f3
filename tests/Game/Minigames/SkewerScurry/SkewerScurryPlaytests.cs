using PocketParty.Engine.Core;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.SkewerScurry;

public class SkewerScurryPlaytests
{
    public static IEnumerable<object[]> AllMaps()
    {
        for (int r = 0; r < Constants.MAX_RANK_EACH_MINIGAME; r++)
            foreach (var id in MapLibrary.MapIds(Minigame.SkewerScurry, r)) yield return new object[] { id };
    }

    /// <summary>A match of the map with the steering input the gameplay screen gives.</summary>
    internal static MatchSim Sim(string id, int seed, bool autoRevive = false)
    {
        var sim = new MatchSim(id, seed);
        sim.Host.autoRevive = autoRevive;
        TouchRotateSingle.eulerRotation = default;
        new GameObject(sim.World, "touch").AddComponent<TouchRotateSingle>();
        return sim;
    }

    [Theory]
    [MemberData(nameof(AllMaps))]
    public void A_careful_pilot_survives_every_map(string id)
    {
        using var sim = Sim(id, seed: 3);
        var mm = (SkewerScurry_Manager)sim.Manager!;
        string? death = null;
        sim.RunIntro();
        mm.StartGame();
        var pilot = new SkewerScurry_Pilot();
        var touch = new PilotTouch();
        for (int i = 0; i < 40f / MatchSim.FrameTime && sim.Host.popupWin == null; i++)
        {
            if (sim.Player.isAlive) pilot.Step(mm, sim.Player, touch, MatchSim.Screen, MatchSim.FrameTime);
            else touch.Release();
            touch.Apply(sim.World.Input);
            sim.Frame();
            if (!sim.Player.isAlive && death == null)
            {
                var p = sim.Player.Transform.Position;
                var b = mm.mapManager!.NearestBlock(p);
                death = $"died at {sim.timePlayed:F1} s at ({p.X:F1}, {p.Z:F1}) block ({b?.row}, {b?.col}) danger {b?.isDanger}";
            }
        }
        Assert.True(sim.Host.popupWin, $"{id}: {death ?? "no popup"}");
    }
}
