using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Engine.Scenes;

/// <summary>Progress of a scene load started with <see cref="SceneLoader.LoadAsync"/>.</summary>
public sealed class SceneLoadHandle
{
    internal SceneLoadHandle(string name) => Name = name;

    public string Name { get; }

    /// <summary>True once the new scene is built (or the load failed).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>False when the name was unknown or the builder failed.</summary>
    public bool Succeeded { get; internal set; }

    /// <summary>0 … 1.</summary>
    public float Progress { get; internal set; }

    /// <summary>Runs when the load completes.</summary>
    public event Action<SceneLoadHandle>? Completed;

    internal void Complete(bool ok)
    {
        Succeeded = ok;
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes by name: a registry of builders, and loads that replace the active scene at the start of a
/// later frame. Objects marked to survive loads stay.
/// </summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private SceneLoadHandle? _pending;
    private int _pendingFrames;

    internal SceneLoader(World world) => _world = world;

    /// <summary>Raised after a scene is built and its objects have awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers (or replaces) the builder of a scene name.</summary>
    public void Register(string name, Action<Scene> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public SceneLoadHandle Load(string name) => Queue(name, 0);

    /// <summary>Loads a scene in the background; the handle reports when it is done (a later frame).</summary>
    public SceneLoadHandle LoadAsync(string name) => Queue(name, 1);

    /// <summary>Builds a scene now, outside the frame loop (start-up and tests).</summary>
    public bool LoadNow(string name)
    {
        var h = new SceneLoadHandle(name);
        return Perform(h);
    }

    private SceneLoadHandle Queue(string name, int frames)
    {
        var h = new SceneLoadHandle(name);
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"Lỗi LoadScene: scene '{name}' is not registered");
            h.Complete(false);
            return h;
        }
        // The latest request wins over one that has not been carried out yet.
        _pending?.Complete(false);
        _pending = h;
        _pendingFrames = frames;
        return h;
    }

    internal bool HasPending => _pending != null;

    /// <summary>Called at the start of each frame.</summary>
    internal void ProcessPending()
    {
        if (_pending == null) return;
        if (_pendingFrames > 0)
        {
            _pendingFrames--;
            _pending.Progress = 0.9f;
            return;
        }
        var h = _pending;
        _pending = null;
        Perform(h);
    }

    private bool Perform(SceneLoadHandle h)
    {
        if (!_builders.TryGetValue(h.Name, out var build))
        {
            Log.Error($"Lỗi LoadScene: scene '{h.Name}' is not registered");
            h.Complete(false);
            return false;
        }
        var old = _world.ActiveScene;
        for (int i = old.roots.Count - 1; i >= 0; i--)
        {
            if (i < old.roots.Count) _world.Lifecycle.DestroyNow(old.roots[i]);
        }
        var scene = new Scene(h.Name);
        _world.ActiveScene = scene;
        bool ok = true;
        _world.Lifecycle.BeginBuild();
        try { build(scene); }
        catch (Exception e)
        {
            ok = false;
            Log.Error($"Lỗi LoadScene {h.Name}: {e}");
        }
        finally { _world.Lifecycle.EndBuild(); }
        _world.NotifySceneLoaded(scene);
        SceneLoaded?.Invoke(scene);
        h.Complete(ok);
        return ok;
    }
}
