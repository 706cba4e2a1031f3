using System.Collections;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Tweens;

/// <summary>
/// Handle of a sequence: tweens, intervals and callbacks laid out on one timeline, played as one tween
/// (loops, delay, pausing and killing apply to the whole). Build it right after <see cref="Tweens.Sequence"/>;
/// a tween added to a sequence is driven by it from then on and no longer runs by itself. Children take their
/// start values when the timeline reaches them, so a move appended after another starts where that one ended.
/// </summary>
public readonly struct TweenSequence : IEquatable<TweenSequence>
{
    internal TweenSequence(Tween tween) => Tween = tween;

    /// <summary>The sequence as a plain tween handle (for the options and controls tweens share).</summary>
    public Tween Tween { get; }

    public static implicit operator Tween(TweenSequence s) => s.Tween;

    private TweenCore? Live => Tween.Live;

    /// <summary>Length of the timeline so far, in seconds.</summary>
    public float Duration => Tween.Duration;

    public bool IsActive => Tween.IsActive;
    public bool IsPlaying => Tween.IsPlaying;
    public bool IsComplete => Tween.IsComplete;

    // ---- building -----------------------------------------------------------------------------

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public TweenSequence Append(Tween tween) => Insert(Live?.duration ?? 0f, tween);

    /// <summary>Adds <paramref name="tween"/> starting together with the item added last.</summary>
    public TweenSequence Join(Tween tween) => Insert(Live?.lastEntryAt ?? 0f, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> on the timeline (its own delay is added).</summary>
    public TweenSequence Insert(float atSeconds, Tween tween)
    {
        if (Live is not { } seq) return this;
        var child = tween.Live;
        if (child == null) { Log.Warning("Sequence: cannot add a tween that is not running"); return this; }
        if (child == seq || child.parent != null || child.runner != seq.runner || IsAncestor(child, seq))
        {
            Log.Warning("Sequence: the tween is already in a sequence, is this sequence, or belongs to another world");
            return this;
        }
        if (seq.started) Log.Warning("Sequence: adding to a sequence that already started");
        if (!float.IsFinite(atSeconds) || atSeconds < 0f) atSeconds = 0f;
        if (child.Endless)
        {
            Log.Warning("Sequence: endless loops inside a sequence; the tween plays once");
            child.loops = 1;
        }
        float at = atSeconds + child.delay;
        child.delay = child.delayElapsed = 0f;
        child.autoKill = false;
        seq.runner.Adopt(child, seq);
        seq.AddEntry(child, null, at);
        return this;
    }

    private static bool IsAncestor(TweenCore candidate, TweenCore of)
    {
        for (var p = of.parent; p != null; p = p.parent)
            if (p == candidate) return true;
        return false;
    }

    /// <summary>Adds an empty stretch at the end of the timeline.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        if (Live is not { } seq) return this;
        if (!float.IsFinite(seconds) || seconds < 0f) { Log.Warning($"Sequence interval {seconds} is invalid; using 0"); seconds = 0f; }
        seq.duration += seconds;
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public TweenSequence AppendCallback(Action callback) => InsertCallback(Live?.duration ?? 0f, callback);

    /// <summary>Runs <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/> (playing forward).</summary>
    public TweenSequence InsertCallback(float atSeconds, Action callback)
    {
        if (Live is not { } seq) return this;
        if (callback == null) { Log.Warning("Sequence: null callback ignored"); return this; }
        if (!float.IsFinite(atSeconds) || atSeconds < 0f) atSeconds = 0f;
        seq.AddEntry(null, callback, atSeconds);
        return this;
    }

    // ---- options shared with tweens -----------------------------------------------------------

    /// <summary>Loops the whole timeline; incremental looping is played as restart.</summary>
    public TweenSequence SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Tween.SetLoops(count, type == LoopType.Incremental ? LoopType.Restart : type);
        return this;
    }

    public TweenSequence SetDelay(float seconds) { Tween.SetDelay(seconds); return this; }
    public TweenSequence SetEase(Ease ease) { Tween.SetEase(ease); return this; }
    public TweenSequence SetUpdate(bool realTime) { Tween.SetUpdate(realTime); return this; }
    public TweenSequence SetTarget(object? target) { Tween.SetTarget(target); return this; }
    public TweenSequence SetId(object? id) { Tween.SetId(id); return this; }
    public TweenSequence SetAutoKill(bool autoKill) { Tween.SetAutoKill(autoKill); return this; }
    public TweenSequence OnStart(Action? callback) { Tween.OnStart(callback); return this; }
    public TweenSequence OnUpdate(Action? callback) { Tween.OnUpdate(callback); return this; }
    public TweenSequence OnStepComplete(Action? callback) { Tween.OnStepComplete(callback); return this; }
    public TweenSequence OnComplete(Action? callback) { Tween.OnComplete(callback); return this; }
    public TweenSequence OnKill(Action? callback) { Tween.OnKill(callback); return this; }

    // ---- control ------------------------------------------------------------------------------

    public void Kill(bool complete = false) => Tween.Kill(complete);
    public TweenSequence Pause() { Tween.Pause(); return this; }
    public TweenSequence Play() { Tween.Play(); return this; }
    public TweenSequence Restart(bool includeDelay = true) { Tween.Restart(includeDelay); return this; }
    public TweenSequence Rewind() { Tween.Rewind(); return this; }
    public void Complete() => Tween.Complete();
    public TweenSequence Goto(float seconds, bool andPlay = false) { Tween.Goto(seconds, andPlay); return this; }
    public IEnumerator WaitForCompletion() => Tween.WaitForCompletion();

    public bool Equals(TweenSequence other) => Tween.Equals(other.Tween);
    public override bool Equals(object? obj) => obj is TweenSequence s && Equals(s);
    public override int GetHashCode() => Tween.GetHashCode();
    public static bool operator ==(TweenSequence a, TweenSequence b) => a.Equals(b);
    public static bool operator !=(TweenSequence a, TweenSequence b) => !a.Equals(b);
}
