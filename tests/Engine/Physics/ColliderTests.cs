/*
 * Checks colliders by what can be observed from outside: ray hits, bodies at rest, world-space
 * triangles, logged warnings and body counts. Each test opens a TestWorld before building
 * anything, since the PhysicsScene builders and the static Raycast are given no world. It then
 * adds objects, runs simulated time and asserts on the outcome. Resting heights are checked as
 * ranges, because contacts settle only roughly.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;
using static PocketParty.Tests.Engine.PhysicsTests.PhysicsScene;

namespace PocketParty.Tests.Engine.PhysicsTests;

public class ColliderTests
{
    [Fact]
    public void Ray_skips_triggers_when_asked_and_the_caster_when_given()
    {
        using var tw = new TestWorld();
        var ground = Ground();
        // The slab spans y 1 to 2, so its underside is level with the start of the rays at about y
        // 1.
        var zone = Box(new Vector3(0, 1.5f, 0), new Vector3(4, 1, 4), trigger: true, name: "zone");
        var hero = Character(new Vector3(0, 0, 0), "hero");
        tw.Run(0.2f);
        // One unit above the feet is the middle of the two-unit capsule, so a ray from here leaves
        // the hero only when the hero is passed as the body to ignore.
        var from = hero.Transform.Position + new Vector3(0, 1, 0);

        Assert.True(Physics.Raycast(from, Vector3.UnitY * -1, 2f, out var hit, hero));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(1f, hit.Distance, 2);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Null(hit.Rigidbody);

        Assert.True(Physics.Raycast(from, -Vector3.UnitY, 2f, out hit), "from inside its own capsule a ray stops at once");
        Assert.Same(hero, hit.Rigidbody);
        Assert.Equal(0f, hit.Distance);

        Assert.True(Physics.Raycast(from, Vector3.UnitY, 5f, out hit, hero, ignoreTriggers: false));
        Assert.Same(zone, hit.Collider);
        // The same ray without ignoreTriggers must miss, which pins the default to skipping
        // triggers.
        Assert.False(Physics.Raycast(from, Vector3.UnitY, 5f, out _, hero));
        Assert.False(Physics.Raycast(from, -Vector3.UnitY, 0.5f, out _, hero), "the ground is beyond the range");

        // With the ground on layer 3, a mask with bit 3 cleared must miss it and a mask of bit 3
        // alone must hit it.
        ground.GameObject.Layer = 3;
        Assert.False(Physics.Raycast(from, -Vector3.UnitY, 2f, out _, hero, layerMask: ~(1 << 3)));
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, 2f, out _, hero, layerMask: 1 << 3));
    }

    /// <summary>
    /// A floor of two triangles at y 1 must hold a ball of radius 0.5 with its centre near 1.5.
    /// Scaling X by -1 reverses the winding of the transformed vertices, so the collider has to
    /// swap their order back, or the upper side would become the back that rays pass through.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mesh_floor_carries_bodies_and_rays_find_it_even_on_a_shared_edge(bool mirrored)
    {
        using var tw = new TestWorld();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, 1, 0);
        if (mirrored) floor.Transform.LocalScale = new Vector3(-1, 1, 1);
        var mesh = floor.AddComponent<MeshCollider>();
        mesh.SetMesh(new[] { new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10) },
            new[] { 0, 1, 2, 0, 2, 3 });
        var ball = Ball(new Vector3(3, 4, -2));
        tw.Run(2f);
        Assert.InRange(ball.Transform.Position.Y, 1.4f, 1.6f);

        // The quad is split along x = z, or x = -z when mirrored, so (0, 5, 0) lies on the shared
        // edge in both cases. From y 5 down to the floor at y 1 is 4 units.
        foreach (var p in new[] { new Vector3(2, 5, 2), new Vector3(0, 5, 0), new Vector3(-4, 5, 7) })
        {
            Assert.True(Physics.Raycast(p, -Vector3.UnitY, 10f, out var hit), $"ray at {p}");
            Assert.Same(mesh, hit.Collider);
            Assert.Equal(4f, hit.Distance, 3);
        }
        // The floor is 6 units above this start and the range is 10, so only the facing of the
        // triangles can explain the miss.
        Assert.False(Physics.Raycast(new Vector3(2, -5, 3), Vector3.UnitY, 10f, out _), "the back of a mesh is not hit");
        var tris = new List<Vector3>();
        mesh.AppendWorldTriangles(tris);
        Assert.Equal(6, tris.Count);
        for (int i = 0; i < tris.Count; i += 3)
            Assert.True(Vector3.Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i]).Y > 0f, "front side stays up");
    }

    /// <summary>
    /// The first word of the label picks the collider. The mesh row ignores size: its fault is
    /// index 7, which points past the three vertices.
    /// </summary>
    [Theory]
    [InlineData("box zero", 0f)]
    [InlineData("box nan", float.NaN)]
    [InlineData("sphere zero", 0f)]
    [InlineData("sphere inf", float.PositiveInfinity)]
    [InlineData("capsule negative", -1f)]
    [InlineData("mesh bad index", 0f)]
    public void Degenerate_collider_warns_once_and_the_step_goes_on(string what, float size)
    {
        using var tw = new TestWorld();
        Ground();
        var go = new GameObject("bad");
        go.Transform.Position = new Vector3(5, 2, 0);
        switch (what.Split(' ')[0])
        {
            case "box": go.AddComponent(new BoxCollider { Size = new Vector3(1, size, 1) }); break;
            case "sphere": go.AddComponent(new SphereCollider { Radius = size }); break;
            case "capsule": go.AddComponent(new CapsuleCollider { Radius = size }); break;
            default: go.AddComponent<MeshCollider>().SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 7 }); break;
        }
        go.AddComponent<Rigidbody>();
        var ball = Ball(new Vector3(0, 2, 0));
        // The run covers many steps, so the single warning asserted below fails if the collider
        // complains on each step as well as if it stays silent.
        tw.Run(1.5f);

        Assert.Single(tw.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'bad'"));
        Assert.DoesNotContain(tw.Lines, l => l.Level == LogLevel.Error);
        // The healthy ball starts five units from the bad object and must still land with its
        // centre one radius above the ground.
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        Assert.True(MathUtil.IsFinite(go.Transform.Position));
    }

    [Fact]
    public void World_triangles_follow_the_object_and_face_outward()
    {
        using var tw = new TestWorld();
        var go = new GameObject("thing");
        go.Transform.Position = new Vector3(10, 2, -3);
        go.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        Collider[] shapes =
        {
            go.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 3), Center = new Vector3(0, 1, 0) }),
            go.AddComponent(new SphereCollider { Radius = 0.5f, Center = new Vector3(0, 1, 0) }),
            go.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3f, Center = new Vector3(0, 1, 0) }),
        };
        // The local point lies on the turn axis and its Y is unscaled, so this is (10, 3, -3), the
        // shared middle of all three shapes.
        var centre = go.Transform.TransformPoint(new Vector3(0, 1, 0));
        foreach (var c in shapes)
        {
            var tris = new List<Vector3>();
            c.AppendWorldTriangles(tris);
            // A box needs 6 faces of 2 triangles, which makes 36 vertices.
            Assert.True(tris.Count >= 36 && tris.Count % 3 == 0, c.GetType().Name);
            float maxUp = 0f;
            for (int i = 0; i < tris.Count; i += 3)
            {
                var n = Vector3.Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i]);
                var mid = (tris[i] + tris[i + 1] + tris[i + 2]) / 3f;
                // These shapes are convex around the centre, so a triangle faces outward when its
                // winding normal points away from that centre.
                Assert.True(Vector3.Dot(n, mid - centre) > 0f, $"{c.GetType().Name} triangle {i / 3} faces inward");
                maxUp = MathF.Max(maxUp, mid.Y);
            }
            // Midpoints of triangles are measured, not vertices. The box top gives exactly 1 above
            // the centre, and the capsule with half height 1.5 has to stay below 1.6.
            Assert.True(maxUp > centre.Y + 0.3f && maxUp < centre.Y + 1.6f, $"{c.GetType().Name} top at {maxUp}");
        }
        var box = new List<Vector3>();
        shapes[0].AppendWorldTriangles(box);
        // Scale 2 on local X, turned 90° about Y: the 1-unit local X edge spans 2 units of world Z.
        Assert.Equal(2f, box.Max(p => p.Z) - box.Min(p => p.Z), 3);
        // Local Z is unscaled and turns onto world X, so that edge keeps its length of 3.
        Assert.Equal(3f, box.Max(p => p.X) - box.Min(p => p.X), 3);
    }

    [Fact]
    public void Scene_loads_leave_no_bodies_behind()
    {
        using var tw = new TestWorld();
        tw.World.Scenes.Register("arena", _ =>
        {
            Ground();
            for (int i = 0; i < 5; i++) Ball(new Vector3(i * 2, 3, 0), name: "b" + i);
            Box(new Vector3(0, 1, 5), Vector3.One, trigger: true, name: "zone");
        });
        tw.World.Scenes.LoadNow("arena");
        tw.Run(0.2f);
        var physics = PhysicsWorld.Of(tw.World);
        int first = physics.SimulatedBodyCount;
        // One ground, five balls and one zone make 7, so colliders without a Rigidbody are counted
        // here too.
        Assert.Equal(7, first);

        tw.World.Scenes.LoadNow("arena");
        tw.Run(0.2f);
        // Loading the scene again must replace its objects; leftovers from the first load would
        // push the counts above 7.
        Assert.Equal(first, physics.SimulatedBodyCount);
        Assert.Equal(7, physics.ColliderCount);
    }
}
