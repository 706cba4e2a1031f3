/*
 * Advances iterator routines in steps, parking each one on the wait it last yielded. Launch puts a
 * handle in the slot array and steps it at once; later, Resume walks the array for one phase, asks
 * Ready whether each wait is over, and calls Step, which runs the routine until SetWait reports a
 * real wait or Finish ends it. Finish only empties the slot and queues timer handles, and Compact
 * closes the gaps and refills the pool once no pass is running. Handles, slots, pool and queue are
 * unsynchronised shared state, so calls must not overlap across threads.
 */
using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Sequences;

/// <summary>
/// Runs timed sequences. Each frame, after the updates, sequences whose wait is over are advanced to their
/// next wait; end-of-frame and physics-step waits are resumed at those points of the loop.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly World _world;
    /// <summary>
    /// Slots in start order; a live handle's slot field is its index here, and entries from _count
    /// up are null.
    /// </summary>
    private Coroutine?[] _items = new Coroutine?[64];
    private int _count;
    private bool _holes;
    /// <summary>
    /// Depth of running Resume passes; while it is above zero, slots must not move and handles must
    /// not return to the pool.
    /// </summary>
    private int _iterating;

    // Timer calls: handles come back to the pool after the frame's pass, never while their call may still run.
    private readonly Stack<Coroutine> _pool = new();
    private readonly List<Coroutine> _recycle = new();

    internal CoroutineRunner(World world) => _world = world;

    /// <summary>Sequences currently running.</summary>
    public int Running { get; private set; }

    /// <summary>Starts <paramref name="routine"/> for <paramref name="owner"/>; it runs now up to its first wait.</summary>
    public Coroutine Start(Component owner, IEnumerator routine) => Launch(new Coroutine(owner), owner, routine);

    /// <summary>Starts a pooled one-wait call for <see cref="Timer.Schedule"/>.</summary>
    internal Coroutine StartDelayed(Component owner, float delay, Action task)
    {
        Coroutine co;
        if (_pool.Count > 0)
        {
            co = _pool.Pop();
            co.Owner = owner;
        }
        else co = new Coroutine(owner) { call = new DelayedCall() };
        // Lets Finish queue the handle for reuse; Recycle resets this flag, so it must be set
        // again on each start.
        co.recyclable = true;
        var call = co.call!;
        call.Set(delay, task);
        return Launch(co, owner, call);
    }

    private Coroutine Launch(Coroutine co, Component owner, IEnumerator routine)
    {
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Sequence not started: '{owner.GameObject?.Name}' is inactive or destroyed");
            co.IsDone = true;
            co.WasStopped = true;
            // The refused handle never got a slot or ran, so Finish will not see it and it has to
            // be queued here.
            if (co.recyclable) _recycle.Add(co);
            return co;
        }
        co.Push(routine);
        (owner.coroutines ??= new List<Coroutine>(2)).Add(co);
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        co.slot = _count;
        _items[_count++] = co;
        Running++;
        // Registration comes first because this step may already end the routine, and Finish then
        // needs the slot and the owner's list entry. The caller can therefore receive a handle
        // that is already done.
        Step(co);
        return co;
    }

    /// <summary>Stops one sequence.</summary>
    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.WasStopped = true;
        Finish(co);
    }

    /// <summary>Stops every sequence started by <paramref name="owner"/>.</summary>
    public void StopAll(Component owner)
    {
        var list = owner.coroutines;
        if (list == null || list.Count == 0) return;
        // Finish removes the handle from this same list, so walking backwards keeps the remaining
        // indexes valid.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var co = list[i];
            co.WasStopped = true;
            Finish(co);
        }
    }

    internal void Tick() => Resume(WaitKind.NextFrame);
    internal void TickEndOfFrame() => Resume(WaitKind.EndOfFrame);
    internal void TickFixed() => Resume(WaitKind.FixedStep);

    private void Resume(WaitKind phase)
    {
        Compact();
        _iterating++;
        // The count is fixed up front: a sequence started during the pass lands at index n or
        // beyond, has already had its first step in Launch, and is next looked at in a later pass.
        int n = _count;
        var time = _world.Time;
        for (int i = 0; i < n; i++)
        {
            var co = _items[i];
            // A slot turns null mid-pass when an earlier routine stops that sequence.
            if (co == null || co.IsDone) continue;
            if (!Ready(co, phase, time)) continue;
            Step(co);
        }
        _iterating--;
        Compact();
    }

    private static bool Ready(Coroutine co, WaitKind phase, Time.GameTime time)
    {
        switch (co.wait)
        {
            case WaitKind.EndOfFrame: return phase == WaitKind.EndOfFrame;
            case WaitKind.FixedStep: return phase == WaitKind.FixedStep;
        }
        // Timed, conditional and handle waits are polled in the frame pass alone, so the other two
        // phases cannot wake them.
        if (phase != WaitKind.NextFrame) return false;
        switch (co.wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.GameSeconds: return time.Time >= co.wakeAt;
            case WaitKind.RealSeconds: return time.RealTime >= co.wakeAt;
            case WaitKind.Until: return Check(co, ((WaitUntil)co.waitOn!).Condition, true);
            case WaitKind.While: return Check(co, ((WaitWhile)co.waitOn!).Condition, false);
            // Slot order decides the timing: if the awaited sequence in slot 2 ends during this
            // pass, a waiter in slot 5 resumes in the same pass, but one in slot 1 resumes next
            // frame.
            case WaitKind.Other: return ((Coroutine)co.waitOn!).IsDone;
            default: return true;
        }
    }

    private static bool Check(Coroutine co, Func<bool> condition, bool want)
    {
        try { return condition() == want; }
        catch (Exception e)
        {
            Log.Error($"Lỗi sequence condition ({co.Owner.GameObject?.Name}): {e.Message}");
            // A throwing condition counts as met whichever result was wanted, so the sequence
            // moves on instead of failing again every frame.
            return true;
        }
    }

    /// <summary>Advances a sequence until it yields a wait that is not yet over, or ends.</summary>
    private void Step(Coroutine co)
    {
        while (!co.IsDone)
        {
            if (co.Empty) { Finish(co); return; }
            var top = co.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Lỗi sequence {co.Owner.GetType().Name} ({co.Owner.GameObject?.Name}): {e}");
                Finish(co);
                return;
            }
            // Finish has already cleared the stack and released the slot, so what the routine
            // yielded must be ignored.
            if (co.IsDone) return; // stopped from inside
            if (!moved)
            {
                co.Pop();
                if (co.Empty) { Finish(co); return; }
                continue; // resume the outer sequence at once
            }
            if (SetWait(co, top.Current)) return;
        }
    }

    /// <summary>Records what the sequence waits on; false when it should keep running now.</summary>
    private bool SetWait(Coroutine co, object? y)
    {
        var time = _world.Time;
        co.waitOn = null;
        switch (y)
        {
            case null:
                co.wait = WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                co.wait = WaitKind.GameSeconds;
                // The deadline is fixed at the yield: 0.5 s at time 10 wakes in the first frame
                // pass at 10.5 or later. Changing Seconds afterwards has no effect, and a wait of
                // 0 still lasts until a later pass.
                co.wakeAt = time.Time + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.wait = WaitKind.RealSeconds;
                co.wakeAt = time.RealTime + r.Seconds;
                return true;
            case WaitUntil u:
                co.wait = WaitKind.Until;
                co.waitOn = u;
                // A condition that already holds costs no frame; Step carries on in its loop.
                if (Check(co, u.Condition, true)) return false;
                return true;
            case WaitWhile ww:
                co.wait = WaitKind.While;
                co.waitOn = ww;
                if (Check(co, ww.Condition, false)) return false;
                return true;
            case WaitForEndOfFrame:
                co.wait = WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                co.wait = WaitKind.FixedStep;
                return true;
            case IEnumerator nested:
                // Step then runs the inner routine at once, and the outer one continues when it is
                // popped.
                co.Push(nested);
                return false;
            case Coroutine other:
                // The waiting sequence reads the handle later, so it must not be reused.
                other.recyclable = false;
                if (other.IsDone) return false;
                co.wait = WaitKind.Other;
                co.waitOn = other;
                return true;
            default:
                // Any other yielded value, such as a number, waits one frame.
                co.wait = WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        co.ClearStack();
        co.waitOn = null;
        co.Owner.coroutines?.Remove(co);
        if (co.slot >= 0)
        {
            // The slot is emptied rather than closed up, since a pass may be walking the array.
            _items[co.slot] = null;
            co.slot = -1;
            _holes = true;
        }
        Running--;
        // Queued, not pooled directly: the handle's own call may still be on the stack, and a new
        // timer started from it must not take the same handle.
        if (co.recyclable) _recycle.Add(co);
    }

    /// <summary>
    /// Slides live handles down in order: [A, null, B] becomes [A, B] with B's slot changed from 2
    /// to 1 and _count from 3 to 2.
    /// </summary>
    private void Compact()
    {
        if (_iterating > 0) return;
        Recycle();
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var co = _items[r];
            if (co == null) continue;
            _items[w] = co;
            co.slot = w;
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }

    private void Recycle()
    {
        for (int i = 0; i < _recycle.Count; i++)
        {
            var co = _recycle[i];
            // A handle someone started waiting on after it was queued stays theirs.
            if (!co.recyclable) continue;
            // Only StartDelayed marks handles recyclable, and it gives each one a call, so this is
            // not null here.
            co.call!.Clear();
            co.IsDone = false;
            co.WasStopped = false;
            co.wait = WaitKind.NextFrame;
            co.wakeAt = 0;
            co.waitOn = null;
            co.recyclable = false;
            _pool.Push(co);
        }
        _recycle.Clear();
    }
}
