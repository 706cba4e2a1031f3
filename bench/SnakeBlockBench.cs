using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Navigation;
using PocketParty.Game;

namespace PocketParty.Bench;

/// <summary>
/// The moving-block race's obstacle step at full size: 300 cells of 50 units on a 10-unit navigation grid, every one
/// of them switched in each physics step (blocks laid on and lifted off in turn), through
/// <see cref="ArraySnakesBlock.UpdateObstacles"/> as the match runs it. Must stay under 0.1 ms and allocate nothing.
/// </summary>
public sealed class SnakeBlockBench : IBenchmark
{
    public string Name => "snakeblock";

    public void Run(TextWriter output)
    {
        const float cell = SnakeBlockMapData.CellSize;
        using var world = new World(3);
        // A 20 × 15-cell floor baked as the race bakes its course.
        var tris = new List<Vector3>();
        Vector3 a = new(-cell / 2, 0, -cell / 2), b = new(19.5f * cell, 0, -cell / 2), c = new(19.5f * cell, 0, 14.5f * cell), d = new(-cell / 2, 0, 14.5f * cell);
        tris.AddRange(new[] { a, c, b, a, d, c });
        var mesh = NavMesh.BakeTriangles(tris, SnakeBlock_Manager.NavSettings);
        NavigationSystem.Of(world).SetMesh(mesh);

        var holder = new GameObject(world, "snakes");
        var grid = new GameObject(world, "grid").Transform;
        grid.SetParent(holder.Transform, false);
        grid.LocalScale = new Vector3(cell);
        var array = holder.AddComponent(new ArraySnakesBlock { tranParentSnakesBlock = grid });
        var snake = new GameObject(world, "snake").AddComponent(new SnakeBlock());
        array.arraySnakesBlock = new[] { snake };
        for (int x = 0; x < 20; x++)
            for (int z = 0; z < 15; z++)
                array.CreatePath_By2PointsTarget(new Vector3(x, 0, z - 1), new Vector3(x, 0, z));
        var cells = array.list_PosNavObstacles!;
        for (int i = 0; i < cells.Count; i++)
        {
            var block = new GameObject(world, "block").Transform;
            block.SetParent(grid, false);
            snake.listBlocks.Add(block);
        }
        world.Tick(1f / 60f);

        bool even = false;
        void Step()
        {
            // Half the cells covered, the other half next step: all 300 switch.
            even = !even;
            for (int i = 0; i < cells.Count; i++)
            {
                var p = cells[i];
                bool on = (((int)(p.X + p.Y)) & 1) == (even ? 0 : 1);
                snake.listBlocks[i].LocalPosition = on ? new Vector3(p.X, 0, p.Y) : new Vector3(p.X + 0.5f, 0, p.Y);
            }
            array.UpdateObstacles();
        }
        var r = Stats.Measure(Step, warmup: 500, samples: 3000);
        int closed = 0;
        for (int x = 0; x < mesh.Width; x++)
            for (int z = 0; z < mesh.Depth; z++)
                if (mesh.GetBlockCount(x, z) > 0) closed++;
        output.WriteLine($"{cells.Count} obstacle cells switched per step ({cells.Count} blocks looked up): {r}");
        output.WriteLine($"  grid {mesh.Width} x {mesh.Depth}, {closed} grid cells closed after the last step; budget 0.1 ms: {(r.MedianMs < 0.1 ? "met" : "MISSED")}");
    }
}
