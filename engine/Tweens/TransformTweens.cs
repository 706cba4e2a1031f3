using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Tweens;

/// <summary>
/// Tweens of a transform's position, rotation and scale. They target the transform, so
/// <c>Tweens.Kill(transform)</c> (or <see cref="DoKill"/>) stops them and they die with its object.
/// Start values are read when the tween first plays, after its delay.
/// </summary>
public static class TransformTweens
{
    private static Tween Make(Transform? t, TweenKind kind, Vector4 end, float duration, bool ok, string what)
    {
        var c = Tweens.ForTransform(t, kind, duration, ok, what);
        if (c == null) return default;
        if (c.kind == kind) c.end = end;
        return new Tween(c);
    }

    // ---- moves --------------------------------------------------------------------------------

    /// <summary>Moves to a world position.</summary>
    public static Tween DoMove(this Transform t, Vector3 to, float duration) =>
        Make(t, TweenKind.Move, TweenCore.V4(to), duration, MathUtil.IsFinite(to), nameof(DoMove));

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tween DoLocalMove(this Transform t, Vector3 to, float duration) =>
        Make(t, TweenKind.LocalMove, TweenCore.V4(to), duration, MathUtil.IsFinite(to), nameof(DoLocalMove));

    public static Tween DoMoveX(this Transform t, float to, float duration) => Axis(t, TweenKind.MoveAxis, 0, to, duration, nameof(DoMoveX));
    public static Tween DoMoveY(this Transform t, float to, float duration) => Axis(t, TweenKind.MoveAxis, 1, to, duration, nameof(DoMoveY));
    public static Tween DoMoveZ(this Transform t, float to, float duration) => Axis(t, TweenKind.MoveAxis, 2, to, duration, nameof(DoMoveZ));
    public static Tween DoLocalMoveX(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalMoveAxis, 0, to, duration, nameof(DoLocalMoveX));
    public static Tween DoLocalMoveY(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalMoveAxis, 1, to, duration, nameof(DoLocalMoveY));
    public static Tween DoLocalMoveZ(this Transform t, float to, float duration) => Axis(t, TweenKind.LocalMoveAxis, 2, to, duration, nameof(DoLocalMoveZ));

    /// <summary>One axis only: the other two are left to whatever else moves the object.</summary>
    private static Tween Axis(Transform? t, TweenKind kind, int axis, float to, float duration, string what)
    {
        var c = Tweens.ForTransform(t, kind, duration, float.IsFinite(to), what);
        if (c == null) return default;
        if (c.kind == kind)
        {
            c.axisIndex = axis;
            c.axisValue = to;
        }
        return new Tween(c);
    }

    // ---- rotations ----------------------------------------------------------------------------

    /// <summary>Turns to world Euler angles (degrees) in the given mode.</summary>
    public static Tween DoRotate(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, TweenKind.Rotate, eulerDegrees, duration, mode, nameof(DoRotate));

    /// <summary>Turns to Euler angles (degrees) in the parent's space in the given mode.</summary>
    public static Tween DoLocalRotate(this Transform t, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, TweenKind.LocalRotate, eulerDegrees, duration, mode, nameof(DoLocalRotate));

    private static Tween Rotate(Transform? t, TweenKind kind, Vector3 euler, float duration, RotateMode mode, string what)
    {
        var c = Tweens.ForTransform(t, kind, duration, MathUtil.IsFinite(euler), what);
        if (c == null) return default;
        if (c.kind == kind)
        {
            c.end = TweenCore.V4(euler);
            c.rotateMode = mode;
        }
        return new Tween(c);
    }

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static Tween DoRotateQuaternion(this Transform t, Quaternion to, float duration) =>
        Make(t, TweenKind.RotateQuaternion, TweenCore.V4(to), duration, QuaternionOk(to), nameof(DoRotateQuaternion));

    /// <summary>Turns to a rotation in the parent's space along the shortest arc.</summary>
    public static Tween DoLocalRotateQuaternion(this Transform t, Quaternion to, float duration) =>
        Make(t, TweenKind.LocalRotateQuaternion, TweenCore.V4(to), duration, QuaternionOk(to), nameof(DoLocalRotateQuaternion));

    private static bool QuaternionOk(Quaternion q) => Tweens.IsFinite(TweenCore.V4(q)) && q.LengthSquared() > 1e-12f;

    /// <summary>Turns so that forward (+Z) faces <paramref name="worldPoint"/>, as seen when the tween starts.</summary>
    public static Tween DoLookAt(this Transform t, Vector3 worldPoint, float duration, Vector3? up = null)
    {
        var tw = Make(t, TweenKind.LookAt, TweenCore.V4(worldPoint), duration, MathUtil.IsFinite(worldPoint), nameof(DoLookAt));
        if (tw.Live is { kind: TweenKind.LookAt } c && up is { } u && u.LengthSquared() > 1e-12f) c.up = u;
        return tw;
    }

    // ---- scale --------------------------------------------------------------------------------

    /// <summary>Scales (local scale) to <paramref name="to"/>.</summary>
    public static Tween DoScale(this Transform t, Vector3 to, float duration) =>
        Make(t, TweenKind.Scale, TweenCore.V4(to), duration, MathUtil.IsFinite(to), nameof(DoScale));

    /// <summary>Scales uniformly to <paramref name="to"/> on every axis.</summary>
    public static Tween DoScale(this Transform t, float to, float duration) => DoScale(t, new Vector3(to), duration);

    // ---- punches and shakes -------------------------------------------------------------------

    /// <summary>
    /// Swings the local position toward <paramref name="punch"/> and back, <paramref name="vibrato"/> swings
    /// fading to rest at the start; <paramref name="elasticity"/> (0 … 1) is how far it swings past the start.
    /// </summary>
    public static Tween DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenKind.PunchPosition, punch, duration, vibrato, elasticity, nameof(DoPunchPosition));

    /// <summary>Like <see cref="DoPunchPosition"/>, on the local scale (a punch of (0.2, 0.2, 0.2) is a 20 % pulse).</summary>
    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, TweenKind.PunchScale, punch, duration, vibrato, elasticity, nameof(DoPunchScale));

    private static Tween Punch(Transform? t, TweenKind kind, Vector3 punch, float duration, int vibrato, float elasticity, string what)
    {
        var c = Tweens.ForTransform(t, kind, duration, MathUtil.IsFinite(punch) && float.IsFinite(elasticity), what);
        if (c == null) return default;
        if (c.kind == kind)
        {
            c.end = TweenCore.V4(punch);
            c.vibrato = Math.Max(1, vibrato);
            c.elasticity = Math.Clamp(elasticity, 0f, 1f);
        }
        return new Tween(c);
    }

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> units: <paramref name="vibrato"/> direction
    /// changes per second, each turned by up to <paramref name="randomness"/> degrees (0 … 180) from straight
    /// back; with <paramref name="fadeOut"/> the swings die down toward the end. Always ends at the start.
    /// Random draws come from the world's seeded random source.
    /// </summary>
    public static Tween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenKind.ShakePosition, duration, new Vector3(strength), vibrato, randomness, fadeOut, nameof(DoShakePosition));

    /// <summary>Shake with a strength per axis (0 on an axis keeps it still).</summary>
    public static Tween DoShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenKind.ShakePosition, duration, strength, vibrato, randomness, fadeOut, nameof(DoShakePosition));

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees (see <see cref="DoShakePosition(Transform, float, float, int, float, bool)"/>).</summary>
    public static Tween DoShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenKind.ShakeRotation, duration, new Vector3(strength), vibrato, randomness, fadeOut, nameof(DoShakeRotation));

    public static Tween DoShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, fadeOut, nameof(DoShakeRotation));

    private static Tween Shake(Transform? t, TweenKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, string what)
    {
        var c = Tweens.ForTransform(t, kind, duration, MathUtil.IsFinite(strength) && float.IsFinite(randomness), what);
        if (c == null) return default;
        if (c.kind == kind)
        {
            c.end = TweenCore.V4(strength);
            c.vibrato = Math.Max(1, vibrato);
            c.randomness = Math.Clamp(randomness, 0f, 180f);
            c.fadeOut = fadeOut;
        }
        return new Tween(c);
    }

    // ---- paths --------------------------------------------------------------------------------

    /// <summary>
    /// Moves through <paramref name="waypoints"/> (world positions) on a Catmull-Rom curve that starts at the
    /// current position. <paramref name="resolution"/> is the samples per segment used to measure the curve;
    /// with <paramref name="constantSpeed"/> the speed is even along the whole path, otherwise each segment
    /// takes the same time. Waypoint 0 is the start position (see <see cref="Tween.OnWaypointChange"/>).
    /// The points are copied.
    /// </summary>
    public static Tween DoPath(this Transform t, Vector3[] waypoints, float duration, int resolution = 10, bool constantSpeed = true) =>
        Path(t, TweenKind.Path, waypoints, duration, resolution, constantSpeed, nameof(DoPath));

    /// <summary>Like <see cref="DoPath"/>, with the points in the parent's space.</summary>
    public static Tween DoLocalPath(this Transform t, Vector3[] waypoints, float duration, int resolution = 10, bool constantSpeed = true) =>
        Path(t, TweenKind.LocalPath, waypoints, duration, resolution, constantSpeed, nameof(DoLocalPath));

    private static Tween Path(Transform? t, TweenKind kind, Vector3[]? waypoints, float duration, int resolution, bool constantSpeed, string what)
    {
        bool ok = waypoints != null && waypoints.Length > 0;
        if (ok)
            foreach (var p in waypoints!)
                if (!MathUtil.IsFinite(p)) { ok = false; break; }
        if (t != null && (waypoints == null || waypoints.Length == 0))
        {
            Log.Warning($"{what} on '{t.GameObject.Name}': no waypoints; the tween changes nothing");
            var r = TweenRunner.Of(t.GameObject.World);
            return new Tween(r.Create(TweenKind.Empty, 0f));
        }
        var c = Tweens.ForTransform(t, kind, duration, ok, what);
        if (c == null) return default;
        if (c.kind == kind)
        {
            if (resolution < 1) { Log.Warning($"{what}: resolution {resolution} raised to 1"); resolution = 1; }
            c.resolution = resolution;
            c.constantSpeed = constantSpeed;
            c.SetPath(waypoints!);
        }
        return new Tween(c);
    }

    // ---- killing ------------------------------------------------------------------------------

    /// <summary>Kills the tweens that target this transform.</summary>
    public static int DoKill(this Transform t, bool complete = false) =>
        t == null ? 0 : TweenRunner.Of(t.GameObject.World).Kill(t, complete);
}
