using System.Numerics;
using System.Text.Json.Serialization;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// One lane-race map as authored in content/maps/wacky_run/&lt;id&gt;.json. The track runs toward +z from the
/// start nodes (z = 0) past the finish line to its end; lane i is centred at x = (i − 4.5) × laneWidth;
/// the deck's top is y = 0.
/// </summary>
public sealed class WackyRunMapData
{
    /// <summary>The map id, also the file name ("WackyRun_2_1": rank 2, map 1).</summary>
    public string id = "";
    public string title = "";
    /// <summary>Fog colour; "#00000000" for none.</summary>
    public Color colorFog = new(0f, 0f, 0f, 0f);
    public float fogStart = 300f;
    public float fogEnd = 1400f;
    public Color colorSkyTop = Color.FromHex("#6EC6FF");
    public Color colorSkyBottom = Color.FromHex("#D8F1FF");
    public Color colorGround = Color.FromHex("#7BD66B");
    public Color colorLaneA = Color.FromHex("#FFD166");
    public Color colorLaneB = Color.FromHex("#FFB347");
    public Color colorRail = Color.FromHex("#EF476F");
    public Color colorWater = Color.FromHex("#3FA7F5");
    public Color colorHazard = Color.FromHex("#E63946");
    public Color colorHazardAccent = Color.FromHex("#F1FAEE");
    public float laneWidth = 9f;
    /// <summary>Downward pull while this map is played.</summary>
    public float gravity = -60f;
    public int amountAIReviveFree = 99;
    public bool isPlayerReviveFree = true;
    /// <summary>Ten start nodes, one per character and each in its own lane; node 0 is the player's.</summary>
    public Vector3[] nodes_Start = Array.Empty<Vector3>();
    /// <summary>z of each checkpoint in track order; the last one lies at the end of the track.</summary>
    public float[] checkpoints = Array.Empty<float>();
    public WackyRunCameraZoneData[] cameraZones = Array.Empty<WackyRunCameraZoneData>();
    public float finishZ;
    /// <summary>End of the run-out behind the finish line.</summary>
    public float endZ;
    public WackyRunCameraData camera = new();
    public WackyRunHazardData[] hazards = Array.Empty<WackyRunHazardData>();

    /// <summary>Width of the ten lanes together.</summary>
    [JsonIgnore]
    public float TrackWidth => laneWidth * 10f;

    /// <summary>Centre x of a lane.</summary>
    public float LaneX(int lane) => (lane - 4.5f) * laneWidth;
}

/// <summary>A volume across the track that switches the camera view when the player passes.</summary>
public sealed class WackyRunCameraZoneData
{
    public float z;
    public int idStateCamera = 2;
}

/// <summary>The camera rig's poses for this map, in the player's frame.</summary>
public sealed class WackyRunCameraData
{
    public Vector3 pos_CameraIntro = new(0f, 70f, 200f);
    public Vector3 angleIntro = new(18f, 180f, 0f);
    public Vector3 posStart = new(0f, 42f, -52f);
    public Vector3 angleStart = new(30f, 0f, 0f);
    public float speedStart = 2.4f;
    public Vector3 posPlay = new(0f, 46f, -60f);
    public Vector3 anglePlay = new(32f, 0f, 0f);
    public Vector3 posInGame = new(16f, 38f, -44f);
    public Vector3 angleInGame = new(30f, -14f, 0f);
    public float speedPlay = 0.05f;
    public Vector3 posWin = new(0f, 16f, 42f);
    public Vector3 angleWin = new(12f, 180f, 0f);
}

/// <summary>One moving hazard (see <see cref="WackyRun_HazardKind"/> for the kinds).</summary>
public sealed class WackyRunHazardData
{
    public WackyRun_HazardKind kind;
    public float x;
    public float z;
    public float size = 30f;
    public float depth = 10f;
    public float speed = 90f;
    public float period = 3f;
    public float phase;
    public float amplitude = 60f;
    public float duty = 0.35f;
    public float side = 1f;
    public float height = 30f;
}
