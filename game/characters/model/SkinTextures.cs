/*
 * Draws small two-colour pattern textures from a text id and keeps them for reuse. Get looks the
 * id up under a lock and on a miss calls Make, which reads the id, picks a function from pixel
 * position to colour and fills the texture with it. The helpers below Make are those per-pixel
 * tests.
 */
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// Body textures named "pattern:#colourA:#colourB" (stripes, dots, stars, checker, camo, rainbow, scales,
/// panels), drawn once and shared.
/// </summary>
public static class SkinTextures
{
    /// <summary>
    /// Keep this a multiple of 64: stars repeat after two rows of 32, and a cut row would show a
    /// seam when tiled.
    /// </summary>
    public const int Size = 64;
    private static readonly Dictionary<string, Texture?> _cache = new();
    private static readonly object _gate = new();

    /// <summary>The texture for <paramref name="id"/>; null (and one warning) when the id cannot be read.</summary>
    public static Texture? Get(string? id)
    {
        if (string.IsNullOrWhiteSpace(id)) return null;
        lock (_gate)
        {
            if (_cache.TryGetValue(id, out var t)) return t;
            t = Make(id);
            if (t == null) Log.Warning("Skin texture '" + id + "' is not a known pattern; the body takes its colour.");
            // Null is stored too, so a bad id warns once and is not parsed again.
            _cache[id] = t;
            return t;
        }
    }

    private static Texture? Make(string id)
    {
        var bits = id.Split(':');
        if (bits.Length != 3 || !Color.TryParseHex(bits[1], out var a) || !Color.TryParseHex(bits[2], out var b)) return null;
        // Tiled: the smooth body runs a pattern on along each limb, past one repeat.
        var tex = new Texture("skin_" + id, Size, Size) { Repeat = true };
        Func<int, int, Color>? f = bits[0] switch
        {
            "stripes" => (x, y) => (y / 8) % 2 == 0 ? a : b,
            "dots" => (x, y) => Dot(x, y, 16, 5f) ? b : a,
            "stars" => (x, y) => Star(x, y) ? b : a,
            "checker" => (x, y) => ((x / 16) + (y / 16)) % 2 == 0 ? a : b,
            "camo" => (x, y) => Camo(x, y) ? b : a,
            "rainbow" => (x, y) => Rainbow(y, a, b),
            "scales" => (x, y) => Scale(x, y) ? b : a,
            "panels" => (x, y) => (x % 16 < 2 || y % 16 < 2) ? b : a,
            _ => null,
        };
        if (f == null) return null;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++) tex.SetPixel(x, y, f(x, y));
        return tex;
    }

    private static bool Dot(int x, int y, int cell, float r)
    {
        int row = y / cell;
        // Odd rows shift by half a cell, which staggers the dots.
        float ox = (row % 2) * cell * 0.5f;
        float cx = ((x + ox) % cell) - cell * 0.5f, cy = (y % cell) - cell * 0.5f;
        return cx * cx + cy * cy < r * r;
    }

    private static bool Star(int x, int y)
    {
        const int cell = 32;
        int row = y / cell;
        float ox = (row % 2) * cell * 0.5f;
        float cx = ((x + ox) % cell) - cell * 0.5f, cy = (y % cell) - cell * 0.5f;
        float ang = MathF.Atan2(cy, cx), rad = MathF.Sqrt(cx * cx + cy * cy);
        // The cosine peaks every 72 degrees, giving five points. The edge is 8 pixels out at angle
        // 0 and 4 at 36 degrees.
        float edge = 4f + 4f * MathF.Pow(MathF.Abs(MathF.Cos(ang * 2.5f)), 3f);
        return rad < edge;
    }

    private static bool Camo(int x, int y)
    {
        // Both run through one full turn across the texture and are multiplied by whole numbers
        // below, so opposite edges match.
        float u = x / (float)Size * MathF.Tau, v = y / (float)Size * MathF.Tau;
        float n = MathF.Sin(u * 2f + MathF.Sin(v * 3f)) + MathF.Sin(v * 2f + MathF.Cos(u * 3f) * 1.5f);
        return n > 0.3f;
    }

    private static Color Rainbow(int y, Color a, Color b)
    {
        Span<Color> bands = stackalloc Color[]
        {
            a, Color.FromHex("#FF9E3C"), Color.FromHex("#FFD23C"), Color.FromHex("#3CD25A"), b, Color.FromHex("#9B5CFF"),
        };
        // Integer division splits 64 rows into six bands of 10 or 11: y = 10 gives band 0, y = 11
        // band 1, y = 63 band 5.
        return bands[(y * bands.Length / Size) % bands.Length];
    }

    private static bool Scale(int x, int y)
    {
        const int cell = 16;
        int row = y / (cell / 2);
        float ox = (row % 2) * cell * 0.5f;
        // Rows are half a cell high and cy counts from the row's top, so only the lower arc of
        // each ring is drawn.
        float cx = ((x + ox) % cell) - cell * 0.5f, cy = (y % (cell / 2));
        float r = MathF.Sqrt(cx * cx + cy * cy);
        return r > 6.5f && r < 8.5f;
    }
}
