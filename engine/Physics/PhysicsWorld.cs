using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using JWorld = Jitter2.World;

namespace PocketParty.Engine.Physics;

/// <summary>
/// The physics system of a world (<see cref="Of"/>): a Jitter2 world stepped once per fixed 0.02 s step, after
/// the components' FixedUpdate. Before each step, bodies whose transforms code moved are brought along
/// (dynamic and static ones teleported, kinematic ones swept with a velocity); after it, dynamic bodies write
/// their poses back and trigger entries and exits are told to the components involved.
/// Single-threaded and deterministic: the same scene and inputs give the same poses.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem, IDisposable
{
    private readonly Core.World _game;
    private readonly JWorld _world;
    private PhysicsSettings _settings = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsBody> _statics = new();
    private readonly List<Collider> _reattach = new();
    private readonly List<Collider> _moved = new();
    private readonly List<RigidBodyShape> _newShapes = new();
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly TriggerTracker _triggers;
    private readonly RayCaster _rays;
    private readonly PairTableFitter _pairTable;
    private int _nextId;
    private bool _disposed;

    public PhysicsWorld(Core.World game)
    {
        _game = game;
        _world = new JWorld();
        // The broad phase lists overlapping pairs from a hash set seeded per process (System.HashCode), so new
        // contacts come in a different order in every run; the regular solver works through them in that order and
        // piled-up bodies (death debris) tumbled differently run to run. This mode sorts them by shape ids first.
        _world.SolveMode = Jitter2.SolveMode.Deterministic;
        _world.BroadPhaseFilter = new TriggerPairFilter();
        _triggers = new TriggerTracker(this);
        _rays = new RayCaster(this);
        _pairTable = new PairTableFitter(_world.DynamicTree);
        Apply(_settings);
    }

    /// <summary>The physics system of <paramref name="world"/>, created on first use.</summary>
    public static PhysicsWorld Of(Core.World world) => world.GetOrAddSystem(static w => new PhysicsWorld(w));

    /// <summary>Runs before other systems' physics steps.</summary>
    public int Order => -100;

    internal JWorld Jitter => _world;
    internal List<Rigidbody> Rigidbodies => _rigidbodies;
    internal List<Collider> AllColliders => _colliders;

    /// <summary>Counts colliders joining or leaving bodies (shapes built, moved between bodies, removed).</summary>
    internal int ShapesVersion { get; private set; }

    /// <summary>Which side trigger overlaps are searched from (tests compare both).</summary>
    internal TriggerTracker Triggers => _triggers;

    /// <summary>Keeps the broad phase's pair table small (tests switch it off to compare).</summary>
    internal PairTableFitter PairTable => _pairTable;

    /// <summary>Live colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Live rigid bodies in the world.</summary>
    public int RigidbodyCount => _rigidbodies.Count;

    /// <summary>Bodies in the underlying simulation (rigid bodies plus one per static collider).</summary>
    public int SimulatedBodyCount => _rigidbodies.Count + _statics.Count;

    /// <summary>World tuning. Reading gives a copy; assigning validates and applies it.</summary>
    public PhysicsSettings Settings
    {
        get => _settings.Clone();
        set
        {
            if (value == null) return;
            var s = value.Clone();
            if (!MathUtil.IsFinite(s.Gravity)) { Log.Warning($"Physics: gravity {s.Gravity} refused"); s.Gravity = _settings.Gravity; }
            s.SubstepCount = Math.Clamp(s.SubstepCount, 1, 16);
            s.SolverIterations = Math.Clamp(s.SolverIterations, 1, 64);
            s.RelaxationIterations = Math.Clamp(s.RelaxationIterations, 0, 64);
            if (!float.IsFinite(s.KinematicTeleportDistance) || s.KinematicTeleportDistance <= 0f) s.KinematicTeleportDistance = _settings.KinematicTeleportDistance;
            _settings = s;
            Apply(s);
        }
    }

    private void Apply(PhysicsSettings s)
    {
        _world.Gravity = s.Gravity;
        _world.SubstepCount = s.SubstepCount;
        _world.SolverIterations = (s.SolverIterations, s.RelaxationIterations);
        _world.AllowDeactivation = s.AllowSleep;
        _world.EnableAuxiliaryContactPoints = s.AuxiliaryContactPoints;
    }

    // ---- stepping ---------------------------------------------------------------------------

    /// <summary>One physics step: sync moved transforms, simulate, write poses back, report triggers.</summary>
    public void FixedStep(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        long p = FrameProfile.Begin();
        SyncBeforeStep(dt);
        FrameProfile.Add("physics sync before", p);
        p = FrameProfile.Begin();
        _pairTable.Fit();
        _world.Step(dt, false);
        FrameProfile.Add("physics step", p);
        if (FrameProfile.Enabled) ProfileJitter();
        p = FrameProfile.Begin();
        SyncAfterStep();
        FrameProfile.Add("physics sync after", p);
        p = FrameProfile.Begin();
        _triggers.Update();
        FrameProfile.Add("physics triggers", p);
    }

    private static readonly string[] JitterLabels = Enum.GetNames<JWorld.Timings>().Select(n => "  jitter " + n).ToArray();
    private static readonly string[] TreeLabels = Enum.GetNames<DynamicTree.Timings>().Select(n => "    tree " + n).ToArray();

    private void ProfileJitter()
    {
        var t = _world.DebugTimings;
        for (int i = 0; i < (int)JWorld.Timings.Last; i++) FrameProfile.AddMilliseconds(JitterLabels[i], t[i]);
        var d = _world.DynamicTree.DebugTimings;
        for (int i = 0; i < (int)DynamicTree.Timings.Last; i++) FrameProfile.AddMilliseconds(TreeLabels[i], d[i]);
        var (slots, entries) = _world.DynamicTree.HashSetInfo;
        FrameProfile.Count("pair table slots", slots);
        FrameProfile.Count("pair table entries", entries);
        FrameProfile.Count("tree proxies", _world.DynamicTree.Proxies.Count);
        FrameProfile.Count("active bodies", _world.RawData.ActiveRigidBodies.Length);
        FrameProfile.Count("bodies", _world.RigidBodies.Count);
        FrameProfile.Count("active contacts", _world.RawData.ActiveContacts.Length);
        FrameProfile.Count("physics steps", 1);
    }

    private void SyncBeforeStep(float dt)
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var pb = rb.body!;
            // Read once: a version walks the transform's parents, and the loops touch every body each step.
            long version = pb.Root.Version;
            SyncShapes(pb, version);
            SyncRoot(pb, version, rb.BodyType, rb.sweepNext, dt);
            rb.sweepNext = false;
            if (rb.BodyType == RigidbodyType.Dynamic) ApplyPendingForces(rb, dt);
            else ClearPending(rb);
        }
        for (int i = 0; i < _statics.Count; i++)
        {
            var pb = _statics[i];
            long version = pb.Root.Version;
            SyncShapes(pb, version);
            SyncRoot(pb, version, RigidbodyType.Static, false, dt);
        }
        // Colliders that changed hands (re-parented) or need new shapes are redone outside the loops.
        for (int i = 0; i < _reattach.Count; i++)
        {
            var c = _reattach[i];
            if (!c.registered) continue;
            Detach(c);
            Attach(c);
        }
        _reattach.Clear();
    }

    /// <summary>Follows colliders whose transforms moved relative to their body, or changed owner.</summary>
    private void SyncShapes(PhysicsBody pb, long rootVersion)
    {
        var root = pb.Root;
        bool rootMoved = rootVersion != pb.SyncedVersion;
        var cols = pb.Colliders;
        bool massChanged = false;
        for (int k = 0; k < cols.Count; k++)
        {
            var c = cols[k];
            var t = c.Transform;
            long version = t == root ? rootVersion : t.Version;
            if (!rootMoved && version == c.syncedVersion) continue;
            c.syncedVersion = version;
            if (FindOwner(c) != pb.Owner) { _reattach.Add(c); continue; }
            var pose = ComputePose(t, root);
            if (NearlyEqual(pose, c.pose)) continue;
            c.pose = pose;
            if (c.shapes.Count == 0 || !c.TryUpdatePose(pose)) { _reattach.Add(c); continue; }
            for (int s = 0; s < c.shapes.Count; s++) _world.DynamicTree.Update(c.shapes[s]);
            massChanged = true;
        }
        if (massChanged && pb.Owner != null) UpdateMass(pb.Owner);
    }

    private void SyncRoot(PhysicsBody pb, long rootVersion, RigidbodyType type, bool sweep, float dt)
    {
        var root = pb.Root;
        var j = pb.Body;
        if (rootVersion == pb.SyncedVersion && !sweep)
        {
            if (pb.Following) StopFollowing(pb);
            return;
        }
        pb.SyncedVersion = rootVersion;
        var pos = root.Position;
        var rot = root.Rotation;
        if (!MathUtil.IsFinite(pos) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
        {
            if (!pb.WarnedBadPose)
            {
                pb.WarnedBadPose = true;
                Log.Warning($"Physics: '{root.GameObject.Name}' was moved to a non-finite pose ({pos}, {rot}); its body stays where it was");
            }
            return;
        }
        if (type != RigidbodyType.Kinematic)
        {
            // Dynamic bodies keep their velocity through a teleport, like a character walked by code. Each setter
            // refreshes the bounds, drops cached contacts and wakes the body, so one does for both when the other
            // value is unchanged (code mostly walks bodies without turning them).
            var jrot = (Quaternion)j.Orientation;
            if (pos != (Vector3)j.Position || rot == jrot) j.Position = pos;
            if (rot != jrot) j.Orientation = rot;
            return;
        }
        var delta = pos - (Vector3)j.Position;
        if (!sweep && delta.LengthSquared() > _settings.KinematicTeleportDistance * _settings.KinematicTeleportDistance)
        {
            j.Position = pos;
            j.Orientation = rot;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            pb.Following = false;
            return;
        }
        j.Velocity = delta / dt;
        j.AngularVelocity = AngularVelocityTo(j.Orientation, rot, dt);
        pb.Following = true;
    }

    private static void StopFollowing(PhysicsBody pb)
    {
        var j = pb.Body;
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        pb.Following = false;
        // Land exactly where the transform says; integration leaves a hair of rotation error.
        var pos = pb.Root.Position;
        var rot = pb.Root.Rotation;
        if (Vector3.DistanceSquared(pos, j.Position) > 1e-10f) j.Position = pos;
        if (MathF.Abs(Quaternion.Dot(rot, j.Orientation)) < 1f - 1e-7f) j.Orientation = rot;
    }

    private static JVector AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (s < 1e-7f) return JVector.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return new Vector3(d.X, d.Y, d.Z) * (angle / (s * dt));
    }

    private static void ApplyPendingForces(Rigidbody rb, float dt)
    {
        if (rb.pendingForce == Vector3.Zero && rb.pendingAcceleration == Vector3.Zero &&
            rb.pendingTorque == Vector3.Zero && rb.pendingAngularAcceleration == Vector3.Zero) return;
        var j = rb.body!.Body;
        var dv = (rb.pendingForce / rb.Mass + rb.pendingAcceleration) * dt;
        if (dv != Vector3.Zero) j.Velocity = (Vector3)j.Velocity + dv;
        if (rb.pendingTorque != Vector3.Zero) rb.AddAngularImpulse(rb.pendingTorque * dt);
        if (rb.pendingAngularAcceleration != Vector3.Zero) j.AngularVelocity = (Vector3)j.AngularVelocity + rb.pendingAngularAcceleration * dt;
        ClearPending(rb);
    }

    private static void ClearPending(Rigidbody rb)
    {
        rb.pendingForce = rb.pendingAcceleration = rb.pendingTorque = rb.pendingAngularAcceleration = Vector3.Zero;
    }

    private void SyncAfterStep()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (rb.BodyType != RigidbodyType.Dynamic) continue;
            var pb = rb.body!;
            var j = pb.Body;
            bool active = j.IsActive;
            if (!active && !pb.WasActive) continue;
            pb.WasActive = active;
            var w = (Vector3)j.AngularVelocity;
            float max = rb.MaxAngularVelocity;
            if (float.IsFinite(max) && max >= 0f && w.LengthSquared() > max * max) j.AngularVelocity = w * (max / w.Length());
            var root = pb.Root;
            root.SetPositionAndRotation(j.Position, j.Orientation);
            pb.SyncedVersion = root.Version;
            var cols = pb.Colliders;
            for (int k = 0; k < cols.Count; k++) cols[k].syncedVersion = cols[k].Transform.Version;
        }
    }

    // ---- registration -----------------------------------------------------------------------

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.body != null || _disposed) return;
        if (rb.id == 0) rb.id = ++_nextId;
        var t = rb.Transform;
        var pb = rb.parked;
        rb.parked = null;
        RigidBody j;
        if (pb != null)
        {
            j = pb.Body;
            PlaceNew(j, t);
            pb.SyncedVersion = t.Version;
            pb.WasActive = true;
            pb.Following = false;
        }
        else
        {
            j = _world.CreateRigidBody();
            PlaceNew(j, t);
            pb = new PhysicsBody(j, t, rb) { SyncedVersion = t.Version, WasActive = true };
        }
        rb.body = pb;
        j.MotionType = ToMotion(rb.BodyType);
        // A reused body wakes like a new one.
        if (rb.BodyType != RigidbodyType.Static) j.SetActivationState(true);
        rb.ApplySettingsToBody();
        _rigidbodies.Add(rb);
        // Claim the colliders below that so far belonged elsewhere.
        ReResolveUnder(t);
        UpdateMass(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        rb.body = null;
        _rigidbodies.Remove(rb);
        ClearPending(rb);
        // Its colliders go to the next body up, or become static.
        _moved.Clear();
        _moved.AddRange(pb.Colliders);
        for (int i = 0; i < _moved.Count; i++)
        {
            Detach(_moved[i]);
            if (_moved[i].registered) Attach(_moved[i]);
        }
        _moved.Clear();
        if (!_disposed) rb.parked = Park(pb);
    }

    internal void AddCollider(Collider c)
    {
        if (c.registered || _disposed) return;
        c.registered = true;
        if (c.id == 0) c.id = ++_nextId;
        _colliders.Add(c);
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        c.registered = false;
        _colliders.Remove(c);
    }

    internal void RebuildCollider(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        c.spareShapes.Clear();
        Attach(c);
    }

    /// <summary>
    /// Takes a body out of the simulation without freeing it: at rest, static and without shapes it touches
    /// nothing, and switching its component back on reuses it instead of building a new one.
    /// </summary>
    private static PhysicsBody Park(PhysicsBody pb)
    {
        // Turning static clears the velocities.
        if (pb.Body.MotionType != MotionType.Static) pb.Body.MotionType = MotionType.Static;
        return pb;
    }

    /// <summary>Frees what a destroyed component kept for switching back on.</summary>
    internal void ReleaseParked(Rigidbody rb)
    {
        var pb = rb.parked;
        rb.parked = null;
        if (pb != null && !_disposed) _world.Remove(pb.Body);
    }

    /// <inheritdoc cref="ReleaseParked(Rigidbody)"/>
    internal void ReleaseParked(Collider c)
    {
        var host = c.parkedHost;
        c.parkedHost = null;
        c.spareShapes.Clear();
        if (host != null && !_disposed) _world.Remove(host.Body);
    }

    internal void OnBodyTypeChanged(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        var j = pb.Body;
        j.MotionType = ToMotion(rb.BodyType);
        if (rb.BodyType != RigidbodyType.Static)
        {
            // A body that stops being simulated freezes where it is; one that starts again starts from rest.
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        pb.Following = false;
        pb.WasActive = true;
        ClearPending(rb);
        rb.ApplyConstraints();
        if (rb.BodyType == RigidbodyType.Dynamic) { UpdateMass(rb); j.SetActivationState(true); }
        // A plain mesh can ride a kinematic body but a dynamic one needs its hull.
        _moved.Clear();
        for (int i = 0; i < pb.Colliders.Count; i++)
            if (pb.Colliders[i] is MeshCollider { Convex: false }) _moved.Add(pb.Colliders[i]);
        for (int i = 0; i < _moved.Count; i++) RebuildCollider(_moved[i]);
        _moved.Clear();
    }

    private static MotionType ToMotion(RigidbodyType t) => t switch
    {
        RigidbodyType.Kinematic => MotionType.Kinematic,
        RigidbodyType.Static => MotionType.Static,
        _ => MotionType.Dynamic,
    };

    private void ReResolveUnder(Transform under)
    {
        _moved.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.Transform.IsChildOf(under)) continue;
            if (FindOwner(c) != c.host?.Owner) _moved.Add(c);
        }
        for (int i = 0; i < _moved.Count; i++) { Detach(_moved[i]); Attach(_moved[i]); }
        _moved.Clear();
    }

    /// <summary>The nearest live rigid body on the collider's object or above it.</summary>
    internal static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.body != null) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        ShapesVersion++;
        var owner = FindOwner(c);
        PhysicsBody host;
        if (owner != null) host = owner.body!;
        else if (c.parkedHost is { } parked)
        {
            c.parkedHost = null;
            host = parked;
            PlaceNew(host.Body, c.Transform);
            host.SyncedVersion = c.Transform.Version;
            host.Following = false;
            _statics.Add(host);
        }
        else
        {
            var j = _world.CreateRigidBody();
            j.MotionType = MotionType.Static;
            PlaceNew(j, c.Transform);
            host = new PhysicsBody(j, c.Transform, null) { SyncedVersion = c.Transform.Version };
            _statics.Add(host);
        }
        c.host = host;
        host.Colliders.Add(c);
        c.pose = ComputePose(c.Transform, host.Root);
        c.syncedVersion = c.Transform.Version;
        _newShapes.Clear();
        bool ok;
        if (ReuseSpareShapes(c)) ok = true;
        else try { ok = c.CreateShapes(c.pose, _newShapes); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            c.Warn($"could not be built ({e.Message}); it is left out of the physics world");
            ok = false;
        }
        if (ok)
        {
            for (int i = 0; i < _newShapes.Count; i++)
            {
                host.Body.AddShape(_newShapes[i], MassInertiaUpdateMode.Preserve);
                c.shapes.Add(_newShapes[i]);
            }
        }
        _newShapes.Clear();
        if (owner != null && c.shapes.Count > 0) UpdateMass(owner);
    }

    private void Detach(Collider c)
    {
        var host = c.host;
        if (host == null) return;
        ShapesVersion++;
        if (!_disposed)
        {
            WakeTouching(c);
            for (int i = 0; i < c.shapes.Count; i++) host.Body.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
        }
        bool had = c.shapes.Count > 0;
        c.spareShapes.Clear();
        if (c.CanReuseShapes) c.spareShapes.AddRange(c.shapes);
        c.shapes.Clear();
        host.Colliders.Remove(c);
        c.host = null;
        if (host.Owner == null)
        {
            _statics.Remove(host);
            if (!_disposed) c.parkedHost = Park(host);
        }
        else if (had) UpdateMass(host.Owner);
    }

    /// <summary>Places the shapes a collider had before it left the world at its new pose; false when they must be built.</summary>
    private bool ReuseSpareShapes(Collider c)
    {
        var spare = c.spareShapes;
        if (spare.Count == 0) return false;
        c.shapes.AddRange(spare);
        spare.Clear();
        bool ok = c.TryUpdatePose(c.pose);
        if (ok) _newShapes.AddRange(c.shapes);
        c.shapes.Clear();
        return ok;
    }

    /// <summary>Wakes sleeping bodies near a collider that is about to go, so nothing hovers where it was.</summary>
    private void WakeTouching(Collider c)
    {
        var sink = new ProxySink { List = _proxies };
        for (int i = 0; i < c.shapes.Count; i++)
        {
            _proxies.Clear();
            var box = c.shapes[i].WorldBoundingBox;
            _world.DynamicTree.Query(ref sink, box);
            for (int k = 0; k < _proxies.Count; k++)
            {
                if (_proxies[k] is not RigidBodyShape { RigidBody: { } b } || b == c.host?.Body) continue;
                if (b.MotionType == MotionType.Dynamic && !b.IsActive) b.SetActivationState(true);
            }
        }
        _proxies.Clear();
    }

    private void PlaceNew(RigidBody j, Transform t)
    {
        var pos = t.Position;
        var rot = t.Rotation;
        if (!MathUtil.IsFinite(pos) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
        {
            Log.Warning($"Physics: '{t.GameObject.Name}' starts at a non-finite pose ({pos}, {rot}); placed at the origin");
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
        }
        j.Position = pos;
        j.Orientation = rot;
    }

    /// <summary>Collider-local space (scale included) to the body's frame (position and rotation only).</summary>
    internal static Matrix4x4 ComputePose(Transform collider, Transform root)
    {
        var m = collider.LocalToWorld;
        if (collider == root && collider.Parent == null)
        {
            var s = collider.LocalScale;
            return Matrix4x4.CreateScale(s);
        }
        var inv = Matrix4x4.CreateTranslation(-root.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(root.Rotation));
        return m * inv;
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e &&
               MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e &&
               MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e &&
               MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    internal void UpdateMass(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        var j = pb.Body;
        float mass = rb.Mass;
        bool fromShapes = j.Shapes.Count > 0;
        for (int i = 0; i < j.Shapes.Count && fromShapes; i++)
            if (j.Shapes[i] is not ColliderShape) fromShapes = false;
        try
        {
            if (fromShapes) { j.SetMassInertia(mass); return; }
        }
        catch (ArgumentException) { }
        // No solid volume to measure: a ball of half a unit's radius stands in.
        float k = 0.1f * mass;
        j.SetMassInertia(new JSymmetricMatrix(k, 0f, 0f, k, 0f, k), mass);
    }

    // ---- queries ----------------------------------------------------------------------------

    /// <summary>The collider a tree proxy stands for, or null for foreign proxies.</summary>
    internal static Collider? OwnerOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        ColliderTriangle t => t.Owner,
        _ => null,
    };

    /// <summary>
    /// Casts a ray and returns the nearest hit within <paramref name="maxDistance"/>. Triggers are skipped unless
    /// <paramref name="ignoreTriggers"/> is false; only objects whose <see cref="GameObject.Layer"/> bit is in
    /// <paramref name="layerMask"/> count. <paramref name="ignore"/> leaves out the caster: a collider skips itself;
    /// any other component skips every collider of the body its object belongs to and the colliders on its object.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        bool ignoreTriggers = true, int layerMask = ~0, Component? ignore = null) =>
        _rays.Cast(origin, direction, maxDistance, out hit, ignoreTriggers, layerMask, ignore);

    // ---- lifecycle --------------------------------------------------------------------------

    /// <summary>A destroyed object's components left the world in OnDisable; this catches any that did not.</summary>
    public void OnObjectDestroyed(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c) { RemoveCollider(c); ReleaseParked(c); }
            else if (comps[i] is Rigidbody rb) { RemoveRigidbody(rb); ReleaseParked(rb); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var rb in _rigidbodies) rb.body = null;
        foreach (var c in _colliders) { c.host = null; c.shapes.Clear(); c.registered = false; }
        _rigidbodies.Clear();
        _colliders.Clear();
        _statics.Clear();
        _world.Dispose();
    }

    /// <summary>Keeps triggers out of the solver: their overlaps are found by <see cref="TriggerTracker"/>.</summary>
    private sealed class TriggerPairFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = OwnerOf(proxyA);
            var b = OwnerOf(proxyB);
            return a == null || b == null || (!a.IsTrigger && !b.IsTrigger);
        }
    }
}
