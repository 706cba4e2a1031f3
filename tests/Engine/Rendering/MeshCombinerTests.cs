/*
 * Checks that merging meshes keeps their geometry, colours and placement. Two tests feed
 * MeshCombiner parts, each with a transform and a colour, then call Build and compare the output
 * with the source meshes. The third builds a small GameObject tree in a TestWorld, runs
 * StaticBatcher.Combine on its root, and looks at both the merged renderer and what became of the
 * source renderers.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;

namespace PocketParty.Tests.Engine.Rendering;

public class MeshCombinerTests
{
    [Fact]
    public void Combined_mesh_keeps_counts_bounds_colours_and_facing()
    {
        var box = Primitives.Box();
        var c = new MeshCombiner()
            .Add(box, new Vector3(-2, 0, 0), Quaternion.Identity, Vector3.One, Color.Red)
            .Add(box, new Vector3(3, 1, 0), MathUtil.Euler(0, 45, 0), new Vector3(1, 2, 1), Color.Blue)
            .Add(box, new Vector3(0, 0, 5), Quaternion.Identity, new Vector3(-1, 1, 1), Color.Green); // mirrored
        var meshes = c.Build();
        var m = Assert.Single(meshes);
        Assert.Equal(box.VertexCount * 3, m.VertexCount);
        Assert.Equal(box.TriangleCount * 3, m.TriangleCount);
        Assert.True(m.Validate(out var problem), problem);
        // The red box reaches furthest left: its centre at -2 minus a half-width of 0.5.
        Assert.Equal(-2.5f, m.Bounds.Min.X, 4);
        // A 45 degree turn about Y puts a corner of the blue box on the X axis, so its half-width
        // grows from 0.5 to sqrt(0.5), about 0.707, and the right edge lies near 3.707.
        Assert.Equal(3f + MathF.Sqrt(0.5f), m.Bounds.Max.X, 3);
        Assert.Equal(2f, m.Bounds.Max.Y, 4);
        Assert.Equal(5.5f, m.Bounds.Max.Z, 4);
        Assert.Equal(Color.Red, m.Colors![0]);
        // Parts are laid out in the order they were added, so the second part starts right after
        // the first box's vertices.
        Assert.Equal(Color.Blue, m.Colors![box.VertexCount]);
        // Every triangle, mirrored part included, still faces along its normals.
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], d = m.Positions[m.Indices[t + 2]];
            // A negative scale flips the winding, so the combiner has to reverse the green box's
            // triangles; otherwise this product turns negative for them.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, d - a), m.Normals[m.Indices[t]]) > 0f, $"triangle {t / 3}");
        }
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Fact]
    public void Large_sets_split_below_the_vertex_limit_and_bad_parts_are_dropped()
    {
        var sphere = Primitives.Sphere(0.5f, 32, 24); // 825 vertices
        var c = new MeshCombiner();
        // 100 spheres of 825 vertices make 82,500, which must exceed Mesh.MaxVertices for the
        // split below to happen.
        for (int i = 0; i < 100; i++) c.Add(sphere, Matrix4x4.CreateTranslation(i, 0, 0), Color.White);
        c.Add(sphere, Matrix4x4.CreateTranslation(float.NaN, 0, 0), Color.White);
        c.Add(sphere, Matrix4x4.CreateScale(0f), Color.White);
        var meshes = c.Build();
        Assert.True(meshes.Count >= 2);
        Assert.All(meshes, m => Assert.True(m.VertexCount <= Mesh.MaxVertices));
        // The exact total shows that splitting neither loses nor repeats vertices, and that the
        // NaN and zero-scale parts added none.
        Assert.Equal(100 * sphere.VertexCount, meshes.Sum(m => m.VertexCount));
        Assert.All(meshes, m => Assert.All(m.Positions, p => Assert.True(float.IsFinite(p.X))));
    }

    [Fact]
    public void Static_batcher_merges_static_opaque_parts_by_material_and_hides_them()
    {
        using var tw = new TestWorld();
        var w = tw.World;
        var map = new GameObject(w, "Map");
        map.Transform.Position = new Vector3(10, 0, 0);
        var a = new Material("A", Color.Red);
        var b = new Material("B", Color.Blue);
        var blink = new Material("Blink", Color.Yellow);
        var box = Primitives.Box();
        var parts = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject(w, $"p{i}");
            go.Transform.SetParent(map.Transform, false);
            go.Transform.LocalPosition = new Vector3(i, 0, 0);
            parts.Add(go.AddComponent(new MeshRenderer(box, i % 2 == 0 ? a : b) { Static = true }));
        }
        var moving = new GameObject(w, "warning block");
        moving.Transform.SetParent(map.Transform, false);
        var mr = moving.AddComponent(new MeshRenderer(box, blink));

        var batches = StaticBatcher.Combine(map);
        // A and B have the same shading state, so they share one merged mesh with baked colours.
        var merged = Assert.Single(batches);
        Assert.Equal(6 * box.VertexCount, merged.Mesh!.VertexCount);
        Assert.All(parts, p => Assert.False(p.Visible));
        Assert.True(mr.Visible);
        // Same world placement as before merging.
        Assert.Equal(new Vector3(9.5f, -0.5f, -0.5f), merged.WorldBounds.Min);
    }
}
