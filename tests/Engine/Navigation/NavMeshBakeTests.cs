/*
 * Bakes small floors and checks the resulting grid and the paths found on it. Some tests build
 * colliders in a TestWorld and read the mesh from its NavigationSystem, while others hand
 * triangles or a collider list straight to NavMesh. A check usually turns a world point into a
 * cell with TryGetCell, then reads whether that cell is walkable and how high its floor is, and
 * CalculatePath shows whether the cells connect. The last test computes each cell's floor a second
 * time with its own polygon cutter and demands the same bits from the baker.
 */
using PocketParty.Engine.Physics;
using System.Numerics;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Navigation;
using static PocketParty.Tests.Engine.Navigation.NavFixtures;

namespace PocketParty.Tests.Engine.Navigation;

public class NavMeshBakeTests
{
    /// <summary>
    /// Lets an expected point match within a distance instead of exactly, for path ends that land
    /// on a slope.
    /// </summary>
    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two points that count as equal may differ in their bits, so a hash taken from the
        /// coordinates could separate them. One shared value keeps the rule that equal items have
        /// equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void Wall_blocks_the_cells_along_it_and_the_path_goes_round_it()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var map = Map(w, 20, 20, root =>
        {
            // The wall spans z from -5 to 5 on a floor that reaches 10 each way, so a way round is
            // open at both ends.
            Wall(w, -0.25f, -5, 0.25f, 5, root);
            // Neither a trigger nor an inactive collider may block.
            var trigger = Wall(w, 4, -5, 4.5f, 5, root);
            trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
            Wall(w, -4.5f, -5, -4, 5, root).SetActive(false);
            // Nor an agent's own body standing on the floor.
            Box(w, new Vector3(-2, 1, 0), new Vector3(1, 2, 1), root, "bot").AddComponent<NavAgent>();
        });
        var mesh = NavigationSystem.Of(w).Mesh;

        // Along the wall (and within the agent radius of it) nothing is walkable; beside it, the floor is.
        foreach (float z in new[] { -4.5f, -2f, 0f, 3f, 4.5f })
        {
            // The samples at 0.6 lie 0.35 outside the wall's face at 0.25, so only the agent
            // radius can close them.
            foreach (float x in new[] { -0.6f, -0.3f, 0f, 0.3f, 0.6f })
            {
                Assert.True(mesh.TryGetCell(new Vector3(x, 0, z), out int cx, out int cz));
                Assert.False(mesh.IsBakedWalkable(cx, cz), $"({x}, {z}) should be blocked");
            }
            // These points lie in the things that must not block: 4.25 is inside the trigger,
            // -4.25 inside the inactive wall, and -2 at z = 0 inside the bot's body.
            foreach (float x in new[] { -2f, 1.5f, 4.25f, -4.25f })
            {
                Assert.True(mesh.TryGetCell(new Vector3(x, 0, z), out int cx, out int cz));
                Assert.True(mesh.IsBakedWalkable(cx, cz), $"({x}, {z}) should be walkable");
                Assert.Equal(0f, mesh.GetFloorHeight(cx, cz), 3);
            }
        }
        // Floor edges are ledges: eroded by the agent radius.
        Assert.True(mesh.TryGetCell(new Vector3(-9.9f, 0, 0), out int ex, out int ez));
        Assert.False(mesh.IsBakedWalkable(ex, ez));

        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), corners));
        // Start, goal and one or two turns at the wall's end. More corners would mean that the
        // path still follows the grid's cells.
        Assert.True(corners.Count is >= 3 and <= 4, string.Join(" ", corners));
        Assert.Contains(corners, c => MathF.Abs(c.Z) > 5f);
        Assert.Equal(new Vector3(3, 0, 0), corners[^1]);
        // No leg of the path crosses the wall.
        for (int i = 0; i + 1 < corners.Count; i++)
            for (float t = 0; t <= 1f; t += 0.01f)
            {
                // About a hundred points per leg are tested against the wall's own box, without
                // the agent radius, so a leg may pass close to the wall but not enter it.
                var p = Vector3.Lerp(corners[i], corners[i + 1], t);
                Assert.False(MathF.Abs(p.X) < 0.25f && MathF.Abs(p.Z) < 5f, $"path crosses the wall at {p}");
            }
        Assert.NotNull(map);
    }

    /// <summary>
    /// The cases close in on the default slope limit, which must lie between 44 and 50 degrees
    /// because the bake settings here leave it alone.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(50f, false)]
    [InlineData(70f, false)]
    public void Slope_is_walkable_only_up_to_the_maximum(float degrees, bool walkable)
    {
        using var tw = new TestWorld();
        // A ramp 4 units long rising from the floor edge at x = 0, and flat floor before it.
        float rise = 4f * MathF.Tan(degrees * MathF.PI / 180f);
        // Four triangles, three points each: two for the flat floor from x = -6 to 0, two for the
        // ramp. They share the edge at x = 0, so a walkable ramp joins the floor without a step.
        var tris = new List<Vector3>
        {
            new(-6, 0, -3), new(0, 0, -3), new(0, 0, 3), new(-6, 0, -3), new(0, 0, 3), new(-6, 0, 3),
            new(0, 0, -3), new(4, rise, -3), new(4, rise, 3), new(0, 0, -3), new(4, rise, 3), new(0, 0, 3),
        };
        var mesh = NavMesh.BakeTriangles(tris, new NavMeshBakeSettings { CellSize = 0.1f, AgentRadius = 0.3f });
        Assert.True(mesh.TryGetCell(new Vector3(2f, 0, 0), out int x, out int z));
        Assert.Equal(walkable, mesh.IsBakedWalkable(x, z));
        var corners = new List<Vector3>();
        // Complete is expected for the steep ramps too. A goal with no floor under it is moved to
        // the nearest floor, and reaching that point counts as arriving. Partial is for a goal
        // that has floor but can't be reached, as in the step test.
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(2f, rise / 2, 0), corners));
        // A steep ramp is left out: the path ends at the nearest floor, at its foot.
        if (walkable) Assert.Equal(new Vector3(2f, rise / 2, 0), corners[^1], new Vec3Near(0.1f));
        else Assert.InRange(corners[^1].X, -1f, 0.1f);
    }

    [Theory]
    [InlineData(0.2f, NavPathStatus.Complete)]
    [InlineData(0.38f, NavPathStatus.Complete)]
    [InlineData(0.6f, NavPathStatus.Partial)]
    [InlineData(1.5f, NavPathStatus.Partial)]
    public void Step_up_is_taken_only_below_the_step_height(float height, NavPathStatus expected)
    {
        using var tw = new TestWorld();
        var w = tw.World;
        // Centring the box at half its height puts its underside on the floor at 0 and its top at
        // exactly height. It covers the whole right half, so the path can't avoid the step.
        Map(w, 20, 10, root => Box(w, new Vector3(5, height / 2, 0), new Vector3(10, height, 10), root));
        var mesh = NavigationSystem.Of(w).Mesh;
        Assert.True(mesh.TryGetCell(new Vector3(5, 0, 0), out int x, out int z));
        Assert.True(mesh.IsBakedWalkable(x, z), "the top of the platform is a floor either way");
        Assert.Equal(height, mesh.GetFloorHeight(x, z), 3);
        var corners = new List<Vector3>();
        Assert.Equal(expected, mesh.CalculatePath(new Vector3(-5, 0, 0), new Vector3(5, height, 0), corners));
    }

    [Theory]
    [InlineData(-7f, -6.3f, 6.1f, 5.2f)]
    [InlineData(-3f, 0f, 3f, 0f)]       // along cell borders
    [InlineData(-3f, -3f, 3f, 3f)]      // through cell corners
    [InlineData(0.875f, 5.875f, 3f, 0f)] // ends exactly on a corner
    [InlineData(2f, 2f, 2.1f, 2.05f)]   // within one cell
    public void Open_floor_gives_a_straight_two_point_path(float x0, float z0, float x1, float z1)
    {
        using var tw = new TestWorld();
        Map(tw.World, 20, 20);
        var corners = new List<Vector3>();
        var mesh = NavigationSystem.Of(tw.World).Mesh;
        Vector3 a = new(x0, 0, z0), b = new(x1, 0, z1);
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(a, b, corners));
        // The ends must come back exactly as given, not moved to cell centres, and no corner may
        // be left over from the cells in between.
        Assert.Equal(new[] { a, b }, corners);
    }

    [Fact]
    public void Mesh_lives_with_the_scene_it_was_baked_for()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        // The system is fetched once, but its Mesh is read anew after each load, since the mesh
        // changes with the scene. The menu scene has no floor and must not keep the arena's mesh.
        var nav = NavigationSystem.Of(w);
        w.Scenes.Register("arena", _ => Map(w, 10, 10));
        w.Scenes.Register("menu", _ => new PocketParty.Engine.Core.GameObject(w, "ui"));
        Assert.True(w.Scenes.LoadNow("arena"));
        Assert.False(nav.Mesh.IsEmpty);
        Assert.True(w.Scenes.LoadNow("menu"));
        Assert.True(nav.Mesh.IsEmpty);
        Assert.True(w.Scenes.LoadNow("arena"));
        Assert.False(nav.Mesh.IsEmpty);
    }

    [Fact]
    public void Bad_input_logs_once_and_bakes_safely()
    {
        using var tw = new TestWorld();
        // Nothing at all to bake: one warning, an empty mesh that finds no path.
        var empty = NavMesh.BakeTriangles(new List<Vector3>());
        Assert.True(empty.IsEmpty);
        Assert.Single(tw.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("no walkable surface"));
        Assert.Equal(NavPathStatus.Invalid, empty.CalculatePath(Vector3.Zero, Vector3.One, new List<Vector3>()));
        Assert.False(empty.SamplePosition(Vector3.Zero, 10f, out _));

        // A zero cell size, a degenerate triangle and a triangle of NaN points: one line each, the floor still bakes.
        tw.Lines.Clear();
        // The first two triangles form a sound 10 x 10 floor. The third has its points on one line
        // and the fourth holds a NaN, so both must be dropped without losing the floor.
        var tris = new List<Vector3>
        {
            new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, -5), new(5, 0, 5), new(-5, 0, 5),
            new(1, 0, 1), new(2, 0, 2), new(3, 0, 3),
            new(float.NaN, 0, 0), new(1, 0, 0), new(0, 0, 1),
        };
        var mesh = NavMesh.BakeTriangles(tris, new NavMeshBakeSettings { CellSize = 0f, AgentRadius = float.NaN });
        Assert.False(mesh.IsEmpty);
        Assert.Equal(0.25f, mesh.CellSize);
        // Two warnings for the settings, as the NaN agent radius counts beside the zero cell size,
        // and two for the bad triangles.
        Assert.Equal(4, tw.Lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Contains(tw.Lines, l => l.Text.Contains("CellSize"));
        Assert.Contains(tw.Lines, l => l.Text.Contains("degenerate"));
        Assert.Contains(tw.Lines, l => l.Text.Contains("not numbers"));
        Assert.Equal(NavPathStatus.Invalid, mesh.CalculatePath(new Vector3(float.NaN, 0, 0), Vector3.One, new List<Vector3>()));

        // A grid that would be too fine is coarsened instead of eating the memory.
        tw.Lines.Clear();
        // At 0.01 the 1000 x 1000 area would need 100,000 cells a side, or ten billion in all,
        // more than an int can count.
        var big = NavMesh.BakeTriangles(new List<Vector3> { new(-500, 0, -500), new(500, 0, -500), new(500, 0, 500) },
            new NavMeshBakeSettings { CellSize = 0.01f });
        Assert.True(big.Width * big.Depth <= NavMeshBakeSettings.MaxCells);
        Assert.Single(tw.Lines, l => l.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(6f, 0f, true)]      // a steep roof high over the floor: the floor under it stays
    [InlineData(1.6f, 0f, false)]   // too low to stand under, and too steep to stand on
    [InlineData(-1f, 3.1f, true)]   // a flat shelf: its top is the floor
    public void Stacked_surfaces_give_the_same_floor_in_any_collider_order(float roofY, float floorY, bool walkable)
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var parts = new List<Collider>
        {
            Box(w, new Vector3(0, -0.5f, 0), new Vector3(12, 1, 12)).GetComponent<Collider>()!,
            Box(w, new Vector3(0, 0.5f, -1.5f), new Vector3(3, 0.2f, 3)).GetComponent<Collider>()!, // a low plank under the rest
        };
        // A negative roofY is no height: it selects the flat shelf, whose top is at 3 + 0.1 = 3.1.
        if (roofY > 0f)
        {
            var roof = Box(w, new Vector3(0, roofY, 0), new Vector3(8, 0.3f, 8));
            // Tilted 60 degrees about Z, the roof climbs about 1.73 per unit of x. At the sampled
            // x = -0.6 its middle is about 1.04 below roofY: near 4.96 for the high roof, but only
            // 0.56 for the low one.
            roof.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60f * MathF.PI / 180f);
            parts.Add(roof.GetComponent<Collider>()!);
        }
        else parts.Add(Box(w, new Vector3(0, 3f, 0), new Vector3(6, 0.2f, 6)).GetComponent<Collider>()!);
        var settings = new NavMeshBakeSettings { CellSize = 0.5f, StepHeight = 0.7f };
        var forward = NavMesh.Bake(parts, settings);
        // Reverse changes the list in place, so the forward bake has to be finished before this.
        parts.Reverse();
        var backward = NavMesh.Bake(parts, settings);
        Assert.Equal(forward.walkable, backward.walkable);
        Assert.Equal(forward.floor, backward.floor);
        // The sample lies beyond the plank, which ends at z = 0, so only the floor and the roof or
        // shelf decide its result. The plank's effect on order is covered by comparing the whole
        // arrays above.
        Assert.True(forward.TryGetCell(new Vector3(-0.6f, 0, 1.2f), out int x, out int z));
        Assert.Equal(walkable, forward.IsBakedWalkable(x, z));
        if (walkable) Assert.Equal(floorY, forward.GetFloorHeight(x, z), 3);
    }

    // One side of a polygon cut against an axis-aligned plane, as the baker cuts.
    private static int Cut(Vector3[] src, int count, Vector3[] dst, bool alongX, float plane, bool keepAbove)
    {
        // Returns how many points were written to dst, or 0 when nothing is left. src and dst must
        // be different arrays, because points are written while src is still being read.
        int m = 0;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = src[i], q = src[(i + 1) % count];
            float dp = (alongX ? p.X : p.Z) - plane, dq = (alongX ? q.X : q.Z) - plane;
            // Flipping both signs lets the same test keep the lower side. A point right on the
            // plane has distance 0 and is kept either way, so two neighbouring cells both own
            // their shared border.
            if (!keepAbove) { dp = -dp; dq = -dq; }
            bool pin = dp >= 0f, qin = dq >= 0f;
            if (pin) dst[m++] = p;
            if (pin != qin)
            {
                // One distance is negative and the other is not, so the divisor can't be zero.
                // With dp = 1 and dq = -3 the crossing is 1 / 4 of the way from p to q.
                var r = p + (q - p) * (dp / (dp - dq));
                // Rounding could leave the crossing slightly off the plane, so its coordinate is
                // set to the plane's exact value.
                if (alongX) r.X = plane; else r.Z = plane;
                dst[m++] = r;
            }
        }
        return m;
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 1f)]
    [InlineData(4, 0.37f)]
    [InlineData(-1, 0.5f)] // corners on cell borders
    [InlineData(-2, 1f)]
    public void Each_cell_floor_is_the_top_of_the_triangle_cut_to_that_cell(int seed, float cell)
    {
        var rnd = new Random(Math.Abs(seed));
        for (int t = 0; t < 20; t++)
        {
            // The seed's sign picks the kind of corner. Negative seeds place corners on whole
            // multiples of the cell size, from -12 to 11 cells, to hit borders exactly; the others
            // place them freely between -6 and 6.
            Vector3 P() => seed < 0
                ? new Vector3(rnd.Next(-12, 12) * cell, (float)rnd.NextDouble() * 3f, rnd.Next(-12, 12) * cell)
                : new Vector3((float)rnd.NextDouble() * 12f - 6f, (float)rnd.NextDouble() * 3f, (float)rnd.NextDouble() * 12f - 6f);
            Vector3 a = P(), b = P(), c = P();
            var n = Vector3.Cross(b - a, c - a);
            // Skips triangles steeper than about 78 degrees, where the normal's Y share is under
            // 0.2, and slivers with almost no extent along X or Z.
            if (MathF.Abs(n.Y) < 0.2f * n.Length() || MathF.Min(MathF.Abs(a.X - b.X) + MathF.Abs(b.X - c.X), MathF.Abs(a.Z - b.Z) + MathF.Abs(b.Z - c.Z)) < 1e-3f) continue;
            // With no agent radius and nearly no slope limit, a cell is walkable exactly when the
            // triangle touches it, which is what the cutter can tell.
            var mesh = NavMesh.BakeTriangles(new[] { a, b, c },
                new NavMeshBakeSettings { CellSize = cell, AgentRadius = 0f, MaxSlope = 89.9f });
            Vector3[] poly = new Vector3[12], tmp = new Vector3[12];
            for (int z = 0; z < mesh.Depth; z++)
                for (int x = 0; x < mesh.Width; x++)
                {
                    float cx0 = mesh.OriginX + x * mesh.CellSize, cz0 = mesh.OriginZ + z * mesh.CellSize;
                    poly[0] = a; poly[1] = b; poly[2] = c;
                    // Four cuts trim the triangle to the cell: left, right, near, far. The two
                    // buffers swap roles each time, so the result ends in poly, and the corners
                    // are reloaded for each cell. Each cut of a convex shape adds at most one
                    // point, so 3 grow to 7 at most and 12 places are enough.
                    int k = Cut(poly, 3, tmp, true, cx0, true);
                    k = Cut(tmp, k, poly, true, cx0 + mesh.CellSize, false);
                    k = Cut(poly, k, tmp, false, cz0, true);
                    k = Cut(tmp, k, poly, false, cz0 + mesh.CellSize, false);
                    float hi = float.MinValue;
                    for (int i = 0; i < k; i++) hi = MathF.Max(hi, poly[i].Y);
                    int cellIndex = z * mesh.Width + x;
                    Assert.Equal(k > 0, mesh.walkable[cellIndex]);
                    // Bits are compared, with no tolerance, so the cutter has to round as the
                    // baker does. Changing the order of cuts or the crossing formula on one side
                    // alone can fail this.
                    if (k > 0) Assert.Equal(BitConverter.SingleToInt32Bits(hi), BitConverter.SingleToInt32Bits(mesh.floor[cellIndex]));
                }
        }
    }
}
