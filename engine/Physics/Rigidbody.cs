using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Physics;

/// <summary>
/// Puts its object under physics control. The colliders on the object and on its children (down to the next
/// rigid body) form one compound body. A dynamic body writes its pose to the transform after every physics
/// step; moving the transform from code (or moving a parent) teleports the body and keeps its velocity.
/// A kinematic body follows its transform with a velocity, so it pushes dynamic bodies out of the way.
/// The body's origin is the object's origin and serves as its centre of mass.
/// </summary>
public sealed class Rigidbody : Component
{
    private RigidbodyType _type = RigidbodyType.Dynamic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private PhysicsWorld? _physics;
    private bool _warned;

    // Owned by PhysicsWorld.
    internal PhysicsBody? body;
    /// <summary>The simulation body kept while this component is off (a removed Jitter body cannot come back).</summary>
    internal PhysicsBody? parked;
    internal int id;
    internal Vector3 pendingForce;
    internal Vector3 pendingTorque;
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingAngularAcceleration;
    internal bool sweepNext;

    /// <summary>Dynamic, kinematic or static; can change at run time (a dead body's pieces freeze).</summary>
    public RigidbodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            _physics?.OnBodyTypeChanged(this);
        }
    }

    /// <summary>Kinematic: follows its transform and is not moved by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => _type == RigidbodyType.Kinematic;
        set => BodyType = value ? RigidbodyType.Kinematic : RigidbodyType.Dynamic;
    }

    /// <summary>Mass in kilograms; non-positive or non-finite values are refused with a warning.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Warn($"Mass {value} refused; keeping {_mass}"); return; }
            _mass = value;
            _physics?.UpdateMass(this);
        }
    }

    /// <summary>Whether world gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body != null) body.Body.AffectedByGravity = value; }
    }

    /// <summary>Linear slow-down per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set { if (CheckRate(value, "Drag")) { _drag = value; ApplyDamping(); } }
    }

    /// <summary>Angular slow-down per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { if (CheckRate(value, "AngularDrag")) { _angularDrag = value; ApplyDamping(); } }
    }

    /// <summary>Spin is capped at this many radians per second (7 by default, like the usual engine).</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>World axes the body may not move along or turn about while dynamic (characters freeze rotation).</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; ApplyConstraints(); }
    }

    /// <summary>Linear velocity in world units per second. Only a dynamic body takes a new value; a kinematic one moves with its transform.</summary>
    public Vector3 Velocity
    {
        get => body != null ? (Vector3)body.Body.Velocity : Vector3.Zero;
        set
        {
            if (!MathUtil.IsFinite(value)) { Warn($"Velocity {value} ignored"); return; }
            if (body == null || _type != RigidbodyType.Dynamic) return;
            body.Body.Velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? (Vector3)body.Body.AngularVelocity : Vector3.Zero;
        set
        {
            if (!MathUtil.IsFinite(value)) { Warn($"AngularVelocity {value} ignored"); return; }
            if (body == null || _type != RigidbodyType.Dynamic) return;
            body.Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's world position as the simulation sees it.</summary>
    public Vector3 Position => body != null ? (Vector3)body.Body.Position : Transform.Position;

    /// <summary>The body's world rotation as the simulation sees it.</summary>
    public Quaternion Rotation => body != null ? (Quaternion)body.Body.Orientation : Transform.Rotation;

    /// <summary>True while the body rests asleep.</summary>
    public bool IsSleeping => body != null && _type == RigidbodyType.Dynamic && !body.Body.IsActive;

    /// <summary>Pushes the body through its centre. Force and Acceleration act over the next step; Impulse and VelocityChange at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Push(force, null, mode);

    /// <summary>Pushes the body at a world point; off the centre the push also sets it spinning.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(position)) { Warn($"force position {position} ignored"); return; }
        Push(force, position, mode);
    }

    /// <summary>Turns the body about a world axis (torque in newton-metres, or the matching instant forms).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(torque)) { Warn($"torque {torque} ignored"); return; }
        if (body == null || _type != RigidbodyType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AddAngularImpulse(torque); break;
            default: AddAngularVelocity(torque); break;
        }
        body.Body.SetActivationState(true);
    }

    private void Push(Vector3 force, Vector3? at, ForceMode mode)
    {
        if (!MathUtil.IsFinite(force)) { Warn($"force {force} ignored"); return; }
        if (body == null || _type != RigidbodyType.Dynamic) return;
        var j = body.Body;
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                var f = mode == ForceMode.Force ? force : force * _mass;
                pendingForce += f;
                if (at.HasValue) pendingTorque += Vector3.Cross(at.Value - (Vector3)j.Position, f);
                j.SetActivationState(true);
                break;
            default:
                JVector impulse = mode == ForceMode.Impulse ? force : force * _mass;
                if (at.HasValue) { JVector p = at.Value; j.ApplyImpulse(impulse, p); }
                else j.ApplyImpulse(impulse);
                break;
        }
    }

    internal void AddAngularImpulse(Vector3 impulse)
    {
        var j = body!.Body;
        // World inverse inertia: R · I⁻¹ · Rᵀ.
        JQuaternion q = j.Orientation;
        var local = JVector.ConjugatedTransform((JVector)impulse, q);
        var inv = j.InverseInertia;
        var dwLocal = JVector.Transform(local, inv);
        AddAngularVelocity(JVector.Transform(dwLocal, q));
    }

    private void AddAngularVelocity(Vector3 dw)
    {
        var j = body!.Body;
        j.AngularVelocity = (Vector3)j.AngularVelocity + dw;
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/>: a kinematic body sweeps there during the next step
    /// (pushing what is in the way, whatever the distance); a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathUtil.IsFinite(position)) { Warn($"MovePosition {position} ignored"); return; }
        Transform.Position = position;
        sweepNext = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/>, swept like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Warn($"MoveRotation {rotation} ignored");
            return;
        }
        Transform.Rotation = rotation;
        sweepNext = true;
    }

    /// <summary>Puts a dynamic body to sleep until something touches or pushes it.</summary>
    public void Sleep() => body?.Body.SetActivationState(false);

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => body?.Body.SetActivationState(true);

    protected internal override void OnEnable()
    {
        _physics = PhysicsWorld.Of(World);
        _physics.AddRigidbody(this);
    }

    protected internal override void OnDisable() => _physics?.RemoveRigidbody(this);

    protected internal override void OnDestroy() => _physics?.ReleaseParked(this);

    internal void ApplySettingsToBody()
    {
        if (body == null) return;
        var j = body.Body;
        j.AffectedByGravity = _useGravity;
        ApplyDamping();
        ApplyConstraints();
    }

    private void ApplyDamping()
    {
        if (body == null) return;
        const float dt = Time.GameTime.FixedStep;
        body.Body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    internal void ApplyConstraints()
    {
        if (body == null) return;
        // Locks bind the simulation only; a kinematic body goes wherever its transform goes.
        var axes = _type == RigidbodyType.Dynamic ? ToAxes(_constraints) : MotionAxes.All;
        if (body.Body.AllowedMotion != axes) body.Body.AllowedMotion = axes;
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    private bool CheckRate(float v, string name)
    {
        if (float.IsFinite(v) && v >= 0f) return true;
        Warn($"{name} {v} refused");
        return false;
    }

    /// <summary>One warning per body for bad input; the game loop goes on.</summary>
    internal void Warn(string what)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"Physics: Rigidbody on '{GameObject?.Name}': {what}");
    }
}
