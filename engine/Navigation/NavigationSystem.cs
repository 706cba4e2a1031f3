using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Physics;

namespace PocketParty.Engine.Navigation;

/// <summary>
/// The world's navigation: the current baked <see cref="NavMesh"/>, the obstacles that close its cells, and the
/// agents it moves every frame after the components' updates. Game code bakes when a map is loaded; loading another
/// scene drops a mesh baked for the old one.
/// </summary>
public sealed class NavigationSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavAgent> _agents = new();
    private NavMesh _mesh = NavMesh.CreateEmpty();
    private int _searchesLeft;
    private int _cellsLeft;

    // Replans stop for the frame once their searches have expanded this many cells (a long detour costs many
    // short ones); the first one of a frame always runs.
    private const int SearchCellsPerFrame = 2000;

    public NavigationSystem(World world) => _world = world;

    /// <summary>The world's navigation system, created on first use.</summary>
    public static NavigationSystem Of(World world) => world.GetOrAddSystem(static w => new NavigationSystem(w));

    /// <summary>After gameplay systems, so agents read this frame's destinations.</summary>
    public int Order => 50;

    /// <summary>Most replans agents holding a path may run in one frame; the rest wait for the next.</summary>
    public int MaxReplansPerFrame { get; set; } = 4;

    /// <summary>The walkable grid agents use; empty until a bake.</summary>
    public NavMesh Mesh => _mesh;

    /// <summary>Agents currently moved by the system.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Obstacles currently closing cells.</summary>
    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;

    /// <summary>Makes <paramref name="mesh"/> current; active obstacles close their cells on it and agents replan.</summary>
    public void SetMesh(NavMesh? mesh)
    {
        mesh ??= NavMesh.CreateEmpty();
        for (int i = 0; i < _obstacles.Count; i++) Withdraw(_obstacles[i]);
        _mesh = mesh;
        for (int i = 0; i < _obstacles.Count; i++) Apply(_obstacles[i]);
        for (int i = 0; i < _agents.Count; i++) _agents[i].OnMeshChanged();
    }

    /// <summary>Bakes from every live solid collider under <paramref name="root"/> and makes it current.</summary>
    public NavMesh Bake(GameObject root, NavMeshBakeSettings? settings = null)
    {
        var mesh = NavMesh.Bake(root, settings);
        mesh.Scene = root.Scene;
        SetMesh(mesh);
        return mesh;
    }

    /// <summary>Bakes from every live solid collider of the active scene and makes it current.</summary>
    public NavMesh BakeActiveScene(NavMeshBakeSettings? settings = null)
    {
        var mesh = NavMesh.BakeActiveScene(_world, settings);
        SetMesh(mesh);
        return mesh;
    }

    /// <summary>Bakes from the given colliders and makes it current.</summary>
    public NavMesh Bake(IEnumerable<Collider> colliders, NavMeshBakeSettings? settings = null)
    {
        var mesh = NavMesh.Bake(colliders, settings);
        mesh.Scene = _world.ActiveScene;
        SetMesh(mesh);
        return mesh;
    }

    // ---- obstacles ---------------------------------------------------------------------------

    internal void Register(NavObstacle o)
    {
        if (o.systemSlot < 0)
        {
            o.systemSlot = _obstacles.Count;
            _obstacles.Add(o);
        }
        Apply(o);
    }

    internal void Unregister(NavObstacle o)
    {
        Withdraw(o);
        int slot = o.systemSlot;
        if (slot < 0) return;
        // Swap-remove keeps this O(1) for hundreds of obstacles switching each step.
        int last = _obstacles.Count - 1;
        var moved = _obstacles[last];
        _obstacles[slot] = moved;
        moved.systemSlot = slot;
        _obstacles.RemoveAt(last);
        o.systemSlot = -1;
    }

    private void Apply(NavObstacle o)
    {
        if (o.applied) return;
        if (!o.placedValid || o.placedMeshId != _mesh.Id || o.placedVersion != o.Transform.Version) o.Place(_mesh);
        _mesh.AddBlock(o.cells, o.cellCount);
        o.applied = true;
        o.appliedMesh = _mesh;
    }

    private static void Withdraw(NavObstacle o)
    {
        if (!o.applied) return;
        o.appliedMesh?.RemoveBlock(o.cells, o.cellCount);
        o.applied = false;
        o.appliedMesh = null;
    }

    /// <summary>Re-places obstacles that moved or were reshaped since they closed their cells.</summary>
    private void RefreshMovedObstacles()
    {
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (o.placedValid && o.placedVersion == o.Transform.Version && o.placedMeshId == _mesh.Id) continue;
            Withdraw(o);
            Apply(o);
        }
    }

    // ---- agents ------------------------------------------------------------------------------

    internal void Register(NavAgent a)
    {
        if (a.systemSlot >= 0) return;
        a.systemSlot = _agents.Count;
        _agents.Add(a);
    }

    internal void Unregister(NavAgent a)
    {
        // Order matters for deterministic crowd steps, so keep it.
        int slot = a.systemSlot;
        if (slot < 0) return;
        _agents.RemoveAt(slot);
        for (int i = slot; i < _agents.Count; i++) _agents[i].systemSlot = i;
        a.systemSlot = -1;
    }

    internal bool TakeSearch()
    {
        if (_searchesLeft <= 0 || _cellsLeft <= 0) return false;
        _searchesLeft--;
        return true;
    }

    /// <summary>Counts a search's expanded cells against the frame's budget.</summary>
    internal void ChargeSearch(int cells) => _cellsLeft -= cells;

    void IWorldSystem.FixedStep(float dt) => RefreshMovedObstacles();

    void IWorldSystem.Update()
    {
        RefreshMovedObstacles();
        float dt = _world.Time.DeltaTime;
        _searchesLeft = MaxReplansPerFrame;
        _cellsLeft = SearchCellsPerFrame;
        if (_agents.Count == 0) return;
        for (int i = 0; i < _agents.Count; i++)
        {
            try { _agents[i].Step(dt, _agents); }
            catch (Exception e) { Log.Error($"Lỗi NavAgent {_agents[i].GameObject?.Name}: {e}"); }
        }
        if (dt > 0f) NavAgent.Separate(_agents, dt);
    }

    void IWorldSystem.OnSceneLoaded(Scene scene)
    {
        // A mesh baked for an earlier scene describes a map that is gone.
        if (_mesh.Scene != null && _mesh.Scene != scene && _mesh.Scene != _world.PersistentScene) SetMesh(null);
    }
}
