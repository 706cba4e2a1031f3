/*
 * Turns a tween's progress into the value written to its transform or setter. On the first MoveTo,
 * Startup lets Capture read the current value and Prepare derive the change, the turn, the shake
 * keys or the path length table; Render then calls Apply, which only evaluates that stored data.
 * From() takes another way in: ApplyFrom and SetExplicitStart fix the start early and set
 * fromApplied, so Startup skips Capture but repeats Prepare. Shakes and paths share the points
 * buffer, in which pointCount, not the array length, marks the valid part. Prepare therefore has
 * to run before the first Apply, and again after a change to start or end.
 */
using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Tweens;

/// <summary>What a tween drives: start and end values, and the per-kind rendering.</summary>
internal sealed partial class TweenCore
{
    /// <summary>
    /// Stored untyped and cast by kind when used: a Float tween needs Func&lt;float&gt; and
    /// Action&lt;float&gt;, and a mismatch throws at the cast.
    /// </summary>
    internal Delegate? getter, setter;

    /// <summary>Start, end and change in the kind's value space (components, Euler degrees or a quaternion).</summary>
    internal Vector4 start, end, change;
    /// <summary>
    /// Rotation at progress 0; the turn held in axis and angle is applied on top of it.
    /// </summary>
    internal Quaternion qStart;
    internal Vector3 axis;
    /// <summary>
    /// Radians, from 0 to pi after SetDelta; exactly 0 makes RotationAt return qStart untouched.
    /// </summary>
    internal float angle;
    internal int axisIndex;
    /// <summary>
    /// Target coordinate on the chosen axis, or an offset from the current one when relative is
    /// set.
    /// </summary>
    internal float axisValue;
    internal RotateMode rotateMode;
    /// <summary>
    /// While set, end holds an offset; Capture or ApplyFrom resolves it against the current value.
    /// </summary>
    internal bool relative;
    /// <summary>
    /// Tells Startup that start and end are final, so that reading the current value does not
    /// overwrite them.
    /// </summary>
    internal bool fromApplied;
    internal Vector3 up;

    // punches and shakes
    internal float vibrato;
    /// <summary>
    /// Scales only the backward swings of a punch; 0 removes them and 1 leaves them at full size.
    /// </summary>
    internal float elasticity;
    internal float randomness;
    internal bool fadeOut;

    // shake keys and path points share one reusable buffer
    internal Vector3[] points = Array.Empty<Vector3>();
    /// <summary>
    /// Number of valid entries in points; the array can be longer, with leftovers from an earlier
    /// use behind them.
    /// </summary>
    internal int pointCount;

    // paths
    internal float[] lengths = Array.Empty<float>();
    /// <summary>
    /// Samples per path segment in lengths: 3 segments at 10 fill 31 entries, counting the one at
    /// the start.
    /// </summary>
    internal int resolution;
    internal bool constantSpeed;
    /// <summary>
    /// Distance ahead, as a share of path progress, used to find the heading; 0 leaves the rotation
    /// alone.
    /// </summary>
    internal float lookAhead;
    /// <summary>
    /// Highest waypoint index reached in this pass; -1 means none, so the start point, index 0, is
    /// reported as well.
    /// </summary>
    internal int lastWaypoint;

    /// <summary>
    /// Runs from Init each time a pooled tween is taken into use, so a new value field needs its
    /// default here or it carries over from the previous use. The points and lengths arrays are
    /// kept to avoid allocating again.
    /// </summary>
    private void InitValues()
    {
        start = end = change = Vector4.Zero;
        qStart = Quaternion.Identity;
        axis = Vector3.UnitY;
        angle = 0f;
        axisIndex = 0;
        axisValue = 0f;
        rotateMode = RotateMode.Fast;
        relative = fromApplied = false;
        up = Vector3.UnitY;
        vibrato = 10f;
        elasticity = 1f;
        randomness = 90f;
        fadeOut = true;
        pointCount = 0;
        resolution = 10;
        constantSpeed = true;
        lookAhead = 0f;
        lastWaypoint = -1;
    }

    /// <summary>
    /// The delegates can hold game objects through their closures, so they must go; the buffers
    /// contain plain numbers and stay for reuse.
    /// </summary>
    private void ClearValues()
    {
        getter = setter = null;
        pointCount = 0;
    }

    internal static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    internal static Vector4 V4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Vector4 V4(Color c) => new(c.R, c.G, c.B, c.A);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Quaternion Q(Vector4 v) => Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));

    /// <summary>
    /// Covers the Euler-angle kinds only; quaternion rotations are handled by IsQuaternion.
    /// </summary>
    internal bool IsRotation => kind is TweenKind.Rotate or TweenKind.LocalRotate;
    internal bool IsQuaternion => kind is TweenKind.Quaternion or TweenKind.RotateQuaternion or TweenKind.LocalRotateQuaternion;
    internal bool IsAxis => kind is TweenKind.MoveAxis or TweenKind.LocalMoveAxis;

    /// <summary>Kinds whose start can be set by From().</summary>
    internal bool SupportsFrom => kind is >= TweenKind.Float and <= TweenKind.LocalRotateQuaternion
        && !(IsRotation && rotateMode == RotateMode.Additive);

    /// <summary>
    /// Local kinds must read the same space that Apply writes, or the tween would jump on its first
    /// frame under a rotated parent.
    /// </summary>
    private Quaternion CurrentRotation() => kind switch
    {
        TweenKind.LocalRotate or TweenKind.LocalRotateQuaternion or TweenKind.LocalPath
            or TweenKind.ShakeRotation => transform!.LocalRotation,
        TweenKind.Quaternion => ((Func<Quaternion>)getter!)(),
        _ => transform!.Rotation,
    };

    /// <summary>The driven value as it is now, in the kind's value space.</summary>
    private Vector4 ReadCurrent()
    {
        switch (kind)
        {
            case TweenKind.Float: return new Vector4(((Func<float>)getter!)(), 0, 0, 0);
            case TweenKind.Int: return new Vector4(((Func<int>)getter!)(), 0, 0, 0);
            case TweenKind.Vector2: { var v = ((Func<Vector2>)getter!)(); return new Vector4(v.X, v.Y, 0, 0); }
            case TweenKind.Vector3: return V4(((Func<Vector3>)getter!)());
            case TweenKind.Color: return V4(((Func<Color>)getter!)());
            case TweenKind.Move:
            case TweenKind.MoveAxis: return V4(transform!.Position);
            case TweenKind.LocalMove:
            case TweenKind.LocalMoveAxis: return V4(transform!.LocalPosition);
            case TweenKind.Scale: return V4(transform!.LocalScale);
            case TweenKind.Rotate:
            case TweenKind.LocalRotate: return V4(MathUtil.ToEuler(CurrentRotation()));
            case TweenKind.Quaternion:
            case TweenKind.RotateQuaternion:
            case TweenKind.LocalRotateQuaternion: return V4(CurrentRotation());
            default: return Vector4.Zero;
        }
    }

    /// <summary>Reads the start value and works out the change; runs once, when the tween first plays.</summary>
    private void Startup()
    {
        // With -1 as the previous position, a callback placed at 0 passes the "At > prev" test in
        // DriveChildren and runs.
        if (kind == TweenKind.Sequence) { seqPrev = -1f; return; }
        if (kind == TweenKind.Empty) return;
        // Prepare can safely follow an earlier From(), because it derives its results afresh from
        // start and end instead of accumulating.
        if (!fromApplied) Capture();
        Prepare();
    }

    /// <summary>
    /// Runs at first play, not at creation, so a tween that waited for its delay or its place in a
    /// sequence starts from where the object is by then.
    /// </summary>
    private void Capture()
    {
        switch (kind)
        {
            case TweenKind.PunchPosition:
            case TweenKind.ShakePosition:
                start = V4(transform!.LocalPosition);
                return;
            case TweenKind.PunchScale:
                start = V4(transform!.LocalScale);
                return;
            case TweenKind.ShakeRotation:
            case TweenKind.LookAt:
                qStart = CurrentRotation();
                return;
            case TweenKind.Path:
                // Fills the slot SetPath left free; Prepare measures the path afterwards and needs
                // this point.
                points[0] = transform!.Position;
                return;
            case TweenKind.LocalPath:
                points[0] = transform!.LocalPosition;
                return;
        }
        // The Euler angles in start are not enough here: Fast and Additive modes turn from the
        // quaternion itself.
        if (IsRotation) qStart = CurrentRotation();
        var cur = ReadCurrent();
        start = cur;
        if (IsAxis)
        {
            // The other components stay equal to start, so their change is 0. With current (2, 5,
            // 1), axis 1 and a relative value of 3, end becomes (2, 8, 1).
            end = cur;
            end[axisIndex] = relative ? cur[axisIndex] + axisValue : axisValue;
        }
        else if (relative)
        {
            // The offset is multiplied on the right, which turns about the object's own axes.
            // Additive Euler rotation is left out below, because Prepare takes its end directly as
            // the change.
            if (IsQuaternion) end = V4(Quaternion.Normalize(Q(cur) * Q(end)));
            else if (!(IsRotation && rotateMode == RotateMode.Additive)) end = cur + end;
        }
    }

    /// <summary>Works out the change from <see cref="start"/> and <see cref="end"/>.</summary>
    private void Prepare()
    {
        switch (kind)
        {
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                // A start given by From() exists only as Euler angles, so the quaternion is
                // rebuilt; otherwise the turn would begin at the rotation read earlier.
                if (fromApplied) qStart = MathUtil.Euler(V3(start));
                // Fast takes the shortest turn, so 350 to 10 degrees about one axis moves 20
                // degrees. Modes other than Fast and Additive subtract the angles, so 0 to 720
                // makes two full turns.
                if (rotateMode == RotateMode.Fast) SetDelta(qStart, MathUtil.Euler(V3(end)));
                else if (rotateMode == RotateMode.Additive) change = end;
                else change = end - start;
                return;
            case TweenKind.Quaternion:
            case TweenKind.RotateQuaternion:
            case TweenKind.LocalRotateQuaternion:
                qStart = Q(start);
                SetDelta(qStart, Q(end));
                return;
            case TweenKind.LookAt:
            {
                // Here end is a world position. The direction is worked out once, and a target
                // less than about 1e-6 units away gives none, so the current rotation is kept.
                var dir = V3(end) - transform!.Position;
                SetDelta(qStart, dir.LengthSquared() > 1e-12f ? MathUtil.LookRotation(dir, up) : qStart);
                return;
            }
            // For punches end is the strength and direction of the swing, not a destination, so
            // start is not subtracted.
            case TweenKind.PunchPosition:
            case TweenKind.PunchScale:
                change = end;
                return;
            case TweenKind.ShakePosition:
            case TweenKind.ShakeRotation:
                // The random keys are drawn once per tween, so its loops repeat the same shake.
                BuildShake();
                return;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                BuildLengths();
                return;
            default:
                change = end - start;
                return;
        }
    }

    /// <summary>Shortest turn from <paramref name="from"/> to <paramref name="to"/> as an axis and an angle.</summary>
    private void SetDelta(Quaternion from, Quaternion to)
    {
        qStart = from;
        // Built so that d * from equals to, which is why RotationAt multiplies the turn on the
        // left.
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negation are the same rotation; W of 0 or more selects the turn of
        // at most 180 degrees. A 270 degree turn has W = -0.707 and becomes 90 degrees the other
        // way.
        if (d.W < 0f) d = Quaternion.Negate(d);
        // Rounding can leave W slightly above 1, for which Acos returns NaN.
        float w = Math.Clamp(d.W, -1f, 1f);
        angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        // With almost no turn the sine is near 0 and the division would blow up, so any unit axis
        // serves and the angle is set to 0.
        axis = s > 1e-6f ? new Vector3(d.X, d.Y, d.Z) / s : Vector3.UnitY;
        if (s <= 1e-6f) angle = 0f;
    }

    /// <summary>
    /// Progress may pass 1 through incremental loops; the turn then carries on about the same axis,
    /// so 90 degrees at 1.5 gives 135.
    /// </summary>
    private Quaternion RotationAt(float s) =>
        angle == 0f ? qStart : Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, angle * s) * qStart);

    /// <summary>Sets the start explicitly (From() and authored start values) and shows it at once.</summary>
    internal void SetExplicitStart(Vector4 value)
    {
        start = value;
        // Set before Prepare, which reads it to rebuild qStart for Euler rotations.
        fromApplied = true;
        Prepare();
        // Apply may run a game-supplied setter, so an exception is logged here instead of reaching
        // the code that is building the tween.
        try { Apply(0f, 0f, 0, false); }
        catch (Exception e) { Log.Error($"Lỗi tween start value: {e}"); }
    }

    /// <summary>Swaps start and end: the tween plays from the given value to the current one.</summary>
    internal void ApplyFrom(bool isRelative)
    {
        if (started) { Log.Warning("Tween From() ignored: the tween has already started"); return; }
        if (!SupportsFrom) { Log.Warning($"Tween From() is not supported for {kind} tweens"); return; }
        if (getter == null && transform == null) return;
        if (IsRotation) qStart = CurrentRotation();
        var cur = ReadCurrent();
        // Either flag makes end an offset. It is added once only, since Startup skips Capture
        // after this.
        bool rel = isRelative || relative;
        Vector4 from;
        if (IsAxis)
        {
            from = cur;
            from[axisIndex] = rel ? cur[axisIndex] + axisValue : axisValue;
        }
        else if (rel) from = IsQuaternion ? V4(Quaternion.Normalize(Q(cur) * Q(end))) : cur + end;
        else from = end;
        // Overwritten only now because from was computed using the old end. With a current value
        // of 4 and end 10, the tween runs from 10 to 4, or from 14 to 4 when relative.
        end = cur;
        if (IsRotation && rotateMode == RotateMode.Fast) end = V4(MathUtil.ToEuler(qStart));
        SetExplicitStart(from);
    }

    // ---- rendering ----------------------------------------------------------------------------

    /// <summary>
    /// Writes the value at eased progress <paramref name="e"/>; <paramref name="s"/> is the same progress plus
    /// the loops already added by incremental looping.
    /// </summary>
    private void Apply(float s, float e, int loop, bool forwardCallbacks)
    {
        var t = transform;
        switch (kind)
        {
            // Render drives a sequence through DriveChildren, and an Empty tween contributes only
            // timing and callbacks.
            case TweenKind.Empty:
            case TweenKind.Sequence:
                return;
            case TweenKind.Float:
                ((Action<float>)setter!)(start.X + change.X * s);
                return;
            // MathF.Round sends halves to the even number: from 0 to 5 at progress 0.5, 2.5 is
            // written as 2.
            case TweenKind.Int:
                ((Action<int>)setter!)((int)MathF.Round(start.X + change.X * s));
                return;
            case TweenKind.Vector2:
                ((Action<Vector2>)setter!)(new Vector2(start.X + change.X * s, start.Y + change.Y * s));
                return;
            case TweenKind.Vector3:
                ((Action<Vector3>)setter!)(V3(start + change * s));
                return;
            case TweenKind.Color:
            {
                var c = start + change * s;
                ((Action<Color>)setter!)(new Color(c.X, c.Y, c.Z, c.W));
                return;
            }
            case TweenKind.Quaternion:
                ((Action<Quaternion>)setter!)(RotationAt(s));
                return;
            case TweenKind.Move:
                t!.Position = V3(start + change * s);
                return;
            case TweenKind.LocalMove:
                t!.LocalPosition = V3(start + change * s);
                return;
            case TweenKind.MoveAxis:
            {
                // The position is read again on every render, so other tweens or code can move the
                // two remaining axes meanwhile.
                var p = t!.Position;
                SetAxis(ref p, start[axisIndex] + change[axisIndex] * s);
                t.Position = p;
                return;
            }
            case TweenKind.LocalMoveAxis:
            {
                var p = t!.LocalPosition;
                SetAxis(ref p, start[axisIndex] + change[axisIndex] * s);
                t.LocalPosition = p;
                return;
            }
            case TweenKind.Scale:
                t!.LocalScale = V3(start + change * s);
                return;
            case TweenKind.Rotate:
                t!.Rotation = EulerRotationAt(s);
                return;
            case TweenKind.LocalRotate:
                t!.LocalRotation = EulerRotationAt(s);
                return;
            case TweenKind.RotateQuaternion:
            case TweenKind.LookAt:
                t!.Rotation = RotationAt(s);
                return;
            case TweenKind.LocalRotateQuaternion:
                t!.LocalRotation = RotationAt(s);
                return;
            case TweenKind.PunchPosition:
                // Uses e and not s: under incremental loops s grows past 1, where the decay factor
                // would turn negative.
                t!.LocalPosition = V3(start + change * PunchWave(e));
                return;
            case TweenKind.PunchScale:
                t!.LocalScale = V3(start + change * PunchWave(e));
                return;
            case TweenKind.ShakePosition:
                t!.LocalPosition = V3(start) + ShakeOffset(e);
                return;
            case TweenKind.ShakeRotation:
                // Multiplying on the right shakes about the object's own axes; the offsets are
                // Euler degrees.
                t!.LocalRotation = qStart * MathUtil.Euler(ShakeOffset(e));
                return;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                ApplyPath(e, loop, forwardCallbacks);
                return;
        }
    }

    private void SetAxis(ref Vector3 p, float value)
    {
        if (axisIndex == 0) p.X = value;
        else if (axisIndex == 1) p.Y = value;
        else p.Z = value;
    }

    /// <summary>
    /// Additive scales the Euler offset and applies it after qStart in the object's own axes, while
    /// the last case blends the angles themselves and ignores qStart.
    /// </summary>
    private Quaternion EulerRotationAt(float s) => rotateMode switch
    {
        RotateMode.Fast => RotationAt(s),
        RotateMode.Additive => qStart * MathUtil.Euler(V3(change) * s),
        _ => MathUtil.Euler(V3(start + change * s)),
    };

    /// <summary>A decaying oscillation: 0 at both ends, first swing toward the punch.</summary>
    private float PunchWave(float e)
    {
        // Vibrato counts half swings, with at least one. At vibrato 10 and elasticity 1, e = 0.05
        // gives 1 * 0.95 = 0.95 and e = 0.15 gives -1 * 0.85 = -0.85.
        float raw = MathF.Sin(e * MathF.PI * MathF.Max(1f, vibrato));
        if (raw < 0f) raw *= elasticity;
        // The factor reaches 0 at e = 1, so the punch ends at the start value even when vibrato is
        // not a whole number.
        return raw * (1f - e);
    }

    // ---- shakes -------------------------------------------------------------------------------

    private void EnsurePoints(int n)
    {
        // Growing drops the old contents, so callers must write their points after this call. At
        // least doubling the size keeps reallocations rare.
        if (points.Length < n) points = new Vector3[Math.Max(n, points.Length * 2)];
        pointCount = n;
    }

    /// <summary>
    /// Draws the shake's keys: each heads roughly back the way the last came, turned by up to
    /// <see cref="randomness"/> degrees; the last key is the start, so a shake always ends where it began.
    /// </summary>
    private void BuildShake()
    {
        // Vibrato is keys per second here: 10 over 0.5 seconds gives n = 5, with four displaced
        // keys between two zero ones. The minimum of 2 guarantees one displaced key.
        int n = Math.Max(2, (int)MathF.Round(vibrato * duration));
        EnsurePoints(n + 1);
        var rnd = runner.World.Random;
        var strength = V3(end);
        points[0] = Vector3.Zero;
        points[n] = Vector3.Zero;
        var prev = RandomUnit(rnd);
        for (int i = 1; i < n; i++)
        {
            var dir = i == 1 ? prev : Deviate(-prev, rnd);
            prev = dir;
            // Falls in a straight line with the key index: for n = 5 the displaced keys get 0.8,
            // 0.6, 0.4 and 0.2.
            float amp = fadeOut ? 1f - (float)i / n : 1f;
            points[i] = dir * strength * amp;
        }
    }

    /// <summary>
    /// Discards samples outside the unit sphere, which would favour the cube's corners, and those
    /// too short to normalise. After eight misses it settles for a fixed direction, so the loop is
    /// bounded.
    /// </summary>
    private static Vector3 RandomUnit(GameRandom rnd)
    {
        for (int i = 0; i < 8; i++)
        {
            var v = new Vector3(rnd.Range(-1f, 1f), rnd.Range(-1f, 1f), rnd.Range(-1f, 1f));
            float l = v.LengthSquared();
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitX;
    }

    private Vector3 Deviate(Vector3 back, GameRandom rnd)
    {
        if (randomness <= 0f) return back;
        // The cross product is perpendicular to back, so turning about it tilts back by the full
        // angle. A nearly parallel random vector yields no usable axis, and back is returned
        // unchanged.
        var ax = Vector3.Cross(back, RandomUnit(rnd));
        if (ax.LengthSquared() < 1e-8f) return back;
        float a = rnd.Range(-randomness, randomness) * MathUtil.Deg2Rad;
        return Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.Normalize(ax), a));
    }

    private Vector3 ShakeOffset(float e)
    {
        int n = pointCount - 1;
        if (n <= 0) return Vector3.Zero;
        // With 5 segments, e = 0.5 gives f = 2.5, halfway between keys 2 and 3. Clamping holds the
        // end keys when an ease overshoots, and the limit on i keeps i + 1 inside the keys at e =
        // 1.
        float f = MathUtil.Clamp01(e) * n;
        int i = Math.Min((int)f, n - 1);
        return Vector3.Lerp(points[i], points[i + 1], f - i);
    }

    // ---- paths --------------------------------------------------------------------------------

    /// <summary>Copies the waypoints after the start slot (slot 0 is filled with the start position).</summary>
    internal void SetPath(Vector3[] waypoints)
    {
        EnsurePoints(waypoints.Length + 1);
        Array.Copy(waypoints, 0, points, 1, waypoints.Length);
    }

    /// <summary>
    /// Builds a running total of straight distances between curve samples, which PointAt searches
    /// to convert distance into a curve parameter.
    /// </summary>
    private void BuildLengths()
    {
        int segs = pointCount - 1;
        int n = segs * resolution + 1;
        if (lengths.Length < n) lengths = new float[Math.Max(n, lengths.Length * 2)];
        lengths[0] = 0f;
        var prev = points[0];
        for (int j = 1; j < n; j++)
        {
            // Using j - 1 puts a sample on a joint at the end of the earlier segment: with
            // resolution 10, j = 10 is segment 0 at u = 1 and j = 11 is segment 1 at u = 0.1.
            int seg = Math.Min((j - 1) / resolution, segs - 1);
            float u = (float)(j - seg * resolution) / resolution;
            var p = SegmentPoint(seg, u);
            lengths[j] = lengths[j - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        lastWaypoint = -1;
    }

    /// <summary>
    /// Indexed from the point count, since the reused array may be longer than this path; valid
    /// only after BuildLengths.
    /// </summary>
    private float TotalLength => lengths[(pointCount - 1) * resolution];

    /// <summary>
    /// The curve needs a neighbour beyond both ends, so the adjacent point is mirrored: for points
    /// 0 and 2 on an axis, index -1 gives -2.
    /// </summary>
    private Vector3 PathPoint(int i)
    {
        int last = pointCount - 1;
        if (i < 0) return 2f * points[0] - points[Math.Min(1, last)];
        if (i > last) return 2f * points[last] - points[Math.Max(0, last - 1)];
        return points[i];
    }

    private Vector3 SegmentPoint(int seg, float u) =>
        CatmullRom.Point(PathPoint(seg - 1), PathPoint(seg), PathPoint(seg + 1), PathPoint(seg + 2), u);

    /// <summary>The point at path progress <paramref name="p"/> (0 … 1), by arc length when constant speed is on.</summary>
    private Vector3 PointAt(float p)
    {
        int segs = pointCount - 1;
        float param;
        float total = TotalLength;
        // A path with practically no length cannot be divided by distance, so it falls back to
        // equal progress per segment.
        if (constantSpeed && total > 1e-6f)
        {
            float target = p * total;
            int lo = 0, hi = segs * resolution;
            // Halves the range while keeping lengths[lo] at or below the target, ending with the
            // two neighbouring samples around it.
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (lengths[mid] <= target) lo = mid; else hi = mid;
            }
            float span = lengths[hi] - lengths[lo];
            // Repeated waypoints can give two samples the same length; u = 0 then avoids dividing
            // by zero.
            float u = span > 1e-9f ? (target - lengths[lo]) / span : 0f;
            // Converts a sample index to segments: lo = 12 and u = 0.5 at resolution 10 give 1.25,
            // a quarter into segment 1.
            param = (lo + u) / resolution;
        }
        else param = p * segs;
        // At p = 1 param equals segs, so the limit selects the last segment at its end.
        int s = Math.Min((int)param, segs - 1);
        return SegmentPoint(s, param - s);
    }

    /// <summary>Progress (0 … 1) at which waypoint <paramref name="w"/> is reached.</summary>
    private float WaypointProgress(int w)
    {
        int segs = pointCount - 1;
        float total = TotalLength;
        // Must use the same mapping as PointAt, or callbacks would fire away from their points.
        // With segments of length 3 and 1, waypoint 1 is reached at 0.75, against 0.5 without
        // constant speed.
        if (constantSpeed && total > 1e-6f) return lengths[w * resolution] / total;
        return (float)w / segs;
    }

    private void ApplyPath(float e, int loop, bool forwardCallbacks)
    {
        float p = MathUtil.Clamp01(e);
        var pos = PointAt(p);
        // Moves later loops on by the path's net displacement: if it ends 4 units to the right,
        // loop 2 is shifted by 8.
        if (loopType == LoopType.Incremental && loop > 0) pos += (points[pointCount - 1] - points[0]) * loop;
        var t = transform!;
        bool local = kind == TweenKind.LocalPath;
        if (local) t.LocalPosition = pos; else t.Position = pos;

        if (lookAhead > 0f)
        {
            // Near the end the window stops sliding, so a direction remains: with a look-ahead of
            // 0.1 and p = 0.95 it spans 0.9 to 1. The loop shift is left out because it cancels in
            // the difference.
            Vector3 dir = p + lookAhead <= 1f
                ? PointAt(p + lookAhead) - PointAt(p)
                : PointAt(1f) - PointAt(MathF.Max(0f, 1f - lookAhead));
            if (dir.LengthSquared() > 1e-10f)
            {
                var q = MathUtil.LookRotation(dir, up);
                if (local) t.LocalRotation = q; else t.Rotation = q;
            }
        }

        int reached = -1;
        while (reached + 1 < pointCount && WaypointProgress(reached + 1) <= p) reached++;
        // A long frame can cross several waypoints, and they are reported in order: from 0 to 3
        // gives 1, 2 and 3.
        if (reached > lastWaypoint)
        {
            int from = lastWaypoint + 1;
            // Stored before the callbacks run, so one that moves this tween again does not get the
            // same waypoints reported twice.
            lastWaypoint = reached;
            if (forwardCallbacks && onWaypoint != null)
            {
                // A callback may kill the tween, which bumps version; Invoke then returns false
                // and the remaining waypoints are dropped.
                int v = version;
                for (int w = from; w <= reached; w++)
                    if (!Invoke(onWaypoint, w, v, "OnWaypointChange")) return;
            }
        }
        else if (reached < lastWaypoint) lastWaypoint = reached;
    }
}
