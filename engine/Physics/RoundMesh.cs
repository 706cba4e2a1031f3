using System.Numerics;

namespace PocketParty.Engine.Physics;

/// <summary>Triangle approximations of spheres and Y-axis capsules for navigation baking.</summary>
internal static class RoundMesh
{
    private const int Segments = 12;
    private const int HalfRings = 3;

    /// <summary>A capsule of <paramref name="radius"/> whose cylinder runs ±<paramref name="halfLength"/> along Y (0: a sphere).</summary>
    public static void Build(float radius, float halfLength, List<Vector3> vertices, List<int> indices)
    {
        vertices.Add(new Vector3(0, radius + halfLength, 0));
        // Rings from the top pole down: HalfRings - 1 in the top cap, the two equators, HalfRings - 1 in the bottom cap.
        for (int r = 1; r <= 2 * HalfRings - 1 + (halfLength > 0 ? 1 : 0); r++)
        {
            int k = r;
            float offset = halfLength;
            if (halfLength > 0 && r > HalfRings) { k = r - 1; offset = -halfLength; }
            else if (halfLength <= 0) offset = 0;
            float phi = MathF.PI * k / (2 * HalfRings);
            float y = MathF.Cos(phi) * radius + offset;
            float ring = MathF.Sin(phi) * radius;
            for (int s = 0; s < Segments; s++)
            {
                float th = 2 * MathF.PI * s / Segments;
                vertices.Add(new Vector3(MathF.Cos(th) * ring, y, MathF.Sin(th) * ring));
            }
        }
        int rings = (vertices.Count - 1) / Segments;
        vertices.Add(new Vector3(0, -radius - halfLength, 0));
        int bottom = vertices.Count - 1;
        for (int s = 0; s < Segments; s++)
        {
            int n = (s + 1) % Segments;
            indices.Add(0); indices.Add(1 + s); indices.Add(1 + n);
            int last = 1 + (rings - 1) * Segments;
            indices.Add(bottom); indices.Add(last + n); indices.Add(last + s);
        }
        for (int r = 0; r < rings - 1; r++)
        {
            int a0 = 1 + r * Segments, b0 = a0 + Segments;
            for (int s = 0; s < Segments; s++)
            {
                int n = (s + 1) % Segments;
                indices.Add(a0 + s); indices.Add(b0 + s); indices.Add(b0 + n);
                indices.Add(a0 + s); indices.Add(b0 + n); indices.Add(a0 + n);
            }
        }
    }
}
