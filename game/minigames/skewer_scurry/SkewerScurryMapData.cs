using System.Numerics;
using System.Text.Json.Serialization;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// One skewer-gauntlet map as authored in content/maps/skewer_scurry/&lt;id&gt;.json. The grid is centred on the
/// origin with its top at y = 0: row 0 is the far edge (+z), column 0 the left edge (−x); block (r, c) is centred
/// at <see cref="BlockX"/>(c), <see cref="BlockZ"/>(r). Traps sit outside the edge they are named after.
/// </summary>
public sealed class SkewerScurryMapData
{
    /// <summary>The map id, also the file name ("SkewerScurry_2_1": rank 2, map 1).</summary>
    public string id = "";
    public string title = "";
    /// <summary>Fog colour; "#00000000" for none.</summary>
    public Color colorFog = new(0f, 0f, 0f, 0f);
    public float fogStart = 300f;
    public float fogEnd = 1400f;
    public Color colorSkyTop = Color.FromHex("#7FD3FF");
    public Color colorSkyBottom = Color.FromHex("#E2F6FF");
    /// <summary>The ground far below the arena.</summary>
    public Color colorGround = Color.FromHex("#7BD66B");
    /// <summary>The deck around the grid where the traps wait.</summary>
    public Color colorFrame = Color.FromHex("#8D6E63");
    public Color colorBlockLight = Color.FromHex("#FFF3C4");
    public Color colorBlockDark = Color.FromHex("#FFD97A");
    public Color colorObstacle = Color.FromHex("#5C6BC0");
    public Color colorObstacleTop = Color.FromHex("#9FA8DA");
    /// <summary>Colour a warned block blinks to.</summary>
    public Color warnningColor = Color.FromHex("#FF3B30");
    public Color colorTrap = Color.FromHex("#E53935");
    public Color colorTrapAccent = Color.FromHex("#FFFFFF");
    /// <summary>Block size along x and along z.</summary>
    public float widthBlock = 14f;
    public float heightBlock = 14f;
    /// <summary>The grid, row by row: one '.' per block; every row has the same number.</summary>
    public string[] rows = Array.Empty<string>();
    /// <summary>Obstacle blocks as [row, column].</summary>
    public int[][] obstacles = Array.Empty<int[]>();
    /// <summary>The block each character starts on, as [row, column]; entry 0 is the player's.</summary>
    public int[][] startBlocks = Array.Empty<int[]>();
    /// <summary>Speed of a striking skewer in units per second.</summary>
    public float spdMove_Trap = 100f;
    public int amountAIReviveFree = 2;
    public bool isPlayerReviveFree;
    /// <summary>What an authored event may set the time scale to.</summary>
    public float TimeScale = 1f;
    public SkewerScurryCameraData camera = new();
    /// <summary>The trap groups; the map strikes with one at a time, never the same twice in a row.</summary>
    public SkewerScurryGroupData[] groups = Array.Empty<SkewerScurryGroupData>();

    [JsonIgnore] public int RowCount => rows.Length;
    [JsonIgnore] public int ColumnCount => rows.Length > 0 ? rows[0].Length : 0;

    /// <summary>Centre x of a column.</summary>
    public float BlockX(int col) => (col - (ColumnCount - 1) / 2f) * widthBlock;

    /// <summary>Centre z of a row.</summary>
    public float BlockZ(int row) => ((RowCount - 1) / 2f - row) * heightBlock;

    /// <summary>Whether (row, col) is an obstacle.</summary>
    public bool IsObstacle(int row, int col)
    {
        foreach (var o in obstacles)
            if (o != null && o.Length == 2 && o[0] == row && o[1] == col) return true;
        return false;
    }
}

/// <summary>One trap group: the traps it may fire and how it picks them.</summary>
public sealed class SkewerScurryGroupData
{
    public SkewerScurry_TrapManager.TrapType type;
    /// <summary>How many traps a Random group fires (at most 4).</summary>
    public int amountRandom = 4;
    public SkewerScurryTrapData[] traps = Array.Empty<SkewerScurryTrapData>();
}

/// <summary>A trap beside the grid: the side it sits on and the row (Left, Right) or column (Top, Down) it covers.</summary>
public sealed class SkewerScurryTrapData
{
    public SkewerScurry_TrapPos side;
    public int line;
}

/// <summary>The camera rig's poses for this map, in the player's frame.</summary>
public sealed class SkewerScurryCameraData
{
    public Vector3 posIntro = new(0f, 170f, -60f);
    public Vector3 angleIntro = new(68f, 0f, 0f);
    public Vector3 posStart = new(0f, 128f, -84f);
    public Vector3 angleStart = new(57f, 0f, 0f);
    public float speedStart = 2.6f;
    public Vector3 posPlay = new(0f, 128f, -84f);
    public Vector3 anglePlay = new(57f, 0f, 0f);
    public float speedPlay = 0.05f;
    public Vector3 pos_CameraWin = new(0f, 30f, -42f);
    public Vector3 angle_CameraWin = new(30f, 0f, 0f);
}
