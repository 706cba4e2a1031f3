using System.Numerics;
using System.Runtime.CompilerServices;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>An object the shared effect pool tells when it hands it out.</summary>
public interface IObjectPooler
{
    /// <summary>The pool has just activated and placed this object.</summary>
    void OnSpawnPool();
}

/// <summary>
/// The gameplay scene's shared effect pool: for each entry of <see cref="pools"/> a queue of inactive copies made
/// on its first frame. <see cref="SpawnFromPool"/> hands out the copy at the head of a tag's queue and puts it back
/// at the tail, so copies are reused in turn (even one still showing).
/// </summary>
public sealed class ObjectPooler : Component
{
    /// <summary>One pooled effect: its tag, the template of its copies and how many are made.</summary>
    public sealed class Pool
    {
        public string tag = "";
        public Template? prefab;
        public int size = 1;
    }

    /// <summary>The authored pools.</summary>
    public readonly List<Pool> pools = new();

    private readonly Dictionary<string, Queue<GameObject>> _poolDictionary = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, IObjectPooler[]> _listeners = new();
    private bool _built;

    private static readonly ConditionalWeakTable<World, ObjectPooler> ByWorld = new();
    private static ObjectPooler? _ins;

    /// <summary>The newest pool (the gameplay scene's), or null.</summary>
    public static ObjectPooler? ins => _ins != null && _ins.IsAlive ? _ins : null;

    /// <summary>The pool of <paramref name="world"/>, or null when it has none.</summary>
    public static ObjectPooler? Of(World world) =>
        world != null && ByWorld.TryGetValue(world, out var p) && p.IsAlive ? p : null;

    protected override void Awake()
    {
        _ins = this;
        ByWorld.AddOrUpdate(World, this);
    }

    protected override void OnDestroy()
    {
        if (_ins == this) _ins = null;
        if (ByWorld.TryGetValue(World, out var p) && p == this) ByWorld.Remove(World);
    }

    protected override void Start() => BuildPools();

    /// <summary>Makes the copies of every pool (once).</summary>
    public void BuildPools()
    {
        if (_built) return;
        _built = true;
        var found = new List<IObjectPooler>();
        foreach (var pool in pools)
        {
            if (pool == null || string.IsNullOrEmpty(pool.tag) || pool.prefab == null) continue;
            if (!_poolDictionary.TryGetValue(pool.tag, out var queue)) _poolDictionary[pool.tag] = queue = new Queue<GameObject>();
            for (int i = 0; i < pool.size; i++)
            {
                GameObject copy;
                try { copy = World.Instantiate(pool.prefab, Transform); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error($"Lỗi ObjectPooler '{pool.tag}': {e.Message}");
                    break;
                }
                copy.SetActive(false);
                found.Clear();
                copy.GetComponents(found);
                _listeners[copy] = found.ToArray();
                queue.Enqueue(copy);
            }
        }
    }

    /// <summary>Copies kept for <paramref name="tag"/> (0 for an unknown tag).</summary>
    public int CountOf(string tag) => _poolDictionary.TryGetValue(tag ?? "", out var q) ? q.Count : 0;

    /// <summary>
    /// Activates the next copy of <paramref name="tag"/> at a world position and rotation with a local scale, tells it
    /// (<see cref="IObjectPooler.OnSpawnPool"/>) and returns it; an unknown tag logs "error" and returns null.
    /// </summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (!_built) BuildPools();
        if (tag == null || !_poolDictionary.TryGetValue(tag, out var queue) || queue.Count == 0)
        {
            Log.Error("error");
            return null;
        }
        var go = queue.Dequeue();
        queue.Enqueue(go);
        if (go.IsDestroyed) return null;
        go.SetActive(true);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.Transform.LocalScale = scale;
        if (_listeners.TryGetValue(go, out var listeners))
        {
            for (int i = 0; i < listeners.Length; i++)
            {
                try { listeners[i].OnSpawnPool(); }
                catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("Lỗi OnSpawnPool: " + e.Message); }
            }
        }
        return go;
    }
}
