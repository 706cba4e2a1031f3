using System.Numerics;

namespace PocketParty.Game;

/// <summary>
/// Races the blocks like a careful player: walks over land and settled blocks only, waits at the island's edge
/// where a snake that heads for the next island will come by, boards it onto a block that stays put long enough,
/// keeps to the front of the snake while it crawls, and steps off as soon as the next island can be reached.
/// </summary>
public sealed class SnakeBlock_Pilot : IMatchPilot
{
    /// <summary>Seconds of margin a block must stay settled beyond the time it takes to reach it.</summary>
    public const float BoardMargin = 0.35f;
    /// <summary>Seconds of walking a block may be from us to be boarded.</summary>
    public const float MaxBoardReach = 1.1f;

    private bool[] _walk = Array.Empty<bool>();
    private float[] _life = Array.Empty<float>();
    private int[] _depth = Array.Empty<int>();
    private int[] _from = Array.Empty<int>();
    private readonly Queue<int> _queue = new();
    private readonly List<int> _path = new();
    private int _islandOn;
    private int _waitFor = -1;
    private List<(int x, int z)>[] _loops = Array.Empty<List<(int x, int z)>>();
    private SnakeBlockMapData? _loopsOf;

    /// <summary>What it did last (for playtest messages): "land", "board", "wait", "ride", "lost".</summary>
    public string mode = "";
    /// <summary>Where it steered last.</summary>
    public Vector3 aim;

    public void Step(Minigame_Manager mm, Player me, PilotTouch touch, Vector2 screen, float dt)
    {
        if (mm is not SnakeBlock_Manager sb || sb.mapData == null || sb.arraySnakesBlock == null) return;
        var d = sb.mapData;
        var pos = me.Transform.Position;
        var (px, pz) = CellWithHysteresis(sb, pos);
        var standing = SnakeBlockMapBuilder.IslandAt(d, px, pz);
        // The next island ahead: a knock back onto the blocks behind an island makes that island the goal again.
        _islandOn = 0;
        for (int i = 0; i < d.islands.Length; i++)
            if (d.islands[i].z0 <= pz) _islandOn = i;
        int goal = Math.Min(_islandOn + 1, d.islands.Length - 1);
        var goalIsland = d.islands[goal];
        var goalPoint = GoalPoint(sb, d, goal);

        // On the finish island: run for the line.
        if (_islandOn == d.islands.Length - 1)
        {
            mode = "finish";
            Steer(touch, screen, pos, goalPoint);
            return;
        }

        if (!ReferenceEquals(_loopsOf, d))
        {
            _loopsOf = d;
            _loops = new List<(int x, int z)>[d.snakes.Length];
            for (int i = 0; i < _loops.Length; i++) _loops[i] = d.snakes[i].LoopCells();
        }
        MarkWalkable(sb, d);
        int w = d.boardWidth;
        int start = Index(d, px, pz);
        if (start < 0) { mode = "lost"; Steer(touch, screen, pos, goalPoint); return; }
        // First over ground that lasts until we are across it.
        Search(d, start, lasting: true);

        // A way onto the next island over land and settled blocks: take it.
        int best = -1;
        for (int i = 0; i < _from.Length; i++)
            if (_from[i] != -2 && goalIsland.Contains(i % w, i / w)) { best = i; break; }
        if (best >= 0)
        {
            mode = "land";
            Follow(sb, d, me, touch, screen, best, goalPoint);
            return;
        }

        if (standing != null)
        {
            Search(d, start, lasting: false);
            // Board a snake heading for the next island, onto a block that will still be there on arrival.
            if (TryBoard(sb, d, me, goalIsland, out int cell))
            {
                mode = "board";
                Follow(sb, d, me, touch, screen, cell, null);
                return;
            }
            // Otherwise wait at the edge where the soonest such snake comes by.
            var spot = WaitingSpot(sb, d, standing, goalIsland, pos, me.speed);
            var flat = spot - pos;
            flat.Y = 0f;
            mode = "wait";
            aim = spot;
            if (flat.Length() > 4f) Steer(touch, screen, pos, spot);
            else touch.Release();
            return;
        }

        // On a snake: keep to its front, where the blocks stay longest.
        var snake = SnakeUnder(sb, pos);
        if (snake == null) { mode = "lost"; Steer(touch, screen, pos, goalPoint); return; }
        mode = "ride";
        Steer(touch, screen, pos, FrontPoint(sb, snake));
    }

    private void Steer(PilotTouch touch, Vector2 screen, Vector3 from, Vector3 to)
    {
        aim = to;
        PilotSteer.To(touch, screen, from, to);
    }

    // ---- the map as cells ------------------------------------------------------------------

    private int _cellX = int.MinValue, _cellZ = int.MinValue;

    /// <summary>The cell we stand in; on a cell line the last one is kept, so the plan does not flip every frame.</summary>
    private (int x, int z) CellWithHysteresis(SnakeBlock_Manager sb, Vector3 pos)
    {
        var l = (pos - sb.originGrid) / sb.sizeCell;
        _cellX = Settle(l.X, _cellX);
        _cellZ = Settle(l.Z, _cellZ);
        return (_cellX, _cellZ);
    }

    private static int Settle(float v, int last)
    {
        int round = (int)MathF.Round(v);
        if (last == int.MinValue || round == last) return round;
        // Switch only once well past the line between the two cells.
        return MathF.Abs(v - last) > 0.62f ? round : last;
    }

    private static int Index(SnakeBlockMapData d, int x, int z) =>
        x >= 0 && x < d.boardWidth && z >= 0 && z < d.boardLength ? z * d.boardWidth + x : -1;

    private static Vector3 GoalPoint(SnakeBlock_Manager sb, SnakeBlockMapData d, int goal)
    {
        var isl = d.islands[goal];
        // The checkpoint on that island if it has one (the last one lies behind the finish line).
        for (int i = d.checkpoints.Length - 1; i >= 0; i--)
        {
            var c = d.checkpoints[i];
            if (isl.Contains((int)MathF.Round(c[0]), (int)MathF.Round(c[1]))) return d.CellWorld(c[0], c[1]);
        }
        return d.CellWorld((isl.x0 + isl.x1) / 2f, (isl.z0 + isl.z1) / 2f);
    }

    /// <summary>Land and the cells a settled block covers right now.</summary>
    private void MarkWalkable(SnakeBlock_Manager sb, SnakeBlockMapData d)
    {
        int n = d.boardWidth * d.boardLength;
        if (_walk.Length != n) { _walk = new bool[n]; _from = new int[n]; _life = new float[n]; _depth = new int[n]; }
        for (int z = 0; z < d.boardLength; z++)
            for (int x = 0; x < d.boardWidth; x++)
            {
                int i = z * d.boardWidth + x;
                _walk[i] = SnakeBlockMapBuilder.IslandAt(d, x, z) != null;
                _life[i] = _walk[i] ? float.MaxValue : 0f;
            }
        foreach (var snake in sb.arraySnakesBlock!.arraySnakesBlock)
        {
            if (snake.listBlocks.Count < 2) continue;
            float cycle = Cycle(snake, out float progress);
            int count = snake.listBlocks.Count;
            for (int k = 0; k < count; k++)
            {
                if (!Settled(snake.listBlocks[k].LocalPosition, out int x, out int z)) continue;
                int i = Index(d, x, z);
                if (i < 0) continue;
                _walk[i] = true;
                // Seconds until this block turns tail and leaves the cell (the longest-lived block on a cell counts).
                float life = count == 2 ? (1f - progress) * cycle : (count - 1 - k - progress) * cycle;
                _life[i] = MathF.Max(_life[i], life);
            }
        }
    }

    /// <summary>Seconds to walk from one cell to the next.</summary>
    private const float CellWalk = SnakeBlockMapData.CellSize / 60f;

    private static bool Settled(Vector3 l, out int x, out int z)
    {
        x = (int)MathF.Round(l.X);
        z = (int)MathF.Round(l.Z);
        return MathF.Abs(l.X - x) < 1e-3f && MathF.Abs(l.Z - z) < 1e-3f;
    }

    /// <summary>Breadth-first over walkable cells from the player's cell (which counts even when it is not).</summary>
    private void Search(SnakeBlockMapData d, int start, bool lasting)
    {
        Array.Fill(_from, -2);
        _queue.Clear();
        _from[start] = -1;
        _depth[start] = 0;
        _queue.Enqueue(start);
        int w = d.boardWidth;
        while (_queue.Count > 0)
        {
            int c = _queue.Dequeue();
            int cx = c % w, cz = c / w;
            for (int k = 0; k < 4; k++)
            {
                int nx = cx + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = cz + (k == 2 ? 1 : k == 3 ? -1 : 0);
                int ni = Index(d, nx, nz);
                if (ni < 0 || _from[ni] != -2 || !_walk[ni]) continue;
                // A block that leaves before we are across it is no way at all.
                int depth = _depth[c] + 1;
                if (lasting && _life[ni] < (depth + 0.5f) * CellWalk) continue;
                _depth[ni] = depth;
                _from[ni] = c;
                _queue.Enqueue(ni);
            }
        }
    }

    /// <summary>Walks toward <paramref name="end"/> over the searched cells, cutting corners only over safe ground.</summary>
    private void Follow(SnakeBlock_Manager sb, SnakeBlockMapData d, Player me, PilotTouch touch, Vector2 screen, int end, Vector3? finalPoint)
    {
        _path.Clear();
        for (int c = end; c >= 0; c = _from[c]) _path.Add(c);
        _path.Reverse();
        var pos = me.Transform.Position;
        int w = d.boardWidth;
        Vector3 aim = sb.CellCenter(_path[^1] % w, _path[^1] / w);
        if (finalPoint is { } fp && SafeLine(sb, d, pos, fp)) aim = fp;
        else
        {
            for (int k = _path.Count - 1; k >= 1; k--)
            {
                var p = sb.CellCenter(_path[k] % w, _path[k] / w);
                if (k == 1 || SafeLine(sb, d, pos, p)) { aim = p; break; }
            }
        }
        Steer(touch, screen, pos, aim);
    }

    /// <summary>Whether a straight walk stays over walkable cells with a body's width to spare.</summary>
    private bool SafeLine(SnakeBlock_Manager sb, SnakeBlockMapData d, Vector3 a, Vector3 b)
    {
        var delta = b - a;
        delta.Y = 0f;
        float len = delta.Length();
        if (len < 1e-3f) return true;
        var dir = delta / len;
        var side = new Vector3(dir.Z, 0f, -dir.X) * (CharacterFactory.BodyRadius + 3f);
        for (float t = 0f; t <= len; t += 6f)
        {
            var p = a + dir * t;
            if (!WalkAt(sb, d, p) || !WalkAt(sb, d, p + side) || !WalkAt(sb, d, p - side)) return false;
        }
        return WalkAt(sb, d, b);
    }

    private bool WalkAt(SnakeBlock_Manager sb, SnakeBlockMapData d, Vector3 p)
    {
        var (x, z) = sb.CellOf(p);
        int i = Index(d, x, z);
        return i >= 0 && _walk[i];
    }

    // ---- snakes ------------------------------------------------------------------------------

    /// <summary>Loop cells the head still crawls before it lies beside the island (0 when it already does).</summary>
    private int StepsToIsland(SnakeBlock snake, int index, SnakeBlockIslandData island)
    {
        var loop = _loops[index];
        var head = snake.Head!.LocalPosition;
        int hx = (int)MathF.Round(head.X), hz = (int)MathF.Round(head.Z);
        int at = loop.IndexOf((hx, hz));
        if (at < 0) return int.MaxValue;
        // A gliding head is counted from the cell it left.
        for (int k = 0; k < loop.Count; k++)
        {
            var c = loop[(at + k) % loop.Count];
            if (Beside(island, c.x, c.z)) return k;
        }
        return int.MaxValue;
    }

    private static bool Beside(SnakeBlockIslandData isl, int x, int z) =>
        isl.Contains(x + 1, z) || isl.Contains(x - 1, z) || isl.Contains(x, z + 1) || isl.Contains(x, z - 1);

    /// <summary>Whether the snake is on its way to the island rather than away from it.</summary>
    private bool HeadsFor(SnakeBlock snake, int index, SnakeBlockIslandData from, SnakeBlockIslandData goal)
    {
        int gap = Math.Max(1, goal.z0 - from.z1 - 1);
        return StepsToIsland(snake, index, goal) <= gap + 1;
    }

    /// <summary>Seconds of one block step of a snake, and how far into the current one it is (0–1).</summary>
    private static float Cycle(SnakeBlock snake, out float progress)
    {
        float steps = snake.distanceBlocks / MathF.Max(1e-3f, snake.speed);
        float cycle = steps * 0.02f;
        var head = snake.listBlocks[0].Position;
        var next = snake.listBlocks[1].Position;
        progress = Math.Clamp(Vector3.Distance(head, next) / snake.distanceBlocks, 0f, 1f);
        return cycle;
    }

    private bool TryBoard(SnakeBlock_Manager sb, SnakeBlockMapData d, Player me, SnakeBlockIslandData goal, out int cell)
    {
        cell = -1;
        var from = d.islands[_islandOn];
        var snakes = sb.arraySnakesBlock!.arraySnakesBlock;
        var pos = me.Transform.Position;
        float bestLife = 0f;
        for (int s = 0; s < snakes.Length; s++)
        {
            var snake = snakes[s];
            if (snake.listBlocks.Count < 2 || !HeadsFor(snake, s, from, goal)) continue;
            float cycle = Cycle(snake, out float progress);
            int n = snake.listBlocks.Count;
            for (int i = 1; i < n; i++)
            {
                if (!Settled(snake.listBlocks[i].LocalPosition, out int x, out int z)) continue;
                int idx = Index(d, x, z);
                if (idx < 0 || _from[idx] == -2) continue;
                // It stays until it is the tail: n − 1 − i more block steps; then it slides on the way we walk, which
                // still carries a rider going forward for most of a step (a two-block tail jumps away at once).
                float life = (n - 1 - i - progress + (n > 2 ? 0.6f : 0f)) * cycle;
                if (n == 2) life = (1f - progress) * cycle;
                var c = sb.CellCenter(x, z);
                float reach = Vector3.Distance(new Vector3(pos.X, 0f, pos.Z), c) / MathF.Max(1f, me.speed);
                // Only blocks close by: a far snake is the waiting spot's business, not a dash across the island.
                if (reach > MaxBoardReach || life < reach + BoardMargin) continue;
                // A bot on that block may punch us into the water: wait for a free one.
                if (BotNear(sb, c, 5f)) continue;
                if (life > bestLife) { bestLife = life; cell = idx; }
            }
        }
        return cell >= 0;
    }

    private static bool BotNear(SnakeBlock_Manager sb, Vector3 at, float range)
    {
        for (int i = 1; i < sb.listChars.Count; i++)
        {
            var c = sb.listChars[i];
            if (c == null || !c.isAlive) continue;
            var p = c.Transform.Position;
            if (MathF.Abs(p.X - at.X) < range && MathF.Abs(p.Z - at.Z) < range) return true;
        }
        return false;
    }

    /// <summary>
    /// The island spot beside the loop cell where a snake heading for the goal can be caught soonest, counting the walk
    /// there (a snake that passes before we arrive is caught on its next lap). The last choice is kept unless another
    /// is clearly sooner, so the pilot does not dither across the island.
    /// </summary>
    private Vector3 WaitingSpot(SnakeBlock_Manager sb, SnakeBlockMapData d, SnakeBlockIslandData from, SnakeBlockIslandData goal, Vector3 pos, float speed)
    {
        var snakes = sb.arraySnakesBlock!.arraySnakesBlock;
        float bestTime = float.MaxValue, keptTime = float.MaxValue;
        int best = -1;
        Vector3 spot = pos, kept = pos;
        int gap = Math.Max(1, goal.z0 - from.z1 - 1);
        for (int s = 0; s < snakes.Length; s++)
        {
            var loop = _loops[s];
            var head = snakes[s].Head!.LocalPosition;
            int at = loop.IndexOf(((int)MathF.Round(head.X), (int)MathF.Round(head.Z)));
            if (at < 0) continue;
            // The entry: a loop cell beside this island from which the loop reaches the goal soonest.
            int entry = -1, entrySteps = int.MaxValue;
            for (int k = 0; k < loop.Count; k++)
            {
                var c = loop[k];
                if (!Beside(from, c.x, c.z)) continue;
                for (int m = 0; m < loop.Count; m++)
                {
                    var e = loop[(k + m) % loop.Count];
                    if (!Beside(goal, e.x, e.z)) continue;
                    if (m < entrySteps) { entrySteps = m; entry = k; }
                    break;
                }
            }
            if (entry < 0 || entrySteps > gap + 1) continue;
            var ec = loop[entry];
            Vector3? land = null;
            for (int k = 0; k < 4 && land == null; k++)
            {
                int nx = ec.x + (k == 0 ? 1 : k == 1 ? -1 : 0), nz = ec.z + (k == 2 ? 1 : k == 3 ? -1 : 0);
                if (!from.Contains(nx, nz)) continue;
                var l = sb.CellCenter(nx, nz);
                var edge = sb.CellCenter(ec.x, ec.z);
                // A little back from the edge.
                land = l + Vector3.Normalize(edge - l) * (SnakeBlockMapData.CellSize * 0.5f - 14f);
            }
            if (land is not { } here) continue;
            float cycle = Cycle(snakes[s], out _);
            // Block steps until the snake's settled front lies on the entry, then a lap for every miss.
            int steps = ((entry - at) % loop.Count + loop.Count) % loop.Count + 1;
            float wait = steps * cycle;
            var flat = here - pos;
            flat.Y = 0f;
            float walk = flat.Length() / MathF.Max(1f, speed) + 0.3f;
            float lap = loop.Count * cycle;
            while (wait < walk) wait += lap;
            if (wait < bestTime) { bestTime = wait; best = s; spot = here; }
            if (s == _waitFor) { keptTime = wait; kept = here; }
        }
        if (_waitFor >= 0 && keptTime < float.MaxValue && keptTime <= bestTime + 0.8f) return kept;
        _waitFor = best;
        return spot;
    }

    /// <summary>The snake whose block lies under a position (nearest within a cell).</summary>
    private static SnakeBlock? SnakeUnder(SnakeBlock_Manager sb, Vector3 pos)
    {
        SnakeBlock? best = null;
        float bestD = SnakeBlockMapData.CellSize * 0.75f;
        foreach (var snake in sb.arraySnakesBlock!.arraySnakesBlock)
            foreach (var b in snake.listBlocks)
            {
                var p = b.Position;
                float dd = MathF.Max(MathF.Abs(p.X - pos.X), MathF.Abs(p.Z - pos.Z));
                if (dd < bestD) { bestD = dd; best = snake; }
            }
        return best;
    }

    /// <summary>A point at the front of the snake's settled blocks, leaning toward the crawling head.</summary>
    private static Vector3 FrontPoint(SnakeBlock_Manager sb, SnakeBlock snake)
    {
        var front = snake.listBlocks[1].Position;
        var head = snake.listBlocks[0].Position;
        var dir = head - front;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1f)
        {
            var wp = snake.listPointsTarget[snake.idPointTarget].Position - head;
            wp.Y = 0f;
            dir = wp.LengthSquared() > 1f ? wp : Vector3.UnitZ;
        }
        return front + Vector3.Normalize(dir) * 12f;
    }
}
