using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Animation;

/// <summary>
/// Evaluates every live <see cref="Animator"/> of a world once per frame, after the components' updates and
/// timed sequences and before late updates (so late updates see this frame's pose). Animators join and leave
/// by themselves.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private Animator?[] _items = new Animator?[32];
    private int _count;
    private bool _holes;
    private int _iterating;

    public AnimationSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Early among systems: tweens and cameras after it see the posed bones.</summary>
    public int Order => -100;

    /// <summary>Live animators.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_items[i] != null) n++;
            return n;
        }
    }

    internal AnimationEventDispatcher Events { get; } = new();

    /// <summary>The world's animation system, created on first use.</summary>
    public static AnimationSystem Of(World world) => world.GetOrAddSystem(static w => new AnimationSystem(w));

    internal void Register(Animator a)
    {
        if (a.systemSlot >= 0) return;
        if (_count == _items.Length) Compact(force: true);
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        a.systemSlot = _count;
        _items[_count++] = a;
    }

    internal void Unregister(Animator a)
    {
        if (a.systemSlot < 0) return;
        if (a.systemSlot < _count && _items[a.systemSlot] == a) _items[a.systemSlot] = null;
        a.systemSlot = -1;
        _holes = true;
    }

    public void Update()
    {
        Compact(force: false);
        _iterating++;
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var a = _items[i];
            if (a == null || !a.IsActiveAndEnabled) continue;
            try { a.Tick(); }
            catch (Exception e) { Log.Error($"Lỗi Animator ({a.GameObject.Name}): {e}"); }
        }
        _iterating--;
        Compact(force: false);
    }

    private void Compact(bool force)
    {
        if ((!_holes && !force) || _iterating > 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var a = _items[r];
            if (a == null) continue;
            _items[w] = a;
            a.systemSlot = w;
            w++;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }
}
