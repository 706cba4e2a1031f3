using PocketParty.Engine.Core;

namespace PocketParty.Engine.Sequences;

/// <summary>The one-shot delayed call.</summary>
public static class Timer
{
    /// <summary>
    /// Runs <paramref name="task"/> after <paramref name="delay"/> game seconds as a sequence of
    /// <paramref name="owner"/> (stopping the owner's sequences cancels it); a delay of 0 runs it now, inline.
    /// The returned handle is reused once the call has run or been stopped. With a cached delegate a call
    /// allocates nothing once the pool is warm.
    /// </summary>
    public static Coroutine? Schedule(Component owner, float delay, Action task)
    {
        if (delay == 0f)
        {
            task();
            return null;
        }
        return owner.GameObject.World.Coroutines.StartDelayed(owner, delay, task);
    }
}
