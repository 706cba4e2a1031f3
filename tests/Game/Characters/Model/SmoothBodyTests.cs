/*
 * Checks the body mesh that characters share, and the skin that bends it. One half reads the
 * static mesh alone: its seams, closed surface, bone weights and single build. The other half
 * builds a humanoid rig in a temporary world, creates a skin from the rig's bones and compares
 * posed bounds and bone matrices with values worked out from the bind pose. Positions and bind
 * matrices are in mesh space, so tests that move the root must bring world results back before
 * comparing.
 */
using System.Numerics;
using PocketParty.Engine.Animation.Humanoid;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Game;
using Xunit;

namespace PocketParty.Tests.Game.Characters.Model;

public sealed class SmoothBodyTests
{
    private static readonly Mesh Body = SmoothBody.Mesh;

    /// <summary>
    /// Rounds each coordinate to a hundred-thousandth, so x = 0.123456 becomes 12346. Integers give
    /// exact equality and a total order, which the dictionaries and the edge sorting below rely on.
    /// </summary>
    private static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e5f), (int)MathF.Round(p.Y * 1e5f), (int)MathF.Round(p.Z * 1e5f));

    [Fact]
    public void Copies_of_a_vertex_share_its_normal_and_weights_so_no_join_shows_a_crease()
    {
        var first = new Dictionary<(int, int, int), int>();
        int copies = 0;
        for (int i = 0; i < Body.VertexCount; i++)
        {
            // The first vertex at a place becomes the reference, and each later copy is compared
            // with that one.
            if (!first.TryGetValue(Key(Body.Positions[i]), out int j)) { first[Key(Body.Positions[i])] = i; continue; }
            copies++;
            Assert.True(Vector3.Dot(Body.Normals[i], Body.Normals[j]) > 0.9999f, $"vertex {i} splits the normal of {j}");
            for (int s = 0; s < 4; s++)
            {
                // Four bone slots are stored per vertex, so those of vertex 5 are entries 20 to
                // 23. Slots must match in order too, not just as a set.
                Assert.Equal(Body.BoneIds![j * 4 + s], Body.BoneIds[i * 4 + s]);
                Assert.Equal(Body.BoneWeights![j * 4 + s], Body.BoneWeights[i * 4 + s]);
            }
        }
        // Copies exist only where a texture chart changes, a small share of the surface.
        Assert.InRange(copies, 1, Body.VertexCount / 5);
    }

    [Fact]
    public void The_surface_is_closed_and_faces_outward()
    {
        // Welded by place, no edge is open (odd), and all but a few, where the head nearly touches the
        // shoulders or an elbow the thigh, border exactly two triangles.
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        var ix = Body.Indices;
        double volume = 0;
        for (int t = 0; t < ix.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var a = Key(Body.Positions[ix[t + e]]);
                var b = Key(Body.Positions[ix[t + (e + 1) % 3]]);
                // Neighbouring triangles with the same winding run along their shared edge in
                // opposite directions. Sorting the two ends makes both count under one entry.
                var k = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                edges[k] = edges.GetValueOrDefault(k) + 1;
            }
            Vector3 p0 = Body.Positions[ix[t]], p1 = Body.Positions[ix[t + 1]], p2 = Body.Positions[ix[t + 2]];
            // Signed volume of the tetrahedron between the origin and this triangle. Over a closed
            // surface the parts outside the body cancel, and turning all faces inward would make
            // the sum negative.
            volume += Vector3.Dot(p0, Vector3.Cross(p1, p2)) / 6.0;
            // The winding must agree with the summed vertex normals. A triangle without area has a
            // zero cross product and passes because of the >=.
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), Body.Normals[ix[t]] + Body.Normals[ix[t + 1]] + Body.Normals[ix[t + 2]]) >= 0f);
        }
        Assert.All(edges.Values, n => Assert.Equal(0, n % 2));
        // Integer division sets the limit: with 30,500 edges the quotient is 30, so at most 29 may
        // have a count other than two.
        Assert.True(edges.Values.Count(n => n != 2) < edges.Count / 1000);
        // Faces turned outward enclose a positive volume, about the body's (the head ball alone is 0.058).
        Assert.InRange(volume, 0.065, 0.1);
    }

    [Fact]
    public void Weights_sum_to_one_and_the_head_and_hands_follow_their_own_bones()
    {
        var ids = Body.BoneIds!;
        var w = Body.BoneWeights!;
        Assert.True(Body.VertexCount < Mesh.MaxVertices);
        var bind = SmoothBody.BindPose();
        var head = Vector3.Transform(ModelCharBuilder.HeadCentre, bind[(int)HumanoidBone.Head]);
        // A point 0.035 down the hand bone's own Y axis, carried into mesh space by the bind
        // matrix so it can be compared with vertex positions.
        var hand = Vector3.Transform(new Vector3(0, -0.035f, 0), bind[(int)HumanoidBone.R_Hand]);
        for (int v = 0; v < Body.VertexCount; v++)
        {
            Assert.Equal(1f, w[v * 4] + w[v * 4 + 1] + w[v * 4 + 2] + w[v * 4 + 3], 3);
            var p = Body.Positions[v];
            // Only the first slot is read, so the expected bone must stand there and not merely
            // somewhere among the four.
            if (p.Y > head.Y) Assert.Equal((byte)HumanoidBone.Head, ids[v * 4]);
            if (Vector3.Distance(p, hand) < 0.05f) Assert.Equal((byte)HumanoidBone.R_Hand, ids[v * 4]);
        }
    }

    [Fact]
    public void At_rest_the_body_stands_on_its_soles_and_reaches_the_top_of_the_head()
    {
        using var world = new World(1);
        var root = new GameObject(world, "rig");
        HumanoidRig.Build(root.Transform);
        var skin = SmoothBody.CreateSkin(HumanoidRig.Bind(root.Transform));
        // Moving the root away from the origin shows that the bounds come out in world space: the
        // soles near y = 5 and the centre near x = 2.
        root.Transform.Position = new Vector3(2, 5, 1);
        var b = skin.PosedBounds(Body, root.Transform.LocalToWorld);
        var headTop = 0.6f + ModelCharBuilder.HeadCentre.Y + ModelCharBuilder.HeadRadius * 0.97f;
        Assert.Equal(5f, b.Min.Y, 1);
        Assert.InRange(b.Min.Y, 4.99f, 5.01f);
        Assert.InRange(b.Max.Y, 5f + headTop - 0.01f, 5f + headTop + 0.01f);
        Assert.Equal(2f, b.Center.X, 2);
        // Arms hang at the sides: the head is the widest part, as on the rigid body.
        Assert.InRange(b.Extents.X, ModelCharBuilder.HeadRadius * 1.04f - 0.01f, 0.27f);
        // The mesh's own box (built with the limbs out) plus the skin's margin holds the pose.
        var own = Body.Bounds;
        // Extents are half sizes, so this compares half diagonals. If the margin were too small, a
        // box grown from the mesh's own bounds could miss part of the posed body.
        Assert.True(own.Extents.Length() + skin.CullMargin >= b.Extents.Length());

        // The face is laid on the head's ball: the surface around its front lies on that ball.
        var head = SmoothBody.BindPose()[(int)HumanoidBone.Head];
        var centre = Vector3.Transform(ModelCharBuilder.HeadCentre, head);
        var radii = new Vector3(1.04f, 0.97f, 1f) * ModelCharBuilder.HeadRadius;
        // The front cap of the head: points more than 70 percent of the head radius ahead of its
        // centre along +Z.
        var face = Body.Positions.Where(p => p.Z - centre.Z > ModelCharBuilder.HeadRadius * 0.7f).ToList();
        Assert.NotEmpty(face);
        // Dividing by the radius of each axis turns the flattened ball into a unit sphere, so a
        // length of 1 lies on the surface, with half a percent allowed either way.
        Assert.All(face, p => Assert.InRange(((p - centre) / radii).Length(), 0.995f, 1.005f));
    }

    [Fact]
    public void The_mesh_is_built_once_and_shared_by_every_skin()
    {
        Assert.Same(Body, SmoothBody.Mesh);
        Assert.Equal(1, SmoothBody.BuildCount);
    }

    [Fact]
    public void A_character_gets_the_shared_body_only_when_a_view_is_drawn()
    {
        using var world = new World(1);
        var m = ModelCharBuilder.Create(world);
        var body = Assert.Single(m.meshBody);
        // The skin is there from creation, while the mesh stays null until Prepare handles a view
        // that shows the body. Creating a character must therefore not assign the mesh.
        Assert.Null(body.Mesh);
        Assert.NotNull(body.Skin);
        var renderer = Renderer.Of(world);
        renderer.Prepare(new CameraView(new Vector3(0, 0.6f, -3f), Quaternion.Identity, 50f, 0.1f, 50f, 540, 960));
        Assert.Same(SmoothBody.Mesh, body.Mesh);
        Assert.Contains(body, Enumerable.Range(0, renderer.OpaqueCount).Select(renderer.OpaqueAt));
    }

    [Fact]
    public void A_skin_moves_vertices_with_their_bones_and_keeps_the_bind_pose_at_rest()
    {
        using var world = new World(1);
        var root = new GameObject(world, "rig");
        HumanoidRig.Build(root.Transform);
        var bones = HumanoidRig.Bind(root.Transform);
        var bind = SmoothBody.BindPose();
        // Put the rig in the build pose: every palette matrix is then the identity.
        for (int i = 0; i < bones.Length; i++)
        {
            // Vectors are rows here, so a bone's matrix is its local one times its parent's, and
            // the local one is found by multiplying with the parent's inverse. Without rotation, a
            // parent at y = 1 and a child at y = 1.3 give a local y of 0.3. Bone 0 is taken as it
            // stands.
            var local = i == 0 ? bind[0] : bind[i] * Inverse(bind[(int)HumanoidRig.ParentOf((HumanoidBone)i)]);
            Matrix4x4.Decompose(local, out _, out var q, out var t);
            bones[i]!.LocalRotation = q;
            bones[i]!.LocalPosition = t;
        }
        var skin = SmoothBody.CreateSkin(bones);
        // The root moves after the skin is made. The matrices must still be identities, which
        // holds only if the root's own placement is taken out of them.
        root.Transform.Position = new Vector3(3, 1, -2);
        skin.Update(root.Transform.LocalToWorld);
        for (int i = 0; i < skin.BoneCount; i++) AssertNear(Matrix4x4.Identity, skin.BoneMatrix(i));

        // Raising the right forearm carries the hand's vertices with it, and the head's stay put.
        var fore = bones[(int)HumanoidBone.R_ForeArm]!;
        // Multiplying on the left applies the quarter turn after the existing rotation, so it
        // turns about the parent's X axis.
        fore.LocalRotation = MathUtil.Euler(-90f, 0, 0) * fore.LocalRotation;
        skin.Update(root.Transform.LocalToWorld);
        var handBone = skin.BoneMatrix((int)HumanoidBone.R_Hand);
        var handAt = Vector3.Transform(new Vector3(0, -0.035f, 0), bind[(int)HumanoidBone.R_Hand]);
        var moved = Vector3.Transform(handAt, handBone);
        // The same hand point reached without the skin: through the live bone into world space,
        // then back into the root's space, where skinned vertices live.
        var expect = Vector3.Transform(Vector3.Transform(new Vector3(0, -0.035f, 0), bones[(int)HumanoidBone.R_Hand]!.LocalToWorld), Inverse(root.Transform.LocalToWorld));
        Assert.True(Vector3.Distance(moved, expect) < 1e-4f);
        // Guards against a pose that changed nothing, for which the comparison above would hold as
        // well.
        Assert.True(Vector3.Distance(handAt, moved) > 0.05f);
        AssertNear(Matrix4x4.Identity, skin.BoneMatrix((int)HumanoidBone.Head));
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) { Matrix4x4.Invert(m, out var i); return i; }

    /// <summary>
    /// Compares entry by entry with an absolute tolerance. A NaN entry fails too, since a
    /// comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(a[r, c] - b[r, c]) < 1e-4f, $"[{r},{c}] {a[r, c]} vs {b[r, c]}");
    }
}
