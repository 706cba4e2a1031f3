using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// One falling-floor map as authored in content/maps/platform_push/&lt;id&gt;.json. Tiles are square, their tops at
/// y = 0, centred on a grid of <see cref="widthBlock"/>: each tile's x and z are whole multiples of it.
/// Water lies below the floor; falling into it drowns.
/// </summary>
public sealed class PlatformPushMapData
{
    /// <summary>The map id, also the file name ("PlatformPush_2_1": rank 2, map 1).</summary>
    public string id = "";
    public string title = "";
    /// <summary>Fog colour; "#00000000" for none.</summary>
    public Color colorFog = new(0f, 0f, 0f, 0f);
    public float fogStart = 400f;
    public float fogEnd = 1600f;
    public Color colorSkyTop = Color.FromHex("#5EC8FF");
    public Color colorSkyBottom = Color.FromHex("#E4F7FF");
    /// <summary>The two tile colours of the checker.</summary>
    public Color colorTileA = Color.FromHex("#7CF5C8");
    public Color colorTileB = Color.FromHex("#FFE27A");
    /// <summary>The tiles' thick sides under the top.</summary>
    public Color colorTileSide = Color.FromHex("#5A4FCF");
    /// <summary>Warning colour of a tile about to drop.</summary>
    public Color colorFallBlock = Color.FromHex("#FF3B30");
    public Color colorWater = Color.FromHex("#2EB8F0");
    public Color colorWaterDeep = Color.FromHex("#0E4C92");
    /// <summary>Sand of the islands around the arena and the colour of their plants.</summary>
    public Color colorIsland = Color.FromHex("#FFD9A0");
    public Color colorPlant = Color.FromHex("#3FCB6B");
    /// <summary>Floats and buoys on the water.</summary>
    public Color colorAccent = Color.FromHex("#FF5C8A");
    /// <summary>Tile edge in world units.</summary>
    public int widthBlock = 40;
    /// <summary>Warning time of a tile, and time between two drops (seconds).</summary>
    public float durationFlickerBlock = 2.5f;
    /// <summary>Seconds a dropped tile takes to sink one tile width.</summary>
    public float durationFallBlock = 5f;
    /// <summary>Downward pull while this map is played.</summary>
    public float gravity = -90f;
    public int amountAIReviveFree = 1;
    public bool isPlayerReviveFree;
    /// <summary>Centre of every tile's top (local to the map; y = 0).</summary>
    public Vector3[] tiles = Array.Empty<Vector3>();
    /// <summary>One start node per character (node 0 is the player's), each over a tile.</summary>
    public Vector3[] nodes_Start = Array.Empty<Vector3>();
    public PlatformPushCameraData camera = new();
}

/// <summary>The camera rig's poses for this map, in the player's frame.</summary>
public sealed class PlatformPushCameraData
{
    // The player starts and ends facing -z, toward the play camera: intro and win look at its face from there.
    public Vector3 pos_CameraIntro = new(0f, 30f, -62f);
    public Vector3 angleIntro = new(12f, 0f, 0f);
    public Vector3 posStart = new(0f, 145f, -104f);
    public Vector3 angleStart = new(54f, 0f, 0f);
    public float speedStart = 4f;
    public Vector3 posPlay = new(0f, 145f, -104f);
    public Vector3 anglePlay = new(54f, 0f, 0f);
    public float speedPlay = 0.06f;
    public Vector3 posWin = new(0f, 24f, -50f);
    public Vector3 angleWin = new(16f, 0f, 0f);
}
