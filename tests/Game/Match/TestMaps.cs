using System.Numerics;
using System.Text.Json;
using PocketParty.Game;

namespace PocketParty.Tests.Game.Match;

/// <summary>Small lane-race maps written as data, for the rules and the load errors.</summary>
internal static class TestMaps
{
    public const string Id = "WackyRun_0_0";

    /// <summary>A hazard-free track with its finish at <paramref name="finishZ"/>.</summary>
    public static WackyRunMapData Plain(float finishZ = 300f)
    {
        var d = new WackyRunMapData
        {
            id = Id,
            finishZ = finishZ,
            endZ = finishZ + 90f,
            checkpoints = new[] { 100f, finishZ + 90f },
            cameraZones = new[] { new WackyRunCameraZoneData { z = 30f, idStateCamera = 2 } },
        };
        // The player starts in a middle lane, the bots in the others.
        d.nodes_Start = new[] { 4, 0, 1, 2, 3, 5, 6, 7, 8, 9 }.Select(i => new Vector3(d.LaneX(i), 1.6f, 0f)).ToArray();
        return d;
    }

    public static string Json(WackyRunMapData d) => JsonSerializer.Serialize(d, ContentJson.Options);

    public static string Json(Action<WackyRunMapData> change, float finishZ = 300f)
    {
        var d = Plain(finishZ);
        change(d);
        return Json(d);
    }
}
