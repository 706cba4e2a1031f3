using System.Numerics;
using PocketParty.Game;
using PocketParty.Tests.Game.Match;
using Xunit;
using Xunit.Abstractions;

namespace PocketParty.Tests.Game.Minigames.SnakeBlock;

public class SnakeBlockDebugTests
{
    private readonly ITestOutputHelper _out;
    public SnakeBlockDebugTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Trace()
    {
        var id = Environment.GetEnvironmentVariable("SB_MAP") ?? "SnakeBlock_0_0";
        using var sim = SnakeBlockSim.Create(id);
        var mm = (SnakeBlock_Manager)sim.Manager!;
        sim.RunIntro();
        mm.StartGame();
        var pilot = new SnakeBlock_Pilot();
        var touch = new PilotTouch();
        for (int i = 0; i < 40 / MatchSim.FrameTime && sim.Host.popupWin == null; i++)
        {
            if (sim.Player.isAlive && !sim.Player.isFinish) pilot.Step(mm, sim.Player, touch, MatchSim.Screen, MatchSim.FrameTime);
            else touch.Release();
            touch.Apply(sim.World.Input);
            sim.Frame();
            if (i % 5 == 0)
            {
                var p = sim.Player.Transform.Position;
                var c = mm.CellOf(p);
                var s0 = mm.arraySnakesBlock!.arraySnakesBlock[0];
                var b = mm.listChars[1];
                _out.WriteLine($"t {sim.timePlayed:F1} p ({p.X:F0},{p.Y:F1},{p.Z:F0}) cell {c} alive {sim.Player.isAlive} st {sim.Player.state_Apply} held {touch.Held} | s0 head {s0.listBlocks[0].LocalPosition} b1 {s0.listBlocks[1].LocalPosition} | bot1 ({b.Transform.Position.X:F0},{b.Transform.Position.Y:F1},{b.Transform.Position.Z:F0}) {b.state_Apply} alive {b.isAlive}");
            }
        }
    }
}
