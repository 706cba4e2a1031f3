using System.Numerics;

namespace PocketParty.Game;

/// <summary>One tag for <see cref="TagLayout"/>: where it wants to sit and where it ends up.</summary>
public struct TagSlot
{
    /// <summary>The point the tag stands on (window pixels, top-left origin): the bottom centre of an on-screen tag, the centre of a pin.</summary>
    public Vector2 point;
    /// <summary>Size of an on-screen tag in pixels (a pin uses the layout's pin size).</summary>
    public Vector2 size;
    /// <summary>Distance from the camera: nearer tags win.</summary>
    public float depth;
    public bool isPlayer, isOnScreen;
    /// <summary>Results: the point to draw at, and whether it is drawn at all.</summary>
    public Vector2 placed;
    public bool visible;
}

/// <summary>
/// Keeps character tags readable: on screen, the player's tag and the nearest few bots' tags, a clashing one lifted
/// one row or hidden, and none reaching into the HUD band; off screen, edge pins slid along their edge so they don't
/// sit on each other, out of the HUD band.
/// Works on caller-owned arrays so the per-frame pass allocates nothing.
/// </summary>
public static class TagLayout
{
    /// <summary>Bots' name tags shown at most besides the player's.</summary>
    public const int MaxBotTags = 4;

    /// <summary>
    /// Lays out <paramref name="count"/> slots on a <paramref name="w"/> × <paramref name="h"/> window; tags stay
    /// below <paramref name="top"/>, pins between it and <paramref name="h"/> − <paramref name="bottom"/>; the player's own tag
    /// only below <paramref name="playerTop"/> (the clock's band, when <paramref name="top"/> also holds the intro's title; by
    /// default <paramref name="top"/>). <paramref name="order"/> is scratch of at least <paramref name="count"/> entries.
    /// </summary>
    public static void Resolve(TagSlot[] slots, int count, int[] order, float pinSize, float w, float h, float top, float bottom, float playerTop = float.NaN)
        => Resolve(slots, count, order, pinSize, w, h, top, bottom, playerTop, default);

    /// <summary>
    /// As above, and no bot's tag on <paramref name="keepOut"/> (window pixels, top-left corner and size; empty for
    /// none): the touch hint beside the player stays readable.
    /// </summary>
    public static void Resolve(TagSlot[] slots, int count, int[] order, float pinSize, float w, float h, float top, float bottom, float playerTop, (Vector2 min, Vector2 size) keepOut)
    {
        if (float.IsNaN(playerTop)) playerTop = top;
        count = Math.Min(count, Math.Min(slots.Length, order.Length));
        for (int i = 0; i < count; i++) order[i] = i;
        // Player first, then nearest first (insertion sort: a handful of entries, no allocation).
        for (int i = 1; i < count; i++)
        {
            int k = order[i], j = i - 1;
            while (j >= 0 && Before(slots[k], slots[order[j]])) { order[j + 1] = order[j]; j--; }
            order[j + 1] = k;
        }
        int bots = 0;
        for (int n = 0; n < count; n++)
        {
            ref var s = ref slots[order[n]];
            s.placed = s.point;
            s.visible = true;
            // A name near a side edge slides in rather than being cut off.
            if (s.isOnScreen && w > s.size.X) s.placed.X = s.point.X = Math.Clamp(s.point.X, s.size.X * 0.5f, w - s.size.X * 0.5f);
            if (s.isPlayer)
            {
                // The clock and buttons stay readable: a tag under them is left out (the player's is near the middle anyway).
                if (s.isOnScreen && s.point.Y - s.size.Y < playerTop) s.visible = false;
                continue;
            }
            if (s.isOnScreen)
            {
                if (bots >= MaxBotTags || !TryTag(slots, order, n, ref s, top, keepOut)) s.visible = false;
                else bots++;
            }
            else if (!TryPin(slots, order, n, ref s, pinSize, w, h, top, bottom)) s.visible = false;
        }
    }

    private static bool Before(in TagSlot a, in TagSlot b)
    {
        if (a.isPlayer != b.isPlayer) return a.isPlayer;
        return MathF.Abs(a.depth) < MathF.Abs(b.depth);
    }

    private static bool TryTag(TagSlot[] slots, int[] order, int n, ref TagSlot s, float top, (Vector2 min, Vector2 size) keepOut)
    {
        // Where it stands, else one row up; never into the HUD band or onto the hint.
        for (int row = 0; row < 2; row++)
        {
            s.placed = new Vector2(s.point.X, s.point.Y - row * s.size.Y);
            if (s.placed.Y - s.size.Y < top) break;
            if (!HitsPlaced(slots, order, n, s, 0f) && !Covers(s, keepOut)) return true;
        }
        s.placed = s.point;
        return false;
    }

    private static bool TryPin(TagSlot[] slots, int[] order, int n, ref TagSlot s, float pin, float w, float h, float top, float bottom)
    {
        float half = pin * 0.5f;
        // A pin on a side edge slides up and down, one on the top or bottom edge slides across.
        float toSide = MathF.Min(s.point.X, w - s.point.X);
        float toEnd = MathF.Min(s.point.Y - top, h - bottom - s.point.Y);
        // A corner pin counts as a side one: the sides have more room.
        bool side = toSide <= pin || toSide <= toEnd;
        float lo = side ? top + half : half, hi = side ? h - bottom - half : w - half;
        if (hi < lo) hi = lo;
        for (int k = 0; k <= 12; k++)
        {
            float step = ((k + 1) / 2) * pin * ((k & 1) == 1 ? 1f : -1f);
            float c = Math.Clamp((side ? s.point.Y : s.point.X) + step, lo, hi);
            s.placed = side ? new Vector2(s.point.X, c) : new Vector2(c, s.point.Y);
            if (!HitsPlaced(slots, order, n, s, pin)) return true;
        }
        s.placed = s.point;
        return false;
    }

    /// <summary>Whether <paramref name="s"/> overlaps a slot already placed (earlier in <paramref name="order"/>) of its kind.</summary>
    private static bool HitsPlaced(TagSlot[] slots, int[] order, int n, in TagSlot s, float pin)
    {
        for (int m = 0; m < n; m++)
        {
            ref var o = ref slots[order[m]];
            if (!o.visible || o.isOnScreen != s.isOnScreen) continue;
            if (s.isOnScreen ? TagsOverlap(o, s) : Vector2.DistanceSquared(o.placed, s.placed) < pin * pin * 0.98f) return true;
        }
        return false;
    }

    private static bool Covers(in TagSlot s, (Vector2 min, Vector2 size) r)
    {
        if (!(r.size.X > 0f) || !(r.size.Y > 0f)) return false;
        float left = s.placed.X - s.size.X * 0.5f, tagTop = s.placed.Y - s.size.Y;
        return left < r.min.X + r.size.X && r.min.X < left + s.size.X && tagTop < r.min.Y + r.size.Y && r.min.Y < s.placed.Y;
    }

    /// <summary>Whether two on-screen tags' rectangles (bottom-centre anchored) overlap where they are placed.</summary>
    public static bool TagsOverlap(in TagSlot a, in TagSlot b)
    {
        float dx = MathF.Abs(a.placed.X - b.placed.X) * 2f, wSum = a.size.X + b.size.X;
        float aTop = a.placed.Y - a.size.Y, bTop = b.placed.Y - b.size.Y;
        return dx < wSum && aTop < b.placed.Y && bTop < a.placed.Y;
    }
}
