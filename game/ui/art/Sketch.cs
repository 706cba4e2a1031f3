/*
 * Collects shapes as distance functions and turns them into pixels later. The drawing methods end
 * in Paint, which appends to _shapes and returns the sketch for chaining. ToTexture gives the
 * texture a copy of the list, so shapes added afterwards do not reach it, and Render runs when the
 * pixels are first read. Shapes are blended in the order they were added, so later ones lie on
 * top.
 */
using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// A small 2D painter for the screens' procedural pictures: filled shapes with soft edges and optional
/// outlines, in picture units 0 … 1 (y down), painted over each other onto a square picture.
/// </summary>
public sealed class Sketch
{
    private readonly int _size;
    // The shapes so far, painted only when a texture's pixels are first read (headless, most never are).
    private readonly List<Shape> _shapes = new();

    /// <summary>
    /// Sdf gives the distance to the edge in picture units, negative inside and positive outside.
    /// Color gets the point as well, which is how Tile makes its gradient.
    /// </summary>
    private readonly record struct Shape(Func<Vector2, float> Sdf, Func<Vector2, Color> Color, Color? Outline, float OutlineWidth);

    public Sketch(int size)
    {
        _size = Math.Clamp(size, 8, 1024);
    }

    public int Size => _size;

    /// <summary>A rounded tile filling the picture with a vertical gradient and a soft shine.</summary>
    public Sketch Tile(Color top, Color bottom, float radius = 0.16f, float margin = 0.015f)
    {
        float half = 0.5f - margin;
        Paint(p => RoundBox(p, new Vector2(0.5f), new Vector2(half), 0f, radius), p => Color.Lerp(top, bottom, Math.Clamp(p.Y, 0f, 1f)), null, 0f);
        // Shine in the upper left.
        var shine = new Color(1f, 1f, 1f, 0.18f);
        // The larger of two distances is the overlap of two shapes: this cuts the disc, which
        // reaches x = -0.02, to the tile's outline.
        Paint(p => MathF.Max(Vector2.Distance(p, new Vector2(0.3f, 0.22f)) - 0.32f, RoundBox(p, new Vector2(0.5f), new Vector2(half), 0f, radius)), _ => shine, null, 0f);
        return this;
    }

    /// <summary>
    /// The outline is added outside r: 0.1 with the default 0.018 covers a radius of 0.118.
    /// </summary>
    public Sketch Circle(float cx, float cy, float r, Color fill, Color? outline = null, float outlineWidth = 0.018f) =>
        Paint(p => Vector2.Distance(p, new Vector2(cx, cy)) - r, _ => fill, outline, outlineWidth);

    public Sketch Ring(float cx, float cy, float r, float width, Color fill) =>
        Paint(p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width * 0.5f, _ => fill, null, 0f);

    /// <summary>A box centred at (cx, cy), turned by <paramref name="degrees"/>, with rounded corners.</summary>
    public Sketch Box(float cx, float cy, float w, float h, Color fill, float degrees = 0f, float radius = 0f, Color? outline = null, float outlineWidth = 0.018f) =>
        Paint(p => RoundBox(p, new Vector2(cx, cy), new Vector2(w * 0.5f, h * 0.5f), degrees, radius), _ => fill, outline, outlineWidth);

    public Sketch Polygon(Vector2[] points, Color fill, Color? outline = null, float outlineWidth = 0.018f)
    {
        var pts = (Vector2[])points.Clone(); // painted later: a caller may reuse its array
        return Paint(p => Poly(pts, p), _ => fill, outline, outlineWidth);
    }

    public Sketch Triangle(float x0, float y0, float x1, float y1, float x2, float y2, Color fill, Color? outline = null, float outlineWidth = 0.018f) =>
        Polygon(new[] { new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(x2, y2) }, fill, outline, outlineWidth);

    /// <summary>A five-pointed star.</summary>
    public Sketch Star(float cx, float cy, float r, Color fill, Color? outline = null, float outlineWidth = 0.03f)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up with y down, and turns 36 degrees a point; even
            // points take the full radius, odd ones 0.47 of it.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? r : r * 0.47f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        return Polygon(pts, fill, outline, outlineWidth);
    }

    /// <summary>
    /// A stroke along a circle of radius <paramref name="r"/> from <paramref name="fromDegrees"/> to
    /// <paramref name="toDegrees"/> (0 = right, 90 = down), <paramref name="width"/> thick, with round ends.
    /// </summary>
    public Sketch Arc(float cx, float cy, float r, float width, float fromDegrees, float toDegrees, Color fill, Color? outline = null, float outlineWidth = 0.018f)
    {
        float a0 = fromDegrees * MathF.PI / 180f, a1 = toDegrees * MathF.PI / 180f;
        if (a1 < a0) (a0, a1) = (a1, a0);
        var c = new Vector2(cx, cy);
        var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
        var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r;
        float half = width * 0.5f;
        return Paint(p =>
        {
            var q = p - c;
            // Atan2 gives -180 to 180 degrees. For an arc from 170 to 190, a point at -175 is
            // raised to 185 below and counts as inside.
            float a = MathF.Atan2(q.Y, q.X);
            // Bring the angle into the arc's turn before testing it.
            while (a < a0) a += MathF.Tau;
            if (a <= a1) return MathF.Abs(q.Length() - r) - half;
            // Past the ends the nearer end point decides, which gives the round caps.
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - half;
        }, _ => fill, outline, outlineWidth);
    }

    /// <summary>Two cartoon eyes looking slightly to one side.</summary>
    public Sketch Eyes(float cx, float cy, float spacing, float r, float look = 0.3f)
    {
        var ink = new Color(0.1f, 0.1f, 0.2f);
        for (int s = -1; s <= 1; s += 2)
        {
            float x = cx + s * spacing * 0.5f;
            Circle(x, cy, r, Color.White, ink, r * 0.25f);
            Circle(x + r * look, cy + r * 0.1f, r * 0.5f, ink);
        }
        return this;
    }

    /// <summary>The picture so far as a texture; its pixels are painted when first read.</summary>
    public Texture ToTexture(string name)
    {
        int size = _size;
        var shapes = _shapes.ToArray();
        return new Texture(name, size, size, () => Render(size, shapes));
    }

    // ---- painting ---------------------------------------------------------------------------------

    private Sketch Paint(Func<Vector2, float> sdf, Func<Vector2, Color> color, Color? outline, float outlineWidth)
    {
        _shapes.Add(new Shape(sdf, color, outline, outlineWidth));
        return this;
    }

    private static byte[] Render(int size, Shape[] shapes)
    {
        var buf = new float[size * size * 4]; // straight RGBA
        foreach (var s in shapes) Paint(buf, size, s);
        var bytes = new byte[buf.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = Color.Byte(buf[i]);
        return bytes;
    }

    private static void Paint(float[] buf, int size, in Shape s)
    {
        float px = 1f / size;
        float outlineWidth = s.OutlineWidth;
        bool hasOutline = s.Outline.HasValue && outlineWidth > 0f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float d = s.Sdf(p);
                // Beyond this both coverages are zero. The float.MaxValue that Poly returns for
                // fewer than three points ends here too, so such a polygon paints nothing.
                if (d > outlineWidth + px) continue;
                int i = (y * size + x) * 4;
                if (hasOutline)
                {
                    // The outline is the shape grown by its width and goes under the fill, so an
                    // opaque fill leaves just the outer band in view.
                    float co = Coverage(d - outlineWidth, px);
                    if (co > 0f) Blend(buf, i, s.Outline!.Value, co);
                }
                float c = Coverage(d, px);
                if (c > 0f) Blend(buf, i, s.Color(p), c);
            }
        }
    }

    /// <summary>
    /// Softens the edge over one pixel: 1 from half a pixel inside, 0.5 on the edge, 0 from half a
    /// pixel outside.
    /// </summary>
    private static float Coverage(float d, float px) => Math.Clamp(0.5f - d / px, 0f, 1f);

    private static void Blend(float[] px, int i, Color c, float coverage)
    {
        float a = c.A * coverage;
        if (a <= 0f) return;
        float da = px[i + 3];
        float outA = a + da * (1f - a);
        if (outA <= 0f) return;
        // Colours are not premultiplied, hence the division by outA: white at 0.5 over a clear
        // pixel gives 0.5 / 0.5 = 1 with alpha 0.5, so it does not darken.
        px[i] = (c.R * a + px[i] * da * (1f - a)) / outA;
        px[i + 1] = (c.G * a + px[i + 1] * da * (1f - a)) / outA;
        px[i + 2] = (c.B * a + px[i + 2] * da * (1f - a)) / outA;
        px[i + 3] = outA;
    }

    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float degrees, float radius)
    {
        var q = p - centre;
        if (degrees != 0f)
        {
            // Turns the point back into the box's own axes, hence the minus; with y down, positive
            // degrees turn the box clockwise.
            float a = -degrees * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            q = new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c);
        }
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var d = Vector2.Abs(q) - half + new Vector2(radius);
        // The first term is the distance outside, the second the depth inside, and at least one is
        // zero. At the centre of a box with half sizes 0.2 and radius 0 this gives 0 - 0.2 = -0.2.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    }

    private static float Poly(Vector2[] v, Vector2 p)
    {
        int n = v.Length;
        if (n < 3) return float.MaxValue;
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            float ee = Vector2.Dot(e, e);
            // Offset from the nearest point on the edge, clamped to its ends; two equal points
            // make ee 0 and fall back to v[i] instead of dividing by zero.
            var b = w - e * (ee > 0f ? Math.Clamp(Vector2.Dot(w, e) / ee, 0f, 1f) : 0f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign at an edge that crosses the point's row on one side of it, so an odd
            // count ends negative, meaning inside, whichever way the points wind. The >= and < put
            // a corner on that row in the same half for both its edges, so the count stays right.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
