/*
 * Times the navigation code on one generated map and prints a line or two for each part. Run bakes
 * a floor with random boxes into a grid, then measures path queries, obstacle switching and whole
 * frames with moving agents, in that order and on the same world. The parts share state: the
 * obstacles are switched off before the agents start, and the goals and their counter carry on
 * from the walking test into the chase. The points come from one seeded generator, so adding or
 * removing a draw shifts all later ones.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Navigation;

namespace PocketParty.Bench;

/// <summary>Path queries, obstacle switching and agents walking on a 200 x 200-cell grid.</summary>
public sealed class NavigationBench : IBenchmark
{
    public string Name => "navigation";

    public void Run(TextWriter output)
    {
        using var world = new World(7);
        var rng = new GameRandom(11);
        // 50 x 50 units at 0.25 = 200 x 200 cells, with 150 scattered boxes baked in.
        var tris = new List<Vector3>();
        // The slab's top face lies at y = 0, and the boxes, 2 high and centred at y = 1, stand on
        // it. Centres stay within 23 of the middle and half sizes within 1.5, so no box reaches
        // past the floor's edge at 25.
        AddBox(tris, new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        for (int i = 0; i < 150; i++)
        {
            var c = new Vector3(rng.Range(-23f, 23f), 1f, rng.Range(-23f, 23f));
            AddBox(tris, c, new Vector3(rng.Range(0.5f, 3f), 2f, rng.Range(0.5f, 3f)));
        }
        var bake = System.Diagnostics.Stopwatch.StartNew();
        var mesh = NavMesh.BakeTriangles(tris, new NavMeshBakeSettings { CellSize = 0.25f });
        output.WriteLine($"grid {mesh.Width} x {mesh.Depth} cells, {mesh.WalkableCellCount} walkable, baked in {bake.Elapsed.TotalMilliseconds:F0} ms (first bake)");
        var nav = NavigationSystem.Of(world);
        nav.SetMesh(mesh);

        // Path queries between random far-apart walkable points.
        var pairs = new List<(Vector3, Vector3)>();
        while (pairs.Count < 200)
        {
            var a = RandomOpen(mesh, rng);
            var b = RandomOpen(mesh, rng);
            if (Vector3.Distance(a, b) > 25f) pairs.Add((a, b));
        }
        var corners = new List<Vector3>(64);
        int q = 0, totalCorners = 0, partial = 0;
        var path = Stats.Measure(() =>
        {
            // Warm-up and samples make 3000 calls over 200 pairs, so each pair is asked 15 times.
            // The counters run during the warm-up too, which is why the averages below divide by
            // 3000; change that number along with the call counts.
            var (a, b) = pairs[q++ % pairs.Count];
            if (mesh.CalculatePath(a, b, corners) != NavPathStatus.Complete) partial++;
            totalCorners += corners.Count;
        }, warmup: 1000, samples: 2000);
        output.WriteLine($"path query (start and goal > 25 units apart): {path}");
        output.WriteLine($"  {totalCorners / 3000.0:F1} corners per path on average, {partial} of 3000 partial");
        // Path quality: a faster search must not buy it with longer walks.
        double length = 0;
        // One untimed pass over the pairs adds up the straight pieces between corners. A path with
        // fewer than two corners adds nothing.
        for (int i = 0; i < pairs.Count; i++)
        {
            mesh.CalculatePath(pairs[i].Item1, pairs[i].Item2, corners);
            for (int k = 0; k + 1 < corners.Count; k++) length += Vector3.Distance(corners[k], corners[k + 1]);
        }
        output.WriteLine($"  {length / pairs.Count:F3} units walked per path on average");

        // 300 obstacles switched every physics step, as the moving-block race does.
        var obstacles = new List<GameObject>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject(world, "cell");
            // Twenty to a row, 2.2 apart in x and 2.6 in z, so the unit boxes never overlap: i =
            // 45 is column 5 of row 2, at x = -11, z = -14.8.
            go.Transform.Position = new Vector3(-22 + (i % 20) * 2.2f, 0.5f, -20 + (i / 20) * 2.6f);
            go.AddComponent(new NavObstacle { Size = new Vector3(1, 1, 1) });
            obstacles.Add(go);
        }
        var toggle = Stats.Measure(() =>
        {
            // Each call flips all of them, so an even number of calls (1000 + 2000) leaves them
            // switched on, as they began.
            for (int i = 0; i < obstacles.Count; i++) obstacles[i].SetActive(!obstacles[i].ActiveSelf);
        }, warmup: 1000, samples: 2000);
        output.WriteLine($"switch 300 obstacles (~{nav.Obstacles.Count} live after): {toggle}");
        for (int i = 0; i < obstacles.Count; i++) obstacles[i].SetActive(false);

        // Ten agents walking to random points, re-sent when they arrive; one frame of the whole world each.
        var agents = new List<NavAgent>();
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject(world, "agent" + i);
            go.Transform.Position = RandomOpen(mesh, rng);
            var agent = go.AddComponent<NavAgent>();
            agent.Speed = 5f;
            agent.SetDestination(RandomOpen(mesh, rng));
            agents.Add(agent);
        }
        // The length must stay a power of two, because "& 511" below wraps the counter from 511
        // back to 0.
        var goals = new Vector3[512];
        for (int i = 0; i < goals.Length; i++) goals[i] = RandomOpen(mesh, rng);
        int g = 0;
        var frame = Stats.Measure(() =>
        {
            for (int i = 0; i < agents.Count; i++)
                if (agents[i].RemainingDistance < 0.2f) agents[i].SetDestination(goals[g++ & 511]);
            world.Tick(1f / 60f);
        }, warmup: 120, samples: 3000);
        output.WriteLine($"frame with 10 walking agents ({g} new destinations): {frame}");

        // The same, with every agent re-sent to a moving target each physics step (a chase).
        var chase = Stats.Measure(() =>
        {
            // The base goal changes every 30 frames, and the target circles it at a distance of 2,
            // turning 0.05 radians a frame.
            var t = goals[(g++ / 30) & 511] + new Vector3(MathF.Sin(g * 0.05f), 0, MathF.Cos(g * 0.05f)) * 2f;
            for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(t);
            world.Tick(1f / 60f);
        }, warmup: 120, samples: 3000);
        output.WriteLine($"frame with 10 agents chasing a moving target: {chase}");
    }

    private static Vector3 RandomOpen(NavMesh mesh, GameRandom rng)
    {
        // Draws cells until one is walkable, so the mesh must have at least one or this never
        // ends.
        while (true)
        {
            int x = rng.Range(0, mesh.Width), z = rng.Range(0, mesh.Depth);
            if (mesh.IsWalkable(x, z)) return mesh.GetCellCenter(x, z);
        }
    }

    private static void AddBox(List<Vector3> tris, Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        // The low three bits of i pick the side on x, y and z: corner 5 (binary 101) is +X, -Y,
        // +Z.
        for (int i = 0; i < 8; i++)
            c[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        // Four corners per face, all six faces turning the same way seen from outside; each is
        // split into two triangles along its first diagonal, 36 vertices in all.
        ReadOnlySpan<int> quads = [0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3];
        for (int q = 0; q < 24; q += 4)
        {
            tris.Add(c[quads[q]]); tris.Add(c[quads[q + 1]]); tris.Add(c[quads[q + 2]]);
            tris.Add(c[quads[q]]); tris.Add(c[quads[q + 2]]); tris.Add(c[quads[q + 3]]);
        }
    }
}
