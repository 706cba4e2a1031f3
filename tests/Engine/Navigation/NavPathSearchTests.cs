using System.Numerics;
using PocketParty.Engine.Navigation;
using static PocketParty.Tests.Engine.Navigation.NavFixtures;

namespace PocketParty.Tests.Engine.Navigation;

public class NavPathSearchTests
{
    // 30 x 30 floor with a long wall at x = 0 open only at its far end (z > 12), a dead-end pocket in front of
    // it, a low step and a platform too high to climb.
    private static NavMesh DetourMap(TestWorld tw)
    {
        var w = tw.World;
        Map(w, 30, 30, root =>
        {
            Wall(w, -0.25f, -15, 0.25f, 12, root);
            Wall(w, -6, 4, -0.25f, 4.5f, root);
            Wall(w, -6, -4.5f, -0.25f, -4, root);
            Box(w, new Vector3(8, 0.15f, -8), new Vector3(4, 0.3f, 4), root, "step");
            Box(w, new Vector3(8, 0.75f, 8), new Vector3(4, 1.5f, 4), root, "ledge");
        });
        return NavigationSystem.Of(w).Mesh;
    }

    [Fact]
    public void Repeated_searches_answer_as_a_fresh_search_does_while_obstacles_come_and_go()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var mesh = DetourMap(tw);
        // Gates across the way round the wall and in the pocket: switching them changes which searches stay valid.
        var gates = new[]
        {
            Obstacle(w, new Vector3(0, 1, 13.5f), new Vector3(3, 2, 3), active: false),
            Obstacle(w, new Vector3(-3, 1, 0), new Vector3(1, 2, 8), active: false),
            Obstacle(w, new Vector3(6, 1, 13), new Vector3(1, 2, 4), active: false),
        };
        var queries = new (Vector3 from, Vector3 to)[]
        {
            (new(-8, 0, -10), new(8, 0, -12)),
            (new(-8, 0, -10), new(10, 0, 2)),
            (new(-3, 0, 0), new(12, 0, -2)),
            (new(-12, 0, 12), new(-8, 0, -10)),
        };
        var warm = new List<Vector3>();
        var fresh = new List<Vector3>();
        int round = 0;
        // Each switch pattern twice in a row, then the next: repeats under one pattern and stale answers after a switch.
        for (int pattern = 0; pattern < 8; pattern++)
            for (int repeat = 0; repeat < 2; repeat++, round++)
            {
                for (int g = 0; g < gates.Length; g++) gates[g].GameObject.SetActive((pattern & (1 << g)) != 0);
                foreach (var (from, to) in queries)
                {
                    var status = mesh.CalculatePath(from, to, warm);
                    var reference = new NavPathFinder(mesh);
                    fresh.Clear();
                    var expected = reference.FindPath(from, to, fresh);
                    Assert.Equal(expected, status);
                    Assert.Equal(fresh, warm);
                    Assert.Equal(reference.LastExpanded, mesh.Finder.LastExpanded);
                }
            }
        Assert.Equal(16, round);
    }

    [Fact]
    public void Landmark_bound_never_exceeds_the_walk_between_two_cells()
    {
        using var tw = new TestWorld();
        var mesh = DetourMap(tw);
        var lm = mesh.Landmarks;
        Assert.True(lm.Count > 0);
        int n = mesh.Width * mesh.Depth, checkedPairs = 0;
        float tightest = 0f;
        for (int source = 0; source < n; source += 97)
        {
            if (!mesh.walkable[source]) continue;
            var walk = Walk(mesh, source);
            for (int t = 0; t < n; t++)
            {
                if (!float.IsFinite(walk[t])) continue;
                int gap = 0;
                for (int l = 0; l < lm.Count; l++)
                    gap = Math.Max(gap, Math.Abs(lm.distance[source * lm.Count + l] - lm.distance[t * lm.Count + l]));
                float bound = gap / NavLandmarks.Scale;
                // Stored distances round to an eighth of a cell.
                Assert.True(bound <= walk[t] + 1f / NavLandmarks.Scale + 1e-3f, $"bound {bound} over walk {walk[t]} ({source} to {t})");
                if (walk[t] > 20f) tightest = MathF.Max(tightest, bound / walk[t]);
                checkedPairs++;
            }
        }
        Assert.True(checkedPairs > 10000);
        Assert.True(tightest > 0.95f, "the landmarks bound some long walks almost exactly");
    }

    [Fact]
    public void Search_round_a_long_wall_skips_the_dead_end_and_stays_short()
    {
        using var tw = new TestWorld();
        var mesh = DetourMap(tw);
        var corners = new List<Vector3>();
        Vector3 from = new(-3, 0, 0), to = new(3, 0, 0);
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(from, to, corners));
        // Round the wall's open end, and no leg crosses the wall.
        Assert.Contains(corners, c => c.Z > 12f);
        for (int i = 0; i + 1 < corners.Count; i++)
            for (float t = 0; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(corners[i], corners[i + 1], t);
                Assert.False(MathF.Abs(p.X) < 0.25f && p.Z < 12f, $"path crosses the wall at {p}");
            }
        float length = 0;
        for (int i = 0; i + 1 < corners.Count; i++) length += Flat(corners[i], corners[i + 1]);
        // Out of the pocket, up past the wall's end (radius kept) and back down: about 2 x 13.1 + 6.
        Assert.InRange(length, 30f, 33.5f);
        // Guided round the wall, the search leaves most of the near side alone.
        Assert.True(mesh.Finder.LastExpanded < mesh.WalkableCellCount / 4,
            $"expanded {mesh.Finder.LastExpanded} of {mesh.WalkableCellCount} cells");
    }

    private static void AssertLegsClear(NavMesh mesh, IReadOnlyList<Vector3> c, string when)
    {
        float cs = mesh.CellSize;
        for (int i = 0; i + 1 < c.Count; i++)
            Assert.True(mesh.Finder.Raycast((c[i].X - mesh.OriginX) / cs, (c[i].Z - mesh.OriginZ) / cs,
                (c[i + 1].X - mesh.OriginX) / cs, (c[i + 1].Z - mesh.OriginZ) / cs), $"leg {i} {when} is blocked");
    }

    [Fact]
    public void Chased_target_drifting_behind_a_wall_never_bends_the_path_through_it()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var mesh = DetourMap(tw);
        var agent = Agent(w, new Vector3(-12, 0, -12));
        agent.Speed = 4f;

        // A small hop for a far agent, but to the wall's other side: the path must go round the wall's end.
        Assert.True(agent.SetDestination(new Vector3(-1, 0, 5)));
        tw.Run(0.2f);
        Assert.True(agent.SetDestination(new Vector3(1, 0, 5)));
        tw.Frame();
        Assert.Contains(agent.Corners, c => c.Z > 12f);
        Assert.Equal(new Vector3(1, 0, 5), agent.Corners[^1]);
        AssertLegsClear(mesh, agent.Corners, "after the hop");

        // The target circles round the wall's open end, in and out of view of the path's last leg.
        bool reached = false;
        for (int f = 0; f < 20 * 60 && !reached; f++)
        {
            float a = f * 0.01f;
            var target = new Vector3(3 * MathF.Cos(a), 0, 12.5f + 3 * MathF.Sin(a));
            Assert.True(agent.SetDestination(target));
            tw.Frame();
            AssertLegsClear(mesh, agent.Corners, $"in frame {f}");
            reached = Flat(agent.Transform.Position, target) < 0.5f;
        }
        Assert.True(reached, $"agent never caught the target, stuck at {agent.Transform.Position}");
    }

    [Fact]
    public void A_crowd_sent_off_together_spreads_its_searches_and_all_get_there()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        DetourMap(tw);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 8; i++)
        {
            var a = Agent(w, new Vector3(-12 + i * 0.8f, 0, -12), "a" + i);
            a.SetDestination(new Vector3(-12 + i * 0.8f, 0, -10));
            agents.Add(a);
        }
        tw.Run(0.2f);
        // All at once, across the wall: only the frame's budget of searches runs.
        var goal = new Vector3(6, 0, -10);
        foreach (var a in agents) Assert.True(a.SetDestination(goal));
        tw.Frame();
        int planned = agents.Count(a => a.Corners.Any(c => c.Z > 12f));
        Assert.InRange(planned, 1, NavigationSystem.Of(w).MaxReplansPerFrame);
        tw.Run(0.5f);
        Assert.All(agents, a => Assert.Contains(a.Corners, c => c.Z > 12f));
    }
}
