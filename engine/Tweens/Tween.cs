using System.Collections;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Tweens;

/// <summary>
/// Handle of a running tween. Options chain fluently (<c>t.DoMove(p, 1).SetEase(Ease.InQuad).OnComplete(done)</c>).
/// Handles are small values and safe to keep: once the tween is killed (or finishes with auto-kill, the default)
/// every call on the handle does nothing and the queries answer as for a dead tween. <c>default(Tween)</c> is
/// such a dead handle.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.version;
    }

    /// <summary>The live tween, or null when the handle is stale.</summary>
    internal TweenCore? Live => Core != null && Core.version == Version && Core.alive ? Core : null;

    // ---- state --------------------------------------------------------------------------------

    /// <summary>True until the tween is killed.</summary>
    public bool IsActive => Live != null;

    /// <summary>True while it advances (not paused, not finished).</summary>
    public bool IsPlaying => Live is { } c && c.playing && !(c.complete && !c.backwards);

    /// <summary>True while it rests at its end (a tween without auto-kill stays alive there); false once killed.</summary>
    public bool IsComplete => Live?.complete ?? false;

    /// <summary>True while it plays backwards (PlayBackwards).</summary>
    public bool IsBackwards => Live?.backwards ?? false;

    /// <summary>Seconds played into the current loop (the delay not counted).</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    /// <summary>Length of one loop in seconds (for a sequence, its whole timeline).</summary>
    public float Duration => Live?.duration ?? 0f;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Live?.completedLoops ?? 0;

    /// <summary>Loops asked for; -1 means endless.</summary>
    public int Loops => Live?.loops ?? 0;

    public float Delay => Live?.delay ?? 0f;
    public object? Target => Live?.target;
    public object? Id => Live?.id;

    // ---- options ------------------------------------------------------------------------------

    /// <summary>Sets the ease (the default is <see cref="Tweens.DefaultEase"/>, OutQuad).</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) { c.ease = ease; c.customEase = null; }
        return this;
    }

    /// <summary>Uses a custom curve from progress 0 … 1 to eased progress (it should map 0 to 0 and 1 to 1).</summary>
    public Tween SetEase(Func<float, float>? curve)
    {
        if (Live is { } c) c.customEase = curve;
        return this;
    }

    /// <summary>Waits this many seconds before starting (and again on Restart).</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is not { } c) return this;
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Warning($"Tween delay {seconds} is invalid; using 0");
            seconds = 0f;
        }
        if (c.parent != null) { Log.Warning("Tween delay ignored: the tween is in a sequence"); return this; }
        c.delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles in all (-1: endless).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Live is not { } c) return this;
        if (c.parent != null) { Log.Warning("Tween loops ignored: the tween is already in a sequence"); return this; }
        if (count == 0) count = 1;
        if (count < -1) { Log.Warning($"Tween loop count {count} is invalid; looping endlessly"); count = -1; }
        if (count < 0 && c.duration <= 0f)
        {
            Log.Warning("Endless loops on a tween of zero duration; playing it once");
            count = 1;
        }
        c.loops = count;
        c.loopType = type;
        return this;
    }

    /// <summary>With <paramref name="realTime"/> the tween runs on unscaled time (a time scale of 0 does not hold it).</summary>
    public Tween SetUpdate(bool realTime)
    {
        if (Live is { } c) c.realTime = realTime;
        return this;
    }

    /// <summary>
    /// Ties the tween to an object: <see cref="Tweens.Kill"/> finds it by this, and when the object is a
    /// GameObject or Component that gets destroyed, the tween dies with it. Transform tweens target their transform.
    /// </summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.SetTarget(target);
        return this;
    }

    /// <summary>An id to find the tween by (<see cref="Tweens.KillById"/>).</summary>
    public Tween SetId(object? id)
    {
        if (Live is { } c) c.id = id;
        return this;
    }

    /// <summary>Takes the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } c)
        {
            if (c.started || c.fromApplied) Log.Warning("Tween SetRelative ignored: the start is already set");
            else c.relative = relative;
        }
        return this;
    }

    /// <summary>With false the tween stays alive (paused at its end) when it completes, so it can be replayed.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } c) c.autoKill = autoKill;
        return this;
    }

    /// <summary>
    /// Plays from the given end value to the current one instead (the start value shows at once); with
    /// <paramref name="relative"/> the start is the current value plus the given one.
    /// </summary>
    public Tween From(bool relative = false)
    {
        Live?.ApplyFrom(relative);
        return this;
    }

    /// <summary>Path tweens: faces along the path, looking <paramref name="lookAhead"/> of the path ahead (0 turns it off).</summary>
    public Tween SetLookAhead(float lookAhead = 0.01f, System.Numerics.Vector3? up = null)
    {
        if (Live is not { } c) return this;
        if (c.kind is not (TweenKind.Path or TweenKind.LocalPath)) { Log.Warning("SetLookAhead applies to path tweens only"); return this; }
        c.lookAhead = float.IsFinite(lookAhead) ? Math.Clamp(lookAhead, 0f, 1f) : 0f;
        if (up is { } u && u.LengthSquared() > 1e-12f) c.up = u;
        return this;
    }

    // ---- callbacks ----------------------------------------------------------------------------

    /// <summary>Runs once when the tween first starts (after its delay).</summary>
    public Tween OnStart(Action? callback) { if (Live is { } c) c.onStart = callback; return this; }

    /// <summary>Runs after every frame the tween advanced.</summary>
    public Tween OnUpdate(Action? callback) { if (Live is { } c) c.onUpdate = callback; return this; }

    /// <summary>Runs at the end of every loop (also the last one).</summary>
    public Tween OnStepComplete(Action? callback) { if (Live is { } c) c.onStepComplete = callback; return this; }

    /// <summary>Runs once when the tween reaches its end.</summary>
    public Tween OnComplete(Action? callback) { if (Live is { } c) c.onComplete = callback; return this; }

    /// <summary>Runs when the tween is killed by code or by finishing; not when its target object is destroyed.</summary>
    public Tween OnKill(Action? callback) { if (Live is { } c) c.onKill = callback; return this; }

    /// <summary>Runs when a backwards-playing tween reaches its start.</summary>
    public Tween OnRewind(Action? callback) { if (Live is { } c) c.onRewind = callback; return this; }

    /// <summary>
    /// Path tweens: runs with the index of each waypoint as it is reached, once each, in order: 0 is the start
    /// position, 1 … n the given points.
    /// </summary>
    public Tween OnWaypointChange(Action<int>? callback)
    {
        if (Live is { } c) c.onWaypoint = callback;
        return this;
    }

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Stops and discards the tween; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        int v = c.version;
        if (complete) c.Complete();
        if (c.version == v && c.alive) c.runner.Kill(c, true);
    }

    public Tween Pause() { if (Live is { } c) c.playing = false; return this; }

    /// <summary>Resumes a paused tween in its current direction.</summary>
    public Tween Play() { if (Live is { } c) c.playing = true; return this; }

    public Tween PlayForward()
    {
        if (Live is { } c) { c.backwards = false; c.playing = true; }
        return this;
    }

    /// <summary>Plays back toward the start, where it pauses and runs OnRewind.</summary>
    public Tween PlayBackwards()
    {
        if (Live is { } c) { c.backwards = true; c.playing = true; }
        return this;
    }

    /// <summary>Goes back to the start and plays again (waiting its delay again unless told not to).</summary>
    public Tween Restart(bool includeDelay = true)
    {
        Live?.Restart(includeDelay);
        return this;
    }

    /// <summary>Goes back to the start and pauses.</summary>
    public Tween Rewind()
    {
        Live?.Rewind();
        return this;
    }

    /// <summary>Jumps to the end and runs the completion callbacks (endless tweens: the end of the current loop).</summary>
    public void Complete() => Live?.Complete();

    /// <summary>Jumps to <paramref name="seconds"/> past the delay (across loops) without running callbacks.</summary>
    public Tween Goto(float seconds, bool andPlay = false)
    {
        Live?.Goto(seconds, andPlay);
        return this;
    }

    /// <summary>A wait for a timed sequence: <c>yield return tween.WaitForCompletion();</c> resumes once it completed or was killed.</summary>
    public IEnumerator WaitForCompletion() => new TweenWait(this);

    // ---- equality -----------------------------------------------------------------------------

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString() => Live is { } c ? $"Tween({c.kind}, {c.Elapsed:F2}/{c.duration:F2}s)" : "Tween(dead)";
}
