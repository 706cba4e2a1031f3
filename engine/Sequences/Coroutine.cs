using System.Collections;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Sequences;

/// <summary>Handle of a running timed sequence. A sequence can wait on another by yielding its handle.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new(4);
    internal WaitKind wait;
    internal double wakeAt;
    internal object? waitOn;
    internal int slot = -1;

    internal Coroutine(Component owner) => Owner = owner;

    /// <summary>The component that started the sequence; its object's deactivation stops it.</summary>
    public Component Owner { get; }

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when it was stopped before its end.</summary>
    public bool WasStopped { get; internal set; }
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
