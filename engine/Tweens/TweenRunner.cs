using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Tweens;

/// <summary>
/// Advances a world's tweens once per frame, in the update phase after the components' updates and the timed
/// sequences: game-time tweens by the scaled frame time (a time scale of 0 holds them), real-time ones by the
/// unscaled frame time. Tween objects are pooled and the active list is an array, so running tweens allocate
/// nothing. A tween whose target object is destroyed is dropped silently; one whose target is merely inactive
/// keeps running.
/// </summary>
public sealed class TweenRunner : IWorldSystem
{
    private TweenCore?[] _items = new TweenCore?[64];
    private int _count;
    private bool _holes;
    private int _iterating;
    private readonly List<TweenCore> _dead = new();
    private readonly Stack<TweenCore> _pool = new();

    private TweenRunner(World world) => World = world;

    /// <summary>The runner of <paramref name="world"/>, created on first use.</summary>
    public static TweenRunner Of(World world) => world.GetOrAddSystem(static w => new TweenRunner(w));

    public World World { get; }

    /// <summary>Runs before other update-phase systems, so they see this frame's tweened values.</summary>
    public int Order => -100;

    /// <summary>Tweens and sequences running at top level (children of sequences are not counted).</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Tween objects waiting in the pool for reuse.</summary>
    public int PooledCount => _pool.Count;

    // ---- creation -----------------------------------------------------------------------------

    internal TweenCore Create(TweenKind kind, float duration)
    {
        var c = _pool.Count > 0 ? _pool.Pop() : new TweenCore(this);
        c.Init(kind, duration);
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.slot = _count;
        _items[_count++] = c;
        ActiveCount++;
        return c;
    }

    /// <summary>Takes a tween off the active list because a sequence now drives it.</summary>
    internal void Adopt(TweenCore child, TweenCore sequence)
    {
        Unlist(child);
        child.parent = sequence;
    }

    private void Unlist(TweenCore c)
    {
        if (c.slot < 0) return;
        _items[c.slot] = null;
        c.slot = -1;
        _holes = true;
        ActiveCount--;
    }

    // ---- frame --------------------------------------------------------------------------------

    void IWorldSystem.Update()
    {
        Compact();
        var time = World.Time;
        float gameDt = time.FrameDelta;
        float realDt = time.UnscaledDeltaTime;
        _iterating++;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c == null || !c.alive) continue;
            if (c.OwnerGone) { Kill(c, false); continue; }
            if (!c.playing) continue;
            try { c.Advance(c.realTime ? realDt : gameDt); }
            catch (Exception e)
            {
                Log.Error($"Lỗi tween {c.kind}: {e}");
                if (c.alive) Kill(c, false);
            }
        }
        _iterating--;
        Compact();
    }

    /// <summary>Kills one tween: its handles go stale at once; the object returns to the pool after the frame's pass.</summary>
    internal void Kill(TweenCore c, bool fireOnKill)
    {
        if (!c.alive) return;
        c.alive = false;
        c.playing = false;
        c.version++;
        Unlist(c);
        if (c.kind == TweenKind.Sequence) c.KillChildren();
        _dead.Add(c);
        if (fireOnKill && c.onKill != null)
        {
            try { c.onKill(); }
            catch (Exception e) { Log.Error($"Lỗi tween OnKill: {e}"); }
        }
    }

    private void Compact()
    {
        if (_iterating > 0) return;
        if (_holes)
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var c = _items[r];
                if (c == null) continue;
                _items[w] = c;
                c.slot = w;
                w++;
            }
            for (int i = w; i < _count; i++) _items[i] = null;
            _count = w;
            _holes = false;
        }
        for (int i = 0; i < _dead.Count; i++)
        {
            var c = _dead[i];
            c.Clear();
            c.entries.Clear();
            _pool.Push(c);
        }
        _dead.Clear();
    }

    // ---- queries and bulk control -------------------------------------------------------------

    private static bool Matches(TweenCore c, object target) =>
        ReferenceEquals(c.target, target) || (target is GameObject go && ReferenceEquals(c.ownerObject, go));

    /// <summary>
    /// Kills the running tweens whose target is <paramref name="target"/> (for a <see cref="GameObject"/> also
    /// those on its transform and components); with <paramref name="complete"/> they jump to their end first.
    /// Returns how many were killed.
    /// </summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target == null) return 0;
        int killed = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c == null || !c.alive || !Matches(c, target)) continue;
            KillOne(c, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills the running tweens with this id.</summary>
    public int KillById(object? id, bool complete = false)
    {
        if (id == null) return 0;
        int killed = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c == null || !c.alive || !Equals(c.id, id)) continue;
            KillOne(c, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every running tween.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c == null || !c.alive) continue;
            KillOne(c, complete);
            killed++;
        }
        return killed;
    }

    private void KillOne(TweenCore c, bool complete)
    {
        int v = c.version;
        if (complete) c.Complete();
        if (c.alive && c.version == v) Kill(c, true);
    }

    /// <summary>True when a live tween targets <paramref name="target"/>.</summary>
    public bool IsTweening(object? target)
    {
        if (target == null) return false;
        for (int i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c != null && c.alive && Matches(c, target)) return true;
        }
        return false;
    }
}
