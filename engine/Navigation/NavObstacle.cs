using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Navigation;

/// <summary>
/// Closes the walkable cells under its footprint (widened by the agent radius) while its object is active and the
/// component enabled, and reopens them when it is deactivated, disabled or destroyed. Cells are counted, so where
/// two obstacles overlap the cell opens only when both are gone. The cell list is worked out when the obstacle is
/// placed and again only after its transform moves, so switching an obstacle on and off costs one counter update
/// per cell.
/// </summary>
public sealed class NavObstacle : Component
{
    private NavObstacleShape _shape = NavObstacleShape.Box;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private float _height = 2f;

    internal int[] cells = new int[16];
    internal int cellCount;
    internal int placedMeshId;
    internal long placedVersion = -1;
    internal bool placedValid;
    internal bool applied;
    internal NavMesh? appliedMesh;
    internal int systemSlot = -1;
    private bool _warned;

    /// <summary>Box or cylinder footprint.</summary>
    public NavObstacleShape Shape { get => _shape; set { _shape = value; placedValid = false; } }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; placedValid = false; } }

    /// <summary>Full size of the box in local space.</summary>
    public Vector3 Size { get => _size; set { _size = value; placedValid = false; } }

    /// <summary>Radius of the cylinder in local space.</summary>
    public float Radius { get => _radius; set { _radius = value; placedValid = false; } }

    /// <summary>Height of the cylinder in local space.</summary>
    public float Height { get => _height; set { _height = value; placedValid = false; } }

    /// <summary>How many cells the obstacle closes while active.</summary>
    public int CellCount => applied ? cellCount : 0;

    protected internal override void OnEnable() => NavigationSystem.Of(World).Register(this);

    protected internal override void OnDisable() => NavigationSystem.Of(World).Unregister(this);

    /// <summary>Works out the cells under the footprint for <paramref name="mesh"/>.</summary>
    internal void Place(NavMesh mesh)
    {
        cellCount = 0;
        placedMeshId = mesh.Id;
        placedVersion = Transform.Version;
        placedValid = true;
        if (mesh.Width == 0) return;
        var s = mesh.Settings;
        var m = Transform.LocalToWorld;
        Vector3 lo, hi;
        Span<Vector2> hull = stackalloc Vector2[8];
        int hullCount = 0;
        Vector2 circle = default;
        float circleR = 0f;
        if (_shape == NavObstacleShape.Box)
        {
            var half = Vector3.Abs(_size) * 0.5f;
            if (!IsUsable(half.X) || !IsUsable(half.Y) || !IsUsable(half.Z)) { Warn("size"); return; }
            Span<Vector2> pts = stackalloc Vector2[8];
            lo = new Vector3(float.MaxValue);
            hi = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var local = _center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                var p = Vector3.Transform(local, m);
                if (!MathUtil.IsFinite(p)) { Warn("placement"); return; }
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
                pts[i] = new Vector2(p.X, p.Z);
            }
            hullCount = ConvexHull(pts, hull);
        }
        else
        {
            var scale = Transform.LossyScale;
            float r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            float h = _height * MathF.Abs(scale.Y);
            if (!IsUsable(r) || !IsUsable(h)) { Warn("size"); return; }
            var c = Vector3.Transform(_center, m);
            if (!MathUtil.IsFinite(c)) { Warn("placement"); return; }
            circle = new Vector2(c.X, c.Z);
            circleR = r;
            lo = new Vector3(c.X - r, c.Y - h * 0.5f, c.Z - r);
            hi = new Vector3(c.X + r, c.Y + h * 0.5f, c.Z + r);
        }

        // Cells whose centre lies within the agent radius of the footprint, at heights the footprint reaches.
        float pad = s.AgentRadius;
        float cs = mesh.CellSize;
        int x0 = Math.Max(0, (int)MathF.Floor((lo.X - pad - mesh.OriginX) / cs));
        int x1 = Math.Min(mesh.Width - 1, (int)MathF.Floor((hi.X + pad - mesh.OriginX) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((lo.Z - pad - mesh.OriginZ) / cs));
        int z1 = Math.Min(mesh.Depth - 1, (int)MathF.Floor((hi.Z + pad - mesh.OriginZ) / cs));
        float padSq = pad * pad;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = z * mesh.Width + x;
                if (!mesh.walkable[i]) continue;
                float f = mesh.floor[i];
                if (hi.Y < f - s.StepHeight || lo.Y > f + s.AgentHeight) continue;
                var p = new Vector2(mesh.OriginX + (x + 0.5f) * cs, mesh.OriginZ + (z + 0.5f) * cs);
                bool inside = _shape == NavObstacleShape.Box
                    ? HullDistanceSq(hull, hullCount, p) <= padSq
                    : Vector2.Distance(p, circle) <= circleR + pad;
                if (!inside) continue;
                if (cellCount == cells.Length) Array.Resize(ref cells, cellCount * 2);
                cells[cellCount++] = i;
            }
        }
    }

    private static bool IsUsable(float v) => float.IsFinite(v) && v > 0f;

    private void Warn(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"NavObstacle on '{GameObject.Name}': its {what} is not usable; it closes no cells");
    }

    // Monotone chain hull of up to eight points, counter-clockwise.
    private static int ConvexHull(Span<Vector2> pts, Span<Vector2> hull)
    {
        // Insertion sort by X then Y.
        for (int i = 1; i < pts.Length; i++)
        {
            var v = pts[i];
            int j = i - 1;
            while (j >= 0 && (pts[j].X > v.X || (pts[j].X == v.X && pts[j].Y > v.Y))) { pts[j + 1] = pts[j]; j--; }
            pts[j + 1] = v;
        }
        Span<Vector2> h = stackalloc Vector2[16];
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(h[k - 2], h[k - 1], pts[i]) <= 0f) k--;
            h[k++] = pts[i];
        }
        for (int i = pts.Length - 2, t = k + 1; i >= 0; i--)
        {
            while (k >= t && Cross(h[k - 2], h[k - 1], pts[i]) <= 0f) k--;
            h[k++] = pts[i];
        }
        int count = Math.Max(1, k - 1);
        for (int i = 0; i < count && i < hull.Length; i++) hull[i] = h[i];
        return Math.Min(count, hull.Length);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>Squared distance from a point to a convex polygon; zero inside.</summary>
    private static float HullDistanceSq(Span<Vector2> hull, int count, Vector2 p)
    {
        if (count == 1) return Vector2.DistanceSquared(hull[0], p);
        bool inside = count >= 3;
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = hull[i], b = hull[(i + 1) % count];
            if (Cross(a, b, p) < 0f) inside = false;
            var ab = b - a;
            float len = ab.LengthSquared();
            float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(a + ab * t, p));
        }
        return inside ? 0f : best;
    }
}
