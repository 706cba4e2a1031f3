/*
 * Builds ready-to-draw meshes for simple shapes from a few sizes and counts. A public method first
 * limits its arguments through Pos and Seg, then adds vertices to a fresh MeshBuilder and joins
 * them into faces by index, so calls share no state. Sphere, capsule, torus, plane and the
 * cylinder's side are laid out row by row, with x running fastest, because Grid computes its
 * indices from that layout. Wrapped rows repeat their first position at the end, so u can run from
 * 0 to 1 without jumping back.
 */
using System.Numerics;

namespace PocketParty.Engine.Rendering;

/// <summary>
/// Generated shapes centred on the origin with smooth or flat normals as suits each shape. Sizes are clamped to
/// small positive values and segment counts to sensible ranges, so bad arguments still give a drawable mesh.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Doubles as the smallest size Pos returns and the radius at or below which RoundedBox gives
    /// up rounding.
    /// </summary>
    private const float MinSize = 1e-4f;

    /// <summary>
    /// NaN and infinity fail the first test, and zero, negative and tiny values the second, so the
    /// result is finite and at least MinSize; Cone can then divide by its height.
    /// </summary>
    private static float Pos(float v) => float.IsFinite(v) && v > MinSize ? v : MinSize;
    private static int Seg(int v, int min, int max) => Math.Clamp(v, min, max);

    /// <summary>A box with flat faces, uv 0..1 on each face.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = new Vector3(Pos(size.X), Pos(size.Y), Pos(size.Z)) * 0.5f;
        var b = new MeshBuilder();
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // The face looks along one axis and spans the next two in cyclic order, so axis 1
                // (Y) gets u = Z and v = X. Its four vertices belong to this face alone, which
                // keeps the normals flat.
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = n * Dot(h, axis);
                var du = u * Dot(h, (axis + 1) % 3);
                var dv = v * Dot(h, (axis + 2) % 3);
                int i0 = b.AddVertex(c - du - dv, n, new Vector2(0, 1));
                int i1 = b.AddVertex(c + du - dv, n, new Vector2(1, 1));
                int i2 = b.AddVertex(c + du + dv, n, new Vector2(1, 0));
                int i3 = b.AddVertex(c - du + dv, n, new Vector2(0, 0));
                b.AddQuad(i0, i1, i2, i3);
            }
        return b.Build("Box");
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A box with rounded edges and corners of <paramref name="radius"/>; smooth normals.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int cornerSegments = 3)
    {
        var h = new Vector3(Pos(size.X), Pos(size.Y), Pos(size.Z)) * 0.5f;
        // The radius can't exceed the smallest half extent, or the arcs of opposite edges would
        // overlap. A non-finite radius becomes 0 and, like a negative one, ends up as a plain Box
        // on the next line.
        float r = MathF.Min(float.IsFinite(radius) ? radius : 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= MinSize) return Box(size);
        int cs = Seg(cornerSegments, 1, 12);
        var inner = h - new Vector3(r);
        var b = new MeshBuilder();
        int n = cs * 2 + 1; // cells per face side: corner band, flat middle, corner band
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var nrm = Axis(axis) * sign;
                int ua = (axis + 1) % 3, va = (axis + 2) % 3;
                var u = Axis(ua);
                var v = Axis(va);
                int start = b.VertexCount;
                for (int j = 0; j <= n; j++)
                    for (int i = 0; i <= n; i++)
                    {
                        float a = BandCoord(i, cs, Dot(h, ua), r);
                        float c = BandCoord(j, cs, Dot(h, va), r);
                        // The point starts on the sharp box. Clamping finds the nearest point of
                        // the inner box, and moving r from there along dir rounds the shape. In
                        // the flat middle dir is the face normal; in a corner it leans along three
                        // axes. Faces that meet at an edge compute the same onBox there, so
                        // positions and normals match although the vertices aren't shared.
                        var onBox = nrm * Dot(h, axis) + u * a + v * c;
                        var q = Vector3.Clamp(onBox, -inner, inner);
                        var dir = Vector3.Normalize(onBox - q);
                        b.AddVertex(q + dir * r, dir, new Vector2(i / (float)n, 1f - j / (float)n));
                    }
                for (int j = 0; j < n; j++)
                    for (int i = 0; i < n; i++)
                    {
                        int i0 = start + j * (n + 1) + i;
                        b.AddQuad(i0, i0 + 1, i0 + n + 2, i0 + n + 1);
                    }
            }
        return b.Build("RoundedBox");
    }

    // Coordinates along a face: the corner bands are spaced so the rounded arc gets even angles.
    private static float BandCoord(int k, int cs, float half, float r)
    {
        // Half the width of the flat part. With half = 1, r = 0.3 and cs = 3, k = 0..7 gives about
        // -1, -0.873, -0.780, -0.7, 0.7, 0.780, 0.873, 1: r is scaled by the tangent of 45, 30, 15
        // and 0 degrees on both sides.
        float flat = half - r;
        if (k <= cs)
        {
            float t = (cs - k) / (float)cs; // 1 at the edge, 0 where the flat part starts
            return -(flat + r * MathF.Tan(t * MathF.PI / 4f));
        }
        int kk = k - (cs + 1);
        float t2 = kk / (float)cs;
        return flat + r * MathF.Tan(t2 * MathF.PI / 4f);
    }

    /// <summary>A uv sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        float r = Pos(radius);
        int seg = Seg(segments, 3, 128), rg = Seg(rings, 2, 128);
        var b = new MeshBuilder();
        for (int y = 0; y <= rg; y++)
        {
            float v = y / (float)rg;
            // theta runs from 0 at the top pole to π at the bottom. At both poles sin(theta) is
            // about 0, so a whole row falls on one point; Grid is told to add single triangles
            // there.
            float theta = v * MathF.PI;
            for (int x = 0; x <= seg; x++)
            {
                float u = x / (float)seg;
                float phi = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(n * r, n, new Vector2(u, v));
            }
        }
        Grid(b, 0, seg, rg, skipDegenerate: true);
        return b.Build("Sphere");
    }

    /// <summary>A capsule along Y: total <paramref name="height"/> including both round caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int capRings = 8)
    {
        float r = Pos(radius);
        // Half the length of the straight part. A height below 2r leaves 0 and the result is a
        // sphere of radius r, taller than asked: radius 0.5 with height 0.6 gives a height of 1.
        float half = MathF.Max(Pos(height) * 0.5f - r, 0f);
        int seg = Seg(segments, 3, 128), cr = Seg(capRings, 1, 64);
        var b = new MeshBuilder();
        int rows = cr * 2 + 1; // top cap rings, then bottom cap rings, sharing two equator rows
        float total = 2f * (half + r);
        for (int y = 0; y <= rows; y++)
        {
            // Rows 0..cr are the top hemisphere, cr+1..rows the bottom one.
            bool top = y <= cr;
            // Rows cr and cr + 1 both have theta = π/2 but a different yOff, so the cells between
            // them form the straight wall. With cr = 8, rows 0 to 8 go down the top cap and 9 to
            // 17 down the bottom one.
            float theta = top ? y / (float)cr * MathF.PI / 2f : MathF.PI / 2f + (y - cr - 1) / (float)cr * MathF.PI / 2f;
            float yOff = top ? half : -half;
            for (int x = 0; x <= seg; x++)
            {
                float u = x / (float)seg;
                float phi = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * r + new Vector3(0, yOff, 0);
                b.AddVertex(p, n, new Vector2(u, 0.5f - p.Y / total));
            }
        }
        Grid(b, 0, seg, rows, skipDegenerate: true);
        return b.Build("Capsule");
    }

    /// <summary>A cylinder along Y with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        float r = Pos(radius), hh = Pos(height) * 0.5f;
        int seg = Seg(segments, 3, 128);
        var b = new MeshBuilder();
        for (int y = 0; y <= 1; y++)
            for (int x = 0; x <= seg; x++)
            {
                float u = x / (float)seg, phi = u * MathF.Tau;
                var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.AddVertex(n * r + new Vector3(0, y == 0 ? hh : -hh, 0), n, new Vector2(u, y));
            }
        Grid(b, 0, seg, 1, skipDegenerate: false);
        Cap(b, r, hh, seg, up: true);
        Cap(b, r, -hh, seg, up: false);
        return b.Build("Cylinder");
    }

    /// <summary>A cone along Y: base of <paramref name="radius"/> at -height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        float r = Pos(radius), h = Pos(height), hh = h * 0.5f;
        int seg = Seg(segments, 3, 128);
        var b = new MeshBuilder();
        // A side that rises by h while narrowing by r has the normal (cos, r / h, sin) before
        // normalising; radius 0.5 and height 1 give it an upward part of 0.5.
        float slope = r / h;
        for (int x = 0; x < seg; x++)
        {
            float u0 = x / (float)seg, u1 = (x + 1) / (float)seg, um = (x + 0.5f) / seg;
            int a = ConeSide(b, r, hh, u0, slope);
            int c = ConeSide(b, r, hh, u1, slope);
            float pm = um * MathF.Tau;
            var nt = Vector3.Normalize(new Vector3(MathF.Cos(pm), slope, MathF.Sin(pm)));
            // The tip has no single normal, so each segment adds its own tip vertex with the
            // normal and u of the segment's middle.
            int tip = b.AddVertex(new Vector3(0, hh, 0), nt, new Vector2(um, 0));
            b.AddTriangle(a, c, tip);
        }
        Cap(b, r, -hh, seg, up: false);
        return b.Build("Cone");
    }

    /// <summary>
    /// Adds a base-rim vertex at turn u (0..1) and returns its index. Neighbouring segments ask for
    /// the same u and get two vertices with equal normals, so the side still shades smoothly.
    /// </summary>
    private static int ConeSide(MeshBuilder b, float r, float hh, float u, float slope)
    {
        float phi = u * MathF.Tau;
        var n = Vector3.Normalize(new Vector3(MathF.Cos(phi), slope, MathF.Sin(phi)));
        return b.AddVertex(new Vector3(MathF.Cos(phi) * r, -hh, MathF.Sin(phi) * r), n, new Vector2(u, 1));
    }

    /// <summary>A flat rectangle in XZ facing +Y, split into <paramref name="subdivisions"/> cells per side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        float w = Pos(width), d = Pos(depth);
        int s = Seg(subdivisions, 1, 255);
        var b = new MeshBuilder();
        for (int z = 0; z <= s; z++)
            for (int x = 0; x <= s; x++)
            {
                float u = x / (float)s, v = z / (float)s;
                b.AddVertex(new Vector3((u - 0.5f) * w, 0, (v - 0.5f) * d), Vector3.UnitY, new Vector2(u, 1 - v));
            }
        Grid(b, 0, s, s, skipDegenerate: false);
        return b.Build("Plane");
    }

    /// <summary>A ring in the XZ plane around Y.</summary>
    public static Mesh Torus(float radius = 0.5f, float tubeRadius = 0.15f, int segments = 32, int sides = 16)
    {
        // Limiting the tube to R keeps the inner edge at R - r >= 0, so it can at most touch the
        // axis. The outer edge lies at R + r, which is 0.65 for the defaults.
        float R = Pos(radius), r = MathF.Min(Pos(tubeRadius), R);
        int seg = Seg(segments, 3, 256), sd = Seg(sides, 3, 128);
        var b = new MeshBuilder();
        for (int j = 0; j <= sd; j++)
        {
            float v = j / (float)sd, th = v * MathF.Tau;
            for (int i = 0; i <= seg; i++)
            {
                float u = i / (float)seg, phi = u * MathF.Tau;
                var ring = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                var n = ring * MathF.Cos(th) + Vector3.UnitY * MathF.Sin(th);
                b.AddVertex(ring * R + n * r, n, new Vector2(u, v));
            }
        }
        Grid(b, 0, seg, sd, skipDegenerate: false);
        return b.Build("Torus");
    }

    // Quads over a (cols+1) × (rows+1) vertex grid.
    private static void Grid(MeshBuilder b, int start, int cols, int rows, bool skipDegenerate)
    {
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
            {
                int i0 = start + y * (cols + 1) + x, i1 = i0 + 1, i2 = i0 + cols + 2, i3 = i0 + cols + 1;
                // In the first row i0 and i1 are the same pole point, and in the last row i2 and
                // i3 are, so half of the quad would have no area. This needs at least 2 rows,
                // which the minimum for rings and the capsule's row count ensure.
                if (skipDegenerate && y == 0) { b.AddTriangle(i0, i2, i3); continue; }
                if (skipDegenerate && y == rows - 1) { b.AddTriangle(i0, i1, i2); continue; }
                b.AddQuad(i0, i1, i2, i3);
            }
    }

    private static void Cap(MeshBuilder b, float r, float y, int seg, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int x = 0; x <= seg; x++)
        {
            float phi = x / (float)seg * MathF.Tau;
            float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
            b.AddVertex(new Vector3(cx * r, y, cz * r), n, new Vector2(0.5f + cx * 0.5f, 0.5f - cz * 0.5f));
        }
        for (int x = 0; x < seg; x++) b.AddTriangle(c, first + x, first + x + 1);
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    /// <summary>
    /// Picks one component of v by axis index; it isn't a dot product.
    /// </summary>
    private static float Dot(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
