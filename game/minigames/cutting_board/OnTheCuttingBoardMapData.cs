using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// One cutting-board map as authored in content/maps/cutting_board/&lt;id&gt;.json. The board's top is y = 0 and
/// its centre x = z = 0; the player's side is −z, the giant stands past the far edge (+z) facing the player.
/// Tiles are squares of <see cref="tileSize"/> the giant's hands can slam; sweep lanes are strips across the
/// board (along x) its left hand drags through.
/// </summary>
public sealed class OnTheCuttingBoardMapData
{
    /// <summary>The map id, also the file name ("OnTheCuttingBoard_2_1": rank 2, map 1).</summary>
    public string id = "";
    public string title = "";

    // ---- look ----
    public Color colorFog = Color.FromHex("#FFE9D2");
    public float fogStart = 260f;
    public float fogEnd = 900f;
    public Color colorSkyTop = Color.FromHex("#FFD8A8");
    public Color colorSkyBottom = Color.FromHex("#FFF1DF");
    public Color colorBoard = Color.FromHex("#E9B872");
    public Color colorBoardEdge = Color.FromHex("#B9783E");
    public Color colorCounter = Color.FromHex("#F4F1EA");
    public Color colorCounterSide = Color.FromHex("#3FA7A0");
    public Color colorWall = Color.FromHex("#FFF6E8");
    public Color colorWallTile = Color.FromHex("#8FD3E8");
    public Color colorDanger = Color.FromHex("#FF3B3B");
    public Color colorLane = Color.FromHex("#FFB020");

    // ---- board ----
    /// <summary>Width (x), thickness (y) and depth (z) of the board.</summary>
    public Vector3 boardSize = new(96f, 6f, 96f);
    /// <summary>Side of a square tile.</summary>
    public float tileSize = 24f;
    public OnTheCuttingBoardTileData[] tiles = Array.Empty<OnTheCuttingBoardTileData>();
    public OnTheCuttingBoardLaneData[] lanes = Array.Empty<OnTheCuttingBoardLaneData>();
    /// <summary>Ten start nodes on the board, one per character; node 0 is the player's.</summary>
    public Vector3[] nodes_Start = Array.Empty<Vector3>();

    // ---- match ----
    public int amountAIReviveFree = 2;
    public bool isPlayerReviveFree;
    public float speedChar = 60f;
    public float speedDamagedChar = 30f;

    // ---- the giant ----
    public Game9_BossController.BossSkin skin = Game9_BossController.BossSkin.LongArms;
    /// <summary>The skins this map knows, each with the hand poses it slams with.</summary>
    public OnTheCuttingBoardSkinData[] bossSkinDatas = OnTheCuttingBoardSkinData.Defaults();
    /// <summary>Draws 0–99 above this sweep, the rest slam.</summary>
    public int tile_Hit = 50;
    /// <summary>Chance (of 100) that a slam aims at the player.</summary>
    public float ChanceTargetPlayer = 50f;
    /// <summary>Reaches per second of a slam, also its speed of return.</summary>
    public float spdSmash = 1.5f;
    public float TIME_HOLD_UP = 0.75f;
    public float TIME_HOLD_DOWN = 0.3f;
    public float TIME_OFF_TRIGGER = 0.2f;
    public float TIME_WAIT = 1f;
    /// <summary>Seconds a sweep takes along its lane.</summary>
    public float spdScan = 2f;
    /// <summary>World units per second of the hand's way back after a sweep.</summary>
    public float spdBackHand = 120f;
    public float strengShake = 0.6f;
    public float TIME_HIDE = 1f;
    /// <summary>Speed of the giant's raise and lower animations.</summary>
    public float speedAnim = 1f;

    public OnTheCuttingBoardCameraData camera = new();
}

/// <summary>A tile: its centre on the board and which hand slams it.</summary>
public sealed class OnTheCuttingBoardTileData
{
    public float x;
    public float z;
    /// <summary>True: a left-hand tile (the giant's left, the +x half as the player sees it).</summary>
    public bool isLeft;
}

/// <summary>A sweep lane: a strip across the board at <see cref="z"/> and the hand's path through it.</summary>
public sealed class OnTheCuttingBoardLaneData
{
    public string id = "";
    public float z;
    /// <summary>Depth (z) of the strip the warning covers and the kill volume spans.</summary>
    public float width = 18f;
    /// <summary>The hand's path in world space; the first four carry the hand's turns.</summary>
    public OnTheCuttingBoardPointData[] points = Array.Empty<OnTheCuttingBoardPointData>();
}

/// <summary>A point of a sweep path: where the hand goes and how it is turned there (Euler degrees).</summary>
public sealed class OnTheCuttingBoardPointData
{
    public Vector3 pos;
    public Vector3 euler;
}

/// <summary>A hand pose relative to a tile's touch point.</summary>
public sealed class OnTheCuttingBoardHandPoseData
{
    public Vector3 pos;
    public Vector3 euler;
}

/// <summary>One skin of the giant and the hand poses it slams with.</summary>
public sealed class OnTheCuttingBoardSkinData
{
    public Game9_BossController.BossSkin skinId;
    public OnTheCuttingBoardHandPoseData? leftHand;
    public OnTheCuttingBoardHandPoseData? rightHand;

    /// <summary>Both skins with their usual hands.</summary>
    public static OnTheCuttingBoardSkinData[] Defaults() => new[]
    {
        new OnTheCuttingBoardSkinData
        {
            skinId = Game9_BossController.BossSkin.LongArms,
            leftHand = new() { pos = new Vector3(0f, 5f, 0f), euler = new Vector3(90f, 0f, 0f) },
            rightHand = new() { pos = new Vector3(0f, 5f, 0f), euler = new Vector3(90f, 0f, 0f) },
        },
        new OnTheCuttingBoardSkinData
        {
            skinId = Game9_BossController.BossSkin.Faceless,
            // Fists come down knuckles first, turned in a little.
            leftHand = new() { pos = new Vector3(0f, 7f, 2f), euler = new Vector3(90f, 0f, -20f) },
            rightHand = new() { pos = new Vector3(0f, 7f, 2f), euler = new Vector3(90f, 0f, 20f) },
        },
    };
}

/// <summary>The camera rig's poses for this map, in the player's frame.</summary>
public sealed class OnTheCuttingBoardCameraData
{
    public Vector3 posIntro = new(0f, 40f, -70f);
    public Vector3 angleIntro = new(4f, 0f, 0f);
    public Vector3 posStart = new(0f, 105f, -125f);
    public Vector3 angleStart = new(25f, 0f, 0f);
    public float speedStart = 2.4f;
    public Vector3 posPlay = new(0f, 105f, -125f);
    public Vector3 anglePlay = new(25f, 0f, 0f);
    public float speedPlay = 0.05f;
    /// <summary>The win pose (the match's pos_CameraWin / angle_CameraWin).</summary>
    public Vector3 posWin = new(0f, 24f, -44f);
    public Vector3 angleWin = new(16f, 0f, 0f);
}
