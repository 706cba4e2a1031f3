/*
 * Checks how obstacles close cells of a baked mesh and open them again. Each cell holds a count of
 * the obstacles over it, so overlapping ones can come and go in any order. Switching an obstacle
 * acts at once, while the tests run a frame after a move or a Destroy before they look at the
 * cells.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Navigation;
using static PocketParty.Tests.Engine.Navigation.NavFixtures;

namespace PocketParty.Tests.Engine.Navigation;

public class NavObstacleTests
{
    /// <summary>
    /// Collects the closed cells as indices z * Width + x, so that footprints can be compared as
    /// sets. A set hides how many obstacles cover a cell.
    /// </summary>
    private static HashSet<int> Closed(NavMesh mesh)
    {
        var set = new HashSet<int>();
        for (int z = 0; z < mesh.Depth; z++)
            for (int x = 0; x < mesh.Width; x++)
                if (mesh.GetBlockCount(x, z) > 0) set.Add(z * mesh.Width + x);
        return set;
    }

    [Fact]
    public void Overlapping_obstacles_close_and_reopen_cells_exactly()
    {
        using var tw = new TestWorld();
        Map(tw.World, 20, 20);
        var nav = NavigationSystem.Of(tw.World);
        var a = Obstacle(tw.World, new Vector3(0, 1, 0), new Vector3(2, 2, 2), active: false);
        var b = Obstacle(tw.World, new Vector3(1, 1, 0.5f), new Vector3(2, 2, 2), active: false);

        a.GameObject.SetActive(true);
        var onlyA = Closed(nav.Mesh);
        a.GameObject.SetActive(false);
        Assert.Empty(Closed(nav.Mesh));
        b.GameObject.SetActive(true);
        var onlyB = Closed(nav.Mesh);
        Assert.NotEmpty(onlyA);
        // The two footprints must share cells and still differ, or the union and reopening checks
        // below would prove nothing about overlaps.
        Assert.True(onlyA.Overlaps(onlyB) && !onlyA.SetEquals(onlyB));

        a.GameObject.SetActive(true);
        Assert.True(Closed(nav.Mesh).SetEquals(onlyA.Union(onlyB)));
        a.Enabled = false;                     // disabling the component reopens like deactivating
        Assert.True(Closed(nav.Mesh).SetEquals(onlyB));
        a.Enabled = true;
        b.GameObject.SetActive(false);
        Assert.True(Closed(nav.Mesh).SetEquals(onlyA));
        tw.World.Destroy(a.GameObject);
        tw.Frame();
        Assert.Empty(Closed(nav.Mesh));
        Assert.Empty(nav.Obstacles);

        // Footprint follows the transform: moved 3 units (12 cells) along X.
        b.GameObject.SetActive(true);
        b.Transform.Position += new Vector3(3, 0, 0);
        tw.Frame();
        var moved = Closed(nav.Mesh);
        // Cells are 0.25 wide, so 3 units are 12 cells, and X is the low part of the index. Adding
        // 12 is enough as the footprint stays clear of the row's end.
        Assert.True(moved.SetEquals(onlyB.Select(i => i + 12)));

        // A re-bake carries active obstacles over to the new mesh.
        nav.BakeActiveScene();
        Assert.True(Closed(nav.Mesh).SetEquals(moved));
    }

    [Theory]
    [InlineData(NavObstacleShape.Box, 0f, 2.1f, 0f, true)]     // 4 x 0.5 box along X: closes x up to 2 + radius
    [InlineData(NavObstacleShape.Box, 0f, 0f, 1.1f, false)]
    [InlineData(NavObstacleShape.Box, 90f, 0f, 2.1f, true)]    // turned a quarter: now along Z
    [InlineData(NavObstacleShape.Box, 90f, 2.1f, 0f, false)]
    [InlineData(NavObstacleShape.Cylinder, 0f, 1.3f, 0f, true)] // radius 1 + agent radius 0.5
    [InlineData(NavObstacleShape.Cylinder, 0f, 1.1f, 1.1f, false)]
    public void Footprint_covers_its_shape_widened_by_the_agent_radius(NavObstacleShape shape, float yaw, float x, float z, bool closed)
    {
        using var tw = new TestWorld();
        Map(tw.World, 20, 20);
        var go = new GameObject(tw.World, "o");
        go.Transform.Position = new Vector3(0, 1, 0);
        go.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        // Size and Radius are both set in each case, so Shape alone decides which one counts. The
        // cylinder reaches 1.5 with the agent radius: 1.3 is inside, while (1.1, 1.1) is about
        // 1.56 away and would be closed only by a square.
        go.AddComponent(new NavObstacle { Shape = shape, Size = new Vector3(4, 2, 0.5f), Radius = 1f });
        var mesh = NavigationSystem.Of(tw.World).Mesh;
        Assert.True(mesh.TryGetCell(new Vector3(x, 0, z), out int cx, out int cz));
        Assert.Equal(closed, mesh.GetBlockCount(cx, cz) > 0);
        // The middle cell lies under both shapes and must be counted once, not once per part of
        // the footprint.
        Assert.Equal(1, mesh.GetBlockCount(mesh.Width / 2, mesh.Depth / 2));
    }

    [Fact]
    public void Obstacle_floating_above_head_height_closes_nothing()
    {
        using var tw = new TestWorld();
        Map(tw.World, 10, 10);
        // The box's underside is at 4.5, well over the floor at 0.
        var o = Obstacle(tw.World, new Vector3(0, 5, 0), new Vector3(2, 1, 2));
        Assert.Equal(0, o.CellCount);
    }

    [Fact]
    public void Switching_hundreds_of_obstacles_allocates_nothing()
    {
        using var tw = new TestWorld();
        Map(tw.World, 40, 40);
        var list = new List<NavObstacle>();
        // Thirty to a row, 1.2 apart. Widened by the agent radius each reaches 1 unit from its
        // centre, so neighbours share cells and their counts go above one.
        for (int i = 0; i < 300; i++)
            list.Add(Obstacle(tw.World, new Vector3(-18 + (i % 30) * 1.2f, 0.5f, -15 + (i / 30) * 3f), new Vector3(1, 1, 1)));
        var nav = NavigationSystem.Of(tw.World);
        // Warm-up rounds, so that buffers which grow on first use and first-call costs fall
        // outside the measurement.
        for (int round = 0; round < 4; round++)
            foreach (var o in list) o.GameObject.SetActive(!o.GameObject.ActiveSelf);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // An even number of rounds returns each obstacle to the state it started in, so the count
        // below is taken with all 300 switched as they were at first.
        for (int round = 0; round < 20; round++)
            for (int i = 0; i < list.Count; i++) list[i].GameObject.SetActive(!list[i].GameObject.ActiveSelf);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(300, nav.Obstacles.Count);
    }
}
