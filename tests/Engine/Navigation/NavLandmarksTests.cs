using PocketParty.Engine.Navigation;
using PocketParty.Tests.Game.Match;
using static PocketParty.Tests.Engine.Navigation.NavFixtures;

namespace PocketParty.Tests.Engine.Navigation;

public class NavLandmarksTests
{
    // The landmark table worked out the plain way: each landmark from a textbook heap Dijkstra, picked by the same
    // farthest-cell rule. The baked table must match it to the last entry, since searches read it as their bound.
    private static (int Count, ushort[] Distance) Reference(NavMesh m)
    {
        int n = m.Width * m.Depth;
        var nearest = new float[n];
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            bool big = m.walkable[i] && m.componentSize[m.component[i]] >= 512;
            nearest[i] = big ? float.PositiveInfinity : -1f;
            any |= big;
        }
        if (!any) return (0, Array.Empty<ushort>());
        int cap = n <= 1 << 17 ? NavLandmarks.MaxCount : NavLandmarks.MaxCount / 2;
        var columns = new List<ushort[]>();
        while (columns.Count < cap)
        {
            int pick = -1;
            float far = -1f;
            for (int i = 0; i < n; i++)
                if (nearest[i] > far) { far = nearest[i]; pick = i; }
            if (pick < 0 || far < 16f) break;
            if (float.IsPositiveInfinity(far))
            {
                var rim = Walk(m, pick);
                float best = -1f;
                for (int i = 0; i < n; i++)
                    if (rim[i] > best && float.IsFinite(rim[i])) { best = rim[i]; pick = i; }
            }
            var d = Walk(m, pick);
            var column = new ushort[n];
            for (int i = 0; i < n; i++)
            {
                column[i] = float.IsFinite(d[i]) ? (ushort)Math.Min(NavLandmarks.Unknown - 1, (int)(d[i] * NavLandmarks.Scale + 0.5f)) : NavLandmarks.Unknown;
                if (d[i] < nearest[i]) nearest[i] = d[i];
            }
            columns.Add(column);
        }
        if (columns.Count == 0) return (0, Array.Empty<ushort>());
        int k = columns.Count <= 8 ? 8 : 16;
        var dist = new ushort[n * k];
        for (int l = 0; l < columns.Count; l++)
            for (int i = 0; i < n; i++) dist[i * k + l] = columns[l][i];
        return (k, dist);
    }

    private static void AssertSameAsReference(NavMesh mesh)
    {
        var (count, distance) = Reference(mesh);
        var lm = mesh.Landmarks;
        Assert.Equal(count, lm.Count);
        Assert.True(distance.AsSpan().SequenceEqual(lm.distance), "landmark table differs from the plain Dijkstra's");
    }

    [Theory]
    [InlineData("GhostChaser_0_0")]
    [InlineData("GhostChaser_4_2")]
    [InlineData("SkewerScurry_2_1")]
    [InlineData("SnakeBlock_3_0")]
    public void Landmarks_of_real_maps_match_a_plain_heap_Dijkstra(string mapId)
    {
        using var sim = new MatchSim(mapId);
        var mesh = NavigationSystem.Of(sim.World).Mesh;
        Assert.True(mesh.Landmarks.Count > 0);
        AssertSameAsReference(mesh);
    }

    [Theory]
    [InlineData(60f, 50f, 0.5f, true)]   // two big islands, steps, a ledge, posts
    [InlineData(14f, 14f, 0.5f, false)]  // one small room: few landmarks, the narrow vector
    [InlineData(100f, 100f, 0.25f, true)] // a huge grid keeps eight at most
    public void Landmarks_of_built_floors_match_a_plain_heap_Dijkstra(float sizeX, float sizeZ, float cell, bool walls)
    {
        using var tw = new TestWorld();
        var w = tw.World;
        Map(w, sizeX, sizeZ, root =>
        {
            if (!walls) return;
            // A wall cut right across makes two big islands; steps, a ledge and a row of posts vary the walks.
            Wall(w, -0.5f, -sizeZ / 2, 0.5f, sizeZ / 2, root);
            Wall(w, -20, -5, -2, -4, root);
            Box(w, new(15, 0.15f, -10), new(6, 0.3f, 6), root, "step");
            Box(w, new(15, 0.75f, 10), new(6, 1.5f, 6), root, "ledge");
            for (int i = 0; i < 6; i++) Box(w, new(-22 + i * 3.5f, 1, 12 - (i % 2) * 3), new(1, 2, 1), root, "post");
        }, new NavMeshBakeSettings { CellSize = cell });
        var mesh = NavigationSystem.Of(w).Mesh;
        if (walls) Assert.True(mesh.componentSize.Count > 2, "the wall splits the floor");
        AssertSameAsReference(mesh);
    }
}
