using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>Outline of a snake arena; every shape is convex and centred on the world origin.</summary>
public enum Slither_ArenaShape
{
    /// <summary>A round arena of radius <see cref="SlitherMapData.radiusX"/>.</summary>
    Circle,
    /// <summary>An ellipse with half-axes <see cref="SlitherMapData.radiusX"/> and <see cref="SlitherMapData.radiusZ"/>.</summary>
    Oval,
    /// <summary>A rectangle with rounded corners, half-sizes radiusX and radiusZ.</summary>
    RoundedBox,
    /// <summary>A regular hexagon whose corners lie at radiusX (a flat side faces the camera).</summary>
    Hexagon,
    /// <summary>A regular octagon whose corners lie at radiusX.</summary>
    Octagon,
}

/// <summary>The look of a food piece.</summary>
public enum Slither_FoodShape
{
    /// <summary>A round sweet with a swirl.</summary>
    Orb,
    /// <summary>A sweet in a twisted wrapper.</summary>
    Wrapped,
    /// <summary>A soft dome with a sugar rim.</summary>
    Gumdrop,
    /// <summary>A chubby five-pointed star.</summary>
    Star,
}

/// <summary>What stands around the arena.</summary>
public enum Slither_Scenery
{
    /// <summary>Lollipops and gumdrop hills.</summary>
    Candy,
    /// <summary>Round trees and bushes.</summary>
    Garden,
    /// <summary>Sand, water and palms.</summary>
    Beach,
    /// <summary>Glowing mushrooms under a dusk sky.</summary>
    Night,
}

/// <summary>
/// One snake-arena map as authored in content/maps/slither/&lt;id&gt;.json. The floor's top is y = 0; the arena is
/// a convex outline around the origin fenced by a low wall; food spawns in the square ±<see cref="MaxX_SpawnFood"/>
/// × ±<see cref="MaxZ_SpawnFood"/>, which must lie inside the outline.
/// </summary>
public sealed class SlitherMapData
{
    /// <summary>The map id, also the file name ("Slither_2_1": rank 2, map 1).</summary>
    public string id = "";
    public string title = "";
    public Slither_ArenaShape shape = Slither_ArenaShape.Circle;
    /// <summary>Half size of the arena along x (the radius of round shapes).</summary>
    public float radiusX = 260f;
    /// <summary>Half size along z (Oval and RoundedBox; the others use radiusX).</summary>
    public float radiusZ = 260f;
    /// <summary>Characters in the match, the player included (2–10).</summary>
    public int maxCharacter = 10;
    public int amountAIReviveFree = 99;
    public bool isPlayerReviveFree;
    /// <summary>Downward pull while this map is played.</summary>
    public float gravity = -60f;

    public float MaxX_SpawnFood = 200f;
    public float MaxZ_SpawnFood = 200f;
    /// <summary>Seconds between two spawn attempts.</summary>
    public float periodSpawn = 2f;
    /// <summary>Squared distance a character moves before its trail takes a new point.</summary>
    public float distanceSmoothMove = 10f;
    /// <summary>Trail points between two pieces of a tail.</summary>
    public int distanceFoodsTail_ByAmountSmoothMove = 3;
    /// <summary>Spawning pauses while more free pieces than this lie about.</summary>
    public int maxFoodsInMap = 50;
    /// <summary>Pieces lying in the arena when the match opens (placed by a fixed pattern).</summary>
    public int amountFoodsStart = 30;
    /// <summary>Food shapes, copied in turn when the pool needs a new piece.</summary>
    public Slither_FoodShape[] foodTemplates = { Slither_FoodShape.Orb, Slither_FoodShape.Wrapped, Slither_FoodShape.Gumdrop };

    /// <summary>Start node per character; node 0 is the player's.</summary>
    public Vector3[] nodes_Start = Array.Empty<Vector3>();

    public Color colorFoodBase = Color.FromHex("#FFF3C4");
    public Color colorFog = Color.FromHex("#CDEBFF");
    public float fogStart = 500f;
    public float fogEnd = 1800f;
    public Color colorSkyTop = Color.FromHex("#7AC8FF");
    public Color colorSkyBottom = Color.FromHex("#E2F4FF");
    public Color colorGround = Color.FromHex("#8ED36B");
    public Color colorFloorA = Color.FromHex("#B8E986");
    public Color colorFloorB = Color.FromHex("#A3DC6E");
    public Color colorWall = Color.FromHex("#FF6F91");
    public Color colorWallAccent = Color.FromHex("#FFFFFF");
    /// <summary>Decoration around the arena.</summary>
    public Slither_Scenery scenery = Slither_Scenery.Candy;

    public SlitherCameraData camera = new();
}

/// <summary>The camera rig's poses for this map, in the player's frame (the rig does not turn with the player).</summary>
public sealed class SlitherCameraData
{
    public Vector3 posIntro = new(0f, 160f, -150f);
    public Vector3 angleIntro = new(45f, 0f, 0f);
    public Vector3 posStart = new(0f, 105f, -78f);
    public Vector3 angleStart = new(54f, 0f, 0f);
    public float speedStart = 3f;
    public Vector3 posPlay = new(0f, 110f, -80f);
    public Vector3 anglePlay = new(55f, 0f, 0f);
    public float speedPlay = 0.05f;
    public Vector3 posWin = new(0f, 22f, 40f);
    public Vector3 angleWin = new(18f, 180f, 0f);
}
