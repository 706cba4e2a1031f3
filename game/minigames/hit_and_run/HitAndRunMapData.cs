using System.Numerics;
using System.Text.Json.Serialization;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// One balloon-boat race as authored in content/maps/hit_and_run/&lt;id&gt;.json. The boats start side by side on
/// the start line (z = 0) and race along −z to the finish line at <see cref="finishZ"/>; the water's surface is
/// y = 0 and a character stands on its boat's deck with its root at the start node's height.
/// </summary>
public sealed class HitAndRunMapData
{
    /// <summary>The map id, also the file name ("HitAndRun_2_1": rank 2, map 1).</summary>
    public string id = "";
    public string title = "";

    // ---- look ----
    /// <summary>Fog colour; "#00000000" for none.</summary>
    public Color colorFog = new(0f, 0f, 0f, 0f);
    public float fogStart = 300f;
    public float fogEnd = 1400f;
    public Color colorSkyTop = Color.FromHex("#5CC8FF");
    public Color colorSkyBottom = Color.FromHex("#DDF6FF");
    /// <summary>Water in the troughs and far away.</summary>
    public Color colorWaterDeep = Color.FromHex("#1E88D8");
    /// <summary>Water on the crests.</summary>
    public Color colorWaterCrest = Color.FromHex("#6FD6FF");
    public Color colorSand = Color.FromHex("#FFE2A1");
    public Color colorGrass = Color.FromHex("#6BD46B");
    /// <summary>The two colours of the lane floats.</summary>
    public Color colorFloatA = Color.FromHex("#FF5D73");
    public Color colorFloatB = Color.FromHex("#FFFFFF");
    public Color colorBalloon = Color.FromHex("#FF3D7F");
    /// <summary>Height of the waves' crests above the still surface.</summary>
    public float waveHeight = 0.6f;

    // ---- race ----
    /// <summary>Surge of the first boat to burst its balloon in a wave, in world units.</summary>
    public float speedBoatMax = 25f;
    /// <summary>Seconds a surge lasts.</summary>
    public float timeMoveBoat = 1f;
    public float timeBallUp = 0.2f;
    public float timeBallDown = 0.2f;
    public float timeBallStanding = 1.5f;
    /// <summary>The wave pattern, used in cycles: each entry is that many waves of one kind in a row.</summary>
    public HitAndRunWaveData[] waves = Array.Empty<HitAndRunWaveData>();
    public int amountAIReviveFree = 99;
    public bool isPlayerReviveFree = true;
    /// <summary>Lowest bot skill, and the spread above it.</summary>
    public int pointIntelligence_StartMin = 20;
    public int pointIntelligence_StartRange = 60;
    /// <summary>Ten start nodes on the start line, one per character; node 0 is the player's.</summary>
    public Vector3[] nodes_Start = Array.Empty<Vector3>();
    /// <summary>Where the map's own boats wait (up to ten); boats for the other characters come from the template.</summary>
    public Vector3[] boats = Array.Empty<Vector3>();
    /// <summary>z of the finish line (negative: ahead of the start).</summary>
    public float finishZ = -140f;
    public HitAndRunCameraData camera = new();
    /// <summary>Islands, rocks and buoys around the course.</summary>
    public HitAndRunPropData[] props = Array.Empty<HitAndRunPropData>();

    /// <summary>The wave pattern spelled out: true a balloon wave, false a bomb wave.</summary>
    public List<bool> ExpandWaves()
    {
        var list = new List<bool>();
        foreach (var w in waves)
            for (int i = 0; i < w.amount; i++) list.Add(w.kind == HitAndRun_WaveKind.Balloon);
        return list;
    }

    /// <summary>Half the width of the course, from the outermost start nodes plus a boat's room.</summary>
    [JsonIgnore]
    public float HalfWidth
    {
        get
        {
            float m = 0f;
            foreach (var n in nodes_Start) m = MathF.Max(m, MathF.Abs(n.X));
            return m + HitAndRunMapBuilder.LaneRoom / 2f;
        }
    }
}

/// <summary>What pops up on every boat in a wave.</summary>
public enum HitAndRun_WaveKind
{
    Balloon,
    Bomb,
}

/// <summary>A run of waves of one kind.</summary>
public sealed class HitAndRunWaveData
{
    public HitAndRun_WaveKind kind;
    /// <summary>Waves in the run.</summary>
    public int amount = 1;
}

/// <summary>Scenery beside the course.</summary>
public enum HitAndRun_PropKind
{
    PalmIsland,
    Rock,
    Buoy,
    Lighthouse,
}

public sealed class HitAndRunPropData
{
    public HitAndRun_PropKind kind;
    public float x;
    public float z;
    public float size = 1f;
}

/// <summary>The camera rig's poses, in the player's frame (the player faces −z).</summary>
public sealed class HitAndRunCameraData
{
    public Vector3 pos_CameraIntro = new(0f, 60f, 120f);
    public Vector3 angleIntro = new(20f, 0f, 0f);
    public Vector3 posStart = new(0f, 46f, -58f);
    public Vector3 angleStart = new(32f, 180f, 0f);
    public float speedStart = 2.4f;
    /// <summary>The win pose (`pos_CameraWin`, `angle_CameraWin`).</summary>
    public Vector3 pos_CameraWin = new(0f, 18f, 40f);
    public Vector3 angle_CameraWin = new(14f, 0f, 0f);
}
