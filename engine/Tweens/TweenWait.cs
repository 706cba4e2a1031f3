using System.Collections;

namespace PocketParty.Engine.Tweens;

/// <summary>A timed-sequence wait that ends when its tween completes or is killed.</summary>
internal sealed class TweenWait : IEnumerator
{
    private readonly Tween _tween;

    public TweenWait(Tween tween) => _tween = tween;

    public object? Current => null;

    public bool MoveNext() => _tween.IsActive && !_tween.IsComplete;

    public void Reset() { }
}
