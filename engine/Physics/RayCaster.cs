/*
 * Casts a ray through the physics tree and reports the nearest accepted surface. Cast stores the
 * ray and the ignore rules in fields, then hands the tree a filter, Pre, which it consults for
 * candidate proxies. Pre drops colliders that Accept refuses, measures mesh triangles itself
 * through TestTriangle, and leaves other shapes to the tree. Cast finally compares the best
 * triangle with the tree's own result. Because the filter communicates through fields, one
 * instance can serve only one cast at a time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Physics;

/// <summary>
/// Ray queries against the physics world's tree. Mesh triangles are tested here, one-sided and with their
/// edges included, so a ray straight down a shared diagonal edge still finds the floor.
/// </summary>
internal sealed class RayCaster
{
    private readonly PhysicsWorld _physics;
    /// <summary>
    /// Held in a field so that casts reuse one delegate instead of allocating a new one each time.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _pre;
    private bool _warned;

    // State of the cast under way (casts never nest).
    private bool _ignoreTriggers;
    private int _mask;
    private Collider? _ignoreCollider;
    private PhysicsBody? _ignoreBody;
    private GameObject? _ignoreObject;
    private Vector3 _origin, _dir;
    /// <summary>
    /// Starts at the cast's length and shrinks with each closer triangle, so it serves as both
    /// range limit and best distance.
    /// </summary>
    private float _triBest;
    private Collider? _triHit;
    private Vector3 _triNormal;

    public RayCaster(PhysicsWorld physics)
    {
        _physics = physics;
        _pre = Pre;
    }

    public bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        bool ignoreTriggers, int layerMask, Component? ignore)
    {
        hit = default;
        float len = direction.Length();
        if (!MathUtil.IsFinite(origin) || !float.IsFinite(len) || float.IsNaN(maxDistance))
        {
            if (!_warned) { _warned = true; Log.Warning($"Physics: ray cast from {origin} along {direction} for {maxDistance} ignored (not finite)"); }
            return false;
        }
        if (len < 1e-9f || maxDistance <= 0f) return false;
        // With a unit direction, ray parameters are world distances: (0, -2, 0) becomes (0, -1,
        // 0), and a floor 5 units below gives 5, not 2.5.
        _dir = direction / len;
        _origin = origin;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;

        _ignoreTriggers = ignoreTriggers;
        _mask = layerMask;
        _ignoreCollider = ignore as Collider;
        _ignoreBody = null;
        _ignoreObject = null;
        // A collider passed as ignore excludes only itself; another component excludes its own
        // object's colliders and those of the nearest rigid body found by the parent lookup.
        if (ignore != null && _ignoreCollider == null)
        {
            _ignoreObject = ignore.GameObject;
            _ignoreBody = ignore.GameObject.GetComponentInParent<Rigidbody>()?.body;
        }
        _triBest = max;
        _triHit = null;

        bool any;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            any = _physics.Jitter.DynamicTree.RayCast(_origin, _dir, max, _pre, null, out proxy, out normal, out lambda);
        }
        finally
        {
            // Cleared even if the tree throws, so this long-lived object keeps no reference to
            // ignored objects.
            _ignoreCollider = null;
            _ignoreBody = null;
            _ignoreObject = null;
        }

        var shapeHit = any ? PhysicsWorld.OwnerOf(proxy) : null;
        // On equal distances the tree's shape wins; lambda counts only when shapeHit is set.
        if (_triHit != null && (shapeHit == null || _triBest < lambda))
        {
            hit = new RaycastHit { Collider = _triHit, Distance = _triBest, Point = _origin + _dir * _triBest, Normal = _triNormal };
            _triHit = null;
            return true;
        }
        _triHit = null;
        if (shapeHit == null) return false;
        hit = new RaycastHit { Collider = shapeHit, Distance = lambda, Point = _origin + _dir * lambda, Normal = normal };
        return true;
    }

    private bool Accept(Collider c)
    {
        if (_ignoreTriggers && c.IsTrigger) return false;
        if (c == _ignoreCollider) return false;
        if (_ignoreBody != null && c.host == _ignoreBody) return false;
        if (_ignoreObject != null && c.GameObject == _ignoreObject) return false;
        // Bit n of the mask admits layer n: mask 8 (binary 1000) accepts layer 3 and refuses layer
        // 2.
        return ((_mask >> (c.GameObject.Layer & 31)) & 1) != 0;
    }

    private bool Pre(IDynamicTreeProxy proxy)
    {
        var c = PhysicsWorld.OwnerOf(proxy);
        if (c == null || !Accept(c)) return false;
        if (proxy is ColliderTriangle tri)
        {
            TestTriangle(tri, c);
            // Returning false stops the tree from testing the triangle too; any hit is already
            // recorded in the fields.
            return false;
        }
        return true;
    }

    private void TestTriangle(ColliderTriangle tri, Collider c)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja, b = jb, cc = jc;
        var e1 = b - a;
        var e2 = cc - a;
        var n = Vector3.Cross(e1, e2);
        // Vertex order decides the front: a (0,0,0), b (0,0,1), c (1,0,0) gives n = (0,1,0), so a
        // downward ray scores -1 and passes.
        if (Vector3.Dot(_dir, n) >= 0f) return; // back side or edge-on
        var p = Vector3.Cross(_dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return;
        float inv = 1f / det;
        var tv = _origin - a;
        float u = Vector3.Dot(tv, p) * inv;
        const float eps = 1e-5f;
        if (u < -eps || u > 1f + eps) return;
        var q = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(_dir, q) * inv;
        if (v < -eps || u + v > 1f + eps) return;
        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0f || t >= _triBest) return;
        _triBest = t;
        _triHit = c;
        _triNormal = Vector3.Normalize(n);
    }
}
