using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Navigation;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Minigames.SnakeBlock;

/// <summary>A small grid (one cell = 50 units) with snakes and their obstacle cells, outside any match.</summary>
internal sealed class SnakeRig : IDisposable
{
    public const float Cell = 50f;
    public readonly TestWorld Test = new();
    public World World => Test.World;
    public readonly Transform Grid;
    public readonly ArraySnakesBlock Array;
    private readonly List<PocketParty.Game.SnakeBlock> _snakes = new();

    public SnakeRig()
    {
        var holder = new GameObject(World, "snakes");
        Grid = new GameObject(World, "grid").Transform;
        Grid.SetParent(holder.Transform, false);
        Grid.LocalScale = new Vector3(Cell);
        Array = holder.AddComponent(new ArraySnakesBlock { tranParentSnakesBlock = Grid });
    }

    /// <summary>A snake over the given cells (head first) heading round the given waypoints.</summary>
    public PocketParty.Game.SnakeBlock Snake((int x, int z)[] blocks, (int x, int z)[] waypoints, float speed = 1f, int target = 0)
    {
        var go = new GameObject(World, "snake");
        var s = go.AddComponent(new PocketParty.Game.SnakeBlock { speed = speed, distanceBlocks = 49f, idPointTarget = target });
        foreach (var (x, z) in blocks)
        {
            var b = new GameObject(World, "block").Transform;
            b.SetParent(Grid, false);
            b.LocalPosition = new Vector3(x, 0f, z);
            s.listBlocks.Add(b);
        }
        s.listPointsTarget = waypoints.Select(w =>
        {
            var p = new GameObject(World, "point").Transform;
            p.SetParent(Grid, false);
            p.LocalPosition = new Vector3(w.x, 0f, w.z);
            return p;
        }).ToArray();
        _snakes.Add(s);
        Array.arraySnakesBlock = _snakes.ToArray();
        return s;
    }

    public static bool Settled(Transform b) =>
        b.LocalPosition.X == MathF.Round(b.LocalPosition.X) && b.LocalPosition.Z == MathF.Round(b.LocalPosition.Z);

    public void Dispose() => Test.Dispose();
}

public class SnakeBlockMotionTests
{
    private static readonly (int, int)[] Square = { (0, 0), (0, 4), (4, 4), (4, 0) };

    [Theory]
    // Within 0.55 × speed of its waypoint the head already heads for the next one, in the same step.
    [InlineData(0.54f, 1, 2)]
    [InlineData(0.5f, 1, 2)]
    [InlineData(0.6f, 1, 1)]
    // After the last waypoint it heads for the first.
    [InlineData(0.54f, 3, 0)]
    [InlineData(0.4f, 3, 0)]
    public void The_head_takes_the_next_waypoint_when_within_055_of_a_step(float stepsAway, int target, int expected)
    {
        using var rig = new SnakeRig();
        const float speed = 2f;
        var wp = Square[target];
        var snake = rig.Snake(new[] { (wp.Item1, wp.Item2 - 1), (wp.Item1, wp.Item2 - 2) }, Square, speed, target);
        // Put the head just short of its waypoint along the leg into it.
        snake.listBlocks[0].Position = snake.listPointsTarget[target].Position - new Vector3(0f, 0f, stepsAway * speed);
        snake.Crawl();
        Assert.Equal(expected, snake.idPointTarget);
    }

    [Fact]
    public void A_two_block_snake_alternates_and_its_tail_jumps_to_the_front_every_block_step()
    {
        using var rig = new SnakeRig();
        // Both blocks on (0, 0), as right after a jump, heading up the x = 0 leg toward (0, 8).
        var snake = rig.Snake(new[] { (0, 0), (0, 0) }, new[] { (0, 0), (0, 8), (1, 8), (1, 0) }, speed: 1f, target: 1);
        var a = snake.listBlocks[0];
        var b = snake.listBlocks[1];
        var jumpsAt = new List<int>();
        var heads = new List<Transform>();
        for (int step = 1; step <= 4 * 50; step++)
        {
            var tail = snake.listBlocks[1];
            var tailAt = tail.LocalPosition;
            snake.Crawl();
            if (snake.listBlocks[0] == tail)
            {
                jumpsAt.Add(step);
                heads.Add(tail);
                // The jump lands exactly on the cell the old head settled on.
                Assert.Equal(snake.listBlocks[1].LocalPosition, snake.listBlocks[0].LocalPosition);
                Assert.True(SnakeRig.Settled(snake.listBlocks[0]));
            }
            // Between jumps the tail waits on its cell: it is the only block a rider can stand on.
            else Assert.Equal(tailAt, tail.LocalPosition);
        }
        // One jump per 49 units of head travel (a step late when the sum of the steps rounds just short).
        Assert.Equal(4, jumpsAt.Count);
        for (int i = 0; i < 4; i++) Assert.InRange(jumpsAt[i] - (i == 0 ? 0 : jumpsAt[i - 1]), 49, 50);
        Assert.Equal(new[] { b, a, b, a }, heads);
        Assert.Equal(new Vector3(0, 0, 4), snake.listBlocks[0].LocalPosition);
    }

    [Fact]
    public void Only_the_head_and_the_tail_move_and_the_snake_advances_one_cell_per_block_step()
    {
        using var rig = new SnakeRig();
        var snake = rig.Snake(new[] { (0, 3), (0, 3), (0, 2), (0, 1) }, new[] { (0, 0), (0, 12), (1, 12), (1, 0) }, speed: 1f, target: 1);
        var head = snake.listBlocks[0];
        var tail = snake.listBlocks[3];
        var middle = snake.listBlocks.Skip(1).Take(2).Select(t => t.LocalPosition).ToArray();
        for (int i = 0; i < 48; i++) snake.Crawl();
        Assert.Equal(middle, snake.listBlocks.Skip(1).Take(2).Select(t => t.LocalPosition).ToArray());
        Assert.Equal(3.96f, head.LocalPosition.Z, 3);
        Assert.Equal(1.96f, tail.LocalPosition.Z, 3);
        for (int i = 0; i < 3 && snake.amountSteps == 0; i++) snake.Crawl();
        // A block step done: the head settles on (0, 4) and the old tail jumps onto it.
        Assert.Same(tail, snake.listBlocks[0]);
        Assert.Same(head, snake.listBlocks[1]);
        Assert.Equal(new Vector3(0, 0, 4), snake.listBlocks[0].LocalPosition);
        Assert.Equal(new Vector3(0, 0, 4), snake.listBlocks[1].LocalPosition);
        Assert.Equal(new Vector3(0, 0, 3), snake.listBlocks[2].LocalPosition);
        Assert.Equal(new Vector3(0, 0, 2), snake.listBlocks[3].LocalPosition);
    }
}

public class SnakeBlockObstacleTests
{
    [Fact]
    public void Crossing_loops_share_one_obstacle_cell_and_each_loop_cell_gets_exactly_one()
    {
        using var rig = new SnakeRig();
        // A tall loop up x = 2 and back down x = 3, and a wide loop along z = 2 and z = 3: they cross on four cells.
        rig.Snake(new[] { (2, 1), (2, 0) }, new[] { (2, 0), (2, 5), (3, 5), (3, 0) });
        rig.Snake(new[] { (1, 2), (0, 2) }, new[] { (0, 2), (5, 2), (5, 3), (0, 3) });
        rig.Array.CreatePath();
        var cells = rig.Array.list_PosNavObstacles!;
        Assert.Equal(cells.Count, cells.Distinct().Count());
        Assert.Equal(12 + 12 - 4, cells.Count);
        Assert.Equal(cells.Count, rig.Array.list_ObjNavObstacles!.Count);
        Assert.Contains(new Vector2(2, 2), cells);
        Assert.Contains(new Vector2(3, 3), cells);
        // Each object stands on its cell, under the grid.
        for (int i = 0; i < cells.Count; i++)
        {
            var t = rig.Array.list_ObjNavObstacles[i].Transform;
            Assert.Same(rig.Grid, t.Parent);
            Assert.Equal(cells[i], new Vector2(t.LocalPosition.X, t.LocalPosition.Z));
        }
    }

    [Fact]
    public void A_cell_opens_while_any_settled_block_covers_it_and_closes_when_none_does()
    {
        using var rig = new SnakeRig();
        var a = rig.Snake(new[] { (2, 2), (2, 1) }, new[] { (2, 0), (2, 5), (3, 5), (3, 0) });
        var b = rig.Snake(new[] { (2, 2), (1, 2) }, new[] { (0, 2), (5, 2), (5, 3), (0, 3) });
        rig.Array.CreatePath();
        GameObject Obj(int x, int z) => rig.Array.list_ObjNavObstacles![rig.Array.list_PosNavObstacles!.IndexOf(new Vector2(x, z))];

        rig.Array.UpdateObstacles();
        Assert.False(Obj(2, 2).ActiveSelf);   // both snakes on the crossing: open once
        Assert.False(Obj(2, 1).ActiveSelf);
        Assert.True(Obj(2, 3).ActiveSelf);    // nobody there: closed
        Assert.Equal(3, rig.Array.listPosBlocks.Count);

        a.listBlocks[0].LocalPosition = new Vector3(2, 0, 2.4f);   // one of them glides off: still open
        rig.Array.UpdateObstacles();
        Assert.False(Obj(2, 2).ActiveSelf);
        Assert.True(Obj(2, 3).ActiveSelf);    // a gliding block opens nothing

        b.listBlocks[0].LocalPosition = new Vector3(2.7f, 0, 2);   // the other too: closed again
        rig.Array.UpdateObstacles();
        Assert.True(Obj(2, 2).ActiveSelf);
    }

    [Fact]
    public void Without_obstacle_cells_the_step_does_nothing()
    {
        using var rig = new SnakeRig();
        rig.Snake(new[] { (2, 2), (2, 1) }, new[] { (2, 0), (2, 5), (3, 5), (3, 0) });
        rig.Array.UpdateObstacles();
        Assert.Empty(rig.Array.listPosBlocks);
        rig.Array.list_ObjNavObstacles = null;
        rig.Array.list_PosNavObstacles = null;
        rig.Array.UpdateObstacles();
        Assert.Empty(rig.Array.listPosBlocks);
    }

    [Fact]
    public void Switching_300_obstacle_cells_a_step_allocates_nothing_and_keeps_the_mesh_counts_right()
    {
        using var rig = new SnakeRig();
        var floor = new GameObject(rig.World, "floor");
        floor.AddComponent(new PocketParty.Engine.Physics.BoxCollider { Size = new Vector3(20 * SnakeRig.Cell, 2, 15 * SnakeRig.Cell) });
        floor.Transform.Position = new Vector3(9.5f * SnakeRig.Cell, -1f, 7 * SnakeRig.Cell);
        NavigationSystem.Of(rig.World).Bake(floor, new NavMeshBakeSettings { CellSize = 10f, AgentRadius = 3f, AgentHeight = 10f });
        // 20 × 15 loop cells under one snake whose blocks we place by hand.
        var snake = rig.Snake(new[] { (0, 0), (0, 1) }, new[] { (0, 0), (19, 0), (19, 14), (0, 14) });
        rig.Array.CreatePath();
        for (int x = 0; x < 20; x++)
            for (int z = 1; z < 14; z++)
                rig.Array.CreatePath_By2PointsTarget(new Vector3(x, 0, z - 1), new Vector3(x, 0, z));
        Assert.Equal(300, rig.Array.list_ObjNavObstacles!.Count);
        rig.Test.Frame();
        var blocks = Enumerable.Range(0, 300).Select(_ => new GameObject(rig.World, "b").Transform).ToList();
        foreach (var b in blocks) b.SetParent(rig.Grid, false);
        snake.listBlocks.Clear();
        snake.listBlocks.AddRange(blocks);
        var mesh = NavigationSystem.Of(rig.World).Mesh;

        void Place(bool even)
        {
            for (int i = 0; i < 300; i++)
            {
                var c = rig.Array.list_PosNavObstacles![i];
                // Every other cell covered, the pattern flipping each step: all 300 switch.
                bool on = ((int)(c.X + c.Y) & 1) == (even ? 0 : 1);
                blocks[i].LocalPosition = on ? new Vector3(c.X, 0, c.Y) : new Vector3(-5, 0, -5);
            }
        }
        for (int warm = 0; warm < 4; warm++) { Place(warm % 2 == 0); rig.Array.UpdateObstacles(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 20; step++) { Place(step % 2 == 0); rig.Array.UpdateObstacles(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The mesh agrees with the last step: covered cells open, the others closed.
        for (int i = 0; i < 300; i++)
        {
            var c = rig.Array.list_PosNavObstacles![i];
            bool covered = ((int)(c.X + c.Y) & 1) == 1;
            Assert.True(mesh.TryGetCell(new Vector3(c.X * SnakeRig.Cell, 0, c.Y * SnakeRig.Cell), out int gx, out int gz));
            Assert.Equal(covered, mesh.GetBlockCount(gx, gz) == 0);
        }
    }
}
