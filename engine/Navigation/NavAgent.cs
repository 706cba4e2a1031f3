using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Navigation;

/// <summary>
/// Walks its object over the current <see cref="NavMesh"/> toward a destination: plans a smoothed path, follows
/// its corners at <see cref="Speed"/> with <see cref="Acceleration"/>, turns at <see cref="AngularSpeed"/>, slows
/// to stop at <see cref="StoppingDistance"/>, keeps a little distance from other agents and replans when
/// obstacles change the cells it needs. It moves the transform every frame on game time, so a time scale of 0
/// holds it. While disabled it leaves the transform alone (to the object's rigid body, say).
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Shortest time between two replans caused by a moving destination or changing obstacles.</summary>
    public const float RepathInterval = 0.1f;

    private readonly List<Vector3> _corners = new(32);
    private int _cornerIndex;
    private bool _hasDestination;
    private Vector3 _requested;
    private Vector3 _plannedFor;
    private bool _repathPending;
    private int _planStamp;
    private int _planMeshId;
    private double _planTime = double.NegativeInfinity;
    private bool _moving;
    private float _remaining;
    private float _speedNow;
    private bool _warnedDestination, _warnedOutside, _warnedPosition;
    internal int systemSlot = -1;

    /// <summary>Top walking speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the agent gains or loses speed, in units per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast the agent turns to face where it walks, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far (along the path) from its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the destination instead of stopping at full speed.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Turn the transform to face the walking direction.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Radius other agents keep clear of.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the transform's origin above the floor it stands on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Holds the agent where it is without dropping its path; a new destination resumes it.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent is heading: the requested point moved onto the grid, or the nearest reachable point.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True while the agent holds a path (also once it has arrived, until <see cref="ResetPath"/>).</summary>
    public bool HasPath { get; private set; }

    /// <summary>How far the current path gets.</summary>
    public NavPathStatus PathStatus { get; private set; }

    /// <summary>The agent's motion over the last frame, in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The corners of the current path, start first.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || _corners.Count == 0) return 0f;
            var feet = Feet(Transform.Position);
            return MathUtil.IsFinite(feet) ? Remaining(feet) : 0f;
        }
    }

    private NavigationSystem Nav => NavigationSystem.Of(World);

    /// <summary>
    /// Plans a path to <paramref name="target"/> and resumes the agent. An unreachable or off-grid target sends it
    /// to the nearest reachable point. Returns false when no path can be had at all (no mesh, bad input).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!MathUtil.IsFinite(target))
        {
            WarnOnce(ref _warnedDestination, "ignored a destination that is not a number");
            return false;
        }
        var mesh = Nav.Mesh;
        if (mesh.IsEmpty)
        {
            ClearPath();
            return false;
        }
        if (!_warnedOutside && !mesh.Contains(target))
            WarnOnce(ref _warnedOutside, $"destination {target} is outside the navigation area; heading for the nearest reachable point");
        _requested = target;
        _hasDestination = true;
        IsStopped = false;
        if (HasPath && _planMeshId == mesh.Id)
        {
            // Same end cell on a complete path: just move the end point.
            if (PathStatus == NavPathStatus.Complete && _corners.Count > 0 && mesh.Contains(target) &&
                mesh.TryGetCell(target, out int tx, out int tz) && mesh.IsWalkable(tx, tz) &&
                mesh.TryGetCell(_corners[^1], out int ex, out int ez) && tx == ex && tz == ez)
            {
                var end = new Vector3(target.X, mesh.GetFloorHeight(tx, tz), target.Z);
                _corners[^1] = end;
                Destination = end;
                return true;
            }
            // A chased target that has drifted only a little, still in plain view of the last leg: bend that leg.
            // A search follows once the drift since the last plan adds up to a share of the way left.
            if (PathStatus == NavPathStatus.Complete && _corners.Count > 1 && BendLastLeg(mesh, target)) return true;
            // Holding a path already: the new one is worked out on the frame step, within the frame's budget.
            _repathPending = true;
            return true;
        }
        return Plan(mesh);
    }

    // Share of the remaining way a target may drift before the agent searches again.
    private const float DriftShare = 0.1f;

    private bool BendLastLeg(NavMesh mesh, Vector3 target)
    {
        if (!mesh.TryGetCell(target, out int tx, out int tz) || !mesh.IsWalkable(tx, tz)) return false;
        var feet = Feet(Transform.Position);
        if (!MathUtil.IsFinite(feet)) return false;
        float drift = Horizontal(target - _plannedFor).Length();
        if (drift > DriftShare * Remaining(feet)) return false;
        // The leg into the end starts at the corner before it, or at the agent once it walks that leg.
        var from = _cornerIndex >= _corners.Count - 1 ? feet : _corners[^2];
        var finder = mesh.Finder;
        var end = new Vector3(target.X, mesh.GetFloorHeight(tx, tz), target.Z);
        if (!RayClear(mesh, finder, from, end)) return false;
        _corners[^1] = end;
        Destination = end;
        return true;
    }

    /// <summary>Drops the path and the destination; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        ClearPath();
        _hasDestination = false;
    }

    /// <summary>Moves the agent at once to <paramref name="position"/> (onto the floor there) and replans.</summary>
    public bool Warp(Vector3 position)
    {
        if (!MathUtil.IsFinite(position))
        {
            WarnOnce(ref _warnedPosition, "ignored a warp to a position that is not a number");
            return false;
        }
        var mesh = Nav.Mesh;
        bool onMesh = false;
        if (mesh.TryGetCell(position, out int x, out int z) && mesh.IsBakedWalkable(x, z))
        {
            position.Y = mesh.GetFloorHeight(x, z) + BaseOffset;
            onMesh = true;
        }
        Transform.Position = position;
        Velocity = Vector3.Zero;
        _speedNow = 0f;
        if (_hasDestination && !mesh.IsEmpty) Plan(mesh);
        return onMesh;
    }

    protected internal override void OnEnable() => Nav.Register(this);

    protected internal override void OnDisable()
    {
        Nav.Unregister(this);
        ClearPath();
        _hasDestination = false;
        Velocity = Vector3.Zero;
        _speedNow = 0f;
    }

    internal void OnMeshChanged()
    {
        if (_hasDestination) _repathPending = true;
        _planMeshId = 0;
        _planTime = double.NegativeInfinity;
    }

    private void ClearPath()
    {
        HasPath = false;
        PathStatus = NavPathStatus.Invalid;
        _corners.Clear();
        _cornerIndex = 0;
        _repathPending = false;
    }

    private bool Plan(NavMesh mesh)
    {
        _repathPending = false;
        _planTime = World.Time.Time;
        _plannedFor = _requested;
        _planStamp = mesh.ChangeStamp;
        _planMeshId = mesh.Id;
        var feet = Feet(Transform.Position);
        if (!MathUtil.IsFinite(feet))
        {
            WarnOnce(ref _warnedPosition, "its position is not a number; it cannot plan");
            ClearPath();
            return false;
        }
        var status = mesh.CalculatePath(feet, _requested, _corners);
        if (status == NavPathStatus.Invalid || _corners.Count == 0)
        {
            ClearPath();
            return false;
        }
        PathStatus = status;
        HasPath = true;
        _cornerIndex = _corners.Count > 1 ? 1 : 0;
        Destination = _corners[^1];
        return true;
    }

    private Vector3 Feet(Vector3 position) => new(position.X, position.Y - BaseOffset, position.Z);

    private float Remaining(Vector3 feet)
    {
        int i = Math.Min(_cornerIndex, _corners.Count - 1);
        float sum = Horizontal(_corners[i] - feet).Length();
        for (int k = i; k < _corners.Count - 1; k++) sum += (_corners[k + 1] - _corners[k]).Length();
        return sum;
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    private void WarnOnce(ref bool flag, string what)
    {
        if (flag) return;
        flag = true;
        Log.Warning($"NavAgent on '{GameObject.Name}': {what}");
    }

    // ---- per frame -----------------------------------------------------------------------------

    /// <summary>One frame of motion; called by the navigation system.</summary>
    internal void Step(float dt, List<NavAgent> crowd)
    {
        if (dt <= 0f || !IsActiveAndEnabled) return;
        var mesh = Nav.Mesh;
        var pos = Transform.Position;
        if (!MathUtil.IsFinite(pos))
        {
            WarnOnce(ref _warnedPosition, "its position is not a number; it stays put");
            return;
        }
        var feet = Feet(pos);
        var finder = mesh.IsEmpty ? null : mesh.Finder;

        // Replan when asked, when the mesh changed, or when obstacles changed cells (sooner if they cut the path).
        // Searches are spread over frames: a crowd sent off together does not plan all in one frame.
        if (_hasDestination && finder != null)
        {
            bool due = World.Time.Time - _planTime >= RepathInterval;
            bool urgent = (!HasPath && due) || _planMeshId != mesh.Id;
            bool replan = urgent || (_repathPending && due) ||
                (HasPath && _planStamp != mesh.ChangeStamp && (due || PathBlocked(mesh, finder, feet)));
            if (replan && (urgent || Nav.TakeSearch()))
            {
                Plan(mesh);
                Nav.ChargeSearch(finder.LastExpanded);
            }
        }

        var desired = Vector3.Zero;
        _moving = false;
        if (HasPath && !IsStopped && finder != null)
        {
            AdvanceCorners(mesh, finder, feet, dt);
            float rem = Remaining(feet);
            _remaining = rem;
            float left = rem - MathF.Max(0f, StoppingDistance);
            if (left > 1e-3f)
            {
                var to = Horizontal(_corners[_cornerIndex] - feet);
                float len = to.Length();
                if (len > 1e-6f)
                {
                    float speed = MathF.Max(0f, Speed);
                    if (AutoBraking && Acceleration > 0f) speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * left) + 0.05f);
                    // Never step past the stopping point in one frame.
                    speed = MathF.Min(speed, left / dt);
                    desired = to / len * speed;
                    _moving = true;
                }
            }
        }
        if (_moving) desired += Separation(crowd, feet) * MathF.Max(0f, Speed);

        // Speed ramps with acceleration; direction follows the path at once so corners are not overshot.
        float acc = Acceleration > 0f ? Acceleration : float.MaxValue;
        float want = desired.Length();
        var vel = Velocity;
        if (want > 1e-6f)
        {
            _speedNow = MoveTowards(_speedNow, want, acc * dt);
            vel = desired / want * _speedNow;
        }
        else
        {
            _speedNow = MoveTowards(_speedNow, 0f, acc * dt);
            float h = Horizontal(vel).Length();
            vel = h > 1e-6f ? Horizontal(vel) / h * _speedNow : Vector3.Zero;
        }

        var next = feet + vel * dt;
        next = Constrain(mesh, finder, feet, next);
        if (mesh.TryGetCell(next, out int cx, out int cz) && mesh.IsBakedWalkable(cx, cz)) next.Y = mesh.GetFloorHeight(cx, cz);
        if (next != feet) Transform.Position = new Vector3(next.X, next.Y + BaseOffset, next.Z);
        Velocity = (next - feet) / dt;

        var flat = Horizontal(Velocity);
        if (UpdateRotation && flat.LengthSquared() > 0.01f && AngularSpeed > 0f)
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(flat), AngularSpeed * dt);
    }

    private static float MoveTowards(float a, float b, float d) => a < b ? MathF.Min(a + d, b) : MathF.Max(a - d, b);

    private void AdvanceCorners(NavMesh mesh, NavPathFinder finder, Vector3 feet, float dt)
    {
        int last = _corners.Count - 1;
        float reach = MathF.Min(mesh.CellSize * 0.5f, MathF.Max(0.05f, _speedNow * dt * 1.5f));
        while (_cornerIndex < last && Horizontal(_corners[_cornerIndex] - feet).Length() <= reach) _cornerIndex++;
        // Pushed off the line (by the crowd, say): skip a corner once the one after it is in plain view.
        if (_cornerIndex < last && RayClear(mesh, finder, feet, _corners[_cornerIndex + 1])) _cornerIndex++;
    }

    private bool PathBlocked(NavMesh mesh, NavPathFinder finder, Vector3 feet)
    {
        if (_corners.Count == 0) return false;
        int i = Math.Min(_cornerIndex, _corners.Count - 1);
        if (!RayClear(mesh, finder, feet, _corners[i])) return true;
        for (int k = i; k < _corners.Count - 1; k++)
            if (!RayClear(mesh, finder, _corners[k], _corners[k + 1])) return true;
        return false;
    }

    private static bool RayClear(NavMesh mesh, NavPathFinder finder, Vector3 a, Vector3 b)
    {
        float cs = mesh.CellSize;
        return finder.Raycast((a.X - mesh.OriginX) / cs, (a.Z - mesh.OriginZ) / cs, (b.X - mesh.OriginX) / cs, (b.Z - mesh.OriginZ) / cs);
    }

    /// <summary>Keeps a move on open cells, sliding along walls; an agent off the grid moves freely back.</summary>
    private static Vector3 Constrain(NavMesh mesh, NavPathFinder? finder, Vector3 from, Vector3 to)
    {
        if (finder == null || !mesh.TryGetCell(from, out int fx, out int fz) || !mesh.IsWalkable(fx, fz)) return to;
        if (RayClear(mesh, finder, from, to)) return to;
        var slideX = new Vector3(to.X, to.Y, from.Z);
        if (RayClear(mesh, finder, from, slideX)) return slideX;
        var slideZ = new Vector3(from.X, to.Y, to.Z);
        if (RayClear(mesh, finder, from, slideZ)) return slideZ;
        return from;
    }

    private Vector3 Separation(List<NavAgent> crowd, Vector3 feet)
    {
        var push = Vector3.Zero;
        for (int i = 0; i < crowd.Count; i++)
        {
            var other = crowd[i];
            if (other == this) continue;
            var d = Horizontal(feet - other.Feet(other.Transform.Position));
            float range = (Radius + other.Radius) * 1.5f;
            float dist = d.Length();
            if (dist >= range || dist < 1e-6f || range <= 0f) continue;
            push += d / dist * ((range - dist) / range);
        }
        return push;
    }

    /// <summary>Pushes overlapping agents apart; a moving agent yields to one that is standing.</summary>
    internal static void Separate(List<NavAgent> crowd, float dt)
    {
        for (int i = 0; i < crowd.Count; i++)
        {
            var a = crowd[i];
            for (int j = i + 1; j < crowd.Count; j++)
            {
                var b = crowd[j];
                float min = MathF.Max(0f, a.Radius) + MathF.Max(0f, b.Radius);
                if (min <= 0f) continue;
                var pa = a.Transform.Position;
                var pb = b.Transform.Position;
                if (!MathUtil.IsFinite(pa) || !MathUtil.IsFinite(pb)) continue;
                var d = Horizontal(pb - pa);
                float dist = d.Length();
                if (dist >= min) continue;
                Vector3 dir;
                if (dist > 1e-5f) dir = d / dist;
                else
                {
                    // Exactly on top of each other: split along a direction fixed by their order.
                    float ang = (i * 7 + j * 13) * 0.7f;
                    dir = new Vector3(MathF.Cos(ang), 0f, MathF.Sin(ang));
                }
                float overlap = min - dist;
                float shareA;
                if (a._moving != b._moving) shareA = a._moving ? 1f : 0f;
                else if (!a._moving) shareA = 0.5f;
                // Both walking: the one with further to go (on a tie, the later one) gives way, so a crowd at one goal
                // does not deadlock.
                else shareA = a._remaining > b._remaining + 1e-3f ? 1f : 0f;
                a.Nudge(-dir * (overlap * shareA));
                b.Nudge(dir * (overlap * (1f - shareA)));
            }
        }
    }

    private void Nudge(Vector3 offset)
    {
        if (offset.LengthSquared() < 1e-12f) return;
        var mesh = Nav.Mesh;
        var feet = Feet(Transform.Position);
        var next = Constrain(mesh, mesh.IsEmpty ? null : mesh.Finder, feet, feet + offset);
        if (mesh.TryGetCell(next, out int x, out int z) && mesh.IsBakedWalkable(x, z)) next.Y = mesh.GetFloorHeight(x, z);
        Transform.Position = new Vector3(next.X, next.Y + BaseOffset, next.Z);
    }
}
