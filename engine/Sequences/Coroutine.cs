using System.Collections;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Sequences;

/// <summary>
/// Handle of a running timed sequence. A sequence can wait on another by yielding its handle.
/// Handles returned by <see cref="Timer.Schedule"/> are reused for later calls once the call has run or been
/// stopped, so keep such a handle only while its call is pending.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    // Most sequences never nest, so the stack above the root routine is made only when one does.
    internal IEnumerator? root;
    internal Stack<IEnumerator>? nested;
    internal WaitKind wait;
    internal double wakeAt;
    internal object? waitOn;
    internal int slot = -1;

    /// <summary>The delayed call this handle runs when it belongs to the timer's pool.</summary>
    internal DelayedCall? call;

    /// <summary>False once something may still look at the handle after it is done (another sequence waits on it).</summary>
    internal bool recyclable;

    internal Coroutine(Component owner) => Owner = owner;

    /// <summary>The component that started the sequence; its object's deactivation stops it.</summary>
    public Component Owner { get; internal set; }

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when it was stopped before its end.</summary>
    public bool WasStopped { get; internal set; }

    internal bool Empty => root == null;

    internal IEnumerator Top => nested is { Count: > 0 } ? nested.Peek() : root!;

    internal void Push(IEnumerator e)
    {
        if (root == null) root = e;
        else (nested ??= new Stack<IEnumerator>(4)).Push(e);
    }

    internal void Pop()
    {
        if (nested is { Count: > 0 }) nested.Pop();
        else root = null;
    }

    internal void ClearStack()
    {
        root = null;
        nested?.Clear();
    }
}

internal enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Until,
    While,
    EndOfFrame,
    FixedStep,
    Other,
}
