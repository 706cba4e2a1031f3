using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;

namespace PocketParty.Game;

/// <summary>
/// The navigation obstacles along the snakes' loops. Every physics step a cell is opened to the bots exactly while a
/// settled block lies on it; cells under a gliding head or tail (not on whole numbers) and empty cells stay closed.
/// The obstacle cells are laid out once from the waypoints (<see cref="CreatePath"/>): one cell object per cell of
/// the loops, shared where two loops cross.
/// </summary>
public sealed class ArraySnakesBlock : Component
{
    /// <summary>Local height of every obstacle cell (half a block above the parent's floor).</summary>
    public const float heightObstacle = 0.5f;

    /// <summary>The snakes of the map.</summary>
    public SnakeBlock[] arraySnakesBlock = Array.Empty<SnakeBlock>();
    /// <summary>Parent of the obstacle cells and the blocks: one grid cell is one local unit.</summary>
    public Transform? tranParentSnakesBlock;
    /// <summary>Local (x, z) of every obstacle cell, one entry per cell.</summary>
    public List<Vector2>? list_PosNavObstacles = new();
    /// <summary>The obstacle objects, in the same order.</summary>
    public List<GameObject>? list_ObjNavObstacles = new();
    /// <summary>Scratch: the cells the blocks occupy this step.</summary>
    public readonly List<Vector2> listPosBlocks = new(64);
    // The same cells for quick look-ups: hundreds of cells are checked every step.
    private readonly HashSet<Vector2> _setPosBlocks = new();
    /// <summary>Lays the cells out again from the waypoints when the map is built (never during play).</summary>
    public bool isValidateCreatePath;
    /// <summary>Template of one obstacle cell object.</summary>
    public Template? prefab_NavObstacle;

    protected override void Awake()
    {
        var list = list_ObjNavObstacles;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i]?.Transform;
            if (t == null) continue;
            var l = t.LocalPosition;
            t.LocalPosition = new Vector3(l.X, heightObstacle, l.Z);
        }
    }

    protected override void FixedUpdate() => UpdateObstacles();

    /// <summary>Switches every obstacle cell: on where no settled block lies, off where one does.</summary>
    public void UpdateObstacles()
    {
        var objs = list_ObjNavObstacles;
        var cells = list_PosNavObstacles;
        if (objs == null || objs.Count == 0 || cells == null) return;

        var occupied = listPosBlocks;
        var set = _setPosBlocks;
        occupied.Clear();
        set.Clear();
        var snakes = arraySnakesBlock;
        for (int s = 0; s < snakes.Length; s++)
        {
            var snake = snakes[s];
            if (snake == null) continue;
            var blocks = snake.listBlocks;
            for (int b = 0; b < blocks.Count; b++)
            {
                var l = blocks[b].LocalPosition;
                var p = new Vector2(l.X, l.Z);
                if (set.Add(p)) occupied.Add(p);
            }
        }

        int n = Math.Min(objs.Count, cells.Count);
        for (int j = 0; j < n; j++)
        {
            var o = objs[j];
            if (o == null) continue;
            o.SetActive(!set.Contains(cells[j]));
        }
    }

    /// <summary>Rebuilds the obstacle cells from every snake's waypoints: the segments together trace each closed loop.</summary>
    public void CreatePath()
    {
        if (list_ObjNavObstacles != null)
            for (int i = 0; i < list_ObjNavObstacles.Count; i++)
                if (list_ObjNavObstacles[i] is { IsDestroyed: false } o) World.Destroy(o);
        list_ObjNavObstacles ??= new List<GameObject>();
        list_PosNavObstacles ??= new List<Vector2>();
        list_ObjNavObstacles.Clear();
        list_PosNavObstacles.Clear();
        for (int s = 0; s < arraySnakesBlock.Length; s++)
        {
            var points = arraySnakesBlock[s]?.listPointsTarget;
            if (points == null) continue;
            for (int j = 0; j < points.Length; j++)
            {
                var from = points[j].LocalPosition;
                var to = points[j == 0 ? points.Length - 1 : j - 1].LocalPosition;
                CreatePath_By2PointsTarget(from, to);
            }
        }
    }

    /// <summary>Adds the cells from <paramref name="posStart"/> (left out) to <paramref name="posEnd"/> (included), skipping cells already there.</summary>
    public void CreatePath_By2PointsTarget(Vector3 posStart, Vector3 posEnd)
    {
        list_ObjNavObstacles ??= new List<GameObject>();
        list_PosNavObstacles ??= new List<Vector2>();
        int n = (int)MathF.Max(MathF.Abs(posEnd.X - posStart.X), MathF.Abs(posEnd.Z - posStart.Z));
        for (int i = 1; i <= n; i++)
        {
            var p = posStart + (posEnd - posStart) * i / n;
            var cell = new Vector2(p.X, p.Z);
            if (list_PosNavObstacles.Contains(cell)) continue;
            var obj = CreateCell(p);
            if (obj == null) continue;
            list_PosNavObstacles.Add(cell);
            list_ObjNavObstacles.Add(obj);
        }
    }

    private GameObject? CreateCell(Vector3 local)
    {
        try
        {
            GameObject obj;
            if (prefab_NavObstacle != null) obj = World.Instantiate(prefab_NavObstacle, tranParentSnakesBlock);
            else
            {
                obj = new GameObject(World, "NavObstacle");
                obj.Transform.SetParent(tranParentSnakesBlock, false);
                obj.AddComponent(new Engine.Navigation.NavObstacle { Size = Vector3.One });
            }
            obj.Transform.LocalPosition = local;
            return obj;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Lỗi CreatePath_By2PointsTarget: " + e.Message);
            return null;
        }
    }
}
