using System.Numerics;

namespace PocketParty.Game;

/// <summary>
/// Plays the gauntlet like a careful player: stands in the middle of a safe block, and as soon as its block is
/// warned (or a skewer on its way home still sweeps it) walks block by block to the nearest safe one, never
/// across a line a skewer is striking along. Among equally near safe blocks it picks one with fewer characters
/// and fewer traps aimed at it.
/// </summary>
public sealed class SkewerScurry_Pilot : IMatchPilot
{
    /// <summary>How near the centre of its block it stands.</summary>
    public const float Settle = 3f;
    /// <summary>How far from the centre it may drift (pushed by others) before it walks back.</summary>
    public const float Drift = 4.5f;
    /// <summary>A character this near may punch it: it steps away.</summary>
    public const float BotNear = 9f;
    /// <summary>Characters this near a block make it a worse place to go.</summary>
    public const float BotReach = 12f;
    /// <summary>Seconds it allows itself to cross a block in a skewer's line before the skewer gets there.</summary>
    public const float CrossTime = 0.5f;

    private float _look;
    private SkewerScurry_Block? _goal;
    private SkewerScurry_Block? _next;
    private int[] _cover = System.Array.Empty<int>();
    private int[] _from = System.Array.Empty<int>();
    private int[] _first = System.Array.Empty<int>();
    private int[] _dist = System.Array.Empty<int>();
    private bool[] _unsafe = System.Array.Empty<bool>(), _blocked = System.Array.Empty<bool>();
    private int[] _queue = System.Array.Empty<int>();
    private SkewerScurry_map? _coverFor;
    private bool _hereUnsafe;

    public void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt)
    {
        var map = (mm as SkewerScurry_Manager)?.mapManager;
        if (map == null || map.Rows.Count == 0) { touch.Release(); return; }
        _look -= dt;
        if (_look <= 0f || _next == null)
        {
            // A person glances at the grid about twenty times a second.
            _look = 0.05f;
            Plan(mm, map, me);
        }
        var pos = me.Transform.Position;
        var next = _next;
        if (next == null) { touch.Release(); return; }
        float d = Flat(next.Position - pos).Length();
        bool final = ReferenceEquals(next, _goal);
        if (final && d <= Settle) { touch.Release(); return; }
        if (final && !touch.Held && d <= Drift) { touch.Release(); return; }
        // A fresh press first runs a moment along the old heading: not into a line that is closed now.
        // (Standing in danger it goes all the same.)
        if (!touch.Held && me.state_Apply == Char_State.Idle && !_hereUnsafe && !HeadingClear(map, me)) { touch.Release(); return; }
        PilotSteer.To(touch, screen, pos, next.Position);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Whether the few units run along the current heading stay out of closed blocks.</summary>
    private bool HeadingClear(SkewerScurry_map map, Player me)
    {
        var rot = me.tran_Rotate ?? me.Transform;
        var fwd = Flat(rot.Forward);
        if (fwd.LengthSquared() < 1e-6f) return true;
        var ahead = me.Transform.Position + Vector3.Normalize(fwd) * (CharacterFactory.BodyRadius + 3f);
        var b = map.NearestBlock(ahead);
        if (b == null) return true;
        int cols = map.Rows[0].Blocks.Count, i = b.row * cols + b.col;
        return i >= _blocked.Length || !_blocked[i] || b.isObtacle;
    }

    private void Plan(Minigame_Manager mm, SkewerScurry_map map, Player me)
    {
        int rows = map.Rows.Count, cols = map.Rows[0].Blocks.Count, n = rows * cols;
        if (_unsafe.Length != n)
        {
            _unsafe = new bool[n];
            _blocked = new bool[n];
            _from = new int[n];
            _first = new int[n];
            _dist = new int[n];
            _queue = new int[n];
        }
        if (!ReferenceEquals(_coverFor, map)) Cover(map, rows, cols);
        for (int i = 0; i < n; i++)
        {
            var b = Block(map, i, cols);
            _unsafe[i] = b.isObtacle || b.isDanger;
            _blocked[i] = b.isObtacle;
        }
        for (int t = 0; t < map.listTraps.Count; t++) MarkTrap(map, map.listTraps[t], cols);

        var here = map.NearestBlock(me.Transform.Position);
        if (here == null) { _next = null; return; }
        int start = here.row * cols + here.col;

        // Breadth-first over the open blocks from where it stands; the first safe ring is the nearest.
        for (int i = 0; i < n; i++) _dist[i] = -1;
        int head = 0, tail = 0;
        _queue[tail++] = start;
        _dist[start] = 0;
        _from[start] = -1;
        _first[start] = start;
        var me3 = me.Transform.Position;
        float size = MathF.Max(1f, MathF.Min(map.widthBlock, map.heightBlock));
        bool urgent = _unsafe[start];
        _hereUnsafe = urgent;
        int best = -1, bestDist = int.MaxValue;
        float bestScore = float.MaxValue;
        while (head < tail)
        {
            int at = _queue[head++];
            if (bestDist != int.MaxValue && _dist[at] > bestDist + 2) break;
            if (!_unsafe[at])
            {
                // The first step counts by how far the player really is from it: out of a line by the short way.
                float first = _first[at] == start ? 0f : Flat(Block(map, _first[at], cols).Position - me3).Length() / size - 1f;
                // Out of danger it weighs company; in danger only the way out.
                float score = urgent
                    ? (_dist[at] + first) * 10f + first * 20f + Crowd(mm, me, Block(map, at, cols).Position, BotReach) * 8f + _cover[at]
                    : (_dist[at] + first) * 10f + Crowd(mm, me, Block(map, at, cols).Position, BotReach) * 14f + _cover[at];
                if (score < bestScore) { bestScore = score; best = at; bestDist = Math.Min(bestDist, _dist[at]); }
            }
            int r = at / cols, c = at % cols;
            Visit(at, r - 1, c, rows, cols, ref tail);
            Visit(at, r + 1, c, rows, cols, ref tail);
            Visit(at, r, c - 1, rows, cols, ref tail);
            Visit(at, r, c + 1, rows, cols, ref tail);
        }
        if (best < 0)
        {
            // Nowhere safe within reach: hold still in the middle of this block.
            _goal = _next = here;
            return;
        }
        // Stay put when this block is as good as any.
        if (!_unsafe[start] && Crowd(mm, me, me.Transform.Position, BotNear) == 0) best = start;
        _goal = Block(map, best, cols);
        int step = best;
        while (_from[step] >= 0 && _from[step] != start) step = _from[step];
        // Block by block along rows and columns, so it never cuts a corner across a closed block.
        _next = Block(map, step, cols);
    }

    private void Visit(int from, int r, int c, int rows, int cols, ref int tail)
    {
        if (r < 0 || r >= rows || c < 0 || c >= cols) return;
        int i = r * cols + c;
        if (_dist[i] >= 0 || _blocked[i]) return;
        _dist[i] = _dist[from] + 1;
        _from[i] = from;
        _first[i] = _dist[from] == 0 ? i : _first[from];
        _queue[tail++] = i;
    }

    private static SkewerScurry_Block Block(SkewerScurry_map map, int i, int cols) => map.Rows[i / cols].Blocks[i % cols];

    /// <summary>
    /// Blocks a striking skewer will sweep are unsafe; those it reaches before the player could cross them are
    /// closed. The skewer drives in at full speed and goes home four times slower, deadly both ways.
    /// </summary>
    private void MarkTrap(SkewerScurry_map map, SkewerScurry_Trap trap, int cols)
    {
        if (!trap.isStrike && !trap.IsDeadly) return;
        float along = trap.isMoveX ? map.widthBlock : map.heightBlock;
        float spd = MathF.Max(1f, map.spdMove_Trap);
        // From the hub to the front of the kill volume, plus a body, plus half a block for where in it one stands.
        float reach = along * SkewerScurryMapBuilder.SkewerShare / 2f + CharacterFactory.BodyRadius + along / 2f + 1f;
        float hub = trap.PosXZ;
        bool returning = trap.isDoneActive;
        for (int k = 0; k < trap.BlocksDanger.Count; k++)
        {
            var b = trap.BlocksDanger[k];
            int i = b.row * cols + b.col;
            float coord = trap.isMoveX ? b.Position.X : b.Position.Z;
            // How far into the grid the block lies past the hub (negative: between the hub and home).
            float past = (coord - hub) * trap.directionMove;
            float gap, speed;
            if (!returning) { gap = past - reach; speed = spd; }
            else if (past > reach) continue;
            else { gap = -past - reach; speed = spd / 4f; }
            _unsafe[i] = true;
            if (gap / speed < CrossTime) _blocked[i] = true;
        }
    }

    /// <summary>Other living characters within <paramref name="reach"/> of a point (a punch sends one flying a block or more).</summary>
    private static int Crowd(Minigame_Manager mm, Player me, Vector3 p, float reach)
    {
        int count = 0;
        for (int i = 0; i < mm.listChars.Count; i++)
        {
            var c = mm.listChars[i];
            if (c == null || ReferenceEquals(c, me) || !c.isAlive) continue;
            var q = c.Transform.Position;
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < reach * reach) count++;
        }
        return count;
    }

    /// <summary>How many traps of the map are aimed across each block.</summary>
    private void Cover(SkewerScurry_map map, int rows, int cols)
    {
        _coverFor = map;
        _cover = new int[rows * cols];
        for (int t = 0; t < map.listTraps.Count; t++)
        {
            var trap = map.listTraps[t];
            if (trap.BlocksDanger.Count == 0 && trap.blockTarget == null && trap.obtacleBlock == null) trap.ComputePath();
            for (int k = 0; k < trap.BlocksDanger.Count; k++)
            {
                var b = trap.BlocksDanger[k];
                _cover[b.row * cols + b.col]++;
            }
        }
    }
}
