using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Physics;

/// <summary>
/// Finds which colliders overlap a trigger after each step and tells the components when a pair starts or
/// stops overlapping. The search starts from the shapes of rigid bodies (a pair of two static colliders never
/// reports), including sleeping ones, so a body resting in a trigger stays inside and a trigger switched on
/// around a body still sees it. Two triggers report when one of them has a rigid body.
/// <para>
/// Each side's object is told (OnTriggerEnter / OnTriggerExit with the other side's collider), and, when that
/// collider belongs to a rigid body on a parent, the body's object too. Only enabled components of active
/// objects are called. Events go out in a fixed order (exits first, then entries, each by collider creation
/// order), once per entry. A collider that is disabled, deactivated or destroyed leaves its pairs: the side
/// still alive is told of the exit.
/// </para>
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _physics;
    private List<Pair> _current = new(1024);
    private List<Pair> _previous = new(1024);
    private HashSet<long> _currentKeys = new(1024);
    private HashSet<long> _previousKeys = new(1024);
    private readonly List<Pair> _enters = new(64);
    private readonly List<Pair> _exits = new(64);
    private readonly List<IDynamicTreeProxy> _candidates = new(64);

    public TriggerTracker(PhysicsWorld physics) => _physics = physics;

    private struct Pair : IComparable<Pair>
    {
        public long Key;
        public Collider A, B;
        public GameObject? BodyA, BodyB;

        public readonly int CompareTo(Pair other) => Key.CompareTo(other.Key);
    }

    public void Update()
    {
        Collect();
        _enters.Clear();
        _exits.Clear();
        for (int i = 0; i < _current.Count; i++)
            if (!_previousKeys.Contains(_current[i].Key)) _enters.Add(_current[i]);
        for (int i = 0; i < _previous.Count; i++)
            if (!_currentKeys.Contains(_previous[i].Key)) _exits.Add(_previous[i]);
        _enters.Sort();
        _exits.Sort();

        for (int i = 0; i < _exits.Count; i++) Deliver(_exits[i], enter: false);
        for (int i = 0; i < _enters.Count; i++)
        {
            var p = _enters[i];
            // An earlier callback may have switched a side off: then this entry never happened.
            if (!p.A.registered || !p.B.registered) { _currentKeys.Remove(p.Key); continue; }
            Deliver(p, enter: true);
        }

        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        _current.Clear();
        _currentKeys.Clear();
        // Pairs dropped above are not carried over.
        for (int i = _previous.Count - 1; i >= 0; i--)
            if (!_previousKeys.Contains(_previous[i].Key)) _previous.RemoveAt(i);
        _enters.Clear();
        _exits.Clear();
    }

    /// <summary>Which side the overlap search starts from; both find the same pairs.</summary>
    internal enum Search { Auto, FromBodies, FromTriggers }

    /// <summary>Tests pin one side; play leaves it to the shape counts.</summary>
    internal Search Mode = Search.Auto;

    private readonly List<Collider> _triggerList = new(32);
    private int _triggerListVersion = -1;
    private int _triggerShapes;

    private void Collect()
    {
        _current.Clear();
        _currentKeys.Clear();
        RefreshTriggers();
        if (_triggerList.Count == 0) return;
        var mode = Mode;
        if (mode == Search.Auto)
        {
            // Each search costs a tree query per shape: start from the side with fewer of them.
            var bodies = _physics.Rigidbodies;
            int bodyShapes = 0;
            for (int i = 0; i < bodies.Count && bodyShapes < _triggerShapes; i++)
            {
                var pb = bodies[i].body;
                if (pb == null) continue;
                var cols = pb.Colliders;
                for (int k = 0; k < cols.Count; k++) bodyShapes += cols[k].shapes.Count;
            }
            mode = bodyShapes < _triggerShapes ? Search.FromBodies : Search.FromTriggers;
        }
        if (mode == Search.FromBodies) CollectFromBodies();
        else CollectFromTriggers();
        _candidates.Clear();
    }

    /// <summary>The registered triggers that have shapes, rebuilt only when some collider joined, left or changed.</summary>
    private void RefreshTriggers()
    {
        if (_triggerListVersion == _physics.ShapesVersion) return;
        _triggerListVersion = _physics.ShapesVersion;
        _triggerList.Clear();
        _triggerShapes = 0;
        var all = _physics.AllColliders;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.registered || !c.IsTrigger || c.shapes.Count == 0 || c.host == null) continue;
            _triggerList.Add(c);
            _triggerShapes += c.shapes.Count;
        }
    }

    private void CollectFromBodies()
    {
        var tree = _physics.Jitter.DynamicTree;
        var bodies = _physics.Rigidbodies;
        var sink = new ProxySink { List = _candidates };
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i].body;
            if (pb == null) continue;
            var j = pb.Body;
            var pos = j.Position;
            var ori = j.Orientation;
            var cols = pb.Colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                for (int s = 0; s < c.shapes.Count; s++)
                {
                    var shape = c.shapes[s];
                    shape.CalculateBoundingBox(ori, pos, out var box);
                    _candidates.Clear();
                    tree.Query(ref sink, box);
                    for (int n = 0; n < _candidates.Count; n++)
                    {
                        var proxy = _candidates[n];
                        var o = PhysicsWorld.OwnerOf(proxy);
                        if (o == null || o == c || o.host == pb) continue;
                        if (!c.IsTrigger && !o.IsTrigger) continue;
                        long key = Key(c, o);
                        if (_currentKeys.Contains(key)) continue;
                        var other = (RigidBodyShape)proxy;
                        var ob = other.RigidBody;
                        if (ob == null) continue;
                        if (!NarrowPhase.Overlap(shape, other, ori, ob.Orientation, pos, ob.Position)) continue;
                        _currentKeys.Add(key);
                        _current.Add(MakePair(c, o, key));
                    }
                }
            }
        }
    }

    /// <summary>
    /// The same pairs searched from the triggers' shapes: a pair counts when a side on a rigid body overlaps the
    /// other, tested in that direction, so the result matches the search from the bodies bit for bit.
    /// </summary>
    private void CollectFromTriggers()
    {
        var tree = _physics.Jitter.DynamicTree;
        var sink = new ProxySink { List = _candidates };
        for (int i = 0; i < _triggerList.Count; i++)
        {
            var t = _triggerList[i];
            var th = t.host;
            if (th == null || !t.registered) continue;
            var tj = th.Body;
            var tpos = tj.Position;
            var tori = tj.Orientation;
            bool tBody = th.Owner != null;
            for (int s = 0; s < t.shapes.Count; s++)
            {
                var shape = t.shapes[s];
                shape.CalculateBoundingBox(tori, tpos, out var box);
                _candidates.Clear();
                tree.Query(ref sink, box);
                for (int n = 0; n < _candidates.Count; n++)
                {
                    var proxy = _candidates[n];
                    var o = PhysicsWorld.OwnerOf(proxy);
                    if (o == null || o == t || o.host == th) continue;
                    bool oBody = o.host?.Owner != null;
                    if (!tBody && !oBody) continue;
                    long key = Key(t, o);
                    if (_currentKeys.Contains(key)) continue;
                    var other = (RigidBodyShape)proxy;
                    var ob = other.RigidBody;
                    if (ob == null) continue;
                    var opos = ob.Position;
                    var oori = ob.Orientation;
                    bool hit = (tBody && NarrowPhase.Overlap(shape, other, tori, oori, tpos, opos)) ||
                               (oBody && NarrowPhase.Overlap(other, shape, oori, tori, opos, tpos));
                    if (!hit) continue;
                    _currentKeys.Add(key);
                    _current.Add(MakePair(t, o, key));
                }
            }
        }
    }

    private static long Key(Collider a, Collider b)
    {
        int lo = a.id < b.id ? a.id : b.id;
        int hi = a.id < b.id ? b.id : a.id;
        return ((long)lo << 32) | (uint)hi;
    }

    private static Pair MakePair(Collider c, Collider o, long key)
    {
        // The trigger side first; between two triggers the older collider.
        bool cFirst = c.IsTrigger && (!o.IsTrigger || c.id < o.id);
        var a = cFirst ? c : o;
        var b = cFirst ? o : c;
        return new Pair { Key = key, A = a, B = b, BodyA = BodyObject(a), BodyB = BodyObject(b) };
    }

    private static GameObject? BodyObject(Collider c)
    {
        var rbObject = c.AttachedRigidbody?.GameObject;
        return rbObject != null && rbObject != c.GameObject ? rbObject : null;
    }

    private static void Deliver(in Pair p, bool enter)
    {
        Send(p.A.GameObject, p.B, enter);
        if (p.BodyA != null && p.BodyA != p.B.GameObject) Send(p.BodyA, p.B, enter);
        Send(p.B.GameObject, p.A, enter);
        if (p.BodyB != null && p.BodyB != p.A.GameObject) Send(p.BodyB, p.A, enter);
    }

    private static void Send(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.live || c.destroyed) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                Log.Error($"Lỗi {(enter ? "OnTriggerEnter" : "OnTriggerExit")} {c.GetType().Name} ({go.Name}): {e}");
            }
            if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        }
    }
}
