using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Physics;

/// <summary>
/// A shape attached to an object: solid, or a trigger that reports bodies entering and leaving it.
/// A collider belongs to the nearest <see cref="Rigidbody"/> on its object or above it (children of a body
/// form one compound body); without one it is static and follows its transform when code moves it.
/// The shape takes the object's world scale. Disabling the component or deactivating its object takes the
/// shape out of the world at once.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private PhysicsWorld? _physics;

    // Owned by PhysicsWorld.
    internal int id;
    internal PhysicsBody? host;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal long syncedVersion = long.MinValue;
    internal Matrix4x4 pose = Matrix4x4.Identity;
    internal bool registered;
    private bool _warned;

    // Kept while the collider is out of the world, so switching it back on builds nothing.
    internal PhysicsBody? parkedHost;
    internal readonly List<RigidBodyShape> spareShapes = new(1);

    private bool _isTrigger;

    /// <summary>Reports contacts instead of blocking. Bodies resting on a solid that turns into a trigger wake and fall through.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => host?.Owner;

    /// <summary>
    /// Appends the shape's surface as world-space triangles (three points each); navigation bakes from these.
    /// Each triangle (a, b, c) faces along Cross(b − a, c − a): outward for closed shapes, the front side for meshes.
    /// </summary>
    public abstract void AppendWorldTriangles(List<Vector3> triangles);

    protected internal override void OnEnable()
    {
        _physics = PhysicsWorld.Of(World);
        _physics.AddCollider(this);
    }

    protected internal override void OnDisable() => _physics?.RemoveCollider(this);

    protected internal override void OnDestroy() => _physics?.ReleaseParked(this);

    /// <summary>Call when a size property changed: the shape is rebuilt at once if it is in the world.</summary>
    protected void ShapeChanged()
    {
        spareShapes.Clear();
        if (registered) _physics?.RebuildCollider(this);
    }

    /// <summary>Whether shapes kept from an earlier stay in the world may be placed again instead of rebuilt.</summary>
    internal virtual bool CanReuseShapes => true;

    /// <summary>
    /// Creates the shapes for <paramref name="bodyPose"/> (collider-local space to body space, scale included).
    /// Returns false, after one warning, when the collider is unusable.
    /// </summary>
    internal abstract bool CreateShapes(in Matrix4x4 bodyPose, List<RigidBodyShape> into);

    /// <summary>Moves existing shapes to a new pose in place; false when they must be rebuilt.</summary>
    internal virtual bool TryUpdatePose(in Matrix4x4 bodyPose)
    {
        if (shapes.Count != 1 || shapes[0] is not ColliderShape cs) return false;
        if (!ToJitter(bodyPose, Center, out var t, out var m)) return false;
        cs.Translation = t;
        cs.Transformation = m;
        return true;
    }

    /// <summary>Wraps a convex shape so that it sits at <see cref="Center"/> in the body's frame.</summary>
    internal bool AddConvex(RigidBodyShape shape, in Matrix4x4 bodyPose, List<RigidBodyShape> into)
    {
        if (!ToJitter(bodyPose, Center, out var t, out var m)) return false;
        into.Add(new ColliderShape(this, shape, t, m));
        return true;
    }

    /// <summary>Splits a row-vector affine pose into Jitter's column-vector linear part and a translation.</summary>
    internal bool ToJitter(in Matrix4x4 p, Vector3 localCenter, out JVector translation, out JMatrix linear)
    {
        var c = Vector3.Transform(localCenter, p);
        translation = c;
        linear = new JMatrix(
            p.M11, p.M21, p.M31,
            p.M12, p.M22, p.M32,
            p.M13, p.M23, p.M33);
        float det = Det3(p);
        if (!MathUtil.IsFinite(c) || !float.IsFinite(det) || MathF.Abs(det) < 1e-12f)
        {
            Warn($"has a degenerate placement (centre {localCenter}, scale {Transform.LossyScale}); it is left out of the physics world");
            return false;
        }
        return true;
    }

    /// <summary>Determinant of the linear part of a pose (negative when it mirrors).</summary>
    internal static float Det3(in Matrix4x4 p) =>
        p.M11 * (p.M22 * p.M33 - p.M23 * p.M32)
        - p.M12 * (p.M21 * p.M33 - p.M23 * p.M31)
        + p.M13 * (p.M21 * p.M32 - p.M22 * p.M31);

    /// <summary>Logs one warning per collider; later faults of the same collider stay quiet.</summary>
    internal void Warn(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"Physics: {GetType().Name} on '{GameObject?.Name}' {what}");
    }

    /// <summary>A positive, finite size: bad components are fixed (NaN fails) after one warning.</summary>
    internal bool SanitizeSize(ref float value, string name)
    {
        if (!float.IsFinite(value))
        {
            Warn($"has a {name} of {value}; it is left out of the physics world");
            return false;
        }
        if (value < 1e-3f)
        {
            Warn($"has a {name} of {value}; using {MathF.Max(MathF.Abs(value), 1e-3f)}");
            value = MathF.Max(MathF.Abs(value), 1e-3f);
        }
        return true;
    }

    /// <summary>Appends triangles of a local-space mesh, placed by this object's world matrix and centre.</summary>
    internal void AppendTransformed(ReadOnlySpan<Vector3> local, ReadOnlySpan<int> indices, List<Vector3> into, bool fixWinding)
    {
        var m = Transform.LocalToWorld;
        var c = Center;
        var worldCenter = Vector3.Transform(c, m);
        bool mirrored = Det3(m) < 0f;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = Vector3.Transform(local[indices[i]] + c, m);
            var b = Vector3.Transform(local[indices[i + 1]] + c, m);
            var d = Vector3.Transform(local[indices[i + 2]] + c, m);
            if (fixWinding)
            {
                // Closed convex shapes: whatever the scale's handedness, face away from the centre.
                var n = Vector3.Cross(b - a, d - a);
                if (Vector3.Dot(n, (a + b + d) / 3f - worldCenter) < 0f) (b, d) = (d, b);
            }
            else if (mirrored) (b, d) = (d, b);
            into.Add(a);
            into.Add(b);
            into.Add(d);
        }
    }
}
