using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Tweens;

/// <summary>
/// The pooled state of one tween: timing, loops, callbacks and what it drives. Game code holds a
/// <see cref="Tween"/> handle instead; the handle carries the <see cref="version"/> it was made for, so a handle
/// kept after its tween was killed and the object reused does nothing.
/// </summary>
internal sealed partial class TweenCore
{
    internal readonly TweenRunner runner;

    /// <summary>Bumped on every kill; live handles carry the current value.</summary>
    internal int version;

    /// <summary>Index in the runner's active list, -1 when not listed (in a sequence or in the pool).</summary>
    internal int slot = -1;

    internal bool alive;
    internal TweenKind kind;

    /// <summary>The sequence that drives this tween, if any.</summary>
    internal TweenCore? parent;

    // ---- timing -------------------------------------------------------------------------------

    internal float duration;
    internal float delay;
    internal float delayElapsed;
    internal int loops = 1;
    internal LoopType loopType;

    /// <summary>Seconds played past the delay, counted across loops.</summary>
    internal double time;
    internal int completedLoops;
    internal bool playing;
    internal bool backwards;
    internal bool started;
    internal bool complete;
    internal bool autoKill;
    internal bool realTime;
    internal Ease ease;
    internal Func<float, float>? customEase;

    // ---- targets ------------------------------------------------------------------------------

    internal object? target;
    internal object? id;
    internal GameObject? ownerObject;
    internal Component? ownerComponent;
    internal Transform? transform;

    // ---- callbacks ----------------------------------------------------------------------------

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill, onRewind;
    internal Action<int>? onWaypoint;

    internal TweenCore(TweenRunner owner) => runner = owner;

    internal bool Endless => loops < 0;

    internal double FullDuration => loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    /// <summary>Puts a fresh tween in its default state (all references cleared by <see cref="Clear"/>).</summary>
    internal void Init(TweenKind k, float seconds)
    {
        kind = k;
        alive = true;
        duration = seconds;
        delay = delayElapsed = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        time = 0;
        completedLoops = 0;
        playing = true;
        backwards = started = complete = false;
        autoKill = true;
        realTime = false;
        ease = k is TweenKind.Sequence or TweenKind.PunchPosition or TweenKind.PunchScale
            or TweenKind.ShakePosition or TweenKind.ShakeRotation ? Ease.Linear : Tweens.DefaultEase;
        customEase = null;
        parent = null;
        InitValues();
    }

    /// <summary>Drops every reference so a pooled tween keeps nothing alive.</summary>
    internal void Clear()
    {
        target = id = null;
        ownerObject = null;
        ownerComponent = null;
        transform = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = onRewind = null;
        onWaypoint = null;
        customEase = null;
        parent = null;
        ClearValues();
    }

    internal void SetTarget(object? t)
    {
        target = t;
        ownerComponent = t as Component;
        ownerObject = t switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            Transform tr => tr.GameObject,
            _ => null,
        };
    }

    /// <summary>True when the object the tween animates or belongs to has been destroyed.</summary>
    internal bool OwnerGone =>
        (ownerObject != null && ownerObject.IsDestroyed)
        || (ownerComponent != null && !ownerComponent.IsAlive)
        || (transform != null && transform.GameObject.IsDestroyed);

    internal float Elapsed
    {
        get
        {
            if (duration <= 0f) return 0f;
            if (!Endless && time >= FullDuration) return duration;
            return (float)(time - Math.Floor(time / duration) * duration);
        }
    }

    // ---- playing ------------------------------------------------------------------------------

    /// <summary>Advances by one frame's <paramref name="dt"/> seconds (the runner picks game or real time).</summary>
    internal void Advance(float dt)
    {
        if (!playing || complete && !backwards) return;
        if (backwards)
        {
            if (!started) return;
            double t = time - dt;
            MoveTo(t < 0 ? 0 : t, true);
            return;
        }
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
        }
        double next = time + dt;
        if (!Endless && next > FullDuration) next = FullDuration;
        MoveTo(next, true);
    }

    private int CompletedAt(double t)
    {
        if (!Endless && t >= FullDuration) return loops;
        if (duration <= 0f) return 0;
        double k = Math.Floor(t / duration);
        return k >= int.MaxValue ? int.MaxValue : (int)k;
    }

    /// <summary>
    /// Goes to <paramref name="t"/> seconds past the delay, rendering the value there. With
    /// <paramref name="fire"/> the callbacks of the loops crossed on the way run.
    /// </summary>
    internal void MoveTo(double t, bool fire)
    {
        int v = version;
        if (!started)
        {
            started = true;
            Startup();
            if (fire && !Invoke(onStart, v, "OnStart")) return;
        }
        double old = time;
        time = t;
        if (t >= old)
        {
            int target = CompletedAt(t);
            int guard = 0;
            while (completedLoops < target)
            {
                Render(completedLoops, duration, fire);
                if (version != v) return;
                completedLoops++;
                if (fire && !Invoke(onStepComplete, v, "OnStepComplete")) return;
                if (completedLoops < target || Endless || t < FullDuration) BeginLoop(completedLoops);
                if (++guard >= 1000) { completedLoops = target; break; }
            }
        }
        else
        {
            completedLoops = CompletedAt(t);
            complete = false;
        }

        LoopPosition(t, out int loop, out float pos);
        Render(loop, pos, fire && t >= old);
        if (version != v) return;
        if (fire && t != old && !Invoke(onUpdate, v, "OnUpdate")) return;

        bool atEnd = !Endless && t >= FullDuration;
        if (atEnd && !complete)
        {
            complete = true;
            if (!fire) { if (parent == null) playing = false; return; }
            if (!Invoke(onComplete, v, "OnComplete")) return;
            if (parent != null) return;
            if (autoKill) runner.Kill(this, true);
            else playing = false;
        }
        else if (!atEnd && backwards && t <= 0 && old > 0)
        {
            playing = false;
            if (fire) Invoke(onRewind, v, "OnRewind");
        }
    }

    private void LoopPosition(double t, out int loop, out float pos)
    {
        if (!Endless && t >= FullDuration) { loop = Math.Max(0, loops - 1); pos = duration; return; }
        if (duration <= 0f) { loop = 0; pos = 0f; return; }
        double k = Math.Floor(t / duration);
        loop = k >= int.MaxValue ? int.MaxValue : (int)k;
        pos = (float)(t - k * duration);
    }

    /// <summary>Renders the state at <paramref name="pos"/> seconds into loop <paramref name="loop"/>.</summary>
    private void Render(int loop, float pos, bool forwardCallbacks)
    {
        float f = duration > 0f ? pos / duration : 1f;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) f = 1f - f;
        float e = EaseAt(f);
        if (kind == TweenKind.Sequence)
        {
            DriveChildren(e * duration, forwardCallbacks);
            return;
        }
        float s = loopType == LoopType.Incremental ? loop + e : e;
        Apply(s, e, loop, forwardCallbacks);
    }

    private float EaseAt(float f)
    {
        if (customEase == null) return Easing.Evaluate(ease, f);
        if (!(f > 0f)) f = 0f;
        else if (f > 1f) f = 1f;
        float e = customEase(f);
        return float.IsFinite(e) ? e : f;
    }

    /// <summary>Called when a new loop starts after one ended.</summary>
    private void BeginLoop(int loop)
    {
        if (kind == TweenKind.Sequence)
        {
            bool forwardLeg = loopType != LoopType.Yoyo || (loop & 1) == 0;
            if (loopType != LoopType.Yoyo) RewindChildren();
            if (forwardLeg) seqPrev = -1f;
        }
        else if (kind is TweenKind.Path or TweenKind.LocalPath)
        {
            lastWaypoint = -1;
        }
    }

    // ---- control ------------------------------------------------------------------------------

    internal void Restart(bool includeDelay)
    {
        backwards = false;
        complete = false;
        if (includeDelay) delayElapsed = 0f;
        if (started) MoveTo(0, false);
        ResetCallbackState();
        playing = true;
    }

    internal void Rewind()
    {
        backwards = false;
        complete = false;
        delayElapsed = 0f;
        if (started) MoveTo(0, false);
        ResetCallbackState();
        playing = false;
    }

    private void ResetCallbackState()
    {
        completedLoops = 0;
        if (kind == TweenKind.Sequence) seqPrev = -1f;
        if (kind is TweenKind.Path or TweenKind.LocalPath) lastWaypoint = -1;
    }

    /// <summary>Jumps to the end (of the current loop when endless), running the end callbacks once.</summary>
    internal void Complete()
    {
        if (complete && !backwards) return;
        backwards = false;
        int v = version;
        if (Endless)
        {
            double end = (Math.Floor(time / Math.Max(duration, 1e-6f)) + 1) * duration;
            MoveTo(end, true);
            if (version != v) return;
            complete = true;
            if (!Invoke(onComplete, v, "OnComplete")) return;
            if (parent != null) return;
            if (autoKill) runner.Kill(this, true);
            else playing = false;
            return;
        }
        delayElapsed = delay;
        MoveTo(FullDuration, true);
    }

    internal void Goto(float seconds, bool andPlay)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        double t = seconds;
        if (!Endless && t > FullDuration) t = FullDuration;
        delayElapsed = delay;
        MoveTo(t, false);
        if (!Endless && t >= FullDuration) complete = true;
        playing = andPlay && !complete;
    }

    /// <summary>Runs a user callback; false when the tween was killed by it (or its failure).</summary>
    internal bool Invoke(Action? callback, int v, string what)
    {
        if (callback != null)
        {
            try { callback(); }
            catch (Exception e) { Log.Error($"Lỗi tween {what}: {e}"); }
        }
        return version == v && alive;
    }

    internal bool Invoke(Action<int>? callback, int arg, int v, string what)
    {
        if (callback != null)
        {
            try { callback(arg); }
            catch (Exception e) { Log.Error($"Lỗi tween {what}: {e}"); }
        }
        return version == v && alive;
    }
}
