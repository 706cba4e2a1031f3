using System.Numerics;
using System.Text.Json.Serialization;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// One moving-block course as authored in content/maps/snake_block/&lt;id&gt;.json. Everything is laid out on a
/// grid of square cells <see cref="CellSize"/> wide: cell x runs 0 … <see cref="boardWidth"/> − 1 across the course
/// (centred on world x = 0), cell z 0 … <see cref="boardLength"/> − 1 toward +z. Islands are solid; between them
/// lies water that the snakes crawl over. The floor of islands and blocks is y = 0.
/// </summary>
public sealed class SnakeBlockMapData
{
    /// <summary>World width of one grid cell (one block).</summary>
    public const float CellSize = 50f;

    /// <summary>The map id, also the file name ("SnakeBlock_2_1": rank 2, map 1).</summary>
    public string id = "";
    public string title = "";
    /// <summary>Fog colour; "#00000000" for none.</summary>
    public Color colorFog = new(0f, 0f, 0f, 0f);
    public float fogStart = 500f;
    public float fogEnd = 2200f;
    public Color colorSkyTop = Color.FromHex("#5EC8FF");
    public Color colorSkyBottom = Color.FromHex("#DDF6FF");
    public Color colorWater = Color.FromHex("#2FA8E8");
    public Color colorWaterDeep = Color.FromHex("#1C6FC4");
    public Color colorIsland = Color.FromHex("#8EE06B");
    public Color colorIslandSide = Color.FromHex("#E9C28B");
    public Color colorPath = Color.FromHex("#9EE7FF");
    public Color colorDecor = Color.FromHex("#FF7BAC");
    /// <summary>Downward pull while this map is played.</summary>
    public float gravity = -60f;
    public int amountAIReviveFree = 99;
    public bool isPlayerReviveFree = true;
    /// <summary>Cells across the course.</summary>
    public int boardWidth = 6;
    /// <summary>Cells along the course.</summary>
    public int boardLength = 20;
    /// <summary>The islands; the first holds the start, the last the finish.</summary>
    public SnakeBlockIslandData[] islands = Array.Empty<SnakeBlockIslandData>();
    /// <summary>Checkpoint centres [x, z] in cells, in course order; the last lies behind the finish line.</summary>
    public float[][] checkpoints = Array.Empty<float[]>();
    /// <summary>z of the finish line in cells (on the last island).</summary>
    public float finishZ;
    public SnakeBlockSnakeData[] snakes = Array.Empty<SnakeBlockSnakeData>();
    public SnakeBlockCameraData camera = new();

    /// <summary>World x of cell column 0.</summary>
    [JsonIgnore]
    public float OriginX => -(boardWidth - 1) * CellSize / 2f;

    /// <summary>World centre of a cell at the floor.</summary>
    public Vector3 CellWorld(float x, float z) => new(OriginX + x * CellSize, 0f, z * CellSize);
}

/// <summary>A solid island covering the cells x0…x1, z0…z1 (both ends included).</summary>
public sealed class SnakeBlockIslandData
{
    public int x0, z0, x1, z1;

    /// <summary>Whether the cell lies on this island.</summary>
    public bool Contains(int x, int z) => x >= x0 && x <= x1 && z >= z0 && z <= z1;
}

/// <summary>One snake: its closed loop of waypoints (cells), its blocks and pace.</summary>
public sealed class SnakeBlockSnakeData
{
    /// <summary>Waypoints [x, z] in cells, visited in order and round again; each leg runs straight along x or z.</summary>
    public int[][] waypoints = Array.Empty<int[]>();
    /// <summary>How many blocks; at least two.</summary>
    public int blocks = 4;
    /// <summary>Where the head starts: cells along the loop from the first waypoint.</summary>
    public int start;
    /// <summary>World units the head moves per physics step.</summary>
    public float speed = 0.8f;
    /// <summary>World units of one block step (a little under a cell).</summary>
    public float distanceBlocks = 49f;
    public Color color = Color.FromHex("#FFC93C");
    public Color colorB = Color.FromHex("#FF8A3D");

    /// <summary>The loop's cells in crawling order, from the first waypoint (legs must be straight and whole).</summary>
    public List<(int x, int z)> LoopCells()
    {
        var cells = new List<(int, int)>();
        int n = waypoints.Length;
        for (int i = 0; i < n; i++)
        {
            var a = waypoints[i];
            var b = waypoints[(i + 1) % n];
            int dx = Math.Sign(b[0] - a[0]), dz = Math.Sign(b[1] - a[1]);
            int steps = Math.Abs(b[0] - a[0]) + Math.Abs(b[1] - a[1]);
            for (int k = 0; k < steps; k++) cells.Add((a[0] + dx * k, a[1] + dz * k));
        }
        return cells;
    }
}

/// <summary>The camera rig's poses for this map, in the player's frame.</summary>
public sealed class SnakeBlockCameraData
{
    public Vector3 pos_CameraIntro = new(0f, 230f, 420f);
    public Vector3 angleIntro = new(30f, 180f, 0f);
    public Vector3 posStart = new(0f, 150f, -132f);
    public Vector3 angleStart = new(41f, 0f, 0f);
    public float speedStart = 4.5f;
    public Vector3 posPlay = new(0f, 150f, -132f);
    public Vector3 anglePlay = new(41f, 0f, 0f);
    public Vector3 posInGame = new(0f, 150f, -132f);
    public Vector3 angleInGame = new(41f, 0f, 0f);
    public float speedPlay = 0.05f;
    public Vector3 posWin = new(0f, 30f, 70f);
    public Vector3 angleWin = new(12f, 180f, 0f);

    /// <summary>Puts these poses on the rig.</summary>
    public void ApplyTo(camFollower cam)
    {
        cam.SetMatchPoses(pos_CameraIntro, angleIntro, posStart, angleStart, speedStart,
            posPlay, anglePlay, speedPlay, posWin, angleWin, posInGame, angleInGame);
    }
}
