/*
 * Checks the generated shapes for unit normals, outward facing, matching winding, size, and
 * tolerance of bad arguments. Make turns a shape name into a mesh with fixed dimensions, and the
 * theories run over those names. Inside supplies a reference point for each vertex, so one outward
 * test serves solids around the origin as well as the torus and the flat plane.
 */
using System.Numerics;
using PocketParty.Engine.Rendering;

namespace PocketParty.Tests.Engine.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// Each name here needs an arm in Make, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "rounded", "sphere", "capsule", "cylinder", "cone", "plane", "torus" };

    /// <summary>
    /// The size theory repeats these dimensions: a sphere radius of 0.7, for example, is expected
    /// there as 1.4. Change both together.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Primitives.Box(new Vector3(1, 2, 3)),
        "rounded" => Primitives.RoundedBox(new Vector3(2, 1, 1.5f), 0.3f, 3),
        "sphere" => Primitives.Sphere(0.7f, 16, 10),
        "capsule" => Primitives.Capsule(0.4f, 2f, 12, 4),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 12),
        "cone" => Primitives.Cone(0.5f, 1.5f, 12),
        "plane" => Primitives.Plane(4, 6, 3),
        "torus" => Primitives.Torus(1f, 0.25f, 16, 8),
        _ => throw new ArgumentException(name),
    };

    // The point a surface normal should point away from: the centre, or the tube's core for the torus.
    private static Vector3 Inside(string name, Vector3 p)
    {
        // The ring radius is 1, so normalising the position within the XZ plane gives the nearest
        // point on the tube's core. A vertex at (1.25, 0, 0) maps to (1, 0, 0), leaving an outward
        // vector of 0.25 along X. A vertex on the Y axis has no direction to normalise and gets
        // the origin.
        if (name == "torus")
        {
            var flat = new Vector3(p.X, 0, p.Z);
            return flat.LengthSquared() < 1e-9f ? Vector3.Zero : Vector3.Normalize(flat);
        }
        // A point one unit below the vertex makes outward exactly +Y, which is the side the plane
        // must face.
        if (name == "plane") return p - Vector3.UnitY;
        return Vector3.Zero;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_are_unit_and_outward_and_winding_agrees(string name)
    {
        var m = Make(name);
        Assert.True(m.Validate(out var problem), problem);
        Assert.True(m.TriangleCount > 0);
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.InRange(m.Normals[i].Length(), 0.999f, 1.001f);
            var outward = m.Positions[i] - Inside(name, m.Positions[i]);
            // Points on the axis of caps and tips have no clear outward direction from the centre.
            if (outward.LengthSquared() > 1e-6f)
                Assert.True(Vector3.Dot(m.Normals[i], outward) > -1e-4f, $"{name}: normal {m.Normals[i]} at {m.Positions[i]} points inward");
        }
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            // The length of this product is twice the triangle's area, so its square goes to zero
            // for collapsed triangles and the direction is then meaningless.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate slivers at poles are harmless
            // On curved shapes no single vertex normal need match the face, so the three are
            // summed to give the general direction.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{name}: triangle {t / 3} is wound against its normals");
        }
    }

    [Fact]
    public void Plane_faces_up_with_clockwise_front_faces_seen_from_above()
    {
        var m = Primitives.Plane(2, 2, 1);
        // Seen from above (+Y) in a left-handed frame, clockwise on screen means the face normal from
        // cross(b - a, c - a) points up.
        Vector3 a = m.Positions[m.Indices[0]], b = m.Positions[m.Indices[1]], c = m.Positions[m.Indices[2]];
        Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
    }

    /// <summary>
    /// The capsule's height of 2 includes its round ends: with a radius of 0.4, adding the caps on
    /// top would give 2.8.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 2f, 3f)]
    [InlineData("sphere", 1.4f, 1.4f, 1.4f)]
    [InlineData("capsule", 0.8f, 2f, 0.8f)]
    [InlineData("plane", 4f, 0f, 6f)]
    public void Bounds_match_the_requested_size(string name, float x, float y, float z)
    {
        var size = Make(name).Bounds.Size;
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);
    }

    [Fact]
    public void Degenerate_arguments_still_give_finite_meshes()
    {
        // The arguments mix NaN, infinity, zero and negative sizes, too few segments, a capsule
        // shorter than its own diameter, and a torus whose tube is wider than its ring.
        var meshes = new[]
        {
            Primitives.Box(new Vector3(float.NaN, 0, -1)),
            Primitives.RoundedBox(new Vector3(1), float.NaN, -5),
            Primitives.Sphere(-1f, 0, 0),
            Primitives.Capsule(1f, 0.1f, 2, 0),
            Primitives.Torus(0.1f, 5f, 1, 1),
            Primitives.Plane(0, float.PositiveInfinity, -3),
        };
        foreach (var m in meshes)
        {
            Assert.True(m.Validate(out var problem), problem);
            // One sum covers the three components, since a NaN or an infinity in any of them makes
            // the sum non-finite.
            Assert.All(m.Positions, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z)));
            Assert.All(m.Normals, n => Assert.True(float.IsFinite(n.X + n.Y + n.Z)));
        }
    }
}
