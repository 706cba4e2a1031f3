/*
 * Prints timelines of a SnakeBlock match to be read by a person; neither test has assertions of
 * its own. Trace steers the player with a SnakeBlock_Pilot through a PilotTouch, while BotTrace
 * gives the player no input and follows the bots. Both take map and seed from the SB_MAP and
 * SB_SEED environment variables, falling back to SnakeBlock_0_0 and 2.
 */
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
        using var sim = SnakeBlockSim.Create(id, int.Parse(Environment.GetEnvironmentVariable("SB_SEED") ?? "2"));
        var mm = (SnakeBlock_Manager)sim.Manager!;
        sim.RunIntro();
        mm.StartGame();
        var pilot = new SnakeBlock_Pilot();
        var touch = new PilotTouch();
        // Dividing by FrameTime turns 40 simulated seconds into a number of frames. The loop ends
        // sooner once popupWin holds a result.
        for (int i = 0; i < 40 / MatchSim.FrameTime && sim.Host.popupWin == null; i++)
        {
            if (sim.Player.isAlive && !sim.Player.isFinish) pilot.Step(mm, sim.Player, touch, MatchSim.Screen, MatchSim.FrameTime);
            else touch.Release();
            // Input has to be applied before Frame so that this frame already sees it. A dead or
            // finished player releases the touch, so no old drag stays held.
            touch.Apply(sim.World.Input);
            sim.Frame();
            // Prints every fifth frame, and each frame between 2.9 and 4.6 seconds of play.
            if (i % 5 == 0 || (sim.timePlayed > 2.9f && sim.timePlayed < 4.6f))
            {
                var p = sim.Player.Transform.Position;
                var c = mm.CellOf(p);
                var s0 = mm.arraySnakesBlock!.arraySnakesBlock[0];
                var b = mm.listChars[1];
                _out.WriteLine($"t {sim.timePlayed:F1} p ({p.X:F0},{p.Y:F1},{p.Z:F0}) cell {c} alive {sim.Player.isAlive} st {sim.Player.state_Apply} held {touch.Held} {pilot.mode} aim ({pilot.aim.X:F0},{pilot.aim.Z:F0}) | steer {TouchRotateSingle.eulerRotation} fwd {sim.Player.tran_Rotate!.Forward} vel {sim.Player.myRigidbody!.Velocity} | s0 head {s0.listBlocks[0].LocalPosition} b1 {s0.listBlocks[1].LocalPosition} | bot1 ({b.Transform.Position.X:F0},{b.Transform.Position.Y:F1},{b.Transform.Position.Z:F0}) {b.state_Apply} alive {b.isAlive}");
            }
        }
    }
}

public class SnakeBlockBotDebugTests
{
    private readonly ITestOutputHelper _out;
    public SnakeBlockBotDebugTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void BotTrace()
    {
        var id = Environment.GetEnvironmentVariable("SB_MAP") ?? "SnakeBlock_0_0";
        using var sim = SnakeBlockSim.Create(id, int.Parse(Environment.GetEnvironmentVariable("SB_SEED") ?? "2"));
        var mm = (SnakeBlock_Manager)sim.Manager!;
        sim.RunIntro();
        mm.StartGame();
        // These arrays are indexed like listChars. Slot 0 is the player, whom the loops skip by
        // starting at 1.
        var deaths = new int[10];
        var maxZ = new float[10];
        var was = new bool[10];
        for (int k = 0; k < 10; k++) was[k] = true;
        for (int i = 0; i < 36 / MatchSim.FrameTime; i++)
        {
            sim.Frame();
            for (int k = 1; k < mm.listChars.Count; k++)
            {
                var c = mm.listChars[k];
                // Counts only the change from alive to dead, so a bot that lies dead for many
                // frames adds one death.
                if (was[k] && !c.isAlive) deaths[k]++;
                was[k] = c.isAlive;
                // The maximum starts at 0, so a bot that never gets beyond z = 0 is reported with
                // 0.
                if (c.isAlive) maxZ[k] = MathF.Max(maxZ[k], c.Transform.Position.Z);
            }
            if (i % 25 == 0)
            {
                var b = (AIBot)mm.listChars[3];
                var p = b.Transform.Position;
                _out.WriteLine($"t {sim.timePlayed:F1} bot3 ({p.X:F0},{p.Y:F1},{p.Z:F0}) {b.state_Apply} alive {b.isAlive} agent {b.agent?.Enabled} path {b.agent?.PathStatus} dest {b.agent?.Destination} target {b.pos_TargetMove} cp {b.idCheckpoint}");
            }
        }
        for (int k = 1; k < 10; k++) _out.WriteLine($"bot {k}: deaths {deaths[k]} maxZ {maxZ[k]:F0} finished {mm.listChars[k].isFinish}");
    }
}
