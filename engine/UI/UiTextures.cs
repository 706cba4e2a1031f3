using PocketParty.Engine.Core;
using Texture = PocketParty.Engine.Core.Texture;

namespace PocketParty.Engine.UI;

/// <summary>
/// Small textures the UI draws its shapes with, made on the CPU with anti-aliased edges: a rounded box and
/// a soft shadow for nine-slicing, and a disc for round icons and radial fills.
/// </summary>
public static class UiTextures
{
    private const int Radius = 64;
    private const int Blur = 40;
    private const int ShadowRadius = 40;
    private static Texture? _circle, _glow;
    private static SliceTexture? _rounded, _shadow;

    /// <summary>A white disc with a smooth edge; give it to an <see cref="Image"/> for round pictures and pies.</summary>
    public static Texture Circle => _circle ??= MakeCircle(256);

    /// <summary>A white radial glow fading to nothing at the edge (halos, light bursts).</summary>
    public static Texture Glow => _glow ??= MakeGlow(128);

    internal static SliceTexture Rounded => _rounded ??= new SliceTexture(MakeRounded(), Radius);
    internal static SliceTexture Shadow => _shadow ??= new SliceTexture(MakeShadow(), ShadowRadius + Blur);

    /// <summary>Texels of the soft edge in <see cref="Shadow"/> relative to its corner (for sizing the spread).</summary>
    internal static float ShadowBlurFraction => Blur / (float)(ShadowRadius + Blur);

    private static Texture MakeRounded()
    {
        int s = Radius * 2 + 2;
        var t = new Texture("ui-rounded", s, s);
        Fill(t, s, (x, y) =>
        {
            float d = RoundedBoxDistance(x, y, s * 0.5f, s * 0.5f, s * 0.5f, s * 0.5f, Radius);
            return Math.Clamp(0.5f - d, 0f, 1f);
        });
        return t;
    }

    private static Texture MakeShadow()
    {
        int corner = ShadowRadius + Blur;
        int s = corner * 2 + 2;
        var t = new Texture("ui-shadow", s, s);
        float half = s * 0.5f - Blur;
        Fill(t, s, (x, y) =>
        {
            float d = RoundedBoxDistance(x, y, s * 0.5f, s * 0.5f, half, half, ShadowRadius);
            // Soft falloff from the shape's edge outward over the blur width.
            float k = Math.Clamp((d + Blur * 0.35f) / Blur, 0f, 1f);
            float a = 1f - k * k * (3f - 2f * k);
            return a * a;
        });
        return t;
    }

    private static Texture MakeCircle(int s)
    {
        var t = new Texture("ui-circle", s, s);
        float r = s * 0.5f - 1f;
        Fill(t, s, (x, y) =>
        {
            float dx = x - s * 0.5f, dy = y - s * 0.5f;
            float d = MathF.Sqrt(dx * dx + dy * dy) - r;
            return Math.Clamp(0.5f - d, 0f, 1f);
        });
        return t;
    }

    private static Texture MakeGlow(int s)
    {
        var t = new Texture("ui-glow", s, s);
        Fill(t, s, (x, y) =>
        {
            float dx = (x - s * 0.5f) / (s * 0.5f), dy = (y - s * 0.5f) / (s * 0.5f);
            float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
            float a = 1f - d;
            return a * a * (0.6f + 0.4f * a);
        });
        return t;
    }

    private static float RoundedBoxDistance(float px, float py, float cx, float cy, float hx, float hy, float r)
    {
        float qx = MathF.Abs(px - cx) - (hx - r), qy = MathF.Abs(py - cy) - (hy - r);
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static void Fill(Texture t, int s, Func<float, float, float> alpha)
    {
        var px = t.Pixels;
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                int i = (y * s + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = Color.Byte(alpha(x + 0.5f, y + 0.5f));
            }
    }
}
