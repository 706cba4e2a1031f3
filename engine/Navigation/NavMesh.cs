using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Physics;

namespace PocketParty.Engine.Navigation;

/// <summary>
/// A baked walkable grid: square cells over the XZ plane, each either walkable with a floor height or not.
/// Neighbouring cells link when the floor rises or falls by at most the step height. Obstacles close cells at
/// run time through a per-cell counter, so overlapping obstacles open a cell only when the last one leaves.
/// Queries run on the main thread and reuse their buffers.
/// </summary>
public sealed class NavMesh
{
    // Neighbour directions: four sides first, then the diagonals.
    internal static readonly int[] DirX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    internal static readonly int[] DirZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private static int _nextId;

    internal readonly float[] floor;
    internal readonly bool[] walkable;
    internal readonly byte[] links;
    internal readonly int[] blocks;
    internal readonly int[] component;
    internal readonly List<int> componentSize = new() { 0 };
    private NavPathFinder? _finder;
    private NavLandmarks? _landmarks;

    internal NavMesh(NavMeshBakeSettings settings, int width, int depth, float cellSize, float originX, float originZ,
        float[] floor, bool[] walkable, byte[] links)
    {
        Id = System.Threading.Interlocked.Increment(ref _nextId);
        Settings = settings;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        OriginX = originX;
        OriginZ = originZ;
        this.floor = floor;
        this.walkable = walkable;
        this.links = links;
        blocks = new int[floor.Length];
        for (int i = 0; i < walkable.Length; i++)
            if (walkable[i]) WalkableCellCount++;
        component = LabelComponents();
    }

    // Islands of linked cells. Obstacles only ever close cells, so two cells on different islands can never be
    // joined at run time: a search between them need not run.
    private int[] LabelComponents()
    {
        var label = new int[floor.Length];
        var stack = new Stack<int>();
        int next = 0;
        for (int i = 0; i < label.Length; i++)
        {
            if (!walkable[i] || label[i] != 0) continue;
            label[i] = ++next;
            stack.Push(i);
            int size = 1;
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                for (int dir = 0; dir < 4; dir++)
                {
                    if ((links[c] & (1 << dir)) == 0) continue;
                    int n = c + DirZ[dir] * Width + DirX[dir];
                    if (label[n] != 0) continue;
                    label[n] = next;
                    stack.Push(n);
                    size++;
                }
            }
            componentSize.Add(size);
        }
        return label;
    }

    /// <summary>A mesh with no cells: every query reports no path.</summary>
    public static NavMesh CreateEmpty(NavMeshBakeSettings? settings = null) =>
        new(settings ?? new NavMeshBakeSettings(), 0, 0, (settings ?? new NavMeshBakeSettings()).CellSize, 0, 0,
            Array.Empty<float>(), Array.Empty<bool>(), Array.Empty<byte>());

    /// <summary>Tells meshes apart (a re-bake makes a new one).</summary>
    public int Id { get; }

    /// <summary>The settings the mesh was baked with (bad values already replaced).</summary>
    public NavMeshBakeSettings Settings { get; }

    /// <summary>Cells along X.</summary>
    public int Width { get; }

    /// <summary>Cells along Z.</summary>
    public int Depth { get; }

    /// <summary>World width of one cell.</summary>
    public float CellSize { get; }

    /// <summary>World X of the grid's low edge.</summary>
    public float OriginX { get; }

    /// <summary>World Z of the grid's low edge.</summary>
    public float OriginZ { get; }

    /// <summary>Cells walkable after baking (obstacles aside).</summary>
    public int WalkableCellCount { get; }

    /// <summary>True when no cell is walkable: every path query fails.</summary>
    public bool IsEmpty => WalkableCellCount == 0;

    /// <summary>Counts cells opening or closing; agents replan when it moves.</summary>
    public int ChangeStamp { get; private set; }

    /// <summary>The scene this mesh was baked for; a load of another scene drops it.</summary>
    public Scene? Scene { get; internal set; }

    // ---- baking ------------------------------------------------------------------------------

    /// <summary>Bakes from the given solid colliders' surfaces (triggers are skipped).</summary>
    public static NavMesh Bake(IEnumerable<Collider> colliders, NavMeshBakeSettings? settings = null) =>
        NavMeshBaker.BakeColliders(colliders, settings ?? new NavMeshBakeSettings());

    /// <summary>
    /// Bakes from every active, enabled, solid collider under <paramref name="root"/> (itself included), except those
    /// on objects that carry a <see cref="NavAgent"/> or <see cref="NavObstacle"/> (or sit under one).
    /// </summary>
    public static NavMesh Bake(GameObject root, NavMeshBakeSettings? settings = null)
    {
        var list = new List<Collider>();
        NavMeshBaker.CollectLive(root, list);
        return NavMeshBaker.BakeColliders(list, settings ?? new NavMeshBakeSettings());
    }

    /// <summary>Bakes from every active, enabled, solid collider of the world's active scene (agents and obstacles aside).</summary>
    public static NavMesh BakeActiveScene(World world, NavMeshBakeSettings? settings = null)
    {
        var list = new List<Collider>();
        var roots = world.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++) NavMeshBaker.CollectLive(roots[i], list);
        var mesh = NavMeshBaker.BakeColliders(list, settings ?? new NavMeshBakeSettings());
        mesh.Scene = world.ActiveScene;
        return mesh;
    }

    /// <summary>Bakes from world-space triangles, three points each.</summary>
    public static NavMesh BakeTriangles(IReadOnlyList<Vector3> triangles, NavMeshBakeSettings? settings = null) =>
        NavMeshBaker.Bake(triangles, settings ?? new NavMeshBakeSettings());

    // ---- cells -------------------------------------------------------------------------------

    /// <summary>The cell holding a world position, when it lies on the grid.</summary>
    public bool TryGetCell(Vector3 position, out int x, out int z)
    {
        x = z = -1;
        if (Width == 0 || !MathUtil.IsFinite(position)) return false;
        float gx = (position.X - OriginX) / CellSize, gz = (position.Z - OriginZ) / CellSize;
        if (gx < 0f || gz < 0f || gx >= Width || gz >= Depth) return false;
        x = (int)gx;
        z = (int)gz;
        return true;
    }

    /// <summary>True when a world position lies over the grid (walkable or not).</summary>
    public bool Contains(Vector3 position) => TryGetCell(position, out _, out _);

    /// <summary>Centre of a cell at its floor height.</summary>
    public Vector3 GetCellCenter(int x, int z) =>
        new(OriginX + (x + 0.5f) * CellSize, InGrid(x, z) ? floor[z * Width + x] : 0f, OriginZ + (z + 0.5f) * CellSize);

    /// <summary>True when the cell is walkable and no obstacle closes it.</summary>
    public bool IsWalkable(int x, int z) => InGrid(x, z) && IsOpen(z * Width + x);

    /// <summary>True when the cell was baked walkable, whatever obstacles do.</summary>
    public bool IsBakedWalkable(int x, int z) => InGrid(x, z) && walkable[z * Width + x];

    /// <summary>How many active obstacles close the cell.</summary>
    public int GetBlockCount(int x, int z) => InGrid(x, z) ? blocks[z * Width + x] : 0;

    /// <summary>Floor height of a walkable cell.</summary>
    public float GetFloorHeight(int x, int z) => InGrid(x, z) ? floor[z * Width + x] : 0f;

    /// <summary>The nearest open point to <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 hit)
    {
        hit = position;
        if (IsEmpty || !MathUtil.IsFinite(position) || !(maxDistance >= 0f)) return false;
        if (!Finder.NearestOpen((position.X - OriginX) / CellSize, (position.Z - OriginZ) / CellSize, out int cell, out float dist))
            return false;
        if (dist * CellSize > maxDistance + CellSize * 0.7072f) return false;
        int cx = cell % Width, cz = cell / Width;
        if (TryGetCell(position, out int px, out int pz) && px == cx && pz == cz)
            hit = new Vector3(position.X, floor[cell], position.Z);
        else hit = GetCellCenter(cx, cz);
        return true;
    }

    /// <summary>
    /// Finds a smoothed path and writes its corners (start first, end last) into <paramref name="corners"/>.
    /// An unreachable destination ends the path at the nearest reachable point.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (IsEmpty || !MathUtil.IsFinite(from) || !MathUtil.IsFinite(to)) return NavPathStatus.Invalid;
        return Finder.FindPath(from, to, corners);
    }

    internal NavPathFinder Finder => _finder ??= new NavPathFinder(this);

    internal NavLandmarks Landmarks => _landmarks ??= NavLandmarks.Build(this);

    internal bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    internal bool IsOpen(int index) => walkable[index] && blocks[index] == 0;

    /// <summary>Whether an agent may move from a cell to its neighbour in direction <paramref name="dir"/> now.</summary>
    internal bool CanStep(int index, int dir)
    {
        if ((links[index] & (1 << dir)) == 0) return false;
        int n = index + DirZ[dir] * Width + DirX[dir];
        if (blocks[n] != 0) return false;
        if (dir < 4) return true;
        // No cutting corners: both side cells must be open too.
        return blocks[index + DirX[dir]] == 0 && blocks[index + DirZ[dir] * Width] == 0;
    }

    // ---- obstacle counters -------------------------------------------------------------------

    internal void AddBlock(int[] cells, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int c = cells[i];
            if (blocks[c]++ == 0 && walkable[c]) ChangeStamp++;
        }
    }

    internal void RemoveBlock(int[] cells, int count)
    {
        for (int i = 0; i < count; i++)
        {
            int c = cells[i];
            if (blocks[c] <= 0) continue;
            if (--blocks[c] == 0 && walkable[c]) ChangeStamp++;
        }
    }
}
