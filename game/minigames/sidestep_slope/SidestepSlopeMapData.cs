using System.Numerics;
using System.Text.Json.Serialization;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// One rolling-rock slope as authored in content/maps/sidestep_slope/&lt;id&gt;.json. The race runs toward +z:
/// a flat start plaza (top y = 0) up to <see cref="slopeStartZ"/>, the slope rising at <see cref="slopeAngle"/>
/// degrees over <see cref="slopeLength"/>, then a flat top with the finish line and the run-out. The slope is
/// <see cref="slopeWidth"/> wide, centred on x = 0, between two walls.
/// </summary>
public sealed class SidestepSlopeMapData
{
    /// <summary>The map id, also the file name ("SidestepSlope_2_1": rank 2, map 1).</summary>
    public string id = "";
    public string title = "";
    /// <summary>Fog colour; "#00000000" for none.</summary>
    public Color colorFog = new(0f, 0f, 0f, 0f);
    public float fogStart = 400f;
    public float fogEnd = 1800f;
    public Color colorSkyTop = Color.FromHex("#5FB8FF");
    public Color colorSkyBottom = Color.FromHex("#DDF3FF");
    /// <summary>The land around the slope.</summary>
    public Color colorGround = Color.FromHex("#78C850");
    /// <summary>The slope's running surface, in two alternating bands.</summary>
    public Color colorSlopeA = Color.FromHex("#F2D58A");
    public Color colorSlopeB = Color.FromHex("#E8C46E");
    /// <summary>The arrows painted up the slope.</summary>
    public Color colorMarks = Color.White;
    /// <summary>The walls along the slope and their caps.</summary>
    public Color colorWall = Color.FromHex("#B07446");
    public Color colorWallTop = Color.FromHex("#FFE3A3");
    /// <summary>Trees and bushes beside the slope.</summary>
    public Color colorTree = Color.FromHex("#3FA34D");
    /// <summary>The far hills.</summary>
    public Color colorHill = Color.FromHex("#9AD7A0");
    /// <summary>The finish arch and flags.</summary>
    public Color colorFinish = Color.FromHex("#FF4F7B");
    /// <summary>Downward pull while this map is played.</summary>
    public float gravity = -80f;
    public int amountAIReviveFree = 99;
    public bool isPlayerReviveFree = true;
    /// <summary>Knock-back speed of every character.</summary>
    public float speedDamagedChar = 30f;

    public float slopeWidth = 180f;
    /// <summary>Where the slope leaves the start plaza.</summary>
    public float slopeStartZ = 100f;
    /// <summary>Run of the slope along z.</summary>
    public float slopeLength = 700f;
    /// <summary>Rise of the slope in degrees.</summary>
    public float slopeAngle = 9f;
    /// <summary>The finish line, on the flat top.</summary>
    public float finishZ;
    /// <summary>Flat top behind the top of the slope (the finish and the run-out lie on it).</summary>
    public float runOutLength = 200f;

    /// <summary>Ten start nodes on the plaza, one per character; node 0 is the player's.</summary>
    public Vector3[] nodes_Start = Array.Empty<Vector3>();
    /// <summary>The waypoints up the slope in order; rocks are thrown from above the second-to-last, the last lies past the finish.</summary>
    public Vector3[] listTargetMove = Array.Empty<Vector3>();
    public SidestepSlopeCameraData camera = new();
    /// <summary>The rock throwers; each throws down its own lane.</summary>
    public SidestepSlopeThrowerData[] throwers = Array.Empty<SidestepSlopeThrowerData>();

    /// <summary>Height the slope rises by.</summary>
    [JsonIgnore]
    public float SlopeHeight => slopeLength * MathF.Tan(slopeAngle * MathF.PI / 180f);

    /// <summary>z of the top of the slope.</summary>
    [JsonIgnore]
    public float SlopeEndZ => slopeStartZ + slopeLength;

    /// <summary>z where the flat top ends.</summary>
    [JsonIgnore]
    public float EndZ => SlopeEndZ + runOutLength;

    /// <summary>The running surface's shape.</summary>
    [JsonIgnore]
    public SidestepSlopeGround Ground => new(slopeStartZ, slopeLength, slopeAngle, slopeWidth);
}

/// <summary>A rock thrower: the lane it throws down, its timing, its velocity cycle and its rocks.</summary>
public sealed class SidestepSlopeThrowerData
{
    /// <summary>World x of the lane the rocks are thrown down; required.</summary>
    public float? laneX;
    /// <summary>Seconds between two throws.</summary>
    public float periodThrow = 0.5f;
    /// <summary>Seconds before the first throw (0: on the thrower's first frame).</summary>
    public float delayFirstThrow;
    /// <summary>Lower and upper bound of the sideways velocity cycle.</summary>
    public float[] speedX = { -25f, 50f };
    /// <summary>Range of the vertical part of a throw.</summary>
    public float[] speedY = { -50f, 50f };
    /// <summary>Range of the forward part of a throw.</summary>
    public float[] speedZ = { 50f, 100f };
    /// <summary>Below this world z a rock shrinks away.</summary>
    public int minPositionZ_Shrink = 95;
    /// <summary>Below this world z a rock is put away for reuse.</summary>
    public int minPositionZ_Disable = 75;
    /// <summary>World z velocity forced on every rolling rock.</summary>
    public int velocityZMin = -80;
    /// <summary>Rock templates, used in turn.</summary>
    public SidestepSlopeRockData[] rocks = Array.Empty<SidestepSlopeRockData>();
}

/// <summary>One rock template.</summary>
public sealed class SidestepSlopeRockData
{
    public float radius = 7f;
    public Color color = Color.FromHex("#9C8E80");
    /// <summary>The darker patches that show it rolling.</summary>
    public Color colorAccent = Color.FromHex("#6E6258");
}

/// <summary>The camera rig's poses for this map, in the player's frame.</summary>
public sealed class SidestepSlopeCameraData
{
    /// <summary>High behind the start, looking up the slope at the rocks already rolling.</summary>
    public Vector3 pos_CameraIntro = new(0f, 120f, -120f);
    public Vector3 angleIntro = new(26f, 0f, 0f);
    public Vector3 posStart = new(0f, 62f, -72f);
    public Vector3 angleStart = new(24f, 0f, 0f);
    public float speedStart = 2.6f;
    public Vector3 posPlay = new(0f, 62f, -72f);
    public Vector3 anglePlay = new(24f, 0f, 0f);
    public float speedPlay = 0.05f;
    /// <summary>Behind the winner, who turns round to face it.</summary>
    public Vector3 posWin = new(0f, 20f, -44f);
    public Vector3 angleWin = new(12f, 0f, 0f);
}

/// <summary>The running surface: flat plaza, the slope, the flat top; height of the floor at any z.</summary>
public readonly struct SidestepSlopeGround
{
    public readonly float startZ, length, angle, width;

    public SidestepSlopeGround(float startZ, float length, float angle, float width)
    {
        this.startZ = startZ;
        this.length = length;
        this.angle = angle;
        this.width = width;
    }

    /// <summary>Rise per unit of z on the slope.</summary>
    public float Grade => MathF.Tan(angle * MathF.PI / 180f);

    public float EndZ => startZ + length;

    /// <summary>Floor height at z (0 on the plaza).</summary>
    public float HeightAt(float z) => Math.Clamp(z - startZ, 0f, length) * Grade;

    /// <summary>Whether z lies on the sloping part.</summary>
    public bool IsOnSlope(float z) => z > startZ && z < startZ + length;
}
