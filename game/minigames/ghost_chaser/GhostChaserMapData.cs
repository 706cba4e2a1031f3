using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Tweens;

namespace PocketParty.Game;

/// <summary>
/// One monster-chase arena as authored in content/maps/ghost_chaser/&lt;id&gt;.json. The floor's top is y = 0 and
/// its centre the world origin; the arena spans x ∈ ±arenaSize.x/2 and z ∈ ±arenaSize.z/2. The gate is in the far
/// (+z) wall at x = 0; behind it lies the gate room the bosses walk out of.
/// </summary>
public sealed class GhostChaserMapData
{
    /// <summary>The map id, also the file name ("GhostChaser_2_1": rank 2, map 1).</summary>
    public string id = "";
    public string title = "";
    /// <summary>Fog colour; "#00000000" for none.</summary>
    public Color colorFog = new(0f, 0f, 0f, 0f);
    public float fogStart = 350f;
    public float fogEnd = 1300f;
    public Color colorSkyTop = Color.FromHex("#2B1B5A");
    public Color colorSkyBottom = Color.FromHex("#9C7BE0");
    /// <summary>Grass outside the walls.</summary>
    public Color colorGround = Color.FromHex("#3E6B4F");
    /// <summary>The two tiles of the floor's pattern.</summary>
    public Color colorFloorA = Color.FromHex("#B7A6F2");
    public Color colorFloorB = Color.FromHex("#9A86E8");
    public Color colorWall = Color.FromHex("#6C58C9");
    public Color colorWallTop = Color.FromHex("#FFB347");
    public Color colorGate = Color.FromHex("#E8596B");
    public Color colorBorder = Color.FromHex("#7DF9C6");
    public Color colorProp = Color.FromHex("#FF9F43");
    public Color colorPropAccent = Color.FromHex("#5CE1E6");
    /// <summary>Width (x) and depth (z) of the walled floor; y is ignored.</summary>
    public Vector3 arenaSize = new(300f, 0f, 260f);
    public float wallHeight = 14f;
    public GhostChaserGateData gate = new();
    public float speedChar = 60f;
    public int maxCharacter = 10;
    public int amountAIReviveFree = 2;
    public bool isPlayerReviveFree;
    /// <summary>Ten start nodes, one per character (node 0 is the player's); also where the revived reappear.</summary>
    public Vector3[] nodes_Start = Array.Empty<Vector3>();
    /// <summary>With exactly one boss: where it walks during the intro.</summary>
    public Vector3 nodeStartOneBoss;
    /// <summary>With two or more bosses: where boss i walks during the intro.</summary>
    public Vector3[] nodeStartBoss = Array.Empty<Vector3>();
    /// <summary>With two or more bosses: where boss i walks when the match starts, before it hunts.</summary>
    public Vector3[] nodeGoto2Side = Array.Empty<Vector3>();
    public GhostChaserBossData[] bosses = Array.Empty<GhostChaserBossData>();
    /// <summary>The bots' roaming zone: centre and size (x and z are used).</summary>
    public Vector3 zoneCenter;
    public Vector3 zoneSize = new(240f, 1f, 200f);
    /// <summary>Things to hide behind inside the arena.</summary>
    public GhostChaserObstacleData[] obstacles = Array.Empty<GhostChaserObstacleData>();
    public GhostChaserCameraData camera = new();

    /// <summary>Half the arena's width and depth.</summary>
    public float HalfX => arenaSize.X / 2f;
    public float HalfZ => arenaSize.Z / 2f;

    /// <summary>Whether a point lies on the walled floor, <paramref name="margin"/> in from the walls.</summary>
    public bool InArena(Vector3 p, float margin) =>
        MathUtil.IsFinite(p) && MathF.Abs(p.X) <= HalfX - margin && MathF.Abs(p.Z) <= HalfZ - margin;

    /// <summary>Whether a point lies in the gate room behind the gate.</summary>
    public bool InGateRoom(Vector3 p, float margin) =>
        MathUtil.IsFinite(p) && MathF.Abs(p.X) <= gate.width / 2f + GhostChaserMapBuilder.RoomSideMargin - margin &&
        p.Z >= HalfZ + margin && p.Z <= HalfZ + gate.roomDepth - margin;
}

/// <summary>The gate: a swinging pair of leaves, or the sliding gate of the reskinned kind.</summary>
public sealed class GhostChaserGateData
{
    public bool isDoor_reskin;
    /// <summary>Width of the gap in the wall.</summary>
    public float width = 64f;
    /// <summary>Depth of the gate room behind it.</summary>
    public float roomDepth = 80f;
    /// <summary>Local height of the sliding gate when open and when closed.</summary>
    public float PosOpen = -30f;
    public float PosClose;
    public float timeOpenClose = 0.7f;
    /// <summary>World yaw of the open left leaf; the right leaf opens to its negative.</summary>
    public float AngleOpen = 60f;
    public float timeOpen = 0.5f;
    public float timeClose = 1.5f;
    public Ease openType = Ease.Linear;
}

/// <summary>One monster: its skin, where it waits in the gate room and how it hunts.</summary>
public sealed class GhostChaserBossData
{
    /// <summary>Name of its skin (Plush, PlushPink, Rabbit, Bear, Bird, BirdOther).</summary>
    public string bossSkin = "Plush";
    /// <summary>Where it stands in the gate room before the intro.</summary>
    public Vector3 position;
    /// <summary>With a single boss: where it walks when the match starts, before it hunts.</summary>
    public Vector3 targetIntro2;
    /// <summary>Walking speed in units per second.</summary>
    public float speed = 34f;
    public float rangeAttack = 34f;
    public float spdAttack = 1.5f;
    public float rangeDetectAI = 80f;
    public float timeLookAtTarget = 0.2f;
}

/// <summary>Kinds of things that stand in the arena.</summary>
public enum GhostChaserObstacleKind
{
    /// <summary>A stack of toy crates.</summary>
    Crate,
    /// <summary>A rounded gravestone with a smile.</summary>
    Tomb,
    /// <summary>A round stone pillar with a lantern.</summary>
    Pillar,
    /// <summary>A giant pumpkin.</summary>
    Pumpkin,
    /// <summary>A low maze wall.</summary>
    Wall,
    /// <summary>A clipped hedge block.</summary>
    Hedge,
}

/// <summary>A solid thing in the arena (its footprint is <c>size.x</c> × <c>size.z</c>, turned by <c>yaw</c>).</summary>
public sealed class GhostChaserObstacleData
{
    public GhostChaserObstacleKind kind;
    public Vector3 position;
    public Vector3 size = new(16f, 14f, 16f);
    public float yaw;
}

/// <summary>The camera rig's poses for this map, in the player's frame.</summary>
public sealed class GhostChaserCameraData
{
    public Vector3 posIntro = new(0f, 36f, -58f);
    public Vector3 angleIntro = new(4f, 0f, 0f);
    public Vector3 posStart = new(0f, 170f, -112f);
    public Vector3 angleStart = new(50f, 0f, 0f);
    public float speedStart = 4f;
    public Vector3 posPlay = new(0f, 170f, -112f);
    public Vector3 anglePlay = new(50f, 0f, 0f);
    public float speedPlay = 0.05f;
    /// <summary>The win pose (the player turned to face the camera).</summary>
    public Vector3 pos_CameraWin = new(0f, 40f, -24f);
    public Vector3 angle_CameraWin = new(58f, 0f, 0f);
}
