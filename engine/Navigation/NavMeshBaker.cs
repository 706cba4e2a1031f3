using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;

namespace PocketParty.Engine.Navigation;

/// <summary>
/// Turns world triangles into a walkable grid: each triangle is clipped to the cells it covers and leaves a
/// solid height span there; overlapping spans merge; a span's top is a floor when its surface is flat enough and
/// nothing lies within the agent's height above it; the highest such floor wins the cell. Neighbours link within
/// the step height, and the walkable area is then eroded by the agent radius from walls and ledges.
/// </summary>
internal static class NavMeshBaker
{
    /// <summary>Adds the solid colliders of a subtree that are switched on, leaving out agents and obstacles.</summary>
    public static void CollectLive(GameObject root, List<Collider> into)
    {
        if (root == null || root.IsDestroyed) return;
        int start = into.Count;
        root.GetComponentsInChildren(into, includeInactive: true);
        int w = start;
        for (int i = start; i < into.Count; i++)
            if (IsOn(into[i]) && !into[i].IsTrigger) into[w++] = into[i];
        into.RemoveRange(w, into.Count - w);
    }

    // Read from the flags rather than the lifecycle, so a bake while a scene or template is still being built
    // sees the colliders that are about to go live. Agents' own bodies and carving obstacles are not ground.
    private static bool IsOn(Collider c)
    {
        if (!c.Enabled || !c.IsAlive) return false;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.GetComponent<NavAgent>() != null || go.GetComponent<NavObstacle>() != null) return false;
        }
        return true;
    }

    public static NavMesh BakeColliders(IEnumerable<Collider> colliders, NavMeshBakeSettings settings)
    {
        var tris = new List<Vector3>();
        if (colliders != null)
        {
            foreach (var c in colliders)
            {
                if (c == null || c.IsTrigger || !c.IsAlive) continue;
                int before = tris.Count;
                try { c.AppendWorldTriangles(tris); }
                catch (Exception e)
                {
                    Log.Warning($"NavMesh bake: collider on '{c.GameObject?.Name}' gave no surface ({e.Message})");
                    tris.RemoveRange(before, tris.Count - before);
                    continue;
                }
                int extra = (tris.Count - before) % 3;
                if (extra != 0)
                {
                    Log.Warning($"NavMesh bake: collider on '{c.GameObject?.Name}' gave a partial triangle; dropped it");
                    tris.RemoveRange(tris.Count - extra, extra);
                }
            }
        }
        return Bake(tris, settings);
    }

    public static NavMesh Bake(IReadOnlyList<Vector3> tris, NavMeshBakeSettings raw)
    {
        var s = raw.Sanitized();
        int triCount = tris.Count / 3;
        if (tris.Count % 3 != 0) Log.Warning("NavMesh bake: the triangle list ends in a partial triangle; dropped it");

        // Keep only usable triangles and find what they span.
        var usable = new List<int>(triCount);
        int degenerate = 0, notFinite = 0;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int t = 0; t < triCount; t++)
        {
            Vector3 a = tris[3 * t], b = tris[3 * t + 1], c = tris[3 * t + 2];
            if (!MathUtil.IsFinite(a) || !MathUtil.IsFinite(b) || !MathUtil.IsFinite(c)) { notFinite++; continue; }
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) { degenerate++; continue; }
            usable.Add(t);
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
        }
        if (degenerate > 0) Log.Warning($"NavMesh bake: skipped {degenerate} degenerate triangle(s)");
        if (notFinite > 0) Log.Warning($"NavMesh bake: skipped {notFinite} triangle(s) with points that are not numbers");

        float minY = float.MinValue, maxY = float.MaxValue;
        if (s.Bounds is { } bounds)
        {
            min = new Vector3(bounds.Min.X, min.Y, bounds.Min.Z);
            max = new Vector3(bounds.Max.X, max.Y, bounds.Max.Z);
            minY = bounds.Min.Y;
            maxY = bounds.Max.Y;
        }
        if (usable.Count == 0 || !(max.X > min.X) || !(max.Z > min.Z))
        {
            Log.Warning("NavMesh bake: no walkable surface found; agents will find no path");
            return NavMesh.CreateEmpty(s);
        }

        float cs = s.CellSize;
        double spanX = max.X - min.X, spanZ = max.Z - min.Z;
        if (Math.Ceiling(spanX / cs) * Math.Ceiling(spanZ / cs) > NavMeshBakeSettings.MaxCells)
        {
            float coarse = (float)(Math.Sqrt(spanX * spanZ / NavMeshBakeSettings.MaxCells) * 1.02 + 1e-6);
            coarse = MathF.Max(coarse, (float)Math.Max(spanX, spanZ) / (NavMeshBakeSettings.MaxCells / 2));
            Log.Warning($"NavMesh bake: cell size {cs} gives more than {NavMeshBakeSettings.MaxCells} cells; using {coarse}");
            cs = coarse;
        }
        int w = Math.Max(1, (int)Math.Ceiling(spanX / cs));
        int d = Math.Max(1, (int)Math.Ceiling(spanZ / cs));
        int n = w * d;
        float ox = min.X, oz = min.Z;

        // Rasterise: one solid span per triangle and covered cell.
        var spans = new SpanStore(n);
        float cosSlope = MathF.Cos(s.MaxSlope * MathUtil.Deg2Rad);
        Span<Vector3> poly = stackalloc Vector3[12];
        Span<Vector3> tmp = stackalloc Vector3[12];
        Span<Vector3> strip = stackalloc Vector3[12];
        for (int u = 0; u < usable.Count; u++)
        {
            int t = usable[u];
            Vector3 a = tris[3 * t], b = tris[3 * t + 1], c = tris[3 * t + 2];
            var normal = Vector3.Cross(b - a, c - a);
            // Winding is not trusted: a flat face counts either way up.
            bool flat = MathF.Abs(normal.Y) >= cosSlope * normal.Length() - 1e-6f;
            float tminX = MathF.Min(a.X, MathF.Min(b.X, c.X)), tmaxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
            float tminZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), tmaxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            int x0 = Math.Max(0, (int)MathF.Floor((tminX - ox) / cs)), x1 = Math.Min(w - 1, (int)MathF.Floor((tmaxX - ox) / cs));
            int z0 = Math.Max(0, (int)MathF.Floor((tminZ - oz) / cs)), z1 = Math.Min(d - 1, (int)MathF.Floor((tmaxZ - oz) / cs));
            // Column by column: the triangle is cut to the column's strip once and that strip to each cell, the
            // same cuts in the same order as cutting each cell from the whole triangle.
            for (int x = x0; x <= x1; x++)
            {
                float cx0 = ox + x * cs, cx1 = cx0 + cs;
                poly[0] = a; poly[1] = b; poly[2] = c;
                int ks = Clip(poly, 3, tmp, 0, cx0, true);
                ks = Clip(tmp, ks, strip, 0, cx1, false);
                if (ks == 0) continue;
                float sminZ = float.MaxValue, smaxZ = float.MinValue;
                for (int i = 0; i < ks; i++) { sminZ = MathF.Min(sminZ, strip[i].Z); smaxZ = MathF.Max(smaxZ, strip[i].Z); }
                for (int z = z0; z <= z1; z++)
                {
                    float cz0 = oz + z * cs, cz1 = cz0 + cs;
                    // Wholly on one side of the cell: its cuts would keep nothing.
                    if (smaxZ < cz0 || sminZ > cz1) continue;
                    int k = Clip(strip, ks, tmp, 2, cz0, true);
                    k = Clip(tmp, k, poly, 2, cz1, false);
                    if (k == 0) continue;
                    float lo = float.MaxValue, hi = float.MinValue;
                    for (int i = 0; i < k; i++) { lo = MathF.Min(lo, poly[i].Y); hi = MathF.Max(hi, poly[i].Y); }
                    if (hi < minY || lo > maxY) continue;
                    spans.Add(z * w + x, lo, hi, flat);
                }
            }
        }

        // Pick each cell's floor.
        var floor = new float[n];
        var walk = new bool[n];
        for (int i = 0; i < n; i++)
        {
            if (spans.PickFloor(i, s.StepHeight, s.AgentHeight, minY, maxY, out float h))
            {
                walk[i] = true;
                floor[i] = h;
            }
        }

        var links = new byte[n];
        BuildLinks(w, d, floor, walk, links, s.StepHeight);
        Erode(w, d, walk, links, s.AgentRadius / cs);
        BuildLinks(w, d, floor, walk, links, s.StepHeight);

        var mesh = new NavMesh(s, w, d, cs, ox, oz, floor, walk, links);
        // Worked out now, while loading, rather than on the first path query mid-game.
        _ = mesh.Landmarks;
        if (mesh.IsEmpty) Log.Warning("NavMesh bake: no walkable surface found; agents will find no path");
        return mesh;
    }

    // One side of Sutherland–Hodgman clipping against an axis-aligned plane.
    private static int Clip(Span<Vector3> src, int count, Span<Vector3> dst, int axis, float plane, bool keepAbove)
    {
        int m = 0;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = src[i], q = src[i + 1 == count ? 0 : i + 1];
            float dp = (axis == 0 ? p.X : p.Z) - plane, dq = (axis == 0 ? q.X : q.Z) - plane;
            if (!keepAbove) { dp = -dp; dq = -dq; }
            bool pin = dp >= 0f, qin = dq >= 0f;
            if (pin) dst[m++] = p;
            if (pin != qin)
            {
                float t = dp / (dp - dq);
                var r = p + (q - p) * t;
                // Land exactly on the plane so a later side does not lose the point to rounding.
                if (axis == 0) r.X = plane; else r.Z = plane;
                dst[m++] = r;
            }
            if (m >= dst.Length - 1) break;
        }
        return m;
    }

    internal static void BuildLinks(int w, int d, float[] floor, bool[] walk, byte[] links, float step)
    {
        Array.Clear(links);
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!walk[i]) continue;
                byte bits = 0;
                for (int dir = 0; dir < 4; dir++)
                {
                    int nx = x + NavMesh.DirX[dir], nz = z + NavMesh.DirZ[dir];
                    if ((uint)nx >= (uint)w || (uint)nz >= (uint)d) continue;
                    int j = nz * w + nx;
                    if (walk[j] && MathF.Abs(floor[j] - floor[i]) <= step) bits |= (byte)(1 << dir);
                }
                links[i] = bits;
            }
        }
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!walk[i]) continue;
                for (int dir = 4; dir < 8; dir++)
                {
                    int sx = NavMesh.DirX[dir], sz = NavMesh.DirZ[dir];
                    int sideDirX = sx > 0 ? 0 : 1, sideDirZ = sz > 0 ? 2 : 3;
                    if ((links[i] & (1 << sideDirX)) == 0 || (links[i] & (1 << sideDirZ)) == 0) continue;
                    int ax = i + sx, az = i + sz * w, diag = az + sx;
                    // Both ways round the corner must climb within the step, and the diagonal itself too.
                    if ((links[ax] & (1 << sideDirZ)) == 0 || (links[az] & (1 << sideDirX)) == 0) continue;
                    if (MathF.Abs(floor[diag] - floor[i]) > step) continue;
                    links[i] |= (byte)(1 << dir);
                }
            }
        }
    }

    /// <summary>Drops walkable cells closer than <paramref name="radiusCells"/> to a wall, ledge or grid edge.</summary>
    private static void Erode(int w, int d, bool[] walk, byte[] links, float radiusCells)
    {
        if (radiusCells <= 0f) return;
        int n = w * d;
        var dist = new float[n];
        for (int i = 0; i < n; i++)
        {
            if (!walk[i]) { dist[i] = 0f; continue; }
            // A side without a link is a wall, a ledge or the edge of the grid.
            dist[i] = (links[i] & 0x0F) == 0x0F ? float.MaxValue : 1f;
        }
        const float diagonal = 1.41421356f;
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!walk[i]) continue;
                Relax(dist, links, i, 1, w, 1f);       // -X
                Relax(dist, links, i, 3, w, 1f);       // -Z
                Relax(dist, links, i, 7, w, diagonal); // -X -Z
                Relax(dist, links, i, 5, w, diagonal); // +X -Z
            }
        for (int z = d - 1; z >= 0; z--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = z * w + x;
                if (!walk[i]) continue;
                Relax(dist, links, i, 0, w, 1f);       // +X
                Relax(dist, links, i, 2, w, 1f);       // +Z
                Relax(dist, links, i, 4, w, diagonal); // +X +Z
                Relax(dist, links, i, 6, w, diagonal); // -X +Z
            }
        // A cell's centre sits half a cell inside the boundary of its nearest unwalkable neighbour.
        float need = radiusCells + 0.5f - 1e-4f;
        for (int i = 0; i < n; i++)
            if (walk[i] && dist[i] < need) walk[i] = false;
    }

    private static void Relax(float[] dist, byte[] links, int i, int dir, int w, float cost)
    {
        if ((links[i] & (1 << dir)) == 0) return;
        int j = i + NavMesh.DirZ[dir] * w + NavMesh.DirX[dir];
        float v = dist[j] + cost;
        if (v < dist[i]) dist[i] = v;
    }

    /// <summary>Height spans per cell in flat arrays with per-cell chains.</summary>
    private sealed class SpanStore
    {
        private readonly int[] _head;
        private readonly List<float> _lo = new(), _hi = new();
        private readonly List<bool> _flat = new();
        private readonly List<int> _next = new();
        private (float Lo, float Hi, bool Flat)[] _scratch = new (float, float, bool)[16];

        public SpanStore(int cells)
        {
            _head = new int[cells];
            Array.Fill(_head, -1);
        }

        public void Add(int cell, float lo, float hi, bool flat)
        {
            _lo.Add(lo);
            _hi.Add(hi);
            _flat.Add(flat);
            _next.Add(_head[cell]);
            _head[cell] = _lo.Count - 1;
        }

        /// <summary>Merges the cell's spans and returns the highest top that is flat and has headroom.</summary>
        public bool PickFloor(int cell, float step, float height, float minY, float maxY, out float floor)
        {
            floor = 0f;
            int k = 0;
            for (int s = _head[cell]; s >= 0; s = _next[s])
            {
                if (k == _scratch.Length) Array.Resize(ref _scratch, k * 2);
                _scratch[k++] = (_lo[s], _hi[s], _flat[s]);
            }
            if (k == 0) return false;
            // Insertion sort by bottom, then top: a cell holds a handful of spans. Spans equal in both merge the same
            // whichever comes first, so the order among them does not matter.
            for (int i = 1; i < k; i++)
            {
                var t = _scratch[i];
                int j = i - 1;
                while (j >= 0 && (t.Lo < _scratch[j].Lo || (t.Lo == _scratch[j].Lo && t.Hi < _scratch[j].Hi)))
                {
                    _scratch[j + 1] = _scratch[j];
                    j--;
                }
                _scratch[j + 1] = t;
            }
            // Merge overlapping spans; the merged top is flat when the top-most surface (within a step) is.
            int m = 0;
            for (int i = 1; i < k; i++)
            {
                var cur = _scratch[m];
                var nx = _scratch[i];
                if (nx.Lo <= cur.Hi + 1e-4f)
                {
                    bool flat = MathF.Abs(nx.Hi - cur.Hi) <= step ? cur.Flat || nx.Flat : (nx.Hi > cur.Hi ? nx.Flat : cur.Flat);
                    _scratch[m] = (cur.Lo, MathF.Max(cur.Hi, nx.Hi), flat);
                }
                else _scratch[++m] = nx;
            }
            m++;
            for (int i = m - 1; i >= 0; i--)
            {
                var sp = _scratch[i];
                if (!sp.Flat || sp.Hi < minY || sp.Hi > maxY) continue;
                float room = i == m - 1 ? float.MaxValue : _scratch[i + 1].Lo - sp.Hi;
                if (room < height) continue;
                floor = sp.Hi;
                return true;
            }
            return false;
        }
    }
}
