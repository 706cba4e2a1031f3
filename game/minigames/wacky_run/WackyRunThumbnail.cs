using System.Numerics;
using PocketParty.Engine.Core;
using PocketParty.Engine.Logging;
using PocketParty.Engine.Rendering;

namespace PocketParty.Game;

/// <summary>
/// The lane race's thumbnail: its first map built by the game's own map builder, a few characters in their
/// skins lined up on the start lanes, seen from a raised three-quarter camera in the map's sky and fog.
/// </summary>
public static class WackyRunThumbnail
{
    /// <summary>One character of the line-up: skin, lane, step off the start line, turn, pose and its moment.</summary>
    private readonly record struct Runner(int idFull, int idBody, int idHair, int lane, float dz, float yaw, string state, float at, Char_State face);

    private static readonly Runner[] LineUp =
    {
        new(2, 0, -1, 3, 2f, 200f, "Run", 0.15f, Char_State.Run),
        new(-1, 1, 5, 4, -2f, 190f, "Win", 0.3f, Char_State.Win),
        new(0, 0, -1, 5, -4f, 172f, "Win", 0.55f, Char_State.Win),
        new(7, 0, -1, 6, 1f, 160f, "Run", 0.4f, Char_State.Run),
    };

    /// <summary>Hazard clock the map is shown at: its first obstacles mid-swing.</summary>
    public const float HazardTime = 0.8f;


    /// <summary>Builds the scene under the stage and frames it: the map, then a character per frame.</summary>
    public static IEnumerable<bool> Build(ThumbnailStage stage)
    {
        if (!ThumbnailKit.TryLoadFirstMap<WackyRunMapData>(stage, Minigame.WackyRun, out var data))
        {
            yield return false;
            yield break;
        }
        var map = WackyRunMapBuilder.Build(stage.World, data, stage.Root);

        foreach (var h in map.listHazards)
        {
            if (h?.tran_Moving == null || h.kind == WackyRun_HazardKind.Trapdoor) continue;
            h.Pose(HazardTime, out var pos, out var rot);
            h.tran_Moving.SetPositionAndRotation(pos, rot);
        }

        var chars = new GameObject(stage.World, "obj_Characters");
        chars.Transform.SetParent(stage.Root, false);
        foreach (var r in LineUp)
        {
            yield return true;
            AddRunner(stage, chars.Transform, data, r);
        }

        // The map's own look: its sky (set on the world by the builder, copied here) and fog.
        ThumbnailKit.Sky(stage, data.colorSkyTop, data.colorSkyBottom, data.colorFog, data.fogStart, data.fogEnd);

        var eye = new Vector3(26f, 40f, -72f);
        var target = new Vector3(-1f, 2f, 22f);
        stage.View = CameraView.LookAt(eye, target, 27f, stage.Size, stage.Size, 1f, 2500f);
    }

    private static void AddRunner(ThumbnailStage stage, Transform parent, WackyRunMapData data, Runner r)
    {
        ThumbnailKit.Character(stage, parent, "ModelChar_" + r.lane, new Vector3(data.LaneX(r.lane), 0f, r.dz), r.yaw,
            new ThumbnailPose(r.idFull, r.idBody, r.idHair, r.state, r.at, r.face));
        ThumbnailKit.Shadow(stage, parent, new Vector3(data.LaneX(r.lane), 0.12f, r.dz));
    }
}
