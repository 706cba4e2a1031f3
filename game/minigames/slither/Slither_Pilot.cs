using System.Numerics;

namespace PocketParty.Game;

/// <summary>
/// Plays the snake arena through the touch. The careful pilot heads for the nearest free food that lies clear of
/// other tails and, twenty times a second, picks among many headings the one that keeps its body clear of every
/// other tail (and of the path just ahead of each tail's head) for the next moments, then the one that best
/// points at its food; it keeps off the fence too. The careless pilot just chases the nearest food as the bots do.
/// </summary>
public sealed class Slither_Pilot : IMatchPilot
{
    /// <summary>Seconds of running the look-ahead covers.</summary>
    public const float LookAhead = 0.7f;
    /// <summary>Seconds ahead of another tail's head that count as that tail.</summary>
    public const float HeadAhead = 0.4f;
    /// <summary>Extra room kept from a tail piece beyond touching distance.</summary>
    public const float Margin = 2.5f;
    /// <summary>Extra berth given to the path of a gliding piece.</summary>
    public const float SweptMargin = 5f;
    /// <summary>Free food this close to a rival's head counts as its tail.</summary>
    public const float GrabRange = 16f;
    /// <summary>Largest turn per look (radians) while the way is clear.</summary>
    public const float MaxTurn = 0.35f;
    /// <summary>Headings tried.</summary>
    public const int Headings = 36;

    private readonly bool _careless;
    private float _look;
    private Vector3 _dir = new(0f, 0f, -1f);
    private readonly List<Vector2> _danger = new(256);
    // Pieces gliding to their slots move fast and their slots move too: they get a wider berth.
    private readonly List<Vector2> _swept = new(64);

    /// <param name="careless">True for a pilot that ignores the tails.</param>
    public Slither_Pilot(bool careless = false) => _careless = careless;

    public void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt)
    {
        if (mm is not Slither_Manager sm || sm.slither_Map == null)
        {
            touch.Release();
            return;
        }
        _look -= dt;
        if (_look <= 0f)
        {
            // Looks about twenty-five times a second.
            _look = 0.04f;
            _dir = _careless ? Chase(sm, me) : Choose(sm, me);
        }
        PilotSteer.Toward(touch, screen, _dir);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The nearest free piece lying in the arena (the bots' rule), or null.</summary>
    private static Slither_Food? Nearest(Slither_Map map, Vector2 p, List<Vector2>? avoid)
    {
        Slither_Food? best = null;
        float bestD = float.MaxValue;
        var list = map.listFood_NotUsed;
        const float clear = CharacterFactory.BodyRadius + Slither_Food.radius + 6f;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f == null || !f.GameObject.ActiveInHierarchy) continue;
            var fp = Flat(f.Transform.Position);
            float d = Vector2.DistanceSquared(fp, p);
            if (d >= bestD) continue;
            if (avoid != null)
            {
                bool near = false;
                for (int k = 0; k < avoid.Count && !near; k++) near = Vector2.DistanceSquared(avoid[k], fp) < clear * clear;
                if (near) continue;
            }
            bestD = d;
            best = f;
        }
        return best;
    }

    private Vector3 Chase(Slither_Manager sm, Player me)
    {
        var p = Flat(me.Transform.Position);
        var f = Nearest(sm.slither_Map!, p, null);
        if (f == null) return _dir;
        var to = Flat(f.Transform.Position) - p;
        return to.LengthSquared() > 1e-4f ? new Vector3(to.X, 0f, to.Y) : _dir;
    }

    private Vector3 Choose(Slither_Manager sm, Player me)
    {
        var map = sm.slither_Map!;
        var p = Flat(me.Transform.Position);
        float v = me.speed * (me.isBooster ? 1.5f : 1f);
        float reach = v * LookAhead;
        const float touch = CharacterFactory.BodyRadius + Slither_Food.radius + Margin;
        CollectDanger(sm, me, p, reach + touch + SweptMargin);

        var food = Nearest(map, p, _danger);
        Vector2 want = food != null ? Flat(food.Transform.Position) - p : -p;
        if (want.LengthSquared() < 1e-4f) want = new Vector2(_dir.X, _dir.Z);
        want = Vector2.Normalize(want);
        var now = new Vector2(_dir.X, _dir.Z);
        now = now.LengthSquared() > 1e-6f ? Vector2.Normalize(now) : want;

        float bestScore = float.MinValue;
        var best = want;
        for (int h = 0; h <= Headings; h++)
        {
            Vector2 u;
            if (h == Headings) u = want;
            else
            {
                float a = h * MathF.Tau / Headings;
                u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            float free = MathF.Min(ClearRun(_danger, u, p, reach, touch), ClearRun(_swept, u, p, reach, touch + SweptMargin));
            float wall = WallRun(map, u, p, reach);
            float score = 4f * (free / reach) + 1.2f * (wall / reach) + Vector2.Dot(u, want) + 0.5f * Vector2.Dot(u, now);
            if (free < reach) score -= 3f;
            if (score > bestScore) { bestScore = score; best = u; }
        }
        // With nothing in the way it turns smoothly, as a hand on the stick does; in danger it turns at once.
        float turn = MathF.Acos(Math.Clamp(Vector2.Dot(now, best), -1f, 1f));
        if (turn > MaxTurn)
        {
            float side = now.X * best.Y - now.Y * best.X >= 0f ? 1f : -1f;
            float a = MaxTurn * side;
            var eased = new Vector2(now.X * MathF.Cos(a) - now.Y * MathF.Sin(a), now.X * MathF.Sin(a) + now.Y * MathF.Cos(a));
            if (ClearRun(_danger, eased, p, reach, touch) >= reach && ClearRun(_swept, eased, p, reach, touch + SweptMargin) >= reach
                && WallRun(map, eased, p, reach) >= reach)
                best = eased;
        }
        return new Vector3(best.X, 0f, best.Y);
    }

    /// <summary>Points of other tails near the player: their heads, their trails from head to last piece, the pieces, and the way just ahead of each head.</summary>
    private void CollectDanger(Slither_Manager sm, Player me, Vector2 p, float range)
    {
        _danger.Clear();
        _swept.Clear();
        var map = sm.slither_Map!;
        float rangeSq = range * range;
        int s = Math.Max(1, map.distanceFoodsTail_ByAmountSmoothMove);
        var chars = sm.listChars;
        var free = map.listFood_NotUsed;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c == null || c == me) continue;
            var head = Flat(c.Transform.Position);
            var trail = c.listPosTail;
            int step = c.isBooster ? Math.Max(1, s - 2) : s;
            if (c.isAlive)
            {
                // A rival's head gets a wide berth: food right by it is about to be taken and glide to the rival's
                // next slot, fast.
                if (Vector2.DistanceSquared(head, p) <= rangeSq) _swept.Add(head);
                var next = trail.Count > 0 ? Flat(trail[Math.Min(step * (c.listFoods.Count + 1), trail.Count - 1)]) : head;
                for (int k = 0; k < free.Count; k++)
                {
                    var f = free[k];
                    if (f == null || !f.GameObject.ActiveInHierarchy) continue;
                    var fp = Flat(f.Transform.Position);
                    if (Vector2.DistanceSquared(fp, head) < GrabRange * GrabRange) AddLine(_swept, fp, next, p, rangeSq);
                }
            }
            if (c.listFoods.Count == 0) continue;
            int last = Math.Min(trail.Count - 1, step * c.listFoods.Count);
            for (int k = 0; k <= last; k++) Add(Flat(trail[k]), p, rangeSq);
            for (int k = 0; k < c.listFoods.Count; k++)
            {
                var f = c.listFoods[k];
                if (f == null) continue;
                var fp = Flat(f.Transform.Position);
                Add(fp, p, rangeSq);
                // A piece still gliding sweeps on to its slot.
                if (!f.isMoveFollowChar && trail.Count > 0) AddLine(_swept, fp, Flat(trail[Math.Min(step * (k + 1), trail.Count - 1)]), p, rangeSq);
            }
            if (!c.isAlive) continue;
            var ahead = c.AIBot != null ? Flat(c.AIBot.pos_TargetMove) - head : Vector2.Zero;
            if (ahead.LengthSquared() < 1e-4f) continue;
            ahead = Vector2.Normalize(ahead);
            float run = c.speed * HeadAhead;
            for (float d = 3f; d <= run; d += 3f) if (Vector2.DistanceSquared(head + ahead * d, p) <= rangeSq) _swept.Add(head + ahead * d);
        }
    }

    private static void AddLine(List<Vector2> into, Vector2 a, Vector2 b, Vector2 p, float rangeSq)
    {
        float len = Vector2.Distance(a, b);
        int n = Math.Min(24, (int)(len / 3f));
        for (int i = 0; i <= n; i++)
        {
            var q = n == 0 ? a : Vector2.Lerp(a, b, i / (float)n);
            if (Vector2.DistanceSquared(q, p) <= rangeSq) into.Add(q);
        }
    }

    private void Add(Vector2 q, Vector2 p, float rangeSq)
    {
        if (Vector2.DistanceSquared(q, p) <= rangeSq) _danger.Add(q);
    }

    /// <summary>How far the body runs along <paramref name="u"/> before it would touch a danger point (at most <paramref name="reach"/>).</summary>
    private static float ClearRun(List<Vector2> points, Vector2 u, Vector2 p, float reach, float touch)
    {
        float best = reach;
        float r2 = touch * touch;
        for (int i = 0; i < points.Count; i++)
        {
            var q = points[i] - p;
            float along = Vector2.Dot(q, u);
            float perp2 = q.LengthSquared() - along * along;
            if (perp2 >= r2) continue;
            float hit = along - MathF.Sqrt(r2 - perp2);
            // Already touching and heading into it: no room at all; moving away from it is fine.
            if (hit < 0f) { if (along > 0f) return 0f; continue; }
            if (hit < best) best = hit;
        }
        return best;
    }

    /// <summary>How far the body runs along <paramref name="u"/> before it comes close to the fence.</summary>
    private static float WallRun(Slither_Map map, Vector2 u, Vector2 p, float reach)
    {
        const float keep = CharacterFactory.BodyRadius + 6f;
        if (map.EdgeDistance(p.X, p.Y) > reach + keep) return reach;
        for (float d = 4f; d <= reach; d += 4f)
        {
            var q = p + u * d;
            if (map.EdgeDistance(q.X, q.Y) < keep) return d - 4f;
        }
        return reach;
    }
}
