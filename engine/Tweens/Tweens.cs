using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Tweens;

/// <summary>
/// Creating and finding tweens in the current world. Generic tweens read their start through a getter when they
/// first play (after their delay) and write through a setter every frame. Give them a target
/// (<see cref="Tween.SetTarget"/>) when the setter touches a scene object, so the tween dies with it.
/// Bad input (a null getter or setter, a NaN end value, a negative or NaN duration) logs one warning and gives a
/// tween that changes nothing and completes on the next frame, so callers waiting on it go on.
/// </summary>
public static class Tweens
{
    /// <summary>The ease new tweens get: <see cref="Ease.OutQuad"/> unless changed here.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    // ---- generic ------------------------------------------------------------------------------

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Generic(TweenKind.Float, getter, setter, new Vector4(endValue, 0, 0, 0), float.IsFinite(endValue), duration);

    /// <summary>Whole-number tween; the value is rounded each frame.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Generic(TweenKind.Int, getter, setter, new Vector4(endValue, 0, 0, 0), true, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Generic(TweenKind.Vector2, getter, setter, new Vector4(endValue, 0, 0), float.IsFinite(endValue.X) && float.IsFinite(endValue.Y), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Generic(TweenKind.Vector3, getter, setter, TweenCore.V4(endValue), MathUtil.IsFinite(endValue), duration);

    /// <summary>Rotation tween along the shortest arc.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Generic(TweenKind.Quaternion, getter, setter, TweenCore.V4(endValue), IsFinite(TweenCore.V4(endValue)) && endValue.LengthSquared() > 1e-12f, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Generic(TweenKind.Color, getter, setter, TweenCore.V4(endValue), IsFinite(TweenCore.V4(endValue)), duration);

    /// <summary>A tween of a value that lives nowhere but in the tween: <paramref name="onValue"/> gets each frame's value.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue) =>
        Virtual(TweenKind.Float, onValue, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration);

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        Virtual(TweenKind.Vector3, onValue, TweenCore.V4(from), TweenCore.V4(to), duration);

    public static Tween Value(Color from, Color to, float duration, Action<Color> onValue) =>
        Virtual(TweenKind.Color, onValue, TweenCore.V4(from), TweenCore.V4(to), duration);

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds (game time unless <paramref name="realTime"/>).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool realTime = false)
    {
        var r = Runner();
        if (r == null) return default;
        var c = r.Create(TweenKind.Empty, 0f);
        c.onComplete = callback;
        c.realTime = realTime;
        var t = new Tween(c);
        t.SetDelay(delay);
        return t;
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and the like.</summary>
    public static TweenSequence Sequence()
    {
        var r = Runner();
        if (r == null) return default;
        return new TweenSequence(new Tween(r.Create(TweenKind.Sequence, 0f)));
    }

    // ---- finding ------------------------------------------------------------------------------

    /// <summary>Kills the tweens of <paramref name="target"/> in the current world (see <see cref="TweenRunner.Kill(object?, bool)"/>).</summary>
    public static int Kill(object? target, bool complete = false) => Runner()?.Kill(target, complete) ?? 0;

    public static int KillById(object? id, bool complete = false) => Runner()?.KillById(id, complete) ?? 0;

    public static int KillAll(bool complete = false) => Runner()?.KillAll(complete) ?? 0;

    public static bool IsTweening(object? target) => Runner()?.IsTweening(target) ?? false;

    // ---- plumbing -----------------------------------------------------------------------------

    private static TweenRunner? Runner()
    {
        var w = World.Current;
        if (w == null)
        {
            Log.Warning("Tween not created: no world is running");
            return null;
        }
        return TweenRunner.Of(w);
    }

    internal static bool IsFinite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);

    /// <summary>A warning and a safe duration (0) for NaN, infinite or negative input.</summary>
    internal static float CheckDuration(float duration)
    {
        if (float.IsFinite(duration) && duration >= 0f) return duration;
        Log.Warning($"Tween duration {duration} is invalid; using 0");
        return 0f;
    }

    private static Tween Generic(TweenKind kind, Delegate? getter, Delegate? setter, Vector4 end, bool endOk, float duration)
    {
        var r = Runner();
        if (r == null) return default;
        duration = CheckDuration(duration);
        if (getter == null || setter == null)
        {
            Log.Warning("Tween has no getter or setter; it changes nothing");
            return new Tween(r.Create(TweenKind.Empty, 0f));
        }
        if (!endOk)
        {
            Log.Warning("Tween end value is not a number; it changes nothing");
            return new Tween(r.Create(TweenKind.Empty, 0f));
        }
        var c = r.Create(kind, duration);
        c.getter = getter;
        c.setter = setter;
        c.end = end;
        return new Tween(c);
    }

    private static Tween Virtual(TweenKind kind, Delegate? setter, Vector4 from, Vector4 to, float duration)
    {
        var r = Runner();
        if (r == null) return default;
        duration = CheckDuration(duration);
        if (setter == null || !IsFinite(from) || !IsFinite(to))
        {
            Log.Warning("Value tween has no callback or a value that is not a number; it changes nothing");
            return new Tween(r.Create(TweenKind.Empty, 0f));
        }
        var c = r.Create(kind, duration);
        c.setter = setter;
        c.end = to;
        c.SetExplicitStart(from);
        return new Tween(c);
    }

    /// <summary>Makes a transform tween, or an inert one (with a warning) when the transform is missing or dead.</summary>
    internal static TweenCore? ForTransform(Transform? t, TweenKind kind, float duration, bool valueOk, string what)
    {
        if (t == null)
        {
            Log.Warning($"{what}: no transform; the tween changes nothing");
            return EmptyIn(World.Current);
        }
        var r = TweenRunner.Of(t.GameObject.World);
        duration = CheckDuration(duration);
        if (!valueOk)
        {
            Log.Warning($"{what} on '{t.GameObject.Name}': a value is not a number; the tween changes nothing");
            return r.Create(TweenKind.Empty, 0f);
        }
        var c = r.Create(kind, duration);
        c.transform = t;
        c.SetTarget(t);
        return c;
    }

    private static TweenCore? EmptyIn(World? w) => w == null ? null : TweenRunner.Of(w).Create(TweenKind.Empty, 0f);
}
