using System.Collections;

namespace PocketParty.Engine.Sequences;

/// <summary>
/// The routine behind <see cref="Timer.Schedule"/>: one wait, then the call. Pooled with its wait by the
/// runner, so a scheduled call with a cached delegate allocates nothing.
/// </summary>
internal sealed class DelayedCall : IEnumerator
{
    private readonly WaitForSeconds _wait = new(0f);
    private Action? _task;
    private int _state;

    internal void Set(float delay, Action task)
    {
        _wait.Seconds = delay;
        _task = task;
        _state = 0;
    }

    /// <summary>Drops the call so a pooled routine keeps nothing alive.</summary>
    internal void Clear()
    {
        _task = null;
        _state = 2;
    }

    public object? Current => _state == 1 ? _wait : null;

    public bool MoveNext()
    {
        switch (_state)
        {
            case 0:
                _state = 1;
                return true;
            case 1:
                _state = 2;
                var task = _task;
                _task = null;
                task?.Invoke();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();
}
