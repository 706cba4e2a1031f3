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
        // Written straight into rows of the widest vector; narrowed at the end if few landmarks were worth it.
        var wide = new ushort[n * cap];
        int count = 0;
        // The cell farthest from every landmark so far (the first one wins a tie).
        int pick = -1;
        float far = -1f;
        for (int i = 0; i < n; i++)
            if (nearest[i] > far) { far = nearest[i]; pick = i; }
        while (count < cap)
        {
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
            pick = -1;
            far = -1f;
            for (int i = 0, at = count; i < n; i++, at += cap)
            {
                float v = d[i];
                wide[at] = float.IsFinite(v) ? (ushort)Math.Min(Unknown - 1, (int)(v * Scale + 0.5f)) : Unknown;
                float near = nearest[i];
                if (v < near) nearest[i] = near = v;
                if (near > far) { far = near; pick = i; }
            }
            count++;
        }

        if (count == 0) return new NavLandmarks(0, Array.Empty<ushort>());
        // Room for the whole vector even when fewer landmarks were worth it: a zero column adds nothing.
        int k = count <= MaxCount / 2 ? MaxCount / 2 : MaxCount;
        if (k == cap) return new NavLandmarks(k, wide);
        var dist = new ushort[n * k];
        for (int i = 0; i < n; i++) Array.Copy(wide, i * cap, dist, i * k, k);
        return new NavLandmarks(k, dist);
    }

    /// <summary>
    /// Plain Dijkstra over the baked links (obstacles ignored), with the search's step costs. The open list is
    /// buckets one cell of distance wide: every step costs at least one, so no cell of a bucket can shorten another's
    /// walk and a bucket's cells are final in any order. The distances come out bit for bit as with a
    /// heap, since each is the least of its neighbours' distances plus the step, whatever order they settle in.
    /// </summary>
    private sealed class Dijkstra
    {
        private readonly NavMesh _m;
        private readonly float[] _d;
        private readonly bool[] _done;
        private readonly int[] _offset = new int[8];
        // A step costs one or a diagonal, so from a cell in bucket b it lands in bucket b + 1 or b + 2.
        private int[] _now, _next, _after;

        public Dijkstra(NavMesh m, float[] d)
        {
            _m = m;
            _d = d;
            _done = new bool[d.Length];
            for (int dir = 0; dir < 8; dir++) _offset[dir] = NavMesh.DirZ[dir] * m.Width + NavMesh.DirX[dir];
            int size = Math.Max(64, m.Width + m.Depth);
            _now = new int[size];
            _next = new int[size];
            _after = new int[size];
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
            var now = _now;
            var next = _next;
            var after = _after;
            now[0] = source;
            int nowCount = 1, nextCount = 0, afterCount = 0;
            for (int b = 0; nowCount > 0 || nextCount > 0; b++)
            {
                for (int e = 0; e < nowCount; e++)
                {
                    int cur = now[e];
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
                        if ((int)nd == b + 1)
                        {
                            if (nextCount == next.Length) next = Grow(next);
                            next[nextCount++] = nb;
                        }
                        else
                        {
                            if (afterCount == after.Length) after = Grow(after);
                            after[afterCount++] = nb;
                        }
                    }
                }
                var spent = now;
                now = next;
                nowCount = nextCount;
                next = after;
                nextCount = afterCount;
                after = spent;
                afterCount = 0;
            }
            _now = now;
            _next = next;
            _after = after;
        }

        private static int[] Grow(int[] list)
        {
            Array.Resize(ref list, list.Length * 2);
            return list;
        }
    }
}
