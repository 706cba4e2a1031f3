namespace PocketParty.Engine.Navigation;

/// <summary>
/// Walking distances from a few far-flung cells ("landmarks") to every cell, worked out once per bake. By the
/// triangle inequality |d(L, a) - d(L, b)| never exceeds the walk from a to b, so the largest such gap is a lower
/// bound that sees round walls, where the straight-line estimate leads a search into every dead end. Obstacles only
/// ever close cells and make walks longer, so the bound holds however they come and go.
/// </summary>
internal sealed class NavLandmarks
{
    /// <summary>Most landmarks kept: sixteen distances of one cell fill 32 bytes, two vectors.</summary>
    public const int MaxCount = 16;

    /// <summary>Stored distances are in 1/<see cref="Scale"/> cells.</summary>
    public const float Scale = 8f;

    /// <summary>Marks a cell a landmark cannot reach (or too far to store).</summary>
    public const ushort Unknown = ushort.MaxValue;

    // Islands smaller than this are searched quickly without help.
    private const int MinIsland = 512;
    // A landmark is worth its memory only while it is this many cells from the others.
    private const float MinSpread = 16f;
    // Sixteen landmarks up to this many cells, eight beyond (a huge grid needs memory for itself too).
    private const int FullCells = 1 << 17;
    private const float Diagonal = 1.41421356f;

    private NavLandmarks(int count, ushort[] distance)
    {
        Count = count;
        this.distance = distance;
    }

    /// <summary>Distances kept per cell, 8 or 16 (0 without landmarks); unused ones are 0.</summary>
    public int Count { get; }

    /// <summary>Distance of cell c from landmark l at [c * Count + l], or <see cref="Unknown"/>.</summary>
    public readonly ushort[] distance;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static NavLandmarks Build(NavMesh m)
    {
        int n = m.Width * m.Depth;
        if (n == 0 || m.WalkableCellCount == 0) return new NavLandmarks(0, Array.Empty<ushort>());
        int cap = n <= FullCells ? MaxCount : MaxCount / 2;

        // Cells of islands big enough to need landmarks; +inf until a landmark reaches them.
        var nearest = new float[n];
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            bool big = m.walkable[i] && m.componentSize[m.component[i]] >= MinIsland;
            nearest[i] = big ? float.PositiveInfinity : -1f;
            any |= big;
        }
        if (!any) return new NavLandmarks(0, Array.Empty<ushort>());

        var d = new float[n];
        var dijkstra = new Dijkstra(m, d);
        var columns = new List<ushort[]>(cap);
        while (columns.Count < cap)
        {
            // The cell farthest from every landmark so far (the first one wins a tie).
            int pick = -1;
            float far = -1f;
            for (int i = 0; i < n; i++)
                if (nearest[i] > far) { far = nearest[i]; pick = i; }
            if (pick < 0 || far < MinSpread) break;
            if (float.IsPositiveInfinity(far))
            {
                // An island no landmark reaches yet: start from its rim, the cell farthest from its first cell.
                dijkstra.Run(pick);
                float best = -1f;
                for (int i = 0; i < n; i++)
                    if (d[i] > best && float.IsFinite(d[i])) { best = d[i]; pick = i; }
            }
            dijkstra.Run(pick);
            var column = new ushort[n];
            for (int i = 0; i < n; i++)
            {
                float v = d[i];
                column[i] = float.IsFinite(v) ? (ushort)Math.Min(Unknown - 1, (int)(v * Scale + 0.5f)) : Unknown;
                if (v < nearest[i]) nearest[i] = v;
            }
            columns.Add(column);
        }

        if (columns.Count == 0) return new NavLandmarks(0, Array.Empty<ushort>());
        // Room for the whole vector even when fewer landmarks were worth it: a zero column adds nothing.
        int k = columns.Count <= MaxCount / 2 ? MaxCount / 2 : MaxCount;
        var dist = new ushort[n * k];
        for (int l = 0; l < columns.Count; l++)
        {
            var column = columns[l];
            for (int i = 0; i < n; i++) dist[i * k + l] = column[i];
        }
        return new NavLandmarks(k, dist);
    }

    /// <summary>
    /// Plain Dijkstra over the baked links (obstacles ignored), with the search's step costs. The open list is a
    /// ring of buckets one cell of distance wide: every step costs at least one, so no cell of a bucket can shorten
    /// another's walk and a bucket's cells are final in any order. The distances come out bit for bit as with a
    /// heap, since each is the least of its neighbours' distances plus the step, whatever order they settle in.
    /// </summary>
    private sealed class Dijkstra
    {
        // A step costs under two, so the cells waiting span three buckets at most.
        private const int Ring = 4;
        private readonly NavMesh _m;
        private readonly float[] _d;
        private readonly bool[] _done;
        private readonly int[] _offset = new int[8];
        private readonly int[][] _bucket = new int[Ring][];
        private readonly int[] _count = new int[Ring];

        public Dijkstra(NavMesh m, float[] d)
        {
            _m = m;
            _d = d;
            _done = new bool[d.Length];
            for (int dir = 0; dir < 8; dir++) _offset[dir] = NavMesh.DirZ[dir] * m.Width + NavMesh.DirX[dir];
            for (int r = 0; r < Ring; r++) _bucket[r] = new int[256];
        }

        // Runs a handful of times per bake: compile it fully at once rather than trace through slow first code.
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public void Run(int source)
        {
            var d = _d;
            var done = _done;
            var links = _m.links;
            var offset = _offset;
            Array.Fill(d, float.PositiveInfinity);
            Array.Clear(done);
            d[source] = 0f;
            _bucket[0][0] = source;
            _count[0] = 1;
            int waiting = 1;
            for (int b = 0; waiting > 0; b++)
            {
                int slot = b & (Ring - 1);
                var list = _bucket[slot];
                int count = _count[slot];
                waiting -= count;
                // Cells pushed now land in later buckets, never this one.
                for (int e = 0; e < count; e++)
                {
                    int cur = list[e];
                    // A stale entry: the cell settled in an earlier bucket or earlier in this one.
                    if (done[cur]) continue;
                    done[cur] = true;
                    float k = d[cur];
                    int mask = links[cur];
                    while (mask != 0)
                    {
                        int dir = System.Numerics.BitOperations.TrailingZeroCount(mask);
                        mask &= mask - 1;
                        int nb = cur + offset[dir];
                        float nd = k + (dir < 4 ? 1f : Diagonal);
                        if (nd >= d[nb]) continue;
                        d[nb] = nd;
                        Push((int)nd & (Ring - 1), nb);
                        waiting++;
                    }
                }
                _count[slot] = 0;
            }
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        private void Push(int slot, int node)
        {
            int c = _count[slot];
            var list = _bucket[slot];
            if (c == list.Length) _bucket[slot] = list = ResizeBucket(list);
            list[c] = node;
            _count[slot] = c + 1;
        }

        private static int[] ResizeBucket(int[] list)
        {
            Array.Resize(ref list, list.Length * 2);
            return list;
        }
    }
}
