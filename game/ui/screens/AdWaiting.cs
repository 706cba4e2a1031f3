using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// What the screen manager needs from the ad managers: whether one is waiting for an ad (the waiting
/// overlay shows meanwhile) and, for the app-open ad manager, dropping a pending app-open ad.
/// </summary>
public interface IAdWaitSource
{
    bool isWaitingForAd { get; }

    /// <summary>Forgets an app-open ad that was about to show; other managers do nothing.</summary>
    void DropShowAOA();
}

/// <summary>The ad managers that have registered themselves (they live for the whole run).</summary>
public static class AdWaiting
{
    private static readonly List<Component> _sources = new();

    public static void Register(Component source)
    {
        if (source is IAdWaitSource && !_sources.Contains(source)) _sources.Add(source);
    }

    public static void Unregister(Component source) => _sources.Remove(source);

    /// <summary>True when at least one live ad manager of the running world is registered.</summary>
    public static bool HasSources => Live(out _);

    /// <summary>True while any registered manager waits for an ad.</summary>
    public static bool IsWaiting()
    {
        Prune();
        for (int i = 0; i < _sources.Count; i++)
            if (((IAdWaitSource)_sources[i]).isWaitingForAd) return true;
        return false;
    }

    public static void DropShowAOA()
    {
        Prune();
        for (int i = 0; i < _sources.Count; i++) ((IAdWaitSource)_sources[i]).DropShowAOA();
    }

    private static bool Live(out int count)
    {
        Prune();
        count = _sources.Count;
        return count > 0;
    }

    private static void Prune()
    {
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var c = _sources[i];
            if (!c.IsAlive || !ReferenceEquals(c.World, World.Current)) _sources.RemoveAt(i);
        }
    }
}
