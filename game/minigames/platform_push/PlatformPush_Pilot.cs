using System.Numerics;

namespace PocketParty.Game;

/// <summary>
/// Plays the falling floor like a careful player: keeps a home tile near the middle of the standing floor (away
/// from edges, warning tiles and crowds), walks there tile by tile over standing tiles only, leaves a tile the
/// moment it starts to warn, and when it stands safe, runs at a rival close by and lets go to punch it.
/// </summary>
public sealed class PlatformPush_Pilot : IMatchPilot
{
    /// <summary>Seconds between two choices of the home tile.</summary>
    public const float ThinkEvery = 0.2f;
    /// <summary>Let go (and punch) this close to a rival.</summary>
    public const float PunchReach = 9f;
    /// <summary>Seconds between two punches at rivals.</summary>
    public const float PunchCooldown = 1.6f;
    /// <summary>Longest run at one rival.</summary>
    public const float ChaseMax = 1.2f;
    /// <summary>A punch slides its victim about this far: a rival is chased only where standing floor reaches this far all round.</summary>
    public const float SlideMargin = 24f;

    private int _home = -1;
    private float _think;
    private float _cool = 1f;
    private float _chase;
    private Character? _prey;
    private bool _settled;
    private int[] _dist = Array.Empty<int>();
    private int[] _prev = Array.Empty<int>();
    private int[] _queue = Array.Empty<int>();

    public void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt)
    {
        var map = (mm as PlatformPush_Manager)?.platformPush_Map;
        if (map == null || map.list_BlocksAll.Count == 0) { touch.Release(); return; }
        int n = map.list_BlocksAll.Count;
        if (_dist.Length < n) { _dist = new int[n]; _prev = new int[n]; _queue = new int[n]; }
        var pos = me.Transform.Position;
        int here = map.FindIDBlockByPosition(pos);
        bool hereSafe = map.IsBlockStanding(here);
        _cool -= dt;
        _think -= dt;
        Search(map, here);
        if (_think <= 0f || !map.IsBlockStanding(_home) || _dist[_home] < 0)
        {
            _think = ThinkEvery;
            ChooseHome(mm, map);
        }
        if (_home < 0) { touch.Release(); return; }

        // A rival close by while we stand safe: run at it and let go to punch.
        if (_prey != null)
        {
            _chase += dt;
            if (!hereSafe || !_prey.isAlive || _chase > ChaseMax || !PreyInReach(map, here, _prey, pos)
                || !IsSafePoint(map, _prey.Transform.Position, SlideMargin)) _prey = null;
            else
            {
                var to = _prey.Transform.Position;
                if (Flat(to - pos).Length() <= PunchReach)
                {
                    touch.Release();
                    _prey = null;
                    _cool = PunchCooldown;
                    _settled = true;
                    return;
                }
                PilotSteer.To(touch, screen, pos, to);
                return;
            }
        }

        var homePos = map.list_BlocksAll[_home].Transform.Position;
        float fromHome = Flat(homePos - pos).Length();
        float hold = map.widthBlock * 0.16f, leave = map.widthBlock * 0.3f;
        if (here == _home && hereSafe && (fromHome <= hold || (_settled && fromHome <= leave)))
        {
            _settled = true;
            if (_cool <= 0f && me.state_Apply is Char_State.Idle && FindPrey(mm, map, here, pos) is { } prey)
            {
                _prey = prey;
                _chase = 0f;
                PilotSteer.To(touch, screen, pos, prey.Transform.Position);
                return;
            }
            touch.Release();
            return;
        }
        _settled = false;
        // Next tile on the way home: the straight line to its centre stays on this tile and that one.
        int next = _home;
        while (next >= 0 && _prev[next] >= 0 && _prev[next] != here) next = _prev[next];
        var target = here == _home ? homePos : map.list_BlocksAll[next].Transform.Position;
        PilotSteer.To(touch, screen, pos, target);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Steps over standing tiles from <paramref name="here"/> (which may itself be warning) to every tile.</summary>
    private void Search(PlatformPush_Map map, int here)
    {
        int n = map.list_BlocksAll.Count;
        for (int i = 0; i < n; i++) { _dist[i] = -1; _prev[i] = -1; }
        int head = 0, tail = 0;
        _dist[here] = 0;
        _queue[tail++] = here;
        var pos = map.list_PosBlocksAll;
        while (head < tail)
        {
            int m = _queue[head++];
            for (int k = 0; k < n; k++)
            {
                if (_dist[k] >= 0 || !map.IsBlockStanding(k) || !PlatformPush_Map.IsEdgeNeighbour(pos[m], pos[k])) continue;
                _dist[k] = _dist[m] + 1;
                _prev[k] = m;
                _queue[tail++] = k;
            }
        }
    }

    /// <summary>The reachable standing tile nearest the middle of the standing floor, with the most standing neighbours and the fewest rivals.</summary>
    private void ChooseHome(Minigame_Manager mm, PlatformPush_Map map)
    {
        int n = map.list_BlocksAll.Count;
        var centre = Vector3.Zero;
        int standing = 0;
        for (int i = 0; i < n; i++)
        {
            if (!map.IsBlockStanding(i)) continue;
            centre += map.list_BlocksAll[i].Transform.Position;
            standing++;
        }
        if (standing == 0) { _home = -1; return; }
        centre /= standing;
        float w = map.widthBlock;
        int best = -1;
        float bestScore = float.MaxValue, homeScore = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            if (!map.IsBlockStanding(i) || _dist[i] < 0) continue;
            float s = Score(mm, map, i, centre, w);
            if (i == _home) homeScore = s;
            if (s < bestScore) { bestScore = s; best = i; }
        }
        // Keep the old home unless another is clearly better: no dithering between two equal tiles.
        if (best >= 0 && !(homeScore <= bestScore + w * 0.5f)) _home = best;
        else if (best < 0) _home = -1;
    }

    private static float Score(Minigame_Manager mm, PlatformPush_Map map, int i, Vector3 centre, float w)
    {
        var p = map.list_BlocksAll[i].Transform.Position;
        float s = Flat(p - centre).Length();
        int safe = 0;
        var gp = map.list_PosBlocksAll[i];
        for (int k = 0; k < map.list_BlocksAll.Count; k++)
            if (map.IsBlockStanding(k) && PlatformPush_Map.IsEdgeNeighbour(gp, map.list_PosBlocksAll[k])) safe++;
        s += (4 - safe) * w * 0.7f;
        for (int c = 1; c < mm.listChars.Count; c++)
        {
            var ch = mm.listChars[c];
            if (ch != null && ch.isAlive && Flat(ch.Transform.Position - p).Length() < w * 0.6f) s += w * 0.25f;
        }
        return s;
    }

    /// <summary>The nearest living rival on this tile or a standing neighbour of it.</summary>
    private static Character? FindPrey(Minigame_Manager mm, PlatformPush_Map map, int here, Vector3 pos)
    {
        Character? best = null;
        float bestD = map.widthBlock * 0.9f;
        for (int c = 1; c < mm.listChars.Count; c++)
        {
            var ch = mm.listChars[c];
            if (ch == null || !ch.isAlive || ch.timeUndying > 0f || !PreyInReach(map, here, ch, pos)
                || !IsSafePoint(map, ch.Transform.Position, SlideMargin)) continue;
            float d = Flat(ch.Transform.Position - pos).Length();
            if (d < bestD) { bestD = d; best = ch; }
        }
        return best;
    }

    /// <summary>Whether standing floor lies under <paramref name="p"/> and everywhere within <paramref name="margin"/> of it (eight ways round).</summary>
    public static bool IsSafePoint(PlatformPush_Map map, Vector3 p, float margin)
    {
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                float k = dx != 0 && dz != 0 ? 0.7071f : 1f;
                var q = p + new Vector3(dx * margin * k, 0f, dz * margin * k);
                int t = map.FindIDBlockByPosition(q);
                if (!map.IsBlockStanding(t)) return false;
                var c = map.list_BlocksAll[t].Transform.Position;
                float half = map.widthBlock / 2f;
                if (MathF.Abs(q.X - c.X) > half || MathF.Abs(q.Z - c.Z) > half) return false;
            }
        return true;
    }

    private static bool PreyInReach(PlatformPush_Map map, int here, Character prey, Vector3 pos)
    {
        int t = map.FindIDBlockByPosition(prey.Transform.Position);
        if (!map.IsBlockStanding(t)) return false;
        if (t != here && !PlatformPush_Map.IsEdgeNeighbour(map.list_PosBlocksAll[here], map.list_PosBlocksAll[t])) return false;
        return Flat(prey.Transform.Position - pos).Length() <= map.widthBlock;
    }
}
