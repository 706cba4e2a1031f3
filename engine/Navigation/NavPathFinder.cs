using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace PocketParty.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavMesh"/>'s cells (eight neighbours, no cutting corners), guided by the larger of the
/// octile distance and the mesh's landmark bound, then string pulling by line of sight so paths run straight
/// wherever they can. Node arrays are stamped with a search number instead of being
/// cleared, and the open list is a binary heap, so a query allocates nothing once its buffers have grown. The grid
/// turns of recent searches are kept until a cell opens or closes: crowds ask the same search again and again.
/// </summary>
internal sealed class NavPathFinder
{
    private const float Diagonal = 1.41421356f;
    private const float HeuristicWeight = 1.2f;
    private const int SmallIsland = 4096;

    private readonly NavMesh _mesh;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _state;
    private readonly int[] _offset = new int[8];
    private int _search;
    private ulong[] _heap = new ulong[4096];
    private int _heapCount;
    private int[] _cells = new int[1024];
    private NavLandmarks? _landmarks;
    private Vector128<ushort> _goalLow, _goalHigh;

    // A search's outcome depends only on its two cells and which cells are open, so while the mesh's change stamp
    // stands still a repeated search is answered from here; some two in five of the moving-block race's searches are
    // repeats (bots on the same cells heading for the same checkpoint). The first search's expanded count is kept
    // too, so the agents' per-frame search budget is charged the same either way.
    private const int CacheEntries = 16;
    private readonly CachedSearch[] _cache = new CachedSearch[CacheEntries];
    private int _cacheCount, _cacheCellsUsed, _cacheStamp;
    private int[] _cacheCells = new int[1024];

    private struct CachedSearch
    {
        public int Start, Goal, Reached, Expanded, Offset, Turns;
    }

    public NavPathFinder(NavMesh mesh)
    {
        _mesh = mesh;
        int n = mesh.Width * mesh.Depth;
        _g = new float[n];
        _parent = new int[n];
        _state = new int[n];
        for (int dir = 0; dir < 8; dir++) _offset[dir] = NavMesh.DirZ[dir] * mesh.Width + NavMesh.DirX[dir];
    }

    /// <summary>Cells expanded by the last search (for tests and the benchmark).</summary>
    public int LastExpanded { get; private set; }

    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var m = _mesh;
        LastExpanded = 0;
        float cs = m.CellSize;
        float sx = (from.X - m.OriginX) / cs, sz = (from.Z - m.OriginZ) / cs;
        float gx = (to.X - m.OriginX) / cs, gz = (to.Z - m.OriginZ) / cs;
        if (!NearestOpen(sx, sz, out int start, out _)) return NavPathStatus.Invalid;
        if (!NearestOpen(gx, gz, out int goal, out _)) return NavPathStatus.Invalid;

        // The exact points, when they lie in their cells; otherwise the cell centres they were moved to.
        int w = m.Width;
        bool startExact = CellOf(sx, sz) == start, goalExact = CellOf(gx, gz) == goal;
        if (!startExact) { sx = start % w + 0.5f; sz = start / w + 0.5f; }
        if (!goalExact) { gx = goal % w + 0.5f; gz = goal / w + 0.5f; }

        bool elsewhere = m.component[start] != m.component[goal];
        if (elsewhere)
        {
            // On another island: aim for the open cell of the start's island nearest to the destination. A small
            // island is cheaper to search through than to look for from afar.
            if (m.componentSize[m.component[start]] > SmallIsland &&
                NearestOpen(gx, gz, m.component[start], sx, sz, out int near, out _)) goal = near;
            goalExact = false;
            gx = goal % w + 0.5f;
            gz = goal / w + 0.5f;
        }

        // In plain view: no search needed.
        if (!elsewhere && Raycast(sx, sz, gx, gz))
        {
            LastExpanded = 0;
            corners.Add(startExact ? new Vector3(from.X, m.floor[start], from.Z) : ToWorld(sx, sz, start));
            if (start != goal || gx != sx || gz != sz)
                corners.Add(goalExact ? new Vector3(to.X, m.floor[goal], to.Z) : ToWorld(gx, gz, goal));
            return NavPathStatus.Complete;
        }

        int reached, turns;
        if (!TryCached(start, goal, out reached, out turns))
        {
            reached = Search(start, goal);
            turns = GridTurns(start, reached);
            Remember(start, goal, reached, turns);
        }
        var status = reached == goal && !elsewhere ? NavPathStatus.Complete : NavPathStatus.Partial;
        if (reached != goal) { gx = reached % w + 0.5f; gz = reached / w + 0.5f; goalExact = false; }

        // String pulling: keep a turn only where the straight line from the last corner stops being clear. The
        // first and last points are the exact start and end; the turns between are cell centres.
        var first = startExact ? new Vector3(from.X, m.floor[start], from.Z) : ToWorld(sx, sz, start);
        corners.Add(first);
        if (turns == 1)
        {
            if (gx != sx || gz != sz) corners.Add(goalExact ? new Vector3(to.X, m.floor[reached], to.Z) : ToWorld(gx, gz, reached));
            return status;
        }
        float ax = sx, az = sz;
        if (!Raycast(sx, sz, _cells[1] % w + 0.5f, _cells[1] / w + 0.5f))
        {
            // Off-centre start that cannot see the first turn: go by its own cell's centre.
            ax = start % w + 0.5f;
            az = start / w + 0.5f;
            corners.Add(ToWorld(ax, az, start));
        }
        for (int i = 2; i < turns; i++)
        {
            float px, pz;
            if (i == turns - 1) { px = gx; pz = gz; }
            else { px = _cells[i] % w + 0.5f; pz = _cells[i] / w + 0.5f; }
            if (Raycast(ax, az, px, pz)) continue;
            int k = _cells[i - 1];
            ax = k % w + 0.5f;
            az = k / w + 0.5f;
            corners.Add(ToWorld(ax, az, k));
        }
        if (goalExact && !Raycast(ax, az, gx, gz) && (ax != reached % w + 0.5f || az != reached / w + 0.5f))
            corners.Add(ToWorld(reached % w + 0.5f, reached / w + 0.5f, reached));
        corners.Add(goalExact ? new Vector3(to.X, m.floor[reached], to.Z) : ToWorld(gx, gz, reached));
        return status;
    }

    /// <summary>
    /// Writes the searched path's start, the cells where it turns and its end into <see cref="_cells"/>; returns how
    /// many. Only the cells where the grid path turns can become corners: along a straight run the line is clear.
    /// </summary>
    private int GridTurns(int start, int reached)
    {
        int count = 0;
        for (int c = reached; ; c = _parent[c])
        {
            if (count == _cells.Length) Array.Resize(ref _cells, count * 2);
            _cells[count++] = c;
            if (c == start) break;
        }
        Array.Reverse(_cells, 0, count);
        int turns = 1;
        for (int i = 1; i < count - 1; i++)
        {
            int d0 = _cells[i] - _cells[i - 1], d1 = _cells[i + 1] - _cells[i];
            if (d0 != d1) _cells[turns++] = _cells[i];
        }
        if (count > 1) _cells[turns++] = _cells[count - 1];
        return turns;
    }

    private bool TryCached(int start, int goal, out int reached, out int turns)
    {
        reached = turns = 0;
        if (_cacheStamp != _mesh.ChangeStamp)
        {
            _cacheStamp = _mesh.ChangeStamp;
            _cacheCount = 0;
            _cacheCellsUsed = 0;
            return false;
        }
        for (int i = 0; i < _cacheCount; i++)
        {
            ref var e = ref _cache[i];
            if (e.Start != start || e.Goal != goal) continue;
            reached = e.Reached;
            turns = e.Turns;
            LastExpanded = e.Expanded;
            if (_cells.Length < turns) Array.Resize(ref _cells, Math.Max(turns, _cells.Length * 2));
            Array.Copy(_cacheCells, e.Offset, _cells, 0, turns);
            return true;
        }
        return false;
    }

    private void Remember(int start, int goal, int reached, int turns)
    {
        // Full: start over rather than pick what to drop (a stamp rarely sees this many distinct searches).
        if (_cacheCount == CacheEntries) { _cacheCount = 0; _cacheCellsUsed = 0; }
        if (_cacheCellsUsed + turns > _cacheCells.Length)
            Array.Resize(ref _cacheCells, Math.Max(_cacheCells.Length * 2, _cacheCellsUsed + turns));
        Array.Copy(_cells, 0, _cacheCells, _cacheCellsUsed, turns);
        _cache[_cacheCount++] = new CachedSearch
        {
            Start = start, Goal = goal, Reached = reached, Expanded = LastExpanded, Offset = _cacheCellsUsed, Turns = turns,
        };
        _cacheCellsUsed += turns;
    }

    private Vector3 ToWorld(float gx, float gz, int cell) =>
        new(_mesh.OriginX + gx * _mesh.CellSize, _mesh.floor[cell], _mesh.OriginZ + gz * _mesh.CellSize);

    private int CellOf(float gx, float gz)
    {
        if (!(gx >= 0f) || !(gz >= 0f) || gx >= _mesh.Width || gz >= _mesh.Depth) return -1;
        return (int)gz * _mesh.Width + (int)gx;
    }

    /// <summary>
    /// Searches from <paramref name="start"/> toward <paramref name="goal"/>; returns the goal, or when it cannot be
    /// reached the reached cell nearest to it.
    /// </summary>
    private int Search(int start, int goal)
    {
        var m = _mesh;
        int w = m.Width;
        // Two stamps per search: "seen" (has a g value) and "closed".
        if (_search >= int.MaxValue / 2 - 2)
        {
            Array.Clear(_state);
            _search = 0;
        }
        _search++;
        int seen = _search * 2, closed = seen + 1;
        var state = _state;
        var g = _g;
        var parent = _parent;
        var blocks = m.blocks;
        var links = m.links;
        var offset = _offset;
        int goalX = goal % w, goalZ = goal / w;
        // Landmark distances only compare within one island.
        _landmarks = m.component[start] == m.component[goal] ? m.Landmarks : null;
        if (_landmarks != null)
        {
            if (_landmarks.Count == 0) _landmarks = null;
            else
            {
                ref ushort row = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_landmarks.distance), goal * _landmarks.Count);
                _goalLow = Vector128.LoadUnsafe(ref row);
                _goalHigh = _landmarks.Count > 8 ? Vector128.LoadUnsafe(ref row, 8) : default;
            }
        }
        _heapCount = 0;
        g[start] = 0f;
        parent[start] = start;
        state[start] = seen;
        Push(Heuristic(start, start % w, start / w, goalX, goalZ), start);
        int best = start;
        float bestDist = DistSq(start % w, start / w, goalX, goalZ);
        float bestG = 0f;
        int expanded = 0;
        while (_heapCount > 0)
        {
            int cur = Pop();
            if (state[cur] == closed) continue;
            state[cur] = closed;
            expanded++;
            if (cur == goal) { best = goal; break; }
            int cz = cur / w, cx = cur - cz * w;
            float gc = g[cur];
            float dist = DistSq(cx, cz, goalX, goalZ);
            if (dist < bestDist || (dist == bestDist && gc < bestG)) { best = cur; bestDist = dist; bestG = gc; }
            int mask = links[cur];
            // Side cells closed by obstacles rule out the diagonals past them.
            if ((mask & 1) != 0 && blocks[cur + 1] != 0) mask &= ~((1 << 0) | (1 << 4) | (1 << 5));
            if ((mask & 2) != 0 && blocks[cur - 1] != 0) mask &= ~((1 << 1) | (1 << 6) | (1 << 7));
            if ((mask & 4) != 0 && blocks[cur + w] != 0) mask &= ~((1 << 2) | (1 << 4) | (1 << 6));
            if ((mask & 8) != 0 && blocks[cur - w] != 0) mask &= ~((1 << 3) | (1 << 5) | (1 << 7));
            while (mask != 0)
            {
                int dir = System.Numerics.BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                int nb = cur + offset[dir];
                int st = state[nb];
                if (st == closed) continue;
                if (dir >= 4 && blocks[nb] != 0) continue;
                float ng = gc + (dir < 4 ? 1f : Diagonal);
                if (st == seen && ng >= g[nb]) continue;
                state[nb] = seen;
                g[nb] = ng;
                parent[nb] = cur;
                Push(ng + Heuristic(nb, cx + NavMesh.DirX[dir], cz + NavMesh.DirZ[dir], goalX, goalZ), nb);
            }
        }
        LastExpanded = expanded;
        return best;
    }

    private float Heuristic(int cell, int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        float h = hi - lo + lo * Diagonal;
        var lm = _landmarks;
        if (lm != null)
        {
            // The walk round walls, bounded from below by the landmarks.
            ref ushort row = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(lm.distance), cell * lm.Count);
            var here = Vector128.LoadUnsafe(ref row);
            var v = Vector128.Max(here, _goalLow) - Vector128.Min(here, _goalLow);
            if (lm.Count > 8)
            {
                here = Vector128.LoadUnsafe(ref row, 8);
                v = Vector128.Max(v, Vector128.Max(here, _goalHigh) - Vector128.Min(here, _goalHigh));
            }
            v = Vector128.Max(v, Vector128.ShiftRightLogical(v.AsUInt64(), 32).AsUInt16());
            v = Vector128.Max(v, Vector128.ShiftRightLogical(v.AsUInt64(), 16).AsUInt16());
            int gap = Math.Max(v.GetElement(0), v.GetElement(4));
            h = MathF.Max(h, gap * (1f / NavLandmarks.Scale));
        }
        // Weighted: far fewer cells are searched round obstacles. A path may come out up to 20% longer than the
        // shortest in theory; after string pulling it is within about 1% on average.
        return h * HeuristicWeight;
    }

    private static float DistSq(int x, int z, int gx, int gz)
    {
        float dx = x - gx, dz = z - gz;
        return dx * dx + dz * dz;
    }

    // ---- binary heap -------------------------------------------------------------------------
    // Each entry packs a key (a non-negative float, whose bits sort like the number) above the cell index, so one
    // compare orders both and equal keys go by cell index.

    private void Push(float key, int node)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heapCount * 2);
        ulong item = ((ulong)BitConverter.SingleToUInt32Bits(key) << 32) | (uint)node;
        var heap = _heap;
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            ulong up = heap[p];
            if (up <= item) break;
            heap[i] = up;
            i = p;
        }
        heap[i] = item;
    }

    private int Pop()
    {
        var heap = _heap;
        int top = (int)(uint)heap[0];
        int n = --_heapCount;
        if (n == 0) return top;
        ulong item = heap[n];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= n) break;
            ulong child = heap[c];
            if (c + 1 < n && heap[c + 1] < child) child = heap[++c];
            if (child >= item) break;
            heap[i] = child;
            i = c;
        }
        heap[i] = item;
        return top;
    }

    // ---- line of sight and nearest cell -------------------------------------------------------

    /// <summary>
    /// True when a straight walk between two points (in cell units) crosses only open, linked cells. A line through
    /// a cell corner needs both side cells open.
    /// </summary>
    public bool Raycast(float ax, float az, float bx, float bz)
    {
        var m = _mesh;
        int w = m.Width;
        int cur = CellOf(ax, az), end = CellOf(bx, bz);
        if (cur < 0 || end < 0 || !m.IsOpen(cur)) return false;
        int cx = cur % w, cz = cur / w, ex = end % w, ez = end / w;
        float dx = bx - ax, dz = bz - az;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0, stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tmx = stepX > 0 ? (cx + 1 - ax) * tdx : stepX < 0 ? (ax - cx) * tdx : float.PositiveInfinity;
        float tmz = stepZ > 0 ? (cz + 1 - az) * tdz : stepZ < 0 ? (az - cz) * tdz : float.PositiveInfinity;
        int dirX = stepX > 0 ? 0 : 1, dirZ = stepZ > 0 ? 2 : 3;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 4;
        // Walk the cell borders the segment crosses before its end (an end exactly on a border or corner stays in
        // the cell it came through).
        while (MathF.Min(tmx, tmz) < 1f - 1e-6f)
        {
            if (--guard < 0) return false;
            int i = cz * w + cx;
            if (stepX != 0 && stepZ != 0 && MathF.Abs(tmx - tmz) < 1e-5f)
            {
                int diag = stepX > 0 ? (stepZ > 0 ? 4 : 5) : (stepZ > 0 ? 6 : 7);
                if (!m.CanStep(i, diag)) return false;
                cx += stepX; cz += stepZ; tmx += tdx; tmz += tdz;
                guard--;
            }
            else if (tmx < tmz)
            {
                if (!m.CanStep(i, dirX)) return false;
                cx += stepX; tmx += tdx;
            }
            else
            {
                if (!m.CanStep(i, dirZ)) return false;
                cz += stepZ; tmz += tdz;
            }
        }
        return true;
    }

    /// <summary>
    /// The open cell nearest to a point in cell units (which may lie off the grid), with its distance in cells.
    /// </summary>
    public bool NearestOpen(float px, float pz, out int cell, out float distance) => NearestOpen(px, pz, 0, px, pz, out cell, out distance);

    /// <summary>
    /// As <see cref="NearestOpen(float, float, out int, out float)"/>, limited to one island when
    /// <paramref name="island"/> is not 0; of equally near cells the one nearer to (<paramref name="tieX"/>,
    /// <paramref name="tieZ"/>) wins.
    /// </summary>
    public bool NearestOpen(float px, float pz, int island, float tieX, float tieZ, out int cell, out float distance)
    {
        var m = _mesh;
        int w = m.Width, d = m.Depth;
        cell = -1;
        distance = 0f;
        if (w == 0 || !float.IsFinite(px) || !float.IsFinite(pz)) return false;
        int own = CellOf(px, pz);
        if (own >= 0 && m.IsOpen(own) && (island == 0 || m.component[own] == island)) { cell = own; return true; }

        // Clamp onto the rectangle of cell centres; every cell is then at least as far from the point as the
        // clamped point's offset, plus its ring distance.
        float qx = Math.Clamp(px, 0.5f, w - 0.5f), qz = Math.Clamp(pz, 0.5f, d - 0.5f);
        float offSq = (px - qx) * (px - qx) + (pz - qz) * (pz - qz);
        int ox = Math.Min(w - 1, (int)qx), oz = Math.Min(d - 1, (int)qz);
        float bestSq = float.MaxValue, bestTie = float.MaxValue;
        int maxRing = Math.Max(w, d);
        for (int r = 0; r <= maxRing; r++)
        {
            float ringMin = MathF.Max(0f, r - 0.5f);
            if (offSq + ringMin * ringMin > bestSq + 1e-3f) break;
            int zLo = oz - r, zHi = oz + r;
            for (int z = Math.Max(0, zLo); z <= Math.Min(d - 1, zHi); z++)
            {
                bool edgeRow = z == zLo || z == zHi;
                int xStep = edgeRow ? 1 : 2 * r;
                for (int x = ox - r; x <= ox + r; x += Math.Max(1, xStep))
                {
                    if ((uint)x >= (uint)w) continue;
                    int i = z * w + x;
                    if (!m.IsOpen(i) || (island != 0 && m.component[i] != island)) continue;
                    float ddx = x + 0.5f - px, ddz = z + 0.5f - pz;
                    float dsq = ddx * ddx + ddz * ddz;
                    if (dsq > bestSq + 1e-3f) continue;
                    float tx = x + 0.5f - tieX, tz = z + 0.5f - tieZ;
                    float tie = tx * tx + tz * tz;
                    if (dsq < bestSq - 1e-3f || tie < bestTie) { bestSq = MathF.Min(bestSq, dsq); bestTie = tie; cell = i; }
                }
            }
        }
        if (cell < 0) return false;
        distance = MathF.Sqrt(bestSq);
        return true;
    }
}
